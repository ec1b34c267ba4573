/*
 * Pins the text that FormatHelper makes of numbers, times, amounts and colours. Each theory row is
 * an input with its exact expected output, and the methods share no state, so they can run in any
 * order. Rows sit on the boundaries where the format changes, such as the teens, the full hour and
 * hex texts of other lengths.
 */
namespace Dragstrip.Tests;

public class FormatHelperTests
{
    /// <summary>
    /// The last digit picks the suffix except when the last two digits are 11 to 13: 111 gives
    /// "111th", while 122 gives "122nd". Zero and negative numbers stay bare.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(122, "122nd")]
    [InlineData(1001, "1001st")]
    public void Ordinals(int num, string expected) => Assert.Equal(expected, FormatHelper.IntToOrdinal(num));

    /// <summary>
    /// Numbers outside 1 to 10 answer "X" instead of failing, as 0, 15 and -2 show.
    /// </summary>
    [Theory]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(10, "X")]
    [InlineData(0, "X")]
    [InlineData(15, "X")]
    [InlineData(-2, "X")]
    public void RomanNumerals(int num, string expected) => Assert.Equal(expected, FormatHelper.IntToRoman(num));

    /// <summary>
    /// Milliseconds are padded to three digits, so 5043 is 5 s and 43 ms, "5.043". The flag pads
    /// the seconds to two digits. Seconds don't roll over into minutes: 65000 stays "65.000".
    /// </summary>
    [Theory]
    [InlineData(12345, true, "12.345")]
    [InlineData(5043, true, "05.043")]
    [InlineData(5043, false, "5.043")]
    [InlineData(65000, false, "65.000")]
    [InlineData(7, true, "00.007")]
    [InlineData(-1500, false, "-1.500")]
    public void RaceTimes(int millis, bool leadingZero, string expected) =>
        Assert.Equal(expected, FormatHelper.FormatTimeMillis(millis, leadingZero));

    /// <summary>
    /// Fractions are cut, not rounded (59.9 gives "0:59"). From 3600 seconds on, the text gains an
    /// hour field and pads it to two digits; negative input shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(65f, "1:05")]
    [InlineData(425f, "7:05")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3661f, "01:01:01")]
    [InlineData(35999f, "09:59:59")]
    [InlineData(36000f, "10:00:00")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(-5f, "0:00")]
    public void Countdowns(float seconds, string expected) => Assert.Equal(expected, FormatHelper.FormatSeconds(seconds));

    [Theory]
    [InlineData(1234567, "n0", "1 234 567")]
    [InlineData(-1234, "n0", "-1 234")]
    [InlineData(999, "n0", "999")]
    public void AmountsGroupDigitsWithSpaces(int value, string format, string expected) =>
        Assert.Equal(expected, value.ToString(format, FormatHelper.numberFormatter));

    [Fact]
    public void FixedPointHasNoGroupsAndADot() =>
        Assert.Equal("1234.50", 1234.5.ToString("f2", FormatHelper.numberFormatter));

    /// <summary>
    /// The alpha of 7 is left out of the result.
    /// </summary>
    [Fact]
    public void ColoursWriteRgbAsUpperCaseHex() =>
        Assert.Equal("FF8000", FormatHelper.ColorToHex(Color.FromBytes(255, 128, 0, 7)));

    /// <summary>
    /// Six digits read as opaque, and a fourth pair is the alpha (80 hex is 128). Another length,
    /// an empty text or null gives opaque black instead of an error.
    /// </summary>
    [Theory]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("FF800080", 255, 128, 0, 128)]
    [InlineData("FFF", 0, 0, 0, 255)]
    [InlineData("", 0, 0, 0, 255)]
    [InlineData(null, 0, 0, 0, 255)]
    public void HexTextsReadAsColours(string? hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), FormatHelper.HexToColor(hex));

    /// <summary>
    /// Six characters pass the length rule, so bad digits throw here instead of falling back to
    /// black.
    /// </summary>
    [Fact]
    public void HexOfTheRightLengthWithOtherLettersIsAFormatError() =>
        Assert.Throws<FormatException>(() => FormatHelper.HexToColor("GG0000"));
}
