using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// Builds a race scene: the tier's surroundings, the race controller with both car actors, the
/// chase camera behind the player, and the HUD on the UI camera drawn over it.
/// </summary>
public static class RaceScene
{
    public const float UiHalfHeight = LoaderScene.UiHalfHeight;
    public static readonly Color BackgroundColor = Color.FromBytes(0x14, 0x18, 0x22);
    public static readonly Color TextColor = Color.FromBytes(0xF2, 0xF4, 0xF8);

    // Layout in UI units, the origin at the centre of the screen, y up.
    public static readonly Vector2 ThrottleCentre = new(-380f, -250f);
    public static readonly Vector2 ThrottleSize = new(200f, 180f);
    public static readonly Vector2 ShiftCentre = new(380f, -250f);
    public static readonly Vector2 ShiftSize = new(200f, 180f);
    public static readonly Vector2 NitroCentre = new(380f, -90f);
    public static readonly Vector2 NitroSize = new(200f, 90f);
    public static readonly Vector2 PauseCentre = new(440f, 330f);
    public static readonly Vector2 PauseSize = new(90f, 60f);
    public const float TimeY = 336f;
    public const float PlayerBarY = 284f;
    public const float OpponentBarY = 254f;
    /// <summary>The progress bars run from -x to +x; their markers ride from one end to the other.</summary>
    public const float BarHalfLength = 300f;
    public static readonly Vector2 CountdownCentre = new(0f, 40f);
    public static readonly Vector2 FinishDisplayCentre = new(0f, 60f);
    public static readonly Vector2 FrameRateCorner = new(-500f, 372f);

    /// <summary>The layer of the HUD: only the UI camera draws it, and it draws nothing else.</summary>
    public const int HudLayer = 5;

    public static void Build(string sceneName)
    {
        RaceSceneArt.BuildSurroundings(sceneName);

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

        // Both cars in view: the rival is framed with the player while it is near.
        var chase = RaceChaseCamera.Create(control.player.car.Transform, control.opponent.car.Transform);
        control.chaseCamera = chase;
        if (chase.Camera is { } chaseCamera) chaseCamera.CullingMask = ~(1 << HudLayer);

        var hud = new GameObject("RaceUI") { Layer = HudLayer };
        var ui = hud.AddComponent<RaceUI>();
        ui.control = control;
        ui.uiCamera = camera;
        control.ui = ui;

        ui.throttle = NewPad(hud, "Throttle", ThrottleCentre, ThrottleSize, "race_throttle", RaceControlsArt.PadIcon.Pedal);
        ui.gearUp = NewPad(hud, "GearUp", ShiftCentre, ShiftSize, "race_shift", RaceControlsArt.PadIcon.Shift);
        ui.nitroButton = NewPad(hud, "Nitro", NitroCentre, NitroSize, "upgrade_name_nitro", RaceControlsArt.PadIcon.Nitro);
        ui.pauseButton = NewPad(hud, "Pause", PauseCentre, PauseSize, null, null);
        // The pause button wears the top panel's look: its picture has the pad's size.
        ui.pauseButton.background.Sprite = Resources.Load<Sprite>(RaceHudArt.PauseButtonPath);
        ui.pauseButton.background.Transform.LocalScale = Vector3.One;
        ui.pauseButton.background.Color = Color.White;

        BuildTopPanel(hud, ui);
        BuildGaugePanel(hud, ui);
        int launchMs = (control.simRace.revvingTime * 1000).ToInt();
        ui.countdown = RaceCountdown.Build(hud, CountdownCentre, launchMs, HudLayer);
        BuildLaunchNotice(hud, ui);
        ui.finishDisplay = BuildFinishDisplay(hud);
        if (TextMeshFPS.ShownInRace) BuildFrameRate(hud);

        var pause = new GameObject("PauseOverlay") { Layer = HudLayer };
        pause.Transform.SetParent(hud.Transform, false);
        var shade = AddSprite(pause, "Shade", Vector2.Zero, new Vector2(UiHalfHeight * 2f * 2.4f, UiHalfHeight * 2f), new Color(0f, 0f, 0f, 0.6f), 10);
        shade.Transform.LocalPosition = new Vector3(0, 0, -5f);
        ui.pauseWindow = RacePauseWindow.Build(pause, ui, HudLayer);
        ui.pauseOverlay = pause;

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

    public static readonly Vector2 LaunchNoticeCentre = new(0f, 170f);
    public static readonly Vector2 LaunchNoticeSize = new(620f, 104f);
    public static readonly Color LaunchNoticeColor = new(0.04f, 0.05f, 0.08f, 0.9f);

    /// <summary>Under the top panel: the start's grade and the wheelspin notice on a dark band, hidden
    /// until the launch.</summary>
    private static void BuildLaunchNotice(GameObject hud, RaceUI ui)
    {
        var root = RaceOverlayArt.Child(hud, "LaunchNotice", HudLayer, LaunchNoticeCentre);
        AddSprite(root, "Band", Vector2.Zero, LaunchNoticeSize, LaunchNoticeColor, 6);
        ui.startGradeDisplay = AddLabel(root, "StartGrade", "", new Vector2(0, 22f), 36f, 7);
        ui.wheelspinDisplay = AddLabel(root, "Wheelspin", "race_wheelspin", new Vector2(0, -26f), 32f, 7);
        if (ui.wheelspinDisplay.display is { } spin) spin.Color = RaceUI.PadPressed;
        foreach (var label in new[] { ui.startGradeDisplay, ui.wheelspinDisplay })
        {
            var fit = label.GameObject.AddComponent<TextFit>();
            fit.text = label.display;
            fit.maxWidth = LaunchNoticeSize.X - 30f;
            fit.maxHeight = LaunchNoticeSize.Y / 2f;
        }
        root.SetActive(false);
        ui.launchNotice = root;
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
        // Side by side across the track; the controller moves them along its depth.
        car.Transform.LocalPosition = new Vector3(RaceTrack.LaneX(isPlayer), 0, RaceTrack.StartZ);
        return car;
    }

    /// <summary>A pad of the HUD: a painted button of the pad's size with its icon (tinted by its state), and
    /// its label beside or under the icon.</summary>
    private static RaceUI.Pad NewPad(GameObject hud, string name, Vector2 centre, Vector2 size, string? textId, RaceControlsArt.PadIcon? icon)
    {
        var pad = new RaceUI.Pad
        {
            centre = centre,
            size = size,
            background = AddSprite(hud, name, centre, size, RaceUI.PadIdle, 3),
        };
        if (icon is not { } kind) return pad;
        pad.background.Sprite = Resources.Load<Sprite>(RaceControlsArt.PadBodyPath(size));
        pad.background.Transform.LocalScale = Vector3.One;
        pad.overlay = RaceOverlayArt.Sprite(pad.background.GameObject, "Face", RaceControlsArt.PadFacePath(kind, size), Vector2.Zero, Vector2.One, Color.White, 4, HudLayer);
        if (textId != null)
        {
            var (at, width) = RaceControlsArt.LabelPlace(size);
            pad.label = AddLabel(pad.background.GameObject, "Label", textId, at, RaceControlsArt.IsWide(size) ? 30f : 32f, 5);
            // Longer translations wrap and shrink inside the pad.
            var fit = pad.label.GameObject.AddComponent<TextFit>();
            fit.text = pad.label.display;
            fit.maxWidth = width;
            fit.maxLines = 2;
            fit.maxHeight = RaceControlsArt.LabelHeight(size) + 8f;
        }
        return pad;
    }

    /// <summary>The instrument panel at the bottom centre: the gear large in its well, the rpm to its left and
    /// the speed to its right, each over a small unit caption.</summary>
    private static void BuildGaugePanel(GameObject hud, RaceUI ui)
    {
        Vector2 size = RaceControlsArt.GaugePanelSize;
        var centre = new Vector2(0, -UiHalfHeight + size.Y / 2f);
        RaceOverlayArt.Sprite(hud, "GaugePanel", RaceControlsArt.GaugePanelPath, centre, Vector2.One, Color.White, 1, HudLayer);
        ui.gaugeDisplay = AddText(hud, "Gear", "N", centre + RaceControlsArt.GearCentre(), 60f, TextColor);
        float valueY = centre.Y + 10f, captionY = centre.Y - 24f;
        ui.rpmDisplay = AddText(hud, "Rpm", "0", new Vector2(-RaceControlsArt.ReadingOffset, valueY), 34f, TextColor);
        AddText(hud, "RpmUnit", "RPM", new Vector2(-RaceControlsArt.ReadingOffset, captionY), 16f, UiStyle.TextDim);
        ui.speedDisplay = AddText(hud, "Speed", "0", new Vector2(RaceControlsArt.ReadingOffset, valueY), 34f, TextColor);
        AddText(hud, "SpeedUnit", "MPH", new Vector2(RaceControlsArt.ReadingOffset, captionY), 16f, UiStyle.TextDim);
    }

    private static SpriteRenderer AddSprite(GameObject parent, string name, Vector2 position, Vector2 size, Color color, int order) =>
        RaceOverlayArt.Box(parent, name, position, size, color, order, HudLayer);

    private static TextMesh AddText(GameObject parent, string name, string text, Vector2 position, float em, Color color, int order = 6) =>
        RaceOverlayArt.Text(parent, name, text, position, em, color, order, HudLayer);

    private static StringLabel AddLabel(GameObject parent, string name, string textId, Vector2 position, float em, int order) =>
        RaceOverlayArt.Label(parent, name, textId, position, em, TextColor, order, HudLayer);
}
