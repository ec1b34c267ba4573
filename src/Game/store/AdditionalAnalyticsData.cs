/*
 * Each property is a thin view over one integer preference, so no count is held in memory here and
 * a counter never written reads as 0. Setters store an absolute total: a caller reads, adds and
 * assigns, as GameAnalytics.PremiumRefillBought does when it turns 4 into 5.
 */
namespace Dragstrip.Game.Store;

/// <summary>
/// Lifetime purchase and visit counters other screens read and raise, kept in the preference store
/// and written through at once: they are never reset.
/// </summary>
public static class AdditionalAnalyticsData
{
    /// <summary>
    /// These strings name the saved counts; changing one makes that counter read 0 again for
    /// existing players.
    /// </summary>
    public const string RefillsKey = "AADRefills";
    public const string MechanicBoosts1Key = "AADMech1";
    public const string MechanicBoosts2Key = "AADMech2";
    public const string MechanicBoosts3Key = "AADMech3";
    public const string StarterPacksKey = "AADStarterPacks";
    public const string ShopVisitsKey = "AADShopVisits";

    public static int TotalRefillsBought
    {
        get => Prefs.GetInt(RefillsKey, 0);
        set => Write(RefillsKey, value);
    }

    public static int TotalMechanicBoosts1Bought
    {
        get => Prefs.GetInt(MechanicBoosts1Key, 0);
        set => Write(MechanicBoosts1Key, value);
    }

    public static int TotalMechanicBoosts2Bought
    {
        get => Prefs.GetInt(MechanicBoosts2Key, 0);
        set => Write(MechanicBoosts2Key, value);
    }

    public static int TotalMechanicBoosts3Bought
    {
        get => Prefs.GetInt(MechanicBoosts3Key, 0);
        set => Write(MechanicBoosts3Key, value);
    }

    public static int TotalStarterPacksPurchases
    {
        get => Prefs.GetInt(StarterPacksKey, 0);
        set => Write(StarterPacksKey, value);
    }

    public static int TotalShopVisits
    {
        get => Prefs.GetInt(ShopVisitsKey, 0);
        set => Write(ShopVisitsKey, value);
    }

    /// <summary>
    /// Saves on every assignment, so a raised count does not wait for a later save.
    /// </summary>
    static void Write(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}
