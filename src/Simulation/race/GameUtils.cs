/*
 * Fixes the race distances and tick length that SimRace and GameSimulator use, and scales or
 * grades opponents by rating or time.
 */
namespace Dragstrip.Simulation;

/// <summary>Race constants and the opponent scaling helpers.</summary>
public static class GameUtils
{
    // Display-side values; anything that decides a result uses the centimetre constants.
    public const float Miles2Meters = 1609.0f;
    public const float QuarterMileInMeters = 402.25f;
    public const float HalfMileInMeters = 804.5f;

    public const int Miles2Centimeters = 160934;
    /// <summary>
    /// A quarter of 160934 is 40233.5, rounded up here; the half mile is exactly twice this value.
    /// </summary>
    public const int QuarterMileInCentimeters = 40234;
    public const int HalfMileInCentimeters = 80468;

    public static readonly FInt SimRaceTimestep = (FInt)1 / 64;

    /// <summary>
    /// Applies a fifth of the relative rating gap, truncated to a whole percent. Equal ratings give
    /// 100; 100 against 200 gives 89, since 0.1 is stored slightly low. A target of 0 throws.
    /// </summary>
    public static int GetPowerMultiplierPercent(int currentRating, int targetRating)
    {
        FInt x = (FInt)currentRating / targetRating;
        FInt y = 1 - x;
        FInt z = y / 5;
        FInt w = 1 - z;
        return (w * 100).IntValue;
    }

    /// <summary>
    /// For difficulty 200, ratings from 246 are Easy, 216 to 245 Challenging, 156 to 215 Difficult,
    /// and lower ones Impossible.
    /// </summary>
    public static RaceDifficulty CalcRelativeDifficulty(int raceDifficulty, int carRating)
    {
        if (raceDifficulty + 45 < carRating) return RaceDifficulty.Easy;
        if (raceDifficulty + 15 < carRating) return RaceDifficulty.Challenging;
        if (raceDifficulty - 45 < carRating) return RaceDifficulty.Difficult;
        return RaceDifficulty.Impossible;
    }

    /// <summary>
    /// A positive difference means the player is faster; a tie counts as Impossible.
    /// </summary>
    public static RaceDifficulty CalcRelativeDifficultyByTime(int raceTime, int playerTime)
    {
        int d = raceTime - playerTime;
        if (d > 500) return RaceDifficulty.Easy;
        if (d > 250) return RaceDifficulty.Challenging;
        if (d > 0) return RaceDifficulty.Difficult;
        return RaceDifficulty.Impossible;
    }
}
