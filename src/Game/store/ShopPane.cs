using Menu.PlayerInfo;

namespace Dragstrip.Game.Store;

/// <summary>
/// The shop. Its main window leads to the cash, premium and versus pages and offers unlimited fuel and free
/// premium currency for a video; each page is a strip of tiles, one per currency pack of the catalogue, turned a
/// page at a time. A tile starts the publisher's payment for its pack; the goods come through the store's grant
/// when the payment completes. The back key in a page returns to the main window, and from there leaves the shop.
/// </summary>
public class ShopPane : Pane
{
    public const string EscapeShopActionName = "escape_shop";
    public const int MinFreeGold = 5;
    /// <summary>Exclusive: the free gold is 5 to 9.</summary>
    public const int MaxFreeGoldExclusive = 10;

    public GameObject? mainWindow, cashWindow, premiumWindow, freeGoldWindow, versusWindow;
    public GameObject? verticalSeparator_01, verticalSeparator_02;
    public GameObject? currentWindow;
    /// <summary>Opened at the next show in place of the main window, that once.</summary>
    public GameObject? forcedWindow;
    public ShopPage? cashPage, premiumPage, versusPage;
    public GameObject? unlimitedFuelButton;
    public TextMesh? unlimitedFuelPriceDisplay;
    public ShopItem? lastItem;
    /// <summary>The main window's page buttons without and with the versus ones, spread from <see cref="startY"/> down.</summary>
    public Transform[] nonVersusElements = [], versusElements = [];
    public float startY, endY, noVersusEndY;

    public override void Init()
    {
        base.Init();
        ShopData? shop = GameData.instance?.shopData;
        cashPage?.InitItems(shop?.GetNormalItemsByType(CurrencyType.Cash) ?? []);
        premiumPage?.InitItems(shop?.GetNormalItemsByType(CurrencyType.Premium) ?? []);
        versusPage?.InitItems(shop?.GetNormalItemsByType(CurrencyType.Versus) ?? []);
        foreach (var window in new[] { mainWindow, cashWindow, premiumWindow, versusWindow }) window?.SetActive(false);
        currentWindow = null;
    }

    /// <summary>The page of a currency for the next show; versus packs only while the versus mode is on.</summary>
    public void ForceWindow(CurrencyType currencyType)
    {
        forcedWindow = currencyType switch
        {
            CurrencyType.Premium => premiumWindow,
            CurrencyType.Versus => MenuControl.VersusModeEnabled ? versusWindow : mainWindow,
            _ => cashWindow,
        };
        // Asked while the shop already shows: the page opens now.
        if (GameObject.ActiveSelf && currentWindow != null && forcedWindow != null)
        {
            ShowWindow(forcedWindow);
            forcedWindow = null;
        }
    }

    public override void WillShow()
    {
        base.WillShow();
        InfoBar.instance?.SetBackButtonActionName(EscapeShopActionName);
        Unsubscribe();
        PlayerData.UnlimitedFuelBoughtEvent += UnlimitedFuelPurchased;
        // Shown again on every visit unless owned, so a rebuilt menu never loses or keeps it wrongly.
        unlimitedFuelButton?.SetActive(!PlayerData.UnlimitedFuel);
        if (!PlayerData.UnlimitedFuel) StoreManager.Initd += StoreInitialized;
        RefreshIAPPrices();
        HandleVersusKillswitch();
    }

    public override void StartShow()
    {
        base.StartShow();
        var window = forcedWindow ?? mainWindow;
        forcedWindow = null;
        if (window != null) ShowWindow(window);
    }

    public void ShowWindow(GameObject window)
    {
        if (currentWindow != null && currentWindow != window) currentWindow.SetActive(false);
        currentWindow = window;
        window.SetActive(true);
    }

    public override void ShowFinished()
    {
        base.ShowFinished();
        int visits = ++AdditionalAnalyticsData.TotalShopVisits;
        SocialMedia.instance?.ReportEvent("shop_entry", new Dictionary<string, object?> { ["total_shop_entries"] = visits });
    }

    public override void WillHide()
    {
        base.WillHide();
        InfoBar.instance?.SetBackButtonActionName(MenuControl.EscapeActionName);
        Unsubscribe();
    }

    public override void WillDestroy()
    {
        base.WillDestroy();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        PlayerData.UnlimitedFuelBoughtEvent -= UnlimitedFuelPurchased;
        StoreManager.Initd -= StoreInitialized;
    }

    public bool IsInMain => currentWindow == mainWindow;

    public override bool CanHide() => IsInMain;

    public override void PrepareToHide()
    {
        if (mainWindow != null) ShowWindow(mainWindow);
    }

    public void RefreshIAPPrices()
    {
        unlimitedFuelPriceDisplay?.SetLocalizedText(StoreManager.GetPriceStringFor(ShopData.UnlimitedFuelId));
        cashPage?.RefreshIAPPrices();
        premiumPage?.RefreshIAPPrices();
    }

    public void StoreInitialized()
    {
        RefreshIAPPrices();
        StoreManager.Initd -= StoreInitialized;
    }

    public void UnlimitedFuelPurchased() => unlimitedFuelButton?.SetActive(false);

    public void ShowCashAction()
    {
        if (cashWindow != null) ShowWindow(cashWindow);
    }

    public void ShowPremiumAction()
    {
        if (premiumWindow != null) ShowWindow(premiumWindow);
    }

    public void ShowVersusAction()
    {
        if (versusWindow != null && MenuControl.VersusModeEnabled) ShowWindow(versusWindow);
    }

    public void UnlimitedFuelAction()
    {
        if (NexoCallSDK.Instance?.InfiniteFuel() != true) PopupManager.CreateNoPaymentPopup();
    }

    public void FreeGoldAction()
    {
        if (NexoCallSDK.Instance?.FreeCionsAds(GetFreeGoldReward) != true) PopupManager.CreateNoVideoPopup();
    }

    /// <summary>The free gold of a video watched to its end: 5 to 9 premium currency, announced.</summary>
    public static void GetFreeGoldReward()
    {
        int premium = RandomSource.Range(MinFreeGold, MaxFreeGoldExclusive);
        var reward = new Reward(0, premium, 0, 0);
        PlayerData.AddReward(reward, true);
        ProfileData.AddReward(reward);
        PopupManager.CreateIAPSuccessPopup(CurrencyType.Premium, premium);
    }

    /// <summary>A tile was pressed: the publisher is asked to take the payment; a refusal is said.</summary>
    public void ItemClicked(ShopItem item) => item.ButtonAction();

    public void ItemClickedContinue() => lastItem = null;

    /// <summary>
    /// Versus buttons show only while the versus mode is on; the buttons in use are spread evenly from
    /// <see cref="startY"/> to the end that fits their number.
    /// </summary>
    public void HandleVersusKillswitch()
    {
        bool on = MenuControl.VersusModeEnabled;
        foreach (var element in versusElements) element.GameObject.SetActive(on);
        var list = on ? nonVersusElements.Concat(versusElements).ToArray() : nonVersusElements;
        float end = on ? endY : noVersusEndY;
        for (int k = 0; k < list.Length; k++)
        {
            var p = list[k].LocalPosition;
            list[k].LocalPosition = new System.Numerics.Vector3(p.X, SpreadY(k, list.Length, startY, end), p.Z);
        }
    }

    /// <summary>The place of element <paramref name="k"/> of <paramref name="n"/> spread from start to end; a lone one sits midway.</summary>
    public static float SpreadY(int k, int n, float start, float end) => n <= 1 ? (start + end) / 2f : start + k * (end - start) / (n - 1);
}
