using System.Numerics;
using Xunit.Abstractions;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// The debug race of "Game_Factory" driven hands-free in the real window, shot in its first intro shot, in
/// the chase camera just after a perfect shift (the grade's words on their green plate, the tachometer's
/// ring flashing green) and in the slow-motion end camera; then a quit in the slow motion, after which
/// time runs at its normal rate and every engine is silent; and shot every quarter second from the launch to the line,
/// each shot showing the player's car and never the inside of the start lights. Set DRAGSTRIP_KEEP_SHOTS to a folder to keep
/// the shots for looking at.
/// </summary>
public sealed class RaceCameraShotsTests : IDisposable
{
    readonly GameWindow window = new("camera");
    readonly ITestOutputHelper output;

    public RaceCameraShotsTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => window.Dispose();

    [Fact]
    public void An_autodriven_race_shows_its_intro_a_perfect_shift_under_the_chase_camera_and_the_slow_motion_end_and_a_quit_there_ends_it()
    {
        using var host = window.Open();
        GameWindow.StepClockFinely();
        RaceAutoDriver.On = true;
        host.LoadFirstScene("Game_Factory");
        RaceControl control = GameObject.FindObjectOfType<RaceControl>() ?? throw new InvalidOperationException("no race controller");
        RaceCameraControl director = control.cameraControl!;
        // The debug race's rookie trails by some 30 m at the line, too far for a close finish: any gap counts as
        // close here, so that the slow-motion end camera comes.
        director.endCameraDistanceDelta = 1000f;

        string introPath = Path.Combine(window.Folder, "intro.png"), chasePath = Path.Combine(window.Folder, "chase-perfect.png"), endPath = Path.Combine(window.Folder, "end-slow-motion.png");
        List<Area>? intro = null, chase = null, end = null;
        bool introAsked = false, chaseAsked = false, endAsked = false;
        int perfectAt = -1, quitAt = -1;
        float introStart = -1f, perfectTime = 0f, endStart = -1f;
        float? timeScaleInEnd = null, timeScaleAfterQuit = null;
        bool? enginesAfterQuit = null;
        host.Run(60 * 80, n =>
        {
            if (introAsked && intro == null) intro = IntroAreas(control);
            if (chaseAsked && chase == null) chase = ChaseAreas(control);
            if (endAsked && end == null)
            {
                end = EndAreas(control);
                timeScaleInEnd = Time.TimeScale;
                // A quit in the slow motion, as the pause window's would.
                control.ui!.QuitAction();
                quitAt = n;
            }
            if (quitAt >= 0 && n == quitAt + 30)
            {
                timeScaleAfterQuit = Time.TimeScale;
                enginesAfterQuit = EngineSound.AnyPlaying;
                Application.Quit();
            }
            if (director.index == 1 && introStart < 0f) introStart = Time.GameTime;
            // Two thirds of a second into the first shot, on the game's clock that moves its camera.
            if (!introAsked && director.index == 1 && Time.GameTime - introStart >= 0.66f)
            {
                host.CaptureNextFrame(introPath);
                introAsked = true;
            }
            ShiftDisplay grades = control.ui!.clock!.shiftDisplay!;
            // A perfect shift (not the launch) once the chase camera draws the race: shot while its text has come in.
            if (!chaseAsked && perfectAt < 0 && grades.Playing == grades.perfect && grades.perfect.normalLabel!.id == "race_shift_perfect"
                && GameCamera.current == director.standardCamera!.cam)
            {
                perfectAt = n;
                perfectTime = Time.GameTime;
            }
            // Timed on the game's clock, which the ring's fade follows, however slowly a loaded machine draws.
            if (!chaseAsked && perfectAt >= 0 && Time.GameTime - perfectTime >= 0.6f)
            {
                if (GameCamera.current == director.standardCamera!.cam)
                {
                    host.CaptureNextFrame(chasePath);
                    chaseAsked = true;
                }
                else perfectAt = -1;
            }
            if (director.endCamera!.IsActive() && endStart < 0f) endStart = Time.GameTime;
            // Once the framing has settled, still short of the line, on the game's (slowed) clock.
            if (!endAsked && endStart >= 0f && Time.GameTime - endStart >= 0.12f)
            {
                host.CaptureNextFrame(endPath);
                endAsked = true;
            }
        });

        Assert.True(intro != null, "the first intro shot was never shot");
        Check(PngImage.Load(introPath), intro!, output);
        Assert.True(chase != null, "no perfect shift under the chase camera");
        Check(PngImage.Load(chasePath), chase!, output);
        Assert.True(end != null, "the slow-motion end camera never came");
        Check(PngImage.Load(endPath), end!, output);
        Assert.Equal(RaceEndCamera.SlowMotion, timeScaleInEnd);
        Assert.Equal(1f, timeScaleAfterQuit);
        Assert.False(enginesAfterQuit, "an engine sounds after the quit");
        Assert.True(control.race.forfeited);
    }

    [Fact]
    public void Every_quarter_second_of_an_autodriven_race_shows_the_players_car_and_never_the_inside_of_the_start_lights()
    {
        using var host = window.Open();
        RaceAutoDriver.On = true;
        host.LoadFirstScene("Game_Factory");
        RaceControl control = GameObject.FindObjectOfType<RaceControl>() ?? throw new InvalidOperationException("no race controller");
        var shots = new List<(string Path, List<Area> Areas, (int X0, int Y0, int X1, int Y1) View)>();
        string? asked = null;
        float next = 0f;
        host.Run(60 * 80, n =>
        {
            if (asked != null)
            {
                shots.Add((asked, StartLightAreas(control), View(control)));
                asked = null;
            }
            if (!EngineObject.IsAlive(control) || control.state == RaceControl.State.Finished)
            {
                Application.Quit();
                return;
            }
            // From the launch to the line, on the race's own clock.
            if (control.state != RaceControl.State.Started || Time.GameTime < next) return;
            if (next == 0f) next = Time.GameTime;
            next += 0.25f;
            asked = Path.Combine(window.Folder, $"race-{shots.Count:D3}.png");
            host.CaptureNextFrame(asked);
        });

        Assert.True(shots.Count > 30, $"only {shots.Count} shots of the race");
        var failures = new List<string>();
        foreach (var (path, areas, view) in shots)
        {
            var image = PngImage.Load(path);
            // A camera inside a box, or against it, shows its cut face as a black band across the whole view;
            // the lights seen from behind between the cars, or a gantry's beam, fill only part of a row.
            int band = Enumerable.Range(view.Y0, view.Y1 - view.Y0 + 1).Count(y => image.Share(view.X0, y, view.X1, y, LightsBlack) > 0.85);
            output.WriteLine($"{Path.GetFileName(path)}: {band} rows of the view black across");
            if (band >= 10) failures.Add(Path.GetFileName(path) + " (a black band)");
            try { Check(image, areas, output); }
            catch (Xunit.Sdk.XunitException) { failures.Add(Path.GetFileName(path)); }
        }
        Assert.True(failures.Count == 0, "shots showing the start lights' inside or hiding the player's car: " + string.Join(", ", failures));
    }

    /// <summary>The start lights' head is nearly black.</summary>
    static readonly Func<(byte R, byte G, byte B, byte A), bool> LightsBlack = p => Math.Max(p.R, Math.Max(p.G, p.B)) < 40;

    /// <summary>The race seen between the top panel and the tachometer, left of the nitro gauge.</summary>
    static (int, int, int, int) View(RaceControl control)
    {
        float top = RaceScene.UiHalfHeight - RaceHudArt.TopPanelSize.Y, bottom = RaceScene.TachometerCentre.Y + RaceClockArt.DialRadius;
        float right = RaceScene.NitroGaugeCentre.X - 70f, left = -RaceScene.UiHalfHeight * Width / Height;
        return Rect(control.ui!.uiCamera!, new Vector3((left + right) / 2f, (top + bottom) / 2f, 0f), new Vector2(right - left, top - bottom));
    }

    static List<Area> StartLightAreas(RaceControl control)
    {
        // The camera on now drew the frame: nothing has run since.
        Camera cam = Camera.AllCameras.Single(c => !c.Orthographic && c.IsActiveAndEnabled);
        Bounds lights = RaceScenery.CameraObstacles[0];
        Vector3 p = cam.Transform.Position;
        float distance = Vector3.Distance(p, Vector3.Clamp(p, lights.Min, lights.Max));
        Func<(byte R, byte G, byte B, byte A), bool> paint = Paint(PresetOf(control, true));
        // The nitro flashes the paint white for a moment.
        Func<(byte R, byte G, byte B, byte A), bool> paintOrFlash = p => paint(p) || Math.Min(p.R, Math.Min(p.G, p.B)) > 215;
        return
        [
            new Area($"the drawing camera {distance:F2} m from the start lights, clear of its near plane", 0, 0, 1, 1, _ => distance > 0.6f, 1),
            CarArea("the player's car", cam, control.player.car, paintOrFlash) with { MinShare = 0.08 },
        ];
    }

    static CarColorPreset PresetOf(RaceControl control, bool player) =>
        player ? control.race.playerCarParams.GetColor() : control.race.raceData.opponent!.currentColor ?? control.opponent.carParams!.GetColor();

    static List<Area> IntroAreas(RaceControl control)
    {
        Camera shot = control.cameraControl!.introCameras[0].camera;
        bool drawing = GameCamera.current == shot;
        return
        [
            new Area("the first intro shot draws the race", 0, 0, 1, 1, _ => drawing, 1),
            // Seen from the front, against the light, a car's paint shows a little less of itself than from behind.
            CarArea("the player's car seen from the front", shot, control.player.car, Paint(PresetOf(control, true))) with { MinShare = 0.08 },
            CarArea("the rival's car seen from the front", shot, control.opponent.car, Paint(PresetOf(control, false))) with { MinShare = 0.08 },
        ];
    }

    static List<Area> ChaseAreas(RaceControl control)
    {
        RaceUI ui = control.ui!;
        Camera hud = ui.uiCamera!;
        Camera chase = control.cameraControl!.standardCamera!.cam!;
        ShiftDisplay.ShiftDisplayData perfect = ui.clock!.shiftDisplay!.perfect;
        var (px0, py0, px1, py1) = SpriteRect(hud, perfect.normalSprite!);
        int inset = (py1 - py0) / 4;
        // The ring's band round the dial: its top half, where any gear's flash shows.
        var (rx0, ry0, rx1, ry1) = SpriteRect(hud, ui.clock.shiftBar!.pic!);
        Func<(byte R, byte G, byte B, byte A), bool> green = p => Hsv(p.R, p.G, p.B) is { H: > 110 and < 170, S: > 0.45f, V: > 45 };
        return
        [
            CarArea("the player's car", chase, control.player.car, Paint(PresetOf(control, true))),
            new Area("the perfect shift's green plate", px0 + (py1 - py0), py0 + inset, Math.Min(px1 - (py1 - py0), Width - 1), py1 - inset,
                Shaded(RaceScene.GradeColors[1]), 0.3),
            TextArea("the perfect shift's words", hud, perfect.normalLabel!.display!, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 90),
            new Area("the tachometer's ring flashing green", rx0, ry0, rx1, (ry0 + ry1) / 2, green, 0.03),
        ];
    }

    static List<Area> EndAreas(RaceControl control)
    {
        RaceEndCamera end = control.cameraControl!.endCamera!;
        Camera cam = end.cam!;
        bool drawing = GameCamera.current == cam;
        bool slow = Time.TimeScale == RaceEndCamera.SlowMotion;
        CarHolder framed = end.target == control.player.car.Transform ? control.player.car : control.opponent.car;
        return
        [
            new Area("the end camera draws the race in slow motion", 0, 0, 1, 1, _ => drawing && slow, 1),
            CarArea("the car it frames", cam, framed, Paint(PresetOf(control, framed == control.player.car))),
        ];
    }
}
