namespace Dragstrip.Game.Social;

/// <summary>
/// Local notifications the game asks for. Each game id maps to a fixed notification id and icon; a new
/// request for an id replaces the one before. The desktop has no notification scheduler, so a request
/// is kept here, where the latest one of each id can be read, and nothing more happens with it.
/// </summary>
public class Notifications
{
    public enum Place
    {
        Fuel = 0,
        Daily = 1,
        Upgrade = 2,
        Car = 3,
    }

    /// <summary>One scheduled notification as the platform would receive it.</summary>
    public sealed record Scheduled(int Id, string Icon, DateTime FireTime, string Title, string Message);

    private static Notifications? instance;

    private readonly Dictionary<int, Scheduled> scheduled = new();

    public static Notifications Instance => instance ??= new Notifications();

    public static bool Allowed => true;

    /// <summary>The latest request of each notification id.</summary>
    public IReadOnlyDictionary<int, Scheduled> ScheduledNotifications => scheduled;

    public void CreateNotification(string gameId, DateTime fireTime, string title, string message)
    {
        if (!Allowed) return;
        (int id, string icon)? target = gameId switch
        {
            "dailyfailed" => (0, "not_7days"),
            "dailycompleted" => (1, "not_7days"),
            "dailyreminder" => (2, "not_mostwanted"),
            _ => null,
        };
        if (target is not { } t) return;
        scheduled[t.id] = new Scheduled(t.id, t.icon, fireTime, title, message);
    }

    /// <summary>Forgets this process's notifications, as a new process would start.</summary>
    [ProcessReset]
    static void ResetForProcess() => instance = null;
}

/// <summary>The home-screen widget's countdowns, by id; the desktop has no widget, so they are only kept.</summary>
public static class GraphicalNotifications
{
    public sealed record Timer(string Id, string DisplayName, string CompletedDisplayName, int Seconds);

    private static readonly Dictionary<string, Timer> timers = new();

    public static IReadOnlyDictionary<string, Timer> Timers => timers;

    public static void SetTimer(string id, string displayName, string completedDisplayName, int seconds) =>
        timers[id] = new Timer(id, displayName, completedDisplayName, seconds);

    [ProcessReset]
    static void ResetForProcess() => timers.Clear();
}
