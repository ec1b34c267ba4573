using Menu.PlayerInfo;

namespace Dragstrip.Game.Shell;

/// <summary>
/// Explains why the current car may not enter a race and offers the one step that helps: choose a
/// suitable owned car, buy one at the dealer, or bring the car under the race's rating cap, by itself
/// or by hand in the quick upgrades window. The menu owns one for its whole life.
/// </summary>
public class RaceRequirementResolver
{
    public const string Tag = "[RaceReqResolver] ";
    public const string InvalidLabelId = "popup_car_invalid_label";
    public const string InvalidOwnedId = "popup_car_invalid_owned";
    public const string InvalidBuyId = "popup_car_invalid_buy";
    public const string InvalidUpgradableId = "popup_car_invalid_upgradable";
    public const string SelectId = "popup_car_select";
    public const string BuyId = "popup_car_buy";
    public const string YourOverallId = "popup_your_overall";
    public const string MaxOverallId = "popup_max_overall";
    public const string AutoId = "popup_modified_auto";
    public const string ManualId = "popup_modified_manual";
    public const string CapColorTag = "<#E48900>";

    /// <summary>Which step the popup of the last resolved race offers.</summary>
    public enum Outcome
    {
        SelectRequiredCar,
        BuyRequiredCar,
        AdjustRating,
        BuyCarUnderRating,
        SelectTierCar,
        BuyTierCar,
    }

    public RaceRequirementGroup? currentRaceRequirements;

    public string GetTag() => Tag;

    static MenuControl? Menu => MenuControl.instance;

    /// <summary>The rule that decides the popup, first match in order.</summary>
    public static Outcome Decide(RaceRequirementGroup req, CarData carData)
    {
        CarManager cars = CarManager.Instance;
        if (!string.IsNullOrEmpty(req.carRequired))
        {
            PlayerCar? owned = cars.GetPlayerCar(req.carRequired);
            return owned != null && !owned.IsBeingDelivered ? Outcome.SelectRequiredCar : Outcome.BuyRequiredCar;
        }
        if (req.ratingRequired is int cap && req.IsTierAllowed(carData.tier))
            return carData.ratingBase < cap ? Outcome.AdjustRating : Outcome.BuyCarUnderRating;
        if (req.allowedTiers != null && cars.GetPlayerCarCountForTiers(req.allowedTiers) > 0) return Outcome.SelectTierCar;
        return Outcome.BuyTierCar;
    }

    public Outcome ResolveRequirements(RaceData raceData, CarParams carParams, CarData carData)
    {
        var req = currentRaceRequirements = new RaceRequirementGroup(raceData, carParams, carData);
        Outcome outcome = Decide(req, carData);
        switch (outcome)
        {
            case Outcome.SelectRequiredCar:
            case Outcome.SelectTierCar:
                SpawnPopup(InvalidLabelId, InvalidOwnedId, SelectId, SelectCarForRequirements);
                break;
            case Outcome.BuyRequiredCar:
                SpawnPopup(InvalidLabelId, InvalidBuyId, BuyId, BuySpecificCar);
                break;
            case Outcome.BuyCarUnderRating:
                SpawnPopup(InvalidLabelId, InvalidBuyId, BuyId, BuyTierCarUnderRating);
                break;
            case Outcome.BuyTierCar:
                SpawnPopup(InvalidLabelId, InvalidBuyId, BuyId, BuyTierCar);
                break;
            case Outcome.AdjustRating:
                SpawnRatingPopup(raceData, carParams, req.ratingRequired!.Value);
                break;
        }
        return outcome;
    }

    public Popup? SpawnPopup(string label, string body, string confirmButtonLabel, Action confirmButtonAction)
    {
        var popup = PopupManager.GetCleanPopup();
        if (popup == null) return null;
        popup.Init(null);
        popup.SetLabel(label, null);
        popup.SetBody(body, null);
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, null, true, "popup_no_thanks"),
            new PopupButtonParams(PopupButton.Variant.Orange, confirmButtonAction, true, confirmButtonLabel),
        ]);
        return popup;
    }

    /// <summary>The car's rating against the cap, and the two ways under it: by itself, or by hand.</summary>
    public static string RatingBody(int rating, int cap)
    {
        string yours = StringManager.Get(YourOverallId, [PopupManager.GetFormattedNumber(rating)]);
        string max = StringManager.Get(MaxOverallId, [PopupManager.GetFormattedNumber(cap)]);
        if (yours == StringManager.FormatFailedText || max == StringManager.FormatFailedText) return StringManager.Get(InvalidUpgradableId);
        return yours + "\n" + CapColorTag + max + "</color>";
    }

    Popup? SpawnRatingPopup(RaceData raceData, CarParams carParams, int cap) =>
        CreateRatingPopup(carParams.Rating, cap, () => Menu?.AutoAdjustAndGoRace(cap),
            () => Menu?.ShowQuickUpgrades(cap, raceData.targetTime, raceData.Tier));

    /// <summary>The agent tells the car's rating against the cap, and offers the adjustment by itself or by hand.</summary>
    public static Popup? CreateRatingPopup(int rating, int cap, Action? autoAction, Action? manualAction)
    {
        var popup = PopupManager.GetCleanBigCharPopup();
        if (popup == null) return null;
        popup.Init(null);
        popup.SetPic(GameConstants.CharAgent);
        popup.HideLabel();
        popup.SetBodyExplicit(RatingBody(rating, cap));
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, null, true, "popup_okay"),
            new PopupButtonParams(PopupButton.Variant.Orange, autoAction, true, AutoId),
            new PopupButtonParams(PopupButton.Variant.Orange, manualAction, true, ManualId),
        ]);
        return popup;
    }

    public void SelectCarForRequirements()
    {
        var req = currentRaceRequirements;
        if (req == null) return;
        CarManager cars = CarManager.Instance;
        if (req.carRequired != null)
        {
            if (!cars.IsCarOwned(req.carRequired)) return;
            cars.CurrentPlayerCarId = req.carRequired;
            Menu?.RefreshCurrentPane();
            InfoBar.instance?.ResetCar();
            return;
        }
        if (req.ratingRequired.HasValue && req.IsTierAllowed(cars.CurrentPlayerCarTier)) return;
        if (req.allowedTiers != null) ShowCarInGarage(req.allowedTiers);
    }

    public void BuySpecificCar()
    {
        if (currentRaceRequirements?.carRequired is { Length: > 0 } id) Menu?.ShowDealerForCar(id);
    }

    public void BuyTierCar()
    {
        if (currentRaceRequirements != null) Menu?.ShowDealerForTier(currentRaceRequirements.GetHighestAllowedTier());
    }

    public void BuyTierCarUnderRating() => BuyTierCar();

    /// <summary>The best owned car of the tiers that is not on its way becomes current, and the garage shows it; else the garage opens on the tier.</summary>
    public void ShowCarInGarage(int[] allowedTiers)
    {
        CarManager cars = CarManager.Instance;
        if (cars.GetBestPlayerCarForTiers(allowedTiers) == null)
        {
            Menu?.ShowGarageForTier(allowedTiers.Length > 0 ? allowedTiers[^1] : cars.CurrentPlayerCarTier);
            return;
        }
        cars.SelectBestPlayerCarForTiers(allowedTiers);
        InfoBar.instance?.ResetCar();
        Menu?.ShowGarage();
    }
}
