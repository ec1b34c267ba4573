using System.Globalization;
using System.Numerics;
using System.Text;

namespace Dragstrip.Game.Core;

/// <summary>
/// Small shared functions: arithmetic with the game's own rounding and wrapping rules, colour
/// packing, and the list and map text forms that save strings are made of. The text forms are
/// stored on players' machines, so their separators and failure behaviour must not change.
/// </summary>
public static class Helper
{
    public static int CyclicDistance(int a, int b, int length)
    {
        if (a == b) return 0;
        int d = Math.Abs(a - b);
        return Math.Min(d, Math.Abs(length - d));
    }

    /// <summary>One step past an end wraps to the other end; this is a single wrap, not a modulo.</summary>
    public static int ClampRepeat(int value, int min, int max)
    {
        if (min == max) return max;
        if (value > max) return value + min - max - 1;
        if (value < min) return value + max - min + 1;
        return value;
    }

    /// <summary>Rounds to a multiple of <paramref name="roundNumber"/>; a remainder above a third of the step rounds away from zero.</summary>
    public static int RoundTo(float number, int roundNumber)
    {
        int r = (int)MathF.Round(number, MidpointRounding.ToEven);
        int m = r % roundNumber;
        if (m == 0) return r;
        int floor = r - m;
        if (Math.Abs(m) > roundNumber / 3)
            return r >= 1 ? floor + roundNumber : floor - roundNumber;
        return floor;
    }

    public static float ULerp(float from, float to, float t) => from + (to - from) * t;

    public static Vector3 ULerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public static int NthPowerOfTwo(int n)
    {
        int result = 1;
        for (int i = 0; i < n; i++) result *= 2;
        return result;
    }

    public static float ProgressWithinBounds(float curr, float min, float max) => (curr - min) / (max - min);

    public static float ProgressWithinBoundsClamped(float curr, float min, float max)
    {
        float clamped = curr < min ? min : curr > max ? max : curr;
        return (clamped - min) / (max - min);
    }

    /// <summary>A valley: 1 at the outer bounds, <paramref name="middle"/> inside the target range.</summary>
    public static float GetInwardTaperedValue(float value, float minValue, float targetRangeStart, float targetRangeEnd, float maxValue, float middle)
    {
        if (value < targetRangeStart)
            return 1f - (1f - middle) * ProgressWithinBoundsClamped(value, minValue, targetRangeStart);
        if (value < targetRangeEnd)
            return middle;
        return middle + (1f - middle) * ProgressWithinBoundsClamped(value, targetRangeEnd, maxValue);
    }

    /// <summary>A normal draw (Box-Muller) from the engine's random source.</summary>
    public static double GetGaussianRandom(float mean, float stdDev)
    {
        // ln(0) has no finite value, so a first draw of exactly 0 is drawn again.
        double u1;
        do u1 = RandomSource.Value; while (u1 <= 0.0);
        double u2 = RandomSource.Value;
        return mean + stdDev * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Sin(2.0 * Math.PI * u2);
    }

    public static List<int> GetOrderedIntList(int from, int toExclusive)
    {
        var list = new List<int>(Math.Max(0, toExclusive - from));
        for (int i = from; i < toExclusive; i++) list.Add(i);
        return list;
    }

    /// <summary>0xRRGGBB to an opaque colour.</summary>
    public static Color ColorFromInt(int colorInt) =>
        new((colorInt / 65536) / 255f, (colorInt / 256 - (colorInt / 65536) * 256) / 255f, (colorInt % 256) / 255f, 1f);

    /// <summary>The colour as 0xRRGGBB, each channel times 255 truncated; alpha is dropped.</summary>
    public static int IntFromColor(Color color) =>
        (int)(color.R * 255f) * 65536 + (int)(color.G * 255f) * 256 + (int)(color.B * 255f);

    public static int? TryParseNullableInt(string? val) =>
        int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    /// <summary>One element per character, its distance from the digit zero ("3105" gives 3, 1, 0, 5). Never fails.</summary>
    public static int[] ParseStringToIntArray(string parsableString)
    {
        var result = new int[parsableString.Length];
        for (int i = 0; i < result.Length; i++) result[i] = parsableString[i] - '0';
        return result;
    }

    /// <summary>Decimal integers separated by <paramref name="delimiter"/>. Throws <see cref="FormatException"/> or <see cref="OverflowException"/> on a bad part; callers fall back to their defaults.</summary>
    public static int[] ParseStringToIntArray(string parsableString, char delimiter)
    {
        string[] parts = parsableString.Split(delimiter);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return result;
    }

    public static string IntArrayToString(int[] array, char separator)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < array.Length; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(array[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static bool[] ParseStringToBoolArray(string parsableString)
    {
        var result = new bool[parsableString.Length];
        for (int i = 0; i < result.Length; i++) result[i] = parsableString[i] == '1';
        return result;
    }

    public static string BoolArrayToString(bool[] bools)
    {
        var sb = new StringBuilder(bools.Length);
        foreach (bool b in bools) sb.Append(b.ToBitString());
        return sb.ToString();
    }

    /// <summary>Pairs key, value from the start; a repeated key keeps its first value and an odd last part is ignored.</summary>
    public static Dictionary<string, string> ParseStringToDictionary(string? parsableString, char delimiter)
    {
        var result = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(parsableString)) return result;
        string[] parts = parsableString.Split(delimiter);
        for (int i = 0; i + 1 < parts.Length; i += 2)
            result.TryAdd(parts[i], parts[i + 1]);
        return result;
    }

    public static string DictionaryToString<T>(IDictionary<string, T> dict, char separator)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in dict)
            sb.Append(key).Append(separator).Append(ValueText(value)).Append(separator);
        return sb.RemoveLast().ToString();
    }

    public static string PrintDictionary(IDictionary<string, string?>? dict) => PrintEntries(dict);

    public static string PrintDictionary(IDictionary<string, object?>? dict) => PrintEntries(dict);

    private static string PrintEntries<T>(IDictionary<string, T>? dict)
    {
        if (dict == null) return "";
        var sb = new StringBuilder();
        foreach (var (key, value) in dict)
            sb.Append(key).Append(" => ").Append(ValueText(value)).Append('\n');
        return sb.ToString();
    }

    // Save texts use "." as the decimal separator whatever the system language.
    private static string ValueText<T>(T value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
