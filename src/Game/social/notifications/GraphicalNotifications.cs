using Dragstrip.Platform.Notifications;

namespace Dragstrip.Game.Social;

/// <summary>
/// Mirrors the game's running countdowns (the daily chain's cooldown, the starter pack, deliveries) on a home-screen
/// widget and a watch glance. The desktop has neither: the widget creates no timer, so nothing is remembered, but
/// every call is made as it would be on a device that has one.
/// </summary>
public static class GraphicalNotifications
{
    public const string LogTag = "[GraphicalNotifs] ";

    public static readonly IReadOnlyDictionary<string, string> IconPaths = new Dictionary<string, string>
    {
        ["daily"] = "WidgetIcons/noticon_mostwanted",
        ["fuel"] = "WidgetIcons/noticon_fuel",
        ["starterpack"] = "WidgetIcons/noticon_logo",
        ["car"] = "WidgetIcons/noticon_car",
        ["upgrade"] = "WidgetIcons/noticon_upgrades",
    };

    private static readonly Dictionary<string, int> graphicalNotifs = new();
    private static readonly Dictionary<string, Texture2D> icons = new();
    private static bool resumeSubscribed;

    /// <summary>The widget's timer number of each game timer id.</summary>
    public static IReadOnlyDictionary<string, int> TimerNumbers => graphicalNotifs;

    [ProcessReset]
    static void ResetForProcess()
    {
        graphicalNotifs.Clear();
        icons.Clear();
        resumeSubscribed = false;
    }

    public static void Init()
    {
        WidgetBinding.Init(Notifications.AppName);
        WatchGlanceBinding.SetLocalizedTexts("", "");
        WidgetBinding.ClearTimers();
        if (!resumeSubscribed)
        {
            AppStateEventDispatcher.WillResume += GameWillResume;
            resumeSubscribed = true;
        }
        foreach (var (key, path) in IconPaths)
            if (Resources.Load<Texture2D>(path) is { } icon) icons[key] = icon;
    }

    public static void SetTimer(string id, string displayName, string completedDisplayName, int seconds)
    {
        if (graphicalNotifs.TryGetValue(id, out int number))
        {
            WidgetBinding.SetTimer(number, displayName, seconds, completedDisplayName);
        }
        else
        {
            number = WidgetBinding.SetTimer(displayName, seconds, completedDisplayName);
            if (number == 0) return;
            graphicalNotifs[id] = number;
        }
        SetIcon(id, number);
    }

    public static string IconKey(string id) =>
        id.StartsWith("upgnotif", StringComparison.Ordinal) ? "upgrade"
        : id.StartsWith("carnotif", StringComparison.Ordinal) ? "car"
        : id;

    public static void SetIcon(string id, int timerId)
    {
        if (icons.TryGetValue(IconKey(id), out var icon)) WidgetBinding.SetIcon(timerId, icon);
    }

    public static void CancelTimer(string id)
    {
        if (!graphicalNotifs.Remove(id, out int number)) return;
        WidgetBinding.DeleteTimer(number);
    }

    public static void CancelAllTimers() => WidgetBinding.ClearTimers();

    public static void SetWatch(int maxFuel, DateTime startTime, double reloadDuration, int tier, string tierLabel)
    {
        WatchGlanceBinding.SetFuelTimer(startTime, reloadDuration, maxFuel);
        WatchGlanceBinding.SetTier(tier, tierLabel);
        WatchGlanceBinding.Save();
    }

    /// <summary>The device clears the widget's timers; the numbers are kept, as the widget may hand them out again.</summary>
    public static void GameWillResume() => WidgetBinding.ClearTimers();
}

/// <summary>The home-screen widget, through the platform's <see cref="IHomeScreenWidget"/>.</summary>
public static class WidgetBinding
{
    public static IHomeScreenWidget widget = new NoHomeScreenWidget();

    [ProcessReset]
    static void ResetForProcess() => widget = new NoHomeScreenWidget();

    public static void Init(string gameID) => widget.Init(gameID);

    public static void SetTimer(int timerID, string timerName, float durationInSeconds, string completeText) =>
        widget.UpdateTimer(timerID, timerName, durationInSeconds, completeText);

    public static int SetTimer(string timerName, float durationInSeconds, string completeText) =>
        widget.CreateTimer(timerName, durationInSeconds, completeText);

    public static void NSLogTimers() { }

    public static void ClearTimers() => widget.ClearTimers();

    public static int CheckLastEventID() => 0;

    public static string? GetTimerName(int timerID) => null;

    public static float GetRemainingTime(int timerID) => -1;

    public static void DeleteTimer(int timerID) => widget.DeleteTimer(timerID);

    public static void SetIcon(int timerID, Texture2D icon) => widget.SetIcon(timerID, icon);
}

/// <summary>A watch's glance of the fuel and the tier; no watch is attached to a desktop.</summary>
public static class WatchGlanceBinding
{
    public static void SetLocalizedTexts(string fuelFullText, string nextInText) { }

    public static void SetFuelTimer(DateTime startTime, double reloadDuration, long maxValue) { }

    public static void SetTier(long tier, string tierName) { }

    public static void Save() { }
}
