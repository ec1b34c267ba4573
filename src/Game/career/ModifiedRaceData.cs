namespace Dragstrip.Game.Career;

/// <summary>A rung of the rating-capped ladder.</summary>
public class ModifiedRaceData : RestrictionRaceData
{
}
