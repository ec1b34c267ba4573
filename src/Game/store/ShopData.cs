using System.Xml.Serialization;

namespace Dragstrip.Game.Store;

/// <summary>The shop catalogue: currency packs, special offers, boss cars, starter packs and paid items.</summary>
public class ShopData
{
    public const string UnlimitedFuelId = "unlimited_fuel";
    public const string FuelExtensionId = "ext_fuel";

    /// <summary>One currency pack of a shop page.</summary>
    public class Item
    {
        public string? id;
        /// <summary>The page that shows it.</summary>
        public CurrencyType type;
        public int order;
        public string? titleId;
        public Reward amount;
        /// <summary>Bonus shown as free; granted together with the amount.</summary>
        public Reward freeAmount;
        /// <summary>Markers; "refill" also refills the fuel on purchase.</summary>
        public string? extra;
    }

    public class BossCarShopItem
    {
        public string? id;
        /// <summary>The career tier whose bosses were beaten.</summary>
        public int tier;
        public string? carId;
    }

    [XmlArray("shopItems"), XmlArrayItem("item")]
    public Item[]? items;
    [XmlArrayItem("ShopSpecialItemData")]
    public ShopSpecialItemData[] specialItems = [];
    [XmlArrayItem("BossCarShopItem")]
    public BossCarShopItem[]? bossItems;
    [XmlArrayItem("StarterPackData")]
    public StarterPackData[]? starterPacks;
    [XmlArrayItem("IAPData")]
    public IAPData[] iaps = [];

    public IAPData? GetIAPData(string id) => Array.Find(iaps, i => i.id == id);

    public Item? GetNormalItem(string id) => items == null ? null : Array.Find(items, i => i.id == id);

    public Item[] GetNormalItemsByType(CurrencyType currencyType) =>
        items == null ? [] : Array.FindAll(items, i => i.type == currencyType);

    public BossCarShopItem? GetBossCar(string id) => bossItems == null ? null : Array.Find(bossItems, b => b.id == id);

    public BossCarShopItem? GetBossCar(int tier) => bossItems == null ? null : Array.Find(bossItems, b => b.tier == tier);

    public StarterPackData? GetStarterPack(string id) => starterPacks == null ? null : Array.Find(starterPacks, p => p.id == id);

    public ShopSpecialItemData.Variant? GetSpecialItem(string id)
    {
        foreach (var offer in specialItems)
        {
            if (offer.ContainsId(id)) return Array.Find(offer.variants, v => v.id == id);
        }
        return null;
    }

    /// <summary>
    /// The variant to offer: the single conditional variant that holds, else the offer's default.
    /// </summary>
    public ShopSpecialItemData.Variant? GetSpecialItem(int playerTier, int playerCash, int playerPremium)
    {
        var offer = Array.Find(specialItems, s => Array.IndexOf(s.allowedTiers, playerTier) >= 0);
        if (offer == null) return null;
        ShopSpecialItemData.Variant? match = null;
        int matches = 0;
        foreach (var v in offer.variants)
        {
            if (v.isDefault || !v.IsConditionSatisfied(playerCash, playerPremium)) continue;
            match = v;
            matches++;
        }
        return matches == 1 ? match : Array.Find(offer.variants, v => v.isDefault);
    }
}
