/*
 * Creates the dealer's widget tree under a given parent and hands each part the screen drives
 * later to a field of one DealerPane. Build makes the pane first, because buttons in both groups
 * are wired to it by method name; BuildFilterGroup then adds the tier strip and BuildCarGroup the
 * view of a single car. Several widgets of the car view are laid out on the same spot and start
 * switched off, so the pane has to choose which of them shows. NameActions runs near the end of
 * BuildCarGroup, since it reads selectors and price buttons from fields filled by then. The car
 * group itself ends inactive, so a freshly built pane shows just the tier strip.
 */
using System.Numerics;
using static Dragstrip.Game.Garage.CarScreenParts;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the dealer over the main showroom: the tier strip with its caption and open button; and for a
/// car, its name between the car arrows with the car markers under it, the stats and rating on the right
/// with the price (or the special offer, the delivery countdown, the use button or the advertisement
/// reward) under them, and the paint selector with the delivery notice on the left.
/// </summary>
public static class DealerScreen
{
    /// <summary>
    /// Base sorting order for the whole pane. Parts add an offset to it, from -5 for the shades
    /// (25) to +8 for text on buttons and the badge (38), so a new layer has to fit between its
    /// neighbours' offsets.
    /// </summary>
    const int Order = 30;
    /// <summary>
    /// Centre of the stats frame, local to the right column. Its X also places the price, delivery,
    /// use, special and reward widgets, the badge and the buy pointer, so changing it moves them
    /// together.
    /// </summary>
    public static readonly Vector3 StatsPanel = new(290f, -22f, 0);
    /// <summary>
    /// Shared height of the widgets that take each other's place under the stats, and of the paint
    /// selector on the left. Captions, badge and pointers are offsets from it.
    /// </summary>
    public const float ActionY = -262f;
    /// <summary>
    /// Centre of the tier strip. The title (+92, at -98), the caption (-78, at -268) and the open
    /// button (-140, at -330) follow it.
    /// </summary>
    public const float StripY = -190f;
    /// <summary>The name bar with the previous and next arrows that switch the car on show.</summary>
    public const float CarSelectorY = 262f, CarSelectorWidth = 520f;

    public static DealerPane Build(Transform parent)
    {
        var root = Child(parent, "DealerPane", Vector3.Zero);
        var pane = root.AddComponent<DealerPane>();
        pane.type = PaneType.CarShop;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;
        pane.dragger = Dragger(t);

        BuildFilterGroup(t, pane);
        BuildCarGroup(t, pane);
        return pane;
    }

    /// <summary>
    /// The touch area is made before the list it moves, so the two are joined at the end through
    /// the roller field.
    /// </summary>
    static void BuildFilterGroup(Transform parent, DealerPane pane)
    {
        var group = Child(parent, "FilterGroup", Vector3.Zero);
        pane.filterGroup = group;
        var t = group.Transform;
        Shade(t, "Shade", -250f, 300f, Order - 5);
        Label(t, "Title", new Vector3(0, StripY + 92f, 0), "dealer_choose_tier", UiStyle.HeadingSize, UiStyle.Text, Order + 2, 700f);

        // The clip and the touch collider share this size, so touches land where tiers are
        // visible. At 270 per tier, 960 shows about three and a half of them.
        const float w = 960f, h = 110f;
        var view = Child(t, "FilterView", new Vector3(0, StripY, 0));
        view.AddComponent<ClipArea>().Size = new Vector2(w, h);
        var touch = Child(view.Transform, "TouchArea", new Vector3(0, 0, 3f));
        touch.AddComponent<BoxCollider>().Size = new Vector3(w, h, 4f);
        var area = touch.AddComponent<MenuRollerControl>();
        var list = Child(view.Transform, "Tiers", Vector3.Zero).AddComponent<FilterList>();
        list.camScale = MenuScene.Half * Device.UIRange;
        list.elementLength = 270f;
        list.singleSwipeElementLimitEnabled = true;
        var glow = UiBuild.RoundedSprite(264, 92, UiStyle.RadiusMedium, UiStyle.AccentLight.WithAlpha(0.35f), UiStyle.Accent.WithAlpha(0.2f), UiStyle.Accent, 4f, "filter_glow");
        // Shown 300 wide against a tier step of 270, so the highlight reaches 15 past the tier on
        // each side. Changing elementLength means changing this width too.
        list.underlay = UiBuild.Picture(view.Transform, "Highlight", glow, 300f, 100f, new Vector3(0, 0, 1f), Order);
        area.roller = list;
        pane.filterList = list;

        var caption = UiBuild.Text(t, "FilterCaption", new Vector3(0, StripY - 78f, 0), UiStyle.BodySize, UiStyle.Text, Order + 3);
        var display = caption.GameObject.AddComponent<FilterDisplay>();
        display.label = caption.GameObject.AddComponent<StringLabel>();
        pane.filterDisplay = display;
        // The press reaches the pane by method name, so ChooseCurrentFilterAction must stay on
        // DealerPane; nameof turns a rename into a compile error instead of a dead button.
        Button(t, "ShowCarsButton", new Vector3(0, StripY - 140f, 0), 300f, 64f, "dealer_show_cars", UiStyle.ButtonColors(2), pane,
            nameof(DealerPane.ChooseCurrentFilterAction), order: Order + 2);
    }

    /// <summary>The action names the tutorial allows while the first car is bought: the car and paint arrows and the buy buttons.</summary>
    public const string CycleCarAction = "cycle_car", ChangeColorAction = "change_color", ChangeCarAction = "change_car", BuyCarAction = "buy_car";

    /// <summary>
    /// Missing parts are skipped silently through the null checks, so a selector or price button
    /// assigned after this call would stay without its action name and raise no error.
    /// </summary>
    static void NameActions(DealerPane pane)
    {
        // The cycler's fields hold the arrows, while the name belongs on the MenuButton, which is
        // looked up from the arrow through its parents.
        foreach (var arrow in new[] { pane.carCycler?.previousArrow, pane.carCycler?.nextArrow })
            if (arrow?.GetComponentInParent<MenuButton>() is { } b) b.actionName = CycleCarAction;
        foreach (var arrow in new[] { pane.colorPicker?.previousArrow, pane.colorPicker?.nextArrow })
            if (arrow?.GetComponentInParent<MenuButton>() is { } b) b.actionName = ChangeColorAction;
        // Markers are named through their list, and with a different name from the arrows, so
        // jumping to a car and stepping to the next one can be allowed separately.
        if (pane.carCompactList != null)
            pane.carCompactList.itemActionName = ChangeCarAction;
        foreach (var b in new MenuButton?[] { pane.priceButtonGroup?.cashButton, pane.priceButtonGroup?.premiumButton, pane.priceButtonGroup?.versusButton })
            if (b != null) b.actionName = BuyCarAction;
        // The true argument includes inactive objects. BuildCarGroup has already switched this
        // group off, so without it the special offer's buy button could be missed.
        if (pane.specialPriceButtonGroup != null)
            foreach (var b in pane.specialPriceButtonGroup.GetComponentsInChildren<PriceButton>(true)) b.actionName = BuyCarAction;
    }

    /// <summary>
    /// The price group, the delivery countdown, the use button, the special offer and the reward
    /// are all built around StatsPanel.X and ActionY. All but the price group start off, and
    /// showing two at once would draw them over each other.
    /// </summary>
    static void BuildCarGroup(Transform parent, DealerPane pane)
    {
        var group = Child(parent, "CarGroup", Vector3.Zero);
        pane.carGroup = group;
        var t = group.Transform;
        Shade(t, "TopShade", 250f, 150f, Order - 5);

        pane.carCycler = Cycler(t, "CarSelector", new Vector3(0, CarSelectorY, 0), CarSelectorWidth, Order + 2);
        pane.carCompactList = CarMarkers(t, "CarMarkers", new Vector3(0, 188f, 0), out var pictures);
        pane.carPictures = pictures;

        // The right column: stats and rating, the price or what takes its place.
        var right = Child(t, "RightColumn", Vector3.Zero);
        // Everything below is positioned locally to this column, so the stats, prices, badge and
        // buy pointer keep their distances when the column floats to the right side.
        Float(right, UIFloatingElement.UIFloatSide.Right);
        var r = right.Transform;
        // Two units behind the stats. With a height of 350 around -22 it spans 153 down to -197,
        // which leaves the space around ActionY (-262) to the buttons.
        Panel(r, "StatsFrame", StatsPanel + new Vector3(0, 0, 2f), 430f, 350f, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.94f), UiStyle.Panel.WithAlpha(0.94f), UiStyle.Line, Order);
        pane.statDisplayGroup = GarageWidgets.StatGroup(r, "Stats", StatsPanel + new Vector3(0, 0, 0), changeable: false, Order + 1);

        pane.priceButtonGroup = GarageWidgets.PriceGroup(r, "PriceButtons", new Vector3(StatsPanel.X, ActionY, 0), pane, 220f, Order + 4);
        pane.deliveryGroup = GarageWidgets.DeliveryGroup(r, "Delivery", new Vector3(StatsPanel.X, ActionY, 0), pane, Order + 4);
        pane.deliveryGroup.GameObject.SetActive(false);
        pane.useCarButton = UseButton(r, "UseButton", new Vector3(StatsPanel.X, ActionY, 0), pane, nameof(DealerPane.UseAction), "garage_use", "garage_in_use");

        var special = GarageWidgets.SpecialPrice(r, "SpecialPrice", new Vector3(StatsPanel.X, ActionY + 40f, 0), Order + 4);
        // Positioned inside the special group, which stands at ActionY + 40 = -222, so the button
        // ends up at -334 in the column, below the big figure.
        var buy = GarageWidgets.PriceButton(special.Transform, "BuyButton", new Vector3(0, -112f, 0), CurrencyType.Premium, pane, nameof(DealerPane.BuyWithPremiumAction), Order + 6);
        // The discounted amount is the group's own big figure; the button only says what it does.
        buy.display!.GameObject.SetActive(false);
        Label(buy.Transform, "Buy", new Vector3(18f, 1f, -1f), "popup_buy", UiStyle.ButtonTextSize, UiStyle.TextOnAccent, Order + 8, 120f);
        pane.specialPriceButtonGroup = special;
        special.GameObject.SetActive(false);

        var reward = Child(r, "RewardGroup", new Vector3(StatsPanel.X, ActionY, 0));
        // Larger than the 290 by 66 button over it, so a rim of 5 shows on each side.
        pane.rewardBtnUnderlay = Panel(reward.Transform, "Underlay", new Vector3(0, 0, 1f), 300f, 76f, UiStyle.RadiusMedium, UiStyle.GoLight, UiStyle.Go, UiStyle.GoDark, Order + 3, 3f);
        Button(reward.Transform, "WatchButton", Vector3.Zero, 290f, 66f, "dealer_watch_ad", UiStyle.ButtonColors(1), pane, nameof(DealerPane.GetCarWithAds), order: Order + 4);
        pane.rewardGroup = reward;
        reward.SetActive(false);

        // A radius of 39 on a 78 square makes a circle. It sits at 480, -200, over the lower right
        // corner of the stats frame.
        var badge = Panel(r, "DiscountBadge", new Vector3(StatsPanel.X + 190f, ActionY + 62f, -2f), 78f, 78f, 39f, UiStyle.Danger, UiStyle.DangerDark, UiStyle.Text, Order + 7, 2f);
        // Takes the bare number, because the percent sign is a separate smaller text: "25" here
        // reads as 25%.
        pane.discountDisplay = Text(badge.Transform, "Discount", new Vector3(-8f, 2f, -1f), "0", 28f, UiStyle.Text, Order + 8);
        Text(badge.Transform, "Percent", new Vector3(22f, -4f, -1f), "%", 16f, UiStyle.Text, Order + 8);
        pane.discountGroup = badge.GameObject;
        // A child of the badge, so hiding the badge hides the countdown too. At -56 it hangs below
        // the circle, whose edge is at -39.
        var ends = Text(badge.Transform, "PromotionCountdown", new Vector3(0, -56f, -1f), "", UiStyle.CaptionSize, UiStyle.Gold, Order + 8);
        pane.promotionCountdown = ends.GameObject.AddComponent<OfferCountdownDisplay>();
        pane.promotionCountdown.display = ends;
        badge.GameObject.SetActive(false);

        // The left column: the paint selector, the delivery notice and the offer's stamps.
        var left = Child(t, "LeftColumn", Vector3.Zero);
        Float(left, UIFloatingElement.UIFloatSide.Left);
        var l = left.Transform;
        const float leftX = -330f;
        Caption(l, "PaintCaption", new Vector3(leftX, ActionY + 58f, 0), "dealer_paint", Order + 2);
        pane.colorPicker = Cycler(l, "PaintSelector", new Vector3(leftX, ActionY, 0), 250f, Order + 2);
        // Attached to the paint cycler, so the cycler has to exist first.
        pane.colorSwatch = Swatch(pane.colorPicker, 44f, Order + 2);
        pane.colorCountDisplay = Text(l, "PaintCount", new Vector3(leftX, ActionY - 48f, 0), "", UiStyle.CaptionSize, UiStyle.TextDim, Order + 2);

        var import = Child(l, "ImportPic", new Vector3(leftX - 10f, 196f, 0));
        Panel(import.Transform, "Back", Vector3.Zero, 210f, 46f, 23f, UiStyle.Night2, UiStyle.Night1, UiStyle.Gold, Order + 2, 2f);
        UiBuild.Picture(import.Transform, "Truck", MenuArt.DeliveryTruckPath, () => UiBuild.Arrow(32), 36f, 36f, new Vector3(-78f, 2f, -1f), Order + 3);
        Label(import.Transform, "Text", new Vector3(18f, 1f, -1f), "dealer_delivered_later", UiStyle.CaptionSize, UiStyle.Gold, Order + 3, 150f);
        pane.importPic = import;
        pane.noImportStamp = Stamp(l, "NoImportStamp", new Vector3(leftX, 140f, -1f), "upgrade_not_in_stock", UiStyle.Danger, 0.1f, Order + 4);
        // Same height as the import notice and nearly the same X, so the two would overlap if both
        // were shown.
        pane.specialStamp = Stamp(l, "SpecialStamp", new Vector3(leftX, 196f, -1f), "dealer_special_offer", UiStyle.Gold, 0.08f, Order + 4, 230f);
        import.SetActive(false);
        pane.noImportStamp.SetActive(false);
        pane.specialStamp.SetActive(false);
        // Both logos occupy one spot and start hidden; at most one should be on for the car on
        // show.
        pane.newWarsawLogo = Logo(l, "NewWarsawLogo", new Vector3(leftX, 110f, -1f), UiStyle.Police);
        pane.meluzynaLogo = Logo(l, "MeluzynaLogo", new Vector3(leftX, 110f, -1f), UiStyle.VersusViolet);
        pane.newWarsawLogo.SetActive(false);
        pane.meluzynaLogo.SetActive(false);
        NameActions(pane);

        // Right of the name bar's next arrow, pointing back at it: above it stands the top bar's wallet.
        pane.dealerCarSwitch = Pointer(t, "PointerCarSwitch", new Vector3(CarSelectorWidth / 2f + 28f, CarSelectorY, -5f), left: true);
        // This pointer and the next are children of the side columns, not of the group, so they
        // stay beside their widgets when a column floats.
        pane.dealerColorSwitch = Pointer(l, "PointerColorSwitch", new Vector3(leftX + 92f, ActionY + 70f, -5f));
        pane.dealerBuy = Pointer(r, "PointerBuy", new Vector3(StatsPanel.X - 110f, ActionY + 70f, -5f));
        group.SetActive(false);
    }

    /// <summary>A maker's badge: a shield in the maker's colour.</summary>
    static GameObject Logo(Transform parent, string name, Vector3 pos, Color color)
    {
        var logo = Child(parent, name, pos);
        Panel(logo.Transform, "Shield", Vector3.Zero, 72f, 72f, 20f, Tone.Lighten(color, 0.25f), Tone.Darken(color, 0.3f), UiStyle.Text, Order + 4, 3f);
        Panel(logo.Transform, "Mark", new Vector3(0, 0, -1f), 30f, 30f, 15f, UiStyle.Text, UiStyle.TextDim, UiStyle.Night0, Order + 5, 2f);
        return logo;
    }

    /// <summary>The button that makes a car the current one: full colour while it can, faded on the current car.</summary>
    public static ToggleMenuButton UseButton(Transform parent, string name, Vector3 pos, Behaviour control, string method, string enabledText, string disabledText)
    {
        var button = GarageWidgets.ButtonOf<ToggleMenuButton>(parent, name, pos, 300f, GarageWidgets.PriceButtonHeight, UiStyle.ButtonColors(1), control, method, Order + 4);
        // Relies on ButtonOf creating a child named "Face" with a SpriteRenderer; if that child is
        // renamed, this fails while the screen is being built.
        button.bg = button.Transform.Find("Face")!.GetComponent<SpriteRenderer>();
        button.transparentWhenDisabled = true;
        button.enabledText = enabledText;
        button.disabledText = disabledText;
        button.richLabelDisplay = Label(button.Transform, "Label", new Vector3(0, 1f, -1f), enabledText, UiStyle.ButtonTextSize, UiStyle.Text, Order + 6, 270f);
        // Starts hidden, so whoever asks for the button must switch it on when a car can be used.
        button.GameObject.SetActive(false);
        return button;
    }
}
