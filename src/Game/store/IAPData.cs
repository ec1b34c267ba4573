namespace Dragstrip.Game.Store;

/// <summary>One paid item.</summary>
public class IAPData
{
    public string? id;
    /// <summary>Store product identifier.</summary>
    public string? sku;
    public bool consumable;
    public ShopItemType type;
    /// <summary>Price used for the lifetime spend total.</summary>
    public float referencePrice;

    public override string ToString() =>
        $"[IAPData: id={id}, sku={sku}, consumable={consumable}, type={type}, referencePrice={referencePrice.ToString(System.Globalization.CultureInfo.InvariantCulture)}]";
}
