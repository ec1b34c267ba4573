/*
 * Holds one starter pack's contents and offer settings; its Has properties decide both which slots
 * the window shows and which goods the store grants.
 */
namespace Dragstrip.Game.Store;

/// <summary>One starter pack; its offer rules belong to the promotions.</summary>
public class StarterPackData
{
    public class CurrencyPack
    {
        /// <summary>Picture of the shop art; empty hides the slot.</summary>
        public string? picId;
        public CurrencyType type;
        public int amount;

        public Reward GetReward() => type == CurrencyType.Cash ? Reward.WithCash(amount) : Reward.WithPremium(amount);
    }

    public string? id;
    public int tier;
    public bool needsCarFromCurrentTier;
    public bool playerHasEndlessEnergy;
    public bool needsCashSpent;
    public float needsCashSpentMoreThanAmount;
    public string? carId;
    public CurrencyPack? currency1;
    public CurrencyPack? currency2;
    public bool hasUnlimitedFuel;
    public int discountPercent;
    public float referenceCost;
    /// <summary>Offer duration, s.</summary>
    public int time;

    public bool HasCar => !string.IsNullOrEmpty(carId);

    public bool HasUnlimitedFuel => hasUnlimitedFuel;

    /// <summary>
    /// The picture id decides, not the amount: a currency of 500 with an empty picId is neither
    /// shown nor granted.
    /// </summary>
    public bool HasCurrency1 => currency1 != null && !string.IsNullOrEmpty(currency1.picId);

    public bool HasCurrency2 => currency2 != null && !string.IsNullOrEmpty(currency2.picId);

    /// <summary>
    /// A car or unlimited fuel is owned for good, so only a pack without either can be bought
    /// repeatedly.
    /// </summary>
    public bool IsConsumable => !HasCar && !hasUnlimitedFuel;
}
