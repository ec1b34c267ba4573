using System.Xml.Serialization;

namespace Dragstrip.Game;

/// <summary>One car's recorded race: the car, the input changes by tick and the result.</summary>
public class SimCarReplay
{
    /// <summary>Replays recorded by the race scene carry 1, replays read from sheet rows 0.</summary>
    public int version;
    public CarDescriptor? carDescriptor;
    [XmlArrayItem("ifr")]
    public CarInputFrame[]? inputs;
    /// <summary>Finish time, ms.</summary>
    public int time;
    public int rating;
    public RaceDistance raceDistance;
    public string? playerName;
}
