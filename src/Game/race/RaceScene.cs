using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// Builds a race scene: the tier's surroundings, the race controller with both car actors, the camera
/// director with its intro, chase and end cameras, and the HUD on the UI camera drawn over it: the
/// tachometer and the nitro gauge, the shift, nitro, throttle and pause buttons on the multi-touch
/// dispatcher, the grade text, the countdown and the full-screen overlays.
/// </summary>
public static class RaceScene
{
    public const float UiHalfHeight = LoaderScene.UiHalfHeight;
    public static readonly Color BackgroundColor = Color.FromBytes(0x14, 0x18, 0x22);
    public static readonly Color TextColor = Color.FromBytes(0xF2, 0xF4, 0xF8);

    // Layout in UI units, the origin at the centre of the screen, y up.
    public static readonly Vector2 ThrottleCentre = new(-520f, -250f);
    public static readonly Vector2 ThrottleSize = new(200f, 180f);
    public static readonly Vector2 ShiftCentre = new(520f, -250f);
    public static readonly Vector2 ShiftSize = new(200f, 180f);
    public static readonly Vector2 NitroCentre = new(520f, -85f);
    public static readonly Vector2 NitroSize = new(200f, 90f);
    public static readonly Vector2 PauseCentre = new(440f, 330f);
    public static readonly Vector2 PauseSize = new(90f, 60f);
    public static readonly Vector2 TachometerCentre = new(0f, -UiHalfHeight + RaceClockArt.DialRadius + 6f);
    public static readonly Vector2 NitroGaugeCentre = new(335f, -95f);
    public static readonly Vector2 ShiftDisplayCentre = new(0f, 185f);
    /// <summary>The tachometer's gear box, in which the gear number rolls.</summary>
    public static readonly Vector2 GearWindowSize = new(52f, 50f);
    public const float TimeY = 336f;
    public const float PlayerBarY = 284f;
    public const float OpponentBarY = 254f;
    /// <summary>The progress bars run from -x to +x; their markers ride from one end to the other.</summary>
    public const float BarHalfLength = 300f;
    public static readonly Vector2 CountdownCentre = new(0f, 40f);
    public static readonly Vector2 FinishDisplayCentre = new(0f, 60f);
    public static readonly Vector2 FrameRateCorner = new(-500f, 372f);

    /// <summary>Added to the sorting orders of the pause window's pictures and texts, which are given from 10 up:
    /// above the highest order of the rest of the HUD.</summary>
    public const int PauseOrderOffset = 40;

    /// <summary>The layer of the HUD: only the UI camera draws it, and it draws nothing else.</summary>
    public const int HudLayer = 5;
    /// <summary>The layer of the cars' bodies, which block the flares and are watched by the track's zones.</summary>
    public const int CarLayer = 10;
    public const string PlayerColliderName = "PlayerCollider";
    public const string OpponentColliderName = "OpponentCollider";

    /// <summary>Engine speed at the tachometer's full scale.</summary>
    public const float TachometerMaxRpm = RaceClockArt.ScaleThousands * 1000f;

    public static void Build(string sceneName)
    {
        GameObject scenery = RaceSceneArt.BuildSurroundings(sceneName);

        var camera = LoaderScene.UiCamera("UICamera", null, -100f, BackgroundColor);
        camera.GameObject.Layer = HudLayer;
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.Depth = 10;
        camera.CullingMask = 1 << HudLayer;

        var controlObject = new GameObject("RaceControl");
        var control = controlObject.AddComponent<RaceControl>();
        control.player.car = NewCar("PlayerCar", isPlayer: true);
        control.opponent.car = NewCar("OpponentCar", isPlayer: false);
        var startLine = new GameObject("StartLine");
        var finishLine = new GameObject("FinishLine");
        control.startLine = startLine.Transform;
        control.finishLine = finishLine.Transform;
        control.roadTextureSwapper = scenery.GetComponent<RoadTextureSwapper>();

        var followPoint = new GameObject("FollowPoint");
        followPoint.Transform.SetParent(control.player.car.Transform, false);
        control.cameraControl = RaceCameraRigs.Build(control.player.car, control.opponent.car, followPoint.Transform, finishLine.Transform, ~(1 << HudLayer));
        RaceSceneArt.AddFinishStrobes(finishLine.Transform);

        var hud = new GameObject("RaceUI") { Layer = HudLayer };
        var ui = hud.AddComponent<RaceUI>();
        ui.control = control;
        ui.uiCamera = camera;
        control.ui = ui;

        var dispatcher = new GameObject("TouchDispatcher") { Layer = HudLayer };
        ui.input = dispatcher.AddComponent<MTouchSCamController>();
        ui.input.cam = camera;
        ui.input.layerMask = 1 << HudLayer;
        ui.input.distance = 1000;

        BuildControls(hud, ui);
        BuildTopPanel(hud, ui);
        ui.clock = BuildTachometer(hud);
        ui.nitroClock = BuildNitroGauge(hud);
        ui.clock.shiftDisplay = BuildShiftDisplay(hud);
        int launchMs = (control.simRace.revvingTime * 1000).ToInt();
        ui.countdown = RaceCountdown.Build(hud, CountdownCentre, launchMs, HudLayer);
        ui.finishDisplay = BuildFinishDisplay(hud);
        ui.tutorialElements = RaceTutorialElements.Build(hud, HudLayer);
        if (TextMeshFPS.ShownInRace) BuildFrameRate(hud);
        BuildOverlays(hud, ui);

        var pause = new GameObject("PauseOverlay") { Layer = HudLayer };
        pause.Transform.SetParent(hud.Transform, false);
        var shade = AddSprite(pause, "Shade", Vector2.Zero, new Vector2(UiHalfHeight * 2f * 2.4f, UiHalfHeight * 2f), new Color(0f, 0f, 0f, 0.6f), 10);
        shade.Transform.LocalPosition = new Vector3(0, 0, -5f);
        ui.pauseWindow = RacePauseWindow.Build(pause, ui, HudLayer);
        ui.pauseOverlay = pause;
        // The paused race lies under its window: the window and its shade sort above everything else of the
        // HUD (a shift's grade sliding in, the countdown, the flash), whatever orders those take.
        foreach (Renderer r in pause.GetComponentsInChildren<Renderer>(true)) r.SortingOrder += PauseOrderOffset;
    }

    /// <summary>The touchable buttons: each a picture with a box the dispatcher's rays hit, bound to the HUD's action by name.</summary>
    private static void BuildControls(GameObject hud, RaceUI ui)
    {
        var pedal = Button(hud, "Throttle", ThrottleCentre, ThrottleSize, RaceControlsArt.PedalPath, 3);
        ui.throttle = pedal.go.AddComponent<RaceUIBoolButton>();
        Label(pedal.go, "race_throttle", ThrottleSize);

        var shift = Button(hud, "GearUp", ShiftCentre, ShiftSize, RaceControlsArt.ShiftButtonPath(0, false), 3);
        var gearUp = shift.go.AddComponent<ShiftButton>();
        gearUp.control = ui;
        gearUp.methodToCall = nameof(RaceUI.GearUpAction);
        gearUp.underlay = shift.picture;
        for (int i = 0; i < ShiftButton.StateCount; i++)
        {
            gearUp.pressedSprites[i] = Resources.Load<Sprite>(RaceControlsArt.ShiftButtonPath(i, true));
            gearUp.releasedSprites[i] = Resources.Load<Sprite>(RaceControlsArt.ShiftButtonPath(i, false));
            gearUp.glowSprites[i] = Resources.Load<Sprite>(RaceControlsArt.ShiftGlowPath(i));
        }
        gearUp.glowUnderlay = RaceOverlayArt.Sprite(shift.go, "Glow", RaceControlsArt.ShiftGlowPath(0), Vector2.Zero, Vector2.One, Color.White, 2, HudLayer);
        gearUp.glowUnderlay.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Label(shift.go, "race_shift", ShiftSize);
        ui.gearUp = gearUp;

        var nitro = Button(hud, "Nitro", NitroCentre, NitroSize, RaceControlsArt.NitroButtonPath(RaceControlsArt.NitroLook.Ready), 3);
        var nitroButton = nitro.go.AddComponent<NitroButton>();
        nitroButton.control = ui;
        nitroButton.methodToCall = nameof(RaceUI.NitroAction);
        nitroButton.underlay = nitro.picture;
        nitroButton.releasedSprite = Resources.Load<Sprite>(RaceControlsArt.NitroButtonPath(RaceControlsArt.NitroLook.Ready));
        nitroButton.pressedSprite = Resources.Load<Sprite>(RaceControlsArt.NitroButtonPath(RaceControlsArt.NitroLook.Pressed));
        nitroButton.inactiveSprite = Resources.Load<Sprite>(RaceControlsArt.NitroButtonPath(RaceControlsArt.NitroLook.Spent));
        Label(nitro.go, "upgrade_name_nitro", NitroSize);
        // A shine sweeps the ready button now and then.
        var shine = nitro.go.AddComponent<SpriteShine>();
        shine.underlay = nitro.picture;
        shine.interval = 4f;
        shine.time = 0.8f;
        ui.nitroButton = nitroButton;

        var pause = Button(hud, "Pause", PauseCentre, PauseSize, RaceHudArt.PauseButtonPath, 3);
        var pauseButton = pause.go.AddComponent<RaceUIButton>();
        pauseButton.control = ui;
        pauseButton.methodToCall = nameof(RaceUI.PauseAction);
        ui.pauseButton = pause.go;

        // Behind every button: a tap anywhere else skips the intro shots while they play.
        var skip = RaceOverlayArt.Child(hud, "SkipIntro", HudLayer, Vector2.Zero);
        skip.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        skip.AddComponent<BoxCollider>().Size = new Vector3(RaceOverlayArt.CoverWidth, UiHalfHeight * 2f, 1f);
        var skipButton = skip.AddComponent<MultiTouchButton>();
        skipButton.control = ui;
        skipButton.methodToCall = nameof(RaceUI.SkipIntroAction);
        skip.SetActive(false);
        ui.skipIntroCollider = skip;
    }

    private static (GameObject go, SpriteRenderer picture) Button(GameObject hud, string name, Vector2 centre, Vector2 size, string path, int order)
    {
        var go = RaceOverlayArt.Child(hud, name, HudLayer, centre);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f);
        var picture = RaceOverlayArt.Sprite(go, "Face", path, Vector2.Zero, Vector2.One, Color.White, order, HudLayer);
        return (go, picture);
    }

    /// <summary>A button's label in the dark well of its face; longer translations wrap and shrink inside it.</summary>
    private static void Label(GameObject button, string textId, Vector2 size)
    {
        var (at, width) = RaceControlsArt.LabelPlace(size);
        var label = AddLabel(button, "Label", textId, at, RaceControlsArt.IsWide(size) ? 30f : 32f, 5);
        var fit = label.GameObject.AddComponent<TextFit>();
        fit.text = label.display;
        fit.maxWidth = width;
        fit.maxLines = 2;
        fit.maxHeight = RaceControlsArt.LabelHeight(size) + 8f;
    }

    /// <summary>The dark band at the top: the race time, and below it one bar per racer ending at a chequered post.</summary>
    private static void BuildTopPanel(GameObject hud, RaceUI ui)
    {
        Vector2 size = RaceHudArt.TopPanelSize;
        RaceOverlayArt.Sprite(hud, "TopPanel", RaceHudArt.TopPanelPath, new Vector2(0, UiHalfHeight - size.Y / 2f), Vector2.One, Color.White, 0, HudLayer);
        ui.timeDisplay = AddText(hud, "Time", "00.000", new Vector2(0, TimeY), 52f, TextColor);
        ui.playerProgressBar = NewProgressBar(hud, "PlayerProgress", PlayerBarY);
        ui.opponentProgressBar = NewProgressBar(hud, "OpponentProgress", OpponentBarY);
        RaceOverlayArt.Sprite(hud, "FinishPost", RaceHudArt.FinishMarkPath, new Vector2(BarHalfLength + 22f, (PlayerBarY + OpponentBarY) / 2f),
            Vector2.One, Color.White, 2, HudLayer);
    }

    private static RaceProgressBar NewProgressBar(GameObject hud, string name, float y)
    {
        var root = RaceOverlayArt.Child(hud, name, HudLayer, new Vector2(0, y));
        RaceOverlayArt.Sprite(root, "Track", RaceHudArt.BarTrackPath, Vector2.Zero, Vector2.One, Color.White, 1, HudLayer);
        var bar = RaceOverlayArt.Sprite(root, "Bar", RaceHudArt.BarFillPath, new Vector2(-BarHalfLength, 0), Vector2.One, Color.White, 2, HudLayer);
        var marker = RaceOverlayArt.Sprite(root, "Indicator", RaceHudArt.MarkerPath, new Vector2(-BarHalfLength, 4f), Vector2.One, Color.White, 3, HudLayer);
        var progress = root.AddComponent<RaceProgressBar>();
        progress.bar = bar.GameObject;
        progress.indicator = marker.GameObject;
        progress.start = -BarHalfLength;
        progress.end = BarHalfLength;
        progress.maxBarLength = 2f * BarHalfLength;
        return progress;
    }

    /// <summary>The grade colours the tachometer flashes: early (and good), perfect, late.</summary>
    public static readonly Color[] GradeColors =
    [
        Color.FromBytes(0xF5, 0xB7, 0x2A),
        Color.FromBytes(0x2E, 0xE0, 0x76),
        Color.FromBytes(0xF0, 0x44, 0x3A),
    ];

    /// <summary>The tachometer at the bottom centre: dial, coloured ring, needle with its trail, hub, gear, speed and the wheelspin glow.</summary>
    private static RaceClock BuildTachometer(GameObject hud)
    {
        var root = RaceOverlayArt.Child(hud, "Tachometer", HudLayer, TachometerCentre);
        var glow = RaceOverlayArt.Sprite(root, "WheelspinGlow", RaceClockArt.GlowPath, Vector2.Zero, Vector2.One, Color.White, 1, HudLayer);
        AddLabel(glow.GameObject, "Caption", "race_wheelspin", new Vector2(0f, RaceClockArt.DialRadius + 14f), 26f, 8).display!.Color = UiStyle.AccentLight;
        glow.GameObject.SetActive(false);
        RaceOverlayArt.Sprite(root, "Dial", RaceClockArt.DialPath, Vector2.Zero, Vector2.One, Color.White, 2, HudLayer);
        var ring = RaceOverlayArt.Sprite(root, "Ring", RaceClockArt.RingPath, Vector2.Zero, Vector2.One, Color.White, 3, HudLayer);
        var bar = ring.GameObject.AddComponent<CircularColoredBar>();
        bar.pic = ring;
        (bar.baseStart, bar.baseEnd) = ScaleFractions();
        bar.Prepare();

        var pivot = RaceOverlayArt.Child(root, "PerfectPointPivot", HudLayer, Vector2.Zero);
        var point = RaceOverlayArt.Child(pivot, "PerfectPoint", HudLayer, new Vector2(0f, RaceClockArt.RingRadius));

        var arrow = RaceOverlayArt.Child(root, "Needle", HudLayer, Vector2.Zero);
        var trail = RaceOverlayArt.Sprite(arrow, "Trail", RaceClockArt.TrailPath, Vector2.Zero, Vector2.One, Color.White.WithAlpha(0f), 4, HudLayer);
        RaceOverlayArt.Sprite(arrow, "Needle", RaceClockArt.NeedlePath, Vector2.Zero, Vector2.One, Color.White, 5, HudLayer);
        RaceOverlayArt.Sprite(root, "Hub", RaceClockArt.HubPath, Vector2.Zero, Vector2.One, Color.White, 6, HudLayer);

        var clock = root.AddComponent<RaceClock>();
        clock.arrow = arrow.Transform;
        clock.arrowTrail = trail;
        clock.arrowMinAngle = RaceClockArt.MinAngle;
        clock.arrowMaxAngle = RaceClockArt.MaxAngle;
        // Quick enough that the needle is in the window while a shift would be perfect, not a window behind it.
        clock.arrowSpeed = 40f;
        clock.maxRPM = TachometerMaxRpm;
        clock.shiftBar = bar;
        clock.perfectPointPivot = pivot.Transform;
        clock.perfectPoint = point.Transform;
        clock.wheelspinGlow = glow.GameObject;
        // The gear rolls inside the dial's gear box, which clips it: the old digit leaving downwards never
        // passes over the speed below.
        var gearWindow = RaceOverlayArt.Child(root, "GearWindow", HudLayer, new Vector2(0f, -39f));
        gearWindow.AddComponent<ClipArea>().Size = GearWindowSize;
        clock.gearDisplay = AddText(gearWindow, "Gear", "N", Vector2.Zero, 44f, TextColor, 7);
        for (int i = 0; i < 3; i++)
            clock.speedDisplays[i] = AddText(root, "Speed" + i, "0", new Vector2((i - 1) * 17f, -83f), 24f, TextColor, 7);
        AddText(root, "SpeedUnit", "MPH", new Vector2(0f, -104f), 12f, UiStyle.TextDim, 7);
        AddText(root, "RpmUnit", "x1000", new Vector2(0f, 34f), 11f, UiStyle.TextDim, 7);
        clock.activeColors = [.. GradeColors];
        clock.inactiveColors = [Tone.Darken(GradeColors[0], 0.6f), Tone.Darken(GradeColors[1], 0.6f), Tone.Darken(GradeColors[2], 0.6f)];
        // The window pulses in a pale slate while a shift would not be perfect: only the perfect grade shows green.
        clock.perfectColorFrom = Color.FromBytes(0x4E, 0x5A, 0x6E);
        clock.perfectColorTo = Color.FromBytes(0xB4, 0xC0, 0xD2);
        return clock;
    }

    /// <summary>The scale's extent as fractions of a turn clockwise from straight down, for the rings' shader.</summary>
    public static (float start, float end) ScaleFractions() =>
        ((180f - RaceClockArt.MinAngle) / 360f, (180f - RaceClockArt.MaxAngle) / 360f);

    /// <summary>The nitro gauge beside the nitro button: dial, ring, needle and the glow while it burns.</summary>
    private static RaceNitro BuildNitroGauge(GameObject hud)
    {
        var root = RaceOverlayArt.Child(hud, "NitroGauge", HudLayer, NitroGaugeCentre);
        var glow = RaceOverlayArt.Sprite(root, "Glow", RaceClockArt.NitroGlowPath, Vector2.Zero, Vector2.One, Color.White, 1, HudLayer);
        RaceOverlayArt.Sprite(root, "Dial", RaceClockArt.NitroDialPath, Vector2.Zero, Vector2.One, Color.White, 2, HudLayer);
        var ring = RaceOverlayArt.Sprite(root, "Ring", RaceClockArt.NitroRingPath, Vector2.Zero, Vector2.One, Color.White, 3, HudLayer);
        var bar = ring.GameObject.AddComponent<CircularColoredBar>();
        bar.pic = ring;
        (bar.baseStart, bar.baseEnd) = ScaleFractions();
        bar.Prepare();
        bar.SetColors(Tone.Lighten(RaceControlsArt.NitroReadyColor, 0.25f), new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 0f));
        var arrow = RaceOverlayArt.Child(root, "Needle", HudLayer, Vector2.Zero);
        var trail = RaceOverlayArt.Sprite(arrow, "Needle", RaceClockArt.NitroNeedlePath, Vector2.Zero, Vector2.One, Color.White, 5, HudLayer);
        var gauge = root.AddComponent<RaceNitro>();
        gauge.arrow = arrow.Transform;
        gauge.arrowMinAngle = RaceClockArt.MinAngle;
        gauge.arrowMaxAngle = RaceClockArt.MaxAngle;
        gauge.nitroBar = bar;
        gauge.nitroGlow = glow.GameObject;
        gauge.arrowTrail = trail;
        gauge.maxTime = 6f;
        return gauge;
    }

    /// <summary>The three grade texts over their plates, each starting off the right edge.</summary>
    private static ShiftDisplay BuildShiftDisplay(GameObject hud)
    {
        var root = RaceOverlayArt.Child(hud, "ShiftDisplay", HudLayer, ShiftDisplayCentre);
        var display = root.AddComponent<ShiftDisplay>();
        // Far enough out that a text at its doubled width starts and ends off the screen.
        display.tweenParams.startX = 1500f;
        display.early = ShiftText(root, "Early", GradeColors[0]);
        display.perfect = ShiftText(root, "Perfect", GradeColors[1]);
        display.late = ShiftText(root, "Late", GradeColors[2]);
        return display;
    }

    private static ShiftDisplay.ShiftDisplayData ShiftText(GameObject parent, string name, Color plate)
    {
        var group = RaceOverlayArt.Child(parent, name, HudLayer, new Vector2(1500f, 0f));
        var blurred = RaceOverlayArt.Sprite(group, "Blurred", RaceClockArt.PlateBlurPath, Vector2.Zero, Vector2.One, plate, 12, HudLayer);
        var normal = RaceOverlayArt.Sprite(group, "Plate", RaceClockArt.PlatePath, Vector2.Zero, Vector2.One, plate, 13, HudLayer);
        SpriteShine.Prepare(normal);
        var label = AddLabel(group, "Text", "race_shift_perfect", Vector2.Zero, 46f, 15);
        if (label.display is { } text) text.Color = UiStyle.Night0;
        var fit = label.GameObject.AddComponent<TextFit>();
        fit.text = label.display;
        fit.maxWidth = RaceClockArt.PlateSize.X - 90f;
        fit.maxHeight = RaceClockArt.PlateSize.Y - 20f;
        TextMesh smear = AddText(group, "Smear", "", Vector2.Zero, 46f, UiStyle.Night0.WithAlpha(0f), 14);
        smear.Transform.LocalScale = new Vector3(1.25f, 1f, 1f);
        return new ShiftDisplay.ShiftDisplayData { group = group, normalSprite = normal, blurredSprite = blurred, normalLabel = label, blurredLabel = smear };
    }

    /// <summary>The white flash and fade-out of the end cameras, and the black that the intro fades out of.</summary>
    private static void BuildOverlays(GameObject hud, RaceUI ui)
    {
        var cover = new Vector2(RaceOverlayArt.CoverWidth, RaceOverlayArt.CoverHeight);
        var flash = AddSprite(hud, "Overlay", Vector2.Zero, cover, Color.White.WithAlpha(0f), 30);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, -8f);
        ui.overlay = flash.GameObject;
        var black = AddSprite(hud, "FadeOverlay", Vector2.Zero, cover, Color.Black, 29);
        black.Transform.LocalPosition = new Vector3(0f, 0f, -7f);
        black.GameObject.SetActive(false);
        ui.fadeOverlay = black.GameObject;
    }

    /// <summary>The chequered flag that can pop up over the track; hidden until played.</summary>
    private static FinishDisplay BuildFinishDisplay(GameObject hud)
    {
        var root = RaceOverlayArt.Child(hud, "FinishDisplay", HudLayer, FinishDisplayCentre);
        var display = root.AddComponent<FinishDisplay>();
        display.finishDisplay = RaceOverlayArt.Sprite(root, "Flag", RaceHudArt.FinishFlagPath, Vector2.Zero, Vector2.One, Color.White, 20, HudLayer).GameObject;
        root.SetActive(false);
        return display;
    }

    /// <summary>The frame-rate readout's dark backing, so its coloured text reads over any sky.</summary>
    public static readonly Vector2 FrameRatePanelSize = new(150f, 32f);
    public static readonly Color FrameRatePanelColor = new(0.04f, 0.05f, 0.08f, 0.8f);

    private static void BuildFrameRate(GameObject hud)
    {
        const float pad = 8f;
        Vector2 panelCentre = FrameRateCorner + new Vector2(FrameRatePanelSize.X / 2f - pad, -FrameRatePanelSize.Y / 2f + pad);
        AddSprite(hud, "FrameRatePanel", panelCentre, FrameRatePanelSize, FrameRatePanelColor, 5);
        TextMesh text = AddText(hud, "FrameRate", "", FrameRateCorner, 18f, TextColor);
        text.Anchor = TextAnchor.UpperLeft;
        text.Alignment = TextAlignment.Left;
        text.GameObject.AddComponent<TextMeshFPS>().display = text;
    }

    private static CarHolder NewCar(string name, bool isPlayer)
    {
        var car = new GameObject(name).AddComponent<CarHolder>();
        car.isPlayer = isPlayer;
        if (isPlayer) car.GameObject.Tag = "Player";
        // Side by side across the track; the controller moves them along its depth.
        car.Transform.LocalPosition = new Vector3(RaceTrack.LaneX(isPlayer), 0, RaceTrack.StartZ);
        var body = new GameObject(isPlayer ? PlayerColliderName : OpponentColliderName) { Layer = CarLayer };
        body.Transform.SetParent(car.Transform, false);
        car.bodyCollider = body.AddComponent<BoxCollider>();
        car.FitBodyCollider(4.2f);
        return car;
    }

    private static SpriteRenderer AddSprite(GameObject parent, string name, Vector2 position, Vector2 size, Color color, int order) =>
        RaceOverlayArt.Box(parent, name, position, size, color, order, HudLayer);

    private static TextMesh AddText(GameObject parent, string name, string text, Vector2 position, float em, Color color, int order = 6) =>
        RaceOverlayArt.Text(parent, name, text, position, em, color, order, HudLayer);

    private static StringLabel AddLabel(GameObject parent, string name, string textId, Vector2 position, float em, int order) =>
        RaceOverlayArt.Label(parent, name, textId, position, em, TextColor, order, HudLayer);
}
