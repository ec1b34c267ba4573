namespace Dragstrip.Game;

/// <summary>The device's local wall clock. Replaceable so that runs with a moved clock can be reproduced.</summary>
public static class DeviceClock
{
    // The one place the game reads the system clock; everything else asks this type.
#pragma warning disable RS0030
    public static Func<DateTime> source = () => DateTime.Now;
#pragma warning restore RS0030

    public static DateTime Now => source();
}
