/*
 * Checks the car simulation at two levels: single cars whose fields are set by hand, and a stock
 * duel stepped with SimRace.Tick until the end or for a fixed number of ticks. The simulation uses
 * fixed-point numbers and a step of 1/64 s, so results can be compared exactly, without
 * tolerances. Shift grades sit in gearShifts by the gear being left, with slot 0 for the launch
 * and null for a shift not yet made. The clone test relies on a copied car being able to tick
 * without its race.
 */
using static Dragstrip.Tests.SimFixtures;

namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class CarTests
{
    [Fact]
    public void One_tick_at_60_mph_moves_the_listed_distance()
    {
        Car car = NewCar();
        car.engine.curr.speed = (FInt)60;
        car.Tick(Dt, FInt.ZeroF);
        // The factor below is 1609.34 metres at 2^18 raw units per metre, so 109435 is about
        // 0.4175 m. Exact arithmetic gives 60 × 1609.34 / 3600 / 64 ≈ 0.4191 m; the difference is
        // fixed-point rounding, so even reordering the calculation can break this value.
        Assert.Equal(109435, car.position.RawValue);
        Assert.Equal(421878824, car.miles2Metres.RawValue);
        // The logged frame pairs the position after the tick with the clock value passed in, here
        // zero.
        Assert.Equal(new CarFrame((FInt)60, car.position, FInt.ZeroF), car.carFrames.Single());
    }

    /// <summary>
    /// The value 59.99 separates rounding down from rounding to nearest, which would show 60.
    /// </summary>
    [Theory]
    [InlineData(59.99f, 59)]
    [InlineData(60f, 60)]
    [InlineData(0.5f, 0)]
    public void Display_speed_rounds_down(float mph, int shown)
    {
        Car car = NewCar();
        car.ForceSpeed(mph);
        Assert.Equal(shown, car.DisplaySpeed);
    }

    [Fact]
    public void Shift_grades_fill_by_gear_and_the_counts_leave_the_launch_out()
    {
        Car car = NewCar();
        car.gearShifts = [Car.ShiftType.Perfect, Car.ShiftType.Good, Car.ShiftType.VeryEarly, Car.ShiftType.Late, Car.ShiftType.Perfect, null];
        Assert.True(car.HadPerfectStart());
        // Good and VeryEarly both count as early. Two grades are Perfect, but one is the launch in
        // slot 0, so the perfect count below is 1.
        Assert.Equal(2, car.GetEarlyShiftCount());
        Assert.Equal(1, car.GetPerfectShiftCount());
        Assert.Equal(1, car.GetLateShiftCount());
        Assert.False(car.HadPerfectRun());

        car.gearShifts = [Car.ShiftType.Late, Car.ShiftType.Perfect, null, null, null, null];
        Assert.False(car.HadPerfectStart());
        Assert.False(car.HadPerfectRun()); // the launch counts for a perfect run
        car.gearShifts[0] = Car.ShiftType.Perfect;
        // With the launch now Perfect as well, the empty slots do not stand in the way of a
        // perfect run.
        Assert.True(car.HadPerfectRun());
    }

    [Fact]
    public void A_driven_race_records_launch_and_shift_grades_with_events()
    {
        SimRace race = StockDuel();
        Car car = race.cars[0];
        var starts = new List<(int gear, Car.ShiftType grade)>();
        int ends = 0;
        car.GearShiftStartEvent += (gear, grade) => starts.Add((gear, grade));
        car.GearShiftEndEvent += () => ends++;
        race.StartRace();
        RunToEnd(race);

        Assert.Equal(Car.ShiftType.Perfect, car.gearShifts[0]); // the driver's forced start
        Assert.Equal(car.MaxGear, car.GearNum);
        // The event carries the gear being left, from 0 for the launch to MaxGear − 1, so its
        // number is also the slot in gearShifts.
        Assert.Equal(Enumerable.Range(0, car.MaxGear), starts.Select(s => s.gear));
        Assert.Equal(starts.Select(s => (Car.ShiftType?)s.grade), car.gearShifts.Take(car.MaxGear));
        Assert.Equal(car.MaxGear, ends);
        Assert.True(car.HadPerfectRun());
        // A refused shift returns false and must not leave the shift input set.
        Assert.False(car.ShiftUp()); // already in the last gear
        Assert.False(car.input.shift);
    }

    [Fact]
    public void A_car_past_the_line_keeps_moving_and_logging()
    {
        SimRace race = StockDuel();
        race.StartRace();
        RunToEnd(race);
        Car car = race.cars[0];
        int logged = car.carFrames.Count;
        FInt position = car.position;
        int time = race.GetFinishTime(0);
        // One more second of 64 ticks: each adds one log frame, while the finish time stays as
        // first recorded.
        for (int i = 0; i < 64; i++) race.Tick();
        Assert.Equal(logged + 64, car.carFrames.Count);
        Assert.True(car.position > position);
        Assert.Equal(Car.State.Started, car.state);
        Assert.Equal(time, race.GetFinishTime(0));
    }

    [Fact]
    public void A_clone_runs_on_alone_and_records_nothing_into_the_source()
    {
        SimRace race = StockDuel();
        Car source = race.cars[0];
        int events = 0;
        source.GearShiftStartEvent += (_, _) => events++;
        source.GearShiftEndEvent += () => events++;
        race.StartRace();
        for (int i = 0; i < 192 + 40; i++) race.Tick(); // launched, in first gear
        int eventsBefore = events;
        // The grades are copied because comparing the live array with itself would hide a write
        // made through the clone.
        Car.ShiftType?[] grades = (Car.ShiftType?[])source.gearShifts.Clone();
        int inputs = source.inputFrames.Count;
        FInt position = source.position;
        CarEngineFrame engine = source.engine.curr;

        Car clone = source.Clone();
        Assert.NotSame(source.input, clone.input);
        // The driver and the engine hold references back to their car and input. If they still
        // pointed at the source, ticking the clone would steer the wrong car.
        Assert.Same(clone, clone.ai!.car);
        Assert.Same(clone, clone.engine.car);
        Assert.Same(clone.input, clone.engine.input);
        // The race is not ticked here, so the test keeps its own clock, starting from the race's
        // time and advancing through 512 ticks, or 8 s.
        FInt clock = race.totalTime;
        for (int i = 0; i < 64 * 8; i++)
        {
            clone.Tick(race.timeStep, clock);
            clock += race.timeStep;
        }

        Assert.True(clone.GearNum > 2);
        Assert.True(clone.gearShifts[2].HasValue);
        // The source car stands where it was, and keeps its own grades, log and listeners.
        Assert.Equal(position, source.position);
        Assert.Equal(engine.speed, source.engine.curr.speed);
        Assert.Equal(engine.gearIndex, source.GearNum);
        Assert.Equal(grades, source.gearShifts);
        Assert.Equal(inputs, source.inputFrames.Count);
        Assert.Equal(eventsBefore, events);
        Assert.True(clone.inputFrames.Count > inputs);
        // The clone's log starts with the source's entries and continues with its own.
        Assert.Equal(source.inputFrames, clone.inputFrames.Take(inputs));
    }

    [Fact]
    public void Input_helpers_copy_flags_and_text_forms()
    {
        var a = new CarInputFrame { frame = 3, frameTime = Dt * 3, throttle = true, shift = false, nitro = true };
        var b = a.Clone();
        Assert.True(a.IsSame(b));
        Assert.Equal(a.ToString(), b.ToString());
        // Three steps of 1/64 s make 0.046875.
        Assert.Equal("[CarInputFrame: f=3, ft=0.046875, t=True, s=False, n=True]", a.ToString());
        var c = new CarInputFrame { frame = 99 };
        Assert.False(c.IsSame(a));
        c.SetFrom(a);
        Assert.True(c.IsSame(a));
        // SetFrom copies the flags but not the frame number, and IsSame ignores that number: 99
        // and 3 still compare as the same input.
        Assert.Equal(99, c.frame);
        Assert.Equal("[Car/4] ", new Car { index = 4 }.GetTag());
    }
}
