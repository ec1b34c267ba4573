using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of the car screens: the upgrade screen offering a stage, the same screen while a
/// stage is on its way, the delivery window over it, and a sheet of the shared widgets (price buttons,
/// the special price, stat bars, the delivery countdown). The car is made up on the page and never saved.
/// </summary>
public static class GalleryGarage
{
    /// <summary>A tier-1 car of the catalogue with some levels bought and fitted.</summary>
    static PlayerCar ShowCar()
    {
        Global.Init();
        var car = new PlayerCar { carId = "4", owned = true };
        // Levels set directly, so nothing reaches the save.
        foreach (var (kind, level) in new[] { (UpgradeType.Engine, 2), (UpgradeType.Tires, 2), (UpgradeType.Turbo, 1), (UpgradeType.Body, 1) })
        {
            car.upgradeStatuses[kind].unlockedLevel = level;
            car.upgradeStatuses[kind].usedLevel = level;
        }
        return car;
    }

    static UpgradePane Pane(Transform parent, PlayerCar car)
    {
        UpgradePane pane = UpgradeScreen.Build(parent);
        pane.Init();
        pane.playerCar = car;
        pane.playerCarData = car.Data;
        pane.statDisplay?.SetBoundsForTier(car.Data.tier);
        pane.autoSetDisabled = true;
        pane.Show();
        return pane;
    }

    /// <summary>The engine's next stage for sale: its price, the stats it would add and the rating it would give.</summary>
    public static UpgradePane BuildUpgrades(Transform parent)
    {
        PlayerCar car = ShowCar();
        UpgradePane pane = Pane(parent, car);
        pane.SetUpgrade(UpgradeType.Engine);
        return pane;
    }

    /// <summary>The engine's third stage on its way: the countdown with its skip button.</summary>
    public static UpgradePane BuildUpgradesDelivery(Transform parent)
    {
        PlayerCar car = ShowCar();
        var engine = car.upgradeStatuses[UpgradeType.Engine];
        engine.unlockedLevel = 3;
        engine.deliveryDate = DateTimeStore.Now.AddSeconds(car.Data.GetUpgrade(UpgradeType.Engine, 3).deliveryDelay);
        UpgradePane pane = Pane(parent, car);
        pane.SetUpgrade(UpgradeType.Engine);
        return pane;
    }

    /// <summary>The delivery window just after a stage with a delivery was bought.</summary>
    public static DeliveryWindow BuildDeliveryWindow(Transform parent)
    {
        UpgradePane pane = BuildUpgradesDelivery(parent);
        DeliveryWindow window = DeliveryScreen.Build(parent);
        window.Init();
        Upgrade upgrade = pane.playerCarData!.GetUpgrade(UpgradeType.Engine, 3);
        window.SetDeliveryConfirmation(upgrade.deliveryDelay, upgrade.deliverySkipCost, null);
        var template = MenuSprites.GetUpgradeGameObject(UpgradeType.Engine, 3);
        window.SetGameObject(template != null ? EngineObject.Instantiate(template) : null);
        window.Show();
        return window;
    }

    /// <summary>The shared widgets in the states the screens put them in.</summary>
    public static void BuildWidgets(Transform parent)
    {
        Global.Init();
        const int order = 30;
        var root = Child(parent, "GarageWidgets", Vector3.Zero);
        var t = root.Transform;
        var receiver = root.AddComponent<Placeholder>();
        Panel(t, "Sheet", new Vector3(0, -30f, 10f), 1000f, 620f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, order - 2);

        // Price groups: free, cash only, cash or premium, a long amount.
        (string name, Price price)[] prices =
        [
            ("Free", default), ("Cash", new Price(12500, 0, 0)), ("CashOrPremium", new Price(100000, 50, 0)), ("LongAmount", new Price(10000000, 0, 0)),
        ];
        for (int i = 0; i < prices.Length; i++)
        {
            var group = GarageWidgets.PriceGroup(t, "Price" + prices[i].name, new Vector3(i < 2 ? -250f : 250f, 220f - (i % 2) * 100f, 0), receiver, 240f, order);
            group.Init();
            group.SetPrice(prices[i].price);
        }

        var special = GarageWidgets.SpecialPrice(t, "SpecialPrice", new Vector3(-300f, -20f, 0), order);
        special.Set(45000, 30000, 37500, 33);

        var delivery = GarageWidgets.DeliveryGroup(t, "Delivery", new Vector3(-300f, -200f, 0), receiver, order);
        delivery.SetDelivery(3, 3661);

        // A tier-1 car's stats previewing a body upgrade (lighter) and a plain stat block beside it.
        Panel(t, "StatsBack", new Vector3(230f, -110f, 2f), 460f, 380f, UiStyle.RadiusLarge, UiStyle.Night2, UiStyle.Panel, UiStyle.Line, order - 1);
        var stats = GarageWidgets.StatGroup(t, "Stats", new Vector3(230f, -110f, 0), changeable: true, order);
        stats.SetBoundsForTier(1);
        stats.Set(new StatGroup(305, 3300, 6000, 420, 2, 40), new StatGroup(20, -100, 0, 0, 0, 0));
        stats.SetRating(180, 196);
    }

    /// <summary>A receiver of the sample widgets' taps, which do nothing on this page.</summary>
    public sealed class Placeholder : Behaviour
    {
        public void BuyWithCashAction() { }
        public void BuyWithPremiumAction() { }
        public void BuyWithVersusAction() { }
        public void SkipDeliveryAction() { }
    }
}
