using System.Globalization;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The mechanic. In race mode it sells packs of boosted races for premium currency, during which the
/// player's car races with extra power; in fuel mode a full tank for premium currency and the time to the
/// next free unit. The mode is set before the pane shows: the map's mechanic item asks for race mode,
/// the top bar's fuel, the options screen and a race short of fuel for fuel mode.
/// </summary>
public class MechanicPane : Pane
{
    public enum Mode
    {
        Race = 0,
        Fuel = 1,
    }

    public const string NotEnoughPremiumBodyId = "popup_mech_not_enough";
    /// <summary>Purchase counters of the three boost offers and of the refills, kept in the preference store.</summary>
    public static readonly string[] BoostCounterKeys =
        [AdditionalAnalyticsData.MechanicBoosts1Key, AdditionalAnalyticsData.MechanicBoosts2Key, AdditionalAnalyticsData.MechanicBoosts3Key];
    public const string RefillCounterKey = AdditionalAnalyticsData.RefillsKey;

    public GameObject? mainGroup;
    public GameObject? mechActiveGroup;
    public GameObject? mechInactiveGroup;
    public TextMesh? racesLeftDisplay;
    public MechanicButton[] buttons = [];
    public MechanicData? mechanicData;
    public GameObject? fuelGroup;
    public FuelCountdownDisplay? fuelCountdownDisplay;
    public Mode currentMode;
    public int selectedMechanicOption;
    public int currentOptionCost;
    public TextMesh? refillCostDisplay;
    public DisableableMenuButton? fullRefillButton;
    /// <summary>Says the tank is full, in the countdown's place.</summary>
    public GameObject? fullTankDisplay;
    /// <summary>The tutorial's pointers: at the free first pack, then at the way out once it is taken.</summary>
    public GameObject? mechanicBuy, mechanicLeave;
    /// <summary>The store's larger tank, shown until the tank is extended, and unlimited fuel, enabled until it is owned.</summary>
    public GameObject? upgradeTankButton;
    public DisableableMenuButton? unlimitedTankButton;
    public TextMesh? tankUpgradePriceDisplay, unlimitedFuelPriceDisplay;
    /// <summary>The advertisement's button, with the fuel it gives.</summary>
    public TMPStringLabel? watchLabel;

    public void SetMode(Mode mode) => currentMode = mode;

    public override void Init()
    {
        base.Init();
        mechanicData = GameData.instance?.mechanic ?? new MechanicData();
    }

    public override void WillShow()
    {
        base.WillShow();
        PlayerData.FuelTankExtendedEvent -= UpgradeTankSuccess;
        PlayerData.FuelTankExtendedEvent += UpgradeTankSuccess;
        PlayerData.UnlimitedFuelBoughtEvent -= UnlimitedFuelBought;
        PlayerData.UnlimitedFuelBoughtEvent += UnlimitedFuelBought;
        RefreshIAPPrices();
        Refresh();
    }

    public override void WillHide()
    {
        base.WillHide();
        this.CancelInvoke(Refresh);
        mechanicLeave?.SetActive(false);
        Unsubscribe();
    }

    void Unsubscribe()
    {
        PlayerData.FuelTankExtendedEvent -= UpgradeTankSuccess;
        PlayerData.UnlimitedFuelBoughtEvent -= UnlimitedFuelBought;
    }

    public void RefreshIAPPrices()
    {
        if (tankUpgradePriceDisplay != null) tankUpgradePriceDisplay.Text = StoreManager.GetPriceStringFor(ShopData.FuelExtensionId);
        if (unlimitedFuelPriceDisplay != null) unlimitedFuelPriceDisplay.Text = StoreManager.GetPriceStringFor(ShopData.UnlimitedFuelId);
    }

    /// <summary>The larger tank, paid through the store.</summary>
    public void UpgradeTankAction() => Buy(ShopData.FuelExtensionId);

    /// <summary>Unlimited fuel, paid through the store.</summary>
    public void UnlimitedTankAction() => Buy(ShopData.UnlimitedFuelId);

    /// <summary>Through the store and the publisher: one the publisher cannot take a payment for says so.</summary>
    void Buy(string itemId)
    {
        if (PublisherPayments.Buy(itemId) == PublisherPayments.Outcome.Unavailable) PopupManager.CreateNoPaymentPopup();
        Refresh();
    }

    /// <summary>Fuel for an advertisement watched to its end; a full tank needs none.</summary>
    public void WatchAction()
    {
        if (PlayerData.IsFuelFull())
        {
            PopupManager.CreateFull();
            return;
        }
        int fuel = mechanicData?.fuelPerVidAd ?? 1;
        bool started = NexoCallSDK.Instance?.FuleNotEnoughAds(() =>
        {
            PlayerData.AddFuel(fuel);
            if (this.IsAlive()) Refresh();
        }) == true;
        if (!started) PopupManager.CreateNoVideoPopup();
    }

    /// <summary>The tank was granted while the mechanic shows: it steps back to where the player came from.</summary>
    public void UpgradeTankSuccess()
    {
        Refresh();
        MenuControl.instance?.GoBack();
    }

    public void UnlimitedFuelBought()
    {
        Refresh();
        MenuControl.instance?.GoBack();
    }

    public override void Refresh()
    {
        if (currentMode == Mode.Race) RefreshRace();
        else RefreshFuel();
    }

    void RefreshRace()
    {
        fuelGroup?.SetActive(false);
        mainGroup?.SetActive(true);
        this.CancelInvoke(Refresh);
        int races = PlayerData.MechanicRaces;
        mechActiveGroup?.SetActive(races > 0);
        mechInactiveGroup?.SetActive(races <= 0);
        if (races > 0)
        {
            if (racesLeftDisplay != null) racesLeftDisplay.Text = races.ToString(CultureInfo.InvariantCulture);
            return;
        }
        var boosts = mechanicData?.boosts ?? [];
        for (int i = 0; i < buttons.Length; i++)
        {
            bool offered = i < boosts.Length;
            buttons[i].GameObject.SetActive(offered);
            if (offered && i == 0 && TutorialFreeBoost) buttons[i].SetFree(boosts[i]);
            else if (offered) buttons[i].SetData(boosts[i]);
        }
        mechanicBuy?.SetActive(TutorialFreeBoost && boosts.Length > 0);
    }

    /// <summary>While the tutorial's mechanic track runs, the first boost pack is on the house.</summary>
    static bool TutorialFreeBoost =>
        TutorialManager.instance.IsAlive() && TutorialManager.instance.MechanicStep is MechanicTutorialStep.Started or MechanicTutorialStep.Explained;

    void RefreshFuel()
    {
        mainGroup?.SetActive(false);
        fuelGroup?.SetActive(true);
        if (refillCostDisplay != null) refillCostDisplay.Text = (mechanicData?.fullRefillCost ?? 0).ToString(CultureInfo.InvariantCulture);
        fullRefillButton?.SetEnabled(!PlayerData.IsFuelFull());
        fullTankDisplay?.SetActive(PlayerData.IsFuelFull());
        bool payments = StoreManager.CanTakePayments;
        upgradeTankButton?.SetActive(payments && !PlayerData.FuelTankExtension);
        unlimitedTankButton?.GameObject.SetActive(payments);
        unlimitedTankButton?.SetEnabled(!PlayerData.UnlimitedFuel);
        watchLabel?.RefreshWithParams([(mechanicData?.fuelPerVidAd ?? 1).ToString(CultureInfo.InvariantCulture)]);
        if (PlayerData.IsFuelFull() || PlayerData.UnlimitedFuel)
        {
            fuelCountdownDisplay?.SetActive(false);
            this.CancelInvoke(Refresh);
            return;
        }
        FreeFuelTimer timer = FreeFuelTimer.Instance;
        int s = timer.NextRefillSeconds;
        fuelCountdownDisplay?.SetActive(s >= 0);
        if (s >= 0) fuelCountdownDisplay?.Set(s, timer.GetRefillTime());
        // A second after the unit is due; an overdue one is looked at again each second, not each frame.
        this.Reinvoke(Refresh, Math.Max(s + 1f, 1f));
    }

    public void MechanicHelp1Action() => TryBuyingMechanic(0);
    public void MechanicHelp2Action() => TryBuyingMechanic(1);
    public void MechanicHelp3Action() => TryBuyingMechanic(2);

    /// <summary>Asks to buy boost offer <paramref name="index"/>: the price is checked first, then confirmed in a popup.</summary>
    public void TryBuyingMechanic(int index)
    {
        var boosts = mechanicData?.boosts ?? [];
        if (index < 0 || index >= boosts.Length) return;
        selectedMechanicOption = index;
        MechanicHelpData offer = boosts[index];
        currentOptionCost = index == 0 && TutorialFreeBoost ? 0 : offer.premiumCost;
        if (!PlayerData.CanSpendCurrency(CurrencyType.Premium, currentOptionCost))
        {
            PopupManager.CreateInsufficientGoldPopup(NotEnoughPremiumBodyId, null);
            return;
        }
        PopupManager.CreateBuyMechanicPopup(currentOptionCost, offer.raceCount, BuyMechanic);
    }

    /// <summary>
    /// The buy popup's confirmation. The offer's purchase counter is raised here, once the pack is paid
    /// for: a popup opened and declined is no purchase.
    /// </summary>
    public void BuyMechanic()
    {
        var boosts = mechanicData?.boosts ?? [];
        if (selectedMechanicOption < 0 || selectedMechanicOption >= boosts.Length) return;
        if (!PlayerData.TrySpendingCurrency(CurrencyType.Premium, currentOptionCost))
        {
            PopupManager.CreateInsufficientGoldPopup(NotEnoughPremiumBodyId, null);
            return;
        }
        if (selectedMechanicOption < BoostCounterKeys.Length && currentOptionCost != 0)
        {
            int bought = RaiseCounter(BoostCounterKeys[selectedMechanicOption]);
            Analytics.ReportEvent("premium_boost", new() { ["mechanic_id_" + (selectedMechanicOption + 1).ToString(CultureInfo.InvariantCulture)] = bought });
        }
        PlayerData.SetMechanicRaces(boosts[selectedMechanicOption].raceCount);
        if (selectedMechanicOption == 0 && TutorialFreeBoost)
        {
            TutorialManager.instance!.TutorialEventCompleted(TutorialEvent.FreeMechanicUsed);
            mechanicBuy?.SetActive(false);
            mechanicLeave?.SetActive(true);
        }
        Refresh();
    }

    /// <summary>A full tank for premium currency; the mechanic then steps back to where the player came from.</summary>
    public void FullRefillAction()
    {
        if (PlayerData.IsFuelFull()) return;
        if (!PlayerData.TrySpendingCurrency(CurrencyType.Premium, mechanicData?.fullRefillCost ?? 0))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            return;
        }
        GameAnalytics.PremiumRefillBought();
        PlayerData.RefillFuel();
        Refresh();
        MenuControl.instance?.GoBack();
    }

    public void BackAction() => MenuControl.instance?.GoBack();

    /// <summary>Raises a lifetime purchase counter; written through at once.</summary>
    public static int RaiseCounter(string key)
    {
        int value = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, value);
        Prefs.Save();
        return value;
    }

    public override void WillDestroy()
    {
        this.CancelInvoke(Refresh);
        Unsubscribe();
    }
}
