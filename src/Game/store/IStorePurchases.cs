namespace Dragstrip.Game.Store;

/// <summary>
/// What the boss-car offer asks of the store: its price text and a purchase that is paid before it is
/// granted. <see cref="PurchaseItem"/> only starts the payment; the store raises <see cref="ItemPurchased"/>
/// once the payment is reported complete and the item granted.
/// </summary>
public interface IStorePurchases
{
    bool IsInitialized { get; }

    /// <summary>Whether a payment side is attached: without one nothing can be bought and paid offers stay hidden.</summary>
    bool CanTakePayments { get; }

    event Action? Initialized;

    /// <summary>Raised with the item's id after an item was paid for and granted.</summary>
    event Action<string, int>? ItemPurchased;

    /// <summary>The item's price as the store shows it; empty for an item it does not know.</summary>
    string GetPriceStringFor(string itemId);

    void PurchaseItem(string itemId);
}
