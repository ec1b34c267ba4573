namespace Dragstrip.Game.Versus;

/// <summary>Versus currency paid per race outcome in one tier.</summary>
public class VersusRaceRewardData
{
    public int tier;
    public int versusForIdealStart;
    public int versusForIdealShift;
    public int versusForWin;
    public int versusForLoss;
}
