/*
 * Pins what the sheet cell parsers give for good, odd and broken text, and how rows are grouped by
 * a key. Bad text gives a fixed value instead of an exception, so the tests also cover the helpers
 * that tell a real 0 from a fallback. The row tests build their tables through Rows, in the same
 * tab-separated form the parser reads.
 */
using Qor.GoogleDriveAccess;

namespace Dragstrip.Tests;

/// <summary>The cell parsers never fail: each bad cell falls back to its fixed value.</summary>
// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class DataLoaderUtilsTests
{
    /// <summary>
    /// Joins the header and the rows into tab-separated text and parses that, so a cell given here
    /// must not hold a tab or a line break.
    /// </summary>
    internal static TSVData Rows(string[] header, params string[][] rows) =>
        TSVData.GetDataFromTSVText(string.Join("\n", rows.Prepend(header).Select(r => string.Join("\t", r))), 1);

    /// <summary>
    /// A fraction isn't rounded, and 99999999999 is beyond the int limit of 2147483647, so both
    /// count as unreadable. Spaces around a number are accepted.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42, 42, true)]
    [InlineData("-3", -3, -3, true)]
    [InlineData("0", 0, 0, true)]
    [InlineData("4.2", 0, 7, false)]
    [InlineData("", 0, 7, false)]
    [InlineData(null, 0, 7, false)]
    [InlineData("x", 0, 7, false)]
    [InlineData("99999999999", 0, 7, false)]
    public void IntegersFallBackToTheirDefault(string? text, int plain, int withDefault7, bool hasValue)
    {
        Assert.Equal(plain, DataLoaderUtils.ToInt(text));
        Assert.Equal(withDefault7, DataLoaderUtils.ToInt(text, 7));
        // Null is what sets an unreadable cell apart from a written 0.
        Assert.Equal(hasValue ? plain : null, DataLoaderUtils.ToNullInt(text));
    }

    /// <summary>
    /// A lone number becomes the minimum and leaves the maximum at 0, so "7" gives a range whose
    /// ends are reversed. An unreadable piece is 0, and pieces after the second are ignored.
    /// </summary>
    [Theory]
    [InlineData("3;9", 3, 9)]
    [InlineData("7", 7, 0)]
    [InlineData("", 0, 0)]
    [InlineData("x;5;8", 0, 5)]
    public void RangesReadMinThenMax(string text, int min, int max)
    {
        IntRange range = DataLoaderUtils.ToIntRange(text, ';');
        Assert.Equal((min, max), (range.min, range.max));
    }

    /// <summary>
    /// Without a separator a semicolon is just another character and reads as 0, so "5;5" has three
    /// entries. Numbers of two digits need the overload below.
    /// </summary>
    [Theory]
    [InlineData("5012345", new[] { 5, 0, 1, 2, 3, 4, 5 })]
    [InlineData("5;5", new[] { 5, 0, 5 })]
    [InlineData("", new int[0])]
    public void DigitArraysTakeOneCharacterEach(string text, int[] expected) => Assert.Equal(expected, DataLoaderUtils.ToIntArray(text));

    /// <summary>
    /// An empty piece still takes its place as 0, even after a trailing separator, but empty text
    /// gives no entries at all.
    /// </summary>
    [Theory]
    [InlineData("1;;3", new[] { 1, 0, 3 })]
    [InlineData("4;", new[] { 4, 0 })]
    [InlineData("100;200;400", new[] { 100, 200, 400 })]
    [InlineData("", new int[0])]
    public void SeparatedArraysTakeOnePieceEach(string text, int[] expected) => Assert.Equal(expected, DataLoaderUtils.ToIntArray(text, ';'));

    /// <summary>
    /// A comma is read as a decimal mark, not as a thousands separator. IsFloat tells a failed read
    /// from a true 0.
    /// </summary>
    [Theory]
    [InlineData("1,5", 1.5f, true)]
    [InlineData("1.5", 1.5f, true)]
    [InlineData("0,25", 0.25f, true)]
    [InlineData("-2e1", -20f, true)]
    [InlineData("fast", 0f, false)]
    [InlineData("", 0f, false)]
    public void FloatsTakeEitherDecimalMark(string text, float expected, bool isFloat)
    {
        Assert.Equal(expected, DataLoaderUtils.ToFloat(text));
        Assert.Equal(isFloat, DataLoaderUtils.IsFloat(text));
    }

    /// <summary>
    /// Testing "&lt;" before "&lt;=" would cut "&lt;=5" after one character and leave "=5" as the
    /// value. Text without an operator gives an empty string, which ToBoolOp turns into the
    /// fallback passed to it.
    /// </summary>
    [Theory]
    [InlineData("<=5", "<=", BoolOpType.LesserEqual)]
    [InlineData(">=500", ">=", BoolOpType.GreaterEqual)]
    [InlineData(">5", ">", BoolOpType.Greater)]
    [InlineData("!=2", "!=", BoolOpType.NotEqual)]
    [InlineData("5", "", BoolOpType.Equal)]
    public void OperatorsAreMatchedLongestFirst(string text, string op, BoolOpType type)
    {
        Assert.Equal(op, DataLoaderUtils.GetBoolOpStringFrom(text));
        Assert.Equal(type, DataLoaderUtils.ToBoolOp(op, BoolOpType.Equal));
    }

    [Fact]
    public void SmallHelpersFallBackToTheirFixedValues()
    {
        Assert.True(DataLoaderUtils.ToBool("1"));
        // The word "true" isn't accepted and reads as false.
        Assert.False(DataLoaderUtils.ToBool("true"));
        Assert.Equal(BoolOpType.Ignored, DataLoaderUtils.ToEnum<BoolOpType>("Nope"));
        Assert.Equal(BoolOpType.Greater, DataLoaderUtils.ToEnum<BoolOpType>("Greater"));
        // Asking for a column the table lacks gives 0 rather than an error.
        Assert.Equal(0, DataLoaderUtils.GetInt(Rows(["a"], ["5"])[0], "b"));
        Assert.Equal(FInt.ZeroF, DataLoaderUtils.ToFInt("n/a"));
        // The fraction is 5/8, which a double holds exactly, so the comparison isn't disturbed by
        // rounding in the literal.
        Assert.Equal(FInt.Create(3015.625), DataLoaderUtils.ToFInt("3015.625"));
    }

    [Fact]
    public void GroupingKeepsFirstAppearanceOrSplitsRuns()
    {
        TSVData rows = Rows(["k", "n"], ["a", "1"], ["b", "2"], ["a", "3"]);

        // Grouping joins rows that aren't neighbours: both a rows land under one key, in row
        // order, and the keys keep the order they first appear in.
        var grouped = DataLoaderUtils.GetGroupedRows(rows, r => r["k"]);
        Assert.Equal(["a", "b"], grouped.Keys);
        Assert.Equal(["1", "3"], grouped["a"].Select(r => r["n"]));
        // Splitting starts anew at each change of key, so a, b, a makes three runs.
        Assert.Equal(3, DataLoaderUtils.GetSplitRowsWithEmpty(rows, r => r["k"]).Count);

        // A row with an empty key belongs to the row above it, so the first run has two rows and
        // no group gets an empty key.
        TSVData withEmpty = Rows(["k", "n"], ["a", "1"], ["", "2"], ["b", "3"]);
        var runs = DataLoaderUtils.GetSplitRowsWithEmpty(withEmpty, r => r["k"]);
        Assert.Equal([2, 1], runs.Select(r => r.Count));
        Assert.Equal(["a", "b"], DataLoaderUtils.GetGroupedRowsWithEmpty(withEmpty, r => r["k"]).Keys);
        // The callback marks the row that opens a new group; here that is the b row, which leaves
        // two rows before it.
        Assert.Equal([2, 1], DataLoaderUtils.GetSplitRows(withEmpty, (_, r) => r["k"] == "b").Select(g => g.Count));
    }

    [Fact]
    public void AddingBeyondTheEndGrowsWithEmptySlots()
    {
        string[]? array = ["a", "b"];
        // Index 4 in an array of two grows it to five and leaves slots 2 and 3 null.
        DataLoaderUtils.AddArrayElement(ref array, "e", 4);
        Assert.Equal(new[] { "a", "b", null, null, "e" }, array!);
        // A negative index leaves the length as it was.
        DataLoaderUtils.AddArrayElement(ref array, "x", -1);
        Assert.Equal(5, array!.Length);
        string[] appended = ["a"];
        // Without an index the element goes to the end.
        DataLoaderUtils.AddArrayElement(ref appended, "b");
        Assert.Equal(["a", "b"], appended);
    }
}
