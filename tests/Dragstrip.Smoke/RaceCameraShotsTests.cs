using Xunit.Abstractions;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// The debug race of "Game_Factory" driven hands-free in the real window, shot in its first intro shot, in
/// the chase camera just after a perfect shift (the grade's words on their green plate, the tachometer's
/// ring flashing green) and in the slow-motion end camera; then a quit in the slow motion, after which
/// time runs at its normal rate and every engine is silent. Set DRAGSTRIP_KEEP_SHOTS to a folder to keep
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
