namespace Dragstrip.Game.Core;

/// <summary>The device's local wall clock. Replaceable so that runs with a moved clock can be reproduced.</summary>
public static class DeviceClock
{
    public static Func<DateTime> source = SystemNow;

    // The one place the game reads the system clock; everything else asks this type.
#pragma warning disable RS0030
    static DateTime SystemNow() => DateTime.Now;
#pragma warning restore RS0030

    public static DateTime Now => source();

    /// <summary>From now on the clock starts at <paramref name="start"/> and runs with the frames' time, not the
    /// system's: a headless run, whose frames last a fixed time, then gives the same save every time.</summary>
    public static void FollowFrames(DateTime start) => source = () => start + TimeSpan.FromSeconds(Time.RealtimeAsDouble);

    [ProcessReset]
    static void ResetForProcess() => source = SystemNow;
}
