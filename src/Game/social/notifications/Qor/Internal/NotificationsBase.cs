namespace Qor.Notifications.Internal;

/// <summary>
/// The base of a game's notification manager: its channels, and the setter the notifications are handed to. The
/// setter schedules nothing until the game names one that does.
/// </summary>
public abstract class NotificationsBase<T> : Behaviour where T : NotificationsBase<T>
{
    public static readonly string logTag = "[NotificationsBase] ";

    protected List<NotificationChannel> channels = [];

    /// <summary>Where notifications go.</summary>
    public INotificationSetter setter = new NotificationSetterNull();

    public IReadOnlyList<NotificationChannel> Channels => channels;

    public void InitInternal(bool enableLogs)
    {
        setter.Init(enableLogs);
        InitChannels();
        setter.InitChannels(channels);
    }

    public abstract void InitChannels();

    public NotificationChannel? GetChannel(string id) => channels.Find(c => c.id == id);

    public void SetNotification(Notification notification) => setter.SetNotification(notification);

    public void Remove(int[] ids) => setter.Remove(ids);

    public void RemoveAll(bool clearExisting) => setter.RemoveAll(clearExisting);

    public void SetTileNotificationWP8(string id, DateTime dateTime) => setter.SetTileNotificationWP8(id, dateTime);

    public string GetTag() => "[" + GameObject.Name + "] ";
}
