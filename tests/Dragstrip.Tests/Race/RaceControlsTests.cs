using System.Globalization;
using Dragstrip.Engine;
using Dragstrip.Game;

namespace Dragstrip.Tests;

/// <summary>The race's painted controls: each state's tint reaches its button, a disabled one fades its icon and
/// label, and the instrument panel shows the car's gear, rpm and speed.</summary>
public class RaceControlsTests
{
    private static void AssertLook(RaceUI.Pad pad, Color tint, string what)
    {
        Assert.True(tint == pad.background.Color, $"{what}: tinted {pad.background.Color}, wanted {tint}");
        bool dimmed = tint == RaceUI.PadDisabled;
        Assert.Equal(dimmed ? RaceUI.DimmedInk : Color.White, pad.overlay!.Color);
        Assert.Equal(dimmed ? RaceUI.DimmedInk.A : 1f, pad.label!.display!.Color.A);
    }

    private static void AssertGauge(RaceUI ui)
    {
        CarHolder car = ui.focusedCar!;
        string gear = car.GearNum == 0 ? "N" : car.GearNum.ToString(CultureInfo.InvariantCulture);
        Assert.Equal((gear, car.RPM.ToString(CultureInfo.InvariantCulture), ((int)car.Speed).ToString(CultureInfo.InvariantCulture)),
            (ui.gaugeDisplay.Text, ui.rpmDisplay!.Text, ui.speedDisplay!.Text));
    }

    [Fact]
    public void Each_pad_is_a_painted_button_of_its_hit_size_and_wears_its_state_through_the_race()
    {
        using var run = new RaceSceneRun();
        RaceUI ui = run.UI;
        foreach (RaceUI.Pad pad in new[] { ui.throttle, ui.gearUp, ui.nitroButton })
        {
            // The picture covers the area the pointer hits, one unit to the pixel, with the icon over it.
            Assert.Equal(pad.size, pad.background.Sprite!.Size * new System.Numerics.Vector2(pad.background.Transform.LossyScale.X, pad.background.Transform.LossyScale.Y));
            Assert.Equal(pad.size, pad.overlay!.Sprite!.Size);
            Assert.NotSame(pad.background.Sprite, pad.overlay.Sprite);
        }
        run.Host.RunSeconds(1f);
        Assert.True(ui.focusedCar!.HasNitro);
        AssertLook(ui.throttle, RaceUI.PadIdle, "idle pedal");
        AssertLook(ui.gearUp, RaceUI.PadDisabled, "shift before the launch");
        AssertLook(ui.nitroButton, RaceUI.NitroReady, "nitro ready");
        AssertGauge(ui);

        run.HoldThrottle(60 * 8);
        run.Host.RunFrames(2);
        AssertLook(ui.throttle, RaceUI.PadPressed, "held pedal");
        Assert.True(run.Host.RunUntil(() => run.Control.state == RaceControl.State.Started, 60 * 8));
        run.Host.RunSeconds(0.5f);
        AssertLook(ui.gearUp, RaceUI.ShiftGradeColors[(int)ui.lastShiftType], "shift while racing");
        AssertGauge(ui);

        run.Host.PressKey(Key.N);
        run.Host.RunFrames(2);
        AssertLook(ui.nitroButton, RaceUI.PadPressed, "nitro burning");
        run.Host.RunUntil(() => !ui.IsInvoking(nameof(RaceUI.NitroEnded)), 60 * 20);
        run.Host.RunFrame();
        AssertLook(ui.nitroButton, RaceUI.PadDisabled, "nitro used");
        AssertGauge(ui);
        // The shift button stays lit while the nitro's is faded.
        Assert.Equal(Color.White, ui.gearUp.overlay!.Color);
    }
}
