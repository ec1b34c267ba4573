using System.Globalization;
using Menu.PlayerInfo;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The garage: the player's cars tier by tier in the main showroom, each with its stats and rating at the
/// fitted upgrades, and either the button that makes it the current car or, while it is on its way, the
/// delivery countdown with its premium skip. Other screens can open it on a tier or a car, and borrow it
/// to choose a car for a purpose of their own (the current car's reading and making replaced, the tiers
/// limited) until it hides.
/// </summary>
public class GaragePane : Pane
{
    /// <summary>Up to this many cars show one marker each; more show "n / count".</summary>
    public const int MaxMarkers = 20;

    public PlayerCar[] playerCars = [];
    public CompactList? tierFilterList;
    public CompactList? carList;
    public PlayerCar? currentCar;
    public int currentCarIndex;
    public OptionCycler? carCycler;
    public StatDisplayGroup? statDisplay;
    public GameObject? noCars;
    public ToggleMenuButton? useButton;
    public TextMesh? carCountDisplay;
    public DeliveryButtonGroup? deliveryButton;
    public string? forcedCar;
    public int? forcedTier;
    public int[] allowedTiers = [];
    public Func<PlayerCar?>? currentCarGetterOverride;
    public Action<PlayerCar>? currentCarSetterOverride;

    /// <summary>The pictures on the car markers.</summary>
    public CarPictureList? carPictures;
    /// <summary>The showroom: the menu's main one, or the one a page gives.</summary>
    public CarShowcase? showcase;
    /// <summary>The tier now listed.</summary>
    public int shownTier = 1;

    /// <summary>The touch area whose drags turn the showroom's camera.</summary>
    public CarShowcaseDragger? dragger;

    CarShowcase? Showcase => showcase ?? MenuControl.instance?.mainShowcase;

    public void ForceCar(string carId) => forcedCar = carId;

    public void ForceTier(int tier) => forcedTier = tier;

    public void SetAllowedTiers(int[] tiers) => allowedTiers = tiers ?? [];

    public void SetCurrentCarOverrides(Func<PlayerCar?>? getterOverride, Action<PlayerCar>? setterOverride)
    {
        currentCarGetterOverride = getterOverride;
        currentCarSetterOverride = setterOverride;
    }

    public void ClearAllowedTiers() => allowedTiers = [];

    public void ClearCurrentCarOverrides()
    {
        currentCarGetterOverride = null;
        currentCarSetterOverride = null;
    }

    public bool ShouldShowNumericList() => playerCars.Length > MaxMarkers;

    public override void Init()
    {
        base.Init();
        carCycler?.SetChangeAction(ChangeCar);
        tierFilterList?.SetItemPressedAction(TierChanged);
        carList?.SetItemPressedAction(CarPressed);
    }

    public override void Refresh() => ShowCurrentCar();

    public override void WillShow()
    {
        base.WillShow();
        if (dragger != null) dragger.carShowcase = Showcase;
        PlayerCar? start = null;
        if (forcedCar != null)
        {
            start = CarManager.Instance.GetPlayerCar(forcedCar);
            forcedCar = null;
        }
        else
        {
            start = GetCurrentPlayerCar();
        }
        int tier = start?.Data.tier ?? 1;
        if (forcedTier is int forced) tier = forced;
        if (allowedTiers.Length > 0 && Array.IndexOf(allowedTiers, tier) < 0) tier = allowedTiers[0];
        LoadCarsForTier(tier);
        currentCarIndex = start == null ? 0 : Math.Max(0, Array.IndexOf(playerCars, start));
        RefreshTopBar();
        Showcase?.SetForDealer();
        Showcase?.SetActive(GameObject.Name, true);
        ShowCurrentCar();
    }

    public override void HideFinished()
    {
        base.HideFinished();
        Showcase?.SetActive(GameObject.Name, false);
        carPictures?.Clear();
        forcedTier = null;
        allowedTiers = [];
        ClearCurrentCarOverrides();
        // A car a borrowing screen chose stays its own: the top bar shows the current car again.
        InfoBar.instance?.ResetCar();
    }

    PlayerCar? GetCurrentPlayerCar() => currentCarGetterOverride != null ? currentCarGetterOverride() : CarManager.Instance.CurrentPlayerCar;

    void SetCurrentPlayerCar(PlayerCar car)
    {
        if (currentCarSetterOverride != null) currentCarSetterOverride(car);
        else CarManager.Instance.CurrentPlayerCar = car;
    }

    // ---- the list ----

    public void LoadCarsForTier(int tier)
    {
        shownTier = tier;
        PlayerCar[] cars = tier == 0 ? CarManager.Instance.GetPlayerCars() : CarManager.Instance.GetPlayerCarsByTier(tier, true);
        LoadCars(cars);
        tierFilterList?.SetItemActive(tier.ToString(CultureInfo.InvariantCulture));
    }

    public void LoadCars(PlayerCar[] cars)
    {
        playerCars = cars;
        carPictures?.Clear();
        if (cars.Length == 0)
        {
            noCars?.SetActive(true);
            carList?.SetActive(false);
            carCountDisplay?.GameObject.SetActive(false);
            return;
        }
        currentCarIndex = 0;
        noCars?.SetActive(false);
        bool markers = cars.Length is >= 2 and <= MaxMarkers;
        if (carList != null)
        {
            carList.Create([.. cars.Select(c => c.carId)]);
            carList.SetActive(markers);
            if (markers) carPictures?.Show(carList, [.. cars.Select(Picture)]);
        }
        carCountDisplay?.GameObject.SetActive(cars.Length > MaxMarkers);
    }

    /// <summary>A marker's picture: the owned car as it is.</summary>
    static CarPictureList.Entry Picture(PlayerCar car) => new(CarShowcase.DescriptorOf(car), car.customPlateText);

    public void TierChanged(string tierId)
    {
        if (!int.TryParse(tierId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tier)) return;
        if (allowedTiers.Length > 0 && Array.IndexOf(allowedTiers, tier) < 0) return;
        LoadCarsForTier(tier);
        ShowCurrentCar();
    }

    /// <summary>A tap on a car's marker shows that car.</summary>
    public void CarPressed(string carId)
    {
        int index = Array.FindIndex(playerCars, c => c.carId == carId);
        if (index < 0 || index == currentCarIndex) return;
        currentCarIndex = index;
        ShowCurrentCar();
    }

    public void ChangeCar(int change)
    {
        int n = playerCars.Length;
        if (n <= 1)
        {
            currentCarIndex = 0;
        }
        else
        {
            int i = currentCarIndex + change;
            currentCarIndex = i >= n ? i - n : i < 0 ? i + n : i;
        }
        ShowCurrentCar();
    }

    // ---- one car ----

    public void ShowCurrentCar()
    {
        var showcase = Showcase;
        if (playerCars.Length == 0)
        {
            showcase?.ClearModel();
            carCycler?.Set("", false, false);
            statDisplay?.SetActive(false);
            useButton?.Set(false, false);
            deliveryButton?.SetActive(false);
            currentCar = null;
            return;
        }
        this.CancelInvoke(Refresh);
        currentCarIndex = Math.Clamp(currentCarIndex, 0, playerCars.Length - 1);
        var car = playerCars[currentCarIndex];
        showcase?.ShowPlayerCar(car);
        CarData data = car.Data;
        bool several = playerCars.Length > 1;
        carCycler?.Set(data.displayName == null ? "" : StringManager.Get(data.displayName), several, several);
        currentCar = car;
        if (playerCars.Length <= MaxMarkers) carList?.SetItemActive(car.carId);
        else carCountDisplay?.SetLocalizedText((currentCarIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + playerCars.Length.ToString(CultureInfo.InvariantCulture));
        if (statDisplay != null)
        {
            statDisplay.SetActive(true);
            statDisplay.SetBoundsForTier(data.tier);
            statDisplay.Set(car.GetCurrentStats());
            statDisplay.SetRating(car.GetRating());
        }
        if (car.IsBeingDelivered)
        {
            int seconds = car.DeliverySeconds;
            useButton?.Set(false, false);
            deliveryButton?.SetActive(true);
            deliveryButton?.SetDelivery(data.deliverySkipCost, seconds);
            this.Reinvoke(Refresh, seconds + 1f);
        }
        else
        {
            var current = GetCurrentPlayerCar();
            useButton?.Set(true, current == null || current.carId != car.carId);
            deliveryButton?.SetActive(false);
        }
    }

    /// <summary>The top bar's car box: the borrowed car when a screen has replaced the current one, else the current car.</summary>
    public void RefreshTopBar()
    {
        if (currentCarGetterOverride != null)
        {
            if (currentCarGetterOverride() is { } car) InfoBar.instance?.SetPlayerCar(car);
        }
        else
        {
            InfoBar.instance?.ResetCar();
        }
    }

    /// <summary>The no-cars note's button: the dealer, as from the main screen.</summary>
    public void DealerAction() => MenuControl.instance?.ShowDealerFromMain();

    public void UseAction()
    {
        if (currentCar == null || currentCar.IsBeingDelivered) return;
        SetCurrentPlayerCar(currentCar);
        SaveManager.Instance.ForceSave();
        RefreshTopBar();
        Refresh();
        Refresh();
    }

    public void SkipDeliveryAction()
    {
        if (currentCar is not { IsBeingDelivered: true } car) return;
        if (PlayerData.TrySpendingCurrency(CurrencyType.Premium, car.Data.deliverySkipCost))
        {
            car.SkipDelivery();
            SaveManager.Instance.ForceSave();
            Refresh();
        }
        else
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
        }
    }
}
