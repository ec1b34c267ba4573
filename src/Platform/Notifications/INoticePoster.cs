namespace Dragstrip.Platform.Notifications;

/// <summary>Shows a notification at once, on the desktop's notification service or wherever the stand-in can.</summary>
public interface INoticePoster
{
    /// <summary>Shows <paramref name="notice"/>, replacing the shown notification <paramref name="replaces"/> (0 for none);
    /// answers the shown notification's handle, or 0 when it could only be written to the log.</summary>
    Task<uint> Post(LocalNotice notice, uint replaces);

    /// <summary>Withdraws a shown notification by the handle <see cref="Post"/> answered.</summary>
    Task Close(uint handle);
}
