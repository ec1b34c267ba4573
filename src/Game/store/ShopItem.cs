using System.Numerics;

namespace Dragstrip.Game.Store;

/// <summary>
/// One tile of a shop page: the pack's title, picture, amount with its currency icon, the bonus given free and
/// the price. Pressing it anywhere asks the publisher to take the payment; a drag on it turns the page.
/// </summary>
public class ShopItem : Behaviour
{
    public enum Variant
    {
        Other = 0,
        Gold = 1,
        Cash = 2,
        Versus = 3,
    }

    public ShopPage? control;
    public TMPStringLabel? labelDisplay;
    public TextMesh? rewardDisplay;
    public SpriteRenderer? rewardIcon;
    public SpriteRenderer? picture;
    public TextMesh? buttonLabel;
    public string? itemId;
    public GameObject? freeGroup;
    public TMPStringLabel? freeDisplay;
    public MenuButton? button;

    public void Setup(ShopPage control, ShopData.Item item, Roller? roller)
    {
        this.control = control;
        labelDisplay?.RefreshWithId(item.titleId ?? "");
        itemId = item.id;
        var (amount, bonus, tag, icon) = item.type switch
        {
            CurrencyType.Premium => (item.amount.PremiumCurrency, item.freeAmount.PremiumCurrency, "[gowh]", MenuSprites.CurrencySpriteType.PremiumColor),
            CurrencyType.Cash => (item.amount.Cash, item.freeAmount.Cash, "[cash]", MenuSprites.CurrencySpriteType.CashColor),
            _ => (item.amount.VersusCurrency, item.freeAmount.VersusCurrency, "[vswh]", MenuSprites.CurrencySpriteType.VersusColor),
        };
        string amountText = amount.ToString("n0", FormatHelper.numberFormatter);
        rewardDisplay?.SetLocalizedText(amountText);
        if (rewardIcon != null)
        {
            Fit(rewardIcon, MenuSprites.GetCurrencySprite(icon), IconSize);
            var p = rewardIcon.Transform.LocalPosition;
            rewardIcon.Transform.LocalPosition = new Vector3(IconX(amountText.Length), p.Y, p.Z);
        }
        if (picture != null && item.id != null) Fit(picture, MenuSprites.GetIAPSprite(item.id), PictureSize);
        RefreshIAPPrices();
        freeGroup?.SetActive(bonus != 0);
        if (bonus != 0) freeDisplay?.RefreshWithParams([tag, bonus.ToString("n0", FormatHelper.numberFormatter)]);
        if (button != null) button.roller = roller;
    }

    public const float IconSize = 40f, PictureSize = 150f;

    /// <summary>A picture swapped in at the size the tile gives it, whatever the size of its sprite.</summary>
    static void Fit(SpriteRenderer renderer, Sprite? sprite, float size)
    {
        if (sprite == null) return;
        renderer.Sprite = sprite;
        var s = sprite.Size;
        renderer.Transform.LocalScale = new Vector3(size / Math.Max(s.X, 1e-3f), size / Math.Max(s.Y, 1e-3f), 1f);
    }

    /// <summary>The currency icon's x beside an amount text of that length: further left the longer the text.</summary>
    public static float IconX(int textLength)
    {
        float t = Math.Clamp((9 - textLength) / 7f, 0f, 1f);
        return -95f + 62f * t;
    }

    public void RefreshIAPPrices()
    {
        buttonLabel?.SetLocalizedText(StoreManager.GetPriceStringFor(itemId));
    }

    /// <summary>The pack's purchase entry of the publisher; one without an entry, or a refused payment, is said to be unavailable.</summary>
    public void ButtonAction()
    {
        if (!Buy(itemId)) PopupManager.CreateNoPaymentPopup();
    }

    public static bool Buy(string? itemId)
    {
        var sdk = NexoCallSDK.Instance;
        if (sdk == null) return false;
        return itemId switch
        {
            "cash_1" => sdk.BuyCash_45000(),
            "cash_2" => sdk.BuyCash_79500(),
            "cash_3" => sdk.BuyCash_168000(),
            "cash_4" => sdk.BuyCash_375000(),
            "cash_5" => sdk.BuyCash_1125000(),
            "cash_6" => sdk.BuyCash_3000000(),
            "gold_1" => sdk.BuyCions_90(),
            "gold_2" => sdk.BuyCions_170(),
            "gold_3" => sdk.BuyCions_360(),
            "gold_4" => sdk.BuyCions_800(),
            "gold_5" => sdk.BuyCions_3100(),
            "gold_6" => sdk.BuyCions_5650(),
            _ => false,
        };
    }
}
