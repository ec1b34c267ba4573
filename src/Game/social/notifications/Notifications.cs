using System.Globalization;
using Dragstrip.Platform.Notifications;
using Qor.Notifications;
using Qor.Notifications.Internal;

namespace Dragstrip.Game.Social;

/// <summary>
/// The game's local notifications. Each game id maps to a numbered notification with its icon; nothing is scheduled
/// unless the player allowed notifications, and a refusal is kept in "Notifs" and respected. At pause and at quit the
/// come-back reminder is scheduled (other managers add their own); at resume everything is cancelled. The platform's
/// scheduler (<see cref="Service"/>) shows what falls due while the game runs in the background.
/// </summary>
public class Notifications : NotificationsBase<Notifications>
{
    public enum Place
    {
        Fuel = 0,
        Daily = 1,
        Upgrade = 2,
        Car = 3,
    }

    public const string PrefsKey = "Notifs";
    public const string DefaultChannelId = "defaultChannel";
    /// <summary>The status line of every notification: the game's name, as its window shows it.</summary>
    public const string AppName = "Dragstrip";

    /// <summary>Numbers handed to a second and later delivery of one kind, so that each delivery keeps its own reminder.</summary>
    public const int FirstExtraDeliveryId = 100;

    public static bool AskedAboutNotifsFuel { get; set; }
    public static bool AskedAboutNotifsDaily { get; set; }
    public static bool AskedAboutNotifsUpgrade { get; set; }
    public static bool AskedAboutNotifsCar { get; set; }
    public static bool Allowed { get; set; }
    public static bool AskedAboutNotifsThisSession { get; set; }
    public static string LaunchNotifId { get; set; } = "";

    public static Notifications? instance;
    public static bool initialized;

    private static ILocalNotificationService? service;
    // The number each delivery id was given since the last cancel; the first of a kind keeps the kind's own number.
    private static readonly Dictionary<string, int> deliveryIds = new();
    private static int nextExtraDeliveryId = FirstExtraDeliveryId;

    public bool nativeLogsEnabled = true;

    /// <summary>The platform's scheduler; the desktop's unless one was set.</summary>
    public static ILocalNotificationService Service
    {
        get => service ??= new DesktopNotificationService(FreedesktopNoticePoster.ForSession());
        set => service = value;
    }

    public static Notifications Instance
    {
        get
        {
            if (!instance.IsAlive()) Create();
            return instance!;
        }
    }

    [ProcessReset]
    static void ResetForProcess()
    {
        AskedAboutNotifsFuel = AskedAboutNotifsDaily = AskedAboutNotifsUpgrade = AskedAboutNotifsCar = false;
        Allowed = AskedAboutNotifsThisSession = false;
        LaunchNotifId = "";
        instance = null;
        initialized = false;
        service = null;
        deliveryIds.Clear();
        nextExtraDeliveryId = FirstExtraDeliveryId;
    }

    public static void Create()
    {
        if (instance.IsAlive()) return;
        instance = CreationHelper.SpawnScriptInstance<Notifications>(PersistentAnchor.Get());
        instance.Init();
    }

    public void Init()
    {
        if (initialized) return;
        setter = new PlatformNotificationSetter(() => Service);
        InitInternal(nativeLogsEnabled);
        Load();
        CancelAllNotifications();
        AppStateEventDispatcher.WillResume += GameWillResume;
        AppStateEventDispatcher.WillPause += GameWillPause;
        AppStateEventDispatcher.WillQuit += GameWillQuit;
        initialized = true;
    }

    public override void InitChannels()
    {
        channels.Clear();
        channels.Add(new NotificationChannel(DefaultChannelId)
        {
            displayName = "Basic notifications",
            description = "All of the notifications",
            importance = NotificationChannel.ChannelImportance.Low,
            vibrationEnabled = true,
            soundEnabled = false,
        });
    }

    /// <summary>Reads "Notifs": five flags, or the older two-part form that leaves the last three unasked. A value
    /// with a part that is neither "0" nor "1" is read as far as it is sound.</summary>
    public static void Load()
    {
        string text = Prefs.GetString(PrefsKey, "");
        if (string.IsNullOrEmpty(text)) return;
        string[] parts = text.Split('.');
        Allowed = parts[0] == "1";
        if (parts.Length < 2) return;
        AskedAboutNotifsFuel = parts[1] == "1";
        if (parts.Length < 3) return;
        AskedAboutNotifsDaily = parts[2] == "1";
        AskedAboutNotifsUpgrade = parts.Length > 3 && parts[3] == "1";
        AskedAboutNotifsCar = parts.Length > 4 && parts[4] == "1";
    }

    public static void Save()
    {
        Prefs.SetString(PrefsKey, string.Join('.', Digit(Allowed), Digit(AskedAboutNotifsFuel), Digit(AskedAboutNotifsDaily),
            Digit(AskedAboutNotifsUpgrade), Digit(AskedAboutNotifsCar)));
        Prefs.Save();
    }

    private static string Digit(bool flag) => flag ? "1" : "0";

    /// <summary>Whether to ask the player now at <paramref name="place"/>: once per place, once per run, never after a yes.</summary>
    public static bool CanAskForNotifs(Place place)
    {
        if (Allowed || AskedAboutNotifsThisSession || !Enum.IsDefined(place)) return false;
        if (WasAskedAt(place)) return false;
        AskedAboutNotifsThisSession = true;
        return true;
    }

    private static bool WasAskedAt(Place place) => place switch
    {
        Place.Fuel => AskedAboutNotifsFuel,
        Place.Daily => AskedAboutNotifsDaily,
        Place.Upgrade => AskedAboutNotifsUpgrade,
        _ => AskedAboutNotifsCar,
    };

    public void MarkAskedForNotifs(Place place, bool allowed)
    {
        switch (place)
        {
            case Place.Fuel: AskedAboutNotifsFuel = true; break;
            case Place.Daily: AskedAboutNotifsDaily = true; break;
            case Place.Upgrade: AskedAboutNotifsUpgrade = true; break;
            case Place.Car: AskedAboutNotifsCar = true; break;
        }
        if (allowed) Allowed = true;
        Save();
    }

    public void CreateNotification(string gameId, DateTime date, string title, string message)
    {
        if (!Allowed) return;
        (int id, string icon) = NumberAndIcon(gameId);
        var notification = new Notification(id, GetChannel(DefaultChannelId))
        {
            iconName = icon,
            timeToFire = date,
            status = AppName,
            title = title,
            content = message ?? "",
            clearPreviousNotifications = true,
            millisToRepeat = 0,
        };
        SetNotification(notification);
    }

    /// <summary>The notification number and icon of a game id. Deliveries of one kind share the kind's icon, and each
    /// delivery gets a number of its own so that two running deliveries keep two reminders.</summary>
    public static (int Id, string Icon) NumberAndIcon(string gameId)
    {
        if (gameId.StartsWith("upgnotif", StringComparison.Ordinal)) return (DeliveryNumber(gameId, 5), "not_upgrades");
        if (gameId.StartsWith("carnotif", StringComparison.Ordinal)) return (DeliveryNumber(gameId, 6), "not_car");
        return gameId switch
        {
            "dailyfailed" => (0, "not_7days"),
            "dailycompleted" => (1, "not_7days"),
            "dailyreminder" => (2, "not_mostwanted"),
            "fuelrefill" => (3, "not_fuel"),
            "starterpack" => (4, "not_promo"),
            "reminder" => (7, "not_7days"),
            _ => (0, "ic_notif"),
        };
    }

    private static int DeliveryNumber(string gameId, int kindNumber)
    {
        if (deliveryIds.TryGetValue(gameId, out int known)) return known;
        int number = deliveryIds.ContainsValue(kindNumber) ? nextExtraDeliveryId++ : kindNumber;
        deliveryIds[gameId] = number;
        return number;
    }

    /// <summary>The come-back reminder: a week ahead, at five in the afternoon.</summary>
    public void SetStandardNotif()
    {
        if (!Allowed) return;
        CreateNotification("reminder", StandardReminderTime(DeviceClock.Now),
            StringManager.Get("notif_reminder_1"), StringManager.Get("notif_reminder_2"));
    }

    public static DateTime StandardReminderTime(DateTime now)
    {
        DateTime d = now.AddDays(7);
        return d - d.TimeOfDay + TimeSpan.FromHours(17);
    }

    public void GameWillPause() => SetStandardNotif();

    public void GameWillQuit() => SetStandardNotif();

    public void GameWillResume() => CancelAllNotifications();

    public void CancelAllNotifications()
    {
        RemoveAll(true);
        deliveryIds.Clear();
        nextExtraDeliveryId = FirstExtraDeliveryId;
    }

    public void RefreshLaunchNotif() { }

    protected override void Update() => Service.Poll(DeviceClock.Now);

    protected override void OnDestroy()
    {
        AppStateEventDispatcher.WillResume -= GameWillResume;
        AppStateEventDispatcher.WillPause -= GameWillPause;
        AppStateEventDispatcher.WillQuit -= GameWillQuit;
    }
}

/// <summary>Hands the library's notifications to the platform's scheduler.</summary>
public sealed class PlatformNotificationSetter : INotificationSetter
{
    private readonly Func<ILocalNotificationService> service;

    public PlatformNotificationSetter(Func<ILocalNotificationService> service) => this.service = service;

    public void Init(bool logsEnabled) { }

    public int GetCurrentStartNotifId() => 0;

    public string GetCurrentStartNotifIdString() => "0";

    public void InitChannels(List<NotificationChannel> channels) { }

    public void SetNotification(Notification notification) =>
        service().Schedule(new LocalNotice(notification.id, notification.timeToFire, notification.status,
            notification.title, notification.content ?? "", notification.iconName));

    public void Remove(int[] id) => service().Cancel(id);

    public void RemoveAll(bool clearExisting) => service().CancelAll(clearExisting);

    public void SetTileNotificationWP8(string id, DateTime dateTime) { }
}
