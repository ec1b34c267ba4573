namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of the mechanic and the quick upgrades window. They show the save of the data folder
/// (`--data-dir`); the quick upgrades window borrows a made-up tier-1 car when that save has none, and
/// neither page writes to the save.
/// </summary>
public static class GalleryMechanic
{
    public const string MechanicRacePage = "MechanicRace";
    public const string MechanicFuelPage = "MechanicFuel";
    public const string QuickUpgradesPage = "QuickUpgrades";

    public static MechanicPane BuildMechanic(Transform parent, MechanicPane.Mode mode)
    {
        Global.Init();
        Global.LateInit();
        var pane = MechanicScreen.Build(parent);
        pane.SetMode(mode);
        pane.Show();
        return pane;
    }

    /// <summary>The window for a race capped just under the car's rating, so the race button waits for a lower stage.</summary>
    public static QuickUpgradesWindow BuildQuickUpgrades(Transform parent)
    {
        Global.Init();
        Global.LateInit();
        CarManager cars = CarManager.Instance;
        if (cars.CurrentPlayerCar == null)
        {
            var car = new PlayerCar { carId = "4", owned = true };
            foreach (var (kind, level) in new[] { (UpgradeType.Engine, 3), (UpgradeType.Tires, 2), (UpgradeType.Turbo, 2), (UpgradeType.Body, 1), (UpgradeType.Nitro, 1) })
            {
                car.upgradeStatuses[kind].unlockedLevel = level;
                car.upgradeStatuses[kind].usedLevel = level;
            }
            // Set on the fields, so nothing reaches the save.
            cars.playerCars[car.carId] = car;
            cars.currentPlayerCarId = car.carId;
        }
        var window = QuickUpgradesScreen.Build(parent);
        // Opened without its record of the levels: the page only looks.
        window.GameObject.SetActive(true);
        window.Init();
        PlayerCar current = cars.CurrentPlayerCar!;
        window.SetTargetTime(current.GetParams().GetSimTime(false) + 300, current.Data.tier);
        window.Refresh();
        window.SetReqRating(current.GetRating() - 1);
        return window;
    }
}
