using System.Xml.Serialization;
using Extensions.Printables;

namespace Dragstrip.Game.Cars;

/// <summary>Catalogue entry of one car model.</summary>
public class CarData
{
    [XmlAttribute("id")]
    public string? id = "0";
    /// <summary>Stats with every upgrade kind at level 0.</summary>
    public StatGroup stats;
    [XmlElement("name")]
    public string? displayName = "DefaultName";
    [XmlElement("model")]
    public string? modelId = "0";
    [XmlElement("icon")]
    public string? iconId;
    /// <summary>Offered by the dealer and counted in the tier counts.</summary>
    public bool buyable;
    public int tier;
    public Price price;
    public int xpForBuying;
    /// <summary>Seconds a bought car takes to arrive.</summary>
    public int deliveryTime;
    public int deliverySkipCost;
    public int ratingBase;
    /// <summary>Rating with every kind at level 5.</summary>
    public int ratingMax;
    /// <summary>False: a bought car arrives with every kind at level 5.</summary>
    public bool upgradable = true;
    public DriveType driveType = DriveType.RWD;
    [XmlArray("upgradeGroups"), XmlArrayItem("upgradeGroup")]
    public UpgradeGroup[] upgradeGroupsRaw =
    [
        new(UpgradeType.Engine), new(UpgradeType.Turbo), new(UpgradeType.Intake), new(UpgradeType.Nitro),
        new(UpgradeType.Body), new(UpgradeType.Tires), new(UpgradeType.Gearbox),
    ];
    [XmlIgnore]
    public Dictionary<UpgradeType, UpgradeGroup>? upgradeGroups;
    [XmlArrayItem("int")]
    public int[] colorIds = [0];
    [XmlArrayItem("CarDecalData")]
    public CarDecalData[] decals = [new CarDecalData()];
    [XmlArrayItem("engineProfile")]
    public EngineProfile[] engineProfiles = [new EngineProfile(), new EngineProfile()];
    [XmlArrayItem("CarPartGroupData")]
    public CarPartGroupData[] partGroups = [];

    /// <summary>Builds the index of upgrade groups; two groups of one kind are an error.</summary>
    public void Init()
    {
        upgradeGroups = new Dictionary<UpgradeType, UpgradeGroup>();
        foreach (var group in upgradeGroupsRaw) upgradeGroups.Add(group.type, group);
    }

    private Dictionary<UpgradeType, UpgradeGroup> Groups =>
        upgradeGroups ?? throw new InvalidOperationException($"car {id}: upgrade groups used before Init");

    public Upgrade GetUpgrade(UpgradeType type, int upgradeLevel) => Groups[type].upgrades[upgradeLevel];

    public int GetUpgradeRating(UpgradeType type, int level) => GetUpgrade(type, level).rankModifier;

    public StatGroup GetDifferenceBetweenUpgrades(UpgradeType type, int startLevel, int endLevel) =>
        Groups[type].DifferenceBetween(startLevel, endLevel);

    public StatGroup GetUpgradedStats(UpgradeVals upgradeLevels)
    {
        StatGroup result = stats;
        for (var kind = UpgradeType.Engine; kind <= UpgradeType.Gearbox; kind++)
            result += Groups[kind].DifferenceBetween(0, upgradeLevels[kind]);
        return result;
    }

    /// <summary>Each kind adds the modifier of its current level alone.</summary>
    public int GetUpgradedRating(UpgradeVals upgradeLevels)
    {
        int rating = ratingBase;
        for (var kind = UpgradeType.Engine; kind <= UpgradeType.Gearbox; kind++)
            rating += GetUpgradeRating(kind, upgradeLevels[kind]);
        return rating;
    }

    /// <summary>
    /// The first profile in list order whose level is at most the engine level. Recorded replays
    /// and the authored target times rely on this list-order choice, so lists run from the
    /// highest level down.
    /// </summary>
    public EngineProfile? GetEngineProfile(int engineLevel)
    {
        EngineProfile? candidate = null;
        for (int i = engineProfiles.Length - 1; i >= 0; i--)
        {
            if (engineProfiles[i].upgradeLevel <= engineLevel) candidate = engineProfiles[i];
        }
        return candidate;
    }

    public CarDecalData? GetCarDecal(string id) => Array.Find(decals, d => d.decalId == id);

    public CarDecalData GetDefaultCarDecal() => decals[0];

    public bool IsDecalAvailable(string id) => Array.Exists(decals, d => d.decalId == id);

    public string? GetDefaultPartGroupId() => partGroups.Length == 0 ? null : partGroups[0].id;

    public bool HasPartGroups() => partGroups.Length > 0;

    public override string ToString() =>
        $"[CarData: id={id}, stats={stats}, displayName={displayName}, modelId={modelId}, iconId={iconId}, buyable={buyable}, tier={tier}, price={price}, colorIds={colorIds.ToPrintableString()}, engineProfiles={engineProfiles.ToPrintableString()}]";
}
