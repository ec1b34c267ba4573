using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>One rung of a ladder.</summary>
public class ProgressableRaceData : RaceData
{
    /// <summary>Place of the rung in its ladder as a fraction, written by the ladder's set-up.</summary>
    [XmlIgnore]
    public float Progress { get; set; }

    /// <summary>Zero-based place of the rung in its ladder.</summary>
    public int step;
}
