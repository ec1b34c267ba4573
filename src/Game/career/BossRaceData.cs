using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>One race against a tier boss.</summary>
public class BossRaceData : RaceData
{
    [XmlIgnore]
    public bool beaten;
    /// <summary>Picture id of the boss.</summary>
    public string? picIdOverride;
    public string? winTextId;
    public string? loseTextId;
    public string? entryTextId;

    public override RaceVariant Variant => RaceVariant.Boss;
}
