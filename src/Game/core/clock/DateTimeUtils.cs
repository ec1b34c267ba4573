namespace Dragstrip.Game.Core;

public class DateTimeUtils
{
    /// <summary>Whole seconds to the start of the next day; 86400 at exactly midnight.</summary>
    public static int GetSecondsUntilMidnight(DateTime date) =>
        (int)(date.Date.AddDays(1) - date).TotalSeconds;

    /// <summary>Days from the first date's midnight to the second's; negative when the second lies on an earlier day.</summary>
    public static int GetMidnightsBetweenDates(DateTime date1, DateTime date2) =>
        (date2.Date - date1.Date).Days;

    /// <summary>The number of month changes between the two dates, in either order.</summary>
    public static int GetMonthChangesBetweenDates(DateTime date1, DateTime date2) =>
        Math.Abs((date2.Year - date1.Year) * 12 + (date2.Month - date1.Month));
}
