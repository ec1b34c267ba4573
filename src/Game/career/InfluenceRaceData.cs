namespace Dragstrip.Game.Career;

/// <summary>A rung of the rival ladder, with the rival's name per language.</summary>
public class InfluenceRaceData : ProgressableRaceData
{
    public string? defaultName = "";
    public string? koName = "";
    public string? jpName = "";

    public override RaceVariant Variant => RaceVariant.Influence;
}
