/*
 * Pins the FInt number type to exact raw values: a 64-bit integer counting steps of 1/262144, that
 * is, with 18 fractional bits. The tests cover conversion, arithmetic, text forms, the two 32-bit
 * halves and JSON. Expected values are mostly raw integers, because the rounding direction of each
 * operation is part of what is checked and a comparison with a tolerance would hide a change of
 * one step.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class FIntTests
{
    /// <summary>
    /// Each row holds a label, the computed raw value and the expected one. As an example, 0.61 *
    /// 262144 is 159907.84, which conversion rounds to 159908 and division cuts to 159907. Raw -1
    /// times 0.5 is -0.5 steps and goes down to -1. The remainder takes the sign of the dividend.
    /// FromParts adds its thousandths to the whole part, so (-2, 500) is -1.5. Inverse negates; it
    /// is not a reciprocal.
    /// </summary>
    public static TheoryData<string, long, long> RawResults => new()
    {
        // Constants built by division keep the truncated value, unlike the rounded conversion.
        { "Create(0.61)", FInt.Create(0.61).RawValue, 159908 },
        { "61 / 100", ((FInt)61 / 100).RawValue, 159907 },
        // Conversion ties go to the even neighbour.
        { "Create(0.5 raw)", FInt.Create(0.5 / 262144).RawValue, 0 },
        { "Create(1.5 raw)", FInt.Create(1.5 / 262144).RawValue, 2 },
        { "Create(2.5 raw)", FInt.Create(2.5 / 262144).RawValue, 2 },
        { "Create(-1.5 raw)", FInt.Create(-1.5 / 262144).RawValue, -2 },
        { "Create(-2.5 raw)", FInt.Create(-2.5 / 262144).RawValue, -2 },
        { "Create(-0.7 raw)", FInt.Create(-0.7 / 262144).RawValue, -1 },
        // Division truncates toward zero, multiplication rounds toward negative infinity.
        { "1 / 3", ((FInt)1 / 3).RawValue, 87381 },
        { "-1 / 3", ((FInt)(-1) / 3).RawValue, -87381 },
        { "raw -1 * 0.5", (new FInt(-1) * FInt.Create(0.5)).RawValue, -1 },
        { "-7 % 3", ((FInt)(-7) % (FInt)3).RawValue, -1L << 18 },
        { "7 % -3", ((FInt)7 % (FInt)(-3)).RawValue, 1L << 18 },
        { "1 / 64", ((FInt)1 / 64).RawValue, 4096 },
        { "timestep", GameUtils.SimRaceTimestep.RawValue, 4096 },
        // Mixed int operands are converted in their written position.
        { "10 - 0.25", (10 - FInt.Create(0.25)).RawValue, (long)(9.75 * 262144) },
        { "1 / 0.25", (1 / FInt.Create(0.25)).RawValue, 4L << 18 },
        { "0.25 * 3", (FInt.Create(0.25) * 3).RawValue, (long)(0.75 * 262144) },
        { "Deg2Rad", MathFInt.Deg2Rad.RawValue, 4575 },
        { "Rad2Deg", MathFInt.Rad2Deg.RawValue, 15019738 },
        { "PI", MathFInt.PI.RawValue, 823550 },
        { "degreesInCircle", MathFInt.degreesInCircle.RawValue, 94371840 },
        { "sinlookupTableMaxIndex", MathFInt.sinlookupTableMaxIndex.RawValue, 47185920 },
        { "FromParts(2, 500)", FInt.FromParts(2, 500).RawValue, (2L << 18) + 131072 },
        { "FromParts(-2, 500)", FInt.FromParts(-2, 500).RawValue, (-2L << 18) + 131072 },
        // The whole part is shifted in 64 bits: no wrap from 8192 on.
        { "FromParts(10000, 0)", FInt.FromParts(10000, 0).RawValue, 10000L << 18 },
        { "(FInt)ulong", ((FInt)3UL).RawValue, 3L << 18 },
        { "Inverse", FInt.OneF.Inverse.RawValue, -262144 },
        { "<< 2", (FInt.OneF << 2).RawValue, 4L << 18 },
        { ">> on negative", (new FInt(-4) >> 1).RawValue, -2 },
    };

    [Theory]
    [MemberData(nameof(RawResults))]
    public void Operations_give_the_listed_raw_values(string what, long actual, long expected)
    {
        Assert.True(expected == actual, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(4.0)]
    [InlineData(2.0)]
    [InlineData(0.25)]
    [InlineData(10000.0)]
    public void Sqrt_is_a_close_approximation(double value)
    {
        // One refinement step of the reciprocal estimate: within two parts in a thousand.
        double root = FInt.Sqrt(FInt.Create(value)).ToDouble();
        // The ratio makes the tolerance relative, so small and large inputs are judged alike: for
        // 10000 the root may lie between 99.8 and 100.05.
        Assert.InRange(root / Math.Sqrt(value), 0.998, 1.0005);
    }

    [Fact]
    public void Arithmetic_wraps_instead_of_trapping()
    {
        // (MinValue >> 18) shifted back is exactly MinValue; dividing it by raw -1 must wrap.
        var dividend = new FInt(long.MinValue >> 18);
        var minusOneRaw = new FInt(-1);
        // The true quotient is 2^63, one more than a long can hold, and a plain long division of
        // MinValue by -1 throws in .NET.
        Assert.Equal(long.MinValue, (dividend / minusOneRaw).RawValue);
        // The remainder hits the same overflow in .NET although its true value is simply 0.
        Assert.Equal(0, (new FInt(long.MinValue) % minusOneRaw).RawValue);
        Assert.Equal(long.MinValue, (new FInt(long.MaxValue) + new FInt(1)).RawValue);
    }

    [Theory]
    [InlineData(-131072, -1)] // -0.5 rounds toward negative infinity
    [InlineData(-1, -1)]
    [InlineData(262143, 0)]
    [InlineData(262144 * 5 + 7, 5)]
    public void IntValue_rounds_toward_negative_infinity(long raw, int expected)
    {
        // Raw -1 is a tiny negative number, yet it gives -1 and not 0, as an arithmetic shift
        // right by 18 does. The int cast must follow the same rule.
        Assert.Equal(expected, new FInt(raw).IntValue);
        Assert.Equal(expected, (int)new FInt(raw));
    }

    [Theory]
    [InlineData(262144, "1")]
    [InlineData(4096, "0.015625")]
    [InlineData(-159907, "-0.609996795654296875")]
    [InlineData(0, "0")]
    [InlineData(1, "0.000003814697265625")]
    [InlineData(long.MinValue, "-35184372088832")]
    [InlineData(long.MaxValue, "35184372088831.999996185302734375")]
    public void ToString_is_the_exact_decimal_value(long raw, string expected)
    {
        // A step of 1/2^18 needs at most 18 decimals, so the exact text is finite. MinValue is the
        // hard case, since its magnitude does not fit in a long.
        Assert.Equal(expected, new FInt(raw).ToString());
    }

    [Theory]
    [InlineData(0.125, 2, "0.13")] // half away from zero, not to even
    [InlineData(-0.125, 2, "-0.13")]
    [InlineData(2.5, 0, "3")]
    [InlineData(1.0, 3, "1.000")]
    [InlineData(-0.001, 2, "0.00")]
    [InlineData(1234.5678, 2, "1234.57")]
    public void ToRoundedString_rounds_half_away_from_zero(double value, int places, string expected)
    {
        // 0.125 is exactly 32768 steps, so it is a true tie. A negative value that rounds to zero,
        // such as -0.001, loses its sign.
        Assert.Equal(expected, FInt.Create(value).ToRoundedString(places));
    }

    [Fact]
    public void ToBinaryString_is_the_64_bit_pattern()
    {
        Assert.Equal(new string('1', 64), new FInt(-1).ToBinaryString());
        // 1 is raw 2^18, so its single set bit has 18 zeros after it and 45 before it.
        Assert.Equal(new string('0', 45) + "1" + new string('0', 18), FInt.OneF.ToBinaryString());
    }

    [Theory]
    [InlineData("abc", false, 0)]
    [InlineData("1e2", true, 100L << 18)]
    [InlineData(" (2.5) ", true, -(5L << 17))]
    [InlineData("1,000", true, 1000L << 18)]
    public void TryParse_reads_invariant_numbers_and_reports_failure(string text, bool ok, long raw)
    {
        // Exponents, thousands separators, outer spaces and parentheses as a minus sign are
        // accepted: (2.5) is -2.5, raw -655360.
        Assert.Equal(ok, FInt.TryParse(text, out FInt value));
        Assert.Equal(raw, value.RawValue);
        // Parse does not throw on unreadable text but gives zero, so a caller who must tell "abc"
        // from "0" needs TryParse.
        Assert.Equal(raw, FInt.Parse(text).RawValue);
    }

    [Fact]
    public void Halves_and_identity_follow_the_raw_value()
    {
        // The top bit of the low half is set, so that half reads as a negative int. Its sign must
        // not spill into the high half when the value is put together again.
        var v = new FInt(0x1234_5678_9ABC_DEF0);
        Assert.Equal(unchecked((int)0x9ABC_DEF0), v.rawValueLow);
        Assert.Equal(0x1234_5678, v.rawValueHigh);
        var w = new FInt();
        w.rawValueLow = v.rawValueLow;
        w.rawValueHigh = v.rawValueHigh;
        Assert.Equal(v, w);
        Assert.Equal(v.rawValueLow ^ v.rawValueHigh, v.GetHashCode());
        // A boxed long with the same bits is not equal, because Equals also requires the type to
        // be FInt.
        Assert.False(v.Equals((object)0x1234_5678_9ABC_DEF0L));
        Assert.Equal(1, FInt.OneF.CompareTo(FInt.ZeroF));
        Assert.Equal(-1, FInt.ZeroF.CompareTo(FInt.OneF));
        Assert.Equal(0, FInt.OneF.CompareTo((FInt)1));
        // The int operands count as whole numbers, not raw steps: OneF equals 1 although its raw
        // value is 262144.
        Assert.True(FInt.OneF > 0 && 2 > FInt.OneF && FInt.OneF == 1);
    }

    [Fact]
    public void Json_form_writes_the_two_halves()
    {
        var v = new FInt(-159907);
        string json = System.Text.Json.JsonSerializer.Serialize(v);
        // The exact text also fixes the order of the halves and that no other member is written.
        // The high half is -1 because it carries only the sign of a small negative number.
        Assert.Equal("{\"rawValueLow\":-159907,\"rawValueHigh\":-1}", json);
        Assert.Equal(v, System.Text.Json.JsonSerializer.Deserialize<FInt>(json));
    }
}
