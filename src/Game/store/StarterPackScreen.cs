/*
 * Creates the starter pack window's objects once and hands them to StarterPackWindow, which fills
 * them for the pack on offer. Build takes the framed window from MenuWindows, then adds texts,
 * slots and buttons. Slot and CurrencySlot make the visible boxes, all at the same central spot,
 * while Anchor makes the empty places they are moved to. That move happens in the window's
 * SetupFor, so the boxes overlap until it has run.
 */
using System.Numerics;

namespace Dragstrip.Game.Store;

/// <summary>
/// Builds the starter-pack window in code: the menu windows' frame and dimming, the countdown under the
/// title, the discount badge, the pack's slots (two or three anchors in a row), the worth before the
/// discount beside the price, and the close and buy buttons. It starts hidden.
/// </summary>
public static class StarterPackScreen
{
    /// <summary>
    /// The size is the credits window's because Build uses that window's frame art; the two have to
    /// change together.
    /// </summary>
    public const float Width = MenuWindows.CreditsWidth;
    public const float Height = MenuWindows.CreditsHeight;
    public const float SlotWidth = 220f;
    public const float SlotHeight = 180f;
    public const float SlotsY = 10f;
    /// <summary>
    /// Wells, badge and buttons lie lowest, pictures above them, texts on top. StarterPackWindow
    /// has its own PictureOrder for the currency art, also 153, which should stay equal to the one
    /// here.
    /// </summary>
    const int ContentOrder = 152;
    const int PictureOrder = 153;
    const int TextOrder = 154;

    public static StarterPackWindow Build(Transform parent)
    {
        var (window, t) = MenuWindows.Window<StarterPackWindow>(parent, "StarterPackWindow", MenuArt.CreditsWindowFramePath, Width, Height, "starter_pack_label");

        UiBuild.RichLabel(t, "EndsIn", new Vector3(0, 160f, 0), UiStyle.CaptionSize, UiStyle.TextDim, 500f, 1, TextOrder).SetId("starter_pack_ends_in");
        var time = UiBuild.Text(t, "Countdown", new Vector3(0, 126f, 0), 34f, UiStyle.Gold, TextOrder);
        window.timeDisplay = time;
        // The countdown sits on the text's own object, so hiding it through its SetActive hides
        // the label too. Without display set, it would count but show nothing.
        window.countdown = time.GameObject.AddComponent<StarterPackCountdownDisplay>();
        window.countdown.display = time;

        var badge = UiBuild.Child(t, "DiscountBadge", new Vector3(Width / 2f - 110f, Height / 2f - 62f, 0));
        UiBuild.Picture(badge.Transform, "Back", UiBuild.RoundedSprite(132, 60, UiStyle.RadiusMedium, UiStyle.AccentLight, UiStyle.Accent, UiStyle.AccentDark, 3f, "starter_badge"),
            132f, 60f, new Vector3(0, 0, 1f), ContentOrder);
        window.discountDisplay = UiBuild.Text(badge.Transform, "Discount", new Vector3(0, 2f, 0), 30f, UiStyle.TextOnAccent, TextOrder);

        // Boxes 220 wide leave 80 between two slots and 30 between three. SetupFor takes the pair
        // for fewer than three goods and fills from the left, so a lone item stands at -150, not
        // in the middle.
        window.noCarSlots = [Anchor(t, "TwoSlots0", -150f), Anchor(t, "TwoSlots1", 150f)];
        window.noCarSlots3 = [Anchor(t, "ThreeSlots0", -250f), Anchor(t, "ThreeSlots1", 0f), Anchor(t, "ThreeSlots2", 250f)];
        window.carFocusSlots = [Anchor(t, "CarSlot0", -300f), Anchor(t, "CarSlot1", 300f)];
        window.currentSlots = window.noCarSlots3;

        window.currencyGroup1 = CurrencySlot(t, "Currency1");
        window.currencyGroup2 = CurrencySlot(t, "Currency2");
        // Unlimited fuel looks the same in every pack, so its picture and label are set here once,
        // unlike the currency slots. Without a sprite only the label shows.
        var fuel = Slot(t, "UnlimitedFuel");
        if (MenuSprites.GetIAPSprite(ShopData.UnlimitedFuelId) is { } fuelPicture)
            UiBuild.Picture(fuel.Transform, "Picture", fuelPicture, StarterPackWindow.PictureSize, StarterPackWindow.PictureSize, new Vector3(0, 22f, -1f), PictureOrder);
        UiBuild.RichLabel(fuel.Transform, "Label", new Vector3(0, -60f, 0), UiStyle.BodySize, UiStyle.Text, SlotWidth - 20f, 1, TextOrder).SetId("mech_unlimited_fuel");
        window.unlimitedFuelPack = fuel;
        var car = UiBuild.Child(t, "CarPack", Vector3.Zero);
        car.SetActive(false);
        window.carPack = car;

        UiBuild.RichLabel(t, "WorthCaption", new Vector3(-190f, -118f, 0), UiStyle.CaptionSize, UiStyle.TextDim, 300f, 1, TextOrder).SetId("starter_pack_worth");
        // Worth, price and discount start without text; RefreshIAPPrices writes them, and leaves
        // them alone when the store has no reference price.
        window.totalWorthDisplay = UiBuild.Text(t, "Worth", new Vector3(-190f, -150f, 0), 30f, UiStyle.TextDim, TextOrder);
        UiBuild.RichLabel(t, "PriceCaption", new Vector3(190f, -118f, 0), UiStyle.CaptionSize, UiStyle.TextDim, 300f, 1, TextOrder).SetId("starter_pack_price");
        window.priceDisplay = UiBuild.Text(t, "Price", new Vector3(190f, -152f, 0), 40f, UiStyle.Gold, TextOrder);

        // HideAction does not always close the window: once the offer's time is over, it first
        // asks whether to give the pack up.
        UiBuild.LookButton<MenuButton>(t, "CloseButton", PopupButton.Variant.Grey, "credits_close", new Vector3(-190f, -Height / 2f + 62f, 0), window,
            nameof(StarterPackWindow.HideAction), ContentOrder);
        UiBuild.LookButton<MenuButton>(t, "BuyButton", PopupButton.Variant.Green, "starter_pack_buy", new Vector3(190f, -Height / 2f + 62f, 0), window,
            nameof(StarterPackWindow.BuyAction), ContentOrder);
        // Hidden only after everything is wired; ShowForCurrent sets up the pack before showing
        // the window.
        t.GameObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// An anchor has no visuals: the window's Place copies its position and scale to a slot.
    /// </summary>
    static Transform Anchor(Transform parent, string name, float x) => UiBuild.Child(parent, name, new Vector3(x, SlotsY, 0)).Transform;

    static GameObject Slot(Transform parent, string name)
    {
        var slot = UiBuild.Child(parent, name, new Vector3(0, SlotsY, 0));
        UiBuild.Picture(slot.Transform, "Well", UiBuild.RoundedSprite((int)SlotWidth, (int)SlotHeight, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, "starter_slot"),
            SlotWidth, SlotHeight, new Vector3(0, 0, 2f), ContentOrder);
        return slot;
    }

    /// <summary>
    /// The picture child is left empty, as CurrencyGroup.Set puts the pack's art under it and
    /// replaces that art on each call. Art 110 high around y 22 reaches down to -33, which keeps it
    /// clear of the amount at -60.
    /// </summary>
    static StarterPackWindow.CurrencyGroup CurrencySlot(Transform parent, string name)
    {
        var slot = Slot(parent, name);
        var pic = UiBuild.Child(slot.Transform, "Picture", new Vector3(0, 22f, -1f));
        // A plain rich text: the amount is set in code, not looked up by a text id.
        var amount = UiBuild.Text(slot.Transform, "Amount", new Vector3(0, -60f, 0), UiStyle.BodySize, UiStyle.Text, TextOrder);
        var fit = amount.GameObject.AddComponent<TextFit>();
        fit.text = amount;
        fit.maxWidth = SlotWidth - 20f;
        fit.maxLines = 1;
        var rich = amount.GameObject.AddComponent<SpritableTextMeshPro>();
        rich.tmPro = amount;
        return new StarterPackWindow.CurrencyGroup { group = slot, pic = pic.Transform, display = rich };
    }
}
