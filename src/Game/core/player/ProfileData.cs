/*
 * Holds lifetime counters and best race times in static state and persists them as one text of
 * alternating keys and values. Most methods that add to a counter end in Save, which rebuilds the
 * whole text through GetSaveString; AddDistance, AddShifts and AddPowerBoost change memory only
 * and rely on a later save, such as the one in RaceCompleted. Load fills the state through
 * TryLoadValues, or seeds it through Reset when no text exists. It should run before anything is
 * added, because a save writes out whatever is in memory.
 */
using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Core;

/// <summary>
/// The player's lifetime statistics: distance raced, money earned and spent, fuel used, shift
/// grades, boosted races and the best times overall and per career tier.
/// </summary>
public static class ProfileData
{
    public const string PrefsKey = "ProfileData";
    public const int SaveVersion = 1;
    /// <summary>
    /// Stands both between a key and its value and between entries, so a key or value containing it
    /// would shift the pairing of everything after it.
    /// </summary>
    public const char SaveSeparator = ';';
    /// <summary>
    /// Raising this makes existing texts fail to load: with 6, TryLoadValues would require
    /// "tierBest6", which they lack.
    /// </summary>
    public const int TierCount = 5;

    private const string TierBestKeyPrefix = "tierBest";

    public static BestTimePair overallBestTime = new();
    /// <summary>
    /// Tiers are numbered from 1 but stored from 0, so tier 3 is at index 2 and is saved under
    /// "tierBest3".
    /// </summary>
    public static BestTimePair[] tierBestTimes = NewTierTimes();

    public static float TotalDistance { get; set; }

    public static long TotalCash { get; set; }

    /// <summary>
    /// The highest TotalCash seen by AddCashUnsaved; spending is counted in separate totals and
    /// does not lower it.
    /// </summary>
    public static long MaxTotalCash { get; set; }

    public static long TotalPremium { get; set; }

    public static long MaxTotalPremium { get; set; }

    public static long TotalUsedFuel { get; set; }

    public static long TotalEarlyShifts { get; set; }

    public static long TotalPerfectShifts { get; set; }

    public static long TotalLateShifts { get; set; }

    public static long TotalUsedBoosts { get; set; }

    public static long TotalCarCash { get; set; }

    public static long TotalCarPremium { get; set; }

    public static long TotalCarVersus { get; set; }

    public static long TotalUpgradeCash { get; set; }

    public static long TotalUpgradePremium { get; set; }

    // The counters that texts written before they existed lack; read only when present.
    private static readonly (string Key, Action<long> Set, Func<long> Get)[] optionalCounters =
    [
        ("totalFuel", v => TotalUsedFuel = v, () => TotalUsedFuel),
        ("totalEarly", v => TotalEarlyShifts = v, () => TotalEarlyShifts),
        ("totalPerfects", v => TotalPerfectShifts = v, () => TotalPerfectShifts),
        ("totalLates", v => TotalLateShifts = v, () => TotalLateShifts),
        ("totalBoosts", v => TotalUsedBoosts = v, () => TotalUsedBoosts),
        ("totalCarCash", v => TotalCarCash = v, () => TotalCarCash),
        ("totalCarPremium", v => TotalCarPremium = v, () => TotalCarPremium),
        ("totalCarVersus", v => TotalCarVersus = v, () => TotalCarVersus),
        ("totalUpgradeCash", v => TotalUpgradeCash = v, () => TotalUpgradeCash),
        ("totalUpgradePremium", v => TotalUpgradePremium = v, () => TotalUpgradePremium),
    ];

    public static void AddCash(long cash)
    {
        AddCashUnsaved(cash);
        Save();
    }

    public static void AddPremium(long premium)
    {
        AddPremiumUnsaved(premium);
        Save();
    }

    /// <summary>Counts the reward's cash and premium currency; versus currency and experience are not statistics.</summary>
    public static void AddReward(Reward reward)
    {
        // The unsaved variants are used so that a reward with both currencies writes the text
        // once, not twice.
        AddCashUnsaved(reward.Cash);
        AddPremiumUnsaved(reward.PremiumCurrency);
        Save();
    }

    public static void InitFirst(long cash, long premium)
    {
        // Unlike AddCash, this raises the totals without touching MaxTotalCash or MaxTotalPremium;
        // those catch up at the next AddCash or AddPremium.
        TotalCash += cash;
        ReportTotalCash();
        TotalPremium += premium;
        Save();
    }

    /// <summary>
    /// Any distance other than Half counts as 0.25, so one Half race and one other race add 0.75.
    /// Nothing is saved here.
    /// </summary>
    public static void AddDistance(RaceDistance distance) =>
        TotalDistance += distance == RaceDistance.Half ? 0.5f : 0.25f;

    public static void AddShifts(long earlyShifts, long perfectShifts, long lateShifts)
    {
        TotalEarlyShifts += earlyShifts;
        TotalPerfectShifts += perfectShifts;
        TotalLateShifts += lateShifts;
    }

    public static void AddPowerBoost() => TotalUsedBoosts += 1;

    public static void FuelUsed(long units)
    {
        TotalUsedFuel += units;
        Save();
    }

    public static void AddCarCashSpent(long cash)
    {
        TotalCarCash += cash;
        Save();
    }

    public static void AddCarPremiumSpent(long premium)
    {
        TotalCarPremium += premium;
        Save();
    }

    public static void AddCarVersusSpent(long versus)
    {
        TotalCarVersus += versus;
        Save();
    }

    public static void AddUpgradeCashSpent(long cash)
    {
        TotalUpgradeCash += cash;
        Save();
    }

    public static void AddUpgradePremiumSpent(long premium)
    {
        TotalUpgradePremium += premium;
        Save();
    }

    /// <summary>
    /// Books a finished career race: its distance and the best times overall, for its tier and of the
    /// owned car that raced. True when any of them improved; all three are updated whatever the others
    /// gave. A tier outside 1..5 books no tier time rather than failing.
    /// </summary>
    public static bool RaceCompleted(RaceDistance distance, int time, int tier, string carId)
    {
        // Comes first so that the TotalDistance reported below already includes this race.
        AddDistance(distance);
        // Each result goes into its own local before they are combined; calling TrySetBest inside
        // the final || would skip the later updates once one had improved.
        bool overall = overallBestTime.TrySetBest(distance, time);
        // The range check must precede the index: tier 0 or 6 yields false here instead of reading
        // outside the array.
        bool tierImproved = tier >= 1 && tier <= TierCount && tierBestTimes[tier - 1].TrySetBest(distance, time);
        // A car the player does not own (the daily race's borrowed one) has no best of its own to beat.
        bool carImproved = CarManager.instance?.GetPlayerCar(carId)?.TrySettingBestTime(distance, time) ?? false;
        Save();
        GameServices.TryReportTimeAndDistance(time, tier, carId, distance, TotalDistance, overall);
        return overall || tierImproved || carImproved;
    }

    /// <summary>The achievement of one particular car, unlocked by any finished race in it.</summary>
    public static void RaceWonWithCar(string carId)
    {
        if (carId == "51") AchievementManager.Instance.HyperionRaceWon();
    }

    public static void InitTierTimes() => tierBestTimes = NewTierTimes();

    public static void Save() => SaveManager.Instance.SetString(PrefsKey, GetSaveString());

    public static string GetSaveString()
    {
        var text = new StringBuilder();
        void Add(string key, string value)
        {
            // Only the very first key goes without a leading separator, giving
            // "version;1;totalDist;12.75;totalCash;..." with none at the end.
            if (text.Length > 0)
            {
                text.Append(SaveSeparator);
            }

            text.Append(key).Append(SaveSeparator).Append(value);
        }

        Add("version", SaveVersion.ToString(CultureInfo.InvariantCulture));
        // The invariant culture keeps the decimal point a point on every device, matching the
        // parse in TryLoadValues; G7 limits the number to seven significant digits.
        Add("totalDist", TotalDistance.ToString("G7", CultureInfo.InvariantCulture));
        Add("totalCash", Invariant(TotalCash));
        Add("totalPremium", Invariant(TotalPremium));
        Add("MaxTotalCash", Invariant(MaxTotalCash));
        Add("MaxTotalPremium", Invariant(MaxTotalPremium));
        Add("bestOverall", overallBestTime.ToSaveString());
        for (int i = 0; i < TierCount; i++)
        {
            Add(TierBestKeyPrefix + (i + 1).ToString(CultureInfo.InvariantCulture), tierBestTimes[i].ToSaveString());
        }

        // The same table drives saving, loading and clearing, so a counter added to it is covered
        // by all three.
        foreach (var counter in optionalCounters)
        {
            Add(counter.Key, Invariant(counter.Get()));
        }

        return text.ToString();
    }

    public static void Load() => Load(SaveManager.Instance.GetString(PrefsKey));

    public static void Load(string? savedString)
    {
        // A missing or empty text counts as a first start, not as damage, so nothing is set aside.
        if (string.IsNullOrEmpty(savedString))
        {
            Reset();
            return;
        }

        if (!TryLoadValues(Helper.ParseStringToDictionary(savedString, SaveSeparator)))
        {
            // Values assigned before the failure stay in place; only the tier times are replaced,
            // including any that had just been read when a later optional counter was the
            // unreadable part.
            InitTierTimes();
            // The next save makes the loss of the tier times final, so the text is kept for a look by hand.
            UnreadableSave.KeepAside(PrefsKey, savedString, GetTag());
        }
    }

    /// <summary>First start: the statistics begin with the player's starting balances.</summary>
    public static void Reset()
    {
        // The tier times are renewed first because AddCash already saves. The balances are added,
        // not assigned, so the totals must still be zero here or they would be counted on top.
        InitTierTimes();
        AddCash(PlayerData.Cash);
        AddPremium(PlayerData.PremiumCurrency);
    }

    public static string GetTag() => "[ProfileData] ";

    /// <summary>Back to the state of a fresh process, for a restart within one process.</summary>
    [ProcessReset]
    internal static void ClearState()
    {
        TotalDistance = 0;
        TotalCash = MaxTotalCash = TotalPremium = MaxTotalPremium = 0;
        foreach (var counter in optionalCounters)
        {
            counter.Set(0);
        }

        overallBestTime = new BestTimePair();
        InitTierTimes();
    }

    // Assigns values in the saved order and stops at the first missing required key or unreadable value.
    private static bool TryLoadValues(Dictionary<string, string> values)
    {
        if (!values.TryGetValue("totalDist", out string? distance) ||
            !float.TryParse(distance, NumberStyles.Float, CultureInfo.InvariantCulture, out float totalDistance))
        {
            return false;
        }

        TotalDistance = totalDistance;
        (string Key, Action<long> Set)[] required =
        [
            ("totalCash", v => TotalCash = v),
            ("totalPremium", v => TotalPremium = v),
            ("MaxTotalCash", v => MaxTotalCash = v),
            ("MaxTotalPremium", v => MaxTotalPremium = v),
        ];
        // Each value is assigned as soon as it parses, so a bad "MaxTotalCash" leaves TotalCash
        // and TotalPremium loaded and MaxTotalPremium as it was.
        foreach (var (key, set) in required)
        {
            if (!values.TryGetValue(key, out string? text) || !TryParseLong(text, out long value))
            {
                return false;
            }

            set(value);
        }

        if (!values.TryGetValue("bestOverall", out string? overall) || !TryParsePair(overall, out var overallPair))
        {
            return false;
        }

        overallBestTime = overallPair;
        // Filled locally and published only when all tiers have parsed, so a failure at tier 4
        // never leaves a half-read array in tierBestTimes.
        var tiers = new BestTimePair[TierCount];
        for (int i = 0; i < TierCount; i++)
        {
            string key = TierBestKeyPrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (!values.TryGetValue(key, out string? text) || !TryParsePair(text, out tiers[i]))
            {
                return false;
            }
        }

        tierBestTimes = tiers;
        foreach (var counter in optionalCounters)
        {
            // An absent key is no error and leaves the counter at its present value, whereas a key
            // that is present but unreadable fails the load.
            if (values.TryGetValue(counter.Key, out string? text))
            {
                if (!TryParseLong(text, out long value))
                {
                    return false;
                }

                counter.Set(value);
            }
        }

        return true;
    }

    /// <summary>
    /// Turns the constructor's format and overflow exceptions into false; other exceptions pass
    /// through. On failure the pair is a fresh one, since an out parameter must be set.
    /// </summary>
    private static bool TryParsePair(string text, out BestTimePair pair)
    {
        try
        {
            pair = new BestTimePair(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            pair = new BestTimePair();
            return false;
        }
    }

    private static bool TryParseLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Raises the maximum before reporting. With a total of 100 and a maximum of 150, adding 30
    /// gives 130 and leaves 150; adding another 40 gives 170 for both. The caller must save.
    /// </summary>
    private static void AddCashUnsaved(long cash)
    {
        TotalCash += cash;
        MaxTotalCash = Math.Max(MaxTotalCash, TotalCash);
        ReportTotalCash();
    }

    private static void AddPremiumUnsaved(long premium)
    {
        TotalPremium += premium;
        MaxTotalPremium = Math.Max(MaxTotalPremium, TotalPremium);
    }

    /// <summary>
    /// Both receivers get the new running total, not the amount just added, so TotalCash must be
    /// updated before this is called.
    /// </summary>
    private static void ReportTotalCash()
    {
        GameServices.TryReportTotalCash(TotalCash);
        TryReportTotalCashAchiev();
    }

    public static void TryReportTotalCashAchiev() => AchievementManager.Instance.CashEarned(TotalCash);

    private static BestTimePair[] NewTierTimes()
    {
        // A new array holds only default elements, so each slot needs its own constructed pair
        // before TrySetBest or ToSaveString is called on it.
        var tiers = new BestTimePair[TierCount];
        for (int i = 0; i < TierCount; i++)
        {
            tiers[i] = new BestTimePair();
        }

        return tiers;
    }
}
