using System.Xml.Serialization;

namespace Dragstrip.Game.Store;

/// <summary>A special offer of the results screen for a set of player tiers.</summary>
public class ShopSpecialItemData
{
    public class Variant
    {
        public string? id;
        public Reward reward;
        public BoolOpType cashOp;
        public int cashValue;
        public BoolOpType premiumOp;
        public int premiumValue;
        /// <summary>Offered when no single conditional variant matches.</summary>
        public bool isDefault;
        public string? descriptionExtra;
        /// <summary>Markers; "refill" also refills the fuel on purchase.</summary>
        public string? extra;

        public bool IsConditionSatisfied(int cash, int premium) =>
            IsOpSatisfied(cash, cashOp, cashValue) && IsOpSatisfied(premium, premiumOp, premiumValue);

        public static bool IsOpSatisfied(int val1, BoolOpType op, int val2) => op switch
        {
            BoolOpType.Equal => val1 == val2,
            BoolOpType.NotEqual => val1 != val2,
            BoolOpType.Greater => val1 > val2,
            BoolOpType.GreaterEqual => val1 >= val2,
            BoolOpType.Lesser => val1 < val2,
            BoolOpType.LesserEqual => val1 <= val2,
            _ => true,
        };
    }

    [XmlArrayItem("Variant")]
    public Variant[] variants = [];
    [XmlArrayItem("int")]
    public int[] allowedTiers = [];

    public bool ContainsId(string id) => Array.Exists(variants, v => v.id == id);
}
