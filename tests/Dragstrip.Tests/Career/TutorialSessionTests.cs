using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>
/// The whole first session from an empty save, played through the booted game as a new player plays
/// it: touches on the buttons the guide points at and on the guide's own buttons, and in the races the
/// throttle, shift and nitro keys worked by what the HUD shows. The game is quit and started again twice.
/// </summary>
public sealed class TutorialSessionTests : IDisposable
{
    const float FrameTime = 1f / 30f;
    readonly TempDir dir = new();
    HeadlessHost? host;
    readonly List<string> path = new();

    public void Dispose()
    {
        host?.Dispose();
        Time.TimeScale = 1f;
        Race.current = null;
        ProcessState.Reset();
        dir.Dispose();
    }

    HeadlessHost Host => host!;

    static TutorialManager Tutorial => TutorialManager.Instance;

    static TutorialPaneScripts Scripts => TutorialPaneScripts.Instance;

    static MenuControl Menu => MenuControl.instance ?? throw new InvalidOperationException("no menu");

    void Start()
    {
        if (host != null)
        {
            host.RaiseQuit();
            host.Dispose();
        }
        host = GameProcessState.NewHost(dir.Path, frameTime: FrameTime);
        GameProcessState.Boot(host, withTutorial: true);
        Settle();
    }

    // ---- touches ----

    static Vector2 ScreenOf(Vector3 world) => new(640f + world.X * 720f / 768f, 360f + world.Y * 720f / 768f);

    void TapAt(Vector3 world)
    {
        var p = ScreenOf(world);
        Host.ScriptTouch(Host.NextFrame, p.X, p.Y);
        Host.RunFrames(3);
    }

    void Tap(GameObject target) => TapAt(target.Transform.Position);

    void Tap(string name) => Tap(GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not on screen"));

    /// <summary>Waits until the menu takes touches and no pane is moving.</summary>
    void Settle() =>
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == Loader.MenuSceneName && MenuControl.instance != null
            && MenuControl.InputEnabled && !Loader.instance.IsAlive(), (int)(30 / FrameTime)), "the menu did not settle");

    static Popup? TopPopup
    {
        get
        {
            PopupManager.PruneStack();
            return PopupManager.stack.Peek() is { } p && p.IsAlive() && !p.willClose ? p : null;
        }
    }

    /// <summary>The guide's popup now on top: its text is <paramref name="bodyId"/>; <paramref name="answerId"/> is pressed.</summary>
    void Guide(string bodyId, string answerId, string character = GameConstants.CharAgent) => Guide([bodyId], answerId, character);

    /// <summary>The guide's popup now on top says one of <paramref name="bodyIds"/> (a scripted race's verdict
    /// depends on the driving); <paramref name="answerId"/> is pressed.</summary>
    void Guide(string[] bodyIds, string answerId, string character = GameConstants.CharAgent)
    {
        string bodyId = bodyIds[0];
        Settle();
        Popup popup = TopPopup ?? throw new InvalidOperationException("no guide popup for " + bodyId + " at step " + Tutorial.Step);
        Assert.Same(Scripts.activePopup, popup);
        Assert.Contains(popup.bodyDisplay!.id, bodyIds);
        bodyId = popup.bodyDisplay.id;
        Assert.Equal(character, ((CharacterPopup)popup).pic!.Transform.Children.Count > 0 ? character : "none");
        path.Add(bodyId);
        Tap(UiRig.ButtonLabelled(popup, answerId).GameObject);
        Host.RunFrames(10);
    }

    /// <summary>A tutorial pointer is showing over the button about to be pressed.</summary>
    static void AssertPointer(GameObject? pointer)
    {
        Assert.NotNull(pointer);
        Assert.True(pointer.ActiveInHierarchy, pointer.Name + " is not showing");
    }

    // ---- driving ----

    /// <summary>
    /// Drives the race now loading as a player does: the throttle held until the needle sits in the
    /// green at the start, each shift when the shift button turns perfect, the nitro when asked for, and
    /// the restart popup's button; returns once the race is over and the menu has settled.
    /// </summary>
    Race Drive()
    {
        Host.RunFrames(5);
        // A race the car can hardly win is asked about first; the player races anyway.
        if (SceneManager.ActiveSceneName == Loader.MenuSceneName && TopPopup?.bodyDisplay?.id == "popup_race_impossible_body")
            Tap(UiRig.ButtonLabelled(TopPopup, "popup_race_impossible_race_anyway").GameObject);
        // A boss race's loading screen waits for its race button once the race has loaded.
        for (int i = 0; i < (int)(60 / FrameTime) && GameObject.FindObjectOfType<RaceControl>() is not { ui.inputActive: true }; i += 10)
        {
            Host.RunFrames(10);
            if (RaceLoader.Current is BossRaceLoader { raceButton.ActiveInHierarchy: true, touch.cam: { } camera } boss)
            {
                // The loading screen has a camera of its own.
                Vector3 p = camera.WorldToScreenPoint(boss.raceButton!.Transform.Position);
                Host.ScriptTouch(Host.NextFrame, p.X, p.Y);
            }
        }
        Assert.True(GameObject.FindObjectOfType<RaceControl>() is { ui.inputActive: true }, "the race did not start; on top: " + TopPopup?.bodyDisplay?.id
            + ", scene " + SceneManager.ActiveSceneName + ", loader " + RaceLoader.Current?.GetType().Name + " " + (RaceLoader.Current as BossRaceLoader)?.raceButton?.ActiveInHierarchy
            + " " + RaceLoader.Current?.isLoaded + ", pane " + MenuControl.instance?.GetCurrentPaneType());
        Race race = Race.current!;
        int waitShift = 0;
        bool done = Host.RunUntil(() =>
        {
            if (SceneManager.ActiveSceneName == Loader.MenuSceneName) return true;
            // After a boss race its own screen stands between the race and the menu: its continue button.
            if (SceneManager.ActiveSceneName == "AfterBossLoader")
            {
                if (--waitShift <= 0 && GameObject.Find("ContinueButton") is { } next)
                {
                    var p = ScreenOf(next.Transform.Position);
                    Host.ScriptTouch(Host.NextFrame, p.X, p.Y);
                    waitShift = 30;
                }
                return false;
            }
            RaceControl? control = GameObject.FindObjectOfType<RaceControl>();
            RaceUI? ui = control?.ui;
            CarHolder? car = ui?.focusedCar;
            if (control == null || ui == null || car == null || !ui.inputActive) return false;
            RaceTutorialElements? e = ui.tutorialElements;
            if (e != null && (e.tutorialRestartPopup.ActiveSelf || e.tooFastTap.ActiveSelf))
            {
                Host.PressKey(Key.Space);
                return false;
            }
            if (e != null && e.nitro.ActiveSelf)
            {
                Host.PressKey(Key.N);
                return false;
            }
            switch (control.state)
            {
                case RaceControl.State.NotStarted:
                    Host.ScriptKey(Host.NextFrame, Key.Up);
                    break;
                case RaceControl.State.Revving:
                    if (car.CurrentPotentialShiftType < Car.ShiftType.Perfect) Host.ScriptKey(Host.NextFrame, Key.Up);
                    break;
                case RaceControl.State.Started:
                    if (--waitShift <= 0 && car.GearNum >= 1 && car.GearNum < car.MaxGear && !car.IsShifting
                        && car.CurrentPotentialShiftType >= Car.ShiftType.Perfect)
                    {
                        Host.PressKey(Key.Space);
                        waitShift = 4;
                    }
                    break;
            }
            return false;
        }, (int)(120 / FrameTime));
        Assert.True(done, "the race did not come back to the menu");
        Settle();
        return race;
    }

    /// <summary>
    /// After a career race: the results, then whatever comes over them as a player meets it (the rival
    /// ranking's OK, a level-up's collect, a prompt's no-thanks), then the continue button.
    /// </summary>
    void LeaveResults()
    {
        Assert.True(Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Results && MenuControl.InputEnabled
            && Menu.resultsPane is ResultsPane { skipCollider.ActiveSelf: false }, (int)(20 / FrameTime)), "no results");
        Host.RunFrames(5);
        for (int i = 0; i < 60; i++)
        {
            Host.RunFrames(20);
            if (Menu.levelPopup is { IsShowing: true })
                Tap("CollectButton");
            else if (Menu.rankingWindow is { } ranking && ranking.IsActive())
                Tap("RankingContinueButton");
            else if (TopPopup is CharacterPopup prompt && prompt != Scripts.activePopup && UiRig.ButtonsOf(prompt).FirstOrDefault(b => b.label?.id == "popup_no_thanks") is { } no)
                Tap(no.GameObject);
            else if (Menu.GetCurrentPaneType() == PaneType.Results)
                Tap("ContinueButton");
            else if (MenuControl.InputEnabled)
            {
                Settle();
                return;
            }
        }
        Assert.Fail("the results stayed; on top: " + TopPopup?.bodyDisplay?.id);
    }

    MapPane Map => (MapPane)Menu.mapPane!;

    /// <summary>Play (under its pointer), then the map.</summary>
    void OpenMap(bool pointed = true)
    {
        Assert.Equal(PaneType.Main, Menu.GetCurrentPaneType());
        // While the upgrade track waits for its screen, the pointer is at the Upgrades button instead.
        if (pointed) AssertPointer(Tutorial.UpgradeStep == UpgradeTutorialStep.Explained ? MenuTutorialItems.instance!.goUpgrades : MenuTutorialItems.instance!.goMap);
        Tap("PlayButton");
        Assert.True(Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Map && MenuControl.InputEnabled, (int)(5 / FrameTime)), "no map");
        Host.RunFrames(5);
    }

    /// <summary>The race button of the info bar, on the race the map has picked.</summary>
    Race RaceSelected(RaceVariant kind, bool pointed = true)
    {
        Assert.Equal(kind, Map.currentChosenRace!.Variant);
        if (pointed && Tutorial.UpgradeStep != UpgradeTutorialStep.Explained) AssertPointer(MenuTutorialItems.instance!.goRace);
        Tap(Map.raceInfoBar!.raceButton!.GameObject);
        Race race = Drive();
        Assert.Equal(kind, race.RaceVariant);
        LeaveResults();
        return race;
    }

    DealerPane Dealer => (DealerPane)Menu.dealerPane!;

    /// <summary>
    /// At the dealer on tier 1: leaving is refused without a word, the car arrows go round to the
    /// cheapest car, and its cash button buys it.
    /// </summary>
    void BuyFirstCar()
    {
        Settle();
        Assert.Equal(PaneType.CarShop, Menu.GetCurrentPaneType());
        Assert.Equal(DealerPane.State.ShowCar, Dealer.currentState);
        Tap("BackButton");
        Host.PressKey(Key.Escape);
        Host.RunFrames(20);
        Assert.Equal((PaneType.CarShop, DealerPane.State.ShowCar), (Menu.GetCurrentPaneType(), Dealer.currentState));
        Assert.False(TiShiMgr._Instance!.dialogObj!.ActiveSelf);
        AssertPointer(Dealer.dealerCarSwitch);

        CarData cheapest = Dealer.currentCars.Where(c => c.price.Cash > 0).MinBy(c => c.price.Cash)!;
        Assert.True(cheapest.price.Cash <= PlayerData.Cash, "the starting cash buys no tier-1 car");
        for (int i = 0; i < Dealer.currentCars.Length && Dealer.currentCar != cheapest; i++)
        {
            Tap(Dealer.carCycler!.nextArrow!.GameObject);
            Host.RunFrames(5);
        }
        Assert.Same(cheapest, Dealer.currentCar);
        Tap(Dealer.priceButtonGroup!.cashButton!.GameObject);
        Popup confirm = TopPopup ?? throw new InvalidOperationException("no buy popup");
        Tap(UiRig.ButtonLabelled(confirm, "popup_buy").GameObject);
        Host.RunFrames(10);
        Assert.True(CarManager.Instance.IsCarOwned(cheapest.id!));
    }

    /// <summary>The guide's upgrade intro, shown on the map once a race is lost from the boss step on.</summary>
    void ReadUpgradeIntro()
    {
        if (TopPopup is { } popup && popup == Scripts.activePopup && popup.bodyDisplay!.id == "tutorial_agent_upgrade_intro")
            Guide("tutorial_agent_upgrade_intro", TutorialPaneScripts.OkayId);
    }

    /// <summary>
    /// The daily race as the guide points at it: the map's race button on the daily item opens the daily
    /// screen, whose race button starts the day's race; its results lead back to the daily screen.
    /// </summary>
    void RaceDaily()
    {
        // While the upgrade track waits for its screen, the pointer is at the Upgrades button instead.
        if (Tutorial.UpgradeStep != UpgradeTutorialStep.Explained) AssertPointer(MenuTutorialItems.instance!.goRace);
        Tap(Map.raceInfoBar!.raceButton!.GameObject);
        Assert.True(Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Daily && MenuControl.InputEnabled, (int)(5 / FrameTime)), "no daily screen");
        Host.RunFrames(10);
        var daily = (DailyPane)Menu.dailyPane!;
        Assert.True(daily.raceButton!.GameObject.ActiveInHierarchy, "the daily screen offers no race");
        AssertPointer(MenuTutorialItems.instance!.dailyRace);
        Tap(daily.raceButton.GameObject);
        Race race = Drive();
        Assert.Equal(RaceVariant.Daily, race.RaceVariant);
        LeaveResults();
        Assert.Equal(PaneType.Daily, Menu.GetCurrentPaneType());
    }

    [Fact]
    public void A_new_player_is_led_from_the_name_to_the_daily_race_across_two_restarts()
    {
        Start();
        Assert.Equal(TutorialStep.ChooseName, Tutorial.Step);
        Assert.True(Menu.initialNameWindow!.GameObject.ActiveSelf);
        // A menu button under the window does nothing: the window takes the touch.
        Tap("NameField");
        Host.ScriptText(Host.NextFrame, "Kai");
        Host.RunFrames(2);
        Host.PressKey(Key.Enter);
        Host.RunFrames(2);
        Tap("ConfirmButton");
        Assert.Equal("Kai", PlayerData.Name);

        // The greeting; the back key is its first button, so it never skips the tutorial.
        Guide("tutorial_agent_youre_new", TutorialPaneScripts.OkayId);
        Assert.Equal(TutorialStep.SoloRace, Tutorial.Step);
        int fuel = PlayerData.Fuel;
        Race solo = Drive();
        Assert.Equal((RaceVariant.Tutorial, (string?)TutorialManager.PlayerCarId, (Opponent?)null), (solo.RaceVariant, solo.playerCarParams.id, solo.opponent));
        Assert.Equal(fuel, PlayerData.Fuel);
        Assert.Equal(TutorialStep.InitialOpponentRace, Tutorial.Step);

        // The guide tells the solo run's time.
        Guide(["tutorial_agent_solo_good", "tutorial_agent_solo_slow"], TutorialPaneScripts.OkayId);
        Race duel = Drive();
        Assert.Equal(TutorialManager.OpponentCarId, duel.opponent!.carParams!.id);
        Assert.Equal(NitroTutorialStep.Finished, Tutorial.NitroStep);
        bool duelLost = Tutorial.Step == TutorialStep.InitialOpponentRaceLost;
        if (duelLost) Guide("tutorial_agent_duel_lost", TutorialPaneScripts.NoThanksId);
        Assert.Equal(TutorialStep.BuyCar, Tutorial.Step);
        Assert.Equal(0, CarManager.Instance.GetPlayerCarCount());

        // After a win the guide tells its margin; after a retry turned down, only the way to the dealer.
        Guide(duelLost ? "tutorial_agent_buy_car" : "tutorial_agent_duel_won", TutorialPaneScripts.OkayId);
        Assert.Equal(TutorialStep.BuyCarReceivedMoney, Tutorial.Step);
        BuyFirstCar();
        Assert.Equal((TutorialStep.ZoneRace, CustomizeTutorialStep.Started), (Tutorial.Step, Tutorial.CustomizeStep));
        Assert.Null(Tutorial.possibleActions);

        // Quit on the map with the street race explained: the explanation comes again.
        AssertPointer(MenuTutorialItems.instance!.dealerGoBack);
        Tap("BackButton");
        Settle();
        OpenMap();
        Guide("tutorial_agent_zone_race_intro", TutorialPaneScripts.OkayId);
        Assert.Equal(TutorialStep.ZoneRaceExplained, Tutorial.Step);
        Start();
        Assert.Equal(TutorialStep.ZoneRace, Tutorial.Step);
        Assert.NotNull(CarManager.Instance.CurrentPlayerCar);
        OpenMap();
        Guide("tutorial_agent_zone_race_intro", TutorialPaneScripts.OkayId);

        Race street = RaceSelected(RaceVariant.Zone);
        Assert.Equal(street.HasPlayerWon() ? TutorialStep.ZoneRaceWon : TutorialStep.ZoneRaceLost, Tutorial.Step);
        OpenMap();
        Guide(street.HasPlayerWon() ? "tutorial_agent_boss_won" : "tutorial_agent_boss_failed", TutorialPaneScripts.OkayId);
        // Reading it runs the script again: the rivals are picked and their man speaks.
        Guide("tutorial_agent_inf_race_intro", TutorialPaneScripts.OkayId, GameConstants.CharInfluenceGuy);
        Assert.Equal(TutorialStep.InfluenceRaceExplained, Tutorial.Step);

        Race rival = RaceSelected(RaceVariant.Influence);
        if (rival.HasPlayerWon())
        {
            Assert.Equal(TutorialStep.InfluenceRaceWon, Tutorial.Step);
            Guide("tutorial_agent_inf_race_won", TutorialPaneScripts.OkId, GameConstants.CharInfluenceGuy);
            Guide("tutorial_agent_after_first_zone_race", TutorialPaneScripts.OkayId);
        }
        Assert.Equal((TutorialStep.BossRace, MechanicTutorialStep.Started), (Tutorial.Step, Tutorial.MechanicStep));

        OpenMap();
        ReadUpgradeIntro();
        Race boss = RaceSelected(RaceVariant.Boss);
        Assert.Equal(TutorialStep.ZeroRacesAfterRanking, Tutorial.Step);
        if (!boss.HasPlayerWon()) Assert.Equal(UpgradeTutorialStep.Started, Tutorial.UpgradeStep);

        // Three races of any kind; the second restart comes between them.
        for (int i = 0; i < 3; i++)
        {
            if (i == 1)
            {
                Assert.Equal(TutorialStep.OneRaceAfterRanking, Tutorial.Step);
                Start();
                Assert.Equal(TutorialStep.OneRaceAfterRanking, Tutorial.Step);
            }
            OpenMap(pointed: false);
            ReadUpgradeIntro();
            Tap(Map.raceInfoBar!.raceButton!.GameObject);
            Drive();
            LeaveResults();
        }
        Assert.Equal(TutorialStep.DailyRace, Tutorial.Step);

        OpenMap();
        ReadUpgradeIntro();
        Guide("tutorial_agent_daily_race_intro", TutorialPaneScripts.OkayId);
        Assert.Equal(TutorialStep.DailyRaceExplained, Tutorial.Step);
        Assert.Equal(RaceVariant.Daily, Map.currentChosenRace!.Variant);
        RaceDaily();
        Assert.Equal(TutorialStep.TutorialFinished, Tutorial.Step);

        // What the session leaves: a car, tier 1 open as a finished tutorial has it, the first boss raced.
        Assert.Equal(1, CarManager.Instance.GetPlayerCarCount());
        RaceTier tier = RaceManager.Instance.GetTierData(1);
        Assert.True(tier.zoneRaceGroup.isUnlocked && tier.influenceRaceGroup.isUnlocked && tier.bossRaceGroup.isUnlocked
            && tier.dailyRaceGroup.isUnlocked && tier.mechanicUnlocked);
        Assert.StartsWith("100.", SaveManager.Instance.GetString(TutorialManager.PrefsKey));
        Assert.Equal(rival.HasPlayerWon() ? 1 : 0, tier.influenceRaceGroup.CurrentStep);
        Start();
        Assert.True(Tutorial.IsDone());
        // The chase now cools down, so the main screen asks, this once, whether it may remind the player.
        Assert.Equal(NotificationsPromptWindow.BodyId(Notifications.Place.Daily), TopPopup!.bodyDisplay!.id);
    }
}
