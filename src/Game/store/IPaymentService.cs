namespace Dragstrip.Game.Store;

/// <summary>
/// What takes the player's money for an order: the publisher's payment. It reports the end of each
/// payment through <see cref="IPaymentResults"/> with the order's id.
/// </summary>
public interface IPaymentService
{
    /// <summary>
    /// Starts the payment of an order, or, with <paramref name="resumed"/>, asks again about one an earlier
    /// run started and never heard the end of.
    /// </summary>
    void RequestPayment(StoreOrder order, bool resumed);
}

/// <summary>How a payment's end came out for the store.</summary>
public enum GrantResult
{
    /// <summary>The order was pending; its goods are given and saved.</summary>
    Granted,
    /// <summary>The order was already granted: nothing more is given.</summary>
    AlreadyGranted,
    /// <summary>No order of that id was started, or it already failed: nothing is given.</summary>
    UnknownOrder,
    /// <summary>The order's item gives nothing the store knows how to give; the order fails.</summary>
    NoGoods,
}

/// <summary>What the payment side calls when a payment ends: the narrow way in to the store's grants.</summary>
public interface IPaymentResults
{
    /// <summary>The order was paid: its goods are given once, saved together with the order, then announced.</summary>
    GrantResult CompletePayment(string orderId, string? receipt);

    /// <summary>The payment was refused or cancelled; false when no pending order has that id.</summary>
    bool FailPayment(string orderId);
}
