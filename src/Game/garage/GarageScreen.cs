using System.Globalization;
using System.Numerics;
using static Dragstrip.Game.Garage.CarScreenParts;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the garage over the main showroom: the five tier tiles at the top, the car's name between the
/// arrows with the car markers (or "n / count") under it, the stats and rating on the right with the use
/// button or the delivery countdown under them, and for a tier without cars a note with the way to the dealer.
/// </summary>
public static class GarageScreen
{
    const int Order = 30;
    static readonly Vector3 StatsPanel = DealerScreen.StatsPanel;

    public static GaragePane Build(Transform parent)
    {
        var root = Child(parent, "GaragePane", Vector3.Zero);
        var pane = root.AddComponent<GaragePane>();
        pane.type = PaneType.Garage;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;
        pane.dragger = Dragger(t);
        Shade(t, "TopShade", 240f, 170f, Order - 5);

        var tiers = Child(t, "TierSelector", new Vector3(0, 268f, 0));
        var tierList = tiers.AddComponent<CompactList>();
        tierList.itemPrefab = Resources.Load<GameObject>(CompactListItem.TemplatePath);
        tierList.Create([.. Enumerable.Range(1, 5).Select(i => i.ToString(CultureInfo.InvariantCulture))]);
        // The list lays its items out from its left edge: centred, they start half a tile to the left.
        if (tierList.items.Count > 0) tiers.Transform.LocalPosition += new Vector3(tierList.items[0].width / 2f, 0, 0);
        foreach (var item in tierList.items)
        {
            int tier = int.Parse(item.itemId, CultureInfo.InvariantCulture);
            item.SetPicture(MenuSprites.GetTierSprite(tier));
            item.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        }
        pane.tierFilterList = tierList;
        Caption(t, "TierCaption", new Vector3(-330f, 268f, 0), "garage_tiers", Order + 2, 150f);

        pane.carCycler = Cycler(t, "CarSelector", new Vector3(0, 196f, 0), 520f, Order + 2);
        pane.carList = CarMarkers(t, "CarMarkers", new Vector3(0, 126f, 0), out var pictures);
        pane.carPictures = pictures;
        pane.carCountDisplay = Text(t, "CarCount", new Vector3(0, 130f, 0), "", UiStyle.BodySize, UiStyle.TextDim, Order + 2);
        pane.carCountDisplay.GameObject.SetActive(false);

        var right = Child(t, "RightColumn", Vector3.Zero);
        Float(right, UIFloatingElement.UIFloatSide.Right);
        var r = right.Transform;
        var stats = Child(r, "StatsGroup", Vector3.Zero);
        Panel(stats.Transform, "StatsFrame", StatsPanel + new Vector3(0, -48f, 2f), 430f, 340f, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.94f), UiStyle.Panel.WithAlpha(0.94f), UiStyle.Line, Order);
        var display = GarageWidgets.StatGroup(stats.Transform, "Stats", StatsPanel + new Vector3(0, -48f, 0), changeable: false, Order + 1);
        // The frame comes and goes with the bars.
        stats.Transform.Find("StatsFrame")!.SetParent(display.Transform, true);
        pane.statDisplay = display;
        pane.useButton = DealerScreen.UseButton(r, "UseButton", new Vector3(StatsPanel.X, DealerScreen.ActionY - 28f, 0), pane, nameof(GaragePane.UseAction), "garage_use", "garage_in_use");
        pane.deliveryButton = GarageWidgets.DeliveryGroup(r, "Delivery", new Vector3(StatsPanel.X, DealerScreen.ActionY - 28f, 0), pane, Order + 4);
        pane.deliveryButton.GameObject.SetActive(false);

        var none = Child(t, "NoCars", new Vector3(-170f, -40f, 0));
        Panel(none.Transform, "Back", new Vector3(0, 0, 2f), 460f, 210f, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.94f), UiStyle.Panel.WithAlpha(0.94f), UiStyle.Line, Order);
        Label(none.Transform, "Text", new Vector3(0, 40f, 0), "garage_no_cars", UiStyle.BodySize, UiStyle.Text, Order + 2, 420f, 2);
        Button(none.Transform, "DealerButton", new Vector3(0, -50f, 0), 260f, 64f, "menu_dealer", UiStyle.ButtonColors(2), pane, nameof(GaragePane.DealerAction), order: Order + 2);
        pane.noCars = none;
        none.SetActive(false);
        return pane;
    }
}
