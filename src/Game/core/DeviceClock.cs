namespace Dragstrip.Game;

/// <summary>The device's local wall clock. Replaceable so that runs with a moved clock can be reproduced.</summary>
public static class DeviceClock
{
    public static Func<DateTime> source = () => DateTime.Now;

    public static DateTime Now => source();
}
