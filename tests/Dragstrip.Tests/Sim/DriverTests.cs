using static Dragstrip.Tests.SimFixtures;

namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class DriverTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(0xDEADBEEFUL)]
    [InlineData(42UL)]
    public void The_forced_start_makes_the_revving_decisions_irrelevant(ulong seed)
    {
        SimRace reference = StockDuel();
        reference.StartRace();
        List<ulong> expected = RunToEnd(reference);

        SimRace race = StockDuel();
        foreach (Car car in race.cars) car.ai!.randomState = seed;
        race.StartRace();
        for (int i = 0; i < 192; i++) race.Tick();
        race.StartRacePhase();
        foreach (Car car in race.cars) Assert.Equal(car.ai!.changeRPMs[0], car.RPM);
        List<ulong> hashes = RunToEnd(race);
        // The revving phase may differ, the race from the start on may not.
        Assert.Equal("", CompareHashes(expected.Skip(192).ToList(), hashes));
        Assert.Equal(reference.GetFinishTime(0), race.GetFinishTime(0));
    }

    [Fact]
    public void A_max_rpm_start_launches_late_with_double_wheelspin()
    {
        SimRace race = StockDuel(new CarAIOptions { perfectStart = false, maxRPMStart = true });
        race.StartRace();
        for (int i = 0; i < 193; i++) race.Tick();
        Car perfect = race.cars[0], late = race.cars[1];
        Assert.Equal(Car.ShiftType.Perfect, perfect.gearShifts[0]);
        Assert.Equal(Car.ShiftType.Late, late.gearShifts[0]);
        // Both have spent one tick of wheelspin.
        Assert.Equal(((perfect.engine.curr.wheelspinTime + Dt) * 2) - Dt, late.engine.curr.wheelspinTime);
        RunToEnd(race);
        Assert.True(race.GetFinishTime(1) > race.GetFinishTime(0));
    }

    [Fact]
    public void The_driver_fires_nitro_in_the_tick_after_the_launch()
    {
        SimRace race = StockDuel();
        race.StartRace();
        for (int i = 0; i < 193; i++) race.Tick();
        Car car = race.cars[0];
        Assert.Equal(1, car.GearNum);
        Assert.False(car.NitroOn);
        race.Tick();
        Assert.True(car.NitroOn);
        Assert.Equal((FInt)3, car.engine.curr.nitroRemainingTime);
    }

    [Fact]
    public void A_replay_entry_at_frame_192_acts_in_the_first_racing_tick()
    {
        SimRace race = StockDuel();
        race.cars[1].SetReplayMode([new CarInputFrame { frame = 192, nitro = true }]);
        Assert.True(race.cars[1].IsReplaying);
        race.StartRace();
        for (int i = 0; i < 193; i++) race.Tick();
        Assert.True(race.cars[1].NitroOn);
        Assert.False(race.cars[0].NitroOn);
        // A replayed car keeps the engine speed it revved to (none here: no throttle was recorded).
        Assert.NotEqual(race.cars[0].gearShifts[0], race.cars[1].gearShifts[0]);
    }

    [Fact]
    public void Replay_frames_out_of_order_still_find_the_first_entry_of_a_frame()
    {
        List<CarInputFrame> frames =
        [
            new() { frame = 300, shift = true },
            new() { frame = 10, throttle = true },
            new() { frame = 300, nitro = true }, // shadowed by the earlier entry of frame 300
            new() { frame = 150, throttle = false },
        ];
        SimRace race = StockDuel();
        race.cars[0].SetReplayMode(frames);
        race.StartRace();
        for (int i = 0; i < 11; i++) race.Tick();
        Assert.True(race.cars[0].input.throttle);
        for (int i = 11; i < 151; i++) race.Tick();
        Assert.False(race.cars[0].input.throttle);
        for (int i = 151; i < 301; i++) race.Tick();
        Assert.False(race.cars[0].input.nitro);
        Assert.Same(frames, race.cars[0].GetReplayInputs());
        race.cars[0].DisableReplayMode();
        Assert.False(race.cars[0].IsReplaying);
    }

    [Theory]
    [InlineData(1, false)] // the wheelspin ends in this tick: the estimate has no wobble
    [InlineData(2, true)]  // still spinning: the +300 rpm wobble lifts it into the late window
    public void The_drivers_estimate_drops_the_wobble_when_the_wheelspin_ends(int spinTicksLeft, bool shifts)
    {
        SimRace race = StockDuel();
        race.StartRace();
        for (int i = 0; i < 193 + 40; i++) race.Tick();
        Car car = race.cars[0];
        CarEngine engine = car.engine;
        CarGear g = car.CurrentGear;
        // Road speed 100 rpm short of the late window; the engine's own reading far below the shift point.
        FInt target = g.perfectMaxRPM - 100;
        engine.curr.speed = g.minSpeed + ((target - g.minRPM) / (g.maxRPM - g.minRPM)) * (g.maxSpeed - g.minSpeed);
        engine.curr.rpm = g.minRPM;
        engine.curr.wheelspinTime = Dt * spinTicksLeft;
        engine.startTime = (FInt)3;
        FInt clock = FInt.Create(3 + Math.PI / 40); // 20 rad/s: a quarter turn, the wobble at its top
        car.input.shift = false;

        car.ai!.Tick(Dt, clock);

        Assert.Equal(shifts, car.input.shift);
    }

    [Fact]
    public void Init_keeps_the_first_car_and_options()
    {
        Car first = NewCar(), second = NewCar();
        var options = new CarAIOptions { perfectStart = false };
        var ai = new CarAI();
        ai.Init(first, options);
        ai.Init(second, new CarAIOptions());
        Assert.Same(first, ai.car);
        Assert.Same(options, ai.options);
        Assert.Equal(first.GetPerfectShiftRPMs(), ai.changeRPMs);
        Car plain = NewCar();
        Assert.Null(plain.GetReplayInputs());
        plain.SetReplayMode([]); // without a driver: nothing happens
        Assert.False(plain.IsReplaying);
    }
}
