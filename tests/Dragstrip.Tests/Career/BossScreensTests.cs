/*
 * Drives the two boss screens in a headless host, over a save written to a temporary folder. Start
 * boots the game on that folder, and calling it again quits the running host first, so a second
 * call acts as a restart. The loading screen's launch tests go through the menu with
 * LaunchBossRace, while AfterBoss skips the driving: it puts ready-made results into Race.current
 * and builds the after-boss screen over the booted menu. The clock, random source, publisher
 * reporter and current race are static, so Start must run before a test touches the managers, and
 * Dispose resets the process afterwards.
 */
using System.Numerics;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>
/// The boss screens on a mid-career save (tier 2 open, two of its bosses beaten): a boss race from the menu
/// passes through the boss loading screen and the after-boss screen and is booked when the menu is back;
/// the after-boss screen's answer to a loss, a win, a boss beaten and the tier's last race; the publisher's
/// counters; and the two speech bubbles' growth.
/// </summary>
public sealed class BossScreensTests : IDisposable
{
    static readonly DateTime Noon = new(2031, 5, 6, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Stands in as the publisher's reporter and keeps the calls in the order they came, so a test
    /// can compare both the content and the sequence of what was sent.
    /// </summary>
    sealed class Counters : IPublisherProgress
    {
        public readonly List<(string counter, string value, int level, string name)> sent = [];

        public void GameProgress(string counter, string value, int levelId, string levelName) => sent.Add((counter, value, levelId, levelName));
    }

    readonly TempDir dir = new();
    /// <summary>
    /// Null until Start has run; helpers that use it with "!" rely on the test having called Start,
    /// directly or through LaunchBossRace or AfterBoss.
    /// </summary>
    HeadlessHost? host;

    /// <summary>
    /// The save has to be in the folder before Start boots a host on it, since the boot reads the
    /// career from there.
    /// </summary>
    public BossScreensTests() => SaveFixtures.Write("mid-tier2", dir.Path, Clock);

    public void Dispose()
    {
        // The host works on the temporary folder, so it goes first and the folder last. The driver
        // switch is static and would otherwise stay on for the next test.
        host?.Dispose();
        RaceAutoDriver.On = false;
        ProcessState.Reset();
        dir.Dispose();
    }

    /// <summary>
    /// Device time moves only with the host's own running time, so ten seconds of game time read as
    /// 12:00:10 and no test depends on the real date.
    /// </summary>
    static DateTime Clock() => Noon + TimeSpan.FromSeconds(Time.RealtimeAsDouble);

    void Start()
    {
        // Quitting before disposal lets the old game write its pending progress, which the next
        // boot on the same folder then loads. On the first call there is no host and both lines do
        // nothing.
        host?.RaiseQuit();
        host?.Dispose();
        host = GameProcessState.NewHost(dir.Path);
        // The clock and the seeded random source are set before Boot, so that whatever the boot
        // reads from them is already repeatable.
        DeviceClock.source = Clock;
        RandomSource.Current = new SeededRandom(5);
        GameProcessState.Boot(host);
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Looked up anew at each use because a restart builds new managers; a group kept from before
    /// Start would still show the old game's progress.
    /// </summary>
    static BossRaceGroup Bosses => RaceManager.Instance.GetTierData(2).bossRaceGroup;

    /// <summary>
    /// Maps world units to a 1280 by 720 screen with the world origin at its centre, 768 units
    /// filling the height. For example (384, -384) gives 640 + 360 = 1000 and 360 - 360 = 0. It
    /// holds only for a camera standing at the origin; TapOnLoader corrects for one that moves.
    /// </summary>
    static Vector2 ScreenOf(Vector3 world) => new(640f + world.X * 720f / 768f, 360f + world.Y * 720f / 768f);

    /// <summary>
    /// The touch is scripted for the coming frame, so frames must run before it has any effect;
    /// four are run here, and callers wait longer where the tap starts a scene change.
    /// </summary>
    void Tap(GameObject go)
    {
        var p = ScreenOf(go.Transform.Position);
        host!.ScriptTouch(host.NextFrame, p.X, p.Y);
        host.RunFrames(4);
    }

    [Fact]
    public void A_boss_race_from_the_menu_passes_both_boss_screens_and_is_booked_back_in_the_menu_and_after_a_restart()
    {
        Start();
        BossRaceGroup bosses = Bosses;
        int step = bosses.CurrentTotalStep;
        // Step 4 is the first race against the third boss: the save has beaten two, and the
        // loading screen below shows boss index 2 with two boxes and no tick yet.
        Assert.Equal(4, step);
        RaceData race = bosses.GetCurrentRace();
        // Fully upgraded, the car beats the boss under the hands-free driver.
        CarManager.Instance.CurrentPlayerCar!.SetAllUpgrades(5);
        RaceAutoDriver.On = true;
        Assert.True(MenuControl.instance!.GoRace(race), "the menu refused the race: " + string.Join(", ", PopupManager.stack.Select(p => p.bodyDisplay?.id)));

        // The loader appears some frames after the menu accepts the race, so it is polled for, and
        // the cast skips a loader of another kind.
        BossRaceLoader? loader = null;
        Assert.True(host!.RunUntil(() => (loader = RaceLoader.Current as BossRaceLoader) != null, 200), "no boss loading screen");
        // It fills itself as it starts.
        host.RunFrames(2);
        Assert.Equal(2, loader!.checkboxes!.checkboxes.Count(b => b.ActiveSelf));
        Assert.Equal(0, loader.checkboxes.checkmarks.Count(c => c.Enabled));
        Assert.Equal(((BossRaceData)race).entryTextId, loader.descriptionDisplay!.id);
        Assert.Equal(bosses.MapNameId, loader.raceNameDisplay!.id);
        Assert.NotEmpty(loader.bossPic!.Children);
        Assert.Equal(2, loader.tierProgress!.currentBossIndex);
        Assert.False(loader.raceButton!.ActiveSelf);
        Assert.True(loader.loadingSpinner!.ActiveSelf);

        // The record is kept in a local because it is still read after the menu has taken over,
        // when the test waits for its booked flag.
        Race record = Race.current!;
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == BossMenuLoader.SceneName, 60 * 90), "the race did not lead to the after-boss screen");
        BossMenuLoader screen = GameObject.FindObjectOfType<BossMenuLoader>()!;
        Assert.NotNull(screen);
        // Nothing is booked before the menu.
        Assert.Equal(step, Bosses.CurrentTotalStep);
        // The screen is checked against whichever result the drive gave, and the win itself is
        // demanded only at the end. A lost race thus still tests the losing screen before the test
        // fails with its own message.
        bool won = record.HasPlayerWon();
        Assert.Equal(won, screen.hasPlayerWon);
        Assert.Equal(won ? ((BossRaceData)race).winTextId : ((BossRaceData)race).loseTextId, screen.descriptionDisplay!.id);
        Assert.False(screen.hasBossChangeAnim);
        host.RunSeconds(1.8f);
        Assert.Equal(won ? 1 : 0, screen.checkboxGroup!.checkmarks.Count(c => c.Enabled));
        Assert.True(screen.continueButton!.ActiveSelf);

        Tap(screen.continueButton);
        // Waiting for the scene alone would be too early: booking happens in the menu, so the step
        // is compared only once the record says it is booked.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu" && record.booked, 600), "Continue did not lead to the menu");
        Assert.Equal(step + (won ? 1 : 0), Bosses.CurrentTotalStep);
        Assert.True(won, "the hands-free driver lost to the boss");

        Start();
        Assert.Equal(step + 1, Bosses.CurrentTotalStep);
    }

    /// <summary>The menu launches tier 2's next boss race, with the car fully upgraded but for <paramref name="engine"/>
    /// on the engine, and waits for the loading screen to offer the race.</summary>
    BossRaceLoader LaunchBossRace(int engine = 5) => LaunchBossRace(engine, out _);

    /// <summary>
    /// The fuel is read between the boot and the launch, so a caller can compare it with what the
    /// launch took and what backing out returns.
    /// </summary>
    BossRaceLoader LaunchBossRace(int engine, out int fuelBefore)
    {
        Start();
        fuelBefore = PlayerData.Fuel;
        PlayerCar car = CarManager.Instance.CurrentPlayerCar!;
        car.SetAllUpgrades(5);
        // Comes after SetAllUpgrades, which would overwrite it. Only the fitted stage is lowered;
        // the owned one stays at 5, which lets a later SetUsedUpgradeStageToOwned raise the engine
        // from 4 to 5.
        car.SetUsedUpgradeStage(UpgradeType.Engine, engine);
        Assert.True(MenuControl.instance!.GoRace(Bosses.GetCurrentRace()), "the menu refused the race");
        BossRaceLoader? loader = null;
        Assert.True(host!.RunUntil(() => (loader = RaceLoader.Current as BossRaceLoader) is { isLoaded: true }, 60 * 30), "the race did not load");
        return loader!;
    }

    /// <summary>A touch on an object of the loading screen, whose camera moves with it.</summary>
    void TapOnLoader(BossRaceLoader loader, GameObject go)
    {
        Vector3 camera = loader.GetComponentInChildren<Camera>()!.Transform.Position;
        // Taking the camera's position away gives the place relative to the screen's centre. With
        // the camera at x = 1000 and a button at x = 1192, the offset is 192 and the touch lands
        // at 640 + 180 = 820.
        var p = ScreenOf(go.Transform.Position - camera with { Z = go.Transform.Position.Z });
        host!.ScriptTouch(host.NextFrame, p.X, p.Y);
        host.RunFrames(4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boss_loading_screen_goes_back_to_the_map_by_its_back_button_or_the_back_key_and_gives_the_fuel_back(bool key)
    {
        BossRaceLoader loader = LaunchBossRace(5, out int fuel);
        int step = Bosses.CurrentTotalStep;
        // Proves that the launch took fuel; without this the equality at the end would also hold
        // if nothing had been charged or returned.
        Assert.True(PlayerData.Fuel < fuel);
        Assert.True(loader.backButton!.ActiveSelf);
        if (key) host!.PressKey(Key.Escape);
        else TapOnLoader(loader, loader.backButton);
        Assert.True(host!.RunUntil(() => SceneManager.ActiveSceneName == "Menu" && MenuControl.instance?.GetCurrentPaneType() == PaneType.Map, 600),
            "the back did not lead to the map");
        host.RunSeconds(1f);
        Assert.Null(Race.current);
        Assert.Null(RaceLoader.Current);
        Assert.Equal((fuel, step), (PlayerData.Fuel, Bosses.CurrentTotalStep));
        Assert.True(MenuControl.InputEnabled);
    }

    [Fact]
    public void A_stage_fitted_while_the_boss_loading_screen_is_up_goes_into_the_race()
    {
        BossRaceLoader loader = LaunchBossRace(engine: 4);
        PlayerCar car = CarManager.Instance.CurrentPlayerCar!;
        Race record = Race.current!;
        Assert.Equal(4, record.playerCarParams.upgradeLevels.engine);
        RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
        // The simulation already exists while the loading screen is up, built with engine stage 4,
        // so this is the power that the later fitting has to exceed.
        var before = control.simRace.cars[0].engine.stats.power;

        // The engine's delivery ends while the screen is up.
        car.SetUsedUpgradeStageToOwned(UpgradeType.Engine);
        TapOnLoader(loader, loader.raceButton!);
        Assert.Null(RaceLoader.Current);
        Assert.Equal(5, record.playerCarParams.upgradeLevels.engine);
        Assert.Equal(car.GetRating(), record.playerCarParams.Rating);
        Assert.True(control.simRace.cars[0].engine.stats.power > before);
        // The car on the track must drive the very object the simulation holds; if the two
        // differed, the refreshed engine would not be the one the player sees racing.
        Assert.Same(control.simRace.cars[0], control.player.car.simCar);
    }

    /// <summary>The after-boss screen over the booted menu, for the race at <paramref name="step"/> of tier 2's bosses.</summary>
    BossMenuLoader AfterBoss(int step, bool won)
    {
        Start();
        // The group's step and the race are set to the same place, as they would be when the race
        // returns unbooked. The opponent's 12000 ms lies between the player's 11000 for a win and
        // 13000 for a loss.
        Bosses.CurrentTotalStep = step;
        var race = new Race(Bosses.races[step], new CarParams());
        race.SetPlayerResult(new Race.Result { timeMillis = won ? 11000 : 13000 });
        race.SetOpponentResult(new Race.Result { timeMillis = 12000 });
        Race.current = race;
        var screen = BossScreens.BuildAfterBoss(null);
        host!.RunFrames(2);
        return screen;
    }

    [Fact]
    public void A_lost_boss_race_offers_Continue_at_once_ticks_nothing_and_Continue_loads_the_menu()
    {
        BossMenuLoader screen = AfterBoss(4, false);
        Assert.True(screen.continueButton!.ActiveSelf);
        Assert.Equal(Bosses.races[4].loseTextId, screen.descriptionDisplay!.id);
        // The wait is longer than the 1.6 seconds after which a won race shows its tick, so a late
        // tick would be caught.
        host!.RunSeconds(2f);
        Assert.Equal(0, screen.checkboxGroup!.checkmarks.Count(c => c.Enabled));
        screen.ContinueAction();
        Assert.True(screen.menuRequested);
        Assert.False(screen.bossChangeAnimPlayed);
    }

    [Fact]
    public void A_win_that_leaves_the_boss_standing_ticks_one_box_shines_and_Continue_loads_the_menu()
    {
        BossMenuLoader screen = AfterBoss(4, true);
        // After a win the button stays hidden until the tick has been shown, unlike after a loss,
        // where it is there at once.
        Assert.False(screen.continueButton!.ActiveSelf);
        Assert.False(screen.hasBossChangeAnim);
        host!.RunSeconds(1.6f);
        Assert.Equal([true, false], screen.checkboxGroup!.checkmarks.Take(2).Select(c => c.Enabled));
        Assert.True(screen.continueButton.ActiveSelf);
        screen.ContinueAction();
        Assert.True(screen.menuRequested);
    }

    [Fact]
    public void A_win_that_beats_a_boss_plays_the_change_counts_it_once_per_step_and_the_second_Continue_loads_the_menu()
    {
        // Step 5 is the second and last race against the boss that step 4 began, so winning it
        // beats him and race 6 introduces the next one.
        BossMenuLoader screen = AfterBoss(5, true);
        var counters = new Counters();
        // Put in place before the first Continue, which is what sends the counters, and after the
        // boot inside AfterBoss.
        PublisherProgress.Reporter = counters;
        Assert.True(screen.hasBossChangeAnim);
        host!.RunSeconds(1.6f);
        screen.ContinueAction();
        Assert.False(screen.menuRequested);
        Assert.True(screen.bossChangeAnimPlayed);
        Assert.False(screen.continueButton!.ActiveSelf);
        Assert.Equal([("EnterLordNumber", "1", 1, "bossCompletion"), ("EnterLordTimes", "1", 1, "bossCompletion")], counters.sent);
        // This stored key, the counter's name followed by the value, is what keeps EnterLordNumber
        // from being sent again for the same value.
        Assert.Equal(1, Prefs.GetInt("EnterLordNumber1"));

        host.RunSeconds(2.6f);
        Assert.Equal(Bosses.races[6].entryTextId, screen.descriptionDisplay!.id);
        Assert.True(screen.nextBossPic!.GameObject.ActiveSelf);
        Assert.NotEmpty(screen.nextBossPic.Children);
        Assert.True(screen.continueButton.ActiveSelf);
        screen.ContinueAction();
        Assert.True(screen.menuRequested);

        // The first counter fires once per step value on an installation; the second every time.
        counters.sent.Clear();
        BossMenuLoader.ReportBossChange(1);
        Assert.Equal([("EnterLordTimes", "1", 1, "bossCompletion")], counters.sent);
    }

    [Fact]
    public void The_desktop_s_publisher_plugin_hears_the_boss_change_counters_with_the_step()
    {
        BossMenuLoader screen = AfterBoss(5, true);
        host!.RunSeconds(1.6f);
        screen.ContinueAction();
        Assert.True(screen.bossChangeAnimPlayed);
        Assert.True(Prefs.HasKey("EnterLordNumber1"));
        // The plugin's call carries only the counter and its value; the level and level name given
        // to the reporter leave no trace in the three blank arguments.
        Assert.Contains("getGameProgress(EnterLordNumber, 1, , , )", PublisherSandbox.Plugin!.Calls);
        Assert.Contains("getGameProgress(EnterLordTimes, 1, , , )", PublisherSandbox.Plugin.Calls);
    }

    [Fact]
    public void A_win_of_the_tiers_last_boss_race_loads_the_menu_at_the_first_Continue_without_change_or_counters()
    {
        // Step 8 is the ninth and last boss race of the tier, so no next boss exists to change to
        // and one Continue is enough.
        BossMenuLoader screen = AfterBoss(8, true);
        var counters = new Counters();
        PublisherProgress.Reporter = counters;
        Assert.True(screen.bossCompletion.isLast);
        host!.RunSeconds(1.6f);
        screen.ContinueAction();
        Assert.True(screen.menuRequested);
        Assert.Empty(counters.sent);
        Assert.False(screen.nextBossPic!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opened_without_a_race_the_screen_shows_tier_ones_boss_and_leaves_the_career_as_it_was()
    {
        Start();
        BossRaceGroup first = RaceManager.Instance.GetTierData(1).bossRaceGroup;
        int step = first.CurrentTotalStep;
        // With no current race the screen falls back to tier 1's current boss race and treats it
        // as won, but must not move the ladder.
        Race.current = null;
        var screen = BossScreens.BuildAfterBoss(null);
        host!.RunFrames(2);
        Assert.True(screen.hasPlayerWon);
        Assert.Same(first.GetCurrentRace(), screen.currentRaceData);
        Assert.Equal(step, first.CurrentTotalStep);
    }

    [Fact]
    public void The_loading_screens_bubble_stops_growing_and_the_after_boss_bubble_does_not()
    {
        Start();
        var loader = CreationHelper.Spawn<BossRaceLoader>(RaceLoader.BossPrefabPath, Vector3.Zero)!;
        // The loader is switched off and set up by hand, and no frames run afterwards, so the
        // sizes come from the direct calls alone.
        loader.Enabled = false;
        loader.Setup();
        loader.SetTextContinueBackground(1);
        // Here the length factor is a sixth of the argument plus 0.3, about 0.467 for 1. For 40 it
        // would be about 6.97, which the maximum cuts off.
        Assert.Equal((1f / 6f + 0.3f) * BossScreens.BubbleLength, loader.textBackground!.LocalScale.X, 3);
        loader.SetTextContinueBackground(40);
        Assert.Equal(BossRaceLoader.BubbleMaxLength, loader.textBackground.LocalScale.X);
        Assert.Equal(loader.textBackground.LocalPosition.Y + 0.25f * BossRaceLoader.BubbleMaxLength, loader.textBackgroundTriangle!.LocalPosition.Y, 3);

        Race.current = null;
        var screen = BossScreens.BuildAfterBoss(null);
        screen.SetTextContinueBackground(40);
        // This screen uses an eighth in place of a sixth and has no upper limit: 40 gives 5 + 0.3
        // = 5.3 bubble lengths, while the width stays fixed.
        Assert.Equal((40 * 0.125f + 0.3f) * BossScreens.BubbleLength, screen.textBackground!.LocalScale.X, 3);
        Assert.Equal(BossScreens.BubbleWidth, screen.textBackground.LocalScale.Y);
    }
}
