/*
 * Holds FIntDivisor to the plain FInt division, which serves as the reference, over edge values
 * and seeded random ones.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class FIntDivisorTests
{
    [Fact]
    public void Prepared_division_matches_fixed_point_division_bit_for_bit()
    {
        long[] divisors = [1, -1, 2, 3, 7, 100, 4096, 262144, -262144, 702283, 2679L << 18, 3600L << 18, (1L << 40) + 1, long.MaxValue, long.MinValue, -3, -1000003];
        long[] dividends = [0, 1, -1, 2, 262143, 262144, -262144, 123456789, -987654321, 1L << 44, -(1L << 44), (1L << 45) + 7, long.MaxValue, long.MinValue, long.MinValue >> 18, (long.MaxValue >> 18) + 1];
        var rng = new Random(12345);
        // One instance serves all the divisors in turn, so nothing prepared for one may carry over
        // into the next.
        var divisor = new FIntDivisor();
        foreach (long d in divisors)
        {
            // The random right shift spreads the dividends over all magnitudes; unshifted, nearly
            // all would be huge.
            var values = dividends.Concat(Enumerable.Range(0, 2000).Select(_ => rng.NextInt64(long.MinValue, long.MaxValue) >> rng.Next(0, 64)));
            foreach (long n in values)
            {
                long expected = (new FInt(n) / new FInt(d)).RawValue;
                Assert.True(expected == divisor.Divide(n, d), $"{n} / {d}");
            }
        }
        // A fresh instance, with no earlier divisor, must still reject zero.
        Assert.Throws<DivideByZeroException>(() => new FIntDivisor().Divide(5, 0));
    }
}
