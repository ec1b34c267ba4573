/*
 * Pins down how Price sorts and returns its three currency amounts: only amounts above zero count
 * as a price, while the amounts themselves stay readable and writable.
 */
namespace Dragstrip.Tests;

public class PriceTests
{
    // cash, premium, versus -> any, count, distinct, only(cash, premium, versus), cash-and-premium
    [Theory]
    [InlineData(0, 0, 0, false, 0, CurrencyType.Cash, false, false, false, false)]
    [InlineData(0, 0, 7, true, 1, CurrencyType.Versus, false, false, true, false)]
    [InlineData(100, 5, 0, true, 2, CurrencyType.Cash, false, false, false, true)]
    [InlineData(100, 0, 0, true, 1, CurrencyType.Cash, true, false, false, false)]
    [InlineData(-100, 5, 0, true, 1, CurrencyType.Premium, false, true, false, false)]
    [InlineData(-1, -1, -1, false, 0, CurrencyType.Cash, false, false, false, false)]
    [InlineData(1, 2, 3, true, 3, CurrencyType.Cash, false, false, false, true)]
    public void Only_positive_amounts_count_as_a_price(int cash, int premium, int versus, bool any, int count,
        CurrencyType distinct, bool onlyCash, bool onlyPremium, bool onlyVersus, bool cashAndPremium)
    {
        var p = new Price(cash, premium, versus);
        Assert.Equal(any, p.HasAnyPrice());
        Assert.Equal(count, p.GetCurrencyTypeCount());
        // With several currencies the answer is the first one charged, so 100 cash and 5 premium
        // give Cash. Cash is also the answer when there is no price, so only HasAnyPrice tells
        // those apart. In the row with -100 cash and 5 premium, the negative amount is passed over
        // and Premium is returned.
        Assert.Equal(distinct, p.GetDistinctCurrencyType());
        Assert.Equal(onlyCash, p.HasOnlyCurrency(CurrencyType.Cash));
        Assert.Equal(onlyPremium, p.HasOnlyCurrency(CurrencyType.Premium));
        Assert.Equal(onlyVersus, p.HasOnlyCurrency(CurrencyType.Versus));
        // Both currencies are needed despite the method's name: 100 cash alone gives false.
        Assert.Equal(cashAndPremium, p.HasCashOrPremiumPrices());
        Assert.Equal(cash > 0, p.HasCashPrice());
        Assert.Equal(premium > 0, p.HasPremiumPrice());
        Assert.Equal(versus > 0, p.HasVersusPrice());
        Assert.Equal(premium > 0, p.HasCurrency(CurrencyType.Premium));
    }

    [Fact]
    public void Amounts_by_currency_and_text()
    {
        var p = new Price(1, 2, 3);
        Assert.Equal(1, p.GetCurrency(CurrencyType.Cash));
        Assert.Equal(2, p.GetCurrency(CurrencyType.Premium));
        Assert.Equal(3, p.GetCurrency(CurrencyType.Versus));
        // A value outside the three currencies gives 0 and does not throw.
        Assert.Equal(0, p.GetCurrency((CurrencyType)3));
        Assert.Equal("[Price: cash=1, premiumCurrency=2, versusCurrency=3]", p.ToString());
        p.Cash = 9;
        p.VersusCurrency = 0;
        Assert.Equal((9, 2, 0), (p.Cash, p.PremiumCurrency, p.VersusCurrency));
    }
}
