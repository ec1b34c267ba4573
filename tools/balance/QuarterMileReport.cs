/*
 * Runs each car of the catalogue alone through the race simulation, once without upgrades and once
 * with the maximum, and prints both times in a table. Print calls Time for each cell, and Time
 * reads the finish time from a new race that Run builds and ticks.
 */
namespace Dragstrip.Tools;

/// <summary>Simulated solo quarter-mile times of the catalogue, driven by the rule-based driver.</summary>
public static class QuarterMileReport
{
    public static void Print(GameData data, TextWriter output)
    {
        output.WriteLine("car  tier  name                  stock ms  maxed ms  rating");
        foreach (var car in data.cars!)
        {
            int stock = Time(car, default);
            int maxed = Time(car, UpgradeVals.GetMax());
            output.WriteLine($"{car.id,-4} {car.tier,4}  {car.displayName,-20} {stock,9} {maxed,9}  {car.ratingBase}-{car.ratingMax}");
        }
    }

    public static int Time(CarData car, UpgradeVals levels, RaceDistance distance = RaceDistance.Quarter, int enginePercent = 100) =>
        Run(car, levels, distance, enginePercent).GetFinishTime(0);

    /// <summary>
    /// Ticking stops at the finish or after 64 * 120 = 7680 ticks, so the race returned may be
    /// unfinished.
    /// </summary>
    private static SimRace Run(CarData car, UpgradeVals levels, RaceDistance distance, int enginePercent, CarAIOptions? driver = null)
    {
        // With stock power 400, upgraded power 600 and enginePercent 90, the cut is 10 * 400 / 100
        // = 40, leaving 560; revPower is clamped from that reduced figure.
        var stats = car.GetUpgradedStats(levels);
        // The same cut of stock power that an opponent's engine percentage removes.
        stats.power -= (100 - enginePercent) * car.stats.power / 100;
        var engine = new CarEngineParams
        {
            stats = stats,
            powerMultiplier = FInt.OneF,
            engineProfile = car.GetEngineProfile(levels.engine)!,
            revPower = Math.Clamp(stats.power, 450, 1300),
        };
        var race = new SimRace();
        race.SetupCars([engine]);
        race.cars[0].SetupForAI(driver);
        race.SetTargetDistanceInCentimeters(distance == RaceDistance.Half ? GameUtils.HalfMileInCentimeters : GameUtils.QuarterMileInCentimeters);
        race.StartRace();
        for (int tick = 0; tick < 64 * 120 && !race.IsRaceFinished(); tick++) race.Tick();
        return race;
    }
}
