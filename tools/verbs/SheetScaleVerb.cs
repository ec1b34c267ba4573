using System.Globalization;
using System.Text;

namespace Dragstrip.Tools;

/// <summary>
/// sheet-scale SHEET COLUMN --ids LIST (--times F1,..,F5 | --set V1,..,V5) [--root DIR]: edits one number column
/// of a balance sheet for the rows whose first cell is in LIST (ids and ranges such as "2-6,9"), by the row's
/// `level` (1 to 5): --times multiplies the cell by the level's factor and rounds it to tens, --set writes the
/// level's value. The upgrade sheet's prices and delivery times are tuned this way, so a retune is one command
/// that can be run again on the sheets as they were.
/// </summary>
public sealed class SheetScaleVerb : IVerb
{
    public string Name => "sheet-scale";

    public string Usage => "SHEET COLUMN --ids LIST (--times F1,..,F5 | --set V1,..,V5) [--root DIR]   scale or set a number column of a sheet by level";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? ids = Option(args, "--ids"), times = Option(args, "--times"), set = Option(args, "--set");
        if (args.Length < 2 || ids == null || (times == null) == (set == null))
        {
            error.WriteLine("usage: sheet-scale " + Usage);
            return 2;
        }
        HashSet<string> rows;
        double[] values;
        try
        {
            rows = Ids(ids);
            values = [.. (times ?? set)!.Split(',').Select(v => double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture))];
        }
        catch (FormatException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        string path = Path.Combine(BalanceGenVerb.FindRoot(args), SheetBalance.SheetsFolder, args[0] + ".txt");
        if (!File.Exists(path))
        {
            error.WriteLine($"no sheet {path}");
            return 2;
        }
        string[] lines = File.ReadAllText(path, Encoding.UTF8).Replace("\r\n", "\n").Split('\n');
        string[] columns = lines[1].Split('\t');
        int column = Array.IndexOf(columns, args[1]), level = Array.IndexOf(columns, "level");
        if (column < 0 || level < 0)
        {
            error.WriteLine($"{args[0]} has no column \"{(column < 0 ? args[1] : "level")}\"");
            return 2;
        }
        int changed = 0;
        for (int i = 2; i < lines.Length; i++)
        {
            string[] cells = lines[i].Split('\t');
            if (cells.Length <= Math.Max(column, level) || !rows.Contains(cells[0])) continue;
            int l = DataLoaderUtils.ToInt(cells[level]);
            if (l < 1 || l > values.Length) continue;
            double value = times != null ? Math.Round(DataLoaderUtils.ToInt(cells[column]) * values[l - 1] / 10) * 10 : values[l - 1];
            cells[column] = ((int)value).ToString(CultureInfo.InvariantCulture);
            lines[i] = string.Join('\t', cells);
            changed++;
        }
        File.WriteAllText(path, string.Join('\n', lines), new UTF8Encoding(false));
        output.WriteLine($"{args[0]}: {changed} cells of {args[1]} changed");
        return 0;
    }

    /// <summary>"2-6,9" as the ids 2, 3, 4, 5, 6 and 9.</summary>
    private static HashSet<string> Ids(string list)
    {
        var ids = new HashSet<string>();
        foreach (string part in list.Split(','))
        {
            string[] range = part.Split('-');
            if (range.Length == 2) for (int n = int.Parse(range[0], CultureInfo.InvariantCulture); n <= int.Parse(range[1], CultureInfo.InvariantCulture); n++) ids.Add(n.ToString(CultureInfo.InvariantCulture));
            else ids.Add(part);
        }
        return ids;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
