using System.Globalization;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The one-time offer of a beaten tier's boss car: the car on the special showroom with its tier and the
/// rating it reaches fully upgraded, and the store's price. The store takes the payment and grants the car;
/// once it reports the purchase the boss car becomes the current car and the garage opens. Leaving without
/// buying asks once; the offer is used up when the pane is left, bought or not.
/// </summary>
public class BossCarPane : Pane
{
    public SpriteRenderer? tierPic;
    public TMPStringLabel? tierDisplay;
    public TextMesh? overallDisplay;
    public TextMesh? priceDisplay;
    public string? carId;
    public string? iapId;
    public bool canExit;

    /// <summary>The store; the offer is never shown without one that takes real payments.</summary>
    public IStorePurchases? store;
    /// <summary>The promotions that keep the pending offer.</summary>
    public ICarPromotions? promotions;
    /// <summary>The showroom: the menu's special one, or the one a page gives.</summary>
    public CarShowcase? showcase;
    /// <summary>The car's name under the tier.</summary>
    public TextMesh? carNameDisplay;

    /// <summary>The touch area whose drags turn the showroom's camera.</summary>
    public CarShowcaseDragger? dragger;

    CarShowcase? Showcase => showcase ?? MenuControl.instance?.specialShowcase;

    /// <summary>Prepares the offer of the tier's boss car; false (and nothing changed) when the store has none for it.</summary>
    public bool SetForBeatenTier(int tier)
    {
        var item = GameData.instance?.shopData?.GetBossCar(tier);
        if (item?.id == null || item.carId == null || CarManager.Instance.GetCar(item.carId) == null) return false;
        iapId = item.id;
        Setup(item.carId);
        return true;
    }

    public void Setup(string carId)
    {
        var showcase = Showcase;
        if (showcase != null)
        {
            showcase.SetForDealer();
            showcase.SetActive(GameObject.Name, true);
            showcase.ShowCar(carId, 0, DecalData.NoneId);
            showcase.SetCurrentCarDecalToDefault();
            showcase.SetCurrentCarDecalColor(Color.White);
        }
        this.carId = carId;
        CarData? car = CarManager.Instance.GetCar(carId);
        if (car == null) return;
        if (tierPic != null && MenuSprites.GetTierSprite(car.tier) is { } sprite)
        {
            float box = tierPic.Sprite == null ? 1f : tierPic.Sprite.Size.X * tierPic.Transform.LocalScale.X;
            tierPic.Sprite = sprite;
            float s = box / Math.Max(1f, sprite.Size.X);
            tierPic.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
        tierDisplay?.RefreshWithParams([car.tier.ToString(CultureInfo.InvariantCulture)]);
        carNameDisplay?.SetLocalizedText(car.displayName == null ? "" : StringManager.Get(car.displayName));
        overallDisplay?.SetLocalizedText(car.GetUpgradedRating(UpgradeVals.GetMax()).ToString(CultureInfo.InvariantCulture));
    }

    public override void WillShow()
    {
        base.WillShow();
        if (dragger != null) dragger.carShowcase = Showcase;
        if (store != null)
        {
            store.ItemPurchased -= PurchaseSucceeded;
            store.ItemPurchased += PurchaseSucceeded;
            if (!store.IsInitialized)
            {
                store.Initialized -= StoreInitialized;
                store.Initialized += StoreInitialized;
            }
        }
        RefreshIAPPrices();
    }

    public void RefreshIAPPrices() => priceDisplay?.SetLocalizedText(store != null && iapId != null ? store.GetPriceStringFor(iapId) : "");

    public void PurchaseAction()
    {
        if (store == null || iapId == null) return;
        if (!Device.IsConnected())
        {
            PopupManager.CreateNoNetPopup(null);
            return;
        }
        // The game's own store pays through the publisher, which may say that it cannot take payments now.
        if (store is StoreManager)
        {
            if (PublisherPayments.Buy(iapId) == PublisherPayments.Outcome.Unavailable) PopupManager.CreateNoPaymentPopup();
            return;
        }
        store.PurchaseItem(iapId);
    }

    public void CloseAction() => MenuControl.instance?.GoBack();

    public void PurchaseSucceeded(string itemId, int value)
    {
        if (itemId != iapId || carId == null) return;
        canExit = true;
        CarManager.Instance.CurrentPlayerCarId = carId;
        MenuControl.instance?.ShowPane(PaneType.Garage, false);
    }

    public void StoreInitialized()
    {
        RefreshIAPPrices();
        if (store != null) store.Initialized -= StoreInitialized;
    }

    public override bool CanHide() => base.CanHide() && canExit;

    public override void PrepareToHide() => PopupManager.CreateLeaveOneTimeOfferPopup(ConfirmExit);

    public void ConfirmExit()
    {
        canExit = true;
        MenuControl.instance?.GoBack();
    }

    public override void WillHide()
    {
        base.WillHide();
        var showcase = Showcase;
        showcase?.ClearModel();
        showcase?.SetActive(GameObject.Name, false);
        promotions?.MarkBossCarShown();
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
        if (store == null) return;
        store.ItemPurchased -= PurchaseSucceeded;
        store.Initialized -= StoreInitialized;
    }
}
