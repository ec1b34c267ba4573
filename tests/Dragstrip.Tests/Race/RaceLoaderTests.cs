/*
 * Tests RaceLoader and RaceFinishedOverlay, the objects that carry the player across the scene
 * changes into and out of a race. The loader tests go from a launch through the interscene to the
 * map's scene and on to the delayed hide, after which RaceLoader.Current is null and the race
 * takes input. The overlay tests either lose a race and follow it to the menu or create the
 * overlay directly to check its look. Time passes only as the run's host steps it, so delays are
 * checked by running just short of them and then just past them.
 */
namespace Dragstrip.Tests;

/// <summary>The way into a race through its loading screen and back out through the finish overlay.</summary>
public class RaceLoaderTests
{
    /// <summary>
    /// GoRace needs a current car, so one is bought before the menu is made.
    /// </summary>
    private static MenuControl NewMenu()
    {
        CarManager.Instance.BuyCar("1", true, 0, true);
        return new GameObject("MenuControl").AddComponent<MenuControl>();
    }

    /// <summary>
    /// A null tier sets no override, so the race's own tier chooses Game_Factory. Zero is a real
    /// override with a different scene, Factory_Game, so the two must not be treated alike.
    /// </summary>
    [Theory]
    [InlineData(null, "Game_Factory")]
    [InlineData(6, "Game_Carrier")]
    [InlineData(0, "Factory_Game")]
    public void The_loader_passes_the_interscene_loads_the_map_tier_scene_and_hides_a_second_after_it(int? mapTier, string expected)
    {
        using var run = new RaceSceneRun(scene: null);
        SceneManager.LoadScene("Menu");
        MenuControl menu = NewMenu();
        RaceData data = Race.DebugStreetRace();
        data.mapTierOverride = mapTier;
        Assert.True(menu.GoRace(data));
        HeadlessHost host = run.Host;
        // The fuel display shows the spent fuel first.
        Assert.True(host.RunUntil(() => RaceLoader.Current != null, 120));
        RaceLoader loader = RaceLoader.Current!;
        var seen = new List<string>();
        // Tracking starts once the loader exists, which keeps the Menu load out of the list. The
        // event is static, so the handler is removed in the finally block even when the assertion
        // fails; otherwise it would keep recording in later tests.
        SceneManager.SceneLoaded += Track;
        try
        {
            Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == expected, 200));
        }
        finally
        {
            SceneManager.SceneLoaded -= Track;
        }
        Assert.Equal([IntersceneLoader.SceneName, expected], seen);
        Assert.True(RaceLoader.Current == loader, "the loader survives into the race scene");

        bool hidden = false;
        RaceLoader.LoaderHidden += OnHidden;
        try
        {
            RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
            // The two waits bracket the one-second delay: at 0.5 s the loader is still up and
            // input is off, and at 0.5 + 0.6 = 1.1 s it has gone.
            host.RunSeconds(0.5f);
            Assert.False(hidden);
            Assert.False(control.ui!.inputActive);
            host.RunSeconds(0.6f);
            Assert.True(hidden);
            Assert.Null(RaceLoader.Current);
            Assert.True(control.ui.inputActive, "the controls come on when the loader hides");
        }
        finally
        {
            RaceLoader.LoaderHidden -= OnHidden;
        }

        void Track(Scene s, LoadSceneMode m) => seen.Add(s.Name);
        void OnHidden() => hidden = true;
    }

    [Fact]
    public void A_race_scene_started_on_its_own_comes_in_through_the_loading_screen_whose_bar_fills_and_escape_does_not_hold_it()
    {
        using var run = new RaceSceneRun(scene: null);
        HeadlessHost host = run.Host;
        SceneManager.LoadScene(IntersceneLoader.SceneName);
        RaceLoader.LoadSceneOnItsOwn("Game_Ghetto");
        // The reference is kept because Current turns null when the loader hides, while its loaded
        // scene name is still read afterwards.
        RaceLoader loader = RaceLoader.Current!;
        var progress = new List<float>();
        // Escape pressed on every frame of the loading changes nothing about it.
        for (int i = 0; i < 400 && RaceLoader.Current != null; i++)
        {
            host.PressKey(Key.Escape);
            host.RunFrame();
            // The loader can hide during the frame just run, so progress is sampled only while it
            // is still current.
            if (RaceLoader.Current != null) progress.Add(loader.Progress);
        }
        Assert.Null(RaceLoader.Current);
        Assert.Equal("Game_Ghetto", SceneManager.ActiveSceneName);
        Assert.Equal("Game_Ghetto", loader.loadedRaceScene);
        // The bar rose step by step, without going back, to full.
        Assert.True(progress.Count > 10);
        // Matching its own sorted copy proves that the list never falls, but equal neighbours pass
        // too. The count of distinct values below therefore rules out a bar that stands still and
        // then jumps.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] <= 0.15f && progress[^1] > 0.95f, $"from {progress[0]} to {progress[^1]}");
        Assert.True(progress.Distinct().Count() > 5);
        RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
        Assert.True(control.ui!.inputActive);
        // None of the Escape presses may leak through to the race and pause it.
        Assert.False(control.isPaused);
        Assert.True(control.race.isDebug);
    }

    /// <summary>A loading screen that stays up once loaded, as the boss races' waits for its button.</summary>
    private sealed class WaitingLoader : RaceLoader
    {
        // Already in the race scene: no scene to load.
        protected override void Start() { }

        /// <summary>
        /// Marks the load as done without hiding anything, so the object stays until Escape
        /// dismisses it.
        /// </summary>
        public override void GameLoaded() => isLoaded = true;
    }

    [Fact]
    public void Escape_dismisses_a_loading_screen_that_has_loaded_and_waits()
    {
        using var run = new RaceSceneRun();
        var loader = new GameObject("Loader").AddComponent<WaitingLoader>();
        // The test registers the loader as the current instance itself, in a race scene that is
        // already loaded.
        RaceLoader.instance = loader;
        run.Host.RunFrame();
        run.Host.PressKey(Key.Escape);
        run.Host.RunFrame();
        Assert.True(EngineObject.IsAlive(loader), "a loading screen still loading is not dismissed");
        loader.GameLoaded();
        run.Host.PressKey(Key.Escape);
        run.Host.RunFrames(2);
        Assert.False(EngineObject.IsAlive(loader));
        // The Escape that dismisses the loader must not open the pause window as well.
        Assert.False(run.Control.isPaused);
    }

    [Fact]
    public void A_second_ready_report_restarts_the_wait()
    {
        using var run = new RaceSceneRun(scene: null);
        var loader = new GameObject("L").AddComponent<RaceLoader>();
        // This report would be due at 1.0 s. The second one, made at 0.5 s, moves that to 1.5 s,
        // so the loader is not loaded at 1.4 s but is at 1.6 s. Without the restart the check at
        // 1.4 s would fail.
        loader.GameLoadedAfterDelay(1f);
        run.Host.RunSeconds(0.5f);
        loader.GameLoadedAfterDelay(1f);
        run.Host.RunSeconds(0.9f);
        Assert.False(loader.isLoaded);
        run.Host.RunSeconds(0.2f);
        Assert.True(loader.isLoaded);
    }

    [Fact]
    public void A_lost_race_shows_the_loss_overlay_then_returns_to_the_menu_with_every_engine_silent()
    {
        // Fixes the outcome that the conditional checks on the overlay below are read with.
        const bool win = false;
        using var run = new RaceSceneRun(scene: null);
        SceneManager.LoadScene("Menu");
        MenuControl menu = NewMenu();
        RaceData data = Race.DebugStreetRace();
        Assert.True(menu.GoRace(data));
        HeadlessHost host = run.Host;
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Game_Factory", 200));
        host.RunFrame();
        RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
        // Only a press to start: the car stays in first gear and loses.
        host.ScriptKey(host.NextFrame + 70, Key.Up, 1);
        // Up to 5400 frames are allowed, because a car that never leaves first gear takes long to
        // reach the finish.
        Assert.True(host.RunUntil(() => control.state == RaceControl.State.Finished, 60 * 90));
        Assert.All(EngineSound.All, v => Assert.True(v.IsStopped));

        RaceFinishedOverlay overlay = control.finishedOverlay!;
        Assert.True(host.RunUntil(() => overlay.GameObject.ActiveSelf, 120));
        Assert.Equal(win, overlay.shownWin);
        Assert.Equal(win ? "results_winner" : "results_loser", overlay.resultPic!.id);
        // The car that slides in is a picture of the one raced, where a painted cartoon car stood.
        RenderTexture picture = overlay.carPicture!;
        Assert.NotNull(picture);
        // Both must be the very same texture object, so the sprite shows the rendered picture and
        // not a copy. The generator that made it is gone by then, as the next check shows.
        Assert.Same(picture, overlay.car!.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
        Assert.Null(GameObject.FindObjectOfType<CarPreviewGenerator>());
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 300));
        host.RunFrames(2);
        // The overlay lives through the scene change and is removed only once the menu has run,
        // hence the two frames before this check.
        Assert.False(GameObject.IsAlive(overlay), "the overlay goes away in the menu");
        Assert.All(EngineSound.All, v => Assert.True(v.IsStopped));
        Assert.Equal(60, Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(true, false, "results_winner")]
    [InlineData(false, false, "results_loser")]
    [InlineData(true, true, "results_winner")]
    public void The_overlay_shows_win_or_loss_and_the_daily_look_turned_and_scaled(bool win, bool daily, string textId)
    {
        using var run = new RaceSceneRun(scene: null);
        RaceFinishedOverlay overlay = RaceFinishedOverlay.Create(daily)!;
        // The turn and scale of the daily look sit on the parent of the text picture, so that is
        // the transform measured below.
        Transform result = overlay.resultPic!.Transform.Parent!;
        if (win) overlay.PlayForWin(null, 1f);
        else overlay.PlayForLoss(null, 1f);
        // The delay of 1 s passed above keeps the overlay inactive at first; 1.1 s later it must
        // be showing.
        Assert.False(overlay.GameObject.ActiveSelf);
        run.Host.RunSeconds(1.1f);
        Assert.True(overlay.GameObject.ActiveSelf);
        Assert.Equal(textId, overlay.resultPic.id);
        Assert.Equal(daily ? overlay.dailyScale : 1f, result.LocalScale.X, 3);
        Assert.Equal(daily ? overlay.dailyRotation : 0f, result.LocalEulerAngles.Z, 3);
        // The plate colour depends on both flags: a daily win takes winDailySprite's plate, a
        // plain loss loseSprite's.
        Assert.Equal(daily ? (win ? overlay.winDailySprite : overlay.loseDailySprite).plate : (win ? overlay.winSprite : overlay.loseSprite).plate, overlay.resultPlate!.Color);
    }
}
