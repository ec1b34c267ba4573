using System.Xml.Serialization;

namespace Dragstrip.Game.Versus;

/// <summary>Cash paid per step of a tier's daily versus win streak; the length is the streak maximum.</summary>
public class VersusStreakData
{
    public int tier;
    [XmlArrayItem("int")]
    public int[]? rewards;
}
