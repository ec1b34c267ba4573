using System.Text;
using Dragstrip.Game;

namespace Dragstrip.Tools;

/// <summary>
/// balance-gen [--root DIR] [--check] [--report]: writes the balance file and its text-id list
/// from the design tables; --check only compares them with the files on disk; --report prints
/// each catalogue car's simulated quarter-mile times, stock and fully upgraded.
/// </summary>
public static class BalanceGenVerb
{
    public const string Name = "balance-gen";
    public const string DataFile = "content/XML/Stats/gamedata.xml";
    public const string TextIdFile = "content/XML/Stats/text_ids.txt";

    public static int Run(string[] args)
    {
        string root = FindRoot(args);
        var (data, texts) = BalanceDesign.Build();
        string xml = GameDataXml.Write(data);
        string ids = texts.ToFileText();
        if (args.Contains("--report")) QuarterMileReport.Print(data, Console.Out);

        string dataPath = Path.Combine(root, DataFile), idPath = Path.Combine(root, TextIdFile);
        if (args.Contains("--check"))
        {
            bool same = ReadOrEmpty(dataPath) == xml && ReadOrEmpty(idPath) == ids;
            Console.WriteLine(same ? "balance files are up to date" : "balance files differ from the design tables; run balance-gen");
            return same ? 0 : 1;
        }
        GameDataXml.WriteFile(dataPath, data);
        File.WriteAllText(idPath, ids, new UTF8Encoding(false));
        Console.WriteLine($"wrote {dataPath} ({data.cars!.Length} cars, {data.raceTiers.Length} tiers) and {texts.All.Count} text ids");
        return 0;
    }

    private static string ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";

    /// <summary>The repository root: --root, or the first folder upward that holds the solution.</summary>
    public static string FindRoot(string[] args)
    {
        int i = Array.IndexOf(args, "--root");
        if (i >= 0 && i + 1 < args.Length) return args[i + 1];
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dragstrip.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
