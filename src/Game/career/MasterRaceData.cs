namespace Dragstrip.Game.Career;

/// <summary>A rung of the post-game ladder.</summary>
public class MasterRaceData : ProgressableRaceData
{
    public override RaceVariant Variant => RaceVariant.Master;
}
