using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Career;

/// <summary>
/// The 41 achievements and the counters behind them: perfect shifts and starts with their streaks,
/// perfect races, wins in a row and within a 24-hour window, cash spent on cars and on upgrades, and
/// the minutes played today. An unlock is written to the save bundle at once, so a restart keeps it.
/// </summary>
public class AchievementManager : Behaviour
{
    public const char SaveSeparator = ';';
    public const string AchievsPrefsKey = "Achievs";
    public const string AchievDataPrefsKey = "AchievData";
    public const int AchievementCount = 41;

    public const string MinutesPlayedTodayKey = "MinutesPlayedToday";
    public const string SavedDayKey = "SavedDay";
    public const string SavedMonthKey = "SavedMonth";
    public const string PlayTimeAchievementId = "31";
    public const int PlayTimeMinutes = 30;

    public static AchievementManager? instance;

    public Dictionary<string, Achievement> achievements = new();
    public int idealShifts;
    public int idealStarts;
    public int idealShiftStreak;
    public int idealStartStreak;
    public int perfectRaceCount;
    /// <summary>Kept and saved; no condition reads it.</summary>
    public int racesWonStreak;
    public DateTime dayStart;
    public bool dayActive;
    public int racesWonInDay;
    public int cashSpentOnCars;
    public int cashSpentOnUpgrades;

    // The keys of the counter text, in their saved order.
    private static readonly string[] IntKeys =
    [
        "idealShifts", "idealStarts", "idealShiftStreak", "idealStartsStreak", "perfectRaces", "racesWonStreak",
        "racesWonInDay", "cashSpentOnCars", "cashSpentOnUpgrades",
    ];

    public static AchievementManager Instance => ManagerInstance.Get(ref instance, Create);

    public static AchievementManager Create() => ManagerInstance.Create(ref instance, m =>
    {
        m.Load();
        if (!m.IsUnlocked(PlayTimeAchievementId)) m.InvokeRepeating(nameof(CountTime), 60f, 60f);
    });

    public string GetTag() => "[AchievManager] ";

    public bool IsUnlocked(string id) => achievements.TryGetValue(id, out Achievement? a) && a.unlocked;

    // ---- counters and conditions ----

    public void AddIdealShift()
    {
        Increment(ref idealShifts);
        Increment(ref idealShiftStreak);
        if (idealShifts >= 50) Unlock("3");
        if (idealShiftStreak > 9) Unlock("1");
        SaveAchievData();
    }

    public void ResetShiftStreak()
    {
        idealShiftStreak = 0;
        SaveAchievData();
    }

    public void AddIdealStart()
    {
        Increment(ref idealStarts);
        Increment(ref idealStartStreak);
        if (idealStarts >= 20) Unlock("4");
        if (idealStartStreak > 2) Unlock("2");
        SaveAchievData();
    }

    public void ResetStartStreak()
    {
        idealStartStreak = 0;
        SaveAchievData();
    }

    public void AddPerfectRace()
    {
        Increment(ref perfectRaceCount);
        if (perfectRaceCount >= 10) Unlock("5");
        if (perfectRaceCount >= 30) Unlock("6");
        if (perfectRaceCount >= 60) Unlock("7");
        SaveAchievData();
    }

    /// <summary>A won race: the streak, and the wins of the 24-hour window that began with its first win.</summary>
    public void AddWonRace()
    {
        racesWonStreak++;
        DateTime now = DeviceClock.Now;
        if (!dayActive)
        {
            dayStart = now;
            dayActive = true;
        }
        if (now - dayStart < TimeSpan.FromDays(1))
        {
            int before = racesWonInDay;
            racesWonInDay++;
            if (before == 2) Unlock("8");
            if (racesWonInDay > 9) Unlock("9");
        }
        else
        {
            dayStart = now;
            racesWonInDay = 1;
        }
        SaveAchievData();
    }

    public void ResetWonRaceStreak()
    {
        racesWonStreak = 0;
        SaveAchievData();
    }

    public void MaxLevelUpgradeBought(UpgradeType kind)
    {
        string? id = kind switch
        {
            UpgradeType.Engine => "24",
            UpgradeType.Turbo => "27",
            UpgradeType.Intake => "26",
            UpgradeType.Nitro => "25",
            UpgradeType.Body => "28",
            UpgradeType.Tires => "29",
            UpgradeType.Gearbox => "30",
            _ => null,
        };
        if (id != null) Unlock(id);
    }

    public void BossBattleCompleted(int tier) => UnlockForTier(tier, "14", "16", "18", "20", "22");

    public void AllRacesCompleted(int tier) => UnlockForTier(tier, "15", "17", "19", "21", "23");

    public void InfluenceRaceCompleted(int tier) => UnlockForTier(tier, "37", "38", "39", "40", "41");

    private void UnlockForTier(int tier, params string[] ids)
    {
        if (tier >= 1 && tier <= ids.Length) Unlock(ids[tier - 1]);
    }

    public void UpgradeCashSpent(int cash)
    {
        Add(ref cashSpentOnUpgrades, cash);
        SaveAchievData();
        if (cashSpentOnUpgrades > 500_000) Unlock("13");
    }

    public void CarCashSpent(int cash)
    {
        Add(ref cashSpentOnCars, cash);
        SaveAchievData();
        if (cashSpentOnCars > 1_000_000) Unlock("12");
    }

    public void CashEarned(long totalCash)
    {
        if (totalCash >= 1_000_000) Unlock("32");
    }

    public void HyperionRaceWon() => Unlock("33");

    public void AllMasterRacesWon() => Unlock("34");

    public void AllDailyRacesWon() => Unlock("35");

    public void AllModifiedRacesWon() => Unlock("36");

    /// <summary>A car was bought: every buyable car of some tier owned, and a car of each tier owned.</summary>
    public void CarBought()
    {
        CarManager cars = CarManager.Instance;
        for (int tier = 1; tier <= 5; tier++)
        {
            if (cars.GetPlayerCarCountForTier(tier) == cars.GetCarCountForTier(tier, false))
            {
                Unlock("10");
                break;
            }
        }
        bool everyTier = true;
        for (int tier = 1; tier <= 5; tier++) everyTier &= cars.GetPlayerCarCountForTier(tier) > 0;
        if (everyTier) Unlock("11");
    }

    /// <summary>Manufacturer achievements; nothing in the game calls this.</summary>
    public void WonRaceByManufacturerCar(string? manuId)
    {
        string? id = manuId switch
        {
            "1" => "36",
            "2" => "35",
            "3" => "38",
            "4" => "37",
            "5" => "34",
            "6" => "32",
            "7" => "33",
            "8" => "39",
            "9" => "40",
            "10" => "41",
            _ => null,
        };
        if (id != null) Unlock(id);
    }

    /// <summary>A minute of play; the thirtieth of one calendar day (day and month) unlocks "31" and stops the count.</summary>
    public void CountTime()
    {
        int minutes = Prefs.GetInt(MinutesPlayedTodayKey, 0);
        DateTime today = DeviceClock.Now;
        int savedDay = Prefs.GetInt(SavedDayKey, today.Day), savedMonth = Prefs.GetInt(SavedMonthKey, today.Month);
        if (savedDay != today.Day || savedMonth != today.Month)
        {
            minutes = 0;
        }
        else
        {
            minutes++;
            if (minutes >= PlayTimeMinutes)
            {
                Unlock(PlayTimeAchievementId);
                CancelInvoke(nameof(CountTime));
                minutes = 0;
            }
        }
        Prefs.SetInt(SavedDayKey, today.Day);
        Prefs.SetInt(SavedMonthKey, today.Month);
        Prefs.SetInt(MinutesPlayedTodayKey, minutes);
    }

    public static int MinutesUntilDayEnd
    {
        get
        {
            DateTime now = DeviceClock.Now;
            return (int)(now.Date.AddDays(1) - now).TotalMinutes;
        }
    }

    public static void Increment(ref int val)
    {
        if (val < int.MaxValue) val++;
    }

    public static void Increment(ref long val)
    {
        if (val < long.MaxValue) val++;
    }

    /// <summary>Adds, keeping the largest int when the sum overflows.</summary>
    public static void Add(ref int val, int addVal)
    {
        int sum = unchecked(val + addVal);
        val = sum < 0 ? int.MaxValue : sum;
    }

    /// <summary>Unlocks a locked achievement, reports it and writes the table at once; an unlocked one is left alone.</summary>
    private void Unlock(string id)
    {
        if (!achievements.TryGetValue(id, out Achievement? achievement) || achievement.unlocked) return;
        achievement.unlocked = true;
        achievement.TryReportToGameServices();
        SaveAchievs();
    }

    // ---- saving and loading ----

    /// <summary>A new table of the 41 locked achievements and the counters as they are, written at once.</summary>
    public void Setup()
    {
        NewTable();
        SaveAchievData();
    }

    // The counters keep their own text: a table started afresh does not write over them.
    private void NewTable()
    {
        achievements.Clear();
        for (int i = 1; i <= AchievementCount; i++)
        {
            string id = i.ToString(CultureInfo.InvariantCulture);
            achievements[id] = new Achievement { id = id };
        }
        SaveAchievs();
    }

    public void Save()
    {
        SaveAchievs();
        SaveAchievData();
    }

    public void SaveAchievs() => SaveManager.Instance.SetString(AchievsPrefsKey, GetAchievsString());

    public string GetAchievsString()
    {
        var sb = new StringBuilder();
        foreach (Achievement achievement in achievements.Values)
        {
            if (sb.Length > 0) sb.Append(SaveSeparator);
            achievement.AppendTo(sb);
        }
        return sb.ToString();
    }

    public void SaveAchievData()
    {
        SaveManager.Instance.SetString(AchievDataPrefsKey, GetAchievDataString());
        GameServices.TryReportPerfetShiftsAndPerfectStarts(idealShifts, idealStarts);
    }

    public string GetAchievDataString()
    {
        int[] values = CounterValues();
        var sb = new StringBuilder();
        for (int i = 0; i < IntKeys.Length; i++)
            sb.Append(IntKeys[i]).Append(SaveSeparator).Append(values[i].ToString(CultureInfo.InvariantCulture)).Append(SaveSeparator);
        sb.Append("dayActive").Append(SaveSeparator).Append(dayActive ? '1' : '0').Append(SaveSeparator);
        sb.Append("dayStart").Append(SaveSeparator).Append((dayActive ? dayStart.Ticks : 0).ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    private int[] CounterValues() =>
        [idealShifts, idealStarts, idealShiftStreak, idealStartStreak, perfectRaceCount, racesWonStreak, racesWonInDay, cashSpentOnCars, cashSpentOnUpgrades];

    /// <summary>
    /// Reads both texts. One this game did not write (a token that is not "id.0|1.0|1", an id twice, a
    /// counter that is not a number) is kept aside and replaced by the defaults, never failing the start;
    /// the other text is read as it is.
    /// </summary>
    public void Load()
    {
        SaveManager save = SaveManager.Instance;
        string? table = save.GetString(AchievsPrefsKey);
        bool fresh = string.IsNullOrEmpty(table);
        if (fresh)
        {
            NewTable();
        }
        else if (TryReadTable(table!, out Dictionary<string, Achievement> read))
        {
            achievements = read;
            // A table from before an achievement existed gains it, locked.
            for (int i = 1; i <= AchievementCount; i++)
            {
                string id = i.ToString(CultureInfo.InvariantCulture);
                achievements.TryAdd(id, new Achievement { id = id });
            }
        }
        else
        {
            UnreadableSave.KeepAside(AchievsPrefsKey, table!, GetTag());
            NewTable();
        }

        // The counters are read whatever became of the table, and only a new game writes their defaults.
        string? data = save.GetString(AchievDataPrefsKey);
        if (string.IsNullOrEmpty(data))
        {
            if (fresh) SaveAchievData();
            return;
        }
        if (!TryReadCounters(data))
        {
            UnreadableSave.KeepAside(AchievDataPrefsKey, data, GetTag());
            ClearCounters();
            SaveAchievData();
        }
    }

    private static bool TryReadTable(string text, out Dictionary<string, Achievement> table)
    {
        table = new Dictionary<string, Achievement>();
        foreach (string token in text.Split(SaveSeparator))
        {
            string[] parts = token.Split(Achievement.SaveSeparator);
            if (parts.Length != 3 || !IsFlag(parts[1]) || !IsFlag(parts[2])
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                || number < 1 || number > AchievementCount)
                return false;
            var achievement = new Achievement(token);
            if (!table.TryAdd(achievement.id!, achievement)) return false;
        }
        return true;
    }

    private static bool IsFlag(string part) => part is "0" or "1";

    private bool TryReadCounters(string text)
    {
        Dictionary<string, string> map = Helper.ParseStringToDictionary(text, SaveSeparator);
        var values = new int[IntKeys.Length];
        for (int i = 0; i < IntKeys.Length; i++)
        {
            if (map.TryGetValue(IntKeys[i], out string? value)
                && (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out values[i])))
                return false;
        }
        bool active = map.TryGetValue("dayActive", out string? flag) && flag == "1";
        if (flag != null && !IsFlag(flag)) return false;
        long ticks = 0;
        if (map.TryGetValue("dayStart", out string? start)
            && (!long.TryParse(start, NumberStyles.None, CultureInfo.InvariantCulture, out ticks) || ticks > DateTime.MaxValue.Ticks))
            return false;

        (idealShifts, idealStarts, idealShiftStreak, idealStartStreak, perfectRaceCount) = (values[0], values[1], values[2], values[3], values[4]);
        (racesWonStreak, racesWonInDay, cashSpentOnCars, cashSpentOnUpgrades) = (values[5], values[6], values[7], values[8]);
        dayActive = active;
        dayStart = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    private void ClearCounters()
    {
        idealShifts = idealStarts = idealShiftStreak = idealStartStreak = perfectRaceCount = 0;
        racesWonStreak = racesWonInDay = cashSpentOnCars = cashSpentOnUpgrades = 0;
        dayActive = false;
        dayStart = default;
    }

    /// <summary>Forgets the manager of this process, as a new process would start.</summary>
    [ProcessReset]
    static void ResetForProcess() => instance = null;
}
