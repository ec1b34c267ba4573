using System.Globalization;
using System.Text;
using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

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

    // ---- booking ----

    /// <summary>Books a race of this tier on its group, with the achievements a completed group earns.</summary>
    public void RaceFinished(RaceVariant variant, bool won)
    {
        switch (variant)
        {
            case RaceVariant.Influence:
                if (won && influenceRaceGroup.Advance() && influenceRaceGroup.IsCompleted()) AchievementManager.Instance.InfluenceRaceCompleted(Tier);
                break;
            case RaceVariant.Zone:
                break;
            case RaceVariant.Boss:
                if (won) BossRaceWon();
                break;
            case RaceVariant.Daily:
                dailyRaceGroup.RaceFinished(won);
                break;
            case RaceVariant.Modified:
                if (won && modifiedGroup.Advance() && modifiedGroup.IsCompleted()) AchievementManager.Instance.AllModifiedRacesWon();
                break;
            case RaceVariant.Limited:
                if (won) limitedRaceGroup.Advance();
                break;
            case RaceVariant.Master:
                if (won) masterRaceGroup.Advance();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(variant), variant, "no group of a tier books this kind of race");
        }
        if (won && influenceRaceGroup.IsCompleted() && modifiedGroup.IsCompleted() && limitedRaceGroup.IsCompleted() && bossRaceGroup.IsCompleted())
            AchievementManager.Instance.AllRacesCompleted(Tier);
    }

    private void BossRaceWon()
    {
        if (!bossRaceGroup.Advance() || !bossRaceGroup.IsCompleted()) return;
        RaceManager.Instance.UnlockTier(Tier + 1);
        AchievementManager.Instance.BossBattleCompleted(Tier);
    }

    /// <summary>The player's standing in a kind's ladder: 1 once at its top.</summary>
    public int GetPositionInRace(RaceVariant variant) => variant switch
    {
        RaceVariant.Influence => influenceRaceGroup.MaxStep - influenceRaceGroup.CurrentStep + 1,
        RaceVariant.Modified => modifiedGroup.MaxStep - modifiedGroup.CurrentStep + 1,
        RaceVariant.Limited => limitedRaceGroup.MaxStep - limitedRaceGroup.CurrentStep + 1,
        RaceVariant.Master => masterRaceGroup.MaxStep - masterRaceGroup.CurrentStep + 1,
        RaceVariant.Boss => bossRaceGroup.MaxStep - bossRaceGroup.CurrentTotalStep + 1,
        RaceVariant.Daily => dailyRaceGroup.MaxStep - dailyRaceGroup.CurrentStep + 1,
        _ => 1,
    };

    // ---- saving ----

    /// <summary>Parts of a tier's progress text: rival ladder, street (always empty), bosses, capped, fixed-car and master ladders.</summary>
    public const int SavedParts = 6;

    public string GetSaveString()
    {
        var sb = new StringBuilder();
        sb.Append(influenceRaceGroup.GetSaveString()).Append(SaveSeparator)
            .Append(zoneRaceGroup.GetSaveString()).Append(SaveSeparator)
            .Append(bossRaceGroup.GetSaveString()).Append(SaveSeparator)
            .Append(modifiedGroup.GetSaveString()).Append(SaveSeparator)
            .Append(limitedRaceGroup.GetSaveString()).Append(SaveSeparator)
            .Append(masterRaceGroup.GetSaveString());
        return sb.ToString();
    }

    /// <summary>
    /// Reads a tier's progress text into its parts (null where the text has none, and for the street
    /// part). False for a text of fewer than three or more than six parts, or a part that is no decimal number.
    /// </summary>
    public static bool TryReadSaveString(string text, out int?[] parts)
    {
        parts = new int?[SavedParts];
        string[] items = text.Split(SaveSeparator);
        if (items.Length < 3 || items.Length > SavedParts) return false;
        for (int i = 0; i < items.Length; i++)
        {
            if (i == 1) continue;
            if (!int.TryParse(items[i], NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return false;
            parts[i] = value;
        }
        return true;
    }

    /// <summary>Sets the progress the parts hold; a step beyond a ladder's end (a ladder since shortened) counts as completed.</summary>
    public void Load(int?[] parts)
    {
        if (parts[0] is { } rival) influenceRaceGroup.CurrentStep = Math.Min(rival, influenceRaceGroup.MaxStep);
        if (parts[2] is { } boss) bossRaceGroup.CurrentTotalStep = Math.Min(boss, bossRaceGroup.MaxStep);
        if (parts[3] is { } modified) modifiedGroup.CurrentStep = Math.Min(modified, modifiedGroup.MaxStep);
        if (parts[4] is { } limited) limitedRaceGroup.CurrentStep = Math.Min(limited, limitedRaceGroup.MaxStep);
        if (parts[5] is { } master) masterRaceGroup.CurrentStep = Math.Min(master, masterRaceGroup.MaxStep);
    }

    public void Load(string text)
    {
        if (TryReadSaveString(text, out int?[] parts)) Load(parts);
    }

    /// <summary>Every ladder and the bosses back to their start.</summary>
    public void ResetProgress() => Load([0, null, 0, 0, 0, 0]);
}
