using System.Xml.Serialization;
using Extensions.Printables;

namespace Dragstrip.Game.Data;

/// <summary>
/// The root of the balance data, read once at start from the balance file and then only read.
/// Field order is the element order of the file.
/// </summary>
[XmlRoot("gamedata")]
public partial class GameData
{
    public const string InternalResourceDataFilePath = "XML/Stats/gamedata";
    public const string InternalDataFilePath = "Assets/Resources/XML/Stats/gamedata.xml";

    public static GameData? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    /// <summary>Record types the file may hold beyond those its declared fields reach.</summary>
    public static readonly Type[] extraSerializationTypes = [typeof(GearboxUpgrade)];

    /// <summary>Where developer saves go; the game itself reads only the shipped file.</summary>
    public static string ExternalDataFilePath =>
        (Application.PersistentDataPath ?? throw new InvalidOperationException("no persistent data folder is set"))
        + "/Orvik5/gamedata.xml";

    /// <summary>A car paired with its sheet order while the cars sheet is sorted.</summary>
    public class CarWithOrder
    {
        public CarData? car;
        public int order;
    }

    [XmlArrayItem("car")]
    public CarData[]? cars = [new CarData(), new CarData()];
    [XmlArrayItem("raceTier")]
    public RaceTier[] raceTiers = [new RaceTier()];
    public MechanicData mechanic = new();
    /// <summary>Seconds per free fuel unit.</summary>
    public int fuelRefillSeconds = 360;
    public int fuelRefillFastSeconds = 300;
    public int customPlateCost = 10;
    public int facebookLoginReward = 50;
    public ShopData shopData = new();
    public OpponentNames opponentNames = new();
    [XmlArrayItem("decal")]
    public DecalData[] decals = [new DecalData()];
    [XmlArrayItem("level")]
    public PlayerLevelData[] levels = [new(200, 3, true), new(500, 3, true), new(800, 3, true)];
    public float dailyOpponentPowerFactor = 0.95f;
    [XmlArrayItem("CarColorPreset")]
    public CarColorPreset[] carColors = [new(ColorRGBA.White, new ColorRGBA(0.5f, 0.5f, 0.5f, 1f))];
    [XmlArrayItem("Color")]
    public ColorRGBA[] carDecalColors = [ColorRGBA.White];
    [XmlArrayItem("VersusLeaderboardData")]
    public VersusLeaderboardData[]? versusLeaderboards;
    [XmlArrayItem("VersusSearchData")]
    public VersusSearchData[]? versusSearchConditions;
    [XmlArrayItem("VersusBetData")]
    public VersusBetData[]? versusBetConditions;
    [XmlArrayItem("VersusStreakData")]
    public VersusStreakData[]? versusStreaks;
    [XmlArrayItem("VersusVisibilityData")]
    public VersusVisibilityData[]? versusRequirements;
    [XmlArrayItem("VersusRaceRewardData")]
    public VersusRaceRewardData[]? versusRaceRewards;
    [XmlArrayItem("VersusReplayGroup")]
    public VersusReplayGroup[]? versusReplayGroups;
    [XmlIgnore]
    public MockReplaysHolder? mockReplayHolder;
    [XmlIgnore]
    public TutorialData tutorialData = new();
    /// <summary>Shift-indicator offset per car tier (index = tier - 1).</summary>
    [XmlIgnore]
    public float[] shiftOffsets = [-0.009f, -0.009f, -0.010f, -0.012f, -0.015f];
    [XmlIgnore]
    public bool revPowerCompressionEnabled = true;
    [XmlIgnore]
    public PowerCompressionVals revPowerCompression = new(450, 1300, 1300);
    [XmlArrayItem("DifficultyThresholdGroup")]
    public DifficultyThresholdGroup[] difficultyThresholds =
    [
        new(1, 1000, 500, 250), new(2, 1000, 500, 250), new(3, 1000, 500, 250), new(4, 1000, 500, 250), new(5, 1000, 500, 250),
    ];
    public StartingCurrencyData? startingCurrency;
    [XmlIgnore]
    public string version = "17_06_1500_\nFinalv4";
    public string? creditsJoined;
    [XmlIgnore]
    public bool xmasEnabled;
    /// <summary>Loading-screen tips, shown as "hint_" followed by the number.</summary>
    [XmlIgnore]
    public readonly int[] enabledHints =
        [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 15, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37];

    /// <summary>Loads the shipped balance file once and sets it up; a fault raises <see cref="BalanceDataException"/>.</summary>
    public static void Init()
    {
        if (instance != null) return;
        LoadFromXML();
        CreationHelper.SpawnScriptInstance<GameDataViewer>(PersistentAnchor.Get()).data = instance;
        CreationHelper.SpawnScriptInstance<PlayerCarViewer>(PersistentAnchor.Get());
        instance!.Setup();
    }

    /// <summary>Reads the shipped balance file into a new instance; the old one stays on failure.</summary>
    public static void LoadFromXML()
    {
        var data = GameDataXml.LoadResource(InternalResourceDataFilePath);
        instance = data;
    }

    /// <summary>Writes the instance to the developer export path, keeping the previous file as a backup.</summary>
    public static void SaveToXML(bool forceExternal) => SaveToXML(ExternalDataFilePath);

    /// <summary>
    /// Writes the instance to <paramref name="path"/>, first keeping the previous file as "_backup.xml" unless told
    /// not to. A table with an empty place (a sheet that skipped a level, a race or a tier) is refused before
    /// anything is written, naming the place: the game could not load such a file.
    /// </summary>
    public static void SaveToXML(string path, bool keepBackup = true)
    {
        instance ??= new GameData();
        string? gap = GameDataXml.FindEmptyEntry(instance);
        if (gap != null) throw new BalanceDataException(path, 0, 0, $"{gap} is empty; the balance file would not load, so it is not written");
        if (keepBackup) BackupFile(path);
        GameDataXml.WriteFile(path, instance);
    }

    private static void BackupFile(string path)
    {
        if (!File.Exists(path)) return;
        int dot = path.LastIndexOf(".xml", StringComparison.Ordinal);
        string backup = dot >= 0 ? path[..dot] + "_backup.xml" + path[(dot + 4)..] : path + "_backup.xml";
        File.Copy(path, backup, overwrite: true);
    }

    public void Setup()
    {
        for (int i = 0; i < raceTiers.Length; i++) raceTiers[i].Setup(i + 1);
        revPowerCompression.Refresh();
        // The prepared replays ship empty; the developer sheet tool fills them in a running game.
        mockReplayHolder ??= new MockReplaysHolder();
    }

    /// <summary>The row of the level table for a level, the index clamped to the table.</summary>
    public PlayerLevelData GetLevelData(int level) => levels[Math.Clamp(level, 0, levels.Length - 1)];

    public void ClearCars() => cars = null;

    public void ClearRaces() => raceTiers = [new RaceTier()];

    public override string ToString() => $"[GameStats: cars={cars.ToPrintableString()}]";

    public string GetTag() => "[GameData] ";
}
