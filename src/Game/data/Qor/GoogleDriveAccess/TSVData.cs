/*
 * Turns tab-separated text into rows that are read by column name. The first line sets the width
 * of the sheet; GetDataFromTSVText takes its keys from the header row and builds Row objects from
 * the lines below it, while GetMatrixFromTSVText returns the bare grid and gives headers and
 * markers no meaning. Both go through SplitLines and Cells, so a line they check that is narrower
 * than the first raises IndexOutOfRangeException. The rows of a parsed sheet share one key array
 * with the sheet itself.
 */
using System.Collections;
using System.Text;

namespace Qor.GoogleDriveAccess;

/// <summary>A tab-separated sheet parsed into rows read by column name.</summary>
public class TSVData : IEnumerable<TSVData.Row>
{
    public const int DefaultDescriptorRowNumber = 2;
    /// <summary>
    /// A lone "\r" is no line break and stays in its cell.
    /// </summary>
    public static readonly string[] newlineChars = { "\r\n", "\n" };

    public string[] keys = Array.Empty<string>();
    public List<Row> rows = new();

    public int Count => rows.Count;

    /// <summary>Row by position, from 0.</summary>
    public Row this[int rowIndex] => rows[rowIndex];

    public void Add(Row rowDict) => rows.Add(rowDict);

    public Row? FindRow(Predicate<Row> predicate) => rows.Find(predicate);

    public IEnumerator<Row> GetEnumerator() => rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public string GetDebugString()
    {
        var sb = new StringBuilder();
        sb.Append(string.Join("\t", keys)).Append('\n');
        foreach (var row in rows)
            sb.Append(string.Join(", ", row.values)).Append('\n');
        return sb.ToString();
    }

    public static TSVData GetDataFromTSVFile(string filePath, int descriptorRowNumber) =>
        GetDataFromTSVText(ReadFile(filePath), descriptorRowNumber);

    public static string[][] GetMatrixFromTSVFile(string filePath) => GetMatrixFromTSVText(ReadFile(filePath));

    // UTF-8, with or without a byte-order mark.
    static string ReadFile(string filePath) => File.ReadAllText(filePath, Encoding.UTF8);

    /// <summary>The raw grid: every line cut to the width of the first line.</summary>
    public static string[][] GetMatrixFromTSVText(string text)
    {
        var lines = SplitLines(text);
        // SplitLines returns at least one line even for empty text, so lines[0] exists; empty text
        // gives a grid of one row with one empty cell.
        int width = lines[0].Split('\t').Length;
        var grid = new string[lines.Count][];
        for (int i = 0; i < lines.Count; i++)
            grid[i] = Cells(lines[i], width, i);
        return grid;
    }

    public static TSVData GetDataFromTSVText(string text, int descriptorRowNumber)
    {
        // The value -1 selects the default row 2; 0 and other negative values are refused. With n
        // = 2 the header is lines[1] and the records start at lines[2], which is why the record
        // loop begins at n.
        int n = descriptorRowNumber == -1 ? DefaultDescriptorRowNumber : descriptorRowNumber;
        if (n <= 0)
            throw new ArgumentOutOfRangeException(nameof(descriptorRowNumber), descriptorRowNumber, "The header row is counted from 1.");

        var lines = SplitLines(text);
        int width = lines[0].Split('\t').Length;
        // Lines before the header only fix the width; they are still checked so a broken sheet is noticed.
        for (int i = 0; i < Math.Min(n, lines.Count); i++)
            Cells(lines[i], width, i);

        var data = new TSVData();
        // A sheet with no line below its header comes back without keys as well as without rows,
        // and TSVManager.CheckSheetText then rejects it as having no header row.
        if (lines.Count <= n)
            return data;

        var header = Cells(lines[n - 1], width, n - 1);
        var retained = new bool[width];
        var dropped = new bool[width];
        var names = new List<string>();
        // Names are trimmed before they are compared, so " id" and "id" count as the same column.
        for (int c = 0; c < width; c++)
            header[c] = header[c].Trim();
        for (int c = 0; c < width; c++)
        {
            if (dropped[c])
                continue;
            if (header[c].Length == 0)
            {
                dropped[c] = true;
                continue;
            }
            // The leftmost of equal names wins. Header cells id, name, (empty), id give the keys
            // id and name: column 2 is dropped as blank, column 3 as a repeat, and retained is
            // true for columns 0 and 1.
            for (int later = c + 1; later < width; later++)
                if (header[later] == header[c])
                    dropped[later] = true;
            retained[c] = true;
            names.Add(header[c]);
        }
        data.keys = names.ToArray();

        for (int i = n; i < lines.Count; i++)
        {
            // The markers are looked at before the width, so nothing after "#EOF" has to be well-formed.
            string first = FirstCell(lines[i]);
            if (first == "#EOF")
                break;
            // An "#IGNORE" line is measured before it is skipped, so one that is too short still
            // fails the whole parse.
            var cells = Cells(lines[i], width, i);
            if (first == "#IGNORE")
                continue;
            // v moves on only at retained columns, in the same left-to-right order in which names
            // was filled, so values[k] always belongs to keys[k].
            var values = new string[names.Count];
            int v = 0;
            for (int c = 0; c < width; c++)
                if (retained[c])
                    values[v++] = cells[c];
            var row = new Row();
            row.Init(data.keys, values);
            data.rows.Add(row);
        }
        return data;
    }

    /// <summary>
    /// Splits "a\tb\n1\t2\n" into three lines and removes the empty last one. Only one such line
    /// goes: after a second trailing break the remaining empty line is too narrow for Cells and
    /// fails the parse, unless "#EOF" comes before it. In a one-column sheet an empty line is a
    /// valid record and stays.
    /// </summary>
    static List<string> SplitLines(string text)
    {
        var lines = new List<string>(text.Split(newlineChars, StringSplitOptions.None));
        // Editors end files with a line break; that one empty line is no record when it is too short to be one.
        if (lines.Count > 1 && lines[^1].Length == 0 && lines[0].Split('\t').Length > 1)
            lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    static string FirstCell(string line)
    {
        int tab = line.IndexOf('\t');
        return tab < 0 ? line : line[..tab];
    }

    /// <summary>
    /// Cells beyond the width are cut off without notice, while missing ones raise an error that
    /// names the line counted from 1. CheckSheetText catches that exception type, so changing it
    /// would let a broken download escape the check.
    /// </summary>
    static string[] Cells(string line, int width, int lineIndex)
    {
        var split = line.Split('\t');
        if (split.Length < width)
            throw new IndexOutOfRangeException($"Line {lineIndex + 1} has {split.Length} cells, the sheet is {width} wide.");
        if (split.Length == width)
            return split;
        var cells = new string[width];
        Array.Copy(split, cells, width);
        return cells;
    }

    /// <summary>One record of a sheet.</summary>
    public class Row : IEnumerable<KeyValuePair<string, string>>
    {
        public string[] keys = Array.Empty<string>();
        public string[] values = Array.Empty<string>();

        public int Count => values.Length;

        /// <summary>
        /// Keeps both arrays without copying them. They must be equally long, because the
        /// enumerator and ToDebugString walk keys and index values with the same position.
        /// </summary>
        public void Init(string[] keys, string[] values)
        {
            this.keys = keys;
            this.values = values;
        }

        /// <summary>The cell in the column named key; a name that is not a column is an index error.</summary>
        public string this[string key]
        {
            get
            {
                // The name must match exactly, including case; the search runs through the keys on
                // each read.
                int i = Array.IndexOf(keys, key);
                if (i < 0)
                    throw new IndexOutOfRangeException($"No column named \"{key}\".");
                return values[i];
            }
        }

        public bool ContainsKey(string key) => Array.IndexOf(keys, key) >= 0;

        public bool TryGetValue(string key, out string val)
        {
            int i = Array.IndexOf(keys, key);
            // A missing column leaves val null in spite of its non-nullable type, so the result
            // must be checked first.
            val = i < 0 ? null! : values[i];
            return i >= 0;
        }

        public IEnumerator<KeyValuePair<string, string>> GetEnumerator()
        {
            for (int i = 0; i < keys.Length; i++)
                yield return new KeyValuePair<string, string>(keys[i], values[i]);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public string DebugKeysString() => string.Join(", ", keys);

        public string DebugValsString() => string.Join(", ", values);

        public string ToDebugString()
        {
            var sb = new StringBuilder("{");
            for (int i = 0; i < keys.Length; i++)
                sb.Append('\n').Append('\t').Append(keys[i]).Append(": ").Append(values[i]);
            return sb.Append('\n').Append('}').ToString();
        }
    }
}
