namespace Dragstrip.Game.Career;

/// <summary>One day of the daily chain; the player drives a copy of the opponent's car.</summary>
public class DailyRaceData : RaceData
{
    /// <summary>1-based day of the chain.</summary>
    public int day;
    /// <summary>Wait before a retry after a loss.</summary>
    public int cooldownSeconds;
    public string? carModelOverride = "Police_1";
    public string? carNameOverride = "";
    public int criminalPicIndex;

    public override RaceVariant Variant => RaceVariant.Daily;

    /// <summary>The player drives a copy of the opponent's car, so any car will do.</summary>
    public override bool IsCarValid(CarParams carParams) => true;
}
