/*
 * Checks the race simulation's clock, finish readings, repeatability, cloning and memory use,
 * partly by ticking whole races and partly on frame logs written by hand. The live tests call
 * StartRace and then tick, through RunToEnd or a loop of their own. A tick is 1/64 s and a stock
 * race revs for the first 3 s, so racing times are the clock less 3 s. LoggedRace skips the
 * ticking and fills carFrames itself, which lets a test put a car at an exact place near the line.
 * Whole runs are compared by the state hash taken after each tick, so a failure points at the tick
 * where they parted.
 */
using static Dragstrip.Tests.SimFixtures;

namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class SimRaceTests
{
    /// <summary>
    /// A tick works with the clock as it stands before the tick moves it on. After 192 ticks of
    /// 1/64 s the clock reads 3 s but the phase is still Revving; the 193rd tick sees the 3 s,
    /// turns to Racing and logs frame 192 with that time.
    /// </summary>
    [Fact]
    public void Racing_begins_in_the_193rd_tick_at_car_frame_192()
    {
        SimRace race = StockDuel();
        // The line is at 402.34 m, held with 18 fraction bits: 402.34 * 262144 = 105471016.96, cut
        // to a whole number. Rounding it differently would move the line.
        Assert.Equal(105471016, race.targetDistance.RawValue);
        race.Tick();
        Assert.Equal(FInt.ZeroF, race.totalTime); // not started: the clock stands
        race.StartRace();
        for (int i = 0; i < 192; i++) race.Tick();
        Assert.Equal(SimRace.Phase.Revving, race.phase);
        Assert.Equal((FInt)3, race.totalTime);
        race.Tick();
        Assert.Equal(SimRace.Phase.Racing, race.phase);
        Car car = race.cars[0];
        // Revving ticks are logged too, while the tick made before StartRace left no frame, so the
        // count equals the ticks since the start.
        Assert.Equal(193, car.carFrames.Count);
        Assert.Equal((FInt)3, car.carFrames[192].totalTime);
        Assert.Equal(1, car.GearNum);
        Assert.True(car.carFrames[192].speed > (FInt)2); // accelerated in that same tick
    }

    /// <summary>
    /// With no revving time there is nothing to wait for, so StartRace itself must enter Racing and
    /// start the cars; no tick runs before the checks.
    /// </summary>
    [Fact]
    public void A_race_without_revving_starts_at_once()
    {
        SimRace race = StockDuel();
        race.revvingTime = FInt.ZeroF;
        race.StartRace();
        Assert.Equal(SimRace.Phase.Racing, race.phase);
        Assert.True(race.cars[0].IsRaceStarted);
    }

    /// <summary>
    /// Builds a one-car race that has never ticked, with the given frames as its log and the line
    /// at 402.34 m, so that the finish readings can be checked against chosen numbers.
    /// </summary>
    private static SimRace LoggedRace(params (double time, double position, double speed)[] frames)
    {
        var race = new SimRace();
        race.SetupCars([StockParams()]);
        race.SetTargetDistanceInCentimeters(40234);
        Car car = race.cars[0];
        // The tuples read time, position, speed, but CarFrame takes speed, position, time.
        foreach (var (t, p, s) in frames) car.carFrames.Add(new CarFrame(FInt.Create(s), FInt.Create(p), FInt.Create(t)));
        // No tick runs here to move the car, so its position is brought into step with the last
        // frame by hand; an empty log leaves it at the start.
        car.position = car.carFrames.Count > 0 ? car.carFrames[^1].position : FInt.ZeroF;
        return race;
    }

    [Fact]
    public void Finish_time_and_speed_come_from_the_last_frame_before_the_line()
    {
        // The line at 402.34 m falls between the second and third frames. The second one counts:
        // (11.984375 - 3) * 1000 = 8984.375, cut to 8984 ms, with its speed of 100.5 and no
        // interpolation towards the third.
        SimRace race = LoggedRace((11.96875, 401.0, 99.0), (11.984375, 402.0, 100.5), (12.0, 402.6, 101.0));
        Assert.True(race.IsRacerFinished(0));
        Assert.Equal(8984, race.GetFinishTime(0));
        Assert.Equal(100.5f, race.GetFinishSpeed(0));
        Assert.Equal(FInt.Create(100.5), race.GetFinishSpeedFInt(0));
    }

    [Fact]
    public void A_car_exactly_on_the_line_finishes_only_once_it_is_beyond_it()
    {
        SimRace race = LoggedRace((11.984375, 402.0, 100.0));
        FInt line = race.targetDistance;
        // The raw line value is used rather than 402.34 typed again, so that the position equals
        // the line to the last bit.
        race.cars[0].carFrames.Add(new CarFrame((FInt)100, line, FInt.Create(12.0)));
        race.cars[0].position = line;
        // On the line there is no frame beyond it, so no time can be read: not finished yet,
        // rather than finished in 0 ms.
        Assert.False(race.IsRacerFinished(0));
        Assert.False(race.IsRaceFinished());
        Assert.Equal(0, race.GetFinishTime(0));

        race.cars[0].carFrames.Add(new CarFrame((FInt)100, line + FInt.Create(0.4), FInt.Create(12.015625)));
        race.cars[0].position = line + FInt.Create(0.4);
        Assert.True(race.IsRacerFinished(0));
        // The frame on the line is now the last one not beyond it, so its time counts: (12.0 - 3)
        // * 1000 = 9000 ms.
        Assert.Equal(9000, race.GetFinishTime(0));
    }

    [Fact]
    public void A_live_car_landing_exactly_on_the_line_gets_a_real_time_one_tick_later()
    {
        // A first race finds a position the car really reaches. The second race has the same
        // inputs, so its car passes through the same position at the same tick.
        SimRace probe = StockDuel();
        probe.StartRace();
        RunToEnd(probe);
        // Frame k is the first beyond the normal line, which makes frame k - 1 the last one up to
        // it.
        int k = Enumerable.Range(0, probe.cars[0].carFrames.Count).First(i => probe.cars[0].carFrames[i].position > probe.targetDistance);
        FInt onLine = probe.cars[0].carFrames[k - 1].position;

        SimRace race = StockDuel();
        race.targetDistance = onLine; // the line where a logged frame lands exactly
        race.StartRace();
        while (!race.IsRacerFinished(0)) race.Tick();
        Assert.True(race.cars[0].position > onLine);
        // With the line moved to frame k - 1, the car finishes when frame k is logged, but the
        // time read is still that of frame k - 1.
        Assert.Equal(((probe.cars[0].carFrames[k - 1].totalTime - 3) * 1000).ToInt(), race.GetFinishTime(0));
        Assert.True(race.GetFinishTime(0) > 0);
    }

    [Fact]
    public void Degenerate_logs_give_zero()
    {
        // The time is read from the frame before the crossing. A log that starts beyond the line
        // has no such frame, and the answer is 0 instead of an exception.
        Assert.Equal(0, LoggedRace((3.0, 403.0, 50.0)).GetFinishTime(0)); // beyond in its first frame
        Assert.Equal(0f, LoggedRace((3.0, 403.0, 50.0)).GetFinishSpeed(0));
        Assert.Equal(0, LoggedRace().GetFinishTime(0));
        Assert.Equal(0, LoggedRace((3.0, 10.0, 50.0)).GetFinishTime(0)); // not finished

        // Unlike the finish time, the time to a speed comes from the frame that reaches it: 61 at
        // 3.015625 s gives 15.625, cut to 15 ms. The frame before it would give 0.
        SimRace speeds = LoggedRace((3.0, 0.0, 2.0), (3.015625, 0.1, 61.0), (3.03125, 0.2, 70.0));
        Assert.Equal(15, speeds.GetTimeToSpeed(0, (FInt)60));
        Assert.Equal(0, speeds.GetTimeToSpeed(0, (FInt)100)); // never reached
        Assert.Equal(0, speeds.GetTimeToSpeed(0, (FInt)1)); // reached in the first frame
    }

    [Fact]
    public void Race_time_never_goes_negative()
    {
        // A new race has its clock at 0, which is 3 s before racing starts; the result is held at
        // 0 rather than -3000.
        var race = new SimRace();
        Assert.Equal(0, race.GetRaceTime());
        race.totalTime = FInt.Create(4.5);
        Assert.Equal(1500, race.GetRaceTime());
        // The argument is added to the clock before the conversion: 1500 + 15.625 = 1515.625, cut
        // to 1515 ms.
        Assert.Equal(1515, race.GetRaceTime(Dt));
        Assert.True(race.IsTimestepValid());
        Assert.True(race.IsRaceFinished()); // no cars
    }

    /// <summary>
    /// Run builds a new race for each call, so the two share no cars. The hashes are compared first
    /// because they name the tick that differs; the checks after them cover the results and logs of
    /// both cars.
    /// </summary>
    [Fact]
    public void Same_inputs_twice_give_the_same_race_bit_for_bit()
    {
        (List<ulong> hashes, SimRace race) Run()
        {
            SimRace race = StockDuel(new CarAIOptions { perfectStart = false, maxRPMStart = true });
            race.StartRace();
            return (RunToEnd(race), race);
        }

        var (hashesA, a) = Run();
        var (hashesB, b) = Run();
        Assert.Equal("", CompareHashes(hashesA, hashesB));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(a.GetFinishTime(i), b.GetFinishTime(i));
            Assert.Equal(a.GetFinishSpeedFInt(i), b.GetFinishSpeedFInt(i));
            Assert.Equal(a.cars[i].gearShifts, b.cars[i].gearShifts);
            Assert.Equal(a.cars[i].inputFrames.Select(f => f.ToString()), b.cars[i].inputFrames.Select(f => f.ToString()));
            Assert.Equal(a.cars[i].carFrames, b.cars[i].carFrames);
        }
        // Two races that both failed to finish would agree as well, with times of 0. A plausible
        // time of 12 to 16 s rules that out.
        Assert.InRange(a.GetFinishTime(0), 12000, 16000);
    }

    [Fact]
    public void The_hash_comparison_names_the_first_differing_tick()
    {
        SimRace a = StockDuel(), b = StockDuel();
        a.StartRace();
        b.StartRace();
        List<ulong> ha = RunToEnd(a);
        // The callback runs before the tick. When framesPlayed is 500, 500 hashes have been
        // collected, so the changed speed first shows in the hash at index 500. The space after
        // the number in the expected text keeps a longer number from matching.
        List<ulong> hb = RunToEnd(b, race => { if (race.cars[0].framesPlayed == 500) race.cars[0].engine.curr.speed += new FInt(1); });
        Assert.StartsWith("state differs first at tick 500 ", CompareHashes(ha, hb));
    }

    // A player who revs, shifts once the engine is in the perfect window and fires nitro in
    // second gear, pressing between ticks as the race scene's controls do.
    private static void ScriptedPlayer(SimRace race)
    {
        Car player = race.cars[0];
        // The throttle is held below 5600 RPM and, above that, for the first 10 of every 50
        // frames, which makes many input changes for the log. The choices depend on the race's
        // state and not on real time, so the script can be repeated.
        if (race.phase == SimRace.Phase.Revving) player.SetThrottle(player.RPM < 5600 || player.framesPlayed % 50 < 10);
        if (!player.IsRaceStarted) return;
        if (player.CurrentPotentialShiftType == Car.ShiftType.Perfect) player.ShiftUp();
        if (player.GearNum == 2 && !player.NitroOn) player.StartNitro();
    }

    [Fact]
    public void A_race_rerun_from_the_players_logged_inputs_gives_the_same_finish()
    {
        var live = new SimRace();
        live.SetupCars([StockParams(), StockParams()]);
        // Car 0 is left without AI, since ScriptedPlayer drives it and its inputs are what the
        // rerun needs.
        live.cars[1].SetupForAI(null);
        live.StartRace();
        List<ulong> liveHashes = RunToEnd(live, ScriptedPlayer);
        List<CarInputFrame> logged = live.cars[0].inputFrames;
        // Guards against a log too short to prove anything.
        Assert.True(logged.Count > 5);

        SimRace rerun = StockDuel();
        // Replay mode is set after StockDuel has given car 0 an AI, so that the logged inputs
        // drive it. The frames are cloned to keep the rerun from sharing objects with the log it
        // is compared with below.
        rerun.cars[0].SetReplayMode(logged.Select(f => f.Clone()).ToList());
        rerun.StartRace();
        List<ulong> rerunHashes = RunToEnd(rerun);

        Assert.Equal("", CompareHashes(liveHashes, rerunHashes));
        Assert.Equal(live.GetFinishTime(0), rerun.GetFinishTime(0));
        Assert.Equal(live.GetFinishSpeedFInt(0), rerun.GetFinishSpeedFInt(0));
        Assert.Equal(live.cars[0].gearShifts, rerun.cars[0].gearShifts);
        // The rerun logs the inputs it plays back, and this log must equal the one it was fed.
        Assert.Equal(logged.Select(f => f.ToString()), rerun.cars[0].inputFrames.Select(f => f.ToString()));
    }

    [Fact]
    public void A_clone_runs_on_to_the_same_end_and_leaves_the_race_alone()
    {
        // The opponent gets a poorer start so that it is still racing when the player finishes;
        // the copy then has ticks left to run.
        SimRace race = StockDuel(new CarAIOptions { perfectStart = false, maxRPMStart = true });
        int events = 0;
        // Counts shifts of the live cars. If the copy kept these subscribers, running it would
        // raise the count.
        foreach (Car car in race.cars) car.GearShiftStartEvent += (_, _) => events++;
        race.StartRace();
        while (!race.IsRacerFinished(0)) race.Tick();
        Assert.False(race.IsRacerFinished(1));
        // The player's control still holds a shift request when the player crosses the line.
        race.cars[0].ShiftUp();

        FInt clock = race.totalTime;
        FInt position = race.cars[1].position;
        int frames = race.cars[1].carFrames.Count;
        int eventsBefore = events;
        // The array is copied because the check below would otherwise compare it with itself.
        Car.ShiftType?[] playerGrades = (Car.ShiftType?[])race.cars[0].gearShifts.Clone();
        int playerInputs = race.cars[0].inputFrames.Count;

        SimRace copy = race.Clone();
        while (!copy.IsRacerFinished(1)) copy.Tick();
        int opponentTime = copy.GetFinishTime(1);

        Assert.Equal(clock, race.totalTime);
        Assert.Equal(position, race.cars[1].position);
        Assert.Equal(frames, race.cars[1].carFrames.Count);
        Assert.Equal(eventsBefore, events);
        Assert.Equal(playerGrades, race.cars[0].gearShifts);
        Assert.Equal(playerInputs, race.cars[0].inputFrames.Count);

        // Running the live race on gives what the copy foresaw.
        while (!race.IsRacerFinished(1)) race.Tick();
        Assert.Equal(opponentTime, race.GetFinishTime(1));
        Assert.Equal(copy.GetFinishSpeedFInt(1), race.GetFinishSpeedFInt(1));
        // Both loops stop at the tick in which car 1 finishes, so the complete states can be
        // compared, including what the waiting shift request led to.
        Assert.Equal(copy.GetStateHash(), race.GetStateHash());
    }

    [Fact]
    public void Ticks_allocate_nothing_once_the_race_is_set_up()
    {
        // Runs one race and returns the bytes this thread allocated from after StartRace to the
        // finish. Set-up and the subscriptions come before the first reading and do not count.
        static long Allocated(bool logInputs)
        {
            SimRace race = StockDuel(new CarAIOptions { perfectStart = false, maxRPMStart = true });
            int events = 0;
            foreach (Car car in race.cars)
            {
                car.logInputFrames = logInputs;
                car.GearShiftStartEvent += (_, _) => events++;
                car.GearShiftEndEvent += () => events++;
            }
            race.StartRace();
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (!race.IsRaceFinished()) race.Tick();
            long after = GC.GetAllocatedBytesForCurrentThread();
            // Shows that the handlers really ran, so that raising the events is part of what was
            // measured.
            Assert.True(events > 0);
            return after - before;
        }

        Allocated(true); // first use: type set-up and compilation
        Assert.Equal(0, Allocated(false));
        // With logging, only the entries of changed inputs are allocated: far below one per tick.
        Assert.InRange(Allocated(true), 1, 8 * 1024);
    }

    [Fact]
    public void Set_up_and_reset_replace_cars_and_rewind_the_clock()
    {
        // Uses one race object through a full run, a reset, new cars and a longer line, to show
        // that nothing of the earlier run remains.
        SimRace race = StockDuel();
        race.StartRace();
        RunToEnd(race);
        int time = race.GetFinishTime(0);
        race.ResetRace();
        Assert.Equal(FInt.ZeroF, race.totalTime);
        Assert.Empty(race.cars[0].carFrames);
        Assert.Equal(FInt.ZeroF, race.cars[0].position);
        // Setting up slot 3 of a two-car race grows the array to four and leaves slot 2 null.
        // SetupCars then replaces the whole array, so the race below runs without a gap.
        race.SetupCar(3, StockParams());
        Assert.Equal(4, race.cars.Length);
        Assert.Equal(3, race.cars[3].index);
        Assert.Null(race.cars[2]);
        race.SetupCars([StockParams()]);
        race.SetAllAI();
        race.SetTargetDistanceInCentimeters(80468);
        // Twice the distance in the same format: 804.68 * 262144 = 210942033.92, cut to a whole
        // number.
        Assert.Equal(210942033, race.targetDistance.RawValue);
        race.StartRace();
        RunToEnd(race);
        Assert.True(race.GetFinishTime(0) > time);
        // The two arguments belong together: 3 s at 64 ticks a second is frame 192.
        race.ForceTimeAndFrame((FInt)3, 192);
        Assert.Equal(192, race.cars[0].framesPlayed);
    }
}
