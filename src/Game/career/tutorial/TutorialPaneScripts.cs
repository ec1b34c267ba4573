namespace Dragstrip.Game.Career;

/// <summary>
/// The tutorial on the menu's screens: what the current step does when a menu pane has finished showing (the
/// guide's popups, the map's forced selection, the unlocking of tier 1's groups), the guide's popups themselves
/// and the start of the scripted races. The step and its rules are <see cref="TutorialManager"/>'s; this runs them
/// on the screens, again whenever the tutorial asks for it.
/// </summary>
public class TutorialPaneScripts : Behaviour
{
    public static TutorialPaneScripts? instance;

    public static TutorialPaneScripts Instance => ManagerInstance.Get(ref instance, Create);

    public static TutorialPaneScripts Create() => ManagerInstance.Create(ref instance, m => m.Init());

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    /// <summary>The pane whose script ran last.</summary>
    public PaneType? currentPaneType;
    /// <summary>The guide popup shown last.</summary>
    public Popup? activePopup;

    static TutorialManager T => TutorialManager.Instance;

    public string GetTag() => "[TutorialPaneScripts] ";

    public void Init()
    {
        MenuControl.PaneLoadedEvent += PaneLoaded;
        TutorialManager.RefreshRequested += Refresh;
    }

    protected override void OnDestroy()
    {
        MenuControl.PaneLoadedEvent -= PaneLoaded;
        TutorialManager.RefreshRequested -= Refresh;
        if (instance == this) instance = null;
    }

    /// <summary>Runs the current pane's script again (after a change of step).</summary>
    public void Refresh()
    {
        if (currentPaneType is { } pane) PaneLoaded(pane);
    }

    public void ResetPane() => currentPaneType = PaneType.Main;

    /// <summary>The menu actions allowed while the first car is bought: the dealer's own and the shop's.</summary>
    public static readonly string[] CarBuyingActions =
        ["buy_car", "cycle_car", "change_color", "change_car", "escape_shop", "shop_item", "shop_button"];

    public const string OkayId = "popup_okay";
    public const string OkId = "popup_ok";
    public const string NoThanksId = "popup_no_thanks";
    public const string SureId = "popup_sure";

    public void PaneLoaded(PaneType pane)
    {
        // A guide popup still being read holds the script: it runs again once the popup's button is pressed.
        if (activePopup.IsAlive() && activePopup.GameObject.IsAlive() && !activePopup.willClose) return;
        MainStepScript(pane);
        if (!UpgradeIntro(pane) || !NitroIntro(pane)) return;
        MechanicIntro(pane);
        currentPaneType = pane;
    }

    static RaceTier TierOne => RaceManager.Instance.GetTierData(1);

    static MapPane? Map => MenuControl.instance?.mapPane as MapPane;

    static void Unlock(params RaceVariant[] kinds)
    {
        RaceTier tier = TierOne;
        foreach (RaceVariant kind in kinds) tier.UnlockRace(kind);
    }

    static void UnlockMechanic() => TierOne.mechanicUnlocked = true;

    /// <summary>How much slower than the car can go a solo run may be and still be praised.</summary>
    public const float SoloRaceGoodShare = 1.06f;

    static string Seconds(int millis) => FormatHelper.FormatTimeMillis(millis, false);

    /// <summary>
    /// The guide's word on the solo run just driven: its time, praised when it was near what the car can do,
    /// else with the hint that shifting on the green is what makes the time. Without the run's record (a
    /// restart in between) the plain invitation to the duel.
    /// </summary>
    public static (string bodyId, string[] bodyParams) SoloRaceVerdict()
    {
        if (Race.current is not { RaceVariant: RaceVariant.Tutorial, opponent: null, playerResult: { } result } race)
            return ("tutorial_agent_try_opponent", []);
        bool good = result.timeMillis <= race.playerCarParams.GetSimTime(false) * SoloRaceGoodShare;
        return (good ? "tutorial_agent_solo_good" : "tutorial_agent_solo_slow", [Seconds(result.timeMillis)]);
    }

    /// <summary>The guide's word on the duel just driven, won or lost: by how much, and both times; without its
    /// record (a restart, or a retry turned down after a loss) <paramref name="otherwise"/>.</summary>
    public static (string bodyId, string[] bodyParams) DuelVerdict(bool won, string otherwise)
    {
        if (Race.current is not { RaceVariant: RaceVariant.Tutorial, opponent: not null, playerResult: { } mine, opponentResult: { } theirs } race
            || race.HasPlayerWon() != won)
            return (otherwise, []);
        string gap = Seconds(Math.Abs(mine.timeMillis - theirs.timeMillis));
        return (won ? "tutorial_agent_duel_won" : "tutorial_agent_duel_lost", [gap, Seconds(mine.timeMillis), Seconds(theirs.timeMillis)]);
    }

    // The map shows the items of the groups just opened, and picks the one the step teaches.
    static void ForceSelect(MapItem.Type kind)
    {
        if (Map is not { } map) return;
        map.ShowUnlockedItems();
        map.ForceSelect(kind);
    }

    void MainStepScript(PaneType pane)
    {
        bool main = pane == PaneType.Main, map = pane == PaneType.Map;
        switch (T.Step)
        {
            case TutorialStep.Start:
                if (main)
                {
                    ShowGreeting();
                    T.ChangeStep(TutorialStep.SoloRace);
                }
                break;
            case TutorialStep.InitialOpponentRace:
                if (main)
                {
                    var (body, times) = SoloRaceVerdict();
                    ShowAgent(OkayId, StartFirstRace, body, times);
                }
                break;
            case TutorialStep.InitialOpponentRaceLost:
                if (main)
                {
                    var (body, times) = DuelVerdict(won: false, "tutorial_agent_try_again");
                    ShowAgent(NoThanksId, T.FirstRaceRetryRejected, SureId, StartFirstRace, body, times);
                }
                break;
            case TutorialStep.BuyCar:
            case TutorialStep.BuyCarReceivedMoney:
                if (main)
                {
                    var (body, times) = DuelVerdict(won: true, "tutorial_agent_buy_car");
                    ShowAgent(OkayId, MovePlayerToDealer, body, times);
                }
                T.possibleActions = CarBuyingActions;
                break;
            case TutorialStep.ZoneRace:
                if (main) Unlock(RaceVariant.Zone);
                if (map)
                {
                    Unlock(RaceVariant.Zone);
                    ForceSelect(MapItem.Type.RaceZone);
                    ShowAgent(OkayId, null, "tutorial_agent_zone_race_intro", []);
                    T.ChangeStep(TutorialStep.ZoneRaceExplained);
                }
                T.possibleActions = null;
                break;
            case TutorialStep.ZoneRaceWon:
            case TutorialStep.ZoneRaceLost:
                if (main) Unlock(RaceVariant.Zone, RaceVariant.Influence);
                if (map)
                {
                    Unlock(RaceVariant.Zone, RaceVariant.Influence);
                    ShowAgent(OkayId, () =>
                    {
                        T.ChangeStep(TutorialStep.InfluenceRace);
                        Refresh();
                    }, T.Step == TutorialStep.ZoneRaceWon ? "tutorial_agent_boss_won" : "tutorial_agent_boss_failed", []);
                }
                T.possibleActions = null;
                break;
            case TutorialStep.InfluenceRace:
                if (main) Unlock(RaceVariant.Zone, RaceVariant.Influence);
                if (map)
                {
                    Unlock(RaceVariant.Zone, RaceVariant.Influence);
                    ForceSelect(MapItem.Type.RaceInfluence);
                    ShowPopup(GameConstants.CharInfluenceGuy, OkayId, null, "tutorial_agent_inf_race_intro", []);
                    T.ChangeStep(TutorialStep.InfluenceRaceExplained);
                }
                T.possibleActions = null;
                break;
            case TutorialStep.InfluenceRaceExplained:
                if (map) ForceSelect(MapItem.Type.RaceInfluence);
                T.possibleActions = null;
                break;
            case TutorialStep.InfluenceRaceWon:
                if (main) ShowPopup(GameConstants.CharInfluenceGuy, OkId,
                    () => ShowAgent(OkayId, () => T.TutorialEventCompleted(TutorialEvent.InfluenceRaceCongratulated), "tutorial_agent_after_first_zone_race", []),
                    "tutorial_agent_inf_race_won", []);
                break;
            case TutorialStep.BossRace:
            case TutorialStep.BossRaceExplained:
                if (main || map) Unlock(RaceVariant.Zone, RaceVariant.Boss, RaceVariant.Influence);
                if (map) ForceSelect(MapItem.Type.RaceBoss);
                T.possibleActions = null;
                break;
            case TutorialStep.BossRaceWon:
            case TutorialStep.BossRaceLost:
                if (main)
                {
                    Unlock(RaceVariant.Zone, RaceVariant.Boss, RaceVariant.Influence);
                    T.ChangeStep(TutorialStep.ZeroRacesAfterRanking);
                }
                T.possibleActions = null;
                break;
            case TutorialStep.ZeroRacesAfterRanking:
            case TutorialStep.OneRaceAfterRanking:
            case TutorialStep.TwoRacesAfterRanking:
                if (main || map)
                {
                    Unlock(RaceVariant.Zone, RaceVariant.Boss, RaceVariant.Influence);
                    UnlockMechanic();
                }
                if (map) Map?.ShowUnlockedItems();
                T.possibleActions = null;
                break;
            case TutorialStep.DailyRace:
                if (main || map)
                {
                    Unlock(RaceVariant.Zone, RaceVariant.Boss, RaceVariant.Influence, RaceVariant.Daily);
                    UnlockMechanic();
                }
                if (map)
                {
                    ForceSelect(MapItem.Type.RaceDaily);
                    ShowAgent(OkayId, null, "tutorial_agent_daily_race_intro", []);
                    T.ChangeStep(TutorialStep.DailyRaceExplained);
                }
                T.possibleActions = null;
                break;
            case TutorialStep.DailyRaceExplained:
                if (map) ForceSelect(MapItem.Type.RaceDaily);
                T.possibleActions = null;
                break;
            case TutorialStep.TutorialFinished:
                T.possibleActions = null;
                break;
        }
    }

    // ---- moves of the step that leave the map ----

    /// <summary>The solo run that teaches the throttle and the shift; no fuel is spent.</summary>
    public void StartSoloRace() => LoadScriptedRace(TutorialManager.ScriptedRace(null), TutorialManager.ScriptedPlayerCar(false));

    /// <summary>The duel that teaches the start and the nitro; no fuel is spent.</summary>
    public void StartFirstRace() => LoadScriptedRace(TutorialManager.ScriptedRace(TutorialManager.ScriptedOpponent()), TutorialManager.ScriptedPlayerCar(true));

    static void LoadScriptedRace(TutorialRaceData race, CarParams car)
    {
        Race.SetNew(race, car);
        MenuControl.InputSuppressed = true;
        RaceLoader.LoadMap();
    }

    /// <summary>To the dealer on tier 1, with the step saved as being there.</summary>
    public void MovePlayerToDealer()
    {
        T.ArriveAtDealer();
        MenuControl.instance?.ShowDealerForTier(1);
    }

    /// <summary>The greeting's No: the tutorial ends at once and the player goes to the dealer for a first car.</summary>
    public void SkipTutorial()
    {
        T.SkipTutorial();
        MenuControl.instance?.ShowDealerForTier(1);
    }

    // The greeting, which offers the skip; its step moves on as soon as it shows.
    void ShowGreeting()
    {
        if (T.tutorialSkipActive) ShowAgent(OkayId, StartSoloRace, NoThanksId, SkipTutorial, "tutorial_agent_youre_new", []);
        else ShowAgent(OkayId, StartSoloRace, "tutorial_agent_youre_new", []);
    }

    // Each intro answers false for a value no save of this game holds; the script stops there.
    bool UpgradeIntro(PaneType pane)
    {
        switch (T.UpgradeStep)
        {
            case UpgradeTutorialStep.NotStarted:
                if (pane != PaneType.Upgrades) return true;
                T.UpgradeStep = UpgradeTutorialStep.Explained;
                T.Save();
                return true;
            case UpgradeTutorialStep.Started:
                if (pane != PaneType.Map) return true;
                ShowAgent(OkayId, RefreshItems, "tutorial_agent_upgrade_intro", []);
                T.UpgradeStep = UpgradeTutorialStep.Explained;
                T.Save();
                return true;
            case UpgradeTutorialStep.Explained or UpgradeTutorialStep.Changed or UpgradeTutorialStep.Finished:
                return true;
            case UpgradeTutorialStep.Upgraded:
                if (pane != PaneType.Main) return true;
                T.UpgradeStep = UpgradeTutorialStep.Finished;
                ShowAgent(OkayId, RefreshItems, "tutorial_agent_upgrade_outro", []);
                T.Save();
                return true;
            default:
                Log.Error(GetTag() + "the upgrade track holds " + (int)T.UpgradeStep + ", which is no step of it");
                return false;
        }
    }

    static void RefreshItems() => MenuTutorialItems.instance?.Refresh();

    bool NitroIntro(PaneType pane)
    {
        switch (T.NitroStep)
        {
            case NitroTutorialStep.NotStarted or NitroTutorialStep.Asked or NitroTutorialStep.Bought or NitroTutorialStep.Finished:
                return true;
            case NitroTutorialStep.Started:
                if (pane != PaneType.Map) return true;
                ShowAgent(NoThanksId, null, OkId, () => MenuControl.instance?.ShowUpgrades(), "tutorial_agent_nitro_intro", []);
                T.NitroStep = NitroTutorialStep.Asked;
                T.Save();
                return true;
            default:
                Log.Error(GetTag() + "the nitro track holds " + (int)T.NitroStep + ", which is no step of it");
                return false;
        }
    }

    void MechanicIntro(PaneType pane)
    {
        if (pane != PaneType.Mechanic || T.MechanicStep != MechanicTutorialStep.Started) return;
        ShowPopup(GameConstants.CharMechanic, OkId, null, "tutorial_mechanic_intro", []);
        T.MechanicStep = MechanicTutorialStep.Explained;
        T.Save();
        T.RaiseStepChanged();
    }

    // ---- the guide's popups ----

    /// <summary>A guide popup with one button and the picture <paramref name="charName"/>; the back key runs the button's action.</summary>
    public Popup? ShowPopup(string charName, string buttonLabelId, Action? buttonAction, string bodyId, string[] bodyParams)
    {
        Log.Debug("buttonLabelId>>>>>>>>>>>>" + buttonLabelId);
        return activePopup = GuidePopup(charName, [(buttonLabelId, buttonAction)], bodyId, bodyParams);
    }

    public Popup? ShowAgent(string buttonLabelId, Action? buttonAction, string bodyId, string[] bodyParams) =>
        ShowPopup(GameConstants.CharAgent, buttonLabelId, buttonAction, bodyId, bodyParams);

    /// <summary>A guide popup with two buttons; the back key runs the first one's action.</summary>
    public Popup? ShowAgent(string buttonLabelId, Action? buttonAction, string buttonLabelId2, Action? buttonAction2, string bodyId, string[] bodyParams) =>
        activePopup = GuidePopup(GameConstants.CharAgent, [(buttonLabelId, buttonAction), (buttonLabelId2, buttonAction2)], bodyId, bodyParams);

    /// <summary>
    /// A character popup with the guide's (or another character's) picture, the body text and green
    /// buttons that close it after their action; the back key runs the first button's action.
    /// </summary>
    public static CharacterPopup? GuidePopup(string charName, (string labelId, Action? action)[] buttons, string bodyId, string[] bodyParams)
    {
        CharacterPopup? popup = PopupManager.GetCleanCharPopup();
        if (popup == null) return null;
        popup.Init(buttons.Length > 0 ? buttons[0].action : null);
        // The title bar names who speaks.
        popup.SetLabel(SpeakerId(charName), null);
        popup.SetBody(bodyId, bodyParams);
        popup.SetButtons([.. buttons.Select(b => new PopupButtonParams(PopupButton.Variant.Green, b.action, true, b.labelId))]);
        popup.SetPic(charName);
        return popup;
    }

    /// <summary>The text id of a guide popup's title: the name of the one whose picture it shows.</summary>
    public static string SpeakerId(string charName) => charName switch
    {
        GameConstants.CharInfluenceGuy => "tutorial_guide_rival",
        GameConstants.CharMechanic => "map_mechanic",
        _ => "tutorial_guide_agent",
    };

    public Popup? ShowMechanic(string buttonLabelId, Action? buttonAction, string bodyId, string[] bodyParams) =>
        ShowPopup(GameConstants.CharMechanic, buttonLabelId, buttonAction, bodyId, bodyParams);
}
