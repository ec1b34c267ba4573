namespace Dragstrip.Game.Career;

/// <summary>
/// One tier's margins (ms by which the target time beats the player's simulated time) that
/// separate the difficulty verdicts.
/// </summary>
public struct DifficultyThresholdGroup
{
    public int tier;
    public float easyTime;
    public float challengingTime;
    public float hardTime;

    public DifficultyThresholdGroup(int tier, float easyTime, float challengingTime, float hardTime)
    {
        this.tier = tier;
        this.easyTime = easyTime;
        this.challengingTime = challengingTime;
        this.hardTime = hardTime;
    }
}
