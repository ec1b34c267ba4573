using System.Globalization;
using System.Text;

namespace Dragstrip.Game;

/// <summary>Number, time, ordinal and colour formats shared by every screen; never translated.</summary>
public static class FormatHelper
{
    /// <summary>Invariant numbers with a space between groups of three digits ("n0" gives 1 234 567).</summary>
    public static readonly NumberFormatInfo numberFormatter = MakeNumberFormatter();

    static readonly StringBuilder builder = new(10);

    static NumberFormatInfo MakeNumberFormatter()
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberGroupSeparator = " ";
        return f;
    }

    public static string IntToOrdinal(int num)
    {
        string digits = num.ToString(CultureInfo.InvariantCulture);
        if (num <= 0)
            return digits;
        int lastTwo = num % 100;
        if (lastTwo is 11 or 12 or 13)
            return digits + "th";
        return digits + (num % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

    static readonly string[] romans = { "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX" };

    public static string IntToRoman(int num) => num is >= 1 and <= 9 ? romans[num - 1] : "X";

    public static string FormatTimeMillis(int time, bool leadingZero)
    {
        // A negative time (a gap behind) keeps its sign in front instead of on both halves.
        if (time < 0)
            return "-" + FormatTimeMillis(time == int.MinValue ? int.MaxValue : -time, leadingZero);
        int seconds = time / 1000;
        int millis = time % 1000;
        return string.Format(CultureInfo.InvariantCulture, leadingZero ? "{0:D2}.{1:D3}" : "{0:D1}.{1:D3}", seconds, millis);
    }

    public static string FormatSeconds(float timeToFormat)
    {
        // A countdown that has run out shows 0:00, never a broken negative text.
        int t = timeToFormat > 0f ? (int)Math.Min(timeToFormat, int.MaxValue) : 0;
        int hours = t / 3600;
        int rest = t % 3600;
        int minutes = rest / 60;
        int seconds = rest % 60;
        builder.Clear();
        if (t >= 3600)
        {
            if (t <= 35999)
                builder.Append('0');
            builder.Append(hours).Append(':');
            if (rest < 600)
                builder.Append('0');
        }
        builder.Append(minutes).Append(':');
        if (seconds <= 9)
            builder.Append('0');
        builder.Append(seconds);
        return builder.ToString();
    }
}
