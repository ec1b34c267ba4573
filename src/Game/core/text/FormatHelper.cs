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

    /// <summary>
    /// A place as the current language writes it ("5th", "5.", "5e", "第5名"): the language's pattern for the
    /// number's ordinal form ("format_ordinal_one", "_two", "_few" or "_other"), by the English rules where
    /// the texts have none.
    /// </summary>
    public static string IntToOrdinal(int num)
    {
        string digits = num.ToString(CultureInfo.InvariantCulture);
        if (num <= 0)
            return digits;
        // Texts not loaded yet read as English, as the lookups fall back to it.
        string lang = StringManager.currentLoadedLangId is { Length: > 0 } loaded ? loaded : StringManager.DefaultLangId;
        string id = "format_ordinal_" + OrdinalForm(num, lang);
        return StringManager.Has(id) ? StringManager.Get(id, [digits]) : digits + EnglishOrdinalSuffix(num);
    }

    /// <summary>Which of a language's ordinal patterns a number takes: English has four, French sets the first
    /// place apart, every other language of the game writes all places alike.</summary>
    public static string OrdinalForm(int num, string langId)
    {
        int last = num % 10, lastTwo = num % 100;
        return langId switch
        {
            "en" when last == 1 && lastTwo != 11 => "one",
            "en" when last == 2 && lastTwo != 12 => "two",
            "en" when last == 3 && lastTwo != 13 => "few",
            "fr" when num == 1 => "one",
            _ => "other",
        };
    }

    static string EnglishOrdinalSuffix(int num) => OrdinalForm(num, "en") switch
    {
        "one" => "st",
        "two" => "nd",
        "few" => "rd",
        _ => "th",
    };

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
