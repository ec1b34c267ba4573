namespace Dragstrip.Tests;

/// <summary>A payment side that only notes what it was asked to take; the test completes the orders.</summary>
internal sealed class TestPayments : IPaymentService
{
    public readonly List<(StoreOrder order, bool resumed)> requests = [];

    public static TestPayments Attach()
    {
        var payments = new TestPayments();
        StoreManager.Payments = payments;
        return payments;
    }

    public void RequestPayment(StoreOrder order, bool resumed) => requests.Add((order, resumed));
}
