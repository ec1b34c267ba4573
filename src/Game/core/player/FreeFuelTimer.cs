using System.Globalization;

namespace Dragstrip.Game.Core;

/// <summary>
/// Grants one fuel unit per refill interval while the tank is not full, also for the time the
/// game was closed: the start of the unit being timed is kept in the preference "FFT".
/// </summary>
public class FreeFuelTimer : Behaviour
{
    public const string prefsKey = "FFT";

    private const int DefaultRefillSeconds = 360;
    private const int FastRefillInterval = 300;
    private const int FastRefillBelowFuel = 2;

    private static FreeFuelTimer? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    private DateTime timerStart;
    private int currentRefillTime;
    private bool running;

    /// <summary>Interval of one unit while the tank holds 2 units or more.</summary>
    public int BaseRefillSeconds { get; private set; } = DefaultRefillSeconds;

    /// <summary>Interval of one unit while the tank holds fewer than 2 units.</summary>
    public int FastRefillSeconds { get; private set; } = FastRefillInterval;

    public static FreeFuelTimer Instance => ManagerInstance.Get(ref instance, Create);

    public bool IsRunning => running;

    /// <summary>Seconds until the unit being timed is due; negative only when it is overdue by a second or more.</summary>
    public int NextRefillSeconds
    {
        get => (int)(currentRefillTime - (Now - timerStart).TotalSeconds);
        set => timerStart = Now - TimeSpan.FromSeconds(currentRefillTime - value);
    }

    private static DateTime Now => DeviceClock.Now;

    /// <summary>Creates the timer under the persistent anchor, or keeps the live one.</summary>
    public static FreeFuelTimer Create() => ManagerInstance.Create(ref instance, timer => timer.Init());

    public void Init() => Init(GameData.instance?.fuelRefillSeconds ?? DefaultRefillSeconds);

    /// <summary>
    /// Intervals below one second (a slip in the balance data) are raised to one second, so
    /// that counting the units that fell due always ends.
    /// </summary>
    public void Init(int refillSeconds)
    {
        BaseRefillSeconds = Math.Max(1, refillSeconds);
        FastRefillSeconds = FastRefillInterval;
        currentRefillTime = GetRefillTime();
        Load();
        PlayerData.ChangedEvent -= PlayerDataChanged;
        PlayerData.ChangedEvent += PlayerDataChanged;
        PlayerData.FuelChangedEvent -= PlayerDataChanged;
        PlayerData.FuelChangedEvent += PlayerDataChanged;
    }

    public int GetRefillTime() => GetRefillTime(PlayerData.Fuel);

    public int GetRefillTime(int currentFuel) => currentFuel < FastRefillBelowFuel ? FastRefillSeconds : BaseRefillSeconds;

    /// <summary>Seconds until the tank is full at the current pace; 0 with unlimited fuel.</summary>
    public int GetFullRefillTime()
    {
        if (PlayerData.UnlimitedFuel)
        {
            return 0;
        }

        int seconds = NextRefillSeconds;
        for (int fuel = PlayerData.Fuel + 1; fuel < PlayerData.MaxFuel; fuel++)
        {
            seconds += GetRefillTime(fuel);
        }

        return seconds;
    }

    public void StartTimer()
    {
        if (running)
        {
            RefreshTimer();
        }
        else
        {
            RestartTimer();
        }
    }

    /// <summary>
    /// Times a new unit from now. Its interval is taken for the current fuel count first, so that
    /// the unit lasts exactly that long rather than by the difference to the last interval timed.
    /// </summary>
    public void RestartTimer()
    {
        currentRefillTime = GetRefillTime();
        NextRefillSeconds = currentRefillTime;
        this.Reinvoke(TimerFinished, NextRefillSeconds);
        running = true;
        Save();
    }

    /// <summary>Reschedules the grant for the current fuel count; grants at once what is overdue.</summary>
    public void RefreshTimer()
    {
        if (PlayerData.IsFuelFull())
        {
            StopTimer();
            return;
        }

        if (NextRefillSeconds < 0)
        {
            TimerFinished();
            return;
        }

        int remaining = Math.Clamp(NextRefillSeconds, 0, GetRefillTime());
        currentRefillTime = GetRefillTime();
        NextRefillSeconds = remaining;
        this.Reinvoke(TimerFinished, NextRefillSeconds);
        running = true;
        // The start may have moved; a later run must continue from the same point.
        Save();
    }

    public void StopTimer()
    {
        running = false;
        this.CancelInvoke(TimerFinished);
    }

    /// <summary>Grants every unit that fell due since the timed unit started; the rest carries over.</summary>
    public void TimerFinished()
    {
        int fuel = PlayerData.Fuel;
        // Counted in whole seconds, but as a long: a start decades back must not wrap around.
        long elapsed = (long)(Now - timerStart).TotalSeconds + 1;
        int units = 0;
        int interval;
        while (true)
        {
            interval = GetRefillTime(fuel + units);
            // Units beyond a full tank would be clamped away, so counting stops there.
            if (elapsed < interval || fuel + units >= PlayerData.MaxFuel)
            {
                break;
            }

            elapsed -= interval;
            units++;
        }

        currentRefillTime = interval;
        timerStart = Now - TimeSpan.FromSeconds(Math.Min(elapsed, interval));
        if (units > 0)
        {
            PlayerData.AddFuel(units);
        }

        RefreshTimer();
        Save();
    }

    public void PlayerDataChanged()
    {
        if (!this.IsAlive())
        {
            return;
        }

        if (PlayerData.IsFuelFull())
        {
            StopTimer();
        }
        else
        {
            StartTimer();
        }
    }

    public void Save() =>
        Prefs.SetString(prefsKey, running ? timerStart.Ticks.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>
    /// Picks up the unit timed in an earlier run. A stored start that is not a tick count counts
    /// as none; with fuel missing from the tank a fresh unit is then timed rather than none.
    /// </summary>
    public void Load()
    {
        string text = Prefs.GetString(prefsKey, "");
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) &&
            ticks <= DateTime.MaxValue.Ticks)
        {
            timerStart = new DateTime(ticks);
            RefreshTimer();
        }
        else if (!PlayerData.IsFuelFull())
        {
            RestartTimer();
        }
    }

    /// <summary>The fuel-refilled reminder for when the tank will be full.</summary>
    public void SetNotifs()
    {
        if (PlayerData.IsFuelFull()) return;
        Notifications.Instance.CreateNotification("fuelrefill", DeviceClock.Now.AddSeconds(GetFullRefillTime()),
            StringManager.Get("notif_fuel_refilled"), "");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (AppStateEventDispatcher.PauseEventSuppressed())
        {
            return;
        }

        if (paused)
        {
            SetNotifs();
        }
        else
        {
            RefreshTimer();
        }
    }

    protected override void OnApplicationQuit() => SetNotifs();

    protected override void OnDestroy()
    {
        PlayerData.ChangedEvent -= PlayerDataChanged;
        PlayerData.FuelChangedEvent -= PlayerDataChanged;
    }
}
