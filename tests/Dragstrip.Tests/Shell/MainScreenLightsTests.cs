using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>The main screen's marks and the street lights that flicker behind it.</summary>
public sealed class MainScreenLightsTests : IDisposable
{
    readonly TempDir dir = new();
    HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
        dir.Dispose();
    }

    [Fact]
    public void The_daily_mark_follows_the_chain_and_the_lights_go_off_and_on_again()
    {
        SaveFixtures.Write("first-car", dir.Path);
        host = GameProcessState.NewHost(dir.Path, frameTime: 1f / 20f);
        GameProcessState.Boot(host);
        host.RunSeconds(0.5f);
        MainPane main = MenuControl.instance!.mainPane!;
        Assert.Equal(DailyManager.Instance.CanRace(), main.dailyMark!.ActiveSelf);

        var lights = GameObject.FindObjectOfType<MainPicFlasher>()!;
        var watched = new[] { lights.garageLight!, lights.windowLight! }.Concat(lights.neonLights).ToArray();
        var wentOff = new bool[watched.Length];
        var cameBack = new bool[watched.Length];
        // The billboard flickers within 20 s, each neon within 19 s; the window goes dark within 35 s and
        // lights again 25 to 35 s later.
        for (int frame = 0; frame < 20 * 72; frame++)
        {
            host.RunFrame();
            for (int i = 0; i < watched.Length; i++)
            {
                bool on = watched[i].ActiveSelf;
                cameBack[i] |= wentOff[i] && on;
                wentOff[i] |= !on;
            }
        }
        Assert.All(cameBack, Assert.True);
    }
}
