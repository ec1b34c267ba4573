/*
 * Checks that SeededRandom repeats its sequence for a given seed, that its ranges keep their
 * bounds, and that each new HeadlessHost reseeds the shared RandomSource. The tests compare two
 * generators, or two hosts, that make the same draws in the same order.
 */
namespace Dragstrip.Tests;

public class RandomTests
{
    [Fact]
    public void A_seed_fixes_the_sequence_and_ranges_hold()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            var v = a.Value();
            Assert.InRange(v, 0f, 1f);
            // The integer range leaves out its upper bound, so -3 to 3 gives at most 2.
            Assert.InRange(a.Range(-3, 3), -3, 2);
            Assert.InRange(a.Range(2f, 5f), 2f, 5f);
            // b repeats the draws a has just made; without them the next NextUInt comparison would
            // be out of step.
            b.Value(); b.Range(-3, 3); b.Range(2f, 5f);
        }
        Assert.Equal(7, a.Range(7, 7));
        Assert.NotEqual(new SeededRandom(1).NextUInt(), new SeededRandom(2).NextUInt());
        var seen = new HashSet<int>();
        // The generator is seeded, so whether 200 draws reach all four values does not vary
        // between runs.
        for (var i = 0; i < 200; i++) seen.Add(a.Range(0, 4));
        Assert.Equal([0, 1, 2, 3], seen.Order());
        RandomSource.Current = new SeededRandom(1);
        Assert.Null(RandomSource.Pick(Array.Empty<string>()));
        Assert.Contains(RandomSource.Pick(["x", "y"]), new[] { "x", "y" });
    }

    [Fact]
    public void Every_new_host_seeds_the_games_random_numbers_from_its_options_or_its_fixed_headless_seed()
    {
        static float[] Draws(ulong? seed)
        {
            using var host = new HeadlessHost(new HostOptions { Seed = seed });
            RandomSource.Current.Value();
            return [RandomSource.Value, RandomSource.Value, RandomSource.Value];
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
        // A headless run that names no seed repeats too.
        Assert.Equal(Draws(null), Draws(HeadlessHost.DefaultSeed));
    }
}
