/*
 * Counts launches in the preference store and tracks race results in memory. RaceCompleted is the
 * entry point for results: it updates the counters, the streaks and a ring of the last ten
 * outcomes, which the win queries read backwards from the newest. Init must run before IsFirst can
 * give a meaningful answer.
 */
namespace Dragstrip.Game.Shell;

/// <summary>
/// The session (launch) count, kept in the preference store, and race statistics and flags that live
/// only as long as the process.
/// </summary>
public static class GameSessionInfo
{
    public const string PrefsKey = "SessionCount";
    const int RingSize = 10;

    public static int sessionNumber;
    public static bool askedAboutLowFuel;
    public static RaceData? lastRaceData;
    public static int timesLostLastRace;
    public static bool isViewingPromotion;
    public static int winCount;
    public static int totalWinCount;
    public static int totalLoseCount;
    public static int totalGameCount;
    public static int gameBalance;
    public static int gamesWonInRow;
    /// <summary>
    /// A null slot means no race recorded there yet, as distinct from false for a loss.
    /// </summary>
    public static bool?[] lastRaceStates = new bool?[RingSize];
    /// <summary>
    /// The slot the next result goes into, so the newest result sits one before it.
    /// </summary>
    public static int lastRaceIndex;
    public static int resultsOfferShownTimes;
    public static int resultsOfferClicks;
    public static bool resultsOfferIAPClicked;
    public static bool manuallyEnteredIntoStarter;
    public static int iapsBought;

    /// <summary>
    /// Call once per launch, since each call adds one to the stored count. A missing key loads as
    /// 0, which makes the first launch session 1.
    /// </summary>
    public static void Init()
    {
        Load();
        sessionNumber += 1;
        Save();
    }

    static void Load() => sessionNumber = Prefs.GetInt(PrefsKey, 0);

    static void Save()
    {
        Prefs.SetInt(PrefsKey, sessionNumber);
        Prefs.Save();
    }

    public static bool IsFirst() => sessionNumber == 1;

    public static void RaceCompleted(RaceData raceData, bool playerWon)
    {
        if (playerWon)
            RaceWon();
        else
            RaceLost(raceData);
    }

    static void RaceWon()
    {
        winCount += 1;
        totalWinCount += 1;
        // Any win ends the run of losses, even if it came in a different race.
        ResetLostRaces();
        Record(true);
        gamesWonInRow += 1;
        gameBalance += 1;
    }

    static void RaceLost(RaceData raceData)
    {
        totalLoseCount += 1;
        // Counts consecutive losses in the same race: losing A, A, B gives 1, 2, 1.
        if (lastRaceData != null && lastRaceData == raceData)
            timesLostLastRace += 1;
        else
        {
            lastRaceData = raceData;
            timesLostLastRace = 1;
        }
        Record(false);
        gamesWonInRow = 0;
        // The balance never drops below zero, so a loss, a loss and a win leave a fresh process at
        // 1, not -1.
        gameBalance = Math.Max(0, gameBalance - 1);
    }

    static void Record(bool won)
    {
        lastRaceStates[lastRaceIndex] = won;
        lastRaceIndex = (lastRaceIndex + 1) % RingSize;
    }

    public static void ResetLostRaces()
    {
        lastRaceData = null;
        timesLostLastRace = 0;
    }

    /// <summary>Wins among the last <paramref name="itemCount"/> results; none while fewer are recorded.</summary>
    public static int? GetWonRaceCountIn(int itemCount)
    {
        // The ring cannot answer for more than ten results, and without this check older slots
        // would be counted twice.
        if (itemCount > RingSize)
            return null;
        int wins = 0;
        for (int k = 1; k <= itemCount; k++)
        {
            // Adding RingSize keeps the index from going negative: with lastRaceIndex 2, k = 1, 2,
            // 3 reads slots 1, 0, 9.
            var state = lastRaceStates[(lastRaceIndex - k + RingSize) % RingSize];
            if (state == null)
                return null;
            if (state.Value)
                wins++;
        }
        return wins;
    }

    /// <summary>
    /// False also when no race has been recorded.
    /// </summary>
    public static bool IsLastRaceWon() => lastRaceStates[(lastRaceIndex - 1 + RingSize) % RingSize] ?? false;

    /// <summary>Back to the state of a fresh process (the stored session number stays).</summary>
    [ProcessReset]
    public static void ResetForProcess()
    {
        // Only the copy in memory is cleared; the next Init loads the stored number and counts on
        // from it.
        sessionNumber = 0;
        askedAboutLowFuel = false;
        lastRaceData = null;
        timesLostLastRace = 0;
        isViewingPromotion = false;
        winCount = totalWinCount = totalLoseCount = totalGameCount = 0;
        gameBalance = gamesWonInRow = 0;
        lastRaceStates = new bool?[RingSize];
        lastRaceIndex = 0;
        resultsOfferShownTimes = resultsOfferClicks = 0;
        resultsOfferIAPClicked = false;
        manuallyEnteredIntoStarter = false;
        iapsBought = 0;
    }
}
