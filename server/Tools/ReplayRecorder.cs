using Dragstrip.Game.Cars;
using Dragstrip.Game.Data;

namespace Dragstrip.Server.Tools;

/// <summary>
/// Races a car of the catalogue alone with a simple driver (rev, launch, shift near the top of each
/// gear, nitro in a chosen gear) and records its replay as the race scene does: real uploads for the
/// benchmark, the load run and the tests.
/// </summary>
public static class ReplayRecorder
{
    public static SimCarReplay Record(string carId, UpgradeVals levels, int shiftPercent, int nitroGear, RaceDistance distance, string name)
    {
        var car = new CarParams { id = carId, colorId = 0 };
        car.SetUpgrades(levels);
        var race = new SimRace();
        race.SetupCars([car.GetEngineParams()]);
        race.SetTargetDistanceInCentimeters(distance == RaceDistance.Quarter ? GameUtils.QuarterMileInCentimeters : GameUtils.HalfMileInCentimeters);
        Car c = race.cars[0];
        race.StartRace();
        for (int tick = 0; tick < 64 * 120 && !race.IsRaceFinished(); tick++)
        {
            if (race.phase == SimRace.Phase.Revving) c.SetThrottle(tick % 50 < 35);
            else
            {
                c.SetThrottle(true);
                if (!c.IsShifting && c.RPM >= c.MaxRPM * shiftPercent / 100 && c.GearNum < c.MaxGear) c.ShiftUp();
                if (c.GearNum == nitroGear && c.HasNitroRemaining) c.StartNitro();
            }
            race.Tick();
        }
        return new SimCarReplay
        {
            version = 1,
            carDescriptor = car.GetDescriptor(),
            inputs = [.. c.inputFrames],
            time = race.GetFinishTime(0),
            rating = car.Rating,
            raceDistance = distance,
            playerName = name,
        };
    }

    /// <summary>Many different replays: every car of the catalogue at several levels, shift points and distances.</summary>
    public static List<SimCarReplay> Pool(int count, int seed)
    {
        var random = new Random(seed);
        CarData[] cars = GameData.instance?.cars ?? throw new InvalidOperationException("the balance data is not loaded");
        var pool = new List<SimCarReplay>(count);
        for (int i = 0; i < count; i++)
        {
            CarData car = cars[i % cars.Length];
            var levels = new UpgradeVals(random.Next(6), random.Next(6), random.Next(6), random.Next(6), random.Next(6), random.Next(6), random.Next(6));
            pool.Add(Record(car.id!, levels, 85 + random.Next(14), 1 + random.Next(3), random.Next(4) == 0 ? RaceDistance.Half : RaceDistance.Quarter, $"Driver {i}"));
        }
        return pool;
    }
}
