using System.Globalization;

namespace Dragstrip.Game.Core;

/// <summary>
/// The clock of timed game rules: the device's local time, but never earlier than the latest value
/// it has returned, also across runs, so that turning the device clock back gains nothing.
/// </summary>
public static class DateTimeStore
{
    public const string PrefsKey = "DTS";

    public static DateTime lastTime = DateTime.MinValue;

    // Managers created during boot read the clock before Init runs; loading on first use keeps
    // the stored value from being overwritten by an earlier device time.
    private static bool loaded;

    public static void Init() => Load();

    public static void Load()
    {
        loaded = true;
        string text = Prefs.GetString(PrefsKey, "");
        lastTime = TryParseTicks(text, out DateTime stored) ? stored : DeviceClock.Now;
    }

    public static DateTime Now
    {
        get
        {
            if (!loaded) Load();
            DateTime now = DeviceClock.Now;
            if (now < lastTime) return lastTime;
            if (now > lastTime)
            {
                lastTime = now;
                Save();
            }
            return lastTime;
        }
    }

    /// <summary>The latest time the clock gave in this save, or null for a save that has none.</summary>
    public static DateTime? Stored() => TryParseTicks(Prefs.GetString(PrefsKey, ""), out DateTime stored) ? stored : null;

    public static void Save() => Prefs.SetString(PrefsKey, lastTime.Ticks.ToString(CultureInfo.InvariantCulture));

    // Text that is not a tick count of a representable date counts as absent.
    private static bool TryParseTicks(string text, out DateTime date)
    {
        date = default;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    /// <summary>Forgets the loaded value, as at process start; the next read loads the store again.</summary>
    [ProcessReset]
    internal static void Unload()
    {
        loaded = false;
        lastTime = DateTime.MinValue;
    }
}
