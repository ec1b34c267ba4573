/*
 * Checks the fixed-point sine, its lookup table and the interpolation helpers. Sine results are
 * compared as raw values, including the small errors that truncation leaves, so any change in the
 * order of the calculation steps can show.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class MathFIntTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.25, 1143)]
    [InlineData(1, 4573)]
    [InlineData(30, 131071)] // just below the table entry: the quadrant position truncates
    [InlineData(45, 185364)]
    [InlineData(90, 262144)]
    [InlineData(135, 185364)]
    [InlineData(180, 0)]
    [InlineData(270, -262144)]
    [InlineData(-30, -131071)]
    [InlineData(390, 131071)]
    [InlineData(359.75, -1145)]
    public void Sin_gives_the_listed_raw_values(double degrees, long raw)
    {
        // Between half-degree entries the result is interpolated: 0.25 lies midway between 0 and
        // 2288 and gives 1143, one step under 1144. Angles outside 0 to 360 wrap, so 390 equals
        // 30.
        Assert.Equal(raw, MathFInt.Sin(FInt.Create(degrees)).RawValue);
    }

    [Fact]
    public void Sine_table_is_the_rounded_half_degree_sine()
    {
        ReadOnlySpan<int> table = MathFInt.sinLookupTable;
        // Half-degree steps from 0 to 90 inclusive make 181 entries; the other quadrants are
        // derived from these.
        Assert.Equal(181, table.Length);
        for (int i = 0; i <= 180; i++)
            Assert.Equal((int)Math.Round(Math.Sin(i * 0.5 * Math.PI / 180) * 262144), table[i]);
        Assert.Equal([0, 2288, 4575], table[..3].ToArray());
        Assert.Equal(262134, table[179]);
        Assert.Equal(262144, table[180]);
        // The developer aid recomputes the same entries.
        string text = MathFInt.GenerateSinLookupTable();
        // TrimEntries removes the line breaks around the numbers, and an empty entry, as after a
        // trailing comma, would make int.Parse throw.
        int[] parsed = text.Split(',', StringSplitOptions.TrimEntries).Select(int.Parse).ToArray();
        Assert.Equal(table.ToArray(), parsed);
        Assert.Contains('\n', text);
    }

    [Theory]
    [InlineData(-3, 10)]
    [InlineData(7, 20)]
    [InlineData(0.5, 15)]
    public void Lerp_clamps_its_progress(double progress, int expected)
    {
        // Progress is held to 0 through 1, so -3 gives the start and 7 the end.
        Assert.Equal((FInt)expected, MathFInt.Lerp((FInt)10, (FInt)20, FInt.Create(progress)));
    }

    [Fact]
    public void Inverse_interpolation_and_clamping()
    {
        Assert.Equal(FInt.Create(0.25), MathFInt.ILerp((FInt)15, (FInt)10, (FInt)30));
        // The value comes first, then the range: (0 - 10) / (30 - 10) = -0.5. ILerp itself does
        // not clamp, which is what sets it apart from ClampedILerp.
        Assert.Equal(FInt.Create(-0.5), MathFInt.ILerp((FInt)0, (FInt)10, (FInt)30));
        Assert.Equal(FInt.ZeroF, MathFInt.ClampedILerp((FInt)0, (FInt)10, (FInt)30));
        Assert.Equal(FInt.OneF, MathFInt.ClampedILerp((FInt)99, (FInt)10, (FInt)30));
        Assert.Equal((FInt)5, MathFInt.Clamp((FInt)9, 1, 5));
        Assert.Equal((FInt)1, MathFInt.Clamp(FInt.Create(-0.5), 1, 5));
        Assert.Equal(FInt.OneF, MathFInt.Clamp01((FInt)3));
    }
}
