namespace Dragstrip.Tests;

/// <summary>
/// The timing a person can hit, on every dealer car of the shipped balance data, stock and fully upgraded:
/// a held throttle settles in the launch window, every gear's perfect window lasts long enough to press in,
/// with a good window below it as wide, and the engines limit where the tachometer's red band starts.
/// </summary>
public class ShiftFeelTests : IDisposable
{
    /// <summary>The shortest perfect window a shift may have, in ticks of 1/64 s (at least 100 ms).</summary>
    private const int ShortestWindowTicks = 7;

    private readonly GameData? previous = GameData.instance;

    public ShiftFeelTests() => GameData.instance = CarFixtures.Balance();

    public void Dispose() => GameData.instance = previous;

    public static TheoryData<string, bool> DealerCars()
    {
        var cars = new TheoryData<string, bool>();
        foreach (CarData car in CarFixtures.Balance().cars!.Where(c => c.buyable && c.tier >= 1))
        {
            cars.Add(car.id!, false);
            cars.Add(car.id!, true);
        }
        return cars;
    }

    private static CarEngineParams Engine(string id, bool upgraded)
    {
        var car = new CarParams { id = id };
        car.SetUpgrades(upgraded ? UpgradeVals.GetMax() : default);
        return car.GetEngineParams();
    }

    [Theory]
    [MemberData(nameof(DealerCars))]
    public void A_held_throttle_reaches_the_launch_window_within_a_second_and_stays_in_it_to_the_start(string id, bool upgraded)
    {
        var race = new SimRace();
        race.SetupCar(0, Engine(id, upgraded));
        Car car = race.cars[0];
        race.StartRace();
        int firstPerfect = -1;
        for (int tick = 0; race.phase == SimRace.Phase.Revving && race.totalTime < race.revvingTime; tick++)
        {
            car.SetThrottle(true);
            race.Tick();
            bool perfect = car.CurrentPotentialShiftType == Car.ShiftType.Perfect;
            if (perfect && firstPerfect < 0) firstPerfect = tick;
            Assert.True(firstPerfect < 0 || perfect, $"car {id}: the launch window is left at tick {tick} with the throttle held");
        }
        Assert.InRange(firstPerfect, 0, 64);
        Assert.True(car.RPM <= RaceClockArt.EngineLimitRpm);
    }

    [Theory]
    [MemberData(nameof(DealerCars))]
    public void Every_gears_perfect_window_lasts_100_ms_with_a_good_window_below_it_as_wide(string id, bool upgraded)
    {
        CarEngineParams engine = Engine(id, upgraded);
        int gears = engine.engineProfile.GearCount;
        // The top gear has nothing to shift into.
        for (int gear = 1; gear < gears - 1; gear++)
        {
            int longest = PerfectWindow(engine, gear);
            Assert.True(longest >= ShortestWindowTicks, $"car {id} gear {gear}: a perfect window of {longest * 15.625:0} ms");
            CarGear g = Gear(engine, gear);
            FInt perfectSpan = g.perfectMaxRPM - g.perfectRPM, goodSpan = g.perfectRPM - g.goodRPM;
            Assert.True(goodSpan >= perfectSpan, $"car {id} gear {gear}: the good window spans {goodSpan} rpm, the perfect one {perfectSpan}");
        }
    }

    private static CarGear Gear(CarEngineParams engine, int gear)
    {
        var g = new CarGear();
        g.SetData(engine.engineProfile.gearData[gear]);
        return g;
    }

    /// <summary>
    /// The longest run of ticks in which a shift out of <paramref name="gear"/> would be perfect, with the gears
    /// below it shifted by the driving rules and this one held until it turns late.
    /// </summary>
    private static int PerfectWindow(CarEngineParams engine, int gear)
    {
        var race = new SimRace();
        race.SetupCar(0, engine);
        Car car = race.cars[0];
        car.logInputFrames = false;
        car.SetupForAI(null);
        race.StartRace();
        int run = 0, longest = 0;
        for (int tick = 0; tick < 64 * 60; tick++)
        {
            // From the gear on, nobody shifts.
            if (car.GearNum == gear) car.isAiEnabled = false;
            race.Tick();
            if (car.GearNum != gear || car.IsShifting) continue;
            Car.ShiftType grade = car.CurrentPotentialShiftType;
            if (grade == Car.ShiftType.Late) break;
            run = grade == Car.ShiftType.Perfect ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    [Fact]
    public void The_engines_limit_where_the_red_band_starts_and_revving_levels_off_there()
    {
        Assert.Equal((FInt)RaceClockArt.EngineLimitRpm, new CarEngine().MaxRPM);
        Assert.Equal(RaceClockArt.EngineLimitRpm, RaceClockArt.RedZoneFrom * RaceClockArt.ScaleThousands * 1000f, 3);
        foreach (CarData car in GameData.instance!.cars!)
        {
            foreach (EngineProfile profile in car.engineProfiles)
            {
                EngineProfile.GearData[] rows = profile.gearData;
                // The launch gear tops out above the limit, so a held throttle levels off at the limit and is never cut.
                Assert.True(rows[0].maxRPM > RaceClockArt.EngineLimitRpm, $"car {car.id}: launch gear up to {rows[0].maxRPM}");
                for (int gear = 1; gear < rows.Length; gear++)
                    Assert.True(rows[gear].maxRPM == RaceClockArt.EngineLimitRpm, $"car {car.id} gear {gear}: up to {rows[gear].maxRPM}");
            }
        }
    }
}
