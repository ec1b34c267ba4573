using System.Xml.Serialization;

namespace Dragstrip.Game.Versus;

/// <summary>Built-in opponent replays for one rating band.</summary>
public class VersusReplayGroup
{
    public IntRange? ratingRange;
    [XmlArrayItem("VersusReplay")]
    public VersusReplay[]? replays;
}
