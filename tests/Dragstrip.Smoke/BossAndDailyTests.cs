using System.Numerics;
using Xunit.Abstractions;
using static Dragstrip.Smoke.MenuWalk;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// A boss race and the daily screen in the real window on a mid-career save (tier 2 open, two of its bosses
/// beaten, day 3 of the daily chain), clicked through as a player would: Play, the map's race button on the
/// boss, the boss loading screen's race button, the race driven hands-free, Continue on the after-boss screen,
/// Continue on the results, then the main screen's daily button. The boss's race box is ticked, the race is
/// booked and it is still booked at the next start.
/// </summary>
public sealed class BossAndDailyTests : IDisposable
{
    readonly MenuWalk walk = new("boss", "mid-tier2");
    readonly ITestOutputHelper output;

    public BossAndDailyTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => walk.Dispose();

    // Frames the loading screen may take to go once its race button's click has been seen.
    const int ClickEndsLoaderFrames = 30;

    enum Step { Menu, Map, Loader, AfterBoss, Results, Main, Daily, Done }

    [Fact]
    public void A_boss_race_is_clicked_through_both_boss_screens_and_the_daily_screen_opens_from_the_menu()
    {
        string loaderPath = Path.Combine(walk.Folder, "loader.png"), afterPath = Path.Combine(walk.Folder, "after.png"), dailyPath = Path.Combine(walk.Folder, "daily.png");
        int stepBefore = -1, frames = 0;
        (int, int, int, int) dailyButton = default;
        int framesAfterClick = 0;
        bool hiddenByClick = false;
        bool? won = null;
        var step = Step.Menu;
        BossRaceLoader? loader = null;
        Race? race = null;
        using (var host = walk.Open())
        {
            RaceAutoDriver.On = true;
            host.LoadFirstScene(Global.LoaderSceneName);
            host.Run(60 * 180, _ =>
            {
                MenuControl? menu = MenuControl.instance;
                bool menuReady = MenuLoaded && MenuControl.InputEnabled;
                frames++;
                switch (step)
                {
                    case Step.Menu when menuReady && frames > 30:
                        // The save's car fully upgraded, so that the hands-free driver beats the boss.
                        CarManager.Instance.CurrentPlayerCar!.SetAllUpgrades(5);
                        stepBefore = RaceManager.Instance.GetTierData(2).bossRaceGroup.CurrentTotalStep;
                        walk.Click(MenuPoint(Find("PlayButton")));
                        Next(Step.Map);
                        break;
                    case Step.Map when menuReady && menu!.GetCurrentPaneType() == PaneType.Map && frames > 60:
                        var map = (MapPane)menu.mapPane!;
                        Assert.Equal(MapItem.Type.RaceBoss, map.lastSelectedRaceItem!.type);
                        walk.Click(MenuPoint(map.raceInfoBar!.raceButton!.GameObject));
                        Next(Step.Loader);
                        break;
                    case Step.Loader:
                        if (loader == null && RaceLoader.Current is BossRaceLoader { isLoaded: true } l)
                        {
                            loader = l;
                            race = Race.current;
                            host.CaptureNextFrame(loaderPath);
                            Camera cam = l.GetComponentInChildren<Camera>()!;
                            walk.Click(ScreenOf(cam, l.raceButton!.Transform.Position));
                        }
                        else if (loader != null && IsAlive(loader))
                        {
                            // The hands-free driver presses the button itself a moment after it shows: held back while
                            // the click is under way, however slowly the frames come, so that the click ends the screen.
                            if (!walk.Idle() || ++framesAfterClick <= ClickEndsLoaderFrames) loader.loadedAt = Time.UnscaledTime;
                        }
                        else if (loader != null)
                        {
                            hiddenByClick = framesAfterClick <= ClickEndsLoaderFrames;
                            Next(Step.AfterBoss);
                        }
                        break;
                    case Step.AfterBoss when SceneManager.ActiveSceneName == BossMenuLoader.SceneName
                            && GameObject.FindObjectOfType<BossMenuLoader>() is { continueButton.ActiveSelf: true } screen && frames > 40:
                        won = screen.hasPlayerWon;
                        host.CaptureNextFrame(afterPath);
                        walk.Click(ScreenOf(Camera.Main!, screen.continueButton!.Transform.Position));
                        Next(Step.Results);
                        break;
                    case Step.Results when menuReady && menu!.GetCurrentPaneType() == PaneType.Results
                            && menu.resultsPane is ResultsPane { skipCollider.ActiveSelf: false } && frames > 60:
                        walk.Click(MenuPoint(Find("ContinueButton")));
                        Next(Step.Main);
                        break;
                    case Step.Main when menuReady && menu!.GetCurrentPaneType() == PaneType.Main && frames > 60:
                        walk.Click(MenuPoint(Find("DailyButton")));
                        Next(Step.Daily);
                        break;
                    case Step.Daily when menuReady && menu!.GetCurrentPaneType() == PaneType.Daily && frames > 60:
                        var at = MenuPoint(((DailyPane)menu.dailyPane!).raceButton!.GameObject);
                        dailyButton = ((int)at.X - 70, (int)at.Y - 18, (int)at.X + 50, (int)at.Y + 18);
                        host.CaptureNextFrame(dailyPath);
                        Next(Step.Done);
                        break;
                    case Step.Done when frames > 5:
                        Application.Quit();
                        break;
                }
            });
        }
        walk.AssertClicked();
        Assert.True(step == Step.Done, "stopped at " + step);
        Assert.True(hiddenByClick, "the race button's click did not end the loading screen");
        Assert.True(won, "the hands-free driver lost to the boss");
        Assert.True(race!.booked);
        Check(PngImage.Load(loaderPath), "the boss loading screen's race button", ButtonArea(loaderPath, isLoader: true));
        Check(PngImage.Load(afterPath), "the after-boss screen's continue button", ButtonArea(afterPath, isLoader: false));
        Check(PngImage.Load(dailyPath), "the daily screen's race button", dailyButton);

        // The boss race stays booked at the next start.
        ProcessState.Reset();
        using (new HeadlessHost(new HostOptions { DataDir = walk.DataDir }))
        {
            GameBoot.RegisterScenes();
            Global.Init();
            Global.LateInit();
            Assert.Equal(stepBefore + 1, RaceManager.Instance.GetTierData(2).bossRaceGroup.CurrentTotalStep);
        }
        ProcessState.Reset();

        void Next(Step s)
        {
            step = s;
            frames = 0;
        }
    }

    // Both boss screens put their button at the same place, right of the screen's middle, low.
    static (int, int, int, int) ButtonArea(string _, bool isLoader)
    {
        var c = new Vector2(Width / 2f + BossScreens.TextAt.X * Height / (2f * LoaderScene.UiHalfHeight), Height / 2f - BossScreens.ButtonY * Height / (2f * LoaderScene.UiHalfHeight));
        return ((int)c.X - 100, (int)c.Y - 25, (int)c.X + 100, (int)c.Y + 25);
    }

    void Check(PngImage image, string what, (int x0, int y0, int x1, int y1) r)
    {
        double share = image.Share(r.x0, r.y0, r.x1, r.y1, p => p.R > 200 && p.G is > 70 and < 170 && p.B < 90);
        output.WriteLine($"{what}: {share:P1} orange");
        Assert.True(share > 0.25, $"{what} is not on screen ({share:P1} orange in {r})");
    }

    static bool IsAlive(EngineObject o) => o.IsAlive();

    static Vector2 MenuPoint(GameObject go) => ScreenOf(go.Transform.Position);
}
