namespace Dragstrip.Tests;

/// <summary>The hands-free driver takes a race scene to the line through the HUD's own controls.</summary>
public class RaceAutoDriverTests
{
    // At 20 frames a second a gear's perfect window lasts only a few frames.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void An_autodriven_race_reaches_the_finish_with_a_perfect_launch_and_good_shifts(float frameTime)
    {
        using var run = new RaceSceneRun(frameTime: frameTime, launch: () => RaceAutoDriver.On = true);
        Assert.True(run.RunToFinish((int)(60 / frameTime)), "the race did not end without input");
        RaceControl control = run.Control;
        Car car = control.simRace.cars[0];
        Assert.True(control.player.finished);
        Assert.True(car.HadPerfectStart(), "the launch was graded " + car.gearShifts[0]);
        Assert.Equal(car.MaxGear, car.GearNum);
        var shifts = car.gearShifts.Skip(1).Take(car.MaxGear - 1).ToArray();
        Assert.All(shifts, s => Assert.True(s is Car.ShiftType.Good or Car.ShiftType.Perfect, "shifts: " + string.Join(", ", shifts)));
        Assert.True(run.UI.nitroUsed, "the nitro was not fired through the HUD");
        Assert.Contains(car.inputFrames, f => f.nitro);
        Assert.True(control.race.playerResult!.timeMillis > 5000);
    }
}
