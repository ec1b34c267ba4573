/*
 * Runs a race scene through RaceSceneRun and checks what RaceControl leaves in the race record,
 * the simulation and the overlays. Some tests call one step of the controller directly, such as
 * ResolveEqualTimes, Step or ProcessRacer; others let the host run frames with scripted keys and
 * touches until a state is reached. A test that needs its own Race builds it inside a short run
 * without a scene, closes that run, and hands the record to a second run that loads the scene.
 * Tests of input first let the intro pass, except the one that checks that an early key is
 * ignored.
 */
namespace Dragstrip.Tests;

/// <summary>The race controller: stepping from the frame clock, the finish, the tie rule, forfeits and pause.</summary>
public class RaceControlTests
{
    /// <summary>
    /// Ignores the bounds it is given: the whole-number draw returns the fixed value even outside
    /// min and max, and the float range returns min. A test must pass a value its caller could
    /// really draw, here 0 or 1.
    /// </summary>
    private sealed class FixedRandom(int value) : IRandom
    {
        public float Value() => value;
        public float Range(float min, float max) => min;
        public int Range(int min, int max) => value;
    }

    private static FInt Mph(double mph) => FInt.Create(mph);

    // Player and opponent cross in the same millisecond; the exact speeds at the line decide.
    [Theory]
    [InlineData(101.0, 100.0, 0, 1000, 1001)]   // the faster player wins by 1 ms
    [InlineData(99.0, 100.0, 0, 1001, 1000)]
    [InlineData(100.6, 100.4, 0, 1000, 1001)]   // shown as 100 mph, still faster than 100.4
    [InlineData(100.0, 100.0, 1, 1000, 1001)]   // equal speeds: drawn at random
    [InlineData(100.0, 100.0, 0, 1001, 1000)]
    public void Equal_times_go_to_the_faster_car_at_the_line(double playerMph, double opponentMph, int draw, int playerTime, int opponentTime)
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        // With equal speeds a draw of 1 keeps the player at 1000 and puts the opponent at 1001,
        // and a draw of 0 does the reverse. The rows with a faster player use 0, so a rule that
        // drew without looking at the speeds would give them to the opponent and fail.
        control.random = new FixedRandom(draw);
        control.player.time = control.opponent.time = 1000;
        control.player.finishSpeedRaw = Mph(playerMph);
        // The shown speed is floored while the raw one keeps its fraction. In the third row 100.6
        // becomes 100 against the opponent's 100.4, so comparing finishSpeed would pick the
        // opponent; the row passes only if the raw values decide.
        control.player.finishSpeed = MathF.Floor((float)playerMph);
        control.opponent.finishSpeedRaw = Mph(opponentMph);
        control.opponent.finishSpeed = (float)opponentMph;
        control.ResolveEqualTimes();
        Assert.Equal((playerTime, opponentTime), (control.player.time, control.opponent.time));
    }

    [Fact]
    public void The_frame_time_runs_whole_steps_and_the_rest_only_moves_the_cars_on_screen()
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        control.StartRace();
        // The car needs a speed before the first Step, or the part of a step would have nothing to
        // move and the distance would stay at zero.
        control.simRace.cars[0].engine.curr.speed = (FInt)60;

        // Less than one simulation step, so the simulation's clock stays at zero and the 0.01 s is
        // carried over to the next call.
        control.Step(0.01f);
        Assert.Equal(FInt.ZeroF, control.simRace.totalTime);
        Assert.True(control.player.distance > 0f, "a frame shorter than a step still moves the car on screen");

        control.Step(0.5f);
        // The two calls give 0.51 s together and 32 whole steps fit into it, so a step lasts
        // between about 0.0155 and 0.0159 s. A controller that dropped the first 0.01 s would have
        // only 0.5 s to spend, and the remainder checked below would come out too small.
        Assert.Equal((FInt)32 * control.simRace.TimeStep, control.simRace.totalTime);
        Assert.True(control.autoraceTime < control.simRace.TimeStep);
        // The comparison is exact, so the sum is built from two separate conversions, like the two
        // calls, and not from one conversion of 0.51, which could round differently.
        Assert.Equal(FInt.Create(0.01) + FInt.Create(0.5) - (FInt)32 * control.simRace.TimeStep, control.autoraceTime);
    }

    [Fact]
    public void A_car_exactly_on_the_line_finishes_one_step_later_with_a_real_time()
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        control.StartRace();
        SimRace sim = control.simRace;
        // The simulation is ticked directly and not through the host, so the controller cannot
        // process the car before the line has been moved. The loop waits for the Racing phase as
        // well as for 50 units of road.
        sim.cars[0].SetThrottle(true);
        while (sim.phase != SimRace.Phase.Racing || sim.cars[0].position < (FInt)50) sim.Tick();
        // Puts the line exactly where the car stands. With fixed steps a car would hardly ever
        // stop on a given position by itself, so the equal case has to be set up this way.
        sim.targetDistance = sim.cars[0].position;

        control.ProcessRacer(0, control.player);
        Assert.False(control.player.finished);
        sim.Tick();
        control.ProcessRacer(0, control.player);
        Assert.True(control.player.finished);
        Assert.True(control.player.time > 0, "a car on the line must not win in 0 ms");
        Assert.Equal(sim.GetFinishTime(0), control.player.time);
    }

    [Fact]
    public void A_player_who_finishes_first_leaves_the_opponent_driving_and_its_time_comes_from_a_run_ahead()
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        // A weak opponent: the player, on the rules driver too, crosses the line first.
        control.simRace.cars[0].SetupForAI(new CarAIOptions { perfectStart = true });
        // The burn time is the handicap: without nitro the opponent falls far enough behind to be
        // still driving when the race counts as finished.
        control.opponent.car.simCar.engine.baseNitroTime = FInt.ZeroF;
        control.StartRace();
        // The limit of 3600 frames ends the wait if the race never finishes. The result is not
        // looked at here, because the check of player.finished below fails in that case.
        run.Host.RunUntil(() => control.state == RaceControl.State.Finished, 60 * 60);

        Assert.True(control.player.finished);
        SimRace sim = control.simRace;
        Assert.False(sim.IsRacerFinished(1), "the live opponent is not advanced by the run-ahead");
        Race race = control.race;
        // Both results are there as soon as the player is done, so the winner can be told while
        // the live opponent is still on the road.
        Assert.True(race.opponentResult!.timeMillis > race.playerResult!.timeMillis);
        Assert.True(race.HasPlayerWon());

        // The live opponent keeps driving until the scene is left.
        FInt before = sim.cars[1].position;
        run.Host.RunFrames(30);
        Assert.True(sim.cars[1].position > before);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("404")]
    public void A_rival_without_a_car_of_the_catalogue_leaves_the_player_alone_and_the_race_is_not_won(string? carId)
    {
        // The record is declared outside the block because it must outlive the run it is built in.
        // That first run is closed before the second one starts, so the two never overlap.
        Race record;
        using (new RaceSceneRun(scene: null))
        {
            // The two rewards carry different cash so that the amount read at the end tells which
            // one was given: 50 can only be the losing one.
            var data = new InfluenceRaceData
            {
                Tier = 1,
                winReward = new Reward(500, 0, 0, 9),
                loseReward = new Reward(50, 0, 0, 2),
                opponent = new Opponent { carParams = carId == null ? null : new CarParams { id = carId } },
            };
            record = new Race(data, new CarParams { id = "1" });
        }
        // The opponent entry is still in the record although its car is null or unknown. A solo
        // race therefore means an opponent without a usable car, and code that tests only for a
        // null opponent would miss it.
        Assert.NotNull(record.opponent);
        using var run = new RaceSceneRun(race: record);
        RaceControl control = run.Control;
        Assert.True(control.isSoloRace);
        control.simRace.cars[0].SetupForAI(new CarAIOptions { perfectStart = true });
        control.StartRace();
        Assert.True(run.RunToFinish());
        Assert.NotNull(record.playerResult);
        Assert.Null(record.opponentResult);
        Assert.False(record.HasPlayerWon());
        Assert.Equal(50, record.GetBaseReward().Cash);
        // shownWin is null until the overlay has shown an outcome, so the test first waits up to
        // 120 frames for a value and only then checks that it is false.
        Assert.True(run.Host.RunUntil(() => control.finishedOverlay!.shownWin != null, 120));
        Assert.False(control.finishedOverlay!.shownWin);
    }

    [Fact]
    public void Escape_pauses_the_race_and_freezes_the_simulation_until_pressed_again()
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        Assert.True(run.PastIntro());
        // The throttle is held for 30 frames and 40 are run, so the last ten pass with the pedal
        // up. The state must still be Revving: letting go does not call the start off.
        run.HoldThrottle(30);
        run.Host.RunFrames(40);
        Assert.Equal(RaceControl.State.Revving, control.state);

        run.Host.PressKey(Key.Escape);
        run.Host.RunFrame();
        Assert.True(control.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(run.UI.pauseOverlay.ActiveSelf);
        // Read only after the frame that paused, so that a step taken earlier in that frame is not
        // mistaken for one taken during the pause.
        FInt frozen = control.simRace.totalTime;
        run.Host.RunFrames(60);
        Assert.Equal(frozen, control.simRace.totalTime);

        run.Host.PressKey(Key.Escape);
        // Several frames, so that the clock has time for at least one whole step after the pause
        // and must show a later time than the frozen one.
        run.Host.RunFrames(10);
        Assert.False(control.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(run.UI.pauseOverlay.ActiveSelf);
        Assert.True(control.simRace.totalTime > frozen);
    }

    // UI units (origin at the centre, 768 units high) to screen pixels from the bottom-left.
    private static System.Numerics.Vector2 ScreenOf(System.Numerics.Vector2 ui)
    {
        // Half the screen height stands for UiHalfHeight units, and the same factor serves both
        // axes. On a screen 1536 pixels high s is 2, so a point 100 units above the centre lies
        // 768 + 200 = 968 pixels from the bottom.
        float s = Screen.Height / (2f * RaceScene.UiHalfHeight);
        return new(Screen.Width / 2f + ui.X * s, Screen.Height / 2f + ui.Y * s);
    }

    [Fact]
    public void Holding_the_pedal_with_the_mouse_starts_the_race_and_a_press_beside_it_does_not()
    {
        using var run = new RaceSceneRun();
        // Leaves time for the controls to come on, so that the first touch fails because of where
        // it lands and not because it came too early.
        run.Host.RunFrames(70);
        // A whole ThrottleSize.Y above the centre, which is half a height beyond the upper edge of
        // an area that size.
        var beside = ScreenOf(RaceScene.ThrottleCentre + new System.Numerics.Vector2(0, RaceScene.ThrottleSize.Y));
        run.Host.ScriptTouch(run.Host.NextFrame, beside.X, beside.Y, 20);
        // The touch lasts 20 frames, so 25 see it lifted before the second touch begins.
        run.Host.RunFrames(25);
        Assert.Equal(RaceControl.State.NotStarted, run.Control.state);

        var pedal = ScreenOf(RaceScene.ThrottleCentre);
        // Checked twice: 10 frames into the 20-frame hold the throttle is down, and after 20 more
        // the finger has gone and so has the throttle, while the start it set off goes on.
        run.Host.ScriptTouch(run.Host.NextFrame, pedal.X, pedal.Y, 20);
        run.Host.RunFrames(10);
        Assert.Equal(RaceControl.State.Revving, run.Control.state);
        Assert.True(run.Control.simRace.cars[0].input.throttle);
        run.Host.RunFrames(20);
        Assert.False(run.Control.simRace.cars[0].input.throttle);
    }

    [Fact]
    public void A_versus_race_starts_by_itself_five_seconds_after_the_intro_and_cannot_be_paused()
    {
        Race record;
        using (new RaceSceneRun(scene: null))
        {
            var versus = new VersusRaceData { Tier = 1, betValue = 10, opponent = new Opponent { carParams = new CarParams { id = "1" } } };
            record = new Race(versus, new CarParams { id = "1" });
        }
        using var run = new RaceSceneRun(race: record);
        Assert.True(run.PastIntro());
        // Stops 0.2 s short of the delay, and the later 0.4 s end 0.2 s past it. The margins take
        // up frame rounding and any frames PastIntro ran after the controls came on.
        run.Host.RunSeconds(RaceControl.VersusAutoStartDelay - 0.2f);
        Assert.Equal(RaceControl.State.NotStarted, run.Control.state);
        Assert.False(run.Control.CanPause());
        run.Host.RunSeconds(0.4f);
        Assert.Equal(RaceControl.State.Revving, run.Control.state);
    }

    [Fact]
    public void A_versus_race_that_loses_its_connection_goes_back_to_the_menu_through_the_network_error_loader()
    {
        Race record;
        using (new RaceSceneRun(scene: null))
        {
            var versus = new VersusRaceData { Tier = 1, betValue = 10, opponent = new Opponent { carParams = new CarParams { id = "1" } } };
            record = new Race(versus, new CarParams { id = "1" });
        }
        using var run = new RaceSceneRun(race: record);
        run.Host.RunSeconds(1.5f);
        run.Control.ConnectionStateChanged(false);
        Assert.True(record.forfeited && record.quitByDisconnect);
        // The connection drops before the race has started by itself, so there is no drive to
        // record. Quitting a running race differs here: it fills in both results.
        Assert.Null(record.playerResult);
        Assert.False(run.Control.autoraceOn);
        var loader = GameObject.FindObjectOfType<NetworkErrorMenuLoader>();
        Assert.NotNull(loader);
        run.Host.RunFrame();
        // Only the start of the id is compared, so the test does not depend on which hint follows
        // the prefix. The frame before it gives the loader time to set its tip.
        Assert.StartsWith(NetworkErrorMenuLoader.HintPrefix, loader!.tipDisplay!.id);
        Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 300), "the menu never came back");
        // The menu being active is not the end of it: the loader gets three more frames to be
        // gone, so that it does not stay behind in the menu.
        run.Host.RunFrames(3);
        Assert.False(EngineObject.IsAlive(loader));
    }

    [Fact]
    public void The_back_key_before_the_controls_come_on_does_nothing()
    {
        using var run = new RaceSceneRun();
        run.Host.PressKey(Key.Escape);
        run.Host.RunFrame();
        Assert.False(run.Control.isPaused);
    }

    [Fact]
    public void A_quit_forfeits_with_both_results_and_no_replay()
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        run.Host.RunSeconds(1.2f);
        control.StartRace();
        run.Host.RunFrames(300);
        run.UI.PauseAction();
        Assert.True(run.UI.pauseOverlay.ActiveSelf);
        // Taken while the pause window is up and compared after the quit and 30 more frames; a
        // clock that ran on would show a later time.
        int quitAt = control.GetPlayerRaceTime();
        run.UI.pauseWindow!.QuitAction();
        // The pause window goes with the quit, and the race clock stays where the player left.
        Assert.False(run.UI.pauseOverlay.ActiveSelf);
        run.Host.RunFrames(30);
        // Makes sure that the race ran for more than a second, since a display stuck at its first
        // value would otherwise pass as a clock that stopped in time.
        Assert.True(quitAt > 1000);
        Assert.Equal(FormatHelper.FormatTimeMillis(quitAt, true), run.UI.timeDisplay.Text);
        Race race = control.race;
        Assert.True(race.forfeited);
        Assert.NotNull(race.playerResult);
        Assert.NotNull(race.opponentResult);
        Assert.Null(race.playerResult!.replay);
        // The two times must differ, so that the forfeit is a plain loss and does not rest on the
        // tie rule.
        Assert.NotEqual(race.playerResult.timeMillis, race.opponentResult!.timeMillis);
        Assert.False(race.HasPlayerWon());
        Assert.Equal(RaceControl.State.Finished, control.state);
    }

    [Theory]
    [InlineData(5, 1, true, true, 4)]     // fuel paid, a boosted race left: boost spent and kept
    [InlineData(5, 0, true, false, 4)]    // no boosted race left: the restart runs without it
    [InlineData(0, 0, false, true, 0)]    // no fuel for the restart: the race is quit, not restarted
    public void A_restart_pays_the_fuel_again_and_keeps_the_boost_only_while_boosted_races_last(int fuel, int boosts, bool restarted, bool boostedAfter, int fuelAfter)
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        Race before = control.race;
        before.playerCarParams.isBoosted = true;
        // Spends whatever is above the wanted amount: from 10 down to 5 it spends 5. This needs a
        // profile that starts with at least as much fuel as the row asks for.
        PlayerData.TrySpendingFuel(PlayerData.Fuel - fuel, false);
        PlayerData.SetMechanicRaces(boosts);

        run.UI.Restart();
        // Race.current is replaced only when the restart goes through. The old record is forfeited
        // in all three rows, so a refused restart still ends the race.
        Assert.Equal(restarted, Race.current != before);
        Assert.True(before.forfeited);
        Assert.Equal(fuelAfter, PlayerData.Fuel);
        // In the last row Race.current is still the old record, so the boost reads true because
        // nothing was rebuilt, not because a boosted race was paid for.
        Assert.Equal(boostedAfter, Race.current!.playerCarParams.isBoosted);
        Assert.Equal(0, PlayerData.MechanicRaces);
        // A time scale left at zero would freeze whatever comes next, be it the new race or the
        // way out.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_opponent_replay_with_frames_out_of_order_is_driven_by_the_rules()
    {
        // Text that cannot be parsed is answered with false and leaves no valid replay; the caller
        // does not have to catch anything.
        var asset = DebugRaceAsset.CreateDefault();
        Assert.False(asset.SetFromSerializedReplay("{ not a replay"));
        Assert.False(asset.replayValid);

        var race = new RaceData { Tier = 1, opponent = new Opponent { carParams = new CarParams { id = "1" } } };
        race.opponent.useReplay = true;
        // The frames run 40 and then 10, so they do not rise. useReplay asks for playback, yet the
        // car must end up with the rules driver.
        race.opponent.replayInputFrames = [new CarInputFrame { frame = 40, throttle = true }, new CarInputFrame { frame = 10 }];
        Race record;
        // Without braces the using covers this one statement, so the run without a scene is closed
        // before replayRun is made.
        using (new RaceSceneRun(scene: null)) record = new Race(race, new CarParams { id = "1" });
        using var replayRun = new RaceSceneRun(race: record);
        Assert.False(replayRun.Control.simRace.cars[1].IsReplaying);
        Assert.True(replayRun.Control.simRace.cars[1].isAiEnabled);

        // A list that rises, 0 and then 10, is accepted. A null entry is answered with false and
        // not with an exception.
        Assert.True(RaceControl.IsUsableReplay([new CarInputFrame { frame = 0, throttle = true }, new CarInputFrame { frame = 10 }]));
        Assert.False(RaceControl.IsUsableReplay([null!]));
    }
}
