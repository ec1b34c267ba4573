/*
 * Checks the race HUD's controls in a live race scene in two ways: by calling a control's touch
 * handlers directly, which isolates one rule, and by scripting touches in screen pixels, which
 * also takes in the hit areas and the dispatcher. A control's pressable flag decides whether a
 * press acts, while a release is heard whatever that flag says. The gauge tests read the end of
 * the ring back from its material and compare it with Mapped, which works out the same value from
 * a progress.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The race's touch controls and the nitro gauge: each button's looks, when it may be pressed, the
/// dispatcher's releases, and the gauge's needle and ring through the nitro's burn.</summary>
public class RaceControlsTests
{
    // UI units (origin at the centre, 768 units high) to screen pixels from the bottom-left.
    private static Vector2 ScreenOf(Vector2 ui)
    {
        // The scene places its controls in UI units but touches are scripted in pixels, so
        // positions pass through here first. The factor comes from the height alone: a wider
        // screen adds room at the sides and stretches nothing.
        float s = Screen.Height / (2f * RaceScene.UiHalfHeight);
        return new(Screen.Width / 2f + ui.X * s, Screen.Height / 2f + ui.Y * s);
    }

    /// <summary>
    /// The Y part of the threshold vector is where the coloured arc ends. Reading it from the
    /// material checks what is drawn and not just what the gauge has stored.
    /// </summary>
    private static float NitroEnd(RaceNitro gauge) => gauge.nitroBar!.pic!.Material.GetVector(CircularColoredBar.ThresholdsProperty).Y;

    /// <summary>
    /// A straight blend from baseStart to baseEnd. The clamp makes a progress of 1.5 give the same
    /// end as 1, and 0 gives baseStart.
    /// </summary>
    private static float Mapped(CircularColoredBar bar, float t) => bar.baseStart + (bar.baseEnd - bar.baseStart) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Five grades share four looks: Early and Good both give 1. The state indexes the released,
    /// pressed and glow sprites alike, so the three arrays must keep the same order.
    /// </summary>
    [Theory]
    [InlineData(Car.ShiftType.VeryEarly, 0)]
    [InlineData(Car.ShiftType.Early, 1)]
    [InlineData(Car.ShiftType.Good, 1)]
    [InlineData(Car.ShiftType.Perfect, 2)]
    [InlineData(Car.ShiftType.Late, 3)]
    public void The_shift_button_wears_the_look_of_the_grade_a_shift_would_get_held_or_not(Car.ShiftType grade, int state)
    {
        using var run = new RaceSceneRun();
        ShiftButton button = run.UI.gearUp;
        button.SetShift(grade);
        Assert.Equal(state, button.currentState);
        Assert.Same(button.releasedSprites[state], button.underlay!.Sprite);
        Assert.Same(button.glowSprites[state], button.glowUnderlay!.Sprite);
        // Set by hand, because a fresh scene does not allow a shift yet and the touch would then
        // leave the sprite alone.
        button.pressable = true;
        button.OnTouchDown(Vector2.Zero);
        Assert.Same(button.pressedSprites[state], button.underlay.Sprite);
        // Picks a grade whose look differs from the current one: Late changes to Perfect, the
        // others to Late. The finger is still down, so the pressed face of the new state must
        // appear, not its released one.
        button.SetShift(grade == Car.ShiftType.Late ? Car.ShiftType.Perfect : Car.ShiftType.Late);
        Assert.Same(button.pressedSprites[button.currentState], button.underlay.Sprite);
        button.OnTouchUp(Vector2.Zero);
        Assert.Same(button.releasedSprites[button.currentState], button.underlay.Sprite);
        // Outside the grades nothing changes.
        button.SetShift((Car.ShiftType)99);
        Assert.Same(button.releasedSprites[button.currentState], button.underlay.Sprite);
        // Four states with a pressed and a released picture make eight; one picture used twice
        // would bring the count down.
        Assert.Equal(8, button.pressedSprites.Concat(button.releasedSprites).Distinct().Count());
    }

    [Fact]
    public void A_control_that_may_not_be_pressed_neither_acts_nor_changes_its_look_but_a_lift_still_lets_go()
    {
        using var run = new RaceSceneRun();
        RaceUI ui = run.UI;
        Assert.True(run.PastIntro());
        Assert.False(ui.gearUp.pressable);
        Assert.False(ui.nitroButton.pressable);
        Sprite? shift = ui.gearUp.underlay!.Sprite, nitro = ui.nitroButton.underlay!.Sprite;
        // Both touches begin on the next frame and last 5, so after the 3 frames run below the
        // fingers are still down when the looks are compared. After the lift, a pressed face might
        // already have gone again.
        foreach (MultiTouchable control in new MultiTouchable[] { ui.gearUp, ui.nitroButton })
            run.Host.ScriptTouch(run.Host.NextFrame, ScreenOf(new Vector2(control.Transform.Position.X, control.Transform.Position.Y)).X,
                ScreenOf(new Vector2(control.Transform.Position.X, control.Transform.Position.Y)).Y, 5);
        run.Host.RunFrames(3);
        Assert.Same(shift, ui.gearUp.underlay.Sprite);
        Assert.Same(nitro, ui.nitroButton.underlay.Sprite);
        Assert.Equal(0, run.Control.simRace.cars[0].GearNum);
        Assert.False(run.Control.simRace.cars[0].NitroOn);
        // Forces the held state without a press. If a release were ignored while a control is not
        // pressable, one that was switched off under the finger would stay held.
        ui.gearUp.isPressed = ui.nitroButton.isPressed = true;
        ui.gearUp.OnTouchUp(Vector2.Zero);
        ui.nitroButton.OnTouchUp(Vector2.Zero);
        Assert.False(ui.gearUp.isPressed || ui.nitroButton.isPressed);
    }

    [Fact]
    public void The_nitro_is_ready_from_the_start_pressable_once_racing_and_spent_after_its_burn_while_the_gauge_runs_down()
    {
        using var run = new RaceSceneRun();
        RaceUI ui = run.UI;
        NitroButton button = ui.nitroButton;
        RaceNitro gauge = ui.nitroClock!;
        CarHolder car = ui.focusedCar!;
        Assert.True(car.HasNitro);
        Assert.Same(button.releasedSprite, button.underlay!.Sprite);
        // maxProgress is the car's burn time as a share of the gauge's whole scale, and the ring
        // stands at that share before any nitro is used.
        Assert.Equal(car.simCar.NitroMaxTime / gauge.maxTime, gauge.maxProgress, 4);
        Assert.Equal(Mapped(gauge.nitroBar!, gauge.maxProgress), NitroEnd(gauge), 4);

        Assert.True(run.PastIntro());
        // Held for 240 frames so that the pedal stays down through the countdown; the launch has
        // to come within 300.
        run.HoldThrottle(60 * 4);
        Assert.True(run.Host.RunUntil(() => run.Control.state == RaceControl.State.Started, 60 * 5));
        Assert.True(button.pressable);
        run.Host.RunSeconds(1f);
        Vector2 at = ScreenOf(RaceScene.NitroCentre);
        run.Host.ScriptTouch(run.Host.NextFrame, at.X, at.Y, 10);
        Assert.True(run.Host.RunUntil(() => car.NitroOn, 10));
        Assert.False(button.pressable);
        Assert.True(gauge.nitroGlow!.ActiveSelf);
        run.Host.RunFrames(20);
        // Lifted, the finger leaves the pressed face: the button is no longer pressable.
        Assert.Same(button.pressedSprite, button.underlay.Sprite);
        var ends = new List<float>();
        // The condition also takes a sample of the ring whenever it is asked, so ends follows the
        // whole burn. The burn counts as over once the delayed call of NitroEnded is no longer
        // pending.
        Assert.True(run.Host.RunUntil(() =>
        {
            ends.Add(NitroEnd(gauge));
            return !ui.IsInvoking(nameof(RaceUI.NitroEnded));
        }, 60 * 20));
        run.Host.RunFrame();
        // The comparison of neighbours below would pass on a list with one entry or none, so
        // enough samples are required first.
        Assert.True(ends.Count > 30);
        // Neighbours may be equal here, so a ring that never moved would pass; the check after it
        // asks for a real drop from first to last.
        Assert.True(ends.Zip(ends.Skip(1)).All(p => p.Second <= p.First), "the ring never grows back while the nitro burns");
        Assert.True(ends[^1] < ends[0]);
        Assert.Same(button.inactiveSprite, button.underlay.Sprite);
        Assert.Equal(Mapped(gauge.nitroBar!, 0f), NitroEnd(gauge), 4);
        Assert.Equal(gauge.arrowMinAngle, Signed(gauge.arrow!.LocalEulerAngles.Z), 2);
        Assert.False(gauge.nitroGlow.ActiveSelf);
    }

    /// <summary>
    /// Angles read back may run from 0 to 360 while the gauge's limits may be negative, so anything
    /// above 180 is turned into its negative equal: 225 becomes -135, and 180 stays.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0.5f)]
    [InlineData(9f, 1.5f)]
    public void The_nitro_gauge_shows_the_cars_whole_nitro_against_its_six_seconds(float nitroSeconds, float progress)
    {
        using var run = new RaceSceneRun();
        RaceNitro gauge = run.UI.nitroClock!;
        CarHolder car = run.UI.focusedCar!;
        // The burn time is changed on the simulated engine, so the gauge must be given the car
        // again to work out its share: 3 / 6 = 0.5 and 9 / 6 = 1.5.
        car.simCar.engine.baseNitroTime = FInt.Create((double)nitroSeconds);
        gauge.SetCar(car);
        Assert.Equal(progress, gauge.maxProgress, 4);
        // Past a full gauge the ring stays full and the needle turns on beyond the scale.
        Assert.Equal(Mapped(gauge.nitroBar!, progress), NitroEnd(gauge), 4);
        // Compared within one full turn, because -10 and 350 point the same way. Rounding can
        // leave the remainder near 0 or near 360 on either side, so 359.999 counts as 0.001 off.
        float turn = (gauge.arrowMinAngle + progress * gauge.angleSpread - gauge.arrow!.LocalEulerAngles.Z) % 360f;
        Assert.True(MathF.Abs(turn) < 0.01f || MathF.Abs(MathF.Abs(turn) - 360f) < 0.01f, $"the needle is {turn}° off");
    }

    [Fact]
    public void Switching_the_dispatcher_off_lets_go_of_every_held_control_and_a_hidden_pedal_still_hears_its_release()
    {
        using var run = new RaceSceneRun();
        RaceUI ui = run.UI;
        Assert.True(run.PastIntro());
        Vector2 pedal = ScreenOf(RaceScene.ThrottleCentre);
        // The finger stays down across the launch, which hides the pedal, and lifts during the two
        // seconds run after it.
        run.Host.ScriptTouch(run.Host.NextFrame, pedal.X, pedal.Y, 60 * 5);
        run.Host.RunFrames(3);
        Assert.True(ui.throttle.isPressed);
        Assert.Equal(0.9f, ui.throttle.Transform.LocalScale.X / ui.throttle.initialSize.X, 4);
        Assert.Equal(RaceControl.State.Revving, run.Control.state);
        Assert.True(run.Host.RunUntil(() => run.Control.state == RaceControl.State.Started, 60 * 5));
        Assert.False(ui.throttle.GameObject.ActiveSelf);
        // Hiding the pedal must not end the press by itself; the lift that follows does.
        Assert.True(ui.throttle.isPressed);
        run.Host.RunSeconds(2f);
        Assert.False(ui.throttle.isPressed, "the release did not reach the hidden pedal");

        Vector2 shift = ScreenOf(RaceScene.ShiftCentre);
        run.Host.ScriptTouch(run.Host.NextFrame, shift.X, shift.Y, 60);
        run.Host.RunFrames(2);
        Assert.True(ui.gearUp.isPressed);
        // Called 2 frames into a 60-frame touch, so the release must come from the switching off
        // and not from the finger.
        ui.SetInputActive(false);
        Assert.False(ui.gearUp.isPressed);
        Assert.Same(ui.gearUp.releasedSprites[ui.gearUp.currentState], ui.gearUp.underlay!.Sprite);
    }

    [Fact]
    public void The_pause_button_pauses_and_shrinks_while_held()
    {
        using var run = new RaceSceneRun();
        Assert.True(run.PastIntro());
        RaceUIButton pause = run.UI.pauseButton.GetComponent<RaceUIButton>()!;
        Vector2 at = ScreenOf(RaceScene.PauseCentre);
        // After one frame the button is held and drawn at 0.9 of its size; four more take it past
        // the lift. It must return to its exact size although the race is paused by then.
        run.Host.ScriptTouch(run.Host.NextFrame, at.X, at.Y, 3);
        run.Host.RunFrame();
        Assert.Equal(0.9f, pause.Transform.LocalScale.X / pause.initialSize.X, 4);
        run.Host.RunFrames(4);
        Assert.True(run.Control.isPaused);
        Assert.Equal(pause.initialSize, pause.Transform.LocalScale);
    }
}
