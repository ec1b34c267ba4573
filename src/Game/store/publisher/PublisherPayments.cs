namespace Dragstrip.Game.Store;

/// <summary>
/// The store's payment side: the publisher's plugin takes the payment of each order. On status "0" the
/// order's code goes out with the order's id; the plugin's completion, carrying the code and that id,
/// completes that order alone. Any other status fails the order at once, and the caller says that
/// payments are unavailable.
/// </summary>
public sealed class PublisherPayments : IPaymentService
{
    public enum Outcome
    {
        /// <summary>The payment runs; its completion grants the item.</summary>
        Started,
        /// <summary>The item cannot be bought now (owned, unknown, or no payment side).</summary>
        NotForSale,
        /// <summary>The publisher cannot take a payment now.</summary>
        Unavailable,
    }

    /// <summary>The code each pending payment was sent with, by order id.</summary>
    readonly Dictionary<string, string> sent = new();

    public static PublisherPayments? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    /// <summary>Attaches the plugin's payments to the store, once per run.</summary>
    public static PublisherPayments Attach()
    {
        instance ??= new PublisherPayments();
        StoreManager.Payments = instance;
        return instance;
    }

    /// <summary>The purchase code of an item: the publisher's own, or that of a boss car or a special offer.</summary>
    public static string CodeFor(string itemId) =>
        ADsID.PurchaseCodeFor(itemId, GameData.instance?.shopData?.GetBossCar(itemId) != null);

    public void RequestPayment(StoreOrder order, bool resumed)
    {
        string code = CodeFor(order.itemId);
        // An order an earlier run sent waits for the plugin's late answer; it is not paid for again.
        if (resumed)
        {
            sent[order.id] = code;
            return;
        }
        if (NexoCallSDK.NxeCallSDKReturnString(code, [])[0] != "0")
        {
            StoreManager.Instance.FailPayment(order.id);
            return;
        }
        sent[order.id] = code;
        NexoCallSDK.NxeCallSDK(code, [order.id, order.itemId]);
    }

    /// <summary>The plugin's completion: only a payment sent for that order with that code completes it.</summary>
    public void Completed(string code, string orderId)
    {
        if (orderId.Length == 0 || !sent.TryGetValue(orderId, out var expected) || expected != code)
        {
            Log.Info("[Publisher] completion " + code + " for no pending payment ignored");
            return;
        }
        sent.Remove(orderId);
        StoreManager.Instance.CompletePayment(orderId, null);
    }

    /// <summary>Buys an item through the store and the plugin, and says how that went.</summary>
    public static Outcome Buy(string itemId)
    {
        if (!StoreManager.CanTakePayments) return Outcome.Unavailable;
        StoreOrder? order = StoreManager.Instance.PurchaseItem(itemId);
        if (order == null) return Outcome.NotForSale;
        return order.state == OrderState.Pending ? Outcome.Started : Outcome.Unavailable;
    }
}
