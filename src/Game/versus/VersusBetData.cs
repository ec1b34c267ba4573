namespace Dragstrip.Game.Versus;

/// <summary>Bet limits for players whose versus car rating is in range.</summary>
public class VersusBetData
{
    public IntRange? ratingRange;
    /// <summary>Bets the player may set.</summary>
    public IntRange? betRange;
    public IntRange? playerBetterBetRange;
    public IntRange? opponentBetterBetRange;
    public IntRange? ratingsCloseBetRange;
    public int ratingsCloseLimit;
    /// <summary>Bet step of the +/- buttons.</summary>
    public int buttonDelta;
    public int maxBetChangeCount;
    public IntRange? allowedChange;
}
