using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Opens right after a purchase that arrives later: says how long the delivery takes, offers to skip it
/// for premium currency, and closes by itself when the delivery time has passed. A second mode
/// announces a finished delivery and leads to the item.
/// </summary>
public class DeliveryWindow : Window, IEscapeBackable
{
    public enum Mode
    {
        Delivered = 0,
        DeliveryConfirmation = 1,
    }

    public enum ItemType
    {
        Car = 0,
        Upgrade = 1,
    }

    public static DeliveryWindow? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public GameObject? confirmationGroup;
    public TMPStringLabel? descriptionDisplay;
    public TextMesh? skipPriceDisplay;
    public int skipPrice;
    public Action? skipAction;
    public GameObject? deliveredGroup;
    public SpriteRenderer? pic;
    public string? carId;
    public UpgradeType upgradeType;
    public int upgradeLevel;
    public ItemType shownItemType;
    public GameObject? carPic;
    public CarData? carData;

    /// <summary>Called by the menu at start.</summary>
    public void Init() => instance = this;

    protected override void OnDestroy()
    {
        if (carPicture.IsAlive()) Destroy(carPicture!);
        EscapeButtonHandler.Deregister(this);
        if (instance == this) instance = null;
    }

    public void SetDeliveryConfirmation(int deliverySeconds, int skipPrice, Action? skipAction)
    {
        deliveredGroup?.SetActive(false);
        confirmationGroup?.SetActive(true);
        descriptionDisplay?.RefreshWithParams([FormatHelper.FormatSeconds(deliverySeconds)]);
        skipPriceDisplay?.SetLocalizedText(skipPrice.ToString("n0", FormatHelper.numberFormatter));
        this.skipPrice = skipPrice;
        this.skipAction = skipAction;
        // The window closes itself when the delivery would be done.
        this.Reinvoke(nameof(Hide), deliverySeconds);
    }

    public void SetForCar(CarData car)
    {
        pic?.GameObject.SetActive(false);
        carPic?.SetActive(true);
        shownItemType = ItemType.Car;
        carData = car;
        SetCarPicture(null);
    }

    /// <summary>The car's own picture (from the preview renderer) in place of the stock one; the window owns it from now on.</summary>
    public void SetCarPicture(RenderTexture? picture)
    {
        if (carPicture.IsAlive()) Destroy(carPicture!);
        carPicture = picture;
        var car = carPic?.GetComponentInChildren<SpriteRenderer>(true);
        if (car == null) return;
        stockCarSprite ??= car.Sprite;
        var sprite = picture != null ? Sprite.Create(picture, 1f, "delivery_car") : stockCarSprite;
        if (sprite == null) return;
        float box = (picture != null ? CarPictureWidth : StockPictureWidth) / Math.Max(1f, sprite.Size.X);
        car.Sprite = sprite;
        car.Transform.LocalScale = new Vector3(box, box, 1f);
    }

    public const float CarPictureWidth = 240f;
    public const float StockPictureWidth = 200f;
    RenderTexture? carPicture;
    Sprite? stockCarSprite;

    public void SetGameObject(GameObject? item)
    {
        if (pic == null) return;
        ClearPicture();
        if (item != null)
        {
            item.Transform.SetParent(pic.Transform, false);
            item.Transform.LocalPosition = Vector3.Zero;
            item.Transform.LocalScale = Vector3.One;
            foreach (var r in item.GetComponentsInChildren<Renderer>(true)) r.SortingOrder += pic.SortingOrder + 1;
        }
        pic.GameObject.SetActive(true);
        carPic?.SetActive(false);
        shownItemType = ItemType.Upgrade;
    }

    public void SetSprite(Sprite? sprite)
    {
        if (pic == null) return;
        pic.Sprite = sprite;
        pic.GameObject.SetActive(true);
        carPic?.SetActive(false);
        shownItemType = ItemType.Upgrade;
    }

    public void SetDeliveredCar(string carId)
    {
        confirmationGroup?.SetActive(false);
        deliveredGroup?.SetActive(true);
        this.carId = carId;
        shownItemType = ItemType.Car;
        if (pic != null) pic.Sprite = MenuSprites.Instance.errorSprite;
    }

    public void SetDeliveredUpgrade(string carId, UpgradeType type, int level)
    {
        confirmationGroup?.SetActive(false);
        deliveredGroup?.SetActive(true);
        this.carId = carId;
        upgradeType = type;
        upgradeLevel = level;
        shownItemType = ItemType.Upgrade;
        ClearPicture();
        if (pic != null) pic.Sprite = MenuSprites.GetUpgradeSprite(type, level);
    }

    void ClearPicture()
    {
        if (pic == null) return;
        foreach (var child in pic.Transform.Children.ToArray())
        {
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
    }

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        // One registration at most, so the back key reaches the window once and never after it closed.
        EscapeButtonHandler.Deregister(this);
        if (active) EscapeButtonHandler.Register(this);
    }

    public override void Hide()
    {
        base.Hide();
        CancelInvoke(nameof(Hide));
    }

    public void EscapeButtonAction() => Hide();

    /// <summary>The player accepts the wait.</summary>
    public void WaitAction()
    {
        if (!IsActive()) return;
        Hide();
        // A wait is where a reminder helps: the player is asked once per place whether the game may send one.
        var place = shownItemType == ItemType.Car ? Notifications.Place.Car : Notifications.Place.Upgrade;
        if (Notifications.CanAskForNotifs(place)) MenuControl.instance?.notifPromptWindow.ShowFor(place);
        if (place == Notifications.Place.Car && carData != null)
            Analytics.AddPendingEvent("tier" + carData.tier.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_wait_start", new() { ["start"] = 1 });
    }

    /// <summary>Pays the skip and runs the seller's skip; without enough premium currency the shop is offered instead.</summary>
    public void SkipAction()
    {
        // A closed window takes no payment: its delivery may be over, or a tap in its last frame came late.
        if (!IsActive()) return;
        if (PlayerData.TrySpendingCurrency(CurrencyType.Premium, skipPrice)) skipAction?.Invoke();
        else PopupManager.CreateInsufficientFundsPopup(CurrencyType.Premium, Hide);
        Hide();
    }

    public void ShowMeAction()
    {
        if (!IsActive()) return;
        var menu = MenuControl.instance;
        if (shownItemType == ItemType.Upgrade)
        {
            if (carId != null) menu?.ShowUpgrades(carId, upgradeType, upgradeLevel);
        }
        else if (carId != null)
        {
            CarManager.Instance.CurrentPlayerCarId = carId;
            menu?.ShowPane(PaneType.Customize, true);
        }
        Hide();
    }
}
