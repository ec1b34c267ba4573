using System.Globalization;
using EventExtensions;

namespace Dragstrip.Game.Career;

/// <summary>
/// The first session's guide: one main step and four side tracks (upgrades, mechanic, customisation,
/// nitro), saved under "Tut". The screens and the career state report what the player did through
/// <see cref="TutorialEventCompleted"/>; each menu pane that finishes showing runs the pane script of
/// the current step (the guide's popups, the map's forced selection, the unlocking of tier 1's
/// groups). It keeps tier 1 locked to what the step teaches and answers which menu buttons may act.
/// </summary>
public partial class TutorialManager : Behaviour, IUpgradeTutorial, ICarScreenTutorial
{
    public const string PrefsKey = "Tut";
    public const char SaveSeparator = '.';

    public static TutorialManager? instance;

    /// <summary>Fired by every <see cref="ChangeStep"/>, by the upgrade track's change of part and by the mechanic intro.</summary>
    public static event EventDelegate? StepChangedEvent;

    /// <summary>Asks the screens to run the current pane's script again (<see cref="Refresh"/>).</summary>
    public static event EventDelegate? RefreshRequested;

    public TutorialStep Step { get; set; } = TutorialStep.NotStarted;
    public UpgradeTutorialStep UpgradeStep { get; set; }
    public MechanicTutorialStep MechanicStep { get; set; }
    public CustomizeTutorialStep CustomizeStep { get; set; }
    public NitroTutorialStep NitroStep { get; set; }

    /// <summary>While set and not empty, the only menu actions allowed; memory only.</summary>
    public string[]? possibleActions;
    /// <summary>Failed perfect starts in the scripted opponent race, counted by the race HUD.</summary>
    public int timesFailedPerfectStart;
    /// <summary>Lost scripted opponent races, counted by the race controller.</summary>
    public int timesFailedOpponentRace;
    /// <summary>The greeting offers to skip the tutorial.</summary>
    public bool tutorialSkipActive = true;

    public static TutorialManager Instance => ManagerInstance.Get(ref instance, Create);

    public static TutorialManager Create() => ManagerInstance.Create(ref instance, m => m.Init());

    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        StepChangedEvent = null;
        RefreshRequested = null;
    }

    public string GetTag() => "[TutorialManager] ";

    public void Init() => Load();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- saved state ----

    /// <summary>
    /// Reads "Tut": the step and the upgrade track, and in the newer form the mechanic, customisation
    /// and nitro tracks. Empty, or a step of 0, starts the tutorial. A text this game did not write (a
    /// part that is no decimal number or no step of its track, three or four parts) is kept aside and
    /// the tutorial starts afresh, as for a new player.
    /// </summary>
    public void Load()
    {
        string s = SaveManager.Instance.GetString(PrefsKey) ?? "";
        if (s.Length > 0 && !TryApply(s))
        {
            UnreadableSave.KeepAside(PrefsKey, s, GetTag());
            Step = TutorialStep.NotStarted;
        }
        if (s.Length == 0 || Step == TutorialStep.NotStarted)
        {
            StartTutorial();
            return;
        }
        RaceTier tier = RaceManager.Instance.GetTierData(1);
        if (Step == TutorialStep.TutorialFinished)
        {
            tier.UnlockAllRaces();
            return;
        }
        LockTierOne(tier);
        Refresh();
    }

    bool TryApply(string s)
    {
        string[] parts = s.Split(SaveSeparator);
        if (parts.Length is not (2 or >= 5)) return false;
        var values = new int[Math.Min(parts.Length, 5)];
        for (int i = 0; i < values.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i])) return false;
        // A number that is no step of its track would leave the player on a step no screen answers to.
        if (!Enum.IsDefined((TutorialStep)values[0]) || !Enum.IsDefined((UpgradeTutorialStep)values[1])) return false;
        if (values.Length >= 5 && !(Enum.IsDefined((MechanicTutorialStep)values[2]) && Enum.IsDefined((CustomizeTutorialStep)values[3])
            && Enum.IsDefined((NitroTutorialStep)values[4]))) return false;
        Step = (TutorialStep)values[0];
        UpgradeStep = values[1] == (int)UpgradeTutorialStep.NotStartedCompat ? UpgradeTutorialStep.NotStarted : (UpgradeTutorialStep)values[1];
        if (values.Length >= 5)
        {
            MechanicStep = (MechanicTutorialStep)values[2];
            CustomizeStep = (CustomizeTutorialStep)values[3];
            NitroStep = (NitroTutorialStep)values[4];
        }
        return true;
    }

    public void Save() => SaveManager.Instance.SetString(PrefsKey, GetSaveString());

    /// <summary>Five numbers; an explaining sub-step is written as its parent, so a restart meets its popup again.</summary>
    public string GetSaveString() =>
        string.Join(SaveSeparator, new[] { (int)SavedStep(Step), (int)UpgradeStep, (int)MechanicStep, (int)CustomizeStep, (int)NitroStep }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public static TutorialStep SavedStep(TutorialStep step) => step switch
    {
        TutorialStep.ZoneRaceExplained => TutorialStep.ZoneRace,
        TutorialStep.InfluenceRaceExplained => TutorialStep.InfluenceRace,
        TutorialStep.BossRaceExplained => TutorialStep.BossRace,
        TutorialStep.DailyRaceExplained => TutorialStep.DailyRace,
        _ => step,
    };

    public void StartTutorial()
    {
        ChangeStep(TutorialStep.ChooseName);
        LockTierOne(RaceManager.Instance.GetTierData(1));
    }

    // Tier 1 opens group by group as the steps reach it; the capped and fixed-car ladders stay as the career has them.
    static void LockTierOne(RaceTier tier)
    {
        tier.LockAllRaces();
        tier.UnlockRace(RaceVariant.Limited);
        tier.UnlockRace(RaceVariant.Modified);
    }

    public void ChangeStep(TutorialStep step)
    {
        Step = step;
        RaiseStepChanged();
    }

    /// <summary>Tells the pointers and the screens that a step of a track changed.</summary>
    public void RaiseStepChanged() => StepChangedEvent?.Invoke();

    /// <summary>The current pane's script runs again: the screens' pane scripts listen.</summary>
    public void Refresh() => RefreshRequested?.Invoke();

    /// <summary>After the whole save was read again: a finished tutorial opens all of tier 1.</summary>
    public void RefreshTut()
    {
        if (IsDone()) RaceManager.Instance.GetTierData(1).UnlockAllRaces();
    }

    // ---- questions ----

    public bool IsDone() => Step == TutorialStep.TutorialFinished;

    public bool StepIsDone(TutorialStep step) => Step >= step;

    public bool ShouldBuyCar() => Step is TutorialStep.BuyCar or TutorialStep.BuyCarReceivedMoney;

    bool ICarScreenTutorial.IsDone => IsDone();

    bool ICarScreenTutorial.ShouldBuyCar => ShouldBuyCar();

    /// <summary>While the list of allowed actions is in force, every other menu action (and "escape") does nothing.</summary>
    public bool IsActionRestricted(string? action)
    {
        if (IsDone() || possibleActions == null || possibleActions.Length == 0) return false;
        return action == null || Array.IndexOf(possibleActions, action) < 0;
    }

    /// <summary>What a menu button or the back key asks; false before the tutorial exists (a screen on a page of its own).</summary>
    public static bool Restricts(string? action) => instance.IsAlive() && instance.IsActionRestricted(action);

    // ---- events ----

    public void TutorialEventCompleted(TutorialEvent e)
    {
        switch (e)
        {
            case TutorialEvent.NameChosen:
                // A later change of name in the options is no step of the tutorial.
                if (Step != TutorialStep.ChooseName) return;
                ChangeStep(TutorialStep.Start);
                Save();
                Refresh();
                break;
            case TutorialEvent.SoloRaceFinished:
                ChangeStep(TutorialStep.InitialOpponentRace);
                break;
            case TutorialEvent.FirstRaceFinishedWin:
                ChangeStep(TutorialStep.BuyCar);
                break;
            case TutorialEvent.FirstRaceFinishedLoss:
                ChangeStep(TutorialStep.InitialOpponentRaceLost);
                break;
            case TutorialEvent.CarBought when ShouldBuyCar():
                ChangeStep(TutorialStep.ZoneRace);
                CustomizeStep = CustomizeTutorialStep.Started;
                Save();
                Refresh();
                break;
            case TutorialEvent.ZoneRaceWon when Step is TutorialStep.ZoneRace or TutorialStep.ZoneRaceExplained:
                ChangeStep(TutorialStep.ZoneRaceWon);
                Save();
                break;
            case TutorialEvent.ZoneRaceLost when Step is TutorialStep.ZoneRace or TutorialStep.ZoneRaceExplained:
                ChangeStep(TutorialStep.ZoneRaceLost);
                Save();
                break;
            case TutorialEvent.BossRaceWon when Step is TutorialStep.BossRace or TutorialStep.BossRaceExplained:
                ChangeStep(TutorialStep.BossRaceWon);
                Save();
                break;
            case TutorialEvent.BossRaceLost when Step is TutorialStep.BossRace or TutorialStep.BossRaceExplained:
                ChangeStep(TutorialStep.BossRaceLost);
                Save();
                break;
            case TutorialEvent.InfluenceRaceWon when Step is TutorialStep.InfluenceRace or TutorialStep.InfluenceRaceExplained:
                ChangeStep(TutorialStep.InfluenceRaceWon);
                Save();
                break;
            case TutorialEvent.InfluenceRaceLost when Step is TutorialStep.InfluenceRace or TutorialStep.InfluenceRaceExplained:
            case TutorialEvent.InfluenceRaceCongratulated when Step is TutorialStep.InfluenceRaceWon:
                MechanicStep = MechanicTutorialStep.Started;
                ChangeStep(TutorialStep.BossRace);
                Save();
                Refresh();
                break;
            case TutorialEvent.MechanicVisited when Step is TutorialStep.VisitMechanic or TutorialStep.VisitMechanicExplained:
                ChangeStep(TutorialStep.DailyRace);
                Save();
                break;
            case TutorialEvent.DailyRaceFinished when Step is TutorialStep.DailyRace or TutorialStep.DailyRaceExplained:
                ChangeStep(TutorialStep.TutorialFinished);
                Refresh();
                Save();
                break;
            case TutorialEvent.FinishedRaceAfterRanking:
                if (Step == TutorialStep.ZeroRacesAfterRanking) ChangeStep(TutorialStep.OneRaceAfterRanking);
                else if (Step == TutorialStep.OneRaceAfterRanking) ChangeStep(TutorialStep.TwoRacesAfterRanking);
                else if (Step == TutorialStep.TwoRacesAfterRanking) ChangeStep(TutorialStep.DailyRace);
                Save();
                break;
            case TutorialEvent.NitroBought when NitroStep is not (NitroTutorialStep.Bought or NitroTutorialStep.Finished):
                NitroStep = NitroTutorialStep.Bought;
                Save();
                break;
            case TutorialEvent.NitroUsed when NitroStep != NitroTutorialStep.Finished:
                NitroStep = NitroTutorialStep.Finished;
                Save();
                break;
            case TutorialEvent.FreeMechanicUsed when MechanicStep is MechanicTutorialStep.Started or MechanicTutorialStep.Explained:
                MechanicStep = MechanicTutorialStep.Finished;
                Save();
                break;
            case TutorialEvent.CustomizeColorChanged when CustomizeStep == CustomizeTutorialStep.Started:
                CustomizeStep = CustomizeTutorialStep.ChangedColor;
                Save();
                break;
            case TutorialEvent.CustomizeDecalChanged when CustomizeStep == CustomizeTutorialStep.ChangedColor:
                CustomizeStep = CustomizeTutorialStep.ChangedDecal;
                Save();
                break;
            case TutorialEvent.CustomizeLeft when CustomizeStep == CustomizeTutorialStep.ChangedDecal:
                CustomizeStep = CustomizeTutorialStep.Finished;
                Save();
                break;
            case TutorialEvent.CustomizeDecalBought when CustomizeStep != CustomizeTutorialStep.Finished:
                CustomizeStep = CustomizeTutorialStep.Finished;
                Save();
                break;
            case TutorialEvent.LostARace when UpgradeStep == UpgradeTutorialStep.NotStarted:
                UpgradeStep = UpgradeTutorialStep.Started;
                Save();
                break;
            case TutorialEvent.UpgradesEntered when UpgradeStep is UpgradeTutorialStep.NotStarted or UpgradeTutorialStep.NotStartedCompat or UpgradeTutorialStep.Started:
                UpgradeStep = UpgradeTutorialStep.Explained;
                Save();
                break;
            case TutorialEvent.UpgradeBought when UpgradeStep != UpgradeTutorialStep.Finished:
                UpgradeStep = UpgradeTutorialStep.Upgraded;
                Save();
                break;
            case TutorialEvent.UpgradeChanged when UpgradeStep == UpgradeTutorialStep.Explained:
                UpgradeStep = UpgradeTutorialStep.Changed;
                Save();
                RaiseStepChanged();
                break;
        }
    }

    /// <summary>The event a booked race reports for the current step, or none.</summary>
    public TutorialEvent? RaceEvent(RaceVariant variant, bool won) => Step switch
    {
        TutorialStep.SoloRace => TutorialEvent.SoloRaceFinished,
        TutorialStep.InitialOpponentRace or TutorialStep.InitialOpponentRaceLost => won ? TutorialEvent.FirstRaceFinishedWin : TutorialEvent.FirstRaceFinishedLoss,
        TutorialStep.ZoneRace or TutorialStep.ZoneRaceExplained when variant == RaceVariant.Zone => won ? TutorialEvent.ZoneRaceWon : TutorialEvent.ZoneRaceLost,
        TutorialStep.InfluenceRace or TutorialStep.InfluenceRaceExplained when variant == RaceVariant.Influence => won ? TutorialEvent.InfluenceRaceWon : TutorialEvent.InfluenceRaceLost,
        TutorialStep.BossRace or TutorialStep.BossRaceExplained when variant == RaceVariant.Boss => won ? TutorialEvent.BossRaceWon : TutorialEvent.BossRaceLost,
        TutorialStep.ZeroRacesAfterRanking or TutorialStep.OneRaceAfterRanking or TutorialStep.TwoRacesAfterRanking => TutorialEvent.FinishedRaceAfterRanking,
        TutorialStep.DailyRace or TutorialStep.DailyRaceExplained when variant == RaceVariant.Daily => TutorialEvent.DailyRaceFinished,
        _ => null,
    };

    /// <summary>A race the career books: the step's event, then the start of the upgrade track after a loss from the boss step on.</summary>
    public void RaceBooked(RaceVariant variant, bool won)
    {
        if (IsDone()) return;
        if (RaceEvent(variant, won) is { } e) TutorialEventCompleted(e);
        if (!won && StepIsDone(TutorialStep.BossRace)) TutorialEventCompleted(TutorialEvent.LostARace);
    }

    // ---- moves of the step that leave the map ----

    public void FirstRaceRetryRejected()
    {
        ChangeStep(TutorialStep.BuyCar);
        Refresh();
    }

    /// <summary>The step of a player on the way to the dealer for a first car, saved (the screens take the player there).</summary>
    public void ArriveAtDealer()
    {
        Step = TutorialStep.BuyCarReceivedMoney;
        Save();
    }

    /// <summary>Ends the tutorial at once: everything of tier 1 opens (the greeting then sends the player to the dealer for a first car).</summary>
    public void SkipTutorial()
    {
        ArriveAtDealer();
        RaceManager career = RaceManager.Instance;
        career.GetTierData(1).UnlockAllRaces();
        career.Save();
        ChangeStep(TutorialStep.TutorialFinished);
        UpgradeStep = UpgradeTutorialStep.Finished;
        MechanicStep = MechanicTutorialStep.Finished;
        CustomizeStep = CustomizeTutorialStep.Finished;
        NitroStep = NitroTutorialStep.Finished;
        Save();
    }

    // ---- developer moves ----

    public void DebugSetStep(TutorialStep step)
    {
        Step = step;
        Save();
    }

    public void DebugStartCustomizeTut()
    {
        CustomizeStep = CustomizeTutorialStep.Started;
        Save();
    }

    public void DebugStartMechTut()
    {
        MechanicStep = MechanicTutorialStep.Started;
        Save();
    }

    public void DebugStartUpgradeTut()
    {
        UpgradeStep = UpgradeTutorialStep.Started;
        Save();
    }

    public void DebugStartNitroTut()
    {
        NitroStep = NitroTutorialStep.Bought;
        Save();
    }

    public void GameLoaded() { }
}
