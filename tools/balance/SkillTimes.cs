namespace Dragstrip.Tools;

/// <summary>
/// Times of a car alone over a distance as players of each skill drive it: the driving rules' time for a
/// perfect driver, the mean of a few seeded runs for the others. Kept per car, levels and distance.
/// </summary>
public sealed class SkillTimes
{
    /// <summary>Runs per skill whose mean stands for it.</summary>
    public const int Runs = 6;

    private readonly Dictionary<(string, string, bool, RaceDistance, CareerSkill), int> times = [];
    private readonly GameSimulator simulator = new();

    public int Time(CarParams car, RaceDistance distance, CareerSkill skill)
    {
        var key = (car.id!, car.upgradeLevels.ToShortString(), car.isBoosted, distance, skill);
        if (times.TryGetValue(key, out int time)) return time;
        if (skill == CareerSkill.Perfect)
        {
            simulator.Setup(car.Clone(), distance, -1);
            time = simulator.SimulateCompletionTime(100, null);
        }
        else
        {
            long sum = 0;
            for (int run = 0; run < Runs; run++)
            {
                var driver = new SkilledDriver(skill, new SeededRandom((ulong)(run + 1) * 7919));
                var race = new SimRace();
                race.SetupCar(0, car.GetEngineParams());
                race.SetTargetDistanceInCentimeters(distance == RaceDistance.Half ? GameUtils.HalfMileInCentimeters : GameUtils.QuarterMileInCentimeters);
                driver.Drive(race, (FInt)(RaceControl.MaxRunAheadSeconds + 3));
                sum += race.IsRacerFinished(0) ? race.GetFinishTime(0) : GameSimulator.TimeoutResult;
            }
            time = (int)(sum / Runs);
        }
        times[key] = time;
        return time;
    }
}
