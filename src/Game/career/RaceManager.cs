using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Career;

/// <summary>
/// The career bookkeeper: the highest tier open to the player, the ladder and boss progress of every
/// tier (held by the tiers' groups), three race counters, the booking of every race the menu hands
/// back, the unlocking of the next tier when a tier's bosses are beaten, and the difficulty verdict.
/// Everything is written to the save bundle: "RM" and the three counters.
/// </summary>
public class RaceManager : Behaviour
{
    public const string PrefsKey = "RM";
    public const string TotalRacesPrefsKey = "totalraces";
    public const string TotalStreetRacesPrefsKey = "totalstreetraces";
    public const string TotalModifiedRacesPrefsKey = "totalmodifiedraces";
    /// <summary>The total again, outside the bundle, for the cloud-save comparison.</summary>
    public const string ProgressPrefsKey = "TMP_PROGRESS";
    public const char SaveSeparator = ';';
    public const int SaveVersion = 1;
    /// <summary>The tier reached once the bosses of the fifth are beaten.</summary>
    public const int FinalUnlockedTier = 6;

    public static RaceManager? instance;

    public int UnlockedTier { get; set; } = 1;
    public int TotalRacesCompleted { get; private set; }
    public int TotalStreetRacesCompleted { get; private set; }
    public int TotalModifiedRacesCompleted { get; private set; }

    public RaceTier[] tiers = [];
    /// <summary>Tiers 2..5 (index tier - 2) whose presentation on the map is still to play; memory only.</summary>
    public bool[] pendingTierDemos = new bool[4];
    public bool debugUnlockRaces;
    public DifficultyThresholdGroup[] difficultyThresholds = [new(1, 500, 250, 0)];

    public static RaceManager Instance => ManagerInstance.Get(ref instance, Create);

    public static RaceManager Create() => ManagerInstance.Create(ref instance, m => m.Init());

    public string GetTag() => "[RaceManager] ";

    public void Init()
    {
        Setup();
        Load();
    }

    public void Setup()
    {
        GameData data = GameData.instance ?? throw new InvalidOperationException("the balance data is not loaded");
        tiers = data.raceTiers;
        for (int i = 0; i < tiers.Length; i++) tiers[i].Setup(i + 1);
        DailyManager.Instance.Setup(tiers.Length > 0 ? tiers[0].dailyRaceGroup.races : []);
        difficultyThresholds = data.difficultyThresholds;
    }

    // ---- tiers ----

    public RaceTier GetTierData(int tier) => tiers[tier - 1];

    public RaceTier[] GetTierDatas() => tiers;

    public int TierCount => tiers.Length;

    /// <summary>The boss group of the tier at a zero-based index.</summary>
    public BossRaceGroup GetBossGroup(int tierIndex) => tiers[tierIndex].bossRaceGroup;

    /// <summary>The daily chain is one for the whole game: the first tier's group, whatever tier is asked.</summary>
    public DailyRaceGroup GetDailyRaceGroup(int tier) => tiers[0].dailyRaceGroup;

    public bool IsLimitedUnlocked() => UnlockedTier > 1;

    public bool IsModifiedUnlocked() => UnlockedTier > 2;

    public int ClampedUnlockedTier => Math.Clamp(UnlockedTier, 1, 5);

    public void UnlockTier(int tier)
    {
        UnlockedTier = tier;
        if (tier <= 5) SetDemoForTier(tier);
        // The tier below has had its bosses beaten: its boss car and a starter pack may follow.
        if (tier <= 6 && PromotionManager.instance.IsAlive()) PromotionManager.instance!.MarkTierFinished(tier);
        Save();
        if (MultiplayerController.CanUseMultiplayer()) MultiplayerController.GetAllDataForTier(false, false);
    }

    public void SetDemoForTier(int tier)
    {
        if (tier >= 2 && tier - 2 < pendingTierDemos.Length) pendingTierDemos[tier - 2] = true;
    }

    public void ShownDemoForTier(int tier)
    {
        if (tier >= 2 && tier - 2 < pendingTierDemos.Length) pendingTierDemos[tier - 2] = false;
        Save();
    }

    public int? GetLowestPendingDemoTier()
    {
        for (int i = 0; i < pendingTierDemos.Length; i++)
            if (pendingTierDemos[i]) return i + 2;
        return null;
    }

    public void RefreshNamesForLang(string langId)
    {
        foreach (RaceTier tier in tiers) tier.influenceRaceGroup.RefreshNames(langId);
    }

    // ---- booking ----

    /// <summary>A forfeited race: a loss that does not count as a completed race.</summary>
    public void RaceForfeited(RaceData race) => RaceFinished(race, false, false);

    /// <summary>
    /// Books a race the menu hands back: the completed-race counters, the race's group (ladders, bosses,
    /// the daily chain) and the achievements that follow, then the save. Versus and tutorial races have
    /// no place in the career: a versus race goes to the versus mode's streak.
    /// </summary>
    public void RaceFinished(RaceData race, bool hasWon, bool doesRaceCount)
    {
        if (TutorialManager.instance.IsAlive()) TutorialManager.instance.RaceBooked(race.Variant, hasWon);
        if (doesRaceCount) TotalRacesCompleted++;
        if (race is VersusRaceData versus && doesRaceCount) VersusManager.Instance?.RaceFinished(versus, hasWon);
        if (race.Variant is RaceVariant.Versus or RaceVariant.Tutorial) return;

        RaceTier tier = race.Tier >= 1 && race.Tier <= tiers.Length
            ? tiers[race.Tier - 1]
            : throw new ArgumentOutOfRangeException(nameof(race), race.Tier, "the race's tier is not in the career");
        tier.RaceFinished(race.Variant, hasWon);

        switch (race.Variant)
        {
            case RaceVariant.Master:
                if (tiers.Length > 0 && Array.TrueForAll(tiers, t => t.masterRaceGroup.IsCompleted())) AchievementManager.Instance.AllMasterRacesWon();
                break;
            case RaceVariant.Daily:
                if (DailyManager.Instance.AreAllWon()) AchievementManager.Instance.AllDailyRacesWon();
                break;
            // The first boss race of the career, won or lost (forfeits too), leads to a starter pack two menu starts later.
            case RaceVariant.Boss when race.Tier == 1:
                if (PromotionManager.instance.IsAlive()) PromotionManager.instance!.FirstBossRaced();
                break;
            // A forfeited race was not completed: the street and fixed-car counts stay within the total.
            case RaceVariant.Zone when doesRaceCount:
                TotalStreetRacesCompleted++;
                break;
            case RaceVariant.Limited when doesRaceCount:
                TotalModifiedRacesCompleted++;
                break;
        }
        Save();
    }

    /// <summary>
    /// The verdict on a race for a player car: by how many ms the race's target time lies above the
    /// player's simulated time, against the tier's margins. A player exactly at a margin gets the harder verdict.
    /// </summary>
    public RaceDifficulty CalcRelativeDifficultyByTime(int tier, int raceTime, int playerTime) =>
        CalcRelativeDifficultyByTime(difficultyThresholds, tier, raceTime, playerTime);

    /// <summary>The verdict against the margins of <paramref name="thresholds"/>, one group per tier in tier order.</summary>
    public static RaceDifficulty CalcRelativeDifficultyByTime(DifficultyThresholdGroup[] thresholds, int tier, int raceTime, int playerTime)
    {
        float d = raceTime - playerTime;
        DifficultyThresholdGroup g = thresholds[Math.Clamp(tier - 1, 0, thresholds.Length - 1)];
        if (d > g.easyTime) return RaceDifficulty.Easy;
        if (d > g.challengingTime) return RaceDifficulty.Challenging;
        if (d > g.hardTime) return RaceDifficulty.Difficult;
        return RaceDifficulty.Impossible;
    }

    public static string GetBossAnalyticsId(int tier, int boss, int race) =>
        "boss_" + tier.ToString(CultureInfo.InvariantCulture) + "_" + (boss + 1).ToString(CultureInfo.InvariantCulture) + "_" + race.ToString(CultureInfo.InvariantCulture);

    public string? GetLastBossAnalyticsId()
    {
        for (int t = Math.Min(ClampedUnlockedTier, tiers.Length); t >= 1; t--)
        {
            BossRaceGroup group = tiers[t - 1].bossRaceGroup;
            if (group.CurrentTotalStep > 0) return GetBossAnalyticsId(t, group.LastBoss, group.GetLastBossCompletion().currentStep + 1);
        }
        return null;
    }

    // ---- saving ----

    public void Save()
    {
        SaveManager save = SaveManager.Instance;
        save.SetString(PrefsKey, GetSaveString());
        save.SetString(TotalRacesPrefsKey, Invariant(TotalRacesCompleted));
        Prefs.SetInt(ProgressPrefsKey, TotalRacesCompleted);
        Prefs.Save();
        save.SetString(TotalStreetRacesPrefsKey, Invariant(TotalStreetRacesCompleted));
        save.SetString(TotalModifiedRacesPrefsKey, Invariant(TotalModifiedRacesCompleted));
    }

    public string GetSaveString()
    {
        var sb = new StringBuilder();
        sb.Append(Invariant(SaveVersion)).Append(SaveSeparator).Append(Invariant(UnlockedTier));
        foreach (RaceTier tier in tiers) sb.Append(SaveSeparator).Append(tier.GetSaveString());
        return sb.ToString();
    }

    public void Load()
    {
        SaveManager save = SaveManager.Instance;
        LoadFromString(save.GetString(PrefsKey));
        TotalRacesCompleted = ReadCounter(save, TotalRacesPrefsKey);
        TotalStreetRacesCompleted = ReadCounter(save, TotalStreetRacesPrefsKey);
        TotalModifiedRacesCompleted = ReadCounter(save, TotalModifiedRacesPrefsKey);
    }

    /// <summary>
    /// Reads the "RM" text. Empty: tier 1 open, the tiers as they are. A text this game did not write
    /// (too few fields, a part that is no decimal number, a tier out of range, more tier fields than
    /// tiers) is kept aside and the career starts from the beginning; nothing of it is applied.
    /// Older tier fields of three to five parts leave the ladders they lack as they are.
    /// </summary>
    public void LoadFromString(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            UnlockedTier = 1;
            return;
        }
        if (!TryRead(s, out int unlocked, out int?[][] progress))
        {
            UnreadableSave.KeepAside(PrefsKey, s, GetTag());
            UnlockedTier = 1;
            foreach (RaceTier tier in tiers) tier.ResetProgress();
            return;
        }
        UnlockedTier = unlocked;
        for (int i = 0; i < progress.Length; i++) tiers[i].Load(progress[i]);
    }

    private bool TryRead(string s, out int unlocked, out int?[][] progress)
    {
        progress = [];
        unlocked = 0;
        string[] fields = s.Split(SaveSeparator);
        if (fields.Length < 2 || fields.Length - 2 > tiers.Length) return false;
        if (!TryNumber(fields[1], out unlocked) || unlocked < 1 || unlocked > FinalUnlockedTier) return false;
        progress = new int?[fields.Length - 2][];
        for (int i = 0; i < progress.Length; i++)
        {
            if (!RaceTier.TryReadSaveString(fields[i + 2], out int?[] parts)) return false;
            progress[i] = parts;
        }
        return true;
    }

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static int ReadCounter(SaveManager save, string key) =>
        int.TryParse(save.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets the manager of this process, as a new process would start.</summary>
    [ProcessReset]
    static void ResetForProcess() => instance = null;
}
