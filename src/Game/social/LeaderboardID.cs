/*
 * Numbers the leaderboards; GameServices turns the values into platform identifiers and computes
 * tier boards from them.
 */
namespace Dragstrip.Game.Social;

public enum LeaderboardID
{
    ExampleLeaderboard = 0,
    AllPerfectStarts = 1,
    AllPerfectShifts = 2,
    TotalDistance = 3,
    TotalCashEarned = 4,
    CollectedCars = 5,
    /// <summary>
    /// Tier boards must stay in quarter, half pairs: tier 3 half mile is 6 + 2 * 2 + 1 = 11.
    /// </summary>
    Tier_1_BestTimeQuarterMile = 6,
    Tier_1_BestTimeHalfMile = 7,
    Tier_2_BestTimeQuarterMile = 8,
    Tier_2_BestTimeHalfMile = 9,
    Tier_3_BestTimeQuarterMile = 10,
    Tier_3_BestTimeHalfMile = 11,
    Tier_4_BestTimeQuarterMile = 12,
    Tier_4_BestTimeHalfMile = 13,
    Tier_5_BestTimeQuarterMile = 14,
    Tier_5_BestTimeHalfMile = 15,
    PersonalBestTimeQuarterMile = 16,
    PersonalBestTimeHalfMile = 17,
    empty_id = 18,
}
