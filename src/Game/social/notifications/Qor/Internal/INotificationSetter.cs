namespace Qor.Notifications.Internal;

/// <summary>What a platform does with the notifications handed to the library.</summary>
public interface INotificationSetter
{
    void Init(bool logsEnabled);
    int GetCurrentStartNotifId();
    string GetCurrentStartNotifIdString();
    void InitChannels(List<NotificationChannel> channels);
    void SetNotification(Notification notification);
    void Remove(int[] id);
    void RemoveAll(bool clearExisting);
    void SetTileNotificationWP8(string id, DateTime dateTime);
}

/// <summary>A platform that schedules nothing.</summary>
public class NotificationSetterNull : INotificationSetter
{
    public void Init(bool logsEnabled) { }
    public int GetCurrentStartNotifId() => 0;
    public string GetCurrentStartNotifIdString() => "0";
    public void InitChannels(List<NotificationChannel> channels) { }
    public void SetNotification(Notification notification) { }
    public void Remove(int[] id) { }
    public void RemoveAll(bool clearExisting) { }
    public void SetTileNotificationWP8(string id, DateTime dateTime) { }
}

/// <summary>The phone setter of the other platform; on this one it schedules nothing either.</summary>
public class NotificationSetterIos : INotificationSetter
{
    public void Init(bool logsEnabled) { }
    public int GetCurrentStartNotifId() => -1;
    public string GetCurrentStartNotifIdString() => "";
    public void InitChannels(List<NotificationChannel> channels) { }
    public void SetNotification(Notification notification) { }
    public void Remove(int[] id) { }
    public void RemoveAll(bool clearExisting) { }
    public void SetTileNotificationWP8(string id, DateTime dateTime) { }
}

/// <summary>Queries the library once answered about the platform; nothing here needs them.</summary>
public static class NotificationsBinding
{
    public static void ClearLocalNotifications() { }

    public static void PrintDebugInfo() { }
}
