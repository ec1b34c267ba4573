using Qor.GoogleDriveAccess;

namespace Dragstrip.Tools;

/// <summary>
/// The balance data as the sheet readers build it from the balance sheets: the built-in ones in
/// content/Sheets, or the copies in a folder of the designer's own (its "tsvcfg.json" and one
/// ".txt" file per registered sheet).
/// </summary>
public static class SheetBalance
{
    public const string SheetsFolder = "content/Sheets";

    /// <summary>Car id to the name in the built-in cars sheet's "name" column (empty when the sheet has none).</summary>
    public static Dictionary<string, string> CarNames(string root)
    {
        string path = Path.Combine(root, SheetsFolder, GameData.CarsSheet + TSVManager.TSVFileExtension);
        var names = new Dictionary<string, string>();
        if (!File.Exists(path)) return names;
        foreach (var row in TSVData.GetDataFromTSVFile(path, TSVData.DefaultDescriptorRowNumber))
            if (row.TryGetValue("id", out string id) && row.TryGetValue("name", out string name)) names[id] = name;
        return names;
    }

    /// <summary>Reads every sheet into a new balance data; a sheet that cannot be read raises
    /// <see cref="SheetDataException"/> naming it, a folder without a sheet <see cref="IOException"/>.</summary>
    public static (GameData data, TextIds texts) Build(string root, string? sheetsDir)
    {
        string dataDir = Directory.CreateTempSubdirectory("dragstrip-balance-gen-").FullName;
        GameData? previous = GameData.instance;
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = Path.Combine(root, "content"), DataDir = dataDir });
            ProcessState.Reset();
            if (sheetsDir != null)
            {
                // The folder stands where downloaded copies would: the registry and the sheets are read from it.
                string folder = Path.GetFullPath(sheetsDir).TrimEnd('/') + "/";
                if (!File.Exists(folder + TSVManager.ConfigFileName)) throw new IOException($"{folder} holds no {TSVManager.ConfigFileName}");
                TSVManager.ExternalTSVPath = folder;
                foreach (var (name, _) in TSVManager.Instance.Files)
                    if (!File.Exists(TSVManager.GetTSVPath(name, true))) throw new IOException($"{folder} has no sheet \"{name}{TSVManager.TSVFileExtension}\"");
            }
            // Mock opponents are no part of the balance file; the reader still needs a list to fill.
            var data = new GameData { mockReplayHolder = new MockReplaysHolder() };
            GameData.instance = data;
            data.LoadAllFromSheets();
            data.mockReplayHolder = null;
            foreach (var car in data.cars!) car.Init();
            // As the game holds the data once started: tiers numbered in order, each boss group's pictures from its races.
            data.Setup();
            return (data, TextIds.Of(data));
        }
        finally
        {
            ProcessState.Reset();
            GameData.instance = previous;
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
