namespace Dragstrip.Game.Racing;

/// <summary>
/// The race in progress: set by the menu before the race scene loads, filled with both results by
/// the race scene, and booked by the menu when it starts again. The reward breakdown is computed
/// from it on demand.
/// </summary>
public class Race
{
    /// <summary>One racer's outcome.</summary>
    public class Result
    {
        /// <summary>ms from the end of the revving phase.</summary>
        public int timeMillis;
        public int perfectShifts;
        public int goodShifts;
        public bool perfectStart;
        public int earlyShifts;
        public int lateShifts;
        /// <summary>mph at the line.</summary>
        public float finishSpeed;
        public int? timeTo60Millis;
        public int? timeTo100Millis;
        /// <summary>Set only on the player's result of a finished race.</summary>
        public SimCarReplay? replay;

        public override string ToString() =>
            $"[Result: timeMillis={timeMillis}, perfectShifts={perfectShifts}, perfectStart={perfectStart}, earlyShifts={earlyShifts}, lateShifts={lateShifts}, finishSpeed={finishSpeed}]";
    }

    public static Race? current;

    [ProcessReset]
    static void ResetForProcess() => current = null;

    public RaceData raceData;
    public CarParams playerCarParams;
    public Opponent? opponent;
    public RaceState state;
    public Result? playerResult;
    public Result? opponentResult;
    public bool isDebug;
    public bool forfeited;
    public bool quitToShop;
    /// <summary>Left from the loading screen before it started: not raced, nothing to book, back to the map.</summary>
    public bool backedOut;
    public bool quitByDisconnect;
    /// <summary>The menu has booked this outcome; a record is never booked twice.</summary>
    public bool booked;

    public Race(RaceData raceData, CarParams playerCarParams)
    {
        this.raceData = raceData;
        this.playerCarParams = playerCarParams;
        // A restart from the results keeps the race's own opponent once; the flag is used up here so
        // that later races draw from the pool again.
        bool restarted = MultiplayerController.RaceWasRestarted;
        MultiplayerController.RaceWasRestarted = false;
        opponent = MultiplayerController.CanUseMultiplayer() || (restarted && raceData.opponent?.carParams != null)
            ? raceData.opponent
            : raceData.GetOpponent();
        // An opponent without a car is kept: the race has a rival it cannot race, which is no win for
        // the player (the balance data's lint keeps such records out of the shipped data).
        if (opponent is { HasCar: true })
        {
            opponent.RefreshColor();
            opponent.RefreshName();
            opponent.RefreshDecal();
        }
    }

    public static void SetNew(RaceData raceData, CarParams carParams) => current = new Race(raceData, carParams);

    /// <summary>For a daily race: the player drives a copy of the daily opponent's car.</summary>
    public static void SetNewDailyRace(RaceData raceData)
    {
        CarParams carParams = raceData.opponent?.carParams?.Clone() ?? new CarParams();
        current = new Race(raceData, carParams);
    }

    /// <summary>The same race and the same car parameters object, with no results and no flags.</summary>
    public static void SetRestart()
    {
        if (current == null) return;
        SetNew(current.raceData, current.playerCarParams);
    }

    public void SetState(RaceState value) => state = value;

    public void SetPlayerResult(Result result) => playerResult = result;

    public void SetOpponentResult(Result result) => opponentResult = result;

    public bool UsePlayerCar => RaceVariant is not (RaceVariant.Daily or RaceVariant.Tutorial);

    public RaceVariant RaceVariant => raceData.Variant;

    /// <summary>False for a forfeit; true for a race without opponent; otherwise the faster time wins. A
    /// rival without a car leaves no opponent result, so it is never beaten.</summary>
    public bool HasPlayerWon()
    {
        if (forfeited) return false;
        if (opponent == null) return true;
        return playerResult != null && opponentResult != null && playerResult.timeMillis < opponentResult.timeMillis;
    }

    public RaceDifficulty GetRaceDifficulty() => GetRaceDifficulty(raceData, playerCarParams);

    /// <summary>
    /// The verdict on a race for a car: the race's target time against the car's simulated time over
    /// the race's own distance (a half-mile target measured against a quarter-mile time would always
    /// read as easy).
    /// </summary>
    public static RaceDifficulty GetRaceDifficulty(RaceData raceData, CarParams carParams) =>
        RaceManager.Instance.CalcRelativeDifficultyByTime(raceData.Tier, raceData.targetTime, carParams.GetSimTime(raceData.distance, false));

    public int GetTimeDifference()
    {
        if (opponentResult == null) return 99999;
        return (playerResult?.timeMillis ?? 0) - opponentResult.timeMillis;
    }

    private bool IsVersus => RaceVariant == RaceVariant.Versus;

    private CurrencyType BonusCurrency => IsVersus ? CurrencyType.Versus : CurrencyType.Cash;

    public Reward GetBaseReward() => HasPlayerWon() ? raceData.winReward : raceData.loseReward;

    public Reward GetIdealShiftReward() =>
        playerResult == null ? default : Reward.WithCurrency(BonusCurrency, playerResult.perfectShifts * raceData.idealShiftCashBonus);

    public Reward GetIdealStartReward() =>
        playerResult == null ? default : Reward.WithCurrency(BonusCurrency, playerResult.perfectStart ? raceData.idealStartCashBonus : 0);

    public bool HasDecalReward() => HasPlayerWon() && RaceVariant is not (RaceVariant.Daily or RaceVariant.Versus);

    /// <summary>A fitted part group that pays a reward pays it instead of the decal's bonus, never both; the stock
    /// body kit every car comes with pays nothing and leaves the decal's bonus paid.</summary>
    public Reward GetDecalReward()
    {
        if (!HasDecalReward()) return default;
        CarPartGroupData? partGroup = playerCarParams.GetCarPartGroup();
        if (partGroup != null && partGroup.winReward.GetCurrencyTypeCount() > 0) return partGroup.winReward;
        return Reward.WithCash(playerCarParams.GetCarDecal()?.cashBonus ?? 0);
    }

    public Reward GetBetReward() =>
        IsVersus && HasPlayerWon() && raceData is VersusRaceData versus
            ? Reward.WithCurrency(CurrencyType.Versus, versus.betValue * 2)
            : default;

    public Reward GetTotalReward() =>
        GetBaseReward() + GetIdealShiftReward() + GetIdealStartReward() + GetDecalReward() + GetBetReward();

    // Builders of finished records, so the results can be shown without racing.

    public static void SetDebug(RaceData raceData, CarParams carParams)
    {
        SetNew(raceData, carParams);
        current!.isDebug = true;
    }

    public static void SetDebugWithWinResult() => SetDebugWithResults(DebugStreetRace(), 10000, 11000);

    public static void SetDebugWithLoseResult() => SetDebugWithResults(DebugStreetRace(), 11000, 10000);

    public static void SetDebugVersusWithWinResult()
    {
        CarParams player = DebugPlayerCarParams();
        var versus = new VersusRaceData
        {
            Tier = 1,
            betValue = 160,
            idealShiftCashBonus = 10,
            idealStartCashBonus = 20,
            winReward = Reward.WithCurrency(CurrencyType.Versus, 100),
            loseReward = Reward.WithCurrency(CurrencyType.Versus, 50),
            opponent = new Opponent { name = "Versus Dummy", carParams = player.Clone() },
        };
        SetDebugWithResults(versus, 10000, 11000);
    }

    /// <summary>Tier 1's rookie street race, as a copy.</summary>
    public static RaceData DebugStreetRace()
    {
        RaceTier[] tiers = GameData.instance?.raceTiers ?? [];
        return tiers.Length > 0 ? tiers[0].zoneRaceGroup.GetRace(ZoneRaceData.Rank.Rookie).Clone() : new ZoneRaceData();
    }

    private static CarParams DebugPlayerCarParams()
    {
        CarManager cars = CarManager.Instance;
        if (string.IsNullOrEmpty(cars.CurrentPlayerCarId) && cars.GetPlayerCarCount() > 0) cars.DebugSetPlayerCar();
        return cars.CurrentPlayerCar?.GetParams() ?? new CarParams();
    }

    private static void SetDebugWithResults(RaceData raceData, int playerTime, int opponentTime)
    {
        SetDebug(raceData, DebugPlayerCarParams());
        current!.playerResult = DebugResult(playerTime);
        current.opponentResult = DebugResult(opponentTime);
    }

    private static Result DebugResult(int time) => new()
    {
        timeMillis = time,
        perfectShifts = 1,
        perfectStart = true,
        finishSpeed = 99,
        timeTo60Millis = 6606,
        timeTo100Millis = 9909,
    };

    public override string ToString() =>
        $"[Race: raceData={raceData}, playerCarParams={playerCarParams}, opponent={opponent}, playerResult={playerResult}, opponentResult={opponentResult}]";
}
