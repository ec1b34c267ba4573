using System.Diagnostics;
using Dragstrip.Engine;
using Dragstrip.Engine.Raylib;
using Dragstrip.Game;

namespace Dragstrip.Smoke;

/// <summary>A race scene started on its own in the real window, driven to the line with real X key presses.</summary>
public sealed class RaceDrivingTests : IDisposable
{
    const string Title = "dragstrip-race-check";
    readonly VirtualDisplay display = new();
    readonly string dataDir = Directory.CreateTempSubdirectory("dragstrip-race-").FullName;

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_keyboard_drives_a_debug_race_to_the_finish_and_escape_pauses_it()
    {
        string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");
        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = 800, ScreenHeight = 450, DataDir = dataDir }, Title);
        // Another test may have started the game in this process before, on an engine since gone.
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        host.LoadFirstScene("Game_Factory");

        // Hold the throttle, pause and resume during the revving, then shift through the gears and fire the nitro.
        string script = "search --sync --name " + Title + " windowfocus --sync %1 sleep 1.5 keydown Up sleep 1 key Escape sleep 1 " +
                        "key Escape sleep 1 keyup Up sleep 1.2 key space sleep 1.3 key n sleep 0.2 key space sleep 1.5 key space " +
                        "sleep 1.6 key space sleep 1.8 key space sleep 2 key space";
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (string a in script.Split(' ')) psi.ArgumentList.Add(a);

        Process? keys = null;
        RaceControl? control = null;
        bool sawPause = false, frozenWhilePaused = true;
        FInt? pausedAt = null;
        int finishedFrame = -1;
        host.Run(60 * 45, n =>
        {
            control ??= GameObject.FindObjectOfType<RaceControl>();
            if (control == null) return;
            // The script runs on the wall clock: it starts once the controls are on, however slowly a loaded machine got there.
            if (keys == null && control.ui is { inputActive: true }) keys = Process.Start(psi);
            if (control.isPaused)
            {
                sawPause = true;
                pausedAt ??= control.simRace.totalTime;
                if (control.simRace.totalTime != pausedAt) frozenWhilePaused = false;
            }
            if (control.state == RaceControl.State.Finished && finishedFrame < 0) finishedFrame = n;
            if (finishedFrame >= 0 && n > finishedFrame + 30) Application.Quit();
        });
        Assert.NotNull(keys);
        if (!keys!.WaitForExit(30_000)) keys.Kill();
        Assert.True(keys.ExitCode == 0, "xdotool failed: " + keys.StandardError.ReadToEnd());

        Assert.NotNull(control);
        Assert.True(sawPause, "Escape did not pause the race");
        Assert.True(frozenWhilePaused, "the simulation ran on while paused");
        Assert.False(control!.isPaused);
        Assert.True(finishedFrame >= 0, "the race did not reach the finish");
        Assert.True(control.player.finished);
        Assert.True(control.simRace.cars[0].GearNum >= 3, "the shifts did not reach the car");
        Assert.Contains(control.simRace.cars[0].inputFrames, f => f.nitro);
        Assert.True(control.race.playerResult!.timeMillis > 5000);
    }
}
