/*
 * Bundles four independent amounts into one value that can be built, added field by field and
 * stored as XML attributes. The currency queries count an amount only when it is above zero, and
 * they pass over xp.
 */
using System.ComponentModel;
using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>Amounts granted at once: cash, premium currency, versus currency and experience.</summary>
public struct Reward
{
    private int cash;
    private int premiumCurrency;
    private int versusCurrency;
    private int xp;

    public Reward(int cash, int premiumCurrency, int versusCurrency, int xp)
    {
        this.cash = cash;
        this.premiumCurrency = premiumCurrency;
        this.versusCurrency = versusCurrency;
        this.xp = xp;
    }

    /// <summary>
    /// XmlSerializer leaves out an attribute equal to its DefaultValue, and a missing one keeps the
    /// field at 0, so zero amounts survive a round trip unwritten.
    /// </summary>
    [XmlAttribute("cash"), DefaultValue(0)]
    public int Cash { readonly get => cash; set => cash = value; }

    [XmlAttribute("premium"), DefaultValue(0)]
    public int PremiumCurrency { readonly get => premiumCurrency; set => premiumCurrency = value; }

    [XmlAttribute("versus"), DefaultValue(0)]
    public int VersusCurrency { readonly get => versusCurrency; set => versusCurrency = value; }

    [XmlAttribute("xp"), DefaultValue(0)]
    public int Xp { readonly get => xp; set => xp = value; }

    public readonly int GetCurrency(CurrencyType type) => type switch
    {
        CurrencyType.Cash => cash,
        CurrencyType.Premium => premiumCurrency,
        CurrencyType.Versus => versusCurrency,
        _ => 0,
    };

    /// <summary>
    /// The order is fixed as cash, premium, versus; an xp-only reward gives an empty array.
    /// </summary>
    public readonly CurrencyType[] GetCurrencyTypes()
    {
        var types = new List<CurrencyType>(3);
        if (cash > 0) types.Add(CurrencyType.Cash);
        if (premiumCurrency > 0) types.Add(CurrencyType.Premium);
        if (versusCurrency > 0) types.Add(CurrencyType.Versus);
        return types.ToArray();
    }

    public readonly int GetCurrencyTypeCount() =>
        (cash > 0 ? 1 : 0) + (premiumCurrency > 0 ? 1 : 0) + (versusCurrency > 0 ? 1 : 0);

    /// <summary>
    /// The first positive amount in the order cash, premium, versus wins: (0, 5, 3, 0) gives
    /// Premium although versus is set too. Cash is also the answer when no currency is positive;
    /// GetCurrencyTypeCount tells the cases apart.
    /// </summary>
    public readonly CurrencyType GetDistinctCurrencyType()
    {
        if (cash > 0) return CurrencyType.Cash;
        if (premiumCurrency > 0) return CurrencyType.Premium;
        if (versusCurrency > 0) return CurrencyType.Versus;
        return CurrencyType.Cash;
    }

    public static Reward operator +(Reward a, Reward b) => new(
        a.cash + b.cash, a.premiumCurrency + b.premiumCurrency, a.versusCurrency + b.versusCurrency, a.xp + b.xp);

    public static Reward WithCash(int amount) => new(amount, 0, 0, 0);

    public static Reward WithPremium(int amount) => new(0, amount, 0, 0);

    /// <summary>
    /// For a type outside the three the amount is dropped and the reward is all zeros.
    /// </summary>
    public static Reward WithCurrency(CurrencyType type, int amount) => type switch
    {
        CurrencyType.Cash => new Reward(amount, 0, 0, 0),
        CurrencyType.Premium => new Reward(0, amount, 0, 0),
        CurrencyType.Versus => new Reward(0, 0, amount, 0),
        _ => default,
    };

    public override readonly string ToString() => $"[Reward: C={cash}, P={premiumCurrency}, V={versusCurrency}, X={xp}]";
}
