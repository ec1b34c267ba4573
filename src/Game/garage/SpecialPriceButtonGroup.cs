using System.Globalization;

namespace Dragstrip.Game.Garage;

/// <summary>The dealer's special promotion: the struck catalogue price, the discounted one, the discount and the cash bonus.</summary>
public class SpecialPriceButtonGroup : Behaviour
{
    public const string BonusTextId = "dealer_promo_bonus";

    public TextMesh? inactivePriceDisplay;
    public TextMesh? activePriceDisplay;
    public TextMesh? discountDisplay;
    public SpritableTextMeshPro? bonusDisplay;

    public void Set(int inactivePrice, int activePrice, int bonus, int discount)
    {
        inactivePriceDisplay?.SetLocalizedText(inactivePrice.ToString("n0", FormatHelper.numberFormatter));
        activePriceDisplay?.SetLocalizedText(activePrice.ToString("n0", FormatHelper.numberFormatter));
        // The text's black cash tag shows as the coloured one here.
        string format = StringManager.Get(BonusTextId).Replace("[cabl]", "[cash]", StringComparison.Ordinal);
        bonusDisplay?.SetText(StringManager.Format(format, [bonus.ToString("n0", FormatHelper.numberFormatter)]));
        discountDisplay?.SetLocalizedText(discount.ToString(CultureInfo.InvariantCulture));
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}
