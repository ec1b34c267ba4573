using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Cars;

/// <summary>The owned state of one upgrade kind on one car: the level bought, the level fitted and a delivery.</summary>
public class CarUpgradeStatus : IAppendable
{
    public const char SaveSeparator = '.';
    public const int MaxLevel = 5;

    public int unlockedLevel;
    public int usedLevel;
    /// <summary>A delivered level is waiting to be fitted.</summary>
    public bool isNew;
    /// <summary>When the current delivery ends, on the clock that never runs back; the earliest date when none runs.</summary>
    public DateTime deliveryDate = DateTime.MinValue;

    public int UnlockedLevel
    {
        get => unlockedLevel;
        set => unlockedLevel = value;
    }

    public int UsedLevel
    {
        get => usedLevel;
        set
        {
            usedLevel = value;
            if (usedLevel == unlockedLevel) isNew = false;
        }
    }

    /// <summary>
    /// Whole seconds left. The end date is set and read on the same clock, so a skip (0) always
    /// ends the delivery, whatever the device clock did in between.
    /// </summary>
    public int DeliverySeconds
    {
        get => SecondsUntil(deliveryDate);
        set => deliveryDate = DateAfter(value);
    }

    public bool IsBeingDelivered => DeliverySeconds > 0;

    /// <summary>A second purchase during a delivery extends it by the new delay.</summary>
    public void SetDelivery(int seconds) => DeliverySeconds = seconds + DeliverySeconds;

    public StringBuilder AppendTo(StringBuilder builder) =>
        builder.Append(unlockedLevel.ToString(CultureInfo.InvariantCulture)).Append(SaveSeparator)
            .Append(usedLevel.ToString(CultureInfo.InvariantCulture)).Append(SaveSeparator)
            .Append(DeliveryText(deliveryDate));

    /// <summary>
    /// Reads "bought.fitted.end". Levels are kept within 0..5 and the fitted level within the
    /// bought one; parts that are not numbers leave their values as they were. False when a part
    /// could not be read.
    /// </summary>
    public bool Load(string text)
    {
        string[] parts = text.Split(SaveSeparator);
        bool read = parts.Length == 3;
        if (parts.Length > 0 && TryInt(parts[0], out int unlocked)) unlockedLevel = Math.Clamp(unlocked, 0, MaxLevel);
        else read = false;
        if (parts.Length > 1 && TryInt(parts[1], out int used)) usedLevel = Math.Clamp(used, 0, unlockedLevel);
        else read = false;
        if (parts.Length > 2)
        {
            deliveryDate = ReadDelivery(parts[2], out bool ended);
            if (ended) isNew = true;
            read &= IsDeliveryText(parts[2]);
        }
        return read;
    }

    public override string ToString() => AppendTo(new StringBuilder()).ToString();

    internal static int SecondsUntil(DateTime date)
    {
        if (date == DateTime.MinValue) return 0;
        double seconds = (float)(date - DateTimeStore.Now).TotalSeconds;
        return (int)Math.Floor(Math.Clamp(seconds, 0, int.MaxValue));
    }

    internal static DateTime DateAfter(int seconds)
    {
        if (seconds <= 0) return DateTime.MinValue;
        DateTime now = DateTimeStore.Now;
        // A delay beyond the calendar's end is held at its end.
        return DateTime.MaxValue - now < TimeSpan.FromSeconds(seconds) ? DateTime.MaxValue : now.AddSeconds(seconds);
    }

    /// <summary>The end date as a tick count while a delivery runs, else "0".</summary>
    internal static string DeliveryText(DateTime date) =>
        SecondsUntil(date) > 0 ? date.Ticks.ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>The end date of a saved delivery; <paramref name="ended"/> when one was saved and has ended since.</summary>
    internal static DateTime ReadDelivery(string text, out bool ended)
    {
        ended = false;
        if (text == "0" || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) ||
            ticks <= 0 || ticks > DateTime.MaxValue.Ticks)
        {
            return DateTime.MinValue;
        }
        var date = new DateTime(ticks, DateTimeKind.Local);
        ended = SecondsUntil(date) <= 0;
        return ended ? DateTime.MinValue : date;
    }

    /// <summary>"0" or a tick count within the calendar, as <see cref="DeliveryText"/> writes it.</summary>
    internal static bool IsDeliveryText(string text) =>
        text == "0" || (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks > 0 && ticks <= DateTime.MaxValue.Ticks);

    internal static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
