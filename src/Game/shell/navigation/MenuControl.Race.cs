using Menu.PlayerInfo;

namespace Dragstrip.Game.Shell;

// The way from the menu into a race, and the booking of the race when the menu comes back.
public partial class MenuControl
{
    /// <summary>Seconds the fuel display takes to show the spent fuel before the race loads.</summary>
    public const float RaceLoadDelay = 1f;

    public RaceData? currentRaceData;
    public RaceData? lastRaceData;
    public bool askedAboutImpossibleRace;
    public bool askedAboutLastFuelDaily;

    /// <summary>Races the race last asked for again, when there is one.</summary>
    public void GoRace()
    {
        if (currentRaceData != null) GoRace(currentRaceData);
    }

    public const string CarNeededBodyId = "popup_car_needed_body";
    public const string CarNeededDealerId = "popup_car_needed_dealer";
    public const string CarNeededGarageId = "popup_car_needed_garage";

    /// <summary>
    /// Races with the current player car. Without one (a new player, a skipped tutorial) there is
    /// nothing to race with: the player is sent on to pick a car in the garage, or to buy one at the dealer.
    /// </summary>
    public bool GoRace(RaceData raceData)
    {
        CarParams? carParams = CarManager.Instance.CurrentPlayerCar?.GetParams();
        if (carParams == null)
        {
            currentRaceData = raceData;
            ShowCarNeeded();
            return false;
        }
        return GoRace(raceData, carParams);
    }

    /// <summary>Tells the player a car is needed and offers the way to one: the garage when cars are owned, else the dealer.</summary>
    public void ShowCarNeeded()
    {
        bool owns = CarManager.Instance.GetPlayerCarCount() > 0;
        var popup = PopupManager.GetCleanCharPopup();
        if (popup == null)
        {
            GoToCar();
            return;
        }
        popup.Init(null);
        popup.SetPic(owns ? GameConstants.CharMechanic : GameConstants.CharSeller);
        popup.HideLabel();
        popup.SetBody(CarNeededBodyId, null);
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, null, true, "popup_no_thanks"),
            new PopupButtonParams(PopupButton.Variant.Orange, GoToCar, true, owns ? CarNeededGarageId : CarNeededDealerId),
        ]);
    }

    /// <summary>The garage when the player owns cars, else the dealer.</summary>
    public void GoToCar()
    {
        if (CarManager.Instance.GetPlayerCarCount() > 0) ShowGarage();
        else ShowDealerFromMain();
    }

    /// <summary>
    /// The checks before a race, in order; the first that fails stops the launch, some with a warning
    /// the player answers. True when the race was launched.
    /// </summary>
    public bool GoRace(RaceData raceData, CarParams playerCarParams)
    {
        currentRaceData = raceData;
        if (raceData != lastRaceData)
        {
            lastRaceData = raceData;
            askedAboutImpossibleRace = false;
        }
        if (!PlayerData.CanSpendFuel(raceData.fuelCost))
        {
            ShowMechanic(MechanicPane.Mode.Fuel);
            return false;
        }
        if (!raceData.IsCarValid(playerCarParams))
        {
            // The player is told why and led to a car that may enter.
            if (CarManager.FindCar(playerCarParams.id) is { } carData) raceReqResolver.ResolveRequirements(raceData, playerCarParams, carData);
            return false;
        }
        // The daily chain's own gate: a race while its wait runs would skip the wait.
        if (raceData.Variant == RaceVariant.Daily && !DailyManager.Instance.CanRace()) return false;
        if (!askedAboutImpossibleRace && raceData.Variant is not (RaceVariant.Daily or RaceVariant.Master or RaceVariant.Versus)
            && Race.GetRaceDifficulty(raceData, playerCarParams) == RaceDifficulty.Impossible)
        {
            askedAboutImpossibleRace = true;
            PopupManager.CreateRaceImpossiblePopup(ShowUpgrades, GoRace);
            return false;
        }
        if (!askedAboutLastFuelDaily && raceData.Variant != RaceVariant.Daily
            && PlayerData.Fuel == raceData.fuelCost && DailyManager.Instance.CanRace())
        {
            askedAboutLastFuelDaily = true;
            PopupManager.CreateLowFuelDailyPopup(GoRace, ForceRaceToDaily);
            return false;
        }
        return ProceedWithRace(raceData, playerCarParams);
    }

    /// <summary>Races today's daily race instead.</summary>
    public void ForceRaceToDaily() => GoRace(DailyManager.Instance.GetCurrentRace());

    /// <summary>Fits the current car under a rating cap, keeping its levels to restore after the race, and races.</summary>
    public void AutoAdjustAndGoRace(int reqRating)
    {
        CarManager cars = CarManager.Instance;
        cars.RecordPreRaceUpgrades();
        cars.AutoAdjustCurrentPlayerCar(reqRating);
        InfoBar.instance?.ResetCar();
        GoRace();
    }

    /// <summary>
    /// Spends the fuel and the stake, sets the race in progress and loads its scene. A fuel cost or
    /// a versus stake that cannot be paid refuses the launch: a race is never run for free.
    /// </summary>
    public bool ProceedWithRace(RaceData raceData, CarParams carParams)
    {
        // A versus race's stake is taken once, before anything else is spent; a stake that cannot be taken
        // stops the launch, so a race never runs (and pays twice the stake) unpaid.
        var versus = raceData as VersusRaceData;
        int stake = versus is { stakePaid: false } ? Math.Max(0, versus.betValue) : 0;
        if (!PlayerData.CanSpendFuel(raceData.fuelCost) || !PlayerData.CanSpendCurrency(CurrencyType.Versus, stake)) return false;
        if (versus is { stakePaid: false })
        {
            if (stake > 0 && !PlayerData.TrySpendingCurrency(CurrencyType.Versus, stake)) return false;
            versus.stakePaid = true;
        }

        PlayerData.TrySpendingFuel(raceData.fuelCost, false);
        ProfileData.FuelUsed(raceData.fuelCost);
        if (TutorialManager.instance.IsAlive() && TutorialManager.instance.Step == TutorialStep.ZoneRaceExplained)
            MenuTutorialItems.instance?.SetForRaceWillStart();
        if (raceData.Variant == RaceVariant.Daily)
        {
            Race.SetNewDailyRace(raceData);
            // The day is booked as lost before the race runs, so a race left unfinished counts as a loss.
            DailyManager.Instance.RaceStarted();
        }
        else
        {
            Race.SetNew(raceData, carParams);
            // The boosted race is counted here, where it is used up, and not again on return.
            if (PlayerData.MechanicRaces > 0)
            {
                PlayerData.SpendMechanicRace();
                ProfileData.AddPowerBoost();
            }
        }

        if (PlayerData.UnlimitedFuel) LoadCurrentRace();
        else Invoke(nameof(LoadCurrentRace), RaceLoadDelay);
        InputSuppressed = true;
        return true;
    }

    public void LoadCurrentRace() => RaceLoader.LoadMap();

    /// <summary>
    /// Books the race that has just ended and sets up the screens that follow: the results on top of
    /// the main screen after a finished race, nothing more after a forfeit or a tutorial race.
    /// </summary>
    public void StartFromRaceResults()
    {
        Race? race = Race.current;
        if (race is { backedOut: true, booked: false })
        {
            // Left before it started: the player is back where the race was chosen.
            race.booked = true;
            Race.current = null;
            PushPane(mapPane);
            RestorePreRaceUpgrades();
            return;
        }
        // A record the race scene never filled (no result and no forfeit) was not raced: nothing to book.
        if (race == null || race.booked || (race.playerResult == null && !race.forfeited)) return;
        race.booked = true;
        // A race scene started on its own races a made-up set-up: it is no part of the player's career.
        if (race.isDebug) return;

        bool showResults = BookRace(race, out bool isPlayerBest);
        // The tutorial's scripted races are no replays of the player's own.
        if (!race.forfeited && race.RaceVariant != RaceVariant.Tutorial) VersusManager.SaveLocalPlayerReplay(race.playerResult?.replay);
        if (race.forfeited)
        {
            if (race.quitToShop) PushPane(shopPane);
            else if (race.quitByDisconnect)
            {
                PushPane(mapPane);
                PushPane(versusPane);
            }
        }
        else if (showResults)
        {
            if (race.RaceVariant == RaceVariant.Versus)
            {
                PushPane(mapPane);
                PushPane(versusPane);
            }
            if (resultsPane is ResultsPane results) results.isPlayerBest = isPlayerBest;
            PushPane(resultsPane);
        }
        RestorePreRaceUpgrades();
    }

    /// <summary>
    /// Books a race into the session counters, the career, the achievements, the statistics and the
    /// wallet (the reward without a change notice: the results screen shows it first). A forfeit is a
    /// loss for the career and nothing else. True when the results screen should follow, with
    /// <paramref name="isPlayerBest"/> telling whether the time was a new best.
    /// </summary>
    public static bool BookRace(Race race, out bool isPlayerBest)
    {
        isPlayerBest = false;
        GameSessionInfo.totalGameCount += 1;
        bool won = race.HasPlayerWon();
        if (race.forfeited) RaceManager.Instance.RaceForfeited(race.raceData);
        else RaceManager.Instance.RaceFinished(race.raceData, won, true);
        if (race.RaceVariant == RaceVariant.Tutorial || race.forfeited) return false;

        if (won) AchievementManager.Instance.AddWonRace();
        else AchievementManager.Instance.ResetWonRaceStreak();
        GameSessionInfo.RaceCompleted(race.raceData, won);
        Reward reward = race.GetTotalReward();
        string carId = CarManager.Instance.CurrentPlayerCarId ?? race.playerCarParams.id ?? "";
        Race.Result? result = race.playerResult;
        if (race.RaceVariant != RaceVariant.Daily && result != null)
        {
            isPlayerBest = ProfileData.RaceCompleted(race.raceData.distance, result.timeMillis, race.raceData.Tier, carId);
            ProfileData.RaceWonWithCar(carId);
        }
        PlayerData.AddReward(reward, false);
        // A won versus race pays the stake back twice; the points count it once.
        if (race.raceData is VersusRaceData versus && reward.VersusCurrency > 0)
            VersusManager.Instance?.ChangeVersusPoints(versus.Tier, reward.VersusCurrency - (won ? versus.betValue : 0));
        if (result != null) ProfileData.AddShifts(result.earlyShifts, result.perfectShifts, result.lateShifts);
        ProfileData.AddReward(reward);
        GameAnalytics.ReportResultToAnalytics(race);
        return true;
    }

    // Screens not built yet are left out of the stack.
    private void PushPane(Pane? pane)
    {
        if (pane != null) paneStack.Push(pane);
    }

    private static void RestorePreRaceUpgrades()
    {
        CarManager cars = CarManager.Instance;
        if (cars.preRacePlayerUpgrades == null) return;
        cars.RestorePreRaceUpgrades();
        InfoBar.instance?.ResetCar();
    }
}
