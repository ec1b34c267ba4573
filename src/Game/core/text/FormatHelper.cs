using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Core;

/// <summary>Number, time, ordinal and colour formats shared by every screen; never translated.</summary>
public static class FormatHelper
{
    /// <summary>Invariant numbers with a space between groups of three digits ("n0" gives 1 234 567).</summary>
    public static readonly NumberFormatInfo numberFormatter = MakeNumberFormatter();

    [KeptAcrossResets("a scratch buffer that each use clears first")]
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

    /// <summary>The colour's red, green and blue bytes as six upper-case hex digits; alpha is not written.</summary>
    public static string ColorToHex(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>"RRGGBB" or "RRGGBBAA" in either case; any other length is opaque black. A text of the right
    /// length that is not hexadecimal is a format error.</summary>
    public static Color HexToColor(string? hex)
    {
        if (string.IsNullOrEmpty(hex) || (hex.Length != 6 && hex.Length != 8))
            return Color.Black;
        byte r = HexByte(hex, 0), g = HexByte(hex, 2), b = HexByte(hex, 4);
        byte a = hex.Length == 8 ? HexByte(hex, 6) : (byte)255;
        return Color.FromBytes(r, g, b, a);
    }

    static byte HexByte(string hex, int at) =>
        byte.Parse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
