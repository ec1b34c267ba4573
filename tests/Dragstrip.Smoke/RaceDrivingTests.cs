using System.Numerics;
using Dragstrip.Engine.Raylib;

using static Dragstrip.Smoke.MenuWalk;

namespace Dragstrip.Smoke;

/// <summary>A race scene started on its own in the real window, driven to the line with real X key presses; the
/// nitro fired with N empties its gauge, in its ring's pixels as in its state. Set DRAGSTRIP_KEEP_SHOTS to a folder
/// to keep the gauge's shots for looking at.</summary>
public sealed class RaceDrivingTests : IDisposable
{
    const string Title = "dragstrip-race-check";
    readonly VirtualDisplay display = new();
    readonly WindowInput input;
    readonly string dataDir = Directory.CreateTempSubdirectory("dragstrip-race-").FullName;

    public RaceDrivingTests() => input = new WindowInput(display.Name, Title);

    public void Dispose()
    {
        input.Dispose();
        display.Dispose();
        ScreenAreas.KeepShots(dataDir);
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_keyboard_drives_a_debug_race_to_the_finish_and_escape_pauses_it()
    {
        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = 800, ScreenHeight = 450, DataDir = dataDir }, Title);
        // Another test may have started the game in this process before, on an engine since gone.
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        host.LoadFirstScene("Game_Factory");

        RaceControl? control = null;
        bool sawPause = false, frozenWhilePaused = true;
        FInt? pausedAt = null;
        int finishedFrame = -1, nitroFrame = -1, ringShots = 0;
        var ringEnds = new List<float>();
        var ringShares = new List<double>();
        string[] ringPaths = [Path.Combine(dataDir, "nitro-full.png"), Path.Combine(dataDir, "nitro-low.png")];
        (int, int, int, int) ringRect = default;
        CarHolder Player() => control!.ui!.focusedCar!;
        FInt SimTime() => control!.simRace.totalTime;
        bool Racing() => control!.state == RaceControl.State.Started;
        // A shift when the grade turns perfect, as a player aims for; a shift asked for during the last one's pause would be graded late.
        bool ShiftDue() => Racing() && Player() is { GearNum: >= 1, IsShifting: false } car && car.GearNum < car.MaxGear && car.CurrentPotentialShiftType >= Car.ShiftType.Perfect;

        // Hold the throttle, pause and resume during the revving, then shift through the gears and fire the nitro.
        var steps = new List<Step>
        {
            new("the start line", () => input.Idle && control is { introFinished: true, ui.inputActive: true }, 30, () => input.KeyDown(Key.Up)),
            new("the revving", () => input.Idle && control!.state == RaceControl.State.Revving && SimTime() > 1, 1, () => input.Tap(Key.Escape)),
            new("the pause", () => input.Idle && control!.isPaused, 30, () => input.Tap(Key.Escape)),
            new("the revving resumed", () => input.Idle && !control!.isPaused && SimTime() > 2, 1, () => input.KeyUp(Key.Up)),
            new("the first shift", () => input.Idle && ShiftDue(), 1, () => input.Tap(Key.Space)),
            new("the nitro", () => input.Idle && Racing() && Player().GearNum >= 2, 1, () => input.Tap(Key.N)),
            new("the shifts to the line", () => input.Idle && (ShiftDue() || control!.state == RaceControl.State.Finished), 1,
                () => input.Tap(Key.Space), () => control!.state == RaceControl.State.Finished),
            new("the finish", () => true, 30, Application.Quit),
        };
        string? stopped = Run(host, steps, 60 * 60, n =>
        {
            control ??= GameObject.FindObjectOfType<RaceControl>();
            if (control == null) return;
            RaceNitro gauge = control.ui!.nitroClock!;
            CircularColoredBar ring = gauge.nitroBar!;
            if (ringShots > ringShares.Count && File.Exists(ringPaths[ringShares.Count]))
                ringShares.Add(RingShare(PngImage.Load(ringPaths[ringShares.Count]), ringRect));
            if (control.ui.nitroUsed)
            {
                if (nitroFrame < 0) nitroFrame = n;
                ringEnds.Add(ring.pic!.Material.GetVector(CircularColoredBar.ThresholdsProperty).Y);
                float burnt = 1f - control.ui.focusedCar!.NitroCurrentTime / control.ui.focusedCar.simCar.NitroMaxTime;
                // Shots of the gauge near the start of the burn and near its end.
                if ((ringShots == 0 && n == nitroFrame + 3) || (ringShots == 1 && burnt > 0.8f && control.ui.focusedCar.NitroOn))
                {
                    ringRect = ScreenRect(control.ui.uiCamera!, ring.pic!, host);
                    host.CaptureNextFrame(ringPaths[ringShots++]);
                }
            }
            if (control.isPaused)
            {
                sawPause = true;
                pausedAt ??= control.simRace.totalTime;
                if (control.simRace.totalTime != pausedAt) frozenWhilePaused = false;
            }
            if (control.state == RaceControl.State.Finished && finishedFrame < 0) finishedFrame = n;
        });
        input.AssertDone();
        Assert.True(stopped == null, "the race stopped before " + stopped);

        Assert.NotNull(control);
        Assert.True(sawPause, "Escape did not pause the race");
        Assert.True(frozenWhilePaused, "the simulation ran on while paused");
        Assert.False(control!.isPaused);
        Assert.True(finishedFrame >= 0, "the race did not reach the finish");
        Assert.True(control.player.finished);
        Assert.True(control.simRace.cars[0].GearNum >= 3, "the shifts did not reach the car");
        Assert.Contains(control.simRace.cars[0].inputFrames, f => f.nitro);
        // The gauge ran down with the burn and stood empty after it.
        Assert.True(ringEnds.Count > 30, "the nitro burnt for too few frames to see");
        Assert.True(ringEnds.Zip(ringEnds.Skip(1)).All(p => p.Second <= p.First + 1e-5f), "the nitro gauge grew back during the burn: " + string.Join(", ", ringEnds.Select(e => e.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture))));
        CircularColoredBar bar = control.ui!.nitroClock!.nitroBar!;
        Assert.Equal(bar.baseStart, ringEnds[^1], 4);
        Assert.Equal(2, ringShares.Count);
        Assert.True(ringShares[1] < ringShares[0] * 0.5, $"the ring's blue in the shots: {ringShares[0]:P1} then {ringShares[1]:P1}");
        Assert.True(control.race.playerResult!.timeMillis > 5000);
    }

    // The nitro ring's light blue.
    static bool NitroBlue((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B > p.R + 60 && p.G > 90;

    /// <summary>The share of the ring's band (not the glow around the dial, nor the bottle on it) that shows its blue.</summary>
    static double RingShare(PngImage image, (int X0, int Y0, int X1, int Y1) rect)
    {
        float cx = (rect.X0 + rect.X1) / 2f, cy = (rect.Y0 + rect.Y1) / 2f, perUnit = (rect.X1 - rect.X0) / (float)RaceClockArt.NitroSize;
        float inner = (RaceClockArt.NitroRingRadius - RaceClockArt.NitroRingWidth / 2f + 1f) * perUnit;
        float outer = (RaceClockArt.NitroRingRadius + RaceClockArt.NitroRingWidth / 2f - 1f) * perUnit;
        int band = 0, blue = 0;
        for (int y = rect.Y0; y < rect.Y1; y++)
            for (int x = rect.X0; x < rect.X1; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d < inner || d > outer || y > cy + inner * 0.5f) continue;
                band++;
                if (NitroBlue(image[x, y])) blue++;
            }
        return band == 0 ? 0 : (double)blue / band;
    }

    // A sprite's box on a screenshot of this window (image rows from the top).
    static (int, int, int, int) ScreenRect(Camera camera, SpriteRenderer sprite, DesktopHost host)
    {
        var b = sprite.Sprite!.Bounds;
        Vector3 a = camera.WorldToScreenPoint(sprite.Transform.TransformPoint(new Vector3(b.Min.X, b.Min.Y, 0)));
        Vector3 c = camera.WorldToScreenPoint(sprite.Transform.TransformPoint(new Vector3(b.Max.X, b.Max.Y, 0)));
        int h = Screen.Height;
        return ((int)MathF.Min(a.X, c.X), h - (int)MathF.Max(a.Y, c.Y), (int)MathF.Max(a.X, c.X), h - (int)MathF.Min(a.Y, c.Y));
    }
}
