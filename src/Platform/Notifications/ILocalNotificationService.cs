namespace Dragstrip.Platform.Notifications;

/// <summary>
/// The platform's scheduler of local notifications. A phone keeps them after the app is gone; a desktop shows those
/// that fall due while the game still runs in the background.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>Notifications waiting for their time, in the order of their numbers.</summary>
    IReadOnlyList<LocalNotice> Pending { get; }

    /// <summary>Schedules the notice; one already waiting under its number is replaced.</summary>
    void Schedule(LocalNotice notice);

    /// <summary>Forgets the waiting notices with these numbers.</summary>
    void Cancel(IEnumerable<int> ids);

    /// <summary>Forgets every waiting notice and, with <paramref name="clearShown"/>, withdraws those already shown.</summary>
    void CancelAll(bool clearShown);

    /// <summary>Shows the notices due at <paramref name="now"/> (local time) and forgets them.</summary>
    void Poll(DateTime now);
}
