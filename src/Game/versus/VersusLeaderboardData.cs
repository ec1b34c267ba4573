namespace Dragstrip.Game.Versus;

/// <summary>How a tier's versus leaderboard is shown.</summary>
public class VersusLeaderboardData
{
    public string? id;
    public int tier;
    public int displayPlayersTopCount;
    public int displayPlayersAboveCount;
    public int displayPlayersBelowCount;
}
