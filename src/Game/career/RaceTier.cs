using System.Xml.Serialization;

namespace Dragstrip.Game;

/// <summary>One career tier: its seven race groups and the map placement of the mechanic and versus entries.</summary>
public class RaceTier
{
    public const char SaveSeparator = ':';

    [XmlAttribute("tier")]
    public int Tier { get; set; } = 1;

    public InfluenceRaceGroup influenceRaceGroup = new();
    public ZoneRaceGroup zoneRaceGroup = new();
    public BossRaceGroup bossRaceGroup = new();
    public DailyRaceGroup dailyRaceGroup = new();
    public ModifiedRaceGroup modifiedGroup = new();
    public LimitedRaceGroup limitedRaceGroup = new();
    public MasterRaceGroup masterRaceGroup = new();
    [XmlIgnore]
    public bool mechanicUnlocked = true;
    public Position2D mechanicPosition = new(-200, 100);
    public float mechanicScale = 1f;
    public Position2D versusPosition;
    public float versusScale;

    public void Setup(int tier)
    {
        Tier = tier;
        influenceRaceGroup.Setup(tier);
        zoneRaceGroup.Setup(tier);
        bossRaceGroup.Setup(tier);
        dailyRaceGroup.Setup(tier);
        modifiedGroup.Setup(tier);
        limitedRaceGroup.Setup(tier);
        masterRaceGroup.Setup(tier);
    }

    // The master group is left alone: it opens only after the last tier.
    public void LockAllRaces() => SetAllUnlocked(false);

    public void UnlockAllRaces() => SetAllUnlocked(true);

    private void SetAllUnlocked(bool unlocked)
    {
        influenceRaceGroup.isUnlocked = unlocked;
        zoneRaceGroup.isUnlocked = unlocked;
        bossRaceGroup.isUnlocked = unlocked;
        dailyRaceGroup.isUnlocked = unlocked;
        modifiedGroup.isUnlocked = unlocked;
        limitedRaceGroup.isUnlocked = unlocked;
        mechanicUnlocked = unlocked;
    }

    public void UnlockRace(RaceVariant variant)
    {
        switch (variant)
        {
            case RaceVariant.Influence: influenceRaceGroup.isUnlocked = true; break;
            case RaceVariant.Zone: zoneRaceGroup.isUnlocked = true; break;
            case RaceVariant.Boss: bossRaceGroup.isUnlocked = true; break;
            case RaceVariant.Daily: dailyRaceGroup.isUnlocked = true; break;
            case RaceVariant.Modified: modifiedGroup.isUnlocked = true; break;
            case RaceVariant.Limited: limitedRaceGroup.isUnlocked = true; break;
        }
    }
}
