namespace Dragstrip.Game.Shell;

// The entry points the race requirement checks lead to: the dealer on a car or a tier, the garage on
// a tier, the quick upgrades window, and the mechanic in one of its modes.
public partial class MenuControl
{
    public readonly RaceRequirementResolver raceReqResolver = new();
    public QuickUpgradesWindow? quickUpgradesWindow;

    /// <summary>The dealer opened on one car.</summary>
    public void ShowDealerForCar(string carId)
    {
        (dealerPane as DealerPane)?.SetForSpecificCar(carId);
        ShowPane(PaneType.CarShop, true);
    }

    /// <summary>The dealer opened on one tier's cars.</summary>
    public void ShowDealerForTier(int tier)
    {
        (dealerPane as DealerPane)?.SetForSpecificTier(tier);
        ShowPane(PaneType.CarShop, true);
    }

    /// <summary>The garage opened on one tier's cars.</summary>
    public void ShowGarageForTier(int tier)
    {
        (garagePane as GaragePane)?.ForceTier(tier);
        ShowPane(PaneType.Garage, true);
    }

    /// <summary>The quick upgrades window for a rating-capped race: the race's target time and tier first, then the cap.</summary>
    public void ShowQuickUpgrades(int reqRating, int targetTime, int tier)
    {
        if (quickUpgradesWindow == null) return;
        quickUpgradesWindow.SetTargetTime(targetTime, tier);
        quickUpgradesWindow.Show();
        quickUpgradesWindow.SetReqRating(reqRating);
    }

    public void ShowMechanic(MechanicPane.Mode mode)
    {
        (mechanicPane as MechanicPane)?.SetMode(mode);
        ShowPane(PaneType.Mechanic, true);
    }
}
