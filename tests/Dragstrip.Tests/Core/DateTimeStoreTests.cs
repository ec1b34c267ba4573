/*
 * Pins a clock that never runs backwards: it returns the device time or the latest stored time,
 * whichever is later, and keeps its progress in Prefs as a tick count. The tests replace the
 * device clock with a field they can move. The last one starts separate processes to check the
 * rule across runs.
 */
using System.Globalization;

namespace Dragstrip.Tests;

public sealed class DateTimeStoreTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private DateTime device = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public DateTimeStoreTests()
    {
        // The lambda reads the field on each call, so assigning device moves the clock at once.
        DeviceClock.source = () => device;
        // Drops the static state of an earlier test, so that the store starts from this host's
        // Prefs.
        DateTimeStore.Unload();
    }

    public void Dispose()
    {
        DeviceClock.source = () => DateTime.Now;
        DateTimeStore.Unload();
        host.Dispose();
    }

    private static string Stored => Prefs.GetString(DateTimeStore.PrefsKey);

    [Fact]
    public void AStoredTimeAheadOfTheDeviceHoldsUntilTheDevicePassesIt()
    {
        var ahead = device.AddHours(1);
        Prefs.SetString(DateTimeStore.PrefsKey, ahead.Ticks.ToString(CultureInfo.InvariantCulture));
        DateTimeStore.Init();
        Assert.Equal(ahead, DateTimeStore.Now);
        // The device now reads 12:59, still short of the stored 13:00. Two more minutes make it
        // 13:01, which takes over and is stored.
        device = device.AddMinutes(59);
        Assert.Equal(ahead, DateTimeStore.Now);
        device = device.AddMinutes(2);
        Assert.Equal(device, DateTimeStore.Now);
        Assert.Equal(device.Ticks.ToString(CultureInfo.InvariantCulture), Stored);
    }

    [Fact]
    public void AReadBeforeInitDoesNotReplaceAStoredLaterTime()
    {
        var ahead = device.AddHours(1);
        Prefs.SetString(DateTimeStore.PrefsKey, ahead.Ticks.ToString(CultureInfo.InvariantCulture));
        // Now has to take the stored time into account by itself. Otherwise this early read would
        // overwrite it with the device's earlier one.
        Assert.Equal(ahead, DateTimeStore.Now);
        DateTimeStore.Init();
        Assert.Equal(ahead, DateTimeStore.Now);
        Assert.Equal(ahead.Ticks.ToString(CultureInfo.InvariantCulture), Stored);
    }

    [Fact]
    public void ReadsAtTheSameTickStoreOnce()
    {
        DateTimeStore.Init();
        Assert.Equal(device, DateTimeStore.Now);
        // Deleting the key exposes any further write: a second read at the same tick must not
        // bring it back.
        Prefs.DeleteKey(DateTimeStore.PrefsKey);
        Assert.Equal(device, DateTimeStore.Now);
        Assert.False(Prefs.HasKey(DateTimeStore.PrefsKey));
    }

    /// <summary>
    /// The fifth text is too large for a long. The last is one tick past DateTime.MaxValue, so it
    /// parses but is no valid time.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("-5")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("3155378976000000000")]
    public void StoredTextThatIsNotATickCountCountsAsAbsent(string text)
    {
        Prefs.SetString(DateTimeStore.PrefsKey, text);
        DateTimeStore.Init();
        Assert.Equal(device, DateTimeStore.Now);
    }

    [Fact]
    public void TheClockDoesNotRunBackAcrossRunsWhenTheDeviceClockIsSetBack()
    {
        using var dir = new TempDir();
        // Both processes use the same folder, so the second can know the first one's time only
        // from what was saved there.
        long first = long.Parse(ToolProcess.Run("clock-read", dir.Path, "0"), CultureInfo.InvariantCulture);
        long second = long.Parse(ToolProcess.Run("clock-read", dir.Path, "-3600"), CultureInfo.InvariantCulture);
        Assert.True(second >= first, $"second run {new DateTime(second):O} is earlier than the first {new DateTime(first):O}");
        Assert.True(second - first < TimeSpan.TicksPerMinute, "the second run should hold the first run's time, not jump ahead");
    }
}
