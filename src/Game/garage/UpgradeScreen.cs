/*
 * Assembles the pane's object tree in code and hands back an UpgradePane whose fields point at the
 * pieces it has to drive. Build creates the root and the component first, because the helpers that
 * follow take the pane either to store references in it or to name it as the receiver of button
 * presses. Nothing here fills in live data: texts start empty or with a default id, and
 * state-dependent pieces such as the fit button start inactive. Buttons are bound by receiver and
 * method name, so the named methods must exist on the receiver. Positions are in pane coordinates,
 * and draw order comes from offsets on one base sorting value.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the upgrade screen in the menu's look: the part's picture between the two kind arrows with
/// its name, stage selector and description on the left, the stat bars and the rating on the right,
/// the price, fit or delivery countdown under them, and the row of the seven kinds at the bottom. A
/// swipe anywhere else changes the kind.
/// </summary>
public static class UpgradeScreen
{
    /// <summary>
    /// Base sorting value for the pane. The shade sits at 20, the frames at 30 and their contents
    /// between 31 and 36, so a new layer needs an offset that fits between its neighbours.
    /// </summary>
    const int Order = 30;
    public const float PictureScale = 1.55f;
    /// <summary>
    /// Centres of the two panels. With a width of 470 the left one spans -485 to -15 and the right
    /// one 15 to 485, which leaves a gap of 30 in the middle.
    /// </summary>
    static readonly Vector3 PicturePanel = new(-250f, 60f, 0), StatsPanel = new(250f, 60f, 0);
    const float PanelWidth = 470f, PanelHeight = 420f;
    /// <summary>
    /// The panels end at 60 - 210 = -150, so this row lies below them and above the kind buttons,
    /// whose top edge is at -318 + 48 = -270.
    /// </summary>
    const float ActionY = -205f;
    const float KindRowY = -318f;

    public static UpgradePane Build(Transform parent)
    {
        var root = Child(parent, "UpgradePane", Vector3.Zero);
        var pane = root.AddComponent<UpgradePane>();
        pane.type = PaneType.Upgrades;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;

        // The width is 2.4 times the height, so the shade also covers screens much wider than they
        // are high. At 0.88 alpha, what lies behind still shows through faintly.
        Block(t, "Shade", new Vector3(0, 0, 40f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Night0.WithAlpha(0.88f), Order - 10);
        // The swipe collider is as large as the shade and is placed at a depth of 30, apart from
        // the buttons near zero, because it overlaps them all in x and y.
        var swipe = Child(t, "SwipeArea", new Vector3(0, 0, 30f));
        swipe.AddComponent<BoxCollider>().Size = new Vector3(MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, 1f);
        swipe.AddComponent<UpgradeSwipe>().control = pane;

        BuildPicture(t, pane);
        Panel(t, "StatsFrame", StatsPanel + new Vector3(0, 0, 2f), PanelWidth, PanelHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order);
        pane.statDisplay = GarageWidgets.StatGroup(t, "Stats", StatsPanel + new Vector3(0, 10f, 0), changeable: true, Order + 1);

        // The price group, the fit button and the delivery group share this one spot under the
        // stats. Fit and delivery are built inactive, so only the price group starts out active;
        // showing two at once would overlap them.
        pane.priceButtonGroup = GarageWidgets.PriceGroup(t, "PriceButtons", new Vector3(StatsPanel.X, ActionY, 0), pane, 240f, Order + 4);
        pane.fitButton = FitButton(t, pane);
        pane.deliveryButtonGroup = GarageWidgets.DeliveryGroup(t, "Delivery", new Vector3(StatsPanel.X, ActionY, 0), pane, Order + 4);
        pane.deliveryButtonGroup.GameObject.SetActive(false);

        pane.buttonGroup = KindButtons(t, pane);
        BuildPointers(t, pane);
        return pane;
    }

    static void BuildPicture(Transform parent, UpgradePane pane)
    {
        var frame = Panel(parent, "PictureFrame", PicturePanel + new Vector3(0, 0, 2f), PanelWidth, PanelHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order);
        // The children below are placed with the panel's full x and y, so they hang from the
        // frame's parent. Under the frame itself the panel offset would be added twice.
        var t = frame.Transform.Parent!;
        float x = PicturePanel.X, y = PicturePanel.Y;
        pane.upgradeNameDisplay = Text(t, "UpgradeName", new Vector3(x, y + 170f, 0), "", UiStyle.HeadingSize, UiStyle.Text, Order + 2);

        var holder = Child(t, "Picture", new Vector3(x, y + 50f, 0));
        // Only x and y are scaled, and only on the picture's own holder, so the arrows and texts
        // beside it keep their size.
        holder.Transform.LocalScale = new Vector3(PictureScale, PictureScale, 1f);
        pane.pic = holder.AddComponent<SpriteRenderer>();
        pane.pic.SortingOrder = Order + 2;

        pane.arrowLeft = KindArrow(t, "ArrowLeft", new Vector3(x - 185f, y + 50f, 0), pane, nameof(UpgradePane.PrevUpgradeAction), flip: true);
        pane.arrowRight = KindArrow(t, "ArrowRight", new Vector3(x + 185f, y + 50f, 0), pane, nameof(UpgradePane.NextUpgradeAction), flip: false);

        // The delivery picture carries the wait; the stamp says the part is brought in, not fitted off the shelf.
        var delivery = Child(t, "DeliveryPic", new Vector3(x + 130f, y + 128f, -1f));
        Panel(delivery.Transform, "Back", Vector3.Zero, 120f, 40f, 20f, UiStyle.Night2, UiStyle.Night1, UiStyle.Gold, Order + 5, 2f);
        UiBuild.Picture(delivery.Transform, "Truck", MenuArt.DeliveryTruckPath, () => UiBuild.Arrow(32), 34f, 34f, new Vector3(-36f, 2f, -1f), Order + 6);
        pane.deliveryTimeDisplay = Text(delivery.Transform, "Time", new Vector3(14f, 1f, -1f), "", UiStyle.CaptionSize, UiStyle.Gold, Order + 6);
        pane.deliveryPic = delivery;
        var stamp = Child(t, "NoImportStamp", new Vector3(x - 128f, y + 128f, -1f));
        // The tilt is in radians, about 11 degrees, and sits on the parent so that border and text
        // turn together.
        stamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        Panel(stamp.Transform, "Back", Vector3.Zero, 150f, 36f, 6f, UiStyle.Danger.WithAlpha(0.15f), UiStyle.Danger.WithAlpha(0.15f), UiStyle.Danger, Order + 5, 3f);
        Label(stamp.Transform, "Text", new Vector3(0, 1f, -1f), "upgrade_not_in_stock", UiStyle.CaptionSize, UiStyle.Danger, Order + 6, 136f);
        pane.noImportStamp = stamp;

        // The stage selector under the picture.
        var stage = Child(t, "StageSelector", new Vector3(x, y - 70f, 0));
        var cycler = stage.AddComponent<OptionCycler>();
        pane.stageDisplay = cycler;
        pane.stageButtonUnderlay = Panel(stage.Transform, "Underlay", new Vector3(0, 0, 1f), 300f, 56f, 28f, UiStyle.Night2, UiStyle.Night0, UiStyle.Accent, Order + 2, 2f);
        // The text width of 180 reaches from -90 to 90, exactly where the arrows' touch areas
        // begin (122 - 32 = 90). A wider label would run under them.
        cycler.tmpLabel = Label(stage.Transform, "Label", new Vector3(0, 1f, -1f), "", UiStyle.ButtonTextSize, UiStyle.Text, Order + 4, 180f);
        cycler.previousArrow = StageArrow(stage.Transform, "Previous", new Vector3(-122f, 0, -1f), cycler, nameof(OptionCycler.PreviousButtonPressed), flip: true);
        cycler.nextArrow = StageArrow(stage.Transform, "Next", new Vector3(122f, 0, -1f), cycler, nameof(OptionCycler.NextButtonPressed), flip: false);

        pane.upgradeDescDisplay = Label(t, "Description", new Vector3(x, y - 140f, 0), "", UiStyle.BodySize, UiStyle.TextDim, Order + 2, PanelWidth - 50f, 2);
    }

    static GameObject KindArrow(Transform parent, string name, Vector3 pos, UpgradePane pane, string method, bool flip)
    {
        var button = GarageWidgets.ButtonOf<MenuButton>(parent, name, pos, 56f, 110f, UiStyle.ButtonColors(0), pane, method, Order + 4);
        // A negative width mirrors the same arrow sprite, so one picture serves both directions.
        var arrow = UiBuild.Picture(button.Transform, "Arrow", UiBuild.Arrow(64), flip ? -34f : 34f, 34f, new Vector3(0, 0, -1f), Order + 6);
        arrow.Color = UiStyle.Text;
        return button.GameObject;
    }

    static SpriteRenderer StageArrow(Transform parent, string name, Vector3 pos, OptionCycler cycler, string method, bool flip)
    {
        var go = Child(parent, name, pos);
        // The touch area is 64 by 56 around an arrow only 30 wide, which makes it easier to hit
        // and as high as the underlay.
        go.AddComponent<BoxCollider>().Size = new Vector3(64f, 56f, 10f);
        var button = go.AddComponent<MenuButton>();
        // Presses go to the cycler rather than the pane, so the method name has to belong to
        // OptionCycler.
        button.control = cycler;
        button.methodToCall = method;
        var arrow = UiBuild.Picture(go.Transform, "Arrow", UiBuild.Arrow(64), flip ? -30f : 30f, 30f, Vector3.Zero, Order + 4);
        arrow.Color = UiStyle.AccentLight;
        return arrow;
    }

    static ToggleMenuButton FitButton(Transform parent, UpgradePane pane)
    {
        var button = GarageWidgets.ButtonOf<ToggleMenuButton>(parent, "FitButton", new Vector3(StatsPanel.X, ActionY, 0), 280f, GarageWidgets.PriceButtonHeight,
            UiStyle.ButtonColors(1), pane, nameof(UpgradePane.FitAction), Order + 4);
        // Relies on ButtonOf having made a child called "Face" with a sprite renderer; if that
        // name changes, this fails while the pane is being built.
        button.bg = button.Transform.Find("Face")!.GetComponent<SpriteRenderer>();
        // Full colour while it can fit, faded once the shown stage is the fitted one.
        button.transparentWhenDisabled = true;
        button.enabledText = "upgrade_fit";
        button.disabledText = "upgrade_fitted";
        button.richLabelDisplay = Label(button.Transform, "Label", new Vector3(0, 1f, -1f), "upgrade_fit", UiStyle.ButtonTextSize, UiStyle.Text, Order + 6, 250f);
        button.GameObject.SetActive(false);
        return button;
    }

    static UpgradeButtonGroup KindButtons(Transform parent, UpgradePane pane)
    {
        var row = Child(parent, "UpgradeButtons", new Vector3(0, KindRowY, 0));
        var group = row.AddComponent<UpgradeButtonGroup>();
        group.control = pane;
        const float w = 128f, gap = 8f;
        var buttons = new List<UpgradeButton>();
        for (int i = 0; i < UpgradePane.ScreenOrder.Length; i++)
        {
            UpgradeType kind = UpgradePane.ScreenOrder[i];
            // Centres the row on zero for any number of kinds. With seven, the step is 128 + 8 =
            // 136, so index 0 lands at (0 - 3) * 136 = -408, index 3 at 0 and index 6 at 408.
            float x = (i - (UpgradePane.ScreenOrder.Length - 1) / 2f) * (w + gap);
            // The press is sent to the group, under the method name ActionOf returns for this
            // kind; the group in turn holds the pane as its control.
            var button = GarageWidgets.ButtonOf<UpgradeButton>(row.Transform, kind + "Button", new Vector3(x, 0, 0), w, 96f,
                (UiStyle.PanelRaised, UiStyle.Line, UiStyle.Night0), group, UpgradeButtonGroup.ActionOf(kind), Order + 2);
            button.upgradeType = kind;
            button.bg = button.Transform.Find("Face")!.GetComponent<SpriteRenderer>();
            button.transparentWhenDisabled = true;
            // Drawn one step above the button's base order and one below icon and name, so the
            // highlight tints the face without covering them.
            var glow = Panel(button.Transform, "Highlight", new Vector3(0, 0, -0.5f), w, 96f, UiStyle.RadiusMedium, UiStyle.AccentLight.WithAlpha(0.35f),
                UiStyle.Accent.WithAlpha(0.15f), UiStyle.Accent, Order + 3, 3f);
            button.selectedMark = glow.GameObject;
            glow.GameObject.SetActive(false);
            // A kind without its own icon gets the error sprite; if that is missing too, the
            // button is built with just its name.
            var icon = MenuSprites.GetUpgradeIcon(kind) ?? MenuSprites.Instance.errorSprite;
            if (icon != null) UiBuild.Picture(button.Transform, "Icon", icon, 58f, 58f, new Vector3(0, 12f, -1f), Order + 4);
            Label(button.Transform, "Name", new Vector3(0, -32f, -1f), UpgradePane.UpgradeNameId(kind), UiStyle.CaptionSize, UiStyle.Text, Order + 4, w - 14f);
            buttons.Add(button);
        }
        // Assigned once the loop is done, in the same order as ScreenOrder.
        group.buttons = [.. buttons];
        return group;
    }

    /// <summary>The tutorial's pointers: small bouncing arrows, hidden until the tutorial shows one.</summary>
    static void BuildPointers(Transform parent, UpgradePane pane)
    {
        // Shares its x with the right kind arrow and sits above it: that arrow's top edge is at 50
        // + 55 = 105 over the panel centre, the pointer at 140.
        pane.upgradeChange = CarScreenParts.Pointer(parent, "PointerChange", new Vector3(PicturePanel.X + 185f, PicturePanel.Y + 140f, -5f));
        pane.upgradeBuy = CarScreenParts.Pointer(parent, "PointerBuy", new Vector3(StatsPanel.X - 120f, ActionY + 80f, -5f));
        // Repeats the column formula from KindButtons, where 136 is the button width plus the gap
        // (128 + 8). Change either there and this number must follow, or the pointer drifts off
        // the engine button. Looking the index up keeps it right when ScreenOrder is rearranged.
        float engineX = (Array.IndexOf(UpgradePane.ScreenOrder, UpgradeType.Engine) - (UpgradePane.ScreenOrder.Length - 1) / 2f) * 136f;
        pane.upgradeEngine = CarScreenParts.Pointer(parent, "PointerEngine", new Vector3(engineX, KindRowY + 84f, -5f));
        pane.upgradeLeave = CarScreenParts.BackPointer(parent, "PointerLeave", -5f);
    }
}
