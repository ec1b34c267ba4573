namespace Dragstrip.Game.Shell;

/// <summary>
/// The debug data tool: a grid of buttons, each running one sheet reader on the balance data, from
/// which the developer screens write a new balance file. A reader that fails changes nothing and its
/// error is shown in <see cref="status"/>; the screen goes on drawing.
/// </summary>
public static class RawManager
{
    /// <summary>The outcome of the last button pressed, for the screens to show.</summary>
    public static string status = "";

    [ProcessReset]
    static void ResetForProcess() => status = "";

    /// <summary>The buttons by (row, column) offset, label and reader.</summary>
    public static readonly (int row, int column, string label, Action<GameData> action)[] Buttons =
    [
        (0, 0, "Clear races", d => d.ClearRaces()),
        (0, 1, "Get influence\nfrom raw", d => d.LoadInfluenceRaces()),
        (0, 2, "Get boss\nfrom raw", d => d.LoadBossRaces()),
        (0, 3, "Get daily\nfrom raw", d => d.LoadDailyRaces()),
        (0, 4, "Get zone\nfrom raw", d => d.LoadZoneRaces()),
        (0, 5, "Get mod\nfrom raw", d => d.LoadModifiedRaces()),
        (0, 6, "Get master\nfrom raw", d => d.LoadMasterRaces()),
        (0, 7, "Get limit\nfrom raw", d => d.LoadLimitedRaces()),
        (0, 8, "Get mapinfo\nfrom raw", d => d.LoadMapInfo()),
        (1, 0, "Load\nAll cars", d => d.LoadAllCars()),
        (1, 1, "Clear cars", d => d.ClearCars()),
        (1, 2, "Get colors\nfrom raw", d => d.LoadColors()),
        (1, 3, "Load cars\nfrom raw", d => d.LoadCarBases()),
        (1, 4, "Load upg\nfrom raw", d => d.LoadCarUpgrades()),
        (1, 5, "Load dec\nfrom raw", d => d.LoadDecals()),
        (1, 6, "Connect dec\nfrom raw", d => d.LoadDecalConnections()),
        (1, 7, "Connect col\nfrom raw", d => d.LoadColorConnections()),
        (1, 8, "Get eng\nfrom raw", d =>
        {
            d.LoadCarEngines();
            d.LoadCarGears();
        }),
        (1, 9, "Get parts\nfrom raw", d => d.LoadPartGroups()),
        (2, 1, "Save shop\nfrom raw", d => d.LoadAllShopData()),
        (2, 2, "Get level\nfrom raw", d => d.LoadLevels()),
        (2, 3, "Get names\nfrom raw", d => d.LoadNames()),
        (2, 4, "Get diff\nfrom raw", d => d.LoadDifficulties()),
        (2, 5, "Get credits\nfrom raw", d => d.LoadCredits()),
        (2, 6, "Get starting c\nfrom raw", d => d.LoadStartingCurrency()),
        (2, 7, "Get versus\nfrom raw", d => d.LoadAllVersusData()),
    ];

    /// <summary>Draws the buttons from (<paramref name="startColumn"/>, <paramref name="startRow"/>); a pressed one runs its reader at once.</summary>
    public static void DrawDebugButtons(int startColumn, int startRow)
    {
        foreach (var (row, column, label, action) in Buttons)
            if (GUIGrid.Button(startColumn + column, startRow + row, label)) Run(label, action);
    }

    /// <summary>Runs one button's reader on the balance data and records how it went.</summary>
    public static void Run(string label, Action<GameData> action)
    {
        GameData? data = GameData.instance;
        string name = label.Replace('\n', ' ');
        if (data == null)
        {
            status = name + ": the balance data is not loaded";
            return;
        }
        try
        {
            action(data);
            status = name + ": done";
        }
        catch (Exception e) when (e is SheetDataException or InvalidOperationException or IOException or IndexOutOfRangeException or FormatException)
        {
            status = name + ": " + e.Message;
            Log.Warning("[RawManager] " + status);
        }
    }
}

/// <summary>Nothing refers to it.</summary>
public class Rawr
{
    public string baw = "RAWR";
}
