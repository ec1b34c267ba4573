/*
 * Assembles the pane as a tree of objects under the given parent and hands the widgets that change
 * later to the BossCarPane's fields. Nothing here knows the car or its price: Setup fills in tier,
 * name and rating, and WillShow writes the price and points the dragger at the showroom. The
 * pane's store, promotions and showcase are left unset, so the caller supplies them before the
 * pane is shown.
 */
using System.Numerics;
using static Dragstrip.Game.Garage.CarScreenParts;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the boss-car offer over the special showroom: the title, the tier's badge with its label, the
/// car's name and its fully upgraded rating on the left, and the store's price with the buy and close
/// buttons on the right.
/// </summary>
public static class BossCarScreen
{
    /// <summary>
    /// Base drawing order that the others are offset from: shade 25, panels 30, texts and the
    /// rating pill 32, buttons and the pill's number 33.
    /// </summary>
    const int Order = 30;

    public static BossCarPane Build(Transform parent)
    {
        var root = Child(parent, "BossCarPane", Vector3.Zero);
        var pane = root.AddComponent<BossCarPane>();
        pane.type = PaneType.BossCar;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;
        pane.dragger = Dragger(t);
        Shade(t, "TopShade", 250f, 150f, Order - 5);
        Label(t, "Title", new Vector3(0, 262f, 0), "bosscar_title", UiStyle.TitleSize, UiStyle.Gold, Order + 2, 800f);
        Label(t, "Subtitle", new Vector3(0, 214f, 0), "bosscar_subtitle", UiStyle.BodySize, UiStyle.Text, Order + 2, 800f);

        var left = Child(t, "Info", new Vector3(-360f, 60f, 0));
        Float(left, UIFloatingElement.UIFloatSide.Left);
        var l = left.Transform;
        Panel(l, "Back", new Vector3(0, 0, 2f), 280f, 300f, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.94f), UiStyle.Panel.WithAlpha(0.94f), UiStyle.Gold, Order, 3f);
        // Setup takes this picture's sprite width times its scale as the box for later badges: 192
        // wide at 0.5 gives 96, so a badge 128 wide is scaled to 0.75.
        pane.tierPic = UiBuild.Picture(l, "TierPic", MenuSprites.GetTierSprite(1) ?? UiBuild.Arrow(64), 96f, 96f, new Vector3(0, 82f, 0), Order + 2);
        pane.tierDisplay = Label(l, "Tier", new Vector3(0, 16f, 0), "dealer_tier", UiStyle.BodySize, UiStyle.Text, Order + 2, 250f);
        // Stands in until Setup passes the real tier.
        pane.tierDisplay.SetParams(["1"]);
        pane.carNameDisplay = Text(l, "CarName", new Vector3(0, -26f, 0), "", UiStyle.ButtonTextSize, UiStyle.Gold, Order + 2);
        pane.carNameDisplay.GameObject.AddComponent<TextFit>().maxWidth = 250f;
        Caption(l, "RatingCaption", new Vector3(0, -76f, 0), "bosscar_rating", Order + 2, 250f);
        var pill = Panel(l, "RatingPill", new Vector3(0, -118f, 1f), 120f, 52f, 26f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Text, Order + 2, 2f);
        // A child of the pill, so its -1 depth cancels the pill's 1 and its order must exceed the
        // pill's.
        pane.overallDisplay = Text(pill.Transform, "Rating", new Vector3(0, 1f, -1f), "0", 30f, UiStyle.TextOnAccent, Order + 3);

        var right = Child(t, "Offer", new Vector3(330f, -230f, 0));
        Float(right, UIFloatingElement.UIFloatSide.Right);
        var r = right.Transform;
        Panel(r, "Back", new Vector3(0, 0, 2f), 330f, 190f, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.94f), UiStyle.Panel.WithAlpha(0.94f), UiStyle.Gold, Order, 3f);
        pane.priceDisplay = Text(r, "Price", new Vector3(0, 58f, 0), "", UiStyle.HeadingSize, UiStyle.CurrencyPremiumText, Order + 2);
        Button(r, "BuyButton", new Vector3(0, -4f, 0), 280f, 64f, "bosscar_buy", UiStyle.ButtonColors(2), pane, nameof(BossCarPane.PurchaseAction), order: Order + 3);
        // Only asks the menu to go back; the pane's CanHide stays false until a purchase or
        // ConfirmExit sets canExit.
        Button(r, "CloseButton", new Vector3(0, -70f, 0), 280f, 48f, "popup_no_thanks", UiStyle.ButtonColors(0), pane, nameof(BossCarPane.CloseAction), 20f, Order + 3);
        return pane;
    }
}
