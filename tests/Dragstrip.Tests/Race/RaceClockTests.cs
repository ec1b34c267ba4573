/*
 * Checks the tachometer of a RaceSceneRun by writing straight into the first simulated car's
 * engine and reading what the clock then shows. Most tests set a gear, speed or shift grade, run a
 * frame or call the clock's own method, and look at the ring's material, the texts or the needle.
 * One test drives with the throttle and the shift key instead and compares the HUD with the grade
 * each press receives. The small helpers turn expected values into the ring's and the needle's own
 * scales.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The tachometer: its ring laid out on the gear's perfect window, the needle and digits, and the grade
/// of every shift shown at once in words and in the ring's flash.</summary>
public class RaceClockTests
{
    /// <summary>
    /// Turns a share of the rev scale into the ring's own range, which need not run from 0 to 1.
    /// With a start of 0.1 and an end of 0.9 a share of 0.5 maps to 0.5 and one of 0.25 to 0.3.
    /// </summary>
    private static float Mapped(CircularColoredBar bar, float t) => bar.baseStart + (bar.baseEnd - bar.baseStart) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// The thresholds are read back from the material, so the tests see what the ring is drawn
    /// with. Y and Z hold the start and end of the perfect window.
    /// </summary>
    private static Vector4 Thresholds(RaceClock clock) => clock.shiftBar!.pic!.Material.GetVector(CircularColoredBar.ThresholdsProperty);

    /// <summary>
    /// Goes through every gear from neutral to the top and lays the ring out for each. The gear is
    /// written directly into the engine, so RefreshShiftBar has to be called by hand.
    /// </summary>
    [Fact]
    public void The_ring_shows_each_gears_perfect_window_moved_by_the_tiers_offset_and_the_top_gear_only_a_sliver()
    {
        using var run = new RaceSceneRun();
        RaceClock clock = run.UI.clock!;
        Car car = run.Control.simRace.cars[0];
        // Tiers count from 1 and the offsets from 0, hence the minus one.
        float offset = GameData.instance!.shiftOffsets[run.Control.player.car.tier - 1];
        Assert.Equal(offset, clock.shiftOffset);
        Assert.Equal(RaceScene.TachometerMaxRpm, clock.maxRPM);
        CircularColoredBar bar = clock.shiftBar!;
        for (int gear = 0; gear <= car.MaxGear; gear++)
        {
            car.engine.curr.gearIndex = gear;
            clock.RefreshShiftBar();
            Vector4 t = Thresholds(clock);
            if (gear == car.MaxGear)
            {
                // There is no gear to shift up to from the top one, so the window shrinks to the
                // last ten-thousandths of the scale.
                Assert.Equal(new Vector4(Mapped(bar, 0f), Mapped(bar, 0.9998f), Mapped(bar, 0.9999f), Mapped(bar, 1f)), t);
                continue;
            }
            CarGear g = car.CurrentGear;
            Assert.Equal(Mapped(bar, g.perfectRPM.ToFloat() / clock.maxRPM + offset), t.Y, 5);
            Assert.Equal(Mapped(bar, g.perfectMaxRPM.ToFloat() / clock.maxRPM + offset), t.Z, 5);
            // The hints' pivot marks the window's middle without the offset.
            float middle = (g.perfectRPM.ToFloat() + g.perfectMaxRPM.ToFloat()) / 2f / clock.maxRPM;
            // The pivot's angle comes back as 0 to 360 while the dial's angles can be negative, so
            // it is made signed before the comparison.
            Assert.Equal(clock.arrowMinAngle + clock.angleSpread * middle, Signed(clock.perfectPointPivot!.LocalEulerAngles.Z), 2);
            // Each new layout slows the needle to a quarter of its normal speed.
            Assert.Equal(clock.arrowSpeed * 0.25f, clock.currentArrowSpeed);
        }
    }

    /// <summary>
    /// Maps an angle of 0 to 360 onto -180 to 180: 350 becomes -10, while 180 stays as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Covers the three readouts fed by the engine: gear letter, speed digits and needle.
    /// </summary>
    [Fact]
    public void The_needle_follows_the_engine_slowly_after_a_layout_then_at_its_own_rate_and_the_digits_show_the_speed()
    {
        using var run = new RaceSceneRun();
        RaceClock clock = run.UI.clock!;
        Car car = run.Control.simRace.cars[0];
        Assert.Equal("N", clock.gearDisplay!.Text);
        car.engine.curr.speed = (FInt)7;
        run.Host.RunFrame();
        // The digits run from hundreds to units and keep their leading zeros, so 7 reads 0, 0, 7.
        Assert.Equal(["0", "0", "7"], clock.speedDisplays.Select(d => d!.Text));
        car.engine.curr.speed = (FInt)143;
        run.Host.RunFrame();
        Assert.Equal(["1", "4", "3"], clock.speedDisplays.Select(d => d!.Text));

        clock.RefreshShiftBar();
        Assert.Equal(clock.arrowSpeed * 0.25f, clock.currentArrowSpeed);
        // Four seconds let the needle regain its full speed after the layout and also settle on
        // the engine's revs.
        run.Host.RunSeconds(4f);
        Assert.Equal(clock.arrowSpeed, clock.currentArrowSpeed, 1);
        // Settled on the engine speed, the needle stands where the scale puts it.
        float angle = clock.arrowMinAngle + car.RPM / clock.maxRPM * clock.angleSpread;
        // A precision of 0 compares whole degrees, which leaves room for the needle's last bit of
        // travel.
        Assert.Equal(angle, Signed(clock.arrow!.LocalEulerAngles.Z), 0);
    }

    /// <summary>
    /// Five grades share three texts and three colours. Good uses the perfect text with a label of
    /// its own but flashes in colour 0, the one for early shifts.
    /// </summary>
    [Theory]
    [InlineData(Car.ShiftType.VeryEarly, "early", "race_shift_early", 0)]
    [InlineData(Car.ShiftType.Early, "early", "race_shift_early", 0)]
    [InlineData(Car.ShiftType.Good, "perfect", "race_shift_good", 0)]
    [InlineData(Car.ShiftType.Perfect, "perfect", "race_shift_perfect", 1)]
    [InlineData(Car.ShiftType.Late, "late", "race_shift_late", 2)]
    public void Every_shift_shows_its_grade_in_words_and_flashes_the_ring_in_its_colour(Car.ShiftType grade, string text, string id, int colour)
    {
        using var run = new RaceSceneRun();
        RaceClock clock = run.UI.clock!;
        ShiftDisplay display = clock.shiftDisplay!;
        Car car = run.Control.simRace.cars[0];
        // Any gear above the first makes this a shift; in gear 1 the label would name the start
        // instead.
        car.engine.curr.gearIndex = 2;
        car.shiftToDisplay = grade;
        run.Host.RunFrame();
        // The clock takes the grade and clears it within one frame, so that it is shown only once.
        Assert.Null(car.shiftToDisplay);
        ShiftDisplay.ShiftDisplayData playing = display.Playing ?? throw new InvalidOperationException("no grade text plays");
        Assert.Same(text switch { "early" => display.early, "perfect" => display.perfect, _ => display.late }, playing);
        Assert.Equal(id, playing.normalLabel!.id);
        AssertFlashOf(clock.activeColors[colour], clock.currentNonPerfectColor);
        // The flash fades out over two seconds; the text has crossed the screen in three.
        run.Host.RunSeconds(2.1f);
        Assert.Equal(0f, clock.currentNonPerfectColor.A, 3);
        run.Host.RunSeconds(1f);
        Assert.Null(display.Playing);
        // The text comes in from startX and leaves on the opposite side, so it must end near
        // -startX.
        Assert.True(playing.group!.Transform.LocalPosition.X <= -display.tweenParams.startX + 1f);
    }

    /// <summary>The zones' colour is the grade's, just starting to fade (its frame's step of the fade has run).</summary>
    private static void AssertFlashOf(Color grade, Color shown)
    {
        // The fade scales red, green and blue along with alpha. Dividing by alpha gives the
        // grade's colour back: a red of 0.8 shown at alpha 0.95 is 0.76, and 0.76 / 0.95 is 0.8
        // again.
        Assert.InRange(shown.A, 0.95f, 1f);
        Assert.Equal(grade.R, shown.R / shown.A, 2);
        Assert.Equal(grade.G, shown.G / shown.A, 2);
        Assert.Equal(grade.B, shown.B / shown.A, 2);
    }

    /// <summary>
    /// Sends a second grade while the first still flashes and its text is still crossing the
    /// screen. The new one must replace both instead of waiting or blending.
    /// </summary>
    [Fact]
    public void The_launch_names_the_starts_grade_and_a_second_shift_starts_its_own_flash_afresh()
    {
        using var run = new RaceSceneRun();
        RaceClock clock = run.UI.clock!;
        Car car = run.Control.simRace.cars[0];
        car.engine.curr.gearIndex = 1;
        car.shiftToDisplay = Car.ShiftType.Late;
        run.Host.RunFrame();
        Assert.Equal("race_start_late", clock.shiftDisplay!.Playing!.normalLabel!.id);
        run.Host.RunSeconds(1f);
        // One second into a two-second fade the flash is partly gone, which proves that the second
        // grade really interrupts it.
        Assert.True(clock.currentNonPerfectColor.A is > 0f and < 1f);
        car.engine.curr.gearIndex = 2;
        car.shiftToDisplay = Car.ShiftType.Perfect;
        run.Host.RunFrame();
        AssertFlashOf(clock.activeColors[1], clock.currentNonPerfectColor);
        Assert.Same(clock.shiftDisplay.perfect, clock.shiftDisplay.Playing);
        // The late text that was cut short must stand at twice its initial scale, which is what
        // dividing by the initial scale and then by 2 checks.
        Assert.Equal(1f, clock.shiftDisplay.late.group!.Transform.LocalScale.X / clock.shiftDisplay.late.initialScale.X / 2f, 3);
    }

    /// <summary>
    /// _Color2 is the colour of the perfect window. _Color1 belongs to a zone outside it and stays
    /// clear while no flash runs.
    /// </summary>
    [Fact]
    public void The_lights_colour_only_the_window_until_a_shift_would_be_perfect_and_never_in_the_top_gear()
    {
        using var run = new RaceSceneRun();
        RaceClock clock = run.UI.clock!;
        Car car = run.Control.simRace.cars[0];
        Material ring = clock.shiftBar!.pic!.Material;
        clock.SetLights(Car.ShiftType.Early);
        Assert.Equal(clock.currentPerfectColor, ring.GetColor("_Color2"));
        Assert.Equal(0f, ring.GetColor("_Color1").A);
        clock.SetLights(Car.ShiftType.Perfect);
        Assert.Equal(clock.activeColors[1], ring.GetColor("_Color2"));
        car.engine.curr.gearIndex = car.MaxGear;
        // The perfect grade is forced together with the top gear, to show that the gear alone
        // keeps the window from turning green.
        car.engine.currentPotentialShiftType = Car.ShiftType.Perfect;
        run.Host.RunFrame();
        Assert.NotEqual(clock.activeColors[1], ring.GetColor("_Color2"));
    }

    /// <summary>
    /// Drives through the gears with the real shift key and checks two things: in each frame the
    /// button and the ring agree with the car's potential grade, and each press is later recorded
    /// with the grade shown in its frame.
    /// </summary>
    [Fact]
    public void Tick_by_tick_the_shift_button_and_the_window_are_green_exactly_when_a_press_then_is_graded_perfect()
    {
        // One tick a frame: what a frame shows is what a press in that frame is graded by.
        using var run = new RaceSceneRun(frameTime: 1f / 64f);
        RaceClock clock = run.UI.clock!;
        ShiftButton button = run.UI.gearUp;
        Material ring = clock.shiftBar!.pic!.Material;
        Car car = run.Control.simRace.cars[0];
        run.Host.RunSeconds(1.2f);
        // The throttle is held for 40 seconds of frames, enough to cover the wait for the start
        // and the 30 seconds of the loop below.
        run.HoldThrottle(64 * 40);
        Assert.True(run.Host.RunUntil(() => run.Control.state == RaceControl.State.Started, 64 * 6));

        var graded = new List<Car.ShiftType>();
        int perfectFrames = 0;
        (int gear, Car.ShiftType shown)? pressed = null;
        for (int frame = 0; frame < 64 * 30 && car.GearNum < car.MaxGear; frame++)
        {
            // This grade is read before the frame runs and only decides whether to press. The
            // grade a press is held to is read again after the frame.
            Car.ShiftType before = car.CurrentPotentialShiftType;
            int gear = car.GearNum;
            // A press in gear 1 as soon as it is perfect, in gear 2 right after the shift, in gear 3 late in the
            // window, in gear 4 once it is late: the grades each land on either side of the window's edges.
            bool press = pressed == null && !car.IsShifting && gear switch
            {
                1 => before == Car.ShiftType.Perfect,
                2 => true,
                3 => before == Car.ShiftType.Perfect && ++perfectFrames >= 4,
                _ => before == Car.ShiftType.Late,
            };
            if (press) run.Host.PressKey(Key.Space);
            run.Host.RunFrame();

            // In the top gear no shift can follow, so the HUD is expected to look as it does for a
            // shift that is not perfect.
            Car.ShiftType grade = car.GearNum == car.MaxGear ? Car.ShiftType.VeryEarly : car.CurrentPotentialShiftType;
            bool perfect = grade == Car.ShiftType.Perfect;
            Assert.True(perfect == (button.currentState == 2), $"frame {frame}: the button shows state {button.currentState} for {grade}");
            Assert.True(perfect == (ring.GetColor("_Color2") == clock.activeColors[1]), $"frame {frame}: the window's colour for {grade}");
            // The press is kept with the gear it leaves and the grade shown, and no other press is
            // made until it has been graded.
            if (press) pressed = (gear, grade);
            else if (pressed is { } p && car.GearNum > p.gear)
            {
                // Grades are stored under the gear that was left: the shift from 1 to 2 sits at
                // index 1, and index 0 holds the launch.
                Assert.Equal(p.shown, car.gearShifts[p.gear]);
                graded.Add(p.shown);
                pressed = null;
            }
        }
        // One graded shift from each of gears 1 to 4. The two checks after it make sure that both
        // sides of the window's late edge were met.
        Assert.Equal(4, graded.Count);
        Assert.Contains(Car.ShiftType.Perfect, graded);
        Assert.Contains(Car.ShiftType.Late, graded);
    }

    /// <summary>
    /// GearShifted is called directly, so both ends of the roll can be checked: the new number
    /// starts GearRoll above its resting place while the old one is still there, and 0.4 seconds
    /// later it is home and alone.
    /// </summary>
    [Fact]
    public void A_gear_change_rolls_the_old_number_out_and_the_new_in_and_lays_out_the_ring()
    {
        using var run = new RaceSceneRun();
        RaceClock clock = run.UI.clock!;
        Car car = run.Control.simRace.cars[0];
        // The resting position is the clock's stored one, since the display itself is moved by the
        // roll.
        Vector3 home = clock.initialGearDisplayPos;
        car.engine.curr.gearIndex = 1;
        clock.GearShifted();
        Assert.Equal("1", clock.gearDisplay!.Text);
        Assert.Equal(1, clock.shiftBarGear);
        Assert.Equal(home.Y + RaceClock.GearRoll, clock.gearDisplay.Transform.LocalPosition.Y, 3);
        Assert.Equal(2, GearTexts(clock));
        run.Host.RunSeconds(0.4f);
        Assert.Equal(home.Y, clock.gearDisplay.Transform.LocalPosition.Y, 3);
        Assert.Equal(1, GearTexts(clock));
    }

    // The gear numbers in the gear box, the one rolling out among them.
    private static int GearTexts(RaceClock clock)
    {
        // The outgoing number is a separate object under the same parent, so counting children by
        // the start of their name shows whether it is still there.
        Transform box = clock.gearDisplay!.Transform.Parent!;
        return Enumerable.Range(0, box.ChildCount).Count(i => box.GetChild(i).GameObject.Name.StartsWith("Gear", StringComparison.Ordinal));
    }

    /// <summary>
    /// The wheelspin time is set by hand, long enough to last through the 30 sampled frames, so a
    /// dark frame among them comes from the blinking and not from the wheels gripping.
    /// </summary>
    [Fact]
    public void The_wheelspin_glow_blinks_while_the_wheels_spin_and_goes_when_they_grip()
    {
        using var run = new RaceSceneRun();
        RaceClock clock = run.UI.clock!;
        Car car = run.Control.simRace.cars[0];
        car.engine.curr.wheelspinTime = (FInt)10;
        var shown = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            run.Host.RunFrame();
            shown.Add(clock.wheelspinGlow!.ActiveSelf);
        }
        Assert.Contains(true, shown);
        // The first two frames are passed over because the glow may not have lit yet; a dark frame
        // after them shows a blink.
        Assert.Contains(false, shown.Skip(2));
        car.engine.curr.wheelspinTime = FInt.ZeroF;
        run.Host.RunFrames(3);
        Assert.False(clock.wheelspinGlow!.ActiveSelf);
        // The flag is checked as well as the object, since a blinking glow is also hidden for
        // moments while it is still running.
        Assert.False(clock.wheelspinGlowEnabled);
    }
}
