namespace Dragstrip.Game.Versus;

/// <summary>One row of the opponent search: the draws made for players whose car rating is in range.</summary>
public class VersusSearchData
{
    public IntRange? ratingRange;
    public IntRange? firstDrawRange;
    public int firstDrawCount;
    public IntRange? secondDrawRange;
    public int secondDrawCount;
    /// <summary>Built-in replays added to the server's.</summary>
    public int contentDrawCount;
}
