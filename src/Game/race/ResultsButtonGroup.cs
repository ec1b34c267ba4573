namespace Dragstrip.Game.Racing;

/// <summary>The offers the bottom bar of the results screen can make, one at a time.</summary>
public enum ResultsBanner
{
    None,
    Refill,
    Extend,
    Mechanic,
    Upgrades,
    Pack,
}

/// <summary>
/// The bottom bar's buttons of the results screen: the restart after a lost race (not a daily or versus
/// race), and the offer banner, which steers the player to one next step chosen from the outcome, the
/// fuel left and a rotation over the races run since start. Offers paid through the store (the larger
/// tank, the tier's special pack) are made only while the store can take payments and the item would
/// give something; otherwise the banner stays hidden rather than offering what cannot be bought. The
/// share button stays hidden.
/// </summary>
public class ResultsButtonGroup : Behaviour
{
    public GameObject? shareButton, restartButton;
    /// <summary>The banner, its background, picture, text and the button whose method the banner sets.</summary>
    public GameObject? middleGroup;
    public SpriteRenderer? bg;
    public SpriteRenderer? iconPic;
    public TMPStringLabel? description;
    public MenuButton? middleButton;
    public ResultsBanner banner;
    /// <summary>The store item of the pack offer on show.</summary>
    public string? currentIAPId;

    /// <summary>Fuel at or below this is low enough for a fuel offer.</summary>
    public const int LowFuel = 2;

    public void SetAllActive(bool active)
    {
        shareButton?.SetActive(false);
        restartButton?.SetActive(active);
        iconPic?.GameObject.SetActive(active);
    }

    public void Hide()
    {
        SetAllActive(false);
        HideBanner();
    }

    public void HideBanner()
    {
        banner = ResultsBanner.None;
        middleGroup?.SetActive(false);
    }

    public void SetFor(bool playerWon, RaceVariant variant, int playerMillis, int opponentMillis)
    {
        SetAllActive(false);
        if (!playerWon && variant is not (RaceVariant.Daily or RaceVariant.Versus)) restartButton?.SetActive(true);
        GameSessionInfo.resultsOfferShownTimes += 1;

        bool fuelOk = PlayerData.Fuel > LowFuel || PlayerData.UnlimitedFuel;
        bool maxed = CarManager.Instance.CurrentPlayerCar?.IsUpgradedToMax() ?? true;
        ResultsBanner choice = ChooseBanner(playerWon, variant, playerMillis, opponentMillis, GameSessionInfo.totalGameCount, fuelOk,
            PlayerData.FuelTankExtension, PlayerData.UnlimitedFuel, maxed);
        Show(CanOffer(choice) ? choice : ResultsBanner.None);
    }

    /// <summary>
    /// The offer for a race's outcome: low fuel first (refill and tank in turn), then after a win a
    /// rotation over <paramref name="gameCount"/> mod 4, after a loss the upgrades or the mechanic's boost (after a lost
    /// daily chase, in a car not the player's, a pack).
    /// A tank already extended (or unlimited fuel) is never offered the larger tank again.
    /// </summary>
    public static ResultsBanner ChooseBanner(bool playerWon, RaceVariant variant, int playerMillis, int opponentMillis, int gameCount,
        bool fuelOk, bool tankExtended, bool unlimitedFuel, bool maxed)
    {
        bool even = gameCount % 2 == 0;
        if (!fuelOk)
        {
            if (!even) return ResultsBanner.Refill;
            return tankExtended || unlimitedFuel ? ResultsBanner.Pack : ResultsBanner.Extend;
        }
        if (playerWon)
        {
            int turn = (gameCount % 4 + 4) % 4;
            return turn switch
            {
                0 or 1 => ResultsBanner.Pack,
                2 => tankExtended || unlimitedFuel ? ResultsBanner.Pack : ResultsBanner.Extend,
                _ => maxed ? ResultsBanner.Pack : ResultsBanner.Upgrades,
            };
        }
        // The daily chase is driven in a lent police car: upgrades to the player's own would not have helped.
        if (variant == RaceVariant.Daily) return ResultsBanner.Pack;
        if (playerMillis < opponentMillis && !maxed) return ResultsBanner.Upgrades;
        return ResultsBanner.Mechanic;
    }

    /// <summary>
    /// Whether the game can make the offer: the refill is paid in premium currency; the mechanic and the
    /// upgrades need their screens; the tank and the pack need the store to take the payment.
    /// </summary>
    public static bool CanOffer(ResultsBanner banner) => banner switch
    {
        ResultsBanner.Refill => true,
        ResultsBanner.Extend => StoreManager.CanTakePayments && StoreManager.CanPurchase(ShopData.FuelExtensionId),
        ResultsBanner.Pack => StoreManager.CanTakePayments && PackOffer()?.id is { } id && StoreManager.CanPurchase(id),
        ResultsBanner.Mechanic => MenuControl.instance?.HasPane(PaneType.Mechanic) ?? false,
        ResultsBanner.Upgrades => MenuControl.instance?.HasPane(PaneType.Upgrades) ?? false,
        _ => false,
    };

    public void Show(ResultsBanner kind)
    {
        banner = kind;
        if (kind == ResultsBanner.None)
        {
            HideBanner();
            return;
        }
        middleGroup?.SetActive(true);
        iconPic?.GameObject.SetActive(true);
        if (kind == ResultsBanner.Pack)
        {
            ShowIAP();
            return;
        }
        (string textId, string[] parameters, string method, Sprite? icon) = kind switch
        {
            ResultsBanner.Extend => ("results_banner_extend", [], nameof(ResultsPane.ExtendAction), MenuSprites.GetIAPSprite(ShopData.FuelExtensionId)),
            ResultsBanner.Refill => ("results_banner_refill",
                [PopupManager.GetCurrencyTag(CurrencyType.Premium), RefillCost.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                nameof(ResultsPane.RefillAction), MenuSprites.GetIAPSprite(ShopData.FuelExtensionId)),
            ResultsBanner.Mechanic => ("results_banner_boost", [], nameof(ResultsPane.MechanicAction), MenuSprites.GetMapSprite(GameConstants.CharMechanic)),
            _ => ("results_banner_upgrades", Array.Empty<string>(), nameof(ResultsPane.UpgradeAction), MenuSprites.GetSprite(MenuArt.ArrowUpPath)),
        };
        description?.Refresh(textId, parameters);
        if (middleButton != null) middleButton.methodToCall = method;
        if (iconPic != null) iconPic.Sprite = icon;
    }

    /// <summary>The tier's special pack that matches the player's wallet, or none.</summary>
    public static ShopSpecialItemData.Variant? PackOffer() =>
        GameData.instance?.shopData?.GetSpecialItem(RaceManager.Instance.ClampedUnlockedTier, PlayerData.Cash, PlayerData.PremiumCurrency);

    /// <summary>The pack offer: what it gives, in cash, premium currency or both.</summary>
    void ShowIAP()
    {
        var offer = PackOffer();
        currentIAPId = offer?.id;
        Reward r = offer?.reward ?? default;
        string cashTag = PopupManager.GetCurrencyTag(CurrencyType.Cash), goldTag = PopupManager.GetCurrencyTag(CurrencyType.Premium);
        string cash = PopupManager.GetFormattedNumber(r.Cash), gold = PopupManager.GetFormattedNumber(r.PremiumCurrency);
        if (r.Cash > 0 && r.PremiumCurrency > 0) description?.Refresh("results_banner_iap_combo", [cashTag, cash, goldTag, gold]);
        else if (r.Cash > 0) description?.Refresh("results_banner_iap", [cashTag, cash]);
        else description?.Refresh("results_banner_iap", [goldTag, gold]);
        if (middleButton != null) middleButton.methodToCall = nameof(ResultsPane.IAPAction);
        if (iconPic != null) iconPic.Sprite = MenuSprites.GetCurrencySprite(r.Cash > 0 ? CurrencyType.Cash : CurrencyType.Premium);
    }

    /// <summary>The mechanic's price of a full tank, in premium currency.</summary>
    public static int RefillCost => GameData.instance?.mechanic.fullRefillCost ?? 0;
}
