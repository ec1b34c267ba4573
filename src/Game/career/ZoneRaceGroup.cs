/*
 * Keeps a tier's street races in an array indexed by rank and remembers the selected rank, which
 * GetCurrentRace turns into a race through GetRaceForRank.
 */
using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>The street races of a tier, one per rank.</summary>
public class ZoneRaceGroup : RaceGroup<ZoneRaceData>
{
    /// <summary>The rank chosen on the map; kept in memory only.</summary>
    [XmlIgnore]
    public ZoneRaceData.Rank currentRank = ZoneRaceData.Rank.Rookie;

    public ZoneRaceGroup()
    {
        // The order must follow the Rank values, since the rank's number is the index.
        races =
        [
            new ZoneRaceData(ZoneRaceData.Rank.Rookie),
            new ZoneRaceData(ZoneRaceData.Rank.Amateur),
            new ZoneRaceData(ZoneRaceData.Rank.Pro),
        ];
        mapPosition = new Position2D(-200, 200);
    }

    public override string DefaultNameId => "map_label_zone";

    public override string DefaultDescriptionId => "map_desc_zone";

    public ZoneRaceData.Rank Rank => currentRank;

    public void SetRank(ZoneRaceData.Rank rank) => currentRank = rank;

    /// <summary>
    /// Clamping gives the nearest race when the array is shorter: with two races, Pro (2) returns
    /// index 1. An empty array makes Math.Clamp throw.
    /// </summary>
    public ZoneRaceData GetRaceForRank(ZoneRaceData.Rank rank) => races[Math.Clamp((int)rank, 0, races.Length - 1)];

    public ZoneRaceData GetRace(ZoneRaceData.Rank rank) => GetRaceForRank(rank);

    public override ZoneRaceData GetCurrentRace() => GetRaceForRank(currentRank);
}
