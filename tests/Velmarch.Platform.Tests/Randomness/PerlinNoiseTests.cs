/*
 * Checks the two-dimensional noise function PerlinNoise.Sample by its properties: range, mean,
 * spread, smoothness, repeatability and tolerance of extreme input. The tests share no state and
 * compare samples with bounds or with each other, so they don't pin the exact noise pattern. Only
 * lattice points have a fixed expected value.
 */
using Velmarch.Platform.Randomness;

namespace Velmarch.Platform.Tests.Randomness;

public sealed class PerlinNoiseTests
{
    [Fact]
    public void Values_stay_within_zero_to_one_and_use_the_range()
    {
        // Both extremes start at the wrong end, so the first sample replaces them.
        var min = 1f;
        var max = 0f;
        var sum = 0.0;
        var count = 0;

        // World generation samples near kind seeds up to 9998, at fractional steps.
        foreach (var origin in new[] { 0f, -123.4f, 9998f })
        {
            for (var i = 0; i < 300; i++)
            {
                for (var j = 0; j < 300; j++)
                {
                    var v = PerlinNoise.Sample(origin + (i * 0.137f), origin + (j * 0.093f));
                    Assert.InRange(v, 0f, 1f);
                    min = MathF.Min(min, v);
                    max = MathF.Max(max, v);
                    sum += v;
                    count++;
                }
            }
        }

        Assert.InRange(sum / count, 0.45, 0.55);
        // Range and mean alone would also pass for a constant 0.5; this check demands real
        // variation.
        Assert.True(min < 0.2f && max > 0.8f, $"noise spans only {min}..{max}");
    }

    [Fact]
    public void Lattice_points_give_one_half()
    {
        for (var x = -20; x <= 20; x += 3)
        {
            for (var y = -20; y <= 20; y += 7)
            {
                // Gradient noise is zero where both coordinates are whole numbers, since the
                // offsets to the corner vanish, and zero maps to the middle of the 0 to 1 range.
                // Negative coordinates are included because rounding towards zero would pick the
                // wrong cell there.
                Assert.Equal(0.5f, PerlinNoise.Sample(x, y));
            }
        }
    }

    [Fact]
    public void Small_steps_give_small_changes_across_cell_borders()
    {
        const float Step = 0.001f;
        var worst = 0f;
        for (var i = 0; i < 20000; i++)
        {
            // Over the loop x runs from -10 to about 136 and y from 3.3 to about 85, so the
            // samples cross many cell borders at varying offsets.
            var x = -10f + (i * 0.00731f);
            var y = 3.3f + (i * 0.0041f);
            var v = PerlinNoise.Sample(x, y);
            worst = MathF.Max(worst, MathF.Abs(PerlinNoise.Sample(x + Step, y) - v));
            worst = MathF.Max(worst, MathF.Abs(PerlinNoise.Sample(x, y + Step) - v));
        }

        // The slope of the noise is bounded (a few units per lattice cell), so 0.001 moves it little.
        Assert.True(worst < 0.005f, $"largest change {worst}");

        // Exactly across a lattice line the two sides agree.
        Assert.Equal(PerlinNoise.Sample(4.9999f, 2.5f), PerlinNoise.Sample(5f, 2.5f), 0.001f);
    }

    [Fact]
    public void Noise_varies_and_is_repeatable()
    {
        var distinct = new HashSet<float>();
        for (var i = 0; i < 100; i++)
        {
            var x = (i * 0.37f) + 0.5f;
            var first = PerlinNoise.Sample(x, x * 0.7f);
            Assert.Equal(first, PerlinNoise.Sample(x, x * 0.7f));
            distinct.Add(first);
        }

        Assert.True(distinct.Count > 90);
    }

    [Fact]
    public void Extreme_inputs_do_not_fail()
    {
        // 1e10 already exceeds the int range, so a cell number can't simply be cast. A NaN result
        // would fail InRange, because NaN sorts below every number.
        float[] inputs = [float.MaxValue, float.MinValue, 1e10f, -1e10f, float.NaN, float.PositiveInfinity];
        foreach (var x in inputs)
        {
            Assert.InRange(PerlinNoise.Sample(x, 0.25f), 0f, 1f);
            Assert.InRange(PerlinNoise.Sample(0.25f, x), 0f, 1f);
        }
    }
}
