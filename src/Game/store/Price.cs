/*
 * Holds three independent amounts and answers which of them count as a price. The tests share one
 * rule, above zero, so a negative amount is stored unchecked but reads as no price. As a struct it
 * is copied on assignment, and changing a copy leaves the source alone.
 */
namespace Dragstrip.Game.Store;

/// <summary>
/// What something costs in each currency. Only a positive amount counts as a price in that
/// currency; an all-zero price means the item is free.
/// </summary>
public struct Price
{
    private int cash;
    private int premiumCurrency;
    private int versusCurrency;

    public Price(int cash, int premiumCurrency, int versusCurrency)
    {
        this.cash = cash;
        this.premiumCurrency = premiumCurrency;
        this.versusCurrency = versusCurrency;
    }

    public int Cash
    {
        readonly get => cash;
        set => cash = value;
    }

    public int PremiumCurrency
    {
        readonly get => premiumCurrency;
        set => premiumCurrency = value;
    }

    public int VersusCurrency
    {
        readonly get => versusCurrency;
        set => versusCurrency = value;
    }

    /// <summary>
    /// An unlisted currency yields 0, so HasCurrency and HasOnlyCurrency answer false for it
    /// instead of throwing.
    /// </summary>
    public readonly int GetCurrency(CurrencyType currency) => currency switch
    {
        CurrencyType.Cash => cash,
        CurrencyType.Premium => premiumCurrency,
        CurrencyType.Versus => versusCurrency,
        _ => 0,
    };

    public readonly bool HasCurrency(CurrencyType currency) => GetCurrency(currency) > 0;

    public readonly bool HasCashPrice() => cash > 0;

    public readonly bool HasPremiumPrice() => premiumCurrency > 0;

    public readonly bool HasVersusPrice() => versusCurrency > 0;

    public readonly bool HasAnyPrice() => cash > 0 || premiumCurrency > 0 || versusCurrency > 0;

    /// <summary>True only when both cash and premium amounts are positive.</summary>
    public readonly bool HasCashOrPremiumPrices() => cash > 0 && premiumCurrency > 0;

    public readonly int GetCurrencyTypeCount() =>
        (cash > 0 ? 1 : 0) + (premiumCurrency > 0 ? 1 : 0) + (versusCurrency > 0 ? 1 : 0);

    /// <summary>
    /// The count rules out mixed prices: premium 30 alone is true for Premium, but with cash 500
    /// added it is false.
    /// </summary>
    public readonly bool HasOnlyCurrency(CurrencyType currency) =>
        GetCurrencyTypeCount() == 1 && GetCurrency(currency) > 0;

    /// <summary>
    /// The fixed order settles mixed prices: premium 30 with versus 5 gives Premium. A free item
    /// also gives Cash, so only HasAnyPrice tells it from a cash price.
    /// </summary>
    public readonly CurrencyType GetDistinctCurrencyType()
    {
        if (cash > 0) return CurrencyType.Cash;
        if (premiumCurrency > 0) return CurrencyType.Premium;
        if (versusCurrency > 0) return CurrencyType.Versus;
        return CurrencyType.Cash;
    }

    public override readonly string ToString() =>
        $"[Price: cash={cash}, premiumCurrency={premiumCurrency}, versusCurrency={versusCurrency}]";
}
