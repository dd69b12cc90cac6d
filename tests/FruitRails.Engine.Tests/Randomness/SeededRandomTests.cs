/*
 * Pins down the seeded generator: its exact output for a known seed, which Golden holds, and the
 * range and evenness of its bounded draws.
 */
using FruitRails.Engine.Randomness;
using Xunit;

namespace FruitRails.Engine.Tests.Randomness;

public sealed class SeededRandomTests
{
    [Fact]
    public void A_seed_fixes_the_sequence_for_good()
    {
        // written down once: a run recorded as its seed must draw these again on any machine and any later build
        var random = new SeededRandom(42);
        uint[] first = [.. Enumerable.Range(0, 4).Select(_ => random.NextUInt())];

        Assert.Equal(Golden, first);
        random.Reset(42);
        Assert.Equal(Golden[0], random.NextUInt());
        Assert.NotEqual(Golden[0], new SeededRandom(43).NextUInt());
    }

    [Fact]
    public void Bounded_draws_stay_in_range_and_cover_it_evenly()
    {
        var random = new SeededRandom(7);
        int[] counts = new int[5];
        for (int i = 0; i < 50_000; i++)
        {
            // The upper bound is exclusive: draws are 1 to 5, and a 6 would index past the array.
            counts[random.Next(1, 6) - 1]++;
        }

        // 50,000 draws over five values give 10,000 each, with 5 percent allowed either way.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(3, 3));
        Assert.InRange(random.NextFloat(), 0f, 0.99999994f);
    }

    private static readonly uint[] Golden = [3270867926u, 1795671209u, 1924641435u, 1143034755u];
}
