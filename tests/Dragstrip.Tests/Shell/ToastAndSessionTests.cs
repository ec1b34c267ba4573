/*
 * Checks state that lasts longer than one scene or one call: the toast, the session and race
 * counters, the classified screen shape and the application events. Much of it is static, so tests
 * clear it or unsubscribe themselves where no UiRig does the reset. Time passes only when a test
 * runs frames or seconds on the headless host, which lets the toast tests place their checks on
 * either side of its two-second limit.
 */
namespace Dragstrip.Tests;

public class ToastAndSessionTests
{
    [Fact]
    public void A_second_toast_replaces_the_first_and_gets_its_full_time()
    {
        using var rig = new UiRig();
        CreationHelper.Spawn<TiShiMgr>(TiShiMgr.TemplatePath, TiShiMgr.Home);
        rig.Host.RunFrame();
        var toast = TiShiMgr._Instance!;
        toast.ShowInfo("资金不足");
        rig.Host.RunSeconds(1f);
        toast.ShowInfo("银币不足");
        Assert.Equal("银币不足", toast.info!.Text);
        // This is 2.5 s after the first message but 1.5 s after the second, so a timer left from
        // the first would already have hidden the dialog.
        rig.Host.RunSeconds(1.5f);
        Assert.True(toast.dialogObj!.ActiveSelf, "the second message hides 2 s after it was shown, not after the first");
        rig.Host.RunSeconds(0.6f);
        Assert.False(toast.dialogObj.ActiveSelf);
    }

    [Fact]
    public void The_toast_survives_a_scene_change_and_a_second_one_does_not_take_over()
    {
        using var rig = new UiRig();
        var first = CreationHelper.Spawn<TiShiMgr>(TiShiMgr.TemplatePath, TiShiMgr.Home)!;
        rig.Host.RunFrame();
        first.ShowInfo("资金不足");
        SceneManager.LoadScene("Blank");
        var second = CreationHelper.Spawn<TiShiMgr>(TiShiMgr.TemplatePath, TiShiMgr.Home)!;
        // These frames let the new scene and the second toast come up before the check that the
        // first is still the instance.
        rig.Host.RunFrames(2);
        Assert.Same(first, TiShiMgr._Instance);
        Assert.True(first.dialogObj!.ActiveSelf);
        // The countdown carries on in the new scene. It hides only the dialog; the toast component
        // itself stays alive for later messages.
        rig.Host.RunSeconds(2.1f);
        Assert.False(first.dialogObj.ActiveSelf);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void Sessions_are_counted_across_runs()
    {
        using var dir = new TempDir();
        using (new UiRig(dir.Path))
        {
            GameSessionInfo.Init();
            Assert.True(GameSessionInfo.IsFirst());
        }
        // The second rig uses the same data directory, and disposing the first has reset the
        // process state, so the count of 2 depends on what the first run stored.
        using (new UiRig(dir.Path))
        {
            GameSessionInfo.Init();
            Assert.Equal(2, GameSessionInfo.sessionNumber);
            Assert.False(GameSessionInfo.IsFirst());
        }
    }

    [Fact]
    public void Race_results_keep_the_loss_streak_the_ring_and_a_balance_that_never_goes_negative()
    {
        // The counters are static, so results from earlier tests have to be cleared first.
        GameSessionInfo.ResetForProcess();
        var a = new RaceData();
        var b = new RaceData();
        GameSessionInfo.RaceCompleted(a, false);
        GameSessionInfo.RaceCompleted(a, false);
        GameSessionInfo.RaceCompleted(a, false);
        Assert.Equal(3, GameSessionInfo.timesLostLastRace);
        // Three losses leave the balance at 0, not −3.
        Assert.Equal(0, GameSessionInfo.gameBalance);
        GameSessionInfo.RaceCompleted(b, false);
        // A loss with different race data starts the streak again at 1; a win then clears both the
        // data and the streak.
        Assert.Equal((b, 1), (GameSessionInfo.lastRaceData, GameSessionInfo.timesLostLastRace));
        GameSessionInfo.RaceCompleted(a, true);
        Assert.Equal((null, 0), (GameSessionInfo.lastRaceData, GameSessionInfo.timesLostLastRace));
        // Only five results exist so far, and asking for six gives null rather than a partial
        // count.
        Assert.Null(GameSessionInfo.GetWonRaceCountIn(6));
        for (int i = 0; i < 6; i++)
            GameSessionInfo.RaceCompleted(a, i % 2 == 0);
        // Eleven results: the ring holds the last ten.
        Assert.Equal(4, GameSessionInfo.GetWonRaceCountIn(10));
        Assert.False(GameSessionInfo.IsLastRaceWon());
        // The balance was 1 after the first win; three more wins and three losses, taken in turn,
        // move it between 2 and 1 and end at 1.
        Assert.Equal(1, GameSessionInfo.gameBalance);
    }

    /// <summary>
    /// Portrait and landscape share a ratio class, while UIRange remains width divided by height,
    /// so 1080×1920 gives 9/16. A square screen falls into the 4:3 class.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, ScreenRatio.Ratio169, 16f / 9f)]
    [InlineData(1080, 1920, ScreenRatio.Ratio169, 9f / 16f)]
    [InlineData(1024, 768, ScreenRatio.Ratio43, 4f / 3f)]
    [InlineData(1440, 960, ScreenRatio.Ratio32, 1.5f)]
    [InlineData(1280, 800, ScreenRatio.Ratio1610, 1.6f)]
    [InlineData(1000, 1000, ScreenRatio.Ratio43, 1f)]
    public void The_screen_shape_is_classified_once(int w, int h, ScreenRatio ratio, float uiRange)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = w, ScreenHeight = h });
        Device.ResetAspect();
        Assert.Equal(ratio, Device.ScreenAspect);
        Assert.Equal(uiRange, Device.UIRange, 4);
        // A fresh classification of a square would give 4:3, so in the rows of other shapes an
        // unchanged ratio shows that the first answer is kept until ResetAspect.
        Screen.SetSize(640, 640);
        Assert.Equal(ratio, Device.ScreenAspect);
        Device.ResetAspect();
    }

    [Fact]
    public void Pause_and_focus_are_ignored_in_the_boot_scene_but_quit_never_is()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(Global.LoaderSceneName, () => { });
        SceneManager.Register("Menu", () => { });
        host.LoadFirstScene(Global.LoaderSceneName);
        AppStateEventDispatcher.Create();
        var log = new List<string>();
        // The delegates are held in variables because unsubscribing below needs the same instances
        // that were added.
        EventExtensions.EventDelegate pause = () => log.Add("pause"), resume = () => log.Add("resume"),
            focus = () => log.Add("focus"), quit = () => log.Add("quit");
        AppStateEventDispatcher.WillPause += pause;
        AppStateEventDispatcher.WillResume += resume;
        AppStateEventDispatcher.WillLoseFocus += focus;
        AppStateEventDispatcher.WillQuit += quit;
        try
        {
            host.RunFrame();
            host.RaisePause(true);
            host.RaiseFocus(false);
            Assert.Empty(log);
            // From here the boot scene is left behind, and the same notices that were dropped
            // above reach the listeners.
            SceneManager.LoadScene("Menu");
            host.RunFrame();
            host.RaisePause(true);
            host.RaisePause(false);
            host.RaiseFocus(false);
            host.RaiseQuit();
            Assert.Equal(["pause", "resume", "focus", "quit"], log);
        }
        finally
        {
            // The events are static, so listeners left attached would go on being called in later
            // tests; the finally block removes them even when an assertion fails.
            AppStateEventDispatcher.WillPause -= pause;
            AppStateEventDispatcher.WillResume -= resume;
            AppStateEventDispatcher.WillLoseFocus -= focus;
            AppStateEventDispatcher.WillQuit -= quit;
        }
    }
}
