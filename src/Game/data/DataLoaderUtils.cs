using System.Globalization;
using Qor.GoogleDriveAccess;

namespace Dragstrip.Game.Data;

/// <summary>
/// Turns the text cells of balance sheets into values and groups sheet rows. No parser fails on bad
/// text: each falls back to a fixed value, so one stray cell never stops a sheet from being read.
/// </summary>
public static class DataLoaderUtils
{
    /// <summary>Operator texts in the order lookups walk them: the two-character ones before "&gt;" and "&lt;".</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, BoolOpType>> boolOpMap =
    [
        new("==", BoolOpType.Equal),
        new("!=", BoolOpType.NotEqual),
        new(">=", BoolOpType.GreaterEqual),
        new("<=", BoolOpType.LesserEqual),
        new(">", BoolOpType.Greater),
        new("<", BoolOpType.Lesser),
    ];

    /// <summary>Numbers with "," as the decimal separator (how the sheets are usually exported).</summary>
    public static readonly NumberFormatInfo floatFormatInfo = DecimalFormat(",");

    /// <summary>Numbers with "." as the decimal separator.</summary>
    public static readonly NumberFormatInfo altFloatFormatInfo = DecimalFormat(".");

    private static NumberFormatInfo DecimalFormat(string separator)
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberDecimalSeparator = separator;
        // Thousands are never grouped in a cell, so the group mark must not be taken for a decimal mark.
        format.NumberGroupSeparator = separator == "," ? "." : ",";
        return NumberFormatInfo.ReadOnly(format);
    }

    private static bool TryInt(string? rawString, out int value) =>
        int.TryParse(rawString, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool ToBool(string? rawString) => rawString == "1";

    public static int ToInt(string? rawString) => TryInt(rawString, out int v) ? v : 0;

    public static int ToInt(string? rawString, int defaultVal) => TryInt(rawString, out int v) ? v : defaultVal;

    public static int? ToNullInt(string? rawString) => TryInt(rawString, out int v) ? v : null;

    /// <summary>"min;max" (with the given separator); a missing or unreadable piece is 0, text without the separator sets min only.</summary>
    public static IntRange ToIntRange(string? rawString, char separator)
    {
        var range = new IntRange(0, 0);
        if (string.IsNullOrEmpty(rawString)) return range;
        string[] pieces = rawString.Split(separator);
        range.min = ToInt(pieces[0]);
        if (pieces.Length > 1) range.max = ToInt(pieces[1]);
        return range;
    }

    public static bool IsNullOrEmpty(string? rawString) => string.IsNullOrEmpty(rawString);

    /// <summary>One element per character: a digit gives its value, anything else 0 ("5;5" gives 5, 0, 5).</summary>
    public static int[] ToIntArray(string? rawString)
    {
        if (string.IsNullOrEmpty(rawString)) return [];
        var result = new int[rawString.Length];
        for (int i = 0; i < rawString.Length; i++) result[i] = CharToDigit(rawString[i]);
        return result;
    }

    public static int CharToDigit(char chr) => chr is >= '0' and <= '9' ? chr - '0' : 0;

    /// <summary>One element per piece between separators, each an integer or 0 ("1;;3" gives 1, 0, 3).</summary>
    public static int[] ToIntArray(string? rawString, char separator)
    {
        if (string.IsNullOrEmpty(rawString)) return [];
        string[] pieces = rawString.Split(separator);
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) result[i] = ToInt(pieces[i]);
        return result;
    }

    public static FInt ToFInt(string? rawString) => rawString != null && FInt.TryParse(rawString, out FInt v) ? v : FInt.ZeroF;

    /// <summary>The cell of column <paramref name="key"/> as an integer; 0 when the sheet has no such column or the cell is no number.</summary>
    public static int GetInt(TSVData.Row row, string key) => row.TryGetValue(key, out string val) ? ToInt(val) : 0;

    public static bool IsFloat(string? rawString) =>
        float.TryParse(rawString, NumberStyles.Float, floatFormatInfo, out _)
        || float.TryParse(rawString, NumberStyles.Float, altFloatFormatInfo, out _);

    /// <summary>"0,25" and "0.25" both give 0.25; text that is no number gives 0.</summary>
    public static float ToFloat(string? rawString)
    {
        if (float.TryParse(rawString, NumberStyles.Float, floatFormatInfo, out float v)) return v;
        if (float.TryParse(rawString, NumberStyles.Float, altFloatFormatInfo, out v)) return v;
        return 0f;
    }

    public static bool IsEmptyOrEqual(string? rawString, string equalTo) => string.IsNullOrEmpty(rawString) || rawString == equalTo;

    /// <summary>The member named by the text; otherwise the member with the smallest value.</summary>
    public static T ToEnum<T>(string? rawString) where T : struct, Enum
    {
        if (rawString != null && Enum.GetNames<T>().Contains(rawString)) return Enum.Parse<T>(rawString);
        return Enum.GetValues<T>().Min();
    }

    /// <summary>Destroys every child of the object, the last child first.</summary>
    public static void DestroyAllChildren(GameObject parent)
    {
        Transform t = parent.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).GameObject);
    }

    /// <summary>Rows by key, groups in the order their keys first appear; equal keys join one group wherever they stand.</summary>
    public static OrderedDictionary<T, List<TSVData.Row>> GetGroupedRows<T>(IEnumerable<TSVData.Row> rows, Func<TSVData.Row, T> keySelector)
        where T : notnull
    {
        var groups = new OrderedDictionary<T, List<TSVData.Row>>();
        foreach (var row in rows)
        {
            T key = keySelector(row) ?? throw new ArgumentException("a group key must exist", nameof(keySelector));
            if (!groups.TryGetValue(key, out var list))
            {
                list = [];
                groups.Add(key, list);
            }
            list.Add(row);
        }
        return groups;
    }

    /// <summary>Runs of consecutive rows; an empty key joins the run before it. A later run of a key replaces an earlier one.</summary>
    public static OrderedDictionary<string, List<TSVData.Row>> GetGroupedRowsWithEmpty(IEnumerable<TSVData.Row> rows, Func<TSVData.Row, string> keySelector)
    {
        var groups = new OrderedDictionary<string, List<TSVData.Row>>();
        foreach (var (key, run) in ConsecutiveRuns(rows, keySelector)) groups[key] = run;
        return groups;
    }

    /// <summary>Runs of consecutive rows with the same key, an empty key joining the run before it, in sheet order.</summary>
    public static List<List<TSVData.Row>> GetSplitRowsWithEmpty(IEnumerable<TSVData.Row> rows, Func<TSVData.Row, string> keySelector) =>
        ConsecutiveRuns(rows, keySelector).Select(r => r.run).ToList();

    private static List<(string key, List<TSVData.Row> run)> ConsecutiveRuns(IEnumerable<TSVData.Row> rows, Func<TSVData.Row, string> keySelector)
    {
        var runs = new List<(string, List<TSVData.Row>)>();
        string currentKey = "";
        var current = new List<TSVData.Row>();
        foreach (var row in rows)
        {
            string key = keySelector(row) ?? "";
            if (current.Count > 0 && key.Length > 0 && key != currentKey)
            {
                runs.Add((currentKey, current));
                current = [];
            }
            if (current.Count == 0) currentKey = key;
            current.Add(row);
        }
        if (current.Count > 0) runs.Add((currentKey, current));
        return runs;
    }

    /// <summary>Groups of consecutive rows; a row opens a new group when <paramref name="splitPredicate"/>(previous row, row) holds.</summary>
    public static List<List<TSVData.Row>> GetSplitRows(IEnumerable<TSVData.Row> rows, Func<TSVData.Row, TSVData.Row, bool> splitPredicate)
    {
        var groups = new List<List<TSVData.Row>>();
        List<TSVData.Row>? current = null;
        TSVData.Row? previous = null;
        foreach (var row in rows)
        {
            if (current == null || splitPredicate(previous!, row))
            {
                if (current is { Count: > 0 }) groups.Add(current);
                current = [];
            }
            current.Add(row);
            previous = row;
        }
        if (current is { Count: > 0 }) groups.Add(current);
        return groups;
    }

    /// <summary>Puts <paramref name="element"/> at <paramref name="position"/>, growing the array with empty slots as needed.</summary>
    public static void AddArrayElement<T>(ref T[]? array, T element, int position)
    {
        if (position < 0 || array == null) return;
        if (position >= array.Length) Array.Resize(ref array, position + 1);
        array[position] = element;
    }

    /// <summary>Appends: the array must exist.</summary>
    public static void AddArrayElement<T>(ref T[] array, T element)
    {
        T[]? grown = array ?? throw new ArgumentNullException(nameof(array));
        AddArrayElement(ref grown, element, grown.Length);
        array = grown!;
    }

    /// <summary>The first operator text, in map order, that the text begins with; "" when none.</summary>
    public static string GetBoolOpStringFrom(string? rawString)
    {
        if (rawString == null) return "";
        foreach (var (op, _) in boolOpMap)
            if (rawString.StartsWith(op, StringComparison.Ordinal)) return op;
        return "";
    }

    /// <summary>The operator whose text is the whole text, else <paramref name="defaultOp"/>.</summary>
    public static BoolOpType ToBoolOp(string? rawString, BoolOpType defaultOp)
    {
        foreach (var (op, type) in boolOpMap)
            if (op == rawString) return type;
        return defaultOp;
    }
}
