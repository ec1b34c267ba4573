/*
 * Pins down the exact results of the small functions in Helper: conversions between text and maps
 * or lists, and integer and interpolation arithmetic. The functions keep no state, so each test
 * stands alone. Many cases sit at an edge, such as empty text, a value outside the range or a wrap
 * past the end, because stored texts and callers may depend on what happens there.
 */
namespace Dragstrip.Tests;

public class HelperTests
{
    [Fact]
    public void MapTextKeepsTheFirstOfARepeatedKeyAndDropsAnOddLastPart()
    {
        // The second "a" does not replace the first value, and "c" has no value to pair with, so
        // writing the map back gives a shorter text than was read.
        var map = Helper.ParseStringToDictionary("a;1;b;2;a;3;c", ';');
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, map);
        Assert.Equal("a;1;b;2", Helper.DictionaryToString(map, ';'));
        Assert.Empty(Helper.ParseStringToDictionary(null, ';'));
        Assert.Equal("", Helper.DictionaryToString(new Dictionary<string, int>(), ';'));
    }

    [Fact]
    public void MapTextWritesNumbersWithAPointWhateverTheCulture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German writes 2,75. Stored text has to read the same on every device, so the map
            // must ignore this setting. The culture belongs to the thread, hence the restore in
            // the finally block.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("d;2.75", Helper.DictionaryToString(new Dictionary<string, float> { ["d"] = 2.75f }, ';'));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void IntListTexts()
    {
        Assert.Equal([2, 15], Helper.ParseStringToIntArray("2.15", '.'));
        Assert.Equal([-1, 0], Helper.ParseStringToIntArray("-1;0", ';'));
        // With a separator every part must be a number that fits an int; an empty part throws and
        // is not read as 0.
        Assert.Throws<FormatException>(() => Helper.ParseStringToIntArray("", '.'));
        Assert.Throws<FormatException>(() => Helper.ParseStringToIntArray("1..2", '.'));
        Assert.Throws<OverflowException>(() => Helper.ParseStringToIntArray("9999999999", '.'));
        // Without a separator each character is one item, its code less that of '0'. Nothing is
        // rejected: 'a' is 97 - 48 = 49.
        Assert.Equal([3, 1, 0, 5, 49], Helper.ParseStringToIntArray("3105a"));
        Assert.Equal("5", Helper.IntArrayToString([5], '.'));
        Assert.Equal("", Helper.IntArrayToString([], '.'));
        Assert.Equal("1.2.3", Helper.IntArrayToString([1, 2, 3], '.'));
        Assert.Equal([true, false, false], Helper.ParseStringToBoolArray("10x"));
        Assert.Equal("101", Helper.BoolArrayToString([true, false, true]));
    }

    /// <summary>
    /// Both ends belong to the range, so 0 to 4 spans 5 values: 6 - 5 = 1 and -1 + 5 = 4. The span
    /// is applied a single time, so 12 becomes 7, still outside the range.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 4, 0)]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(6, 0, 4, 1)]
    [InlineData(12, 0, 4, 7)]
    [InlineData(3, 2, 2, 2)]
    public void ClampRepeatWrapsOnce(int value, int min, int max, int expected) =>
        Assert.Equal(expected, Helper.ClampRepeat(value, min, max));

    /// <summary>
    /// For a step of 10 the change from down to up lies between 3.4 and 3.6 past the lower
    /// multiple: 33.4 gives 30 and 33.6 gives 40. Negative numbers mirror this, so -4 goes to -10.
    /// </summary>
    [Theory]
    [InlineData(7f, 10)]
    [InlineData(4f, 10)]
    [InlineData(3f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(-4f, -10)]
    [InlineData(15f, 20)]
    [InlineData(2.5f, 0)]
    [InlineData(33.4f, 30)]
    [InlineData(33.6f, 40)]
    public void RoundToLeansAwayFromZeroPastAThird(float number, int expected) =>
        Assert.Equal(expected, Helper.RoundTo(number, 10));

    /// <summary>
    /// Takes the shorter way round the ring: from 0 to 4 in a ring of 5 is 4 steps forward but 1
    /// step back.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 5, 1)]
    [InlineData(1, 3, 5, 2)]
    [InlineData(2, 2, 5, 0)]
    public void CyclicDistance(int a, int b, int length, int expected) =>
        Assert.Equal(expected, Helper.CyclicDistance(a, b, length));

    [Fact]
    public void SmallArithmetic()
    {
        Assert.Equal(1, Helper.NthPowerOfTwo(-2));
        Assert.Equal(1024, Helper.NthPowerOfTwo(10));
        Assert.Equal([3, 4, 5], Helper.GetOrderedIntList(3, 6));
        Assert.Empty(Helper.GetOrderedIntList(6, 6));
        Assert.Equal(12, Helper.TryParseNullableInt("12"));
        Assert.Null(Helper.TryParseNullableInt("1x"));
        Assert.Equal(1.5f, Helper.ULerp(0f, 1f, 1.5f));
        Assert.Equal(1f, Helper.ProgressWithinBoundsClamped(20f, 0f, 10f));
        // The value is 1 at the outer ends, 0.5 between 4 and 6, and linear in between: 8 is
        // halfway from 6 to 10, so 0.5 + 0.5 * 0.5 = 0.75.
        Assert.Equal(1f, Helper.GetInwardTaperedValue(0f, 0f, 4f, 6f, 10f, 0.5f));
        Assert.Equal(0.5f, Helper.GetInwardTaperedValue(5f, 0f, 4f, 6f, 10f, 0.5f));
        Assert.Equal(0.75f, Helper.GetInwardTaperedValue(8f, 0f, 4f, 6f, 10f, 0.5f));
    }
}
