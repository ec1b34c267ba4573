/*
 * Checks the simulated engine of a car from revving and launch through shift pauses, shift grades
 * and nitro, down to the gear data these rest on. A typical test takes a car from the fixtures,
 * sets its engine state or makes a request, advances it by fixed ticks and compares raw
 * fixed-point values, where 262144 is 1 and one tick is 4096. Shift and nitro requests take effect
 * inside a later tick, so the tests tick before they assert. The clock that TickCar returns goes
 * into the next call to keep race time continuous.
 */
using static Dragstrip.Tests.SimFixtures;

namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class EngineTests
{
    /// <summary>
    /// The argument is a gear index, so 0 means the launch gear the car revs in before the start,
    /// not first gear.
    /// </summary>
    private static int PerfectRpm(Car car, int gear) => car.GetPerfectShiftRPMs()[gear];

    /// <summary>
    /// The engine speed has to be set before RaceStarted, because the start derives the wheelspin
    /// from it. Raw 662824 is about 2.53 seconds and 133693 about 0.51.
    /// </summary>
    [Fact]
    public void Default_stats_give_the_listed_wheelspin_and_shift_pause()
    {
        Car car = NewCar();
        car.ForcePerfectStartRPM();
        car.RaceStarted((FInt)3);
        Assert.Equal(662824, car.engine.curr.wheelspinTime.RawValue);
        Assert.Equal(133693, car.engine.baseShiftTime.RawValue);
        Assert.Equal(Car.ShiftType.Perfect, car.CurrentPotentialShiftType);
    }

    [Theory]
    // A launch at either end of the gear's range doubles the base wheelspin time.
    [InlineData("min", 2)]
    [InlineData("max", 2)]
    [InlineData("perfect", 1)]
    public void Launch_wheelspin_scales_with_the_distance_from_the_perfect_window(string where, int factor)
    {
        Car reference = NewCar();
        reference.ForcePerfectStartRPM();
        reference.RaceStarted((FInt)3);
        Car car = NewCar();
        CarGear g = car.engine.gears[0];
        // ForceStartRPM takes whole rpm, so the fixed-point limits go through IntValue. Either end
        // of the range must give 2 * 662824 = 1325648.
        car.ForceStartRPM(where switch { "min" => g.minRPM.IntValue, "max" => g.maxRPM.IntValue, _ => PerfectRpm(car, 0) });
        car.RaceStarted((FInt)3);
        Assert.Equal((reference.engine.curr.wheelspinTime * factor).RawValue, car.engine.curr.wheelspinTime.RawValue);
    }

    /// <summary>
    /// The launch behaves like a shift out of gear 0: its tick engages first gear, sets the full
    /// pause and still accelerates, and the pause holds the speed from the next tick on.
    /// </summary>
    [Fact]
    public void Launch_tick_engages_first_gear_then_the_pause_freezes_the_speed()
    {
        Car car = LaunchedCar(startRpm: 6000);
        FInt clock = TickCar(car, 1, (FInt)3);
        Assert.Equal(1, car.GearNum);
        Assert.Equal(car.engine.baseShiftTime, car.engine.curr.shiftTime);
        Assert.Equal(FInt.OneF, car.engine.curr.shiftFactor); // the launch takes no graded factor
        Assert.True(car.engine.curr.acceleration > FInt.ZeroF);
        FInt launchSpeed = car.Speed;
        Assert.True(launchSpeed > (FInt)2);

        // 133693 / 4096: the pause runs out after 33 more ticks, in which nothing accelerates.
        for (int i = 0; i < 33; i++)
        {
            // Checked before the tick, so the pause is still open going into it. After 32 ticks
            // 2621 raw are left, and the 33rd uses them up.
            Assert.True(car.IsShifting, $"tick {i}");
            clock = TickCar(car, 1, clock);
            Assert.Equal(launchSpeed, car.Speed);
        }
        Assert.False(car.IsShifting);
        TickCar(car, 1, clock);
        Assert.True(car.Speed > launchSpeed);
    }

    [Fact]
    public void Shift_requested_in_a_pause_waits_and_takes_the_previous_ticks_grade()
    {
        Car car = LaunchedCar(startRpm: 6000);
        FInt clock = TickCar(car, 3, (FInt)3);
        Assert.True(car.ShiftUp());
        int requestFrame = car.framesPlayed;
        int shiftTick = -1;
        Car.ShiftType gradeBefore = default;
        // The launch pause has 31 ticks left here, so 40 are enough. If the shift never came,
        // shiftTick would stay -1 and the check after the loop would fail.
        for (int i = 0; i < 40 && shiftTick < 0; i++)
        {
            // Read before the tick, because the tick can change engine speed and gear. The value
            // left when the loop ends is the grade just before the shift.
            gradeBefore = car.CurrentPotentialShiftType;
            int frame = car.framesPlayed;
            clock = TickCar(car, 1, clock);
            if (car.GearNum == 2) shiftTick = frame;
            else Assert.True(car.input.shift, "the request stays pending during the pause");
        }
        Assert.True(shiftTick > requestFrame);
        Assert.Equal(gradeBefore, car.gearShifts[1]);
        Assert.Equal(gradeBefore, car.shiftToDisplay);

        // The cleared request is logged in the tick after the shift, so without this extra tick
        // the second entry would be missing.
        TickCar(car, 1, clock);
        // One entry when the request was made, the next once the engine had consumed it.
        CarInputFrame[] log = car.inputFrames.ToArray();
        CarInputFrame made = log.Single(f => f.frame == requestFrame);
        Assert.True(made.shift);
        CarInputFrame next = log[Array.IndexOf(log, made) + 1];
        Assert.False(next.shift);
        Assert.Equal(shiftTick + 1, next.frame);
    }

    // Grade of the second shift -> factor base and decay time left after it.
    [Theory]
    [InlineData(Car.ShiftType.Good, 314572, 524288 - 2 * 4096)]
    [InlineData(Car.ShiftType.Late, 183500, 655360 - 4096)]
    [InlineData(Car.ShiftType.Early, 209715, 524288 - 4096)]
    [InlineData(Car.ShiftType.VeryEarly, 157286, 786432 - 4096)]
    public void Good_shift_keeps_the_running_factor_and_others_replace_it(Car.ShiftType second, long baseRaw, long leftRaw)
    {
        Car car = LaunchedCar(startRpm: 6000);
        FInt clock = TickCar(car, 1, (FInt)3);
        // A perfect shift sets a factor of about 1.2 that lasts 2 seconds (raw 524288), and the
        // shifting tick already takes one step of 4096 off that time.
        ShiftWithGrade(car, Car.ShiftType.Perfect, ref clock);
        Assert.Equal(314572, car.engine.curr.shiftFactorBase.RawValue);
        Assert.Equal(524288 - 4096, car.engine.curr.shiftFactorCurrentTime.RawValue);

        ShiftWithGrade(car, second, ref clock);
        Assert.Equal(3, car.GearNum);
        Assert.Equal(second, car.gearShifts[2]);
        // After Good the base is still 1.2 and two steps are gone from the 2 seconds. Late writes
        // about 0.7 for 2.5 seconds, Early 0.8 for 2 and VeryEarly 0.6 for 3, each less one step.
        Assert.Equal(baseRaw, car.engine.curr.shiftFactorBase.RawValue);
        Assert.Equal(leftRaw, car.engine.curr.shiftFactorCurrentTime.RawValue);
    }

    // Puts the engine speed inside the window of the grade, skips the pause, and shifts.
    private static void ShiftWithGrade(Car car, Car.ShiftType grade, ref FInt clock)
    {
        CarGear g = car.CurrentGear;
        // Each grade is represented by the lower edge of its window; Late, the default arm, begins
        // where the perfect window ends.
        FInt rpm = grade switch
        {
            Car.ShiftType.VeryEarly => g.minRPM,
            Car.ShiftType.Early => g.earlyRPM,
            Car.ShiftType.Good => g.goodRPM,
            Car.ShiftType.Perfect => g.perfectRPM,
            _ => g.perfectMaxRPM,
        };
        // With pause time left the shift would wait for a later tick, by which the engine speed,
        // and so the grade, could have changed.
        car.engine.curr.shiftTime = FInt.ZeroF;
        car.engine.ForceRPM(rpm.IntValue);
        // Guards the setup: the shift takes the grade standing before the tick, so moved windows
        // fail here and not in the factor checks.
        Assert.Equal(grade, car.CurrentPotentialShiftType);
        Assert.True(car.ShiftUp());
        clock = TickCar(car, 1, clock);
    }

    [Fact]
    public void Nitro_needs_time_left_then_burns_until_used_up()
    {
        CarEngineParams noNitro = StockParams();
        noNitro.stats.nitroTime = 0;
        Car empty = LaunchedCar(6000, noNitro);
        // With zero nitro time the request must stay without effect, even through 60 ticks, which
        // reach well past the launch pause.
        empty.StartNitro();
        TickCar(empty, 60, (FInt)3);
        Assert.False(empty.NitroOn);
        Assert.False(empty.HasNitroInstalled);

        Car car = LaunchedCar(6000);
        car.StartNitro();
        FInt clock = TickCar(car, 1, (FInt)3);
        Assert.True(car.NitroOn);
        Assert.Equal((FInt)3, car.engine.curr.nitroRemainingTime); // nothing burnt in the tick it lit
        // Releasing the input does not put the nitro out: ten more ticks burn ten steps and leave
        // 3 - 10 / 64 = 2.84375 seconds.
        car.input.nitro = false;
        clock = TickCar(car, 10, clock);
        Assert.True(car.NitroOn);
        Assert.Equal((FInt)3 - Dt * 10, car.engine.curr.nitroRemainingTime);
    }

    [Fact]
    public void Nitro_is_off_for_the_acceleration_of_the_tick_it_runs_out()
    {
        Car car = LaunchedCar(6000);
        // 40 ticks take the car past the launch pause, in which nothing accelerates and the
        // comparison would show nothing. The clones then tick once from the same state, with nitro
        // as the only difference.
        FInt clock = TickCar(car, 40, (FInt)3);
        Car lastTick = car.Clone();
        lastTick.engine.curr.nitroOn = true;
        lastTick.engine.curr.nitroRemainingTime = Dt;
        Car without = car.Clone();
        without.engine.curr.nitroOn = false;
        without.engine.curr.nitroRemainingTime = FInt.ZeroF;
        Car burning = car.Clone();
        burning.engine.curr.nitroOn = true;
        burning.engine.curr.nitroRemainingTime = Dt * 2;
        foreach (Car c in new[] { lastTick, without, burning }) c.Tick(Dt, clock);

        Assert.False(lastTick.NitroOn);
        // The remaining time is reduced before the acceleration is worked out: with one step left
        // the nitro already counts as off, with two it still pushes.
        Assert.Equal(without.engine.curr.acceleration, lastTick.engine.curr.acceleration);
        Assert.True(burning.engine.curr.acceleration > without.engine.curr.acceleration);
    }

    [Fact]
    public void Revving_stays_between_zero_and_the_launch_gears_top()
    {
        CarEngineParams p = StockParams();
        p.revPower = 500;
        p.engineProfile.gearData[0].maxRPM = 6000; // below the 8000 the climb tends to
        Car car = NewCar(p);
        car.engine.ForceRPM(30);
        car.Tick(Dt, FInt.ZeroF);
        Assert.Equal(FInt.ZeroF, car.engine.curr.rpm);

        car.SetThrottle(true);
        // Keeps the highest value seen and not the last one, so the check holds even if the engine
        // speed drops back after touching the limit.
        FInt top = FInt.ZeroF;
        for (int i = 0; i < 400; i++)
        {
            car.Tick(Dt, FInt.ZeroF);
            if (car.engine.curr.rpm > top) top = car.engine.curr.rpm;
        }
        Assert.Equal((FInt)6000, top);
        Assert.Equal(FInt.ZeroF, car.Speed);
    }

    /// <summary>
    /// The raw values are factors of 1 (262144), about 0.7 (183500), 0.61 (159907) and 0.1 (26214).
    /// At the end of the perfect window the last gear is already down to 0.61 while gear 2 still
    /// pulls fully.
    /// </summary>
    [Theory]
    [InlineData(true, "perfectMax", 159907)]
    [InlineData(true, "max", 26214)]
    [InlineData(false, "perfectMax", 262144)]
    [InlineData(false, "max", 26214)]
    [InlineData(false, "good", 262144)]
    [InlineData(false, "min", 183500)]
    public void Acceleration_factor_over_the_engine_speed_range(bool lastGear, string at, long expectedRaw)
    {
        Car car = LaunchedCar(6000);
        // The gear index comes first because CurrentGear follows it, and the speeds set below are
        // taken from that gear.
        car.engine.curr.gearIndex = lastGear ? car.MaxGear : 2;
        car.engine.curr.speed = car.CurrentGear.maxSpeed; // above minSpeed
        CarGear g = car.CurrentGear;
        car.engine.curr.rpm = at switch { "perfectMax" => g.perfectMaxRPM, "max" => g.maxRPM, "good" => g.goodRPM, _ => g.minRPM };
        Assert.Equal(expectedRaw, car.engine.GetAccelerationFactor(car.GearNum).RawValue);
    }

    [Fact]
    public void Below_the_gears_minimum_speed_the_factor_starts_lower()
    {
        Car car = LaunchedCar(6000);
        car.engine.curr.gearIndex = 3;
        car.engine.curr.speed = car.CurrentGear.minSpeed - 1;
        car.engine.curr.rpm = car.CurrentGear.minRPM;
        // At minRPM with enough road speed the factor is about 0.7; just under the gear's minimum
        // speed it is 0.5.
        Assert.Equal(131072, car.engine.GetAccelerationFactor(3).RawValue);
    }

    [Fact]
    public void Speed_above_the_gears_top_is_pulled_in_by_five_64ths_of_the_gap()
    {
        Car car = LaunchedCar(6000);
        FInt clock = TickCar(car, 1, (FInt)3); // in first gear (40 mph top), inside the launch pause
        car.engine.curr.speed = (FInt)50;
        car.Tick(Dt, clock);
        // 50 mph is 10 over the top, so one tick takes off 0.78125 and leaves 49.21875. The pause
        // keeps acceleration out of the sum.
        Assert.Equal(FInt.Create(50 - 10 * 5 / 64.0), car.Speed);
    }

    [Fact]
    public void Gear_rows_map_speeds_to_engine_speeds()
    {
        // Engine speed runs linearly from 1000 to 8000 rpm over speeds 1000 to 5000, so 3000 lies
        // halfway: 1000 + 7000 / 2 = 4500. A speed of 6000 would give 9750 before clamping.
        var row = new EngineProfile.GearData(1, 1000, 5000) { minRPM = 1000, maxRPM = 8000, earlySpeed = 3000, goodSpeed = 4000, perfectSpeed = 4500, overSpeed = 6000 };
        Assert.Equal(4500, row.EarlyRPM);
        Assert.Equal(6250, row.GoodRPM);
        Assert.Equal(7125, row.PerfectRPM);
        Assert.Equal(8000, row.OverRPM); // clamped to the band
        Assert.Equal(1000, EngineProfile.GearData.GetRPM(1000, 8000, 1000, 5000, 0));
        var gear = new CarGear();
        gear.SetData(row);
        // SetData divides the row's speeds by 100 but carries the engine speeds over unscaled.
        Assert.Equal((FInt)10, gear.minSpeed);
        Assert.Equal((FInt)50, gear.maxSpeed);
        Assert.Equal((FInt)7125, gear.perfectRPM);
        Assert.Equal(row.ToString(), new EngineProfile.GearData(row).ToString());
    }

    [Fact]
    public void Rev_power_compression_and_its_degenerate_default()
    {
        var squeeze = new PowerCompressionVals(450, 1300, 1300);
        Assert.Equal(FInt.OneF, squeeze.factor);
        Assert.Equal(450, squeeze.GetCompressedValue(215));
        Assert.Equal(700, squeeze.GetCompressedValue(700));
        Assert.Equal(1300, squeeze.GetCompressedValue(5000));
        var half = new PowerCompressionVals(400, 1200, 800);
        // The distance from the lower end is halved here: 400 + (800 - 400) / 2 = 600.
        Assert.Equal(600, half.GetCompressedValue(800));
    }

    [Fact]
    public void The_placeholder_profile_is_reported_unusable()
    {
        Assert.False(new EngineProfile().IsUsable(out int row, out string problem));
        Assert.Equal(0, row);
        Assert.NotEmpty(problem);
        Assert.True(StockParams().engineProfile.IsUsable(out _, out _));
    }

    [Fact]
    public void Setup_reuses_the_gear_objects()
    {
        Car car = NewCar();
        CarGear first = car.engine.gears[1];
        // A second Setup must refill the existing CarGear objects, so that references taken
        // earlier stay valid.
        car.Setup(StockParams());
        Assert.Same(first, car.engine.gears[1]);
        Assert.Equal(5, car.MaxGear);
        Assert.Equal(6, car.engine.MaxGearIndex);
    }
}
