namespace Dragstrip.Game.Versus;

/// <summary>A race against another player's uploaded replay, with a stake in versus currency.</summary>
public class VersusRaceData : RaceData
{
    /// <summary>The stake in versus currency; a win pays it back twice.</summary>
    public int betValue;

    public override RaceVariant Variant => RaceVariant.Versus;
}
