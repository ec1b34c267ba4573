/*
 * Checks the race rating helpers at the values where truncation or a limit decides the result.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class GameUtilsTests
{
    [Theory]
    [InlineData(100, 100, 100)]
    [InlineData(50, 100, 90)]
    [InlineData(150, 100, 109)] // -0.5 / 5 truncates toward zero, so w stays just below 1.1
    [InlineData(100, 300, 86)] // 1 - (1 - 1/3) / 5, with every step truncated
    public void Power_multiplier_percent(int current, int target, int expected)
    {
        // For 50 of 100 the weight is 1 - 0.5 / 5 = 0.9; the cut-off step is subtracted, so it
        // stays just above 0.9 and gives 90, while 150 falls just short of 110.
        Assert.Equal(expected, GameUtils.GetPowerMultiplierPercent(current, target));
    }

    /// <summary>
    /// Against a race rating of 100 the limits are pinned from both sides: 55 and 56, 115 and 116,
    /// 145 and 146.
    /// </summary>
    [Theory]
    [InlineData(100, 146, RaceDifficulty.Easy)]
    [InlineData(100, 145, RaceDifficulty.Challenging)]
    [InlineData(100, 116, RaceDifficulty.Challenging)]
    [InlineData(100, 115, RaceDifficulty.Difficult)]
    [InlineData(100, 56, RaceDifficulty.Difficult)]
    [InlineData(100, 55, RaceDifficulty.Impossible)]
    public void Difficulty_by_rating(int race, int car, RaceDifficulty expected)
    {
        Assert.Equal(expected, GameUtils.CalcRelativeDifficulty(race, car));
    }

    [Theory]
    [InlineData(10501, 10000, RaceDifficulty.Easy)]
    [InlineData(10500, 10000, RaceDifficulty.Challenging)]
    [InlineData(10250, 10000, RaceDifficulty.Difficult)]
    [InlineData(10001, 10000, RaceDifficulty.Difficult)]
    [InlineData(10000, 10000, RaceDifficulty.Impossible)]
    public void Difficulty_by_time(int raceTime, int playerTime, RaceDifficulty expected)
    {
        // A lead of exactly 500 is still Challenging and one of 250 still Difficult, while equal
        // times already count as Impossible.
        Assert.Equal(expected, GameUtils.CalcRelativeDifficultyByTime(raceTime, playerTime));
    }
}
