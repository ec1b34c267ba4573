/*
 * Pins the rule for keeping best times over two distances: zero means no time yet, a strictly
 * lower time replaces the stored one, and an equal or higher one is refused. The pair is also read
 * from and written to a "quarter:half" text, where null and empty text count as two zeros.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class BestTimePairTests
{
    [Theory]
    [InlineData(0, RaceDistance.Quarter, 12000, true, 12000)]
    [InlineData(12000, RaceDistance.Quarter, 12000, false, 12000)]
    [InlineData(12000, RaceDistance.Quarter, 11999, true, 11999)]
    [InlineData(12000, RaceDistance.Quarter, 12001, false, 12000)]
    [InlineData(0, RaceDistance.Half, 20000, true, 20000)]
    [InlineData(20000, RaceDistance.Half, 20000, false, 20000)]
    [InlineData(20000, RaceDistance.Half, 19000, true, 19000)]
    public void OnlyABetterTimeIsStored(int stored, RaceDistance distance, int time, bool improved, int after)
    {
        // The distance not under test holds 777, so a write that lands on the wrong one is caught
        // below.
        var pair = distance == RaceDistance.Half
            ? new BestTimePair { BestQuarterTime = 777, BestHalfTime = stored }
            : new BestTimePair { BestQuarterTime = stored, BestHalfTime = 777 };

        Assert.Equal(improved, pair.TrySetBest(distance, time));

        Assert.Equal(after, distance == RaceDistance.Half ? pair.BestHalfTime : pair.BestQuarterTime);
        Assert.Equal(777, distance == RaceDistance.Half ? pair.BestQuarterTime : pair.BestHalfTime);
    }

    [Fact]
    public void AnUnknownDistanceChangesNothing()
    {
        var pair = new BestTimePair();
        // 7 matches neither distance, and the answer is a plain false rather than an exception.
        Assert.False(pair.TrySetBest((RaceDistance)7, 5000));
        Assert.Equal("0:0", pair.ToSaveString());
    }

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("12000:25100", 12000, 25100)]
    [InlineData("0:25100", 0, 25100)]
    public void ReadsItsSaveForm(string? text, int quarter, int half)
    {
        var pair = new BestTimePair(text);
        Assert.Equal((quarter, half), (pair.BestQuarterTime, pair.BestHalfTime));
        // The flags follow from the numbers: "0:25100" has a half time but no quarter time.
        Assert.Equal(pair.HasBestQuarterTime, quarter > 0);
        Assert.Equal(pair.HasBestHalfTime, half > 0);
        Assert.Equal($"{quarter}:{half}", pair.ToSaveString());
    }

    /// <summary>
    /// A missing second number and a non-number on either side must throw. The exception type is
    /// left open.
    /// </summary>
    [Theory]
    [InlineData("12000")]
    [InlineData("12000:x")]
    [InlineData("a:1")]
    public void ABrokenSaveFormIsAnErrorForTheCaller(string text) =>
        Assert.ThrowsAny<Exception>(() => new BestTimePair(text));
}
