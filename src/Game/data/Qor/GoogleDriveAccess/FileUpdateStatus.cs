namespace Qor.GoogleDriveAccess;

/// <summary>Where a registered sheet stands: its download or its built-in copy.</summary>
public enum FileUpdateStatus
{
    Ready = 0,
    Queued = 1,
    Working = 2,
    Error = 3,
    Missing = 4,
}
