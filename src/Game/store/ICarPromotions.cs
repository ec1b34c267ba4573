namespace Dragstrip.Game.Store;

/// <summary>
/// What the dealer and the boss-car offer read of the promotions and tell them: the normal promotion car
/// of each tier and its discount, the one-time special promotion, the purchases, and the boss car waiting
/// to be offered. The screens take one when the promotions exist; without one there are no promotions,
/// no special offer and no boss-car offer.
/// </summary>
public interface ICarPromotions
{
    /// <summary>The tier's current promotion car id, or null.</summary>
    string? GetNormalPromoCar(int tier);

    /// <summary>The share of the cash price taken off a tier's promotion car for a player of <paramref name="playerTier"/>.</summary>
    float GetNormalPromoDiscount(int carTier, int playerTier);

    /// <summary>The promotion car the dealer advertises, or null.</summary>
    string? GetBestNormalPromoCar();

    /// <summary>Seconds until the tier promotions are drawn again (the end of the local day they were drawn on).</summary>
    int SecondsUntilDayEnd { get; }

    /// <summary>The dealer's normal-promotion popup was already shown in this run.</summary>
    bool NotifiedAboutNormalPromotions { get; set; }

    /// <summary>The special promotion's car id, or null.</summary>
    string? GetCurrentSpecialPromoCar();

    float GetCurrentSpecialPromoDiscount();

    int GetCurrentSpecialPromoBonus();

    /// <summary>The dealer shows the special car now.</summary>
    void ShownPromoCar();

    /// <summary>True while the dealer shows the special car; only then does buying it pay the bonus.</summary>
    bool IsViewingSpecialPromo { get; set; }

    /// <summary>The player left the special offer without buying.</summary>
    void SpecialCarIgnored(CarData car);

    /// <summary>Any car was bought at the dealer.</summary>
    void CarBought(CarData car);

    /// <summary>The beaten tier whose boss car waits to be offered, or null.</summary>
    int? PendingBossCarTier { get; }

    /// <summary>The boss-car offer has been shown (bought or not) and is used up.</summary>
    void MarkBossCarShown();
}
