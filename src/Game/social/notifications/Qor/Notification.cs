/*
 * Holds the data of one local notification, with each property reading and writing the public
 * field of the same name, so both routes see the same value. The constructor sets the number, its
 * text form and the channel; the firing time, repeat interval and texts are filled in afterwards.
 */
using System.Globalization;
using Qor.Notifications.Internal;

namespace Qor.Notifications;

/// <summary>One local notification: notifications with equal numbers replace each other.</summary>
public class Notification
{
    public int id;
    public string idString;
    public DateTime timeToFire;
    public long millisToRepeat;
    public string status = "";
    public string title = "";
    public string content = "";
    public string iconName = "";
    public bool clearPreviousNotifications = true;
    public NotificationChannel? channel;

    public Notification(int id, NotificationChannel? channel)
    {
        this.id = id;
        // The invariant culture keeps the text independent of the device language. It is taken
        // once, so code that later changes the number sets the text form as well.
        idString = id.ToString(CultureInfo.InvariantCulture);
        this.channel = channel;
    }

    public int Id { get => id; set => id = value; }
    public string IdString { get => idString; set => idString = value; }
    public DateTime TimeToFire { get => timeToFire; set => timeToFire = value; }
    public long MillisToRepeat { get => millisToRepeat; set => millisToRepeat = value; }
    public string Status { get => status; set => status = value; }
    public string Title { get => title; set => title = value; }
    public string Content { get => content; set => content = value; }
    public string IconName { get => iconName; set => iconName = value; }
    public bool ClearPreviousNotifications { get => clearPreviousNotifications; set => clearPreviousNotifications = value; }
    public NotificationChannel? Channel { get => channel; set => channel = value; }
}
