/*
 * Checks the calendar arithmetic of DateTimeUtils with fixed dates, so the results don't depend on
 * the machine's clock.
 */
namespace Dragstrip.Tests;

public class DateTimeUtilsTests
{
    [Fact]
    public void SecondsUntilMidnight()
    {
        Assert.Equal(30, DateTimeUtils.GetSecondsUntilMidnight(new DateTime(2026, 3, 1, 23, 59, 30)));
        Assert.Equal(86400, DateTimeUtils.GetSecondsUntilMidnight(new DateTime(2026, 3, 1)));
        // Half a second before midnight gives 0, so a fraction of a second is dropped; midnight
        // itself, one line up, counts as a whole day ahead, 86400.
        Assert.Equal(0, DateTimeUtils.GetSecondsUntilMidnight(new DateTime(2026, 3, 1, 23, 59, 59, 500)));
    }

    /// <summary>
    /// Counts midnights crossed, not spans of 24 hours: two hours over one midnight give 1, 22
    /// hours within a day give 0. A second date before the first makes the count negative.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T23:00", "2026-03-02T01:00", 1)]
    [InlineData("2026-03-01T01:00", "2026-03-01T23:00", 0)]
    [InlineData("2026-03-02T01:00", "2026-02-27T23:00", -3)]
    public void MidnightsBetweenDates(string a, string b, int expected) =>
        Assert.Equal(expected, DateTimeUtils.GetMidnightsBetweenDates(DateTime.Parse(a), DateTime.Parse(b)));

    /// <summary>
    /// The order of the dates does not matter here, and the day of the month plays no part: May
    /// 2024 to April 2026 is 2 * 12 - 1 = 23.
    /// </summary>
    [Theory]
    [InlineData("2025-12-31", "2026-01-01", 1)]
    [InlineData("2026-01-15", "2026-03-02", 2)]
    [InlineData("2026-03-02", "2026-01-15", 2)]
    [InlineData("2024-05-01", "2026-04-30", 23)]
    [InlineData("2026-05-01", "2026-05-31", 0)]
    public void MonthChangesAreCountedExactly(string a, string b, int expected) =>
        Assert.Equal(expected, DateTimeUtils.GetMonthChangesBetweenDates(DateTime.Parse(a), DateTime.Parse(b)));
}
