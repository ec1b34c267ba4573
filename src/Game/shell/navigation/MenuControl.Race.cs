using Dragstrip.Engine;

namespace Dragstrip.Game;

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

    /// <summary>Races with the current player car; without one there is nothing to race with.</summary>
    public bool GoRace(RaceData raceData)
    {
        CarParams? carParams = CarManager.Instance.CurrentPlayerCar?.GetParams();
        return carParams != null && GoRace(raceData, carParams);
    }

    /// <summary>The checks before a race, in order; the first that fails stops the launch. True when the race was launched.</summary>
    public bool GoRace(RaceData raceData, CarParams playerCarParams)
    {
        currentRaceData = raceData;
        if (raceData != lastRaceData)
        {
            lastRaceData = raceData;
            askedAboutImpossibleRace = false;
        }
        if (!PlayerData.CanSpendFuel(raceData.fuelCost)) return false;
        if (!raceData.IsCarValid(playerCarParams)) return false;
        return ProceedWithRace(raceData, playerCarParams);
    }

    /// <summary>
    /// Spends the fuel and the stake, sets the race in progress and loads its scene. A fuel cost or
    /// a versus stake that cannot be paid refuses the launch: a race is never run for free.
    /// </summary>
    public bool ProceedWithRace(RaceData raceData, CarParams carParams)
    {
        int stake = raceData is VersusRaceData versus ? versus.betValue : 0;
        if (!PlayerData.CanSpendFuel(raceData.fuelCost) || !PlayerData.CanSpendCurrency(CurrencyType.Versus, stake)) return false;

        PlayerData.TrySpendingFuel(raceData.fuelCost, false);
        ProfileData.FuelUsed(raceData.fuelCost);
        if (raceData.Variant == RaceVariant.Daily)
        {
            Race.SetNewDailyRace(raceData);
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
        if (stake > 0) PlayerData.TrySpendingCurrency(CurrencyType.Versus, stake);

        if (PlayerData.UnlimitedFuel) LoadCurrentRace();
        else Invoke(nameof(LoadCurrentRace), RaceLoadDelay);
        InputSuppressed = true;
        return true;
    }

    public void LoadCurrentRace() => RaceLoader.LoadMap();

    /// <summary>Books the race that has just ended: the session counters, the statistics and the wallet.</summary>
    public void StartFromRaceResults()
    {
        Race? race = Race.current;
        // A record the race scene never filled (no result and no forfeit) was not raced: nothing to book.
        if (race == null || race.booked || (race.playerResult == null && !race.forfeited)) return;
        race.booked = true;
        // A race scene started on its own races a made-up set-up: it is no part of the player's career.
        if (race.isDebug) return;
        GameSessionInfo.totalGameCount += 1;
        if (race.RaceVariant == RaceVariant.Tutorial) return;
        if (race.forfeited)
        {
            RestorePreRaceUpgrades();
            return;
        }

        bool won = race.HasPlayerWon();
        GameSessionInfo.RaceCompleted(race.raceData, won);
        Reward reward = race.GetTotalReward();
        string carId = CarManager.Instance.CurrentPlayerCarId ?? race.playerCarParams.id ?? "";
        Race.Result? result = race.playerResult;
        if (race.RaceVariant != RaceVariant.Daily && result != null)
        {
            ProfileData.RaceCompleted(race.raceData.distance, result.timeMillis, race.raceData.Tier, carId);
            ProfileData.RaceWonWithCar(carId);
        }
        PlayerData.AddReward(reward, false);
        if (result != null) ProfileData.AddShifts(result.earlyShifts, result.perfectShifts, result.lateShifts);
        ProfileData.AddReward(reward);
        RestorePreRaceUpgrades();
    }

    private static void RestorePreRaceUpgrades()
    {
        CarManager cars = CarManager.Instance;
        if (cars.preRacePlayerUpgrades != null) cars.RestorePreRaceUpgrades();
    }
}
