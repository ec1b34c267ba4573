using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>The scripted player's hands: what each skill's launches and shifts are graded, over seeded races of a shipped car.</summary>
public class SkilledDriverTests : IDisposable
{
    private readonly GameData? previous = GameData.instance;

    public SkilledDriverTests() => GameData.instance = CarFixtures.Balance();

    public void Dispose() => GameData.instance = previous;

    /// <summary>The grades of the launches and of the shifts of ten races of car 6 at level 2, and the mean time.</summary>
    private static (List<Car.ShiftType> launches, List<Car.ShiftType> shifts, int time) Drive(CareerSkill skill)
    {
        var car = new CarParams { id = "6" };
        car.SetUpgrades(new UpgradeVals(2, 2, 2, 2, 2, 2, 2));
        var driver = new SkilledDriver(skill, new SeededRandom(5));
        var launches = new List<Car.ShiftType>();
        var shifts = new List<Car.ShiftType>();
        long total = 0;
        for (int i = 0; i < 10; i++)
        {
            var race = new SimRace();
            race.SetupCar(0, car.GetEngineParams());
            driver.Drive(race, (FInt)60);
            Car raced = race.cars[0];
            launches.Add(raced.gearShifts[0]!.Value);
            shifts.AddRange(raced.gearShifts.Skip(1).Where(g => g != null).Select(g => g!.Value));
            total += race.GetFinishTime(0);
        }
        return (launches, shifts, (int)(total / 10));
    }

    [Fact]
    public void Each_skill_launches_and_shifts_as_it_is_described_and_the_worse_it_drives_the_slower_it_is()
    {
        var perfect = Drive(CareerSkill.Perfect);
        var good = Drive(CareerSkill.Good);
        var early = Drive(CareerSkill.Early);
        var casual = Drive(CareerSkill.Casual);

        Assert.All(perfect.launches.Concat(perfect.shifts), g => Assert.Equal(Car.ShiftType.Perfect, g));
        // A held throttle let go at most 60 ms early still launches in the window, and most shifts land in it.
        Assert.All(good.launches, g => Assert.Equal(Car.ShiftType.Perfect, g));
        Assert.True(good.shifts.Count(g => g == Car.ShiftType.Perfect) >= 0.75 * good.shifts.Count, string.Join(" ", good.shifts));
        // Every shift early, unless the gear is entered past its early window.
        Assert.All(early.shifts, g => Assert.Contains(g, new[] { Car.ShiftType.Early, Car.ShiftType.Good }));
        Assert.Contains(Car.ShiftType.Early, early.shifts);
        // The late rev-up launches short of the window.
        Assert.All(casual.launches, g => Assert.True(g < Car.ShiftType.Perfect, g.ToString()));
        Assert.Contains(Car.ShiftType.Late, casual.shifts);

        Assert.True(perfect.time <= good.time && good.time < casual.time && casual.time < early.time,
            $"perfect {perfect.time}, good {good.time}, casual {casual.time}, early {early.time}");
    }
}
