using Xunit.Abstractions;
using static Dragstrip.Smoke.MenuWalk;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// A versus race in the real window, recorded as a sequence of shots. A first race's replay stands for the one
/// another account uploaded: it passes the checks every replay from the service passes, under that player's
/// name. The versus race against it is launched as the versus screen launches one (the race from the replay and
/// a bet), driven hands-free, and shot every half second from the versus loading screen to the results, where
/// the rival shows as a versus rival. Set DRAGSTRIP_KEEP_SHOTS to a folder to keep the shots.
/// </summary>
public sealed class VersusRaceSmokeTests : IDisposable
{
    const int Stake = 20;
    readonly MenuWalk walk = new("versus", "first-car");
    readonly ITestOutputHelper output;

    public VersusRaceSmokeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => walk.Dispose();

    [Fact]
    public void A_versus_race_against_another_accounts_replay_is_shot_from_its_loading_screen_to_its_results()
    {
        using var host = walk.Open();
        RaceAutoDriver.On = true;
        host.LoadFirstScene(Global.LoaderSceneName);

        Race? first = null, versus = null;
        SimCarReplay? theirs = null;
        var shots = new List<(string Path, string Scene)>();
        float next = -1f;
        string resultsPath = Path.Combine(walk.Folder, "versus-results.png");
        List<Area>? resultAreas = null;
        bool resultsAsked = false;
        int settled = 0;
        host.Run(60 * 240, n =>
        {
            if (resultsAsked && resultAreas == null)
            {
                resultAreas = ResultAreas();
                Application.Quit();
                return;
            }
            if (versus != null && !versus.booked && Time.UnscaledTime >= next)
            {
                next = Time.UnscaledTime + 0.5f;
                string path = Path.Combine(walk.Folder, $"versus-{shots.Count:D3}.png");
                host.CaptureNextFrame(path);
                shots.Add((path, SceneManager.ActiveSceneName));
            }
            if (!MenuLoaded) return;
            MenuControl menu = MenuControl.instance!;
            if (first == null)
            {
                if (!MenuControl.InputEnabled) return;
                Assert.True(menu.GoRace(RaceManager.Instance.GetTierData(1).influenceRaceGroup.GetCurrentRace()), "the menu refused the first race");
                first = Race.current;
                return;
            }
            if (!first.booked) return;
            if (versus == null)
            {
                if (!MenuControl.InputEnabled) return;
                // The other account's upload, as the service hands it over: checked, and named as its owner.
                SimCarReplay recorded = first.playerResult!.replay!;
                recorded.playerName = "Alice";
                theirs = PeerRecords.ReadReplay(recorded.ToJson(false), out string refusal);
                Assert.True(theirs != null, refusal);
                VersusManager manager = VersusManager.Instance;
                manager.SetCarId(1, CarManager.Instance.CurrentPlayerCarId);
                PlayerData.AddCurrency(CurrencyType.Versus, Stake);
                VersusRaceData data = manager.GenerateRaceData(1, new VersusReplay { replay = theirs, playfabId = "ALICE" }, Stake);
                next = Time.UnscaledTime;
                Assert.True(menu.GoRace(data, manager.GetCarParams(1)!), "the menu refused the versus race");
                versus = Race.current;
                return;
            }
            if (!versus.booked || menu.GetCurrentPaneType() != PaneType.Results) return;
            if (menu.resultsPane is ResultsPane pane && !pane.skipCollider!.ActiveSelf && ++settled == 40)
            {
                host.CaptureNextFrame(resultsPath);
                resultsAsked = true;
            }
        });

        Assert.True(versus != null, "the versus race never started");
        Assert.True(versus!.booked, "the versus race was not booked");
        Assert.Equal(RaceVariant.Versus, versus.RaceVariant);
        // The rival drove the replay: its finish is the replay's own, to the millisecond (or one more for a tie).
        Assert.InRange(versus.opponentResult!.timeMillis, theirs!.time, theirs.time + 1);
        output.WriteLine($"{shots.Count} shots: " + string.Join(", ", shots.GroupBy(s => s.Scene).Select(g => $"{g.Key} {g.Count()}")));
        Assert.Contains(shots, s => s.Scene == "Game_Factory");
        Assert.True(shots.Count(s => s.Scene == "Game_Factory") >= 10, "too few shots of the race");
        foreach (var (path, _) in shots) Assert.True(File.Exists(path), path + " was not written");
        Assert.True(resultAreas != null, "the results never settled");
        Check(PngImage.Load(resultsPath), resultAreas!, output);
    }

    static List<Area> ResultAreas()
    {
        var pane = (ResultsPane)MenuControl.instance!.resultsPane!;
        var light = Near(UiStyle.Text, 60);
        return
        [
            TextArea("the player's time", pane.playerDisplay!.totalTimeDisplay!, light),
            TextArea("the rival's time", pane.opponentDisplay!.totalTimeDisplay!, light),
            TextArea("the rival's versus tag", pane.opponentDisplay.roleTag!.display!.tmPro!, Near(UiStyle.VersusViolet, 70), 0.02),
        ];
    }

    static Area TextArea(string what, TextMesh text, Func<(byte R, byte G, byte B, byte A), bool> ink, double minShare = 0.04) =>
        ScreenAreas.TextArea(what, UiCamera, text, ink, minShare);
}
