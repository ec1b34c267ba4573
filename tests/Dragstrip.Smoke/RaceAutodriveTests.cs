using Xunit.Abstractions;
using static Dragstrip.Smoke.ScreenAreas;

namespace Dragstrip.Smoke;

/// <summary>
/// A debug race driven hands-free in the real window, shot mid-race and under the finish overlay, each
/// shot checked by pixels where the live objects of that frame say the cars, the HUD and the overlay are.
/// </summary>
public sealed class RaceAutodriveTests : IDisposable
{
    readonly GameWindow window = new("autodrive");
    readonly ITestOutputHelper output;

    public RaceAutodriveTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => window.Dispose();

    [Fact]
    public void An_autodriven_race_shows_both_cars_and_the_hud_then_the_result_with_every_engine_silent()
    {
        using var host = window.Open();
        GameWindow.StepClockFinely();
        RaceAutoDriver.On = true;
        host.LoadFirstScene("Game_Factory");
        RaceControl control = GameObject.FindObjectOfType<RaceControl>() ?? throw new InvalidOperationException("no race controller");
        // Against the stock rival the perfect driver is a dozen metres ahead by mid-race, beside the chase
        // camera and out of its view; a stronger rival leads instead and stays in view ahead.
        var asset = DebugRaceAsset.CreateDefault();
        asset.opponent!.baseEngineMultPercent = 125;
        control.debugRaceAsset = asset;

        string midPath = Path.Combine(window.Folder, "mid-race.png"), endPath = Path.Combine(window.Folder, "finish.png");
        List<Area>? mid = null, end = null;
        bool midAsked = false, endAsked = false, enginesSoundedMidRace = false;
        float? resultShownAt = null;
        string? voicesAfterFinish = null;
        RaceFinishedOverlay? overlay = null;
        int menuFrames = 0;
        host.Run(60 * 75, n =>
        {
            // What the frame just drawn showed, read before the next one moves anything.
            if (midAsked && mid == null) mid = MidRaceAreas(control);
            if (endAsked && end == null)
            {
                end = FinishAreas(overlay!, control.player.paint ?? Color.White);
                voicesAfterFinish = string.Join(", ", EngineSound.All.Select(v => v.IsPlaying ? "playing" : "stopped"));
            }
            // The overlay goes on to the menu by itself; the race scene is then gone, with all it registered.
            if (SceneManager.ActiveSceneName == RaceControl.MenuSceneName && ++menuFrames == 10) Application.Quit();
            if (!EngineObject.IsAlive(control)) return;
            if (!midAsked && control.state == RaceControl.State.Started && control.player.progress >= 0.45f)
            {
                enginesSoundedMidRace = EngineSound.All.Count(v => v.IsPlaying) == 2;
                host.CaptureNextFrame(midPath);
                midAsked = true;
            }
            overlay ??= GameObject.FindObjectOfType<RaceFinishedOverlay>();
            // The result picture shows a quarter second into the overlay; a tenth of a second on, its turn has settled.
            if (EngineObject.IsAlive(overlay) && overlay.resultPlate is { } plate && plate.GameObject.ActiveInHierarchy)
                resultShownAt ??= Time.UnscaledTime;
            if (!endAsked && Time.UnscaledTime - resultShownAt >= 0.1f)
            {
                host.CaptureNextFrame(endPath);
                endAsked = true;
            }
        });

        Assert.True(mid != null, "the race never reached the middle of the track");
        Assert.True(enginesSoundedMidRace, "the two engine voices were not playing mid-race");
        ScreenAreas.Check(PngImage.Load(midPath), mid!, output);
        Assert.True(end != null, "the result picture of the finish overlay never showed");
        Assert.True(control.player.finished && control.race.playerResult != null, "the race did not finish");
        Assert.Equal(control.race.HasPlayerWon(), overlay!.shownWin);
        Assert.True(voicesAfterFinish is { Length: > 0 } && !voicesAfterFinish.Contains("playing"), "engine voices after the finish: " + voicesAfterFinish);
        ScreenAreas.Check(PngImage.Load(endPath), end!, output);
        Assert.True(menuFrames > 0, "the finish overlay did not lead on to the menu");
        Assert.False(EngineSound.AnyPlaying, "an engine voice sounds in the menu");
    }

    // ---- where the live objects put things ----

    static List<Area> MidRaceAreas(RaceControl control)
    {
        RaceUI ui = control.ui!;
        // Whichever chase camera draws the race now (the close one on its stretch of track).
        Camera chase = GameCamera.current!;
        Camera hud = ui.uiCamera!;
        var areas = new List<Area>
        {
            CarArea("the player's car", chase, control.player.car, Paint(control.race.playerCarParams.GetColor())),
            CarArea("the rival's car", chase, control.opponent.car, Paint(control.race.raceData.opponent!.currentColor ?? control.opponent.carParams!.GetColor())),
            TextArea("the race time", hud, ui.timeDisplay, Near(ui.timeDisplay.Color, 40)),
        };
        foreach (var (name, progress) in new[] { ("player", ui.playerProgressBar), ("rival", ui.opponentProgressBar) })
        {
            SpriteRenderer fill = progress.bar.GetComponent<SpriteRenderer>()!;
            var (x0, y0, x1, y1) = SpriteRect(hud, fill);
            // The filled part, short of the racer's marker at its end.
            areas.Add(new Area($"the {name}'s progress bar", x0 + 4, (y0 + y1) / 2 - 1, x1 - 30, (y0 + y1) / 2 + 1, Shaded(fill.Color), 0.8));
        }
        Color shiftLook = RaceControlsArt.ShiftStateColors[ui.gearUp.currentState];
        Color nitroLook = ui.nitroButton.pressable ? RaceControlsArt.NitroReadyColor : ui.nitroButton.underlay!.Sprite == ui.nitroButton.inactiveSprite
            ? RaceControlsArt.SpentColor : RaceControlsArt.NitroPressedColor;
        foreach (var (name, face, look) in new[] { ("shift", ui.gearUp.underlay!, shiftLook), ("nitro", ui.nitroButton.underlay!, nitroLook) })
        {
            // The button in its state's colour around its icon, and its label's light ink.
            var (x0, y0, x1, y1) = SpriteRect(hud, face);
            int mx = (x1 - x0) / 10, my = (y1 - y0) / 10;
            areas.Add(new Area($"the {name} button's face", x0 + mx, y0 + my, x1 - mx, y1 - my, Shaded(look), 0.25));
            areas.Add(TextArea($"the {name} button's label", hud, face.Transform.Parent!.Find("Label")!.GetComponent<TextMesh>()!,
                p => Math.Max(p.R, Math.Max(p.G, p.B)) > 90 && Hsv(p.R, p.G, p.B).S < 0.2f));
        }
        // The pedal has gone once the race runs: the road shows where it was.
        SpriteRenderer pedal = ui.throttle.GetComponentInChildren<SpriteRenderer>(true)!;
        var (tx0, ty0, tx1, ty1) = SpriteRect(hud, pedal);
        areas.Add(new Area("no throttle pedal once racing", tx0, ty0, tx1, ty1, Near(RaceControlsArt.PedalColor, 10), 0, 0.1));
        // The tachometer's dark face, with its needle's orange.
        var (dx0, dy0, dx1, dy1) = SpriteRect(hud, ui.clock!.Transform.Find("Dial")!.GetComponent<SpriteRenderer>()!);
        areas.Add(new Area("the tachometer's dark face", dx0 + 70, dy0 + 70, dx1 - 70, dy1 - 70, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 70, 0.4));
        return areas;
    }

    static List<Area> FinishAreas(RaceFinishedOverlay overlay, Color paint)
    {
        Camera camera = overlay.GetComponentInChildren<Camera>()!;
        SpriteRenderer plate = overlay.resultPlate!;
        var (x0, y0, x1, y1) = SpriteRect(camera, plate);
        // The plate is turned a few degrees: keep to its middle, away from its tilted edges.
        int w = (x1 - x0) / 2, h = (y1 - y0) / 2, cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        return
        [
            new Area(overlay.shownWin == true ? "the winner's plate" : "the loser's plate", cx - w * 3 / 4, cy - h / 2, cx + w * 3 / 4, cy + h / 2, Near(plate.Color, 40), 0.45, 0.97),
            new Area("the result text", cx - w * 3 / 4, cy - h / 2, cx + w * 3 / 4, cy + h / 2, Near(UiStyle.Text, 50), 0.03, 0.5),
            CarPictureArea(camera, overlay.car!.GameObject.GetComponent<SpriteRenderer>()!, paint),
        ];
    }

    // Wherever its slide has got to, the picture of the player's own car shows its paint, lit and shaded.
    static Area CarPictureArea(Camera camera, SpriteRenderer car, Color paint)
    {
        var (x0, y0, x1, y1) = SpriteRect(camera, car);
        return new Area("the player's car in its paint", x0, y0, x1, y1, Near(paint, 70), 0.05, 0.6);
    }
}
