namespace Dragstrip.Simulation;

/// <summary>
/// Runs one car with the driving rules over a quarter or half mile, without a scene, to its
/// finish time; and searches the engine percentage or the upgrade sets that meet a target time.
/// One simulator keeps its race and reuses it, so a run allocates only when its car is set up.
/// </summary>
public class GameSimulator
{
    public class UpgradeValGroup
    {
        public UpgradeVals vals;
        public int time;

        public UpgradeValGroup(UpgradeVals vals, int time)
        {
            this.vals = vals;
            this.time = time;
        }

        public override string ToString() => $"[UpgradeValGroup: vals={vals}, time={time}]";
    }

    /// <summary>What a run returns when the car cannot reach the line within the clock limit.</summary>
    public const int TimeoutResult = 30000;
    public const int CarFrameCapacity = 1600;
    public const int CombinationCount = 279936;

    private static readonly FInt ClockLimit = (FInt)100;

    /// <summary>The car simulated; set by <see cref="Setup(ISimulatedCar, float, int)"/>.</summary>
    public ISimulatedCar? carParams;
    public int targetTime = 15400;
    public int raceRating = 197;
    public SimRace simRace = new();
    public Car? simCar;

    public Car? SimCar => simCar;

    public void Setup(ISimulatedCar carParams, float distance, int raceRating)
    {
        this.carParams = carParams;
        this.raceRating = raceRating;
        float fromQuarter = distance - 0.25f;
        simRace.SetTargetDistanceInCentimeters(fromQuarter > -0.001f && fromQuarter < 0.001f
            ? GameUtils.QuarterMileInCentimeters
            : GameUtils.HalfMileInCentimeters);
    }

    public void Setup(ISimulatedCar carParams, RaceDistance distance, int raceRating) =>
        Setup(carParams, distance == RaceDistance.Quarter ? 0.25f : 0.5f, raceRating);

    public void ResetSim() => simRace.ResetRace();

    public void ForceRefreshStats() => Simulated.Refresh();

    private ISimulatedCar Simulated => carParams ?? throw new InvalidOperationException("the simulator has no car: call Setup first");

    /// <summary>Finish time in ms; <paramref name="aiOptions"/> null drives with the defaults (a perfect start).</summary>
    public int SimulateCompletionTime(int engineMultPercent, CarAIOptions? aiOptions)
    {
        ISimulatedCar simulated = Simulated;
        ResetSim();
        int powerMultPercent = 100;
        if (raceRating > 0) powerMultPercent = GameUtils.GetPowerMultiplierPercent(simulated.Rating, raceRating);
        if (simulated.IsBoosted) powerMultPercent = powerMultPercent * simulated.BoostPowerPercent / 100;

        simRace.SetupCar(0, simulated.GetEngineParams(powerMultPercent, engineMultPercent));
        Car car = simRace.cars[0];
        simCar = car;
        car.logInputFrames = false;
        car.EnsureCarFrameListCapacity(CarFrameCapacity);
        car.SetupForAI(aiOptions);

        FInt revving = simRace.revvingTime;
        FInt step = simRace.timeStep;
        FInt frames = revving / step;
        int n = frames.IntValue;
        if (frames > (FInt)n) n++;
        simRace.ForceTimeAndFrame(revving, n);
        simRace.StartRace();

        while (!simRace.IsRaceFinished() && simRace.totalTime < ClockLimit) simRace.Tick();
        return simRace.totalTime < ClockLimit ? simRace.GetFinishTime(0) : TimeoutResult;
    }

    public int FindBestEngineMult() => FindBestEngineMult(targetTime);

    /// <summary>The engine percentage (10..190) whose time comes nearest <paramref name="targetTime"/>.</summary>
    public int FindBestEngineMult(int targetTime)
    {
        int low = 10, high = 190, mid = 10, time = 0;
        while (Math.Abs(high - low) > 1 && Math.Abs(targetTime - time) > 2)
        {
            mid = low + (high - low) / 2;
            time = SimulateCompletionTime(mid, null);
            if (time >= targetTime) low = mid;
            else high = mid;
        }
        if (Math.Abs(targetTime - time) < 3) return mid;
        int highTime = SimulateCompletionTime(high, null);
        return Math.Abs(targetTime - highTime) < Math.Abs(targetTime - time) ? high : mid;
    }

    /// <summary>
    /// The combinations of levels with the lowest level total whose time lies strictly within
    /// <paramref name="maxDelta"/> of the target, in search order. -1 tries every combination.
    /// </summary>
    public UpgradeValGroup[] FindUpgrades(int targetTime, int maxDelta, int iterationLimit)
    {
        int count = iterationLimit == -1 ? CombinationCount : Math.Clamp(iterationLimit, 0, CombinationCount);
        var result = new List<UpgradeValGroup>();
        int best = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var vals = new UpgradeVals(i % 6, i / 6 % 6, i / 36 % 6, i / 216 % 6, i / 1296 % 6, i / 7776 % 6, i / 46656 % 6);
            Simulated.SetUpgrades(vals);
            int time = SimulateCompletionTime(100, null);
            if (time <= targetTime - maxDelta || time >= targetTime + maxDelta) continue;
            int total = vals.GetTotal();
            if (total < best)
            {
                result.Clear();
                best = total;
                result.Add(new UpgradeValGroup(vals, time));
            }
            else if (total == best)
            {
                result.Add(new UpgradeValGroup(vals, time));
            }
        }
        return [.. result];
    }
}
