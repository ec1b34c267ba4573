using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>The stock car of the shipped sample race, and small helpers to drive it.</summary>
internal static class SimFixtures
{
    public static readonly FInt Dt = GameUtils.SimRaceTimestep;

    /// <summary>Default stats (215 / 2679 / 3174 / 510 ms / 3 s / 100) on the sample's five-speed profile.</summary>
    public static CarEngineParams StockParams() => SampleRaces.StockDuel().cars[0].engineParams;

    public static Car NewCar(CarEngineParams? p = null)
    {
        var car = new Car();
        car.Setup(p ?? StockParams());
        car.Reset();
        return car;
    }

    /// <summary>A car put straight into the race at clock 3 s, its engine at the given speed.</summary>
    public static Car LaunchedCar(int startRpm, CarEngineParams? p = null)
    {
        Car car = NewCar(p);
        car.ForceStartRPM(startRpm);
        car.RaceStarted((FInt)3);
        return car;
    }

    /// <summary>Runs ticks of one car from clock 3 s on; returns the clock after them.</summary>
    public static FInt TickCar(Car car, int ticks, FInt clock)
    {
        for (int i = 0; i < ticks; i++)
        {
            car.Tick(Dt, clock);
            clock += Dt;
        }
        return clock;
    }

    public static SimRace StockDuel(CarAIOptions? opponent = null)
    {
        var race = new SimRace();
        race.SetupCars([StockParams(), StockParams()]);
        race.cars[0].SetupForAI(null);
        race.cars[1].SetupForAI(opponent);
        return race;
    }

    /// <summary>Ticks to the end, collecting the state hash after every tick.</summary>
    public static List<ulong> RunToEnd(SimRace race, Action<SimRace>? beforeTick = null, int maxTicks = 64 * 60)
    {
        var hashes = new List<ulong>();
        while (!race.IsRaceFinished() && hashes.Count < maxTicks)
        {
            beforeTick?.Invoke(race);
            race.Tick();
            hashes.Add(race.GetStateHash());
        }
        return hashes;
    }

    /// <summary>Empty when both runs agree; otherwise names the first tick that differs.</summary>
    public static string CompareHashes(IReadOnlyList<ulong> a, IReadOnlyList<ulong> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return $"state differs first at tick {i} ({a[i]:X16} vs {b[i]:X16})";
        return a.Count == b.Count ? "" : $"runs differ in length: {a.Count} vs {b.Count} ticks";
    }
}
