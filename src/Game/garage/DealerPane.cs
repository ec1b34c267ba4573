using System.Globalization;
using Menu.PlayerInfo;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The dealer: an endless strip of the five tiers, and the buyable cars of a chosen tier one at a time in
/// the main showroom with their stats, rating, paints and price. Cars bought with cash or versus currency
/// arrive after their delivery time, which premium currency can skip; the first car of the game bought
/// with cash is handed over at once and becomes the current car. The tier promotions and the one-time
/// special promotion run when the promotions exist (<see cref="promotions"/>).
/// </summary>
public class DealerPane : Pane
{
    public enum State
    {
        ChooseFilter = 0,
        ShowCar = 1,
    }

    /// <summary>The cars given for a watched advertisement instead of money.</summary>
    public static readonly string[] AdRewardCarIds = ["60", "42", "32", "8", "20"];
    public const string FirstFilterId = "T1";
    public const string NewWarsawCarId = "38";
    public const string MeluzynaCarId = "76";
    public const string GrayscaleProperty = "_GrayscaleFactor";

    public State currentState;
    public StatDisplayGroup? statDisplayGroup;
    public PriceButtonGroup? priceButtonGroup;
    public SpecialPriceButtonGroup? specialPriceButtonGroup;
    public OptionCycler? colorPicker;
    public int[] colorIds = [];
    public int currentColorIndex;
    public CarData[] currentCars = [];
    public int currentCarIndex;
    public FilterDisplay? filterDisplay;
    public CyclicHorizontalList? filterList;
    public GameObject? filterGroup;
    public GameObject? carGroup;
    public CarFilterType currentFilterType;
    public string currentItemId = FirstFilterId;
    public string filterItemId = FirstFilterId;
    public CarData? currentCar;
    public Price currentCarPrice;
    public DeliveryButtonGroup? deliveryGroup;
    public ToggleMenuButton? useCarButton;
    public OptionCycler? carCycler;
    public CompactList? carCompactList;
    public bool dealerIsPreset;
    public bool dealerEnteredFromMain;
    public bool isSpecialPromo;
    public GameObject? discountGroup;
    public TextMesh? discountDisplay;
    public int carChangeCount;
    public int colorChangeCount;
    public GameObject? importPic;
    public string? currentBestNormalPromoCar;
    public GameObject? specialStamp;
    public GameObject? noImportStamp;
    public GameObject? newWarsawLogo;
    public GameObject? meluzynaLogo;
    public GameObject? rewardGroup;
    public SpriteRenderer? rewardBtnUnderlay;

    /// <summary>Under the discount badge: the time left until the tier promotions are drawn again.</summary>
    public OfferCountdownDisplay? promotionCountdown;

    /// <summary>The promotions; without them the dealer sells at catalogue prices only.</summary>
    public ICarPromotions? promotions;
    /// <summary>The rewarded advertisements; without them the cars they give are not on show at all.</summary>
    public IRewardedAds? ads;
    public ICarScreenTutorial tutorial = ICarScreenTutorial.None;
    /// <summary>The tutorial's hints: switch the car, switch the paint, buy.</summary>
    public GameObject? dealerCarSwitch, dealerColorSwitch, dealerBuy;
    /// <summary>The colour swatch the paint selector shows.</summary>
    public SpriteRenderer? colorSwatch;
    /// <summary>Which paint of how many, beside the swatch.</summary>
    public TextMesh? colorCountDisplay;
    /// <summary>The pictures on the car markers.</summary>
    public CarPictureList? carPictures;
    /// <summary>The showroom: the menu's main one, or the one a page gives.</summary>
    public CarShowcase? showcase;

    /// <summary>The touch area whose drags turn the showroom's camera.</summary>
    public CarShowcaseDragger? dragger;

    CarShowcase? Showcase => showcase ?? MenuControl.instance?.mainShowcase;

    // ---- entries ----

    public void EnteredFromMain()
    {
        dealerIsPreset = false;
        dealerEnteredFromMain = true;
        ClearSpecialPromo();
        currentState = State.ChooseFilter;
    }

    public void SetForSpecificTier(int tier)
    {
        currentState = State.ShowCar;
        dealerIsPreset = true;
        dealerEnteredFromMain = false;
        ClearSpecialPromo();
        currentItemId = "T" + tier.ToString(CultureInfo.InvariantCulture);
        if (!ShowFilteredCars(CarFilterType.Tier, currentItemId)) currentState = State.ChooseFilter;
    }

    public void SetForSpecificCar(string id) => SetForOne(CarFilterType.Car, id);

    public void SetForSpecificManufacturer(string id) => SetForOne(CarFilterType.Manufacturer, id);

    void SetForOne(CarFilterType type, string id)
    {
        currentState = State.ShowCar;
        dealerIsPreset = true;
        dealerEnteredFromMain = false;
        ClearSpecialPromo();
        if (!ShowFilteredCars(type, id)) currentState = State.ChooseFilter;
    }

    public void SetForSpecialPromo()
    {
        string? id = promotions?.GetCurrentSpecialPromoCar();
        if (promotions == null || id == null) return;
        isSpecialPromo = true;
        currentState = State.ShowCar;
        dealerIsPreset = true;
        dealerEnteredFromMain = false;
        if (!ShowFilteredCars(CarFilterType.Car, id))
        {
            ClearSpecialPromo();
            currentState = State.ChooseFilter;
            return;
        }
        promotions.ShownPromoCar();
        GameSessionInfo.isViewingPromotion = true;
    }

    /// <summary>The normal-promotion popup's "OK": the cars of the advertised car's tier.</summary>
    public void SetForBestPromo()
    {
        if (string.IsNullOrEmpty(currentBestNormalPromoCar) || CarManager.Instance.GetCar(currentBestNormalPromoCar) is not { } car) return;
        currentItemId = "T" + car.tier.ToString(CultureInfo.InvariantCulture);
        ShowFilteredCars(CarFilterType.Tier, currentItemId);
    }

    public void SetState(State state, string newItemId)
    {
        currentItemId = newItemId;
        SetState(state);
    }

    public void LoadColors(int[] colorIds) => this.colorIds = colorIds;

    // ---- the pane ----

    public override void Init()
    {
        base.Init();
        colorPicker?.SetChangeAction(ChangeColor);
        colorPicker?.Set(true, true);
        carCycler?.SetChangeAction(ChangeCar);
        carCycler?.Set(true, true);
        carCompactList?.SetItemPressedAction(CarMarkerPressed);
        priceButtonGroup?.Init();
        if (filterList != null && filterList.Count == 0) BuildFilterStrip();
    }

    void BuildFilterStrip()
    {
        var list = filterList!;
        list.Init();
        list.Clear();
        for (int tier = 1; tier <= 5; tier++)
        {
            var item = ButtonListItem.CreateFilter();
            if (item == null) continue;
            item.SetTier(tier.ToString(CultureInfo.InvariantCulture));
            item.SetAction(ButtonPressed);
            item.SetRoller(list);
            list.AddElement(item.Transform);
        }
        list.RefreshEnd();
        list.MoveBoundsBack();
        list.FocusElement(0);
        list.ForceCurrentElement(0, false);
        list.BalanceList();
        ShowFilter(CarFilterType.Tier, FirstFilterId);
        list.onElementChange = ElementChanged;
    }

    public override void Refresh()
    {
        base.Refresh();
        if (currentState == State.ShowCar && currentCar != null) ShowCar(currentCar);
    }

    public override void WillShow()
    {
        base.WillShow();
        if (dragger != null) dragger.carShowcase = Showcase;
        Showcase?.SetForDealer();
        if (dealerEnteredFromMain)
        {
            SetState(State.ChooseFilter);
            currentBestNormalPromoCar = promotions?.GetBestNormalPromoCar();
            if (promotions != null && !promotions.NotifiedAboutNormalPromotions && tutorial.IsDone && !string.IsNullOrEmpty(currentBestNormalPromoCar))
                ShowNormalPromotionPopup();
        }
        else
        {
            SetState(currentState);
        }
        if (carChangeCount == 0 && tutorial.ShouldBuyCar) dealerCarSwitch?.SetActive(true);
    }

    public const string NormalPromotionBodyId = "popup_normal_promotion";

    void ShowNormalPromotionPopup()
    {
        promotions!.NotifiedAboutNormalPromotions = true;
        var popup = PopupManager.GetCleanCharPopup();
        if (popup == null) return;
        popup.Init(null);
        popup.SetPic(GameConstants.CharAgent);
        popup.SetLabel("popup_boss_hello_label", null);
        popup.SetBody(NormalPromotionBodyId, null);
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Grey, null, true, "popup_no_thanks"),
            new PopupButtonParams(PopupButton.Variant.Orange, SetForBestPromo, true, "popup_ok"),
        ]);
    }

    public override bool CanHide()
    {
        if (!base.CanHide()) return false;
        return currentState == State.ChooseFilter ? !isSpecialPromo : dealerIsPreset && !isSpecialPromo;
    }

    public override void PrepareToHide()
    {
        if (isSpecialPromo)
        {
            PopupManager.CreateLeaveOneTimeOfferPopup(ConfirmExitSpecialPromo);
            return;
        }
        if (currentState == State.ShowCar)
        {
            currentItemId = filterItemId;
            SetState(State.ChooseFilter);
        }
    }

    public void ConfirmExitSpecialPromo()
    {
        CarData? car = currentCar;
        ClearSpecialPromo();
        if (car != null) promotions?.SpecialCarIgnored(car);
        MenuControl.instance?.GoBack();
    }

    public override void HideFinished()
    {
        base.HideFinished();
        dealerEnteredFromMain = false;
        Showcase?.SetActive(GameObject.Name, false);
        carPictures?.Clear();
        InfoBar.instance?.ResetCar();
    }

    // ---- the filter strip ----

    public void ShowFilter(CarFilterType type, string value)
    {
        currentFilterType = type;
        filterDisplay?.SetFilter(type, value);
    }

    public void ElementChanged(ButtonListItem.Type type, string value)
    {
        switch (type)
        {
            case ButtonListItem.Type.FilterTier: ShowFilter(CarFilterType.Tier, value); break;
            case ButtonListItem.Type.FilterManufacturer: ShowFilter(CarFilterType.Manufacturer, value); break;
            case ButtonListItem.Type.Car: ShowCar(value); break;
        }
        currentItemId = value;
    }

    public void ButtonPressed(ButtonListItem.Type type, string value)
    {
        if (type == ButtonListItem.Type.FilterTier)
        {
            ShowFilter(CarFilterType.Tier, value);
            filterList?.ForceCurrentElement(t => t.GetComponent<ButtonListItem>()?.itemId == value, false);
            // A tap selects a filter; a tap on the selected one opens it.
            if (value == currentItemId) ShowFilteredCars(CarFilterType.Tier, value);
        }
        else if (type == ButtonListItem.Type.Car)
        {
            ShowCar(value);
        }
        currentItemId = value;
    }

    public void ChooseCurrentFilterAction() => ShowFilteredCars(currentFilterType, currentItemId);

    /// <summary>Opens the cars of a filter; false (and nothing changed) when it has none to show.</summary>
    public bool ShowFilteredCars(CarFilterType filterType, string filterValue)
    {
        string value = filterType == CarFilterType.Tier && filterValue.Length > 0 ? filterValue[1..] : filterValue;
        var cars = new List<CarData>();
        foreach (var car in CarManager.Instance.GetCars(filterType, value, false))
            if (car != null && IsOnShow(car)) cars.Add(car);
        if (cars.Count == 0) return false;
        currentCars = [.. cars];
        currentCarIndex = 0;
        if (filterType == CarFilterType.Tier && dealerEnteredFromMain && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tier))
        {
            string? promo = GetNormalPromoCarId(tier);
            int index = promo == null ? -1 : Array.FindIndex(currentCars, c => c.id == promo);
            if (index > 0) currentCarIndex = index;
        }
        if (carCompactList != null)
        {
            string[] ids = [.. currentCars.Select(c => c.id ?? "")];
            carCompactList.Create(ids);
            carCompactList.SetActive(currentCars.Length > 1);
            carPictures?.Show(carCompactList, [.. currentCars.Select(Catalogue)]);
        }
        ShowCar(currentCars[currentCarIndex]);
        filterItemId = currentItemId;
        currentItemId = currentCars[0].id ?? "";
        SetState(State.ShowCar);
        return true;
    }

    /// <summary>A car given for an advertisement is on show only while the advertisements exist: nothing is given without one watched.</summary>
    public bool IsOnShow(CarData car) => ads != null || !IsAdRewardCar(car.id);

    public static bool IsAdRewardCar(string? id) => Array.IndexOf(AdRewardCarIds, id) >= 0;

    /// <summary>The marker picture of a catalogue car: its first paint, no decal, its default body kit.</summary>
    static CarPictureList.Entry Catalogue(CarData car) => new(CarShowcase.DescriptorOf(car), null);

    public void SetState(State state)
    {
        if (state == State.ChooseFilter)
        {
            filterGroup?.SetActive(true);
            carGroup?.SetActive(false);
            InfoBar.instance?.ResetCar();
            Showcase?.SetActive(GameObject.Name, true);
            // Without a car of his own the player looks at an empty turntable, not at the last car browsed.
            if (CarManager.Instance.CurrentPlayerCar == null) Showcase?.ClearModel();
            else Showcase?.ShowCurrentPlayerCar();
            filterList?.ForceCurrentElement(t => t.GetComponent<ButtonListItem>()?.itemId == currentItemId, true);
            currentBestNormalPromoCar = null;
        }
        else
        {
            Showcase?.SetActive(GameObject.Name, true);
            filterGroup?.SetActive(false);
            carGroup?.SetActive(true);
        }
        currentState = state;
        if (state == State.ShowCar && currentCar != null) Refresh();
    }

    // ---- one car ----

    public void ShowCar(string id)
    {
        if (CarManager.Instance.GetCar(id) is { } car) ShowCar(car);
    }

    public void ShowCar(CarData car)
    {
        currentCar = car;
        currentCarPrice = car.price;
        statDisplayGroup?.SetBoundsForTier(car.tier);
        statDisplayGroup?.Set(car.stats);
        statDisplayGroup?.SetRating(car.ratingBase);
        this.CancelInvoke(Refresh);

        colorIds = car.colorIds;
        InfoBar.instance?.SetCar(car);
        carCompactList?.SetItemActive(car.id ?? "");
        carCycler?.Set(car.displayName == null ? "" : StringManager.Get(car.displayName), true, true);
        newWarsawLogo?.SetActive(car.id == NewWarsawCarId);
        meluzynaLogo?.SetActive(car.id == MeluzynaCarId);
        rewardGroup?.SetActive(false);
        priceButtonGroup?.SetActive(true);
        priceButtonGroup?.SetPrice(currentCarPrice);

        var showcase = Showcase;
        if (CarManager.Instance.GetPlayerCar(car.id) is { } owned)
        {
            specialPriceButtonGroup?.SetActive(false);
            priceButtonGroup?.SetActive(false);
            discountGroup?.SetActive(false);
            carCycler?.SetActive(true);
            if (owned.IsBeingDelivered)
            {
                int seconds = owned.DeliverySeconds;
                deliveryGroup?.SetActive(true);
                deliveryGroup?.SetDelivery(car.deliverySkipCost, seconds);
                this.Reinvoke(Refresh, seconds + 1f);
                useCarButton?.Set(false, false);
            }
            else
            {
                deliveryGroup?.SetActive(false);
                useCarButton?.Set(true, CarManager.Instance.CurrentPlayerCarId != car.id);
            }
            showcase?.ShowPlayerCar(owned);
            currentColorIndex = Math.Max(0, Array.IndexOf(colorIds, owned.currentColorId));
            ShowColor();
            return;
        }

        useCarButton?.Set(false, false);
        deliveryGroup?.SetActive(false);
        if (isSpecialPromo && promotions != null)
        {
            priceButtonGroup?.SetActive(false);
            specialPriceButtonGroup?.SetActive(true);
            carCycler?.SetActive(false);
            float d = promotions.GetCurrentSpecialPromoDiscount();
            int premium = Discounted(car.price.PremiumCurrency, d);
            currentCarPrice = new Price(car.price.Cash, premium, 0);
            specialPriceButtonGroup?.Set(car.price.PremiumCurrency, premium, promotions.GetCurrentSpecialPromoBonus(), Percent(d));
            specialStamp?.SetActive(true);
        }
        else
        {
            specialPriceButtonGroup?.SetActive(false);
            carCycler?.SetActive(true);
            if (GetNormalPromoCarId(car.tier) == car.id && car.tier != RaceManager.Instance.UnlockedTier && promotions != null)
            {
                float d = promotions.GetNormalPromoDiscount(car.tier, RaceManager.Instance.UnlockedTier);
                currentCarPrice = new Price(Discounted(car.price.Cash, d), car.price.PremiumCurrency, car.price.VersusCurrency);
                discountGroup?.SetActive(true);
                discountDisplay?.SetLocalizedText(Percent(d).ToString(CultureInfo.InvariantCulture));
                promotionCountdown?.Set(promotions.SecondsUntilDayEnd);
            }
            else
            {
                discountGroup?.SetActive(false);
            }
            if (IsAdRewardCar(car.id))
            {
                priceButtonGroup?.SetActive(false);
                rewardGroup?.SetActive(true);
                rewardBtnUnderlay?.Material.SetFloat(GrayscaleProperty, 0f);
            }
            else
            {
                rewardGroup?.SetActive(false);
                priceButtonGroup?.SetActive(true);
                priceButtonGroup?.SetPrice(currentCarPrice);
            }
            specialStamp?.SetActive(false);
        }
        bool import = CarManager.Instance.GetPlayerCarCount() > 0 && car.deliveryTime > 0 && car.price.HasCashPrice();
        importPic?.SetActive(import);
        noImportStamp?.SetActive(import);

        currentColorIndex = 0;
        // The first paint, no decal ("1") and the default body kit.
        if (showcase != null)
        {
            showcase.ShowCar(CarShowcase.DescriptorOf(car));
            showcase.SetCurrentCarPlateText(null);
        }
        ShowColor();
    }

    /// <summary>An amount less a share, worked in single precision as the prices always were, halves to even.</summary>
    public static int Discounted(int amount, float share) => (int)MathF.Round((1f - share) * amount, MidpointRounding.ToEven);

    public static int Percent(float share) => (int)MathF.Round(share * 100f, MidpointRounding.ToEven);

    /// <summary>The tier's promotion car, once the tutorial is over and while promotions exist.</summary>
    public string? GetNormalPromoCarId(int tier) => tutorial.IsDone ? promotions?.GetNormalPromoCar(tier) : null;

    void ShowColor()
    {
        if (colorSwatch != null)
        {
            int id = colorIds.Length > 0 ? colorIds[Math.Clamp(currentColorIndex, 0, colorIds.Length - 1)] : 0;
            colorSwatch.Color = CarManager.Instance.GetColor(id).bodyColor.ToColor();
        }
        colorPicker?.Set(colorIds.Length > 1, colorIds.Length > 1);
        colorCountDisplay?.SetLocalizedText(colorIds.Length == 0 ? "" :
            (currentColorIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + colorIds.Length.ToString(CultureInfo.InvariantCulture));
    }

    // ---- changing car and paint ----

    public void ChangeCar(int change)
    {
        if (currentCars.Length == 0) return;
        currentCarIndex = Wrap(currentCarIndex + change, currentCars.Length);
        ShowCar(currentCars[currentCarIndex]);
        CountCarChange();
    }

    /// <summary>A car's picture in the row of markers shows that car, as the arrows would reach it.</summary>
    public void CarMarkerPressed(string carId)
    {
        int index = Array.FindIndex(currentCars, c => c.id == carId);
        if (index < 0 || index == currentCarIndex) return;
        currentCarIndex = index;
        ShowCar(currentCars[currentCarIndex]);
        CountCarChange();
    }

    void CountCarChange()
    {
        if (carChangeCount++ == 2 && tutorial.ShouldBuyCar)
        {
            dealerCarSwitch?.SetActive(false);
            dealerColorSwitch?.SetActive(true);
            colorChangeCount = 0;
        }
    }

    public void ChangeColor(int change)
    {
        if (colorIds.Length == 0 || currentCar == null) return;
        currentColorIndex = Wrap(currentColorIndex + change, colorIds.Length);
        int colorId = colorIds[currentColorIndex];
        // A paint chosen at the dealer repaints an owned car for good.
        CarManager.Instance.GetPlayerCar(currentCar.id)?.SetColorId(colorId);
        Showcase?.SetCurrentCarColorId(colorId);
        ShowColor();
        if (colorChangeCount++ == 2 && carChangeCount > 2 && tutorial.ShouldBuyCar)
        {
            dealerColorSwitch?.SetActive(false);
            dealerBuy?.SetActive(true);
            colorChangeCount = 0;
        }
    }

    /// <summary>One step with a single wrap: past the end to the start, before the start to the end.</summary>
    public static int Wrap(int index, int count) => count <= 0 ? 0 : index < 0 ? count - 1 : index >= count ? 0 : index;

    // ---- buying ----

    /// <summary>What a buy tap offered: the car, the amount and the paint, kept until the popup is answered.</summary>
    public sealed record Offer(CarData Car, CurrencyType Currency, int Amount, int ColorId);

    Offer? MakeOffer(CurrencyType currency)
    {
        if (currentCar == null || CarManager.Instance.IsCarOwned(currentCar.id) || (IsAdRewardCar(currentCar.id) && !isSpecialPromo)) return null;
        int colorId = colorIds.Length > 0 ? colorIds[Math.Clamp(currentColorIndex, 0, colorIds.Length - 1)] : 0;
        return new Offer(currentCar, currency, currentCarPrice.GetCurrency(currency), colorId);
    }

    public void BuyWithCashAction() => Buy(CurrencyType.Cash);

    public void BuyWithPremiumAction() => Buy(CurrencyType.Premium);

    public void BuyWithVersusAction() => Buy(CurrencyType.Versus);

    void Buy(CurrencyType currency)
    {
        var offer = MakeOffer(currency);
        if (offer == null) return;
        if (!PlayerData.CanSpendCurrency(currency, offer.Amount))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            return;
        }
        PopupManager.CreateBuyCarPopup(currency, offer.Amount, () => Confirmed(offer));
    }

    public void BuyWithCashConfirmed() => ConfirmCurrent(CurrencyType.Cash);

    public void BuyWithPremiumConfirmed() => ConfirmCurrent(CurrencyType.Premium);

    public void BuyWithVersusConfirmed() => ConfirmCurrent(CurrencyType.Versus);

    void ConfirmCurrent(CurrencyType currency)
    {
        if (MakeOffer(currency) is { } offer) Confirmed(offer);
    }

    /// <summary>
    /// The confirmed purchase of what the buy tap offered. A car owned meanwhile is not paid for twice; a
    /// balance gone short meanwhile shows the toast and buys nothing.
    /// </summary>
    public void Confirmed(Offer offer)
    {
        var car = offer.Car;
        if (car.id == null || CarManager.Instance.IsCarOwned(car.id)) return;
        if (!PlayerData.TrySpendingCurrency(offer.Currency, offer.Amount))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            return;
        }
        int ownedBefore = CarManager.Instance.GetPlayerCarCount();
        switch (offer.Currency)
        {
            case CurrencyType.Cash:
                // The first car of the game is handed over at once and becomes the current car.
                CarManager.Instance.BuyCar(car.id, ownedBefore == 0, offer.ColorId, true);
                if (ownedBefore > 0) OpenDeliveryWindow(car);
                FinalizePurchase(car);
                AchievementManager.Instance.CarCashSpent(offer.Amount);
                ProfileData.AddCarCashSpent(offer.Amount);
                break;
            case CurrencyType.Premium:
                CarManager.Instance.BuyCar(car.id, true, offer.ColorId, true);
                FinalizePurchase(car);
                ProfileData.AddCarPremiumSpent(offer.Amount);
                break;
            default:
                CarManager.Instance.BuyCar(car.id, false, offer.ColorId, true);
                OpenDeliveryWindow(car);
                FinalizePurchase(car);
                ProfileData.AddCarVersusSpent(offer.Amount);
                break;
        }
        // The wallet and the new car reach the disk together.
        SaveManager.Instance.ForceSave();
        MenuAudio.instance?.PlayShopGratification();
    }

    void OpenDeliveryWindow(CarData car)
    {
        var window = MenuControl.instance?.deliveryWindow ?? DeliveryWindow.instance;
        if (!window.IsAlive()) return;
        window!.SetDeliveryConfirmation(car.deliveryTime, car.deliverySkipCost, () => DeliverySkipConfirmed(car));
        window.SetForCar(car);
        window.Show();
        if (MenuControl.instance?.previewGenerator is { } previews)
            previews.Generate(Catalogue(car).descriptor, texture => window.SetCarPicture(texture));
    }

    /// <summary>
    /// The advertisement-reward button: the car on show now is the one the advertisement gives, whatever
    /// is on show when the reward arrives.
    /// </summary>
    public void GetCarWithAds()
    {
        if (ads == null || currentCar?.id is not { } id || !IsAdRewardCar(id) || CarManager.Instance.IsCarOwned(id)) return;
        CarData car = currentCar;
        ads.ShowForCar(id, () => AdWatched(car));
    }

    void AdWatched(CarData car)
    {
        if (car.id == null || CarManager.Instance.IsCarOwned(car.id)) return;
        CarManager.Instance.BuyCar(car.id, true, car.colorIds.Length > 0 ? car.colorIds[0] : 0, true);
        if (currentCar != null) ShowCar(currentCar);
        FinalizePurchase(car);
        SaveManager.Instance.ForceSave();
    }

    void FinalizePurchase(CarData car)
    {
        PlayerData.AddExp(car.xpForBuying);
        // A level the car's experience reaches shows its popup now, not after the next race.
        MenuControl.instance?.AwardPendingLevels();
        promotions?.CarBought(car);
        ClearSpecialPromo();
        if (!tutorial.IsDone) tutorial.TutorialEventCompleted(TutorialEvent.CarBought);
        dealerBuy?.SetActive(false);
        Refresh();
    }

    void ClearSpecialPromo()
    {
        isSpecialPromo = false;
        if (promotions != null) promotions.IsViewingSpecialPromo = false;
        GameSessionInfo.isViewingPromotion = false;
    }

    // ---- delivery and use ----

    public void SkipDeliveryAction()
    {
        if (currentCar == null || CarManager.Instance.GetPlayerCar(currentCar.id) is not { IsBeingDelivered: true }) return;
        if (PlayerData.TrySpendingCurrency(CurrencyType.Premium, currentCar.deliverySkipCost)) DeliverySkipConfirmed(currentCar);
        else TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
    }

    /// <summary>The car's delivery ends now (the delivery window charges its skip itself).</summary>
    public void DeliverySkipConfirmed() { if (currentCar != null) DeliverySkipConfirmed(currentCar); }

    public void DeliverySkipConfirmed(CarData car)
    {
        CarManager.Instance.GetPlayerCar(car.id)?.SkipDelivery();
        SaveManager.Instance.ForceSave();
        Refresh();
    }

    public void UseAction()
    {
        if (currentCar == null || CarManager.Instance.GetPlayerCar(currentCar.id) is not { IsBeingDelivered: false }) return;
        CarManager.Instance.CurrentPlayerCarId = currentCar.id;
        SaveManager.Instance.ForceSave();
        InfoBar.instance?.ResetCar();
        Refresh();
    }
}
