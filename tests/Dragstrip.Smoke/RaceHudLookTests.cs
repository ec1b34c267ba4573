using System.Numerics;
using Dragstrip.Engine.Raylib;
using Xunit.Abstractions;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// Debug races in the real window, shot at the start line, with the rival close behind, after a quit from
/// the pause window and after a launch at the top of the rev range; each shot checked by pixels where the
/// live objects of that frame say the cars and the HUD are.
/// </summary>
public sealed class RaceHudLookTests : IDisposable
{
    readonly GameWindow window = new("hud");
    readonly ITestOutputHelper output;

    public RaceHudLookTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => window.Dispose();

    DesktopHost OpenRace(bool autodrive)
    {
        var host = window.Open();
        GameWindow.StepClockFinely();
        RaceAutoDriver.On = autodrive;
        TextMeshFPS.ShownInRace = true;
        host.LoadFirstScene("Game_Factory");
        return host;
    }

    static RaceControl Control() => GameObject.FindObjectOfType<RaceControl>() ?? throw new InvalidOperationException("no race controller");

    [Fact]
    public void The_camera_frames_both_cars_clear_of_the_pads_and_a_quit_leaves_the_finish_alone_with_the_clock_stopped()
    {
        using var host = OpenRace(autodrive: true);
        RaceControl control = Control();
        string startPath = Path.Combine(window.Folder, "start.png"), nearPath = Path.Combine(window.Folder, "near.png"), quitPath = Path.Combine(window.Folder, "quit.png");
        List<Area>? start = null, near = null, quit = null;
        bool startAsked = false, nearAsked = false, quitAsked = false;
        long pausedAt = -1;
        int quitTime = -1;
        float? plateShownAt = null;
        string? shownTime = null;
        host.Run(60 * 60, n =>
        {
            // What the frame just drawn showed, read before the next one moves anything.
            if (startAsked && start == null) start = StartAreas(control, GameCamera.current!);
            if (nearAsked && near == null) near = NearAreas(control, GameCamera.current!);
            if (quitAsked && quit == null)
            {
                quit = QuitAreas(control);
                shownTime = control.ui!.timeDisplay.Text;
                Application.Quit();
            }
            if (!EngineObject.IsAlive(control)) return;
            RaceUI ui = control.ui!;
            if (!startAsked && control.state == RaceControl.State.Revving && control.simRace.totalTime > FInt.OneF)
            {
                host.CaptureNextFrame(startPath);
                startAsked = true;
            }
            // The perfect driver pulls away from the stock rival: a few metres back it is close behind the player.
            // Framed by the chase camera itself, not by the flight that brings the view down to it.
            float gap = control.player.car.Transform.Position.Z - control.opponent.car.Transform.Position.Z;
            if (!nearAsked && control.state == RaceControl.State.Started && gap is > 6f and < 12f
                && GameCamera.current == control.cameraControl!.standardCamera!.cam)
            {
                host.CaptureNextFrame(nearPath);
                nearAsked = true;
            }
            if (pausedAt < 0 && nearAsked && control.player.progress > 0.6f)
            {
                ui.PauseAction();
                pausedAt = n;
            }
            if (pausedAt >= 0 && n == pausedAt + 10)
            {
                quitTime = control.GetPlayerRaceTime();
                ui.pauseWindow!.QuitAction();
            }
            var overlay = control.finishedOverlay;
            // The overlay runs on the unscaled clock: a tenth of a second after its result picture shows, however slow the frames.
            if (quitTime >= 0 && EngineObject.IsAlive(overlay) && overlay!.resultPlate is { } plate && plate.GameObject.ActiveInHierarchy)
                plateShownAt ??= Time.UnscaledTime;
            if (!quitAsked && Time.UnscaledTime - plateShownAt >= 0.1f)
            {
                host.CaptureNextFrame(quitPath);
                quitAsked = true;
            }
        });

        Assert.True(start != null, "the race never started revving");
        Check(PngImage.Load(startPath), start!, output);
        Assert.True(near != null, "the rival was never close behind the player");
        Check(PngImage.Load(nearPath), near!, output);
        Assert.True(quit != null, "the quit never showed the finish overlay");
        Check(PngImage.Load(quitPath), quit!, output);

        Assert.True(quitTime > 5000, $"quit at {quitTime} ms");
        Assert.Equal(FormatHelper.FormatTimeMillis(quitTime, true), shownTime);
    }

    [Fact]
    public void A_launch_above_the_launch_window_is_called_a_late_start_on_a_red_plate_while_the_wheelspin_glow_blinks()
    {
        using var host = OpenRace(autodrive: false);
        RaceControl control = Control();
        string path = Path.Combine(window.Folder, "launch.png");
        List<Area>? areas = null;
        bool asked = false;
        float launchedAt = -1f;
        host.Run(60 * 30, n =>
        {
            if (asked && areas == null)
            {
                areas = LaunchAreas(control);
                Application.Quit();
            }
            RaceUI ui = control.ui!;
            // A held pedal settles inside the launch window, so the engine is pushed to the top of the launch
            // gear's range through the whole revving, as an engine that overrevs would be.
            bool revving = control.state is RaceControl.State.NotStarted or RaceControl.State.Revving;
            ui.throttleHeldByDriver = ui.inputActive && revving;
            if (revving && control.simRace.cars.Length > 0)
            {
                CarEngine engine = control.simRace.cars[0].engine;
                engine.ForceRPM((int)engine.CurrentGear.maxRPM);
            }
            if (launchedAt < 0 && control.state == RaceControl.State.Started) launchedAt = Time.GameTime;
            // Two thirds of a second after the launch on the game's clock, which the grade's plate follows.
            if (launchedAt >= 0 && Time.GameTime - launchedAt >= 0.66f && !asked)
            {
                Car car = control.simRace.cars[0];
                Assert.True(car.HasWheelspin, "the wheels no longer spin");
                Assert.True(ui.clock!.wheelspinGlowEnabled, "the wheelspin glow does not blink");
                Assert.Equal(Car.ShiftType.Late, car.gearShifts[0]);
                host.CaptureNextFrame(path);
                asked = true;
            }
        });
        Assert.True(areas != null, "the race never launched");
        Check(PngImage.Load(path), areas!, output);
    }

    // ---- where the live objects put things ----

    static (int X0, int Y0, int X1, int Y1) CarBounds(Camera camera, CarHolder car)
    {
        var points = new List<Vector2>();
        foreach (Renderer r in car.model!.colorableRenderers)
        {
            Bounds b = r.LocalBounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = b.Center + b.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                Vector3 s = camera.WorldToScreenPoint(r.Transform.TransformPoint(corner));
                points.Add(new Vector2(s.X, Height - s.Y));
            }
        }
        return ((int)points.Min(p => p.X), (int)points.Min(p => p.Y), (int)points.Max(p => p.X), (int)points.Max(p => p.Y));
    }

    static CarColorPreset PresetOf(RaceControl control, bool player) =>
        player ? control.race.playerCarParams.GetColor() : control.race.raceData.opponent!.currentColor ?? control.opponent.carParams!.GetColor();

    static Func<(byte R, byte G, byte B, byte A), bool> PaintOf(RaceControl control, bool player) => Paint(PresetOf(control, player));

    /// <summary>The car is on the screen and none of the HUD's buttons and gauges covers its body: the box where its
    /// body and one of them would overlap is an area that must show none.</summary>
    static IEnumerable<Area> ClearOfPads(string what, Camera chase, RaceUI ui, CarHolder car, bool nitroGauge = true)
    {
        var (x0, y0, x1, y1) = CarBounds(chase, car);
        yield return new Area($"{what} within the screen", 0, 0, 1, 1, _ => x0 >= 0 && x1 <= Width && y1 <= Height, 1);
        // The gauges are round: their share of the picture is the dial's disc, not its square's corners.
        var parts = new (string, GameObject, float round)[]
        {
            ("throttle", ui.throttle.GameObject, 0f), ("shift", ui.gearUp.GameObject, 0f), ("nitro", ui.nitroButton.GameObject, 0f),
            ("tachometer", ui.clock!.GameObject, RaceClockArt.DialRadius / (RaceClockArt.DialSize / 2f)),
            ("nitro gauge", ui.nitroClock!.GameObject, RaceClockArt.NitroRadius / (RaceClockArt.NitroSize / 2f)),
        };
        foreach (var (name, part, round) in parts)
        {
            if (!part.ActiveInHierarchy || (!nitroGauge && part == ui.nitroClock.GameObject)) continue;
            SpriteRenderer face = (part.Transform.Find("Face") ?? part.Transform.Find("Dial"))!.GetComponent<SpriteRenderer>()!;
            var (px0, py0, px1, py1) = SpriteRect(ui.uiCamera!, face);
            bool clear;
            if (round > 0f)
            {
                float cx = (px0 + px1) / 2f, cy = (py0 + py1) / 2f, r = (px1 - px0) / 2f * round;
                float nx = Math.Clamp(cx, x0, x1) - cx, ny = Math.Clamp(cy, y0, y1) - cy;
                clear = nx * nx + ny * ny >= r * r;
            }
            else clear = Math.Min(x1, px1) <= Math.Max(x0, px0) || Math.Min(y1, py1) <= Math.Max(y0, py0);
            yield return new Area($"{what} clear of the {name} pad", 0, 0, 1, 1, _ => clear, 1);
        }
    }

    static List<Area> StartAreas(RaceControl control, Camera chase)
    {
        RaceUI ui = control.ui!;
        Camera hud = ui.uiCamera!;
        var areas = new List<Area>
        {
            CarArea("the player's car", chase, control.player.car, PaintOf(control, true)),
            CarArea("the rival's car", chase, control.opponent.car, PaintOf(control, false)),
        };
        areas.AddRange(ClearOfPads("the player's car", chase, ui, control.player.car));
        areas.AddRange(ClearOfPads("the rival's car", chase, ui, control.opponent.car));
        // Each racer's marker on its bar wears the paint of the car it stands for.
        foreach (var (name, bar, player) in new[] { ("player", ui.playerProgressBar, true), ("rival", ui.opponentProgressBar, false) })
        {
            var (x0, y0, x1, y1) = SpriteRect(hud, bar.indicator.GetComponent<SpriteRenderer>()!);
            Color paint = MarkerPaint(PresetOf(control, player).bodyColor.ToColor());
            areas.Add(new Area($"the {name}'s marker in its car's paint", x0 + 4, y0 + 3, x1 - 4, y1 - 6, Shaded(paint), 0.25));
        }
        // The frame-rate readout sits on a dark backing, whatever the sky behind it.
        TextMesh fps = GameObject.Find("FrameRate")!.GetComponent<TextMesh>()!;
        Vector2 size = fps.Size * new Vector2(fps.Transform.LossyScale.X, fps.Transform.LossyScale.Y);
        var (fx0, fy0, fx1, fy1) = Rect(hud, fps.Transform.Position + new Vector3(size.X / 2, -size.Y / 2, 0), size);
        areas.Add(new Area("the frame-rate readout's backing", fx0, fy0, fx1, fy1, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 70 || Hsv(p.R, p.G, p.B).S > 0.5f, 0.9));
        return areas;
    }

    static List<Area> NearAreas(RaceControl control, Camera chase)
    {
        var areas = new List<Area> { CarArea("the rival close behind", chase, control.opponent.car, PaintOf(control, false)) };
        // A long-bodied rival close behind in the next lane may brush the small nitro gauge's rim; the pads
        // a player presses and the tachometer stay clear of it.
        areas.AddRange(ClearOfPads("the rival close behind", chase, control.ui!, control.opponent.car, nitroGauge: false));
        areas.Add(CarArea("the player ahead", chase, control.player.car, PaintOf(control, true)));
        return areas;
    }

    static List<Area> QuitAreas(RaceControl control)
    {
        RaceUI ui = control.ui!;
        bool hidden = !ui.pauseOverlay.ActiveInHierarchy;
        return
        [
            new Area("the pause window and its shade hidden", 0, 0, 1, 1, _ => hidden, 1),
            // Dimmed under the finish overlay, but not shaded over by the pause window as well.
            TextArea("the race time", ui.uiCamera!, ui.timeDisplay, p => Math.Min(p.R, Math.Min(p.G, p.B)) > 70 && Hsv(p.R, p.G, p.B).S < 0.25f),
        ];
    }

    /// <summary>A marker's paint: the car's, lifted to a brightness that stands off the dark top panel.</summary>
    static Color MarkerPaint(Color paint)
    {
        const float least = 0.45f;
        float brightest = Math.Max(paint.R, Math.Max(paint.G, paint.B));
        return brightest >= least ? paint.WithAlpha(1f) : Color.Lerp(paint, Color.White, (least - brightest) / (1f - brightest)).WithAlpha(1f);
    }

    static List<Area> LaunchAreas(RaceControl control)
    {
        Camera hud = control.ui!.uiCamera!;
        ShiftDisplay display = control.ui.clock!.shiftDisplay!;
        ShiftDisplay.ShiftDisplayData late = display.late;
        bool named = display.Playing == late && late.normalLabel!.id == "race_start_late";
        var (px0, py0, px1, py1) = SpriteRect(hud, late.normalSprite!);
        int inset = (py1 - py0) / 4;
        // The part of the plate already on the screen, away from its slanted ends.
        int right = Math.Min(px1 - (py1 - py0), Width - 1);
        return
        [
            new Area("the late start's text", 0, 0, 1, 1, _ => named, 1),
            new Area("the late start's red plate", px0 + (py1 - py0), py0 + inset, right, py1 - inset, Shaded(RaceScene.GradeColors[2]), 0.35),
            TextArea("the late start's words in dark ink", hud, late.normalLabel!.display!, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 90),
        ];
    }
}
