/*
 * Pins down the behaviour of GameRandom: the bounds and spread of its ranges, how many draws a
 * call consumes, and how seeds and saved state reproduce a sequence. Fixed seeds make even the
 * statistical checks give the same result on each run. Several tests run two generators side by
 * side, which works only while both receive the same calls in the same order. Integer ranges
 * exclude their maximum, while float ranges are checked against inclusive bounds.
 */
using Velmarch.Platform.Randomness;

namespace Velmarch.Platform.Tests.Randomness;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 9999)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Int_range_stays_below_the_exclusive_max(int min, int max)
    {
        var random = new GameRandom(123);
        var sawMin = false;
        var sawTop = false;
        for (var i = 0; i < 20000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            sawMin |= v == min;
            sawTop |= v == max - 1;
        }

        // The cast to long matters for the full integer range: max - min would wrap to -1 in int
        // arithmetic and wrongly count as a small range, which 20000 draws could not cover.
        if ((long)max - min <= 10000)
        {
            Assert.True(sawMin && sawTop, "small ranges reach both ends");
        }
    }

    [Fact]
    public void Small_int_ranges_are_evenly_spread()
    {
        var random = new GameRandom(7);
        var counts = new int[4];
        for (var i = 0; i < 40000; i++)
        {
            counts[random.Range(0, 4)]++;
        }

        foreach (var count in counts)
        {
            // An even spread gives 10000 per bucket. The margin of 500 is more than five standard
            // deviations (about 87), so only a real bias should fall outside it.
            Assert.InRange(count, 9500, 10500);
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_int_range_returns_min_and_still_takes_one_draw(int min, int max)
    {
        var random = new GameRandom(9);
        var reference = new GameRandom(9);
        Assert.Equal(min, random.Range(min, max));
        // One raw draw on the reference must bring both generators level again. If the empty range
        // skipped its draw, later values would shift depending on whether a range happened to be
        // empty.
        reference.NextUInt64();
        Assert.Equal(reference.NextUInt64(), random.NextUInt64());
    }

    [Theory]
    [InlineData(0.4f, 0.7f)]
    [InlineData(1_000_000f, 10_000_000f)]
    [InlineData(-1f, 1f)]
    [InlineData(-3e38f, 3e38f)]
    public void Float_range_stays_within_inclusive_bounds(float min, float max)
    {
        var random = new GameRandom(5);
        var sum = 0.0;
        const int Draws = 20000;
        for (var i = 0; i < Draws; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max);
            sum += v;
        }

        var mean = sum / Draws;
        var mid = ((double)min + max) / 2;
        // The bounds are widened to double because 3e38 - (-3e38) overflows float to infinity. The
        // mean may stray by 2% of the width, roughly ten times its standard error for 20000 draws.
        Assert.InRange(mean, mid - (((double)max - min) * 0.02), mid + (((double)max - min) * 0.02));
    }

    [Fact]
    public void Float_range_edges_and_degenerate_bounds()
    {
        var random = new GameRandom(1);
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
        for (var i = 0; i < 1000; i++)
        {
            // Reversed bounds are accepted, and the result still lies between the two values.
            Assert.InRange(random.Range(5f, 1f), 1f, 5f);
        }

        var v = new GameRandom(3);
        var sum = 0.0;
        for (var i = 0; i < 100000; i++)
        {
            var value = v.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
        }

        Assert.InRange(sum / 100000, 0.49, 0.51);
    }

    [Fact]
    public void Same_seed_repeats_and_different_seeds_differ()
    {
        var a = new GameRandom(2024);
        var b = new GameRandom();
        // Seeding through InitState must match seeding through the constructor.
        b.InitState(2024);
        var c = new GameRandom(2025);
        var differences = 0;
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(0, 1_000_000);
            Assert.Equal(x, b.Range(0, 1_000_000));
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.Next(), b.Next());
            if (x != c.Range(0, 1_000_000))
            {
                differences++;
            }

            // Keeps c in step with a, which also makes three calls per pass, so the next
            // comparison is between draws at the same position in each sequence.
            _ = c.Value;
            _ = c.Next();
        }

        Assert.True(differences > 990);

        a.InitState(2024);
        var first = a.Range(0, 1_000_000);
        a.InitState(2024);
        Assert.Equal(first, a.Range(0, 1_000_000));
    }

    [Fact]
    public void Sequence_is_fixed_for_a_seed()
    {
        // Pinned values, checked against an independent implementation of xoshiro256** seeded by
        // splitmix64: a change here means every world made from a seed changes with it.
        var random = new GameRandom(42);
        int[] draws = [random.Range(0, 9999), random.Range(0, 9999), random.Range(0, 360), random.Next()];
        Assert.Equal(Expected42, draws);
    }

    private static readonly int[] Expected42 = [838, 3789, 244, 1985762979];

    [Fact]
    public void Captured_state_replays_the_sequence()
    {
        var random = new GameRandom(11);
        // Moves past the seeded start, so the captured state is one from the middle of a sequence.
        random.Range(0, 10);
        var state = random.State;
        var expected = new[] { random.Next(), random.Range(0, 100), random.Next() };

        random.InitState(99);
        random.State = state;
        Assert.Equal(expected, new[] { random.Next(), random.Range(0, 100), random.Next() });
        // Throws accepts the exact exception type only, so a derived type such as
        // ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => random.State = default);
    }
}
