namespace Dragstrip.Game.Career;

/// <summary>The state of one day of the daily chain; the numbers are the digits of the saved text.</summary>
public enum DailyState
{
    /// <summary>The day has not come yet.</summary>
    Inactive = 0,
    /// <summary>Today's race, not raced yet.</summary>
    Active = 1,
    /// <summary>Raced and lost; a retry is allowed after the wait.</summary>
    ActiveFailed = 2,
    /// <summary>Raced and won.</summary>
    Completed = 3,
    /// <summary>Lost and not won before the day passed.</summary>
    Failed = 4,
}
