/*
 * Creates the delivery window's objects, fills the fields of a DeliveryWindow with them and
 * returns it switched off. The confirmation and delivered groups stand in the same place, and the
 * window's Set methods turn one on and the other off. Button presses go to the window by method
 * name. Build does not set DeliveryWindow.instance; Init does that and has to be called
 * separately.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the delivery window over a dimmed screen: the item's picture on the left, the delivery time
/// and the two choices (wait, or skip for premium currency) on the right; the delivered mode's text and
/// its show-me button share the place of the choices.
/// </summary>
public static class DeliveryScreen
{
    /// <summary>
    /// Far above the dealer's base of 30, so the window draws over that pane. Parts here run from
    /// 149 for the dimming to 156 for the text on the skip button.
    /// </summary>
    const int Order = 150;
    const float Width = 720f, Height = 420f;

    public static DeliveryWindow Build(Transform parent)
    {
        var root = Child(parent, "DeliveryWindow", new Vector3(0, 0, -150f));
        var window = root.AddComponent<DeliveryWindow>();
        var t = root.Transform;

        // The dimming catches every touch, so the screen behind waits until the window closes.
        var dim = Block(t, "Dim", new Vector3(0, 0, 5f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Dim, Order - 1);
        // One unit in the block's own space, so it covers the screen only as long as Block sizes
        // its object by scale.
        dim.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        Panel(t, "Frame", new Vector3(0, 0, 2f), Width, Height, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Gold, Order, 3f);
        Panel(t, "PictureBack", new Vector3(-190f, 10f, 1f), 260f, 260f, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night0, UiStyle.Line, Order + 1, 2f);

        var pic = Child(t, "Picture", new Vector3(-190f, 10f, 0));
        // Items put here by SetGameObject get a local scale of one and so also appear 1.6 times
        // larger.
        pic.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        window.pic = pic.AddComponent<SpriteRenderer>();
        // SetGameObject adds this value plus one to each renderer of an item: a renderer of order
        // 0 becomes 153, above the picture.
        window.pic.SortingOrder = Order + 2;
        var car = Child(t, "CarPicture", new Vector3(-190f, 10f, 0));
        // The width of 200 matches DeliveryWindow.StockPictureWidth, to which SetCarPicture
        // rescales the stock sprite. That method takes the first SpriteRenderer under this object,
        // so another one placed ahead of it would be changed instead.
        UiBuild.Picture(car.Transform, "Car", MenuSprites.GetUpgradeSprite(UpgradeType.Body, 0) ?? UiBuild.Arrow(64), 200f, 200f, Vector3.Zero, Order + 2);
        window.carPic = car;
        car.SetActive(false);
        UiBuild.Picture(t, "Truck", MenuArt.DeliveryTruckPath, () => UiBuild.Arrow(32), 64f, 64f, new Vector3(-90f, -100f, -1f), Order + 4);

        var confirmation = Child(t, "Confirmation", Vector3.Zero);
        window.confirmationGroup = confirmation;
        var c = confirmation.Transform;
        Label(c, "Title", new Vector3(140f, 140f, 0), "delivery_window_label", UiStyle.TitleSize, UiStyle.Text, Order + 3, 380f);
        Block(c, "TitleRule", new Vector3(140f, 104f, 0), 120f, 5f, UiStyle.Gold, Order + 3);
        window.descriptionDisplay = Label(c, "Description", new Vector3(140f, 40f, 0), "delivery_window_desc", UiStyle.BodySize, UiStyle.Text, Order + 3, 380f, 3);
        window.descriptionDisplay.SetParams(["0:00"]);
        Button(c, "WaitButton", new Vector3(40f, -120f, 0), 180f, 76f, "delivery_wait", UiStyle.ButtonColors(0), window, nameof(DeliveryWindow.WaitAction), order: Order + 4);
        // Has no text of its own, because it carries two rows: the caption at 16, and the icon
        // with the price near -14.
        var skip = Button(c, "SkipButton", new Vector3(240f, -120f, 0), 200f, 76f, "", UiStyle.ButtonColors(2), window, nameof(DeliveryWindow.SkipAction), order: Order + 4);
        Label(skip.Transform, "Label", new Vector3(0, 16f, -1f), "popup_button_delivery", UiStyle.CaptionSize + 2f, UiStyle.TextOnAccent, Order + 6, 180f);
        var premium = MenuSprites.GetCurrencySprite(CurrencyType.Premium) ?? CurrencyIcons.Sprites[1];
        UiBuild.Picture(skip.Transform, "Icon", premium, 30f, 30f, new Vector3(-28f, -14f, -1f), Order + 6);
        // Display only. SkipAction charges the window's skipPrice field, and
        // SetDeliveryConfirmation sets both together.
        window.skipPriceDisplay = Text(skip.Transform, "Price", new Vector3(14f, -13f, -1f), "0", UiStyle.ButtonTextSize, UiStyle.TextOnAccent, Order + 6);

        var delivered = Child(t, "Delivered", Vector3.Zero);
        window.deliveredGroup = delivered;
        var d = delivered.Transform;
        Label(d, "Title", new Vector3(140f, 140f, 0), "delivery_done_label", UiStyle.TitleSize, UiStyle.Text, Order + 3, 380f);
        Block(d, "TitleRule", new Vector3(140f, 104f, 0), 120f, 5f, UiStyle.Go, Order + 3);
        Label(d, "Description", new Vector3(140f, 40f, 0), "delivery_done_desc", UiStyle.BodySize, UiStyle.Text, Order + 3, 380f, 3);
        // Centred at 140, midway between the wait (40) and skip (240) buttons it replaces.
        Button(d, "ShowMeButton", new Vector3(140f, -120f, 0), 280f, 76f, "delivery_show_me", UiStyle.ButtonColors(1), window, nameof(DeliveryWindow.ShowMeAction), order: Order + 4);
        delivered.SetActive(false);

        // Show it again through the window, not the object: DeliveryWindow.SetActive also
        // registers the window for the back key.
        root.SetActive(false);
        return window;
    }
}
