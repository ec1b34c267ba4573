/*
 * Assembles the results screen's object tree in code and returns the pane that holds references to
 * its parts. Build makes the root, then calls one helper per section; each helper creates the
 * objects and stores their texts, sprites and groups in the component that later fills and
 * animates them. Presses travel the other way, from a button to a method of the pane given by
 * name. Sorting orders are all offsets from one shared base, and the parts that show only at
 * certain moments are left inactive here, for other code to switch on.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Racing;

/// <summary>
/// Builds the results screen in the menu's look: the two racers' panels side by side under the top
/// bar, the reward breakdown below them, continue at the bottom right and the bottom bar with the
/// restart, and the full-screen area that skips the show.
/// </summary>
public static class ResultsScreen
{
    /// <summary>
    /// Base sorting order of the screen. The shade sits at 20, frames at 30, dividers at 31, most
    /// text at 32, and the new best badge on top at 35 and 36, so a changed offset must keep that
    /// stacking.
    /// </summary>
    const int Order = 30;
    public const float PanelWidth = 390f, PanelHeight = 300f;
    public static readonly Vector2 PlateSize = new(140f, 40f);
    /// <summary>
    /// With a width of 390 the player's panel spans x from -510 to -120 and the opponent's from 120
    /// to 510. The 240 left between them is exactly the width of the car view, so these numbers
    /// must change together.
    /// </summary>
    static readonly Vector3 PlayerPanel = new(-315f, 110f, 0), OpponentPanel = new(315f, 110f, 0);
    /// <summary>The view of the cars driving off, between the two panels.</summary>
    static readonly Vector2 CarViewCenter = new(0, 110f), CarViewSize = new(240f, PanelHeight);

    /// <summary>
    /// Every call creates a new tree under the parent. The texts for names, times and amounts are
    /// blank or zero until the racer and reward components are given their data.
    /// </summary>
    public static ResultsPane Build(Transform parent)
    {
        var root = Child(parent, "ResultsPane", Vector3.Zero);
        var pane = root.AddComponent<ResultsPane>();
        pane.type = PaneType.Results;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = false;
        var t = root.Transform;

        // Depth grows away from the viewer, so z 40 and a sorting order of 20 put the shade behind
        // the rest of the pane. Its width is 2.4 times its height to cover wide screens.
        pane.bar = Block(t, "Shade", new Vector3(0, 0, 40f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Night0.WithAlpha(0.85f), Order - 10).GameObject;
        pane.playerDisplay = RacerPanel(t, "PlayerResult", PlayerPanel, UiStyle.Accent);
        pane.opponentDisplay = RacerPanel(t, "OpponentResult", OpponentPanel, UiStyle.NeutralLight);
        pane.newBest = NewBestBadge(t);
        pane.rewardDisplays = Rewards(t);
        pane.carAnim = CarStage(t);
        // The frame is 12 larger than the view each way, which leaves a border of 6 on every side.
        // It belongs to the pane and not to the stage, because the stage stands far away from the
        // UI.
        pane.carAnim.viewFrame = Panel(t, "CarViewFrame", new Vector3(CarViewCenter.X, CarViewCenter.Y, 2f), CarViewSize.X + 12f, CarViewSize.Y + 12f, UiStyle.RadiusSmall,
            UiStyle.Night2, UiStyle.Night1, UiStyle.Accent, Order, 3f).GameObject;
        pane.carAnim.viewFrame.SetActive(false);

        Button(t, "ContinueButton", new Vector3(330f, -330f, 0), 270f, 76f, "results_continue", UiStyle.ButtonColors(2), pane,
            nameof(ResultsPane.NextAction), order: Order + 4);

        // The bar carries the y of -330, so its children use a local y of 0 and still line up with
        // the continue button, which is placed directly on the pane.
        var bottom = Child(t, "BottomBar", new Vector3(0, -330f, 0));
        pane.bottomBar = bottom.Transform;
        var buttons = bottom.AddComponent<ResultsButtonGroup>();
        pane.buttons = buttons;
        buttons.restartButton = Button(bottom.Transform, "RestartButton", new Vector3(-330f, 0, 0), 270f, 76f, "pause_restart",
            UiStyle.ButtonColors(0), pane, nameof(ResultsPane.RestartAction), order: Order + 4).GameObject;
        buttons.restartButton.SetActive(false);
        Banner(bottom.Transform, pane, buttons);

        // Beside the rewards, across from the profile button.
        pane.doubleBtn = Button(t, "DoubleButton", new Vector3(470f, -215f, 0), 230f, 96f, "results_double_reward", UiStyle.ButtonColors(1), pane,
            nameof(ResultsPane.DoubleAward), 20f, order: Order + 4, labelLines: 2).GameObject;
        pane.doubleBtn.SetActive(false);

        // Spans x from -500 to -350, clear of the reward frame, whose left edge is at -320.
        Button(t, "ProfileButton", new Vector3(-425f, -250f, 0), 150f, 60f, "menu_profile", UiStyle.ButtonColors(0), pane,
            nameof(ResultsPane.ProfileAction), 22f, order: Order + 4);

        // The whole screen skips the show while it plays; it is in front of everything else.
        var skip = Child(t, "SkipArea", new Vector3(0, 0, -60f));
        // Covers the same width and height as the shade, so a press anywhere on the screen lands
        // on it.
        skip.AddComponent<BoxCollider>().Size = new Vector3(MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, 1f);
        var press = skip.AddComponent<MenuButton>();
        press.control = pane;
        press.methodToCall = nameof(ResultsPane.SkipAction);
        // While active it takes the presses meant for the buttons behind it, so it must be on only
        // during the show.
        skip.SetActive(false);
        pane.skipCollider = skip;
        return pane;
    }

    /// <summary>Far off to the side of the screens, where the UI camera never looks.</summary>
    static readonly Vector3 StagePlace = new(20000f, 0, 0);

    /// <summary>
    /// The stage of the drive-off on its own layer: a stretch of road with its lane marks and shoulders,
    /// the two cars' places side by side, a light from behind, and the camera that looks at it through
    /// the view between the panels.
    /// </summary>
    static ResultsCarAnim CarStage(Transform parent)
    {
        var root = Child(parent, "ResultsCars", StagePlace);
        // The layer is set on each object separately here. The stage camera and light are masked
        // to this layer, so anything added to the stage needs it too, or it is neither drawn nor
        // lit.
        root.Layer = ResultsCarAnim.Layer;
        var anim = root.AddComponent<ResultsCarAnim>();
        anim.viewCenter = CarViewCenter;
        anim.viewSize = CarViewSize;
        var t = root.Transform;

        var road = new MeshBuilder();
        road.Flat(-9f, -10f, 9f, 160f, 0f, new Color(0.12f, 0.13f, 0.15f));
        // The markings lie 0.01 above the road, since surfaces at the same height would flicker
        // through each other.
        road.Flat(-4.2f, -10f, -4f, 160f, 0.01f, UiStyle.Text);
        road.Flat(4f, -10f, 4.2f, 160f, 0.01f, UiStyle.Text);
        // Dashes 3 long with gaps of 3: the first runs from -8 to -5, the last from 154 to 157,
        // which stays within the road's end at 160.
        for (float z = -8f; z < 160f; z += 6f) road.Flat(-0.1f, z, 0.1f, z + 3f, 0.01f, UiStyle.Gold);
        var roadObject = Child(t, "Road", Vector3.Zero);
        roadObject.Layer = ResultsCarAnim.Layer;
        roadObject.AddComponent<MeshFilter>().Mesh = road.ToMesh("results_road");
        roadObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "ResultsRoad");

        var sun = Child(t, "Light", new Vector3(0, 10f, -10f));
        sun.Layer = ResultsCarAnim.Layer;
        sun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.2f;
        light.CullingMask = 1 << ResultsCarAnim.Layer;

        // The cars stand 3.2 apart on either side of the dashed line, the player on the left as in
        // the panels.
        anim.playerBox = Child(t, "PlayerBox", new Vector3(-1.6f, 0, 0)).Transform;
        anim.opponentBox = Child(t, "OpponentBox", new Vector3(1.6f, 0, 0)).Transform;

        var eye = Child(t, "Camera", new Vector3(0, 2.2f, -8.5f));
        eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 400f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = UiStyle.Night1;
        cam.CullingMask = 1 << ResultsCarAnim.Layer;
        // An event mask of zero keeps this camera out of pointer handling, so it cannot take
        // presses from the UI.
        cam.EventMask = 0;
        // Left off so that the stage costs no rendering until the drive-off is wanted.
        cam.Enabled = false;
        anim.cam = cam;
        return anim;
    }

    /// <summary>
    /// At 360 wide and centred, the banner spans -180 to 180. Restart ends at -195 and continue
    /// begins at 195, so 15 stays free on each side.
    /// </summary>
    public const float BannerWidth = 360f, BannerHeight = 76f;

    /// <summary>The offer banner between the restart and continue: a picture, the offer's text, and the whole banner a button.</summary>
    static void Banner(Transform parent, ResultsPane pane, ResultsButtonGroup buttons)
    {
        var go = Child(parent, "Banner", Vector3.Zero);
        buttons.middleGroup = go;
        buttons.bg = Panel(go.Transform, "Back", new Vector3(0, 0, 2f), BannerWidth, BannerHeight, UiStyle.RadiusMedium, UiStyle.AccentLight, UiStyle.AccentDark,
            UiStyle.Gold, Order + 3, 2f);
        var icon = Child(go.Transform, "Icon", new Vector3(-BannerWidth / 2f + 40f, 0, 0)).AddComponent<SpriteRenderer>();
        icon.Transform.LocalScale = new Vector3(0.55f);
        icon.SortingOrder = Order + 4;
        buttons.iconPic = icon;
        var text = UiBuild.RichLabel(go.Transform, "Description", new Vector3(30f, 0, 0), UiStyle.CaptionSize + 2f, UiStyle.Text, BannerWidth - 100f, 2, Order + 4);
        buttons.description = text;
        // The collider sits on the group itself and has the full banner size, so a press on the
        // picture or the text counts as well.
        go.AddComponent<BoxCollider>().Size = new Vector3(BannerWidth, BannerHeight, 10f);
        var press = go.AddComponent<MenuButton>();
        press.control = pane;
        press.methodToCall = nameof(ResultsPane.RefillAction);
        buttons.middleButton = press;
        go.SetActive(false);
    }

    static ResultsRacerInfo RacerPanel(Transform parent, string name, Vector3 pos, Color accent)
    {
        var go = Child(parent, name, pos);
        var info = go.AddComponent<ResultsRacerInfo>();
        var t = go.Transform;
        Panel(t, "Frame", new Vector3(0, 0, 2f), PanelWidth, PanelHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, accent, Order, 3f);

        var head = Child(t, "Head", Vector3.Zero).Transform;
        info.nameDisplay = Text(head, "Name", new Vector3(-PanelWidth / 2 + 26f, 106f, 0), "", 30f, UiStyle.Text, Order + 2, TextAnchor.MiddleLeft);
        info.carNameDisplay = Text(head, "CarName", new Vector3(-PanelWidth / 2 + 26f, 72f, 0), "", 21f, UiStyle.TextDim, Order + 2, TextAnchor.MiddleLeft);
        info.ratingDisplay = Text(head, "Rating", new Vector3(-PanelWidth / 2 + 26f, 44f, 0), "", 18f, UiStyle.AccentLight, Order + 2, TextAnchor.MiddleLeft);
        // Centred 70 from the right edge with at most 120 of width, the tag ends 10 inside the
        // panel.
        info.roleTag = Label(head, "Role", new Vector3(PanelWidth / 2 - 70f, 72f, 0), "", 18f, UiStyle.Police, Order + 2, 120f);
        info.roleTag.GameObject.SetActive(false);
        Block(head, "Divider", new Vector3(0, 22f, 0), PanelWidth - 40f, 2f, UiStyle.Line, Order + 1);

        // The plate enters at twice its size: it grows from its top right corner, which sits inside the panel's,
        // so that even at twice its size it stays on the panel.
        var result = Child(t, "Result", new Vector3(PanelWidth / 2 - 10f, 142f, -2f));
        info.resultGroup = result.Transform;
        // The group's origin is the plate's top right corner, so scaling holds that corner still.
        // At rest the plate spans x 45 to 185 and y 102 to 142 in the panel; at double size it
        // spans x -95 to 185 and y 62 to 142, within the panel's 195 by 150 half size.
        var plateCentre = new Vector3(-PlateSize.X / 2f, -PlateSize.Y / 2f, 0);
        info.resultPlate = Panel(result.Transform, "Plate", plateCentre, PlateSize.X, PlateSize.Y, 20f, Color.White, new Color(0.86f, 0.86f, 0.88f), UiStyle.Night0, Order + 3, 2f);
        info.resultLabel = Label(result.Transform, "Label", plateCentre + new Vector3(0, 1f, -1f), "results_winner", 20f, UiStyle.Text, Order + 4, 124f);

        var time = Child(t, "Time", new Vector3(0, -30f, 0));
        // The position given here is the resting place: Init records it before the first
        // animation, which starts the time 100 lower and moves it back. The stats group works the
        // same way from 100 above.
        info.timeGroup = time.Transform;
        info.totalTimeDisplay = Text(time.Transform, "TotalTime", Vector3.Zero, "0.000", 58f, UiStyle.Text, Order + 2);

        var stats = Child(t, "Stats", new Vector3(0, -105f, 0));
        info.statsGroup = stats.Transform;
        // Columns are 122 apart and captions at most 116 wide, so neighbours keep a gap of 6.
        info.finishSpeedDisplay = Stat(stats.Transform, "FinishSpeed", -122f, "results_finish_speed");
        info.timeTo60Display = Stat(stats.Transform, "To60", 0f, "results_to_60");
        info.timeTo100Display = Stat(stats.Transform, "To100", 122f, "results_to_100");
        return info;
    }

    /// <summary>
    /// Returns only the value's text, which changes with each race; the caption is fixed by its
    /// text id.
    /// </summary>
    static TextMesh Stat(Transform parent, string name, float x, string captionId)
    {
        var value = Text(parent, name, new Vector3(x, 10f, 0), "", 24f, UiStyle.Text, Order + 2);
        Label(parent, name + "Caption", new Vector3(x, -20f, 0), captionId, 15f, UiStyle.TextDim, Order + 2, 116f);
        return value;
    }

    /// <summary>
    /// The badge hangs on the pane, not on the player's panel, because the panel's entry switches
    /// all of its children back on and would show the badge without a new best. Its position is
    /// therefore the panel's plus an offset: x -405, y 282.
    /// </summary>
    static GameObject NewBestBadge(Transform parent)
    {
        var go = Child(parent, "NewBest", PlayerPanel + new Vector3(-90f, 172f, -4f));
        Panel(go.Transform, "Badge", Vector3.Zero, 230f, 44f, 22f, UiStyle.Gold, UiStyle.GoldDark, UiStyle.Text, Order + 5, 2f);
        Label(go.Transform, "Label", new Vector3(0, 1f, -1f), "results_new_best", 21f, UiStyle.TextOnAccent, Order + 6, 210f);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f);
        go.SetActive(false);
        return go;
    }

    static ResultsRewards Rewards(Transform parent)
    {
        var go = Child(parent, "Rewards", new Vector3(0, -168f, 0));
        var rewards = go.AddComponent<ResultsRewards>();
        var t = go.Transform;
        Panel(t, "Frame", new Vector3(0, 0, 2f), 640f, 236f, UiStyle.RadiusLarge, UiStyle.Panel, UiStyle.Night2, UiStyle.Line, Order, 2f);
        rewards.raceFinish = Row(t, "RaceFinish", 90f, "results_race_finish");
        rewards.idealShifts = Row(t, "IdealShifts", 60f, "results_ideal_shifts");
        rewards.idealStart = Row(t, "IdealStart", 30f, "results_ideal_start");
        rewards.bonusDecal = Row(t, "BonusDecal", 0f, "results_decal_bonus");
        // Shares its height with the decal bonus, since a race shows one or the other: the decal
        // bonus for cash, the bet for other currencies.
        rewards.bet = Row(t, "Bet", 0f, "results_bet");
        Block(t, "Divider", new Vector3(0, -24f, 0), 590f, 2f, UiStyle.Line, Order + 1);
        // The caption is separate from the total rows because it appears on its own, after the
        // totals have begun to roll in.
        rewards.totalLabel = LeftLabel(t, "TotalLabel", new Vector3(-290f, -56f, 0), "results_total", 28f, UiStyle.Text, 260f).GameObject;
        rewards.totalCash = Row(t, "TotalCash", -56f, null, 30f);
        rewards.totalPremium = Row(t, "TotalPremium", -92f, null, 30f);
        rewards.totalVersus = Row(t, "TotalVersus", -92f, null, 30f);
        // The totals get their currency once, here. SetAnimated sets it only on the five breakdown
        // rows, so a new total row must be added to this list.
        rewards.totalPremium.SetCurrency(CurrencyType.Premium);
        rewards.totalCash.SetCurrency(CurrencyType.Cash);
        rewards.totalVersus.SetCurrency(CurrencyType.Versus);
        go.SetActive(false);
        return rewards;
    }

    static TMPStringLabel LeftLabel(Transform parent, string name, Vector3 pos, string id, float em, Color color, float maxWidth)
    {
        var label = Label(parent, name, pos, id, em, color, Order + 2, maxWidth);
        if (label.display?.tmPro is { } mesh)
        {
            // The anchor makes the given position the left edge of the text, and the alignment
            // makes wrapped lines start there too. Captions of different lengths so begin in one
            // column.
            mesh.Anchor = TextAnchor.MiddleLeft;
            mesh.Alignment = TextAlignment.Left;
        }
        return label;
    }

    /// <summary>
    /// A null caption id makes a row without a caption, as the totals use. The em size sets both
    /// the amount's text and its icon, which is 4 larger: 26 for a normal row, 34 for a total.
    /// </summary>
    static ResultsReward Row(Transform parent, string name, float y, string? captionId, float em = 22f)
    {
        var go = Child(parent, name, new Vector3(0, y, 0));
        var row = go.AddComponent<ResultsReward>();
        if (captionId != null) LeftLabel(go.Transform, "Caption", new Vector3(-290f, 0, 0), captionId, 20f, UiStyle.TextDim, 320f);
        // Only the amount and its icon go into this group, so the caption stays in place while
        // they slide in from the right.
        var roll = Child(go.Transform, "Amount", Vector3.Zero);
        row.rollGroup = roll.Transform;
        // Anchored on the right at 240, so a growing number extends to the left and never runs
        // into the icon centred at 266.
        row.amountDisplay = Text(roll.Transform, "Value", new Vector3(240f, 0, 0), "0", em, UiStyle.CurrencyCashText, Order + 2, TextAnchor.MiddleRight);
        // The lookup can give null, and a fixed icon then stands in. SetCurrency replaces the
        // picture only when it finds a sprite, so this one remains otherwise.
        var sprite = MenuSprites.GetCurrencySprite(CurrencyType.Cash) ?? CurrencyIcons.Sprites[2];
        row.currencyIcon = UiBuild.Picture(roll.Transform, "Icon", sprite, em + 4f, em + 4f, new Vector3(266f, 0, 0), Order + 2);
        return row;
    }
}
