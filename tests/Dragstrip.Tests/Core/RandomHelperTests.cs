/*
 * Checks the shuffles, random picks and Gaussian draws against a controlled random source.
 * RandomSource.Current is shared static state, so the constructor installs a seeded generator for
 * each test and Dispose puts the previous one back. The fixed seed makes the statistical checks
 * repeatable.
 */
namespace Dragstrip.Tests;

public sealed class RandomHelperTests : IDisposable
{
    private readonly IRandom previous = RandomSource.Current;

    public RandomHelperTests() => RandomSource.Current = new SeededRandom(7);

    public void Dispose() => RandomSource.Current = previous;

    /// <summary>
    /// Plays back the given values in a loop. The integer Range stops at max - 1, so even a value
    /// of 1 stays below the exclusive upper bound.
    /// </summary>
    private sealed class Scripted(params float[] values) : IRandom
    {
        private int next;
        public float Value() => values[next++ % values.Length];
        public float Range(float min, float max) => min + (max - min) * Value();
        public int Range(int min, int max) => max <= min ? min : Math.Min(max - 1, min + (int)(Value() * (max - min)));
    }

    public static TheoryData<string> Shuffles => new() { "array", "list" };

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void EveryOrderComesOutAboutEquallyOften(string kind)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            int[] items = [1, 2, 3];
            if (kind == "array") items.Shuffle();
            else Utils.Shuffle(items);
            string key = string.Concat(items);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // 6000 shuffles over 6 orders give about 1000 each; a biased shuffle would push some
        // orders out of this band.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void RandomPicksFromEmptyCollectionsGiveTheDefault()
    {
        Assert.Null(Array.Empty<string>().GetRandom());
        Assert.Equal(0, new List<int>().PopRandom());
        var list = new List<int> { 4, 5, 6 };
        int popped = list.PopRandom();
        Assert.Equal(2, list.Count);
        Assert.DoesNotContain(popped, list);
        Assert.Contains(new[] { 4, 5, 6 }.GetRandom(), new[] { 4, 5, 6 });
    }

    [Fact]
    public void AGaussianDrawIsFiniteWhenTheFirstUniformIsZero()
    {
        // The logarithm of 0 is minus infinity, so the 0 has to be passed over. The draw then uses
        // 0.5 for the radius and 0.25, a quarter turn with sine 1, for the angle, giving about
        // 12.355.
        RandomSource.Current = new Scripted(0f, 0.5f, 0.25f);
        double value = Helper.GetGaussianRandom(10f, 2f);
        Assert.True(double.IsFinite(value));
        Assert.Equal(10 + 2 * Math.Sqrt(-2 * Math.Log(0.5)), value, 5);
    }

    [Fact]
    public void GaussianDrawsCentreOnTheMean()
    {
        double sum = 0, squares = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            double v = Helper.GetGaussianRandom(5f, 2f);
            sum += v;
            squares += v * v;
        }
        double mean = sum / n;
        Assert.InRange(mean, 4.9, 5.1);
        // The spread is the root of the mean square minus the squared mean, and should come near
        // the requested 2.
        Assert.InRange(Math.Sqrt(squares / n - mean * mean), 1.9, 2.1);
    }
}
