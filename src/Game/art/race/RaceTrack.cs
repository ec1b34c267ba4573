namespace Dragstrip.Game.Art;

/// <summary>Where things are along the race road: it runs along +Z, the start line at 0, the two lanes
/// either side of X = 0.</summary>
public static class RaceTrack
{
    public const float StartZ = 0f;
    public const float QuarterMileZ = 402.34f;
    public const float HalfMileZ = 804.68f;
    /// <summary>Road beyond the half-mile line where the cars run out.</summary>
    public const float RoadEndZ = 1060f;
    public const float RoadStartZ = -90f;
    /// <summary>Centre of each lane from the middle of the road.</summary>
    public const float LaneOffset = 2.6f;
    public const float LaneEdge = 5.4f;
    public const float RoadHalfWidth = 7f;
    public const float KerbWidth = 0.6f;
    public const float BarrierX = 9f;

    /// <summary>Centre of the lane on the left (-X, the player's side) or on the right.</summary>
    public static float LaneX(bool left) => left ? -LaneOffset : LaneOffset;
}
