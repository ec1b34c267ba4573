namespace Dragstrip.Platform.Notifications;

/// <summary>A notification handed to the platform: its number (a later one with the same number replaces it), when it
/// is due on the local clock, and what it says.</summary>
public sealed record LocalNotice(int Id, DateTime FireTime, string AppName, string Title, string Body, string Icon);
