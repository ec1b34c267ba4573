using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Store;

/// <summary>
/// The starter-pack offer: what the pack holds (currency, unlimited fuel) laid out in its slots, what it is
/// worth, its discount and price, the countdown to its end and the buy button. The payment runs through the
/// store's orders; once the store reports the pack granted the offer ends. Closing an offer whose time is
/// over asks whether to let it go for good.
/// </summary>
public class StarterPackWindow : Window, IEscapeBackable
{
    public const string ExitPromptId = "starter_pack_exit_prompt";

    /// <summary>One currency slot: its picture and its amount after the currency's inline icon.</summary>
    public class CurrencyGroup
    {
        public GameObject? group;
        public Transform? pic;
        public SpritableTextMeshPro? display;
        public GameObject? spawnedPic;

        public void Set(StarterPackData.CurrencyPack? pack)
        {
            if (pack == null) return;
            display?.SetText(MenuSprites.GetCurrencyTextTag(pack.type, 0) + " " + pack.amount.ToString("n0", FormatHelper.numberFormatter));
            if (spawnedPic.IsAlive()) EngineObject.Destroy(spawnedPic);
            spawnedPic = null;
            if (pic == null || string.IsNullOrEmpty(pack.picId) || MenuSprites.GetIAPSprite(pack.picId) is not { } art) return;
            // The shop's picture of the currency, at the slot's picture size.
            spawnedPic = UiBuild.Picture(pic, "Art", art, PictureSize, PictureSize, Vector3.Zero, PictureOrder).GameObject;
        }
    }

    public const float PictureSize = 110f;
    public const int PictureOrder = 153;

    public TextMesh? timeDisplay;
    public CurrencyGroup currencyGroup1 = new();
    public CurrencyGroup currencyGroup2 = new();
    public GameObject? unlimitedFuelPack;
    /// <summary>Kept hidden: the window shows no car.</summary>
    public GameObject? carPack;
    public TextMesh? carTierDisplay, carNameDisplay, carOverallDisplay;
    public TextMesh? totalWorthDisplay, priceDisplay, discountDisplay;
    public StarterPackData? currentPack;
    public StarterPackCountdownDisplay? countdown;
    /// <summary>The main screen's button that opens the offer: visible only while a pack is offered.</summary>
    public GameObject? mainButton;
    public Transform[] carFocusSlots = [];
    public Transform[] noCarSlots = [];
    public Transform[] noCarSlots3 = [];
    public Transform[] currentSlots = [];
    public int slotIndex;
    public GameObject? previewGenerator;
    public Transform? previewGeneratorCarSlot;
    public string spawnedModelId = "";

    /// <summary>The exit question while it is open.</summary>
    public Popup? exitPrompt;

    static PromotionManager Promotions => PromotionManager.Instance;

    string? PackId => currentPack?.id;

    public void ShowForCurrent()
    {
        if (!PromotionManager.IsOfferedPack(Promotions.currentStarterPackId)) return;
        SetupForCurrent();
        Show();
    }

    public void SetupForCurrent()
    {
        string id = Promotions.currentStarterPackId;
        if (PromotionManager.IsOfferedPack(id)) SetupFor(id);
    }

    public void SetupFor(string packId)
    {
        StarterPackData? pack = GameData.instance?.shopData?.GetStarterPack(packId);
        if (pack != null) SetupFor(pack);
    }

    public void SetupFor(StarterPackData pack)
    {
        currentPack = pack;
        if (!PromotionManager.IsOfferedPack(pack.id)) return;
        int shown = (pack.HasCurrency1 ? 1 : 0) + (pack.HasCurrency2 ? 1 : 0) + (pack.HasUnlimitedFuel ? 1 : 0);
        currentSlots = shown < 3 ? noCarSlots : noCarSlots3;
        carPack?.SetActive(false);
        ClearCar();
        slotIndex = 0;
        Place(currencyGroup1.group, pack.HasCurrency1);
        if (pack.HasCurrency1) currencyGroup1.Set(pack.currency1);
        Place(currencyGroup2.group, pack.HasCurrency2);
        if (pack.HasCurrency2) currencyGroup2.Set(pack.currency2);
        Place(unlimitedFuelPack, pack.HasUnlimitedFuel);
        StoreManager.Initd -= StoreInitialized;
        StoreManager.Initd += StoreInitialized;
        RefreshIAPPrices();
        countdown?.RefreshTime();
    }

    void Place(GameObject? slot, bool present)
    {
        if (slot == null) return;
        slot.SetActive(present);
        if (!present || slotIndex >= currentSlots.Length) return;
        Transform anchor = currentSlots[slotIndex++];
        slot.Transform.Position = anchor.Position;
        slot.Transform.LocalScale = anchor.LocalScale;
    }

    public override void Show()
    {
        if (!PromotionManager.IsOfferedPack(PackId)) return;
        base.Show();
        EscapeButtonHandler.Register(this);
        StoreManager.ItemPurchasedEvent -= ItemPurchased;
        StoreManager.ItemPurchasedEvent += ItemPurchased;
        if (GameSessionInfo.IsFirst()) Analytics.AddPendingEvent("1st_session_end", new Dictionary<string, object?> { ["tierpack_popup"] = 1 });
        previewGenerator?.SetActive(true);
    }

    public override void Hide()
    {
        GameSessionInfo.manuallyEnteredIntoStarter = false;
        if (Promotions.HasStarterPackActive() && Promotions.SecondsUntilCurrentPackEnd <= 0)
        {
            if (!exitPrompt.IsAlive()) exitPrompt = PopupManager.CreateStarterPackExitPopup(ConfirmExit);
        }
        else
        {
            base.Hide();
            EscapeButtonHandler.Deregister(this);
            StoreManager.ItemPurchasedEvent -= ItemPurchased;
            mainButton?.SetActive(Promotions.HasStarterPackActive());
        }
        StoreManager.Initd -= StoreInitialized;
        previewGenerator?.SetActive(false);
    }

    /// <summary>The exit question's "yes": the offer is gone, and the window closes.</summary>
    public void ConfirmExit()
    {
        exitPrompt = null;
        Promotions.ClearStarterPack();
        Hide();
    }

    public void EscapeButtonAction()
    {
        if (IsActive() && !exitPrompt.IsAlive()) Hide();
    }

    public void HideAction() => Hide();

    /// <summary>The buy button: the pack's own purchase entry of the publisher's plugin; the grant comes back from the store.</summary>
    public void BuyAction()
    {
        var sdk = NexoCallSDK.Instance;
        bool started = PackId switch
        {
            "starterpack_5" => sdk.BuySpecialPackage3(),
            "starterpack_7" => sdk.BuySpecialPackage1(),
            "starterpack_8" => sdk.BuySpecialPackage2(),
            _ => true,
        };
        if (!started) PopupManager.CreateNoPaymentPopup();
    }

    public void ItemPurchased(string id, int value)
    {
        if (!PromotionManager.IsOfferedPack(PackId)) return;
        if (id == PackId)
        {
            Promotions.ClearStarterPack();
            if (currentPack!.HasCar && CarManager.Instance.IsCarOwned(currentPack.carId))
            {
                CarManager.Instance.CurrentPlayerCarId = currentPack.carId;
                MenuControl.instance?.ShowPane(PaneType.Garage, true);
            }
        }
        Hide();
    }

    public void StoreInitialized()
    {
        RefreshIAPPrices();
        StoreManager.Initd -= StoreInitialized;
    }

    /// <summary>The pack's worth before its discount, its price and the discount; nothing for a pack without a reference price.</summary>
    public void RefreshIAPPrices()
    {
        if (currentPack == null || !PromotionManager.IsOfferedPack(currentPack.id)) return;
        decimal reference = StoreManager.GetReferencePriceFor(currentPack.id!);
        if (reference == 0m) return;
        totalWorthDisplay?.SetLocalizedText(WorthText(reference, currentPack.discountPercent));
        priceDisplay?.SetLocalizedText(StoreManager.GetPriceStringFor(currentPack.id));
        discountDisplay?.SetLocalizedText("-" + currentPack.discountPercent.ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>
    /// What the pack would cost without its discount. A discount of 100 % or more (a free pack) or below
    /// zero has no such price: the reference price itself is shown.
    /// </summary>
    public static string WorthText(decimal reference, int discountPercent)
    {
        decimal worth = discountPercent is > 0 and < 100 ? reference / (1m - discountPercent / 100m) : reference;
        return worth.ToString("0.00", CultureInfo.InvariantCulture) + StoreManager.GetCurrencyCodeFor("");
    }

    public void ClearCar()
    {
        spawnedModelId = "";
        if (previewGeneratorCarSlot == null) return;
        for (int i = previewGeneratorCarSlot.ChildCount - 1; i >= 0; i--) Destroy(previewGeneratorCarSlot.GetChild(i).GameObject);
    }

    protected override void OnDestroy()
    {
        StoreManager.Initd -= StoreInitialized;
        StoreManager.ItemPurchasedEvent -= ItemPurchased;
        EscapeButtonHandler.Deregister(this);
    }
}
