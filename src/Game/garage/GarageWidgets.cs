/*
 * Builds widget subtrees in code: a builder creates a child object under the given parent, adds
 * the component that drives it, makes the texts, pictures and panels, and hands them to that
 * component's fields before returning it. ButtonOf is the base of PriceButton, which PriceGroup
 * and DeliveryGroup reuse, while StatGroup is put together from Rating and four StatRow calls.
 * Presses inside a group go to the group component, which holds the caller's control. The order
 * argument is passed down with small offsets, so that shadows lie under faces and texts over them.
 * The class keeps nothing between calls; the returned component is the caller's handle for later
 * updates.
 */
using System.Numerics;
using Menu.PlayerInfo;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builders of the car screens' shared widgets in the menu's look: price buttons and their group, the
/// special-promotion price, the stat bars with the rating, and the delivery countdown. The dealer,
/// garage and upgrade screens put them together.
/// </summary>
public static class GarageWidgets
{
    /// <summary>
    /// PriceGroup takes this off the slot gap to find the room for the "or", so a wider button
    /// needs wider gaps from the callers.
    /// </summary>
    public const float PriceButtonWidth = 200f;
    /// <summary>
    /// DeliveryGroup gives its countdown panel this height too, so that it matches the skip button
    /// beside it.
    /// </summary>
    public const float PriceButtonHeight = 76f;
    /// <summary>
    /// Row positions are reckoned from half of this: with 380 a row runs from -190 to 190 around
    /// its own centre.
    /// </summary>
    public const float StatBarWidth = 380f;
    public const float StatBarHeight = 12f;

    /// <summary>One price button: a face in the currency's colour, its icon and the amount right of it.</summary>
    public static PriceButton PriceButton(Transform parent, string name, Vector3 pos, CurrencyType currency, Behaviour control, string method, int order)
    {
        // The three colours are face, light and dark, in the order ButtonOf expects; cash and any
        // currency not listed take the last arm.
        var colors = currency switch
        {
            CurrencyType.Premium => (UiStyle.Accent, UiStyle.AccentLight, UiStyle.AccentDark),
            CurrencyType.Versus => (UiStyle.VersusViolet, Tone.Lighten(UiStyle.VersusViolet, 0.3f), Tone.Darken(UiStyle.VersusViolet, 0.35f)),
            _ => UiStyle.ButtonColors(1),
        };
        var button = ButtonOf<PriceButton>(parent, name, pos, PriceButtonWidth, PriceButtonHeight, colors, control, method, order);
        var go = button.GameObject;
        button.currency = currency;
        // The indexes are used only when the menu has no sprite for the currency, and must follow
        // the order of CurrencyIcons.Sprites: versus 0, premium 1, anything else 2.
        var sprite = MenuSprites.GetCurrencySprite(currency) ?? CurrencyIcons.Sprites[currency switch { CurrencyType.Premium => 1, CurrencyType.Versus => 0, _ => 2 }];
        // The icon and the amount are kept on the button because DeliveryGroup moves both
        // afterwards to make room for a caption.
        button.sprite = UiBuild.Picture(go.Transform, "Icon", sprite, 40f, 40f, new Vector3(-58f, 0, -1f), order + 2);
        // The premium face is painted in the accent colour, so its amount needs the text colour
        // meant for that background.
        var textColor = currency == CurrencyType.Premium ? UiStyle.TextOnAccent : UiStyle.Text;
        button.display = Text(go.Transform, "Amount", new Vector3(18f, 1f, -1f), "0", UiStyle.ButtonTextSize, textColor, order + 2);
        return button;
    }

    /// <summary>A menu button of type <typeparamref name="T"/>: the face and shadow of the menu's buttons, a collider and the press flash.</summary>
    public static T ButtonOf<T>(Transform parent, string name, Vector3 pos, float w, float h, (Color face, Color light, Color dark) colors,
        Behaviour control, string method, int order) where T : MenuButton, new()
    {
        var go = Child(parent, name, pos);
        // One fill colour is the face colour moved 35% of the way to the light one, which gives
        // the face a gentle gradient; the dark colour is the border.
        var face = Panel(go.Transform, "Face", Vector3.Zero, w, h, UiStyle.RadiusMedium, Color.Lerp(colors.face, colors.light, 0.35f), colors.face, colors.dark, order, 3f);
        // Drawn one step below the given order, so a caller stacking things under a button must
        // count order - 1 as taken.
        Panel(go.Transform, "Shadow", new Vector3(0, -UiStyle.ShadowOffset.Y, 1f), w, h, UiStyle.RadiusMedium, UiStyle.ShadowColor, UiStyle.ShadowColor, UiStyle.ShadowColor, order - 1, 0f);
        // The collider has the face's width and height, so the shadow's overhang does not react to
        // touches.
        go.AddComponent<BoxCollider>().Size = new Vector3(w, h, 10f);
        var button = go.AddComponent<T>();
        button.control = control;
        // The method is held as a string, so it has to match a method of the control exactly;
        // callers pass nameof to keep the two in step when renaming.
        button.methodToCall = method;
        // Only the face is given to the flash; shadow, icon and text are left out.
        go.AddComponent<MenuButtonFlash>().sprites = [face];
        return button;
    }

    /// <summary>The cash, premium and versus buttons of a group, two slots apart, with the "or" between the slots.</summary>
    public static PriceButtonGroup PriceGroup(Transform parent, string name, Vector3 pos, Behaviour control, float slotGap, int order)
    {
        var go = Child(parent, name, pos);
        var group = go.AddComponent<PriceButtonGroup>();
        group.control = control;
        // The slots lie evenly around the group's centre: a gap of 260 puts them at -130 and 130,
        // leaving 60 between two buttons 200 wide.
        var first = new Vector3(-slotGap / 2f, 0, 0);
        var second = new Vector3(slotGap / 2f, 0, 0);
        group.cashButton = PriceButton(go.Transform, "CashButton", first, CurrencyType.Cash, group, nameof(PriceButtonGroup.BuyWithCashAction), order);
        group.premiumButton = PriceButton(go.Transform, "PremiumButton", second, CurrencyType.Premium, group, nameof(PriceButtonGroup.BuyWithPremiumAction), order);
        // Shares the second slot with the premium button, so the two overlap unless one of them is
        // hidden.
        group.versusButton = PriceButton(go.Transform, "VersusButton", second, CurrencyType.Versus, group, nameof(PriceButtonGroup.BuyWithVersusAction), order);
        var or = Child(go.Transform, "Or", Vector3.Zero);
        // The width is what the buttons leave free, less 8, but at least 24: a gap of 260 gives
        // 52, while 220 would give 12 and is raised to 24.
        Label(or.Transform, "Label", Vector3.Zero, "price_or", UiStyle.CaptionSize, UiStyle.TextDim, order + 2, Math.Max(24f, slotGap - PriceButtonWidth - 8f));
        group.orGameobject = or;
        return group;
    }

    /// <summary>The special promotion: the struck price over the discounted one, the discount badge and the bonus line.</summary>
    public static SpecialPriceButtonGroup SpecialPrice(Transform parent, string name, Vector3 pos, int order)
    {
        var go = Child(parent, name, pos);
        var group = go.AddComponent<SpecialPriceButtonGroup>();
        var t = go.Transform;
        Panel(t, "Back", new Vector3(0, 0, 2f), 300f, 150f, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Gold, order, 3f);
        group.inactivePriceDisplay = Text(t, "OldPrice", new Vector3(-30f, 40f, 0), "0", 22f, UiStyle.TextDim, order + 2);
        // Lies over the old price at the same spot, one order higher; its 120 width is fixed and
        // does not follow the length of the text.
        Block(t, "Strike", new Vector3(-30f, 40f, -1f), 120f, 3f, UiStyle.Danger, order + 3);
        group.activePriceDisplay = Text(t, "Price", new Vector3(-30f, 4f, 0), "0", 34f, UiStyle.CurrencyCashText, order + 2);
        // A radius of half the 70 side turns the panel into a circle.
        var badge = Panel(t, "DiscountBadge", new Vector3(105f, 30f, -1f), 70f, 70f, 35f, UiStyle.Danger, UiStyle.DangerDark, UiStyle.Text, order + 2, 2f);
        group.discountDisplay = Text(badge.Transform, "Discount", new Vector3(-6f, 2f, -1f), "0", 26f, UiStyle.Text, order + 3);
        // The percent sign is a text of its own, so discountDisplay takes the bare number.
        Text(badge.Transform, "Percent", new Vector3(20f, -2f, -1f), "%", 16f, UiStyle.Text, order + 3);
        var bonus = UiBuild.RichLabel(t, "Bonus", new Vector3(0, -46f, 0), UiStyle.CaptionSize, UiStyle.Gold, 280f, 1, order + 2);
        // The group writes this text itself; the label must not put its own id's text over it.
        bonus.SetText("");
        group.bonusDisplay = bonus.display;
        return group;
    }

    /// <summary>
    /// The four stat rows and the rating. With <paramref name="changeable"/> the rows preview a change
    /// (the upgrade screens); without, they show plain values.
    /// </summary>
    public static StatDisplayGroup StatGroup(Transform parent, string name, Vector3 pos, bool changeable, int order)
    {
        var go = Child(parent, name, pos);
        var group = go.AddComponent<StatDisplayGroup>();
        var t = go.Transform;
        group.ratingDisplay = Rating(t, new Vector3(0, 150f, 0), order);
        // The rows step down by 64, from 78 to -114; a further row would have to keep that step.
        group.power = StatRow(t, "Power", new Vector3(0, 78f, 0), "stat_power", false, changeable, order);
        // Weight and gearbox are passed as better when lower, which StatRow records only on
        // changeable rows.
        group.weight = StatRow(t, "Weight", new Vector3(0, 14f, 0), "stat_weight", true, changeable, order);
        group.grip = StatRow(t, "Grip", new Vector3(0, -50f, 0), "stat_grip", false, changeable, order);
        group.gearbox = StatRow(t, "Gearbox", new Vector3(0, -114f, 0), "stat_gearbox", true, changeable, order);
        // Gives the rows starting bounds once all four are assigned; a screen showing a car sets
        // them again for that car's tier, as GaragePane does.
        group.SetBoundsForTier(1);
        return group;
    }

    /// <summary>
    /// Builds one row, with label and value above and the bar below, all measured from the row's
    /// centre.
    /// </summary>
    static StatDisplay StatRow(Transform parent, string name, Vector3 pos, string labelId, bool lowerIsBetter, bool changeable, int order)
    {
        var go = Child(parent, name, pos);
        var t = go.Transform;
        float left = -StatBarWidth / 2f;
        StatDisplay row;
        if (changeable)
        {
            var c = go.AddComponent<ChangeableStatDisplay>();
            c.lowerIsBetter = lowerIsBetter;
            var change = Child(t, "Change", new Vector3(StatBarWidth / 2f - 44f, 14f, 0));
            c.changeGroup = change;
            // A drawn arrow stands in when the menu sprites have none.
            c.changeArrowRenderer = UiBuild.Picture(change.Transform, "Arrow", MenuSprites.Instance.arrowUp ?? UiBuild.Arrow(32), 20f, 20f, new Vector3(0, 0, 0), order + 3);
            c.changeDisplay = Text(change.Transform, "Amount", new Vector3(14f, 0, 0), "", UiStyle.BodySize - 2f, Color.White, order + 3, TextAnchor.MiddleLeft);
            // Hidden from the start, so a row shows no arrow until a change is previewed.
            change.SetActive(false);
            row = c;
        }
        else
        {
            row = go.AddComponent<StatDisplay>();
        }
        // Created at half its 180 width from the left edge, then anchored left; from there its
        // position means the left end of the text, so it is moved to the edge itself.
        var label = Label(t, "Label", new Vector3(left + 90f, 14f, 0), labelId, UiStyle.BodySize, Color.White, order + 2, 180f);
        var labelText = label.GetComponent<TextMesh>()!;
        labelText.Anchor = TextAnchor.MiddleLeft;
        labelText.Alignment = TextAlignment.Left;
        label.Transform.LocalPosition = new Vector3(left, 14f, 0);
        if (row is ChangeableStatDisplay changing) changing.labelDisplay = labelText;
        // Changeable rows pull the value's right end in from 190 to 128, clear of the change group
        // at 146.
        row.valueDisplay = Text(t, "Value", new Vector3(StatBarWidth / 2f - (changeable ? 62f : 0f), 14f, 0), "0", UiStyle.BodySize, UiStyle.Text, order + 2, TextAnchor.MiddleRight);

        // The pivot at the left middle puts the track's left end at the given position, as with
        // the bars over it.
        Block(t, "Track", new Vector3(left, -14f, 1f), StatBarWidth, StatBarHeight, UiStyle.Night0, order, new Vector2(0f, 0.5f));
        var barGo = Child(t, "Bar", new Vector3(0, -14f, 0));
        var bar = barGo.AddComponent<ColoredBar>();
        var pivot = new Vector2(0f, 0.5f);
        bar.mainBar = Block(barGo.Transform, "Main", new Vector3(left, 0, 0), StatBarWidth, StatBarHeight, UiStyle.AccentLight, order + 1, pivot).Transform;
        // This and the tertiary bar start with no width at the same left edge as the main bar, so
        // only the main one is visible at first.
        bar.secondaryBar = Block(barGo.Transform, "Secondary", new Vector3(left, 0, 0), 0f, StatBarHeight, UiStyle.GoLight, order + 1, pivot).Transform;
        bar.tertiaryBar = Block(barGo.Transform, "Tertiary", new Vector3(left, 0, 0), 0f, StatBarHeight, UiStyle.Danger, order + 1, pivot).Transform;
        // Runs after the three bars are assigned, so that they are there for it to work with.
        bar.Init();
        row.bar = bar;
        return row;
    }

    /// <summary>The rating: a pill with the number that pulses when it changes, and beside it the rating an upgrade would give.</summary>
    public static RatingDisplay Rating(Transform parent, Vector3 pos, int order)
    {
        var go = Child(parent, "Rating", pos);
        var rating = go.AddComponent<RatingDisplay>();
        var t = go.Transform;
        Label(t, "Caption", new Vector3(-120f, 0, 0), "stat_rating", UiStyle.BodySize, UiStyle.TextDim, order + 2, 130f);
        // Pill and number share this group, apart from the caption, so a pulse on displayGroup
        // moves both and leaves the caption still.
        var group = Child(t, "Number", new Vector3(10f, 0, 0));
        rating.displayGroup = group.Transform;
        rating.underlay = Panel(group.Transform, "Underlay", new Vector3(0, 0, 1f), 110f, 50f, 25f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Text, order + 1, 2f);
        rating.litColor = new Color(1f, 1f, 0.55f, 1f);
        rating.display = Text(group.Transform, "Value", new Vector3(0, 1f, 0), "0", 30f, UiStyle.TextOnAccent, order + 3);
        // Stays hidden until there is an upgraded rating to show, so plain stat groups show only
        // the current one.
        var upgrade = Child(t, "Upgrade", new Vector3(110f, 0, 0));
        rating.upgradeGroup = upgrade;
        var arrow = UiBuild.Picture(upgrade.Transform, "Arrow", UiBuild.Arrow(32), 26f, 26f, new Vector3(-20f, 0, 0), order + 2);
        arrow.Color = UiStyle.GoLight;
        rating.toDisplay = Text(upgrade.Transform, "To", new Vector3(30f, 1f, 0), "0", 30f, UiStyle.GoLight, order + 2);
        rating.upgradePosition = 0f;
        upgrade.SetActive(false);
        return rating;
    }

    /// <summary>The countdown of an item in delivery, with the premium skip button beside it.</summary>
    public static DeliveryButtonGroup DeliveryGroup(Transform parent, string name, Vector3 pos, Behaviour control, int order)
    {
        var go = Child(parent, name, pos);
        var group = go.AddComponent<DeliveryButtonGroup>();
        group.control = control;
        var t = go.Transform;
        // Panel and button, each 200 wide and centred at -110 and 110, leave 20 between them and
        // balance around the group's position.
        Panel(t, "Back", new Vector3(-110f, 0, 2f), 200f, PriceButtonHeight, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Night2, UiStyle.Gold, order, 2f);
        Label(t, "Caption", new Vector3(-110f, 20f, 0), "delivery_arriving", UiStyle.CaptionSize, UiStyle.TextDim, order + 2, 180f);
        group.timeDisplay = Text(t, "Time", new Vector3(-110f, -10f, 0), "0:00", UiStyle.HeadingSize, UiStyle.Gold, order + 2);
        // The press goes to the group's own action, not straight to the control given by the
        // caller.
        group.button = PriceButton(t, "SkipButton", new Vector3(110f, 0, 0), CurrencyType.Premium, group, nameof(DeliveryButtonGroup.SkipDeliveryAction), order);
        // "Skip" over the price, inside the button.
        Label(group.button.Transform, "Skip", new Vector3(0, 17f, -1f), "popup_button_delivery", UiStyle.CaptionSize + 2f, UiStyle.TextOnAccent, order + 2, 180f);
        // PriceButton has already set both parts, hence the null-forgiving marks; each drops by
        // 13, the icon from 0 to -13 and the amount from 1 to -12.
        foreach (Transform part in new[] { group.button.sprite!.Transform, group.button.display!.Transform })
            part.LocalPosition = part.LocalPosition with { Y = part.LocalPosition.Y - 13f };
        // Multiplies the scale instead of setting it, so whatever scale the picture was built with
        // is kept in proportion; the 40-unit icon comes out at 30.
        group.button.sprite.Transform.LocalScale *= 0.75f;
        return group;
    }
}
