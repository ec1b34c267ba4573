using System.Text;

namespace Dragstrip.Tools;

/// <summary>
/// balance-gen [--root DIR] [--sheets DIR] [--check] [--report]: runs the sheet readers on the
/// built-in balance sheets (or on the copies in --sheets DIR) and writes the balance file and its
/// text-id list; --check only compares them with the files on disk; --report prints each catalogue
/// car's simulated quarter-mile times, stock and fully upgraded.
/// </summary>
public static class BalanceGenVerb
{
    public const string Name = "balance-gen";
    public const string DataFile = "content/XML/Stats/gamedata.xml";
    public const string TextIdFile = "content/XML/Stats/text_ids.txt";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string root = FindRoot(args);
        string? sheets = Option(args, "--sheets");
        GameData data;
        TextIds texts;
        try
        {
            (data, texts) = SheetBalance.Build(root, sheets);
        }
        catch (Exception e) when (e is SheetDataException or IOException or UnauthorizedAccessException or FormatException)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        string xml = GameDataXml.Write(data);
        string ids = texts.ToFileText();
        if (args.Contains("--report")) QuarterMileReport.Print(data, output);

        string dataPath = Path.Combine(root, DataFile), idPath = Path.Combine(root, TextIdFile);
        string from = sheets == null ? "the built-in sheets" : "the sheets in " + sheets;
        if (args.Contains("--check"))
        {
            bool same = ReadOrEmpty(dataPath) == xml && ReadOrEmpty(idPath) == ids;
            output.WriteLine(same ? $"balance files are identical to what {from} give" : $"balance files differ from what {from} give; run balance-gen");
            return same ? 0 : 1;
        }
        try
        {
            GameData? previous = GameData.instance;
            GameData.instance = data;
            try
            {
                GameData.SaveToXML(dataPath, keepBackup: false);
            }
            finally
            {
                GameData.instance = previous;
            }
            File.WriteAllText(idPath, ids, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is BalanceDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        output.WriteLine($"wrote {dataPath} from {from} ({data.cars!.Length} cars, {data.raceTiers.Length} tiers) and {texts.All.Count} text ids");
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";

    /// <summary>The repository root: --root, or the first folder upward that holds the solution.</summary>
    public static string FindRoot(string[] args)
    {
        if (Option(args, "--root") is { } root) return root;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dragstrip.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
