namespace Dragstrip.Game.Career;

/// <summary>A rung of the ladder that requires one given car.</summary>
public class LimitedRaceData : RestrictionRaceData
{
    public string? requiredCarId;

    public override RaceVariant Variant => RaceVariant.Limited;

    public override bool IsCarValid(CarParams carParams) => carParams.id == requiredCarId;
}
