using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Career;

/// <summary>
/// The one daily race chain of the game: one race per calendar day, a win closing the day until
/// midnight, a loss imposing a wait before a retry, and a new chain when a whole day passes without
/// a race or when the chain is over. It checks the chain again one second after every local midnight
/// and on resume, and keeps itself in the preference store under "Daily", outside the save bundle.
/// Every reading and writing of time goes through the never-decreasing clock, so a wait lasts what it
/// says whatever the device clock does.
/// </summary>
public class DailyManager : Behaviour
{
    public const string PrefsKey = "Daily";
    public const char SaveSeparator = ';';
    public const int SecondsPerDay = 86400;

    // A daily race started and not booked within this time is taken to have been lost on the way.
    private static readonly TimeSpan MaxRaceDuration = TimeSpan.FromHours(1);

    public static DailyManager? instance;

    /// <summary>Index of the last day raced; -1 when none. Worked out from the states, never saved.</summary>
    public int ClearedDay { get; set; } = -1;

    public DateTime cooldownEndDate;
    public DateTime dailyChainStartDate;
    public DailyRaceData[] races = [];
    public DailyState[] states = [];

    // The race under way: the chain and day it was started on, so that it is booked there even
    // when it ends after midnight, and when it started.
    private DateTime? raceChainStart;
    private int raceDay;
    private DateTime raceStartTime;

    public static DailyManager Instance => ManagerInstance.Get(ref instance, Create);

    /// <summary>The manager under the persistent anchor; it holds no chain until <see cref="Setup"/>.</summary>
    public static DailyManager Create() => ManagerInstance.Create(ref instance);

    public string GetTag() => "[DailyManager] ";

    /// <summary>The clock of the whole chain.</summary>
    public static DateTime Now => DateTimeStore.Now;

    public void Setup(DailyRaceData[] chain)
    {
        races = chain;
        states = new DailyState[chain.Length];
        raceChainStart = null;
        Load();
    }

    // ---- days and waits ----

    public int DaysFromStart => Math.Max(0, (int)Math.Truncate((Now - dailyChainStartDate).TotalDays));

    public int CurrentRaceIndex => DaysFromStart;

    public int SecondsUntilDayEnd => SecondsUntilMidnight(Now);

    public int CooldownSeconds
    {
        get
        {
            double seconds = (cooldownEndDate - Now).TotalSeconds;
            return seconds > 0 ? (int)Math.Floor(seconds) : 0;
        }
        set => cooldownEndDate = Now.AddSeconds(value);
    }

    public int SecondsUntilReset => SecondsUntilDayEnd + (DaysFromStart - ClearedDay) * SecondsPerDay;

    public int GetMaxStep() => races.Length;

    /// <summary>Whether today lies inside the chain; on the day after its last day it does not.</summary>
    public bool IsTodayInChain => DaysFromStart < races.Length;

    /// <summary>Today's race; the last day's race while today lies past the chain (until the chain restarts).</summary>
    public DailyRaceData GetCurrentRace() => races[Math.Min(DaysFromStart, races.Length - 1)];

    public DailyRaceData GetNextRace()
    {
        int d = DaysFromStart;
        return d + 1 >= races.Length ? races[0] : races[d + 1];
    }

    public bool CanRace() => IsTodayInChain && IsGroupUnlocked && CooldownSeconds <= 0;

    // The tutorial keeps the daily entry closed until its daily step; without a career there is nothing closing it.
    private static bool IsGroupUnlocked => !RaceManager.instance.IsAlive() || RaceManager.instance.GetDailyRaceGroup(1).isUnlocked;

    /// <summary>The state of a zero-based day; a lost day looked at after it passed reads as failed from then on.</summary>
    public DailyState GetStateForDay(int day)
    {
        if (day != DaysFromStart && states[day] == DailyState.ActiveFailed)
        {
            states[day] = DailyState.Failed;
            Save();
        }
        return states[day];
    }

    public bool IsCurrentRaceRepeated() => IsTodayInChain && states[DaysFromStart] == DailyState.ActiveFailed;

    public bool AreAllWon()
    {
        foreach (DailyState state in states)
            if (state is not (DailyState.Completed or DailyState.Failed)) return false;
        return true;
    }

    // ---- races ----

    /// <summary>
    /// Books today's race as lost before it is run, so that a race left unfinished counts as a loss,
    /// and remembers the day, on which the race's result is then booked.
    /// </summary>
    public void RaceStarted()
    {
        int day = DaysFromStart;
        RaceFinished(false);
        raceChainStart = dailyChainStartDate;
        raceDay = day;
        raceStartTime = Now;
    }

    /// <summary>
    /// Books a result on the day its race was started on (today when no started race is known). A loss
    /// already booked at the start is not booked again, so its wait runs from the start.
    /// </summary>
    public void RaceFinished(bool won)
    {
        int today = DaysFromStart;
        int d = today;
        bool started = TakeStartedRace(out int startedDay);
        if (started) d = startedDay;
        if (d >= races.Length) return;
        if (started && !won && states[d] == DailyState.ActiveFailed)
        {
            RefreshIfDayPassed(d, today);
            return;
        }

        ClearedDay = d;
        if (won)
        {
            states[d] = DailyState.Completed;
            // The wait ends at the midnight that closes the race's own day.
            CooldownSeconds = d == today ? SecondsUntilDayEnd : 0;
        }
        else
        {
            states[d] = DailyState.ActiveFailed;
            CooldownSeconds = races[d].cooldownSeconds;
        }
        Save();
        RefreshIfDayPassed(d, today);
    }

    private bool TakeStartedRace(out int day)
    {
        day = raceDay;
        bool known = raceChainStart == dailyChainStartDate && Now - raceStartTime < MaxRaceDuration;
        raceChainStart = null;
        return known;
    }

    private bool HasRaceUnderWay => raceChainStart != null && Now - raceStartTime < MaxRaceDuration;

    private void RefreshIfDayPassed(int bookedDay, int today)
    {
        if (bookedDay != today) Refresh();
    }

    // ---- the daily check ----

    /// <summary>
    /// Restarts the chain when a whole day passed without a race, when today lies past its last day, or
    /// when it is all raced and its last wait is over; else makes today's race active. Then runs again
    /// one second after the next midnight. A race under way is left to be booked first.
    /// </summary>
    public void Refresh()
    {
        if (!HasRaceUnderWay)
        {
            int d = DaysFromStart;
            if (ClearedDay + 1 < d || d >= races.Length || (AreAllWon() && CooldownSeconds <= 0))
            {
                Reset();
            }
            else if (states[d] == DailyState.Inactive)
            {
                states[d] = DailyState.Active;
                Save();
            }
        }
        this.Reinvoke(nameof(Refresh), SecondsUntilDayEnd + 1);
    }

    public void Reset()
    {
        CooldownSeconds = 0;
        ResetChain();
        Save();
    }

    public void ResetChain()
    {
        dailyChainStartDate = Now.Date;
        Array.Fill(states, DailyState.Inactive);
        if (states.Length > 0) states[0] = DailyState.Active;
        ClearedDay = -1;
    }

    public void RefreshClearedDay()
    {
        int firstOpen = Array.FindIndex(states, s => s is DailyState.Inactive or DailyState.Active);
        ClearedDay = firstOpen >= 0 ? firstOpen - 1 : -1;
        // A chain raced to its end whose last wait still runs.
        if (ClearedDay == -1 && CooldownSeconds >= 1) ClearedDay = states.Length - 1;
    }

    // ---- saving ----

    public void Save()
    {
        Prefs.SetString(PrefsKey, GetSaveString());
        Prefs.Save();
    }

    public string GetSaveString()
    {
        var sb = new StringBuilder();
        sb.Append(dailyChainStartDate.Ticks.ToString(CultureInfo.InvariantCulture)).Append(SaveSeparator);
        foreach (DailyState state in states) sb.Append((char)('0' + (int)state));
        sb.Append(SaveSeparator).Append(DateString(cooldownEndDate));
        return sb.ToString();
    }

    /// <summary>
    /// Reads the chain; a text this game did not write (a missing field, a date that is no tick count,
    /// a state that is no state) is kept aside and a new chain begins. Then the daily check runs.
    /// </summary>
    public void Load()
    {
        string text = Prefs.GetString(PrefsKey, "");
        if (text.Length == 0)
        {
            Reset();
        }
        else if (TryRead(text, out DateTime start, out DailyState[] saved, out DateTime cooldownEnd))
        {
            dailyChainStartDate = start;
            Array.Fill(states, DailyState.Inactive);
            Array.Copy(saved, states, Math.Min(saved.Length, states.Length));
            cooldownEndDate = cooldownEnd;
            RefreshClearedDay();
            if (ClearedDay + 1 < DaysFromStart) Reset();
        }
        else
        {
            UnreadableSave.KeepAside(PrefsKey, text, GetTag());
            Reset();
        }
        Refresh();
    }

    private static bool TryRead(string text, out DateTime start, out DailyState[] saved, out DateTime cooldownEnd)
    {
        start = cooldownEnd = default;
        saved = [];
        string[] fields = text.Split(SaveSeparator);
        if (fields.Length < 3 || !TryParseDate(fields[0], out start) || !TryParseDate(fields[2], out cooldownEnd)) return false;
        saved = new DailyState[fields[1].Length];
        for (int i = 0; i < saved.Length; i++)
        {
            int value = fields[1][i] - '0';
            if (value < (int)DailyState.Inactive || value > (int)DailyState.Failed) return false;
            saved[i] = (DailyState)value;
        }
        return true;
    }

    /// <summary>"0" is now; any other text is a tick count.</summary>
    public static DateTime ParseDate(string text) =>
        TryParseDate(text, out DateTime date) ? date : throw new FormatException($"\"{text}\" is not a saved date");

    private static bool TryParseDate(string text, out DateTime date)
    {
        date = default;
        if (text == "0")
        {
            date = Now;
            return true;
        }
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    /// <summary>"0" for a moment already past, else its ticks.</summary>
    public static string DateString(DateTime date) =>
        date < Now ? "0" : date.Ticks.ToString(CultureInfo.InvariantCulture);

    // ---- reminders ----

    /// <summary>Asks for the local notification that fits today's state, and the widget's timer while a wait runs.</summary>
    public void SetNotifications()
    {
        if (Notifications.Allowed && IsTodayInChain)
        {
            DateTime now = Now;
            string title = StringManager.Get("notif_most_wanted_1");
            switch (states[DaysFromStart])
            {
                case DailyState.ActiveFailed:
                    Notifications.Instance.CreateNotification("dailyfailed", now.AddSeconds(CooldownSeconds), title, "");
                    break;
                case DailyState.Completed:
                    Notifications.Instance.CreateNotification("dailycompleted", now.AddSeconds(CooldownSeconds + 23400), title, "");
                    break;
                case DailyState.Active when SecondsUntilDayEnd - 21600 >= 1:
                    Notifications.Instance.CreateNotification("dailyreminder", now.AddSeconds(SecondsUntilDayEnd - 21600), title,
                        StringManager.Get("notif_most_wanted_2"));
                    break;
            }
        }
        if (CooldownSeconds > 0)
            GraphicalNotifications.SetTimer("daily", StringManager.Get("widget_daily_label"), StringManager.Get("widget_daily_full_label"), CooldownSeconds);
    }

    /// <summary>Developer shortcut: today becomes day <paramref name="day"/> of a chain whose earlier days are won.</summary>
    public void DebugSetDay(int day)
    {
        dailyChainStartDate = Now.Date.AddDays(-day);
        Array.Fill(states, DailyState.Inactive);
        for (int i = 0; i < day && i < states.Length; i++) states[i] = DailyState.Completed;
        if (day < states.Length) states[day] = DailyState.Active;
        RefreshClearedDay();
        Save();
    }

    public void Fun() { }

    protected override void OnApplicationPause(bool paused)
    {
        if (AppStateEventDispatcher.PauseEventSuppressed()) return;
        if (paused) SetNotifications();
        else Refresh();
    }

    protected override void OnApplicationQuit() => SetNotifications();

    private static int SecondsUntilMidnight(DateTime now) =>
        Math.Max(0, (int)Math.Floor((now.Date.AddDays(1) - now).TotalSeconds));

    /// <summary>Forgets the manager of this process, as a new process would start.</summary>
    [ProcessReset]
    static void ResetForProcess() => instance = null;
}
