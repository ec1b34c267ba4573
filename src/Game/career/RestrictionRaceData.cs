namespace Dragstrip.Game;

/// <summary>A ladder rung that caps the car's rating.</summary>
public class RestrictionRaceData : ProgressableRaceData
{
    public int maxRating;

    public override RaceVariant Variant => RaceVariant.Modified;
}
