namespace Dragstrip.Game.Career;

/// <summary>A ladder rung that caps the car's rating.</summary>
public class RestrictionRaceData : ProgressableRaceData
{
    public int maxRating;

    public override RaceVariant Variant => RaceVariant.Modified;

    /// <summary>A car rated exactly at the cap may enter.</summary>
    public override bool IsCarValid(CarParams carParams) => base.IsCarValid(carParams) && carParams.Rating <= maxRating;
}
