namespace Velmarch.Platform.Randomness;

/// <summary>
/// 2-D gradient noise on a unit lattice, from 0 to 1 (0.5 at every lattice point). The permutation
/// table is our own, built once from a fixed seed with integer arithmetic, and the sampling uses
/// only plain float operations, so a coordinate gives the same value on every machine.
/// It runs for every ground cell of every parcel, so it allocates nothing.
/// </summary>
public static class PerlinNoise
{
    private const int TableSize = 256;
    private const int TableMask = TableSize - 1;

    // Eight gradients of equal length sqrt(2), evenly spaced: with that length the raw noise stays
    // within -1..1, so the result fills 0..1 without a fudge factor.
    private const float Axis = 1.41421356f;
    private static readonly float[] GradientX = [Axis, 1f, 0f, -1f, -Axis, -1f, 0f, 1f];
    private static readonly float[] GradientY = [0f, 1f, Axis, 1f, 0f, -1f, -Axis, -1f];

    // Doubled so a lookup of (table[x] + y) never needs a second mask.
    private static readonly byte[] Permutation = BuildPermutation();

    /// <summary>Noise at (<paramref name="x"/>, <paramref name="y"/>), about 0 to 1.</summary>
    public static float Sample(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);

        // Saturating conversion (the runtime's rule) plus the mask keeps any input, even a huge or
        // non-finite one, inside the table.
        var xi = (int)fx & TableMask;
        var yi = (int)fy & TableMask;
        var dx = x - fx;
        var dy = y - fy;

        var perm = Permutation;
        int a = perm[xi];
        int b = perm[xi + 1];
        int aa = perm[a + yi];
        int ab = perm[a + yi + 1];
        int ba = perm[b + yi];
        int bb = perm[b + yi + 1];

        var n00 = Dot(aa, dx, dy);
        var n10 = Dot(ba, dx - 1f, dy);
        var n01 = Dot(ab, dx, dy - 1f);
        var n11 = Dot(bb, dx - 1f, dy - 1f);

        var u = Fade(dx);
        var v = Fade(dy);
        var nx0 = n00 + (u * (n10 - n00));
        var nx1 = n01 + (u * (n11 - n01));
        var n = nx0 + (v * (nx1 - nx0));

        var result = 0.5f + (0.5f * n);
        if (result >= 0f && result <= 1f)
        {
            return result;
        }

        // Rounding at the very edge, or a non-finite input (NaN lands in the middle).
        return result > 1f ? 1f : result < 0f ? 0f : 0.5f;
    }

    private static float Dot(int hash, float dx, float dy)
    {
        var g = hash & 7;
        return (GradientX[g] * dx) + (GradientY[g] * dy);
    }

    // 6t^5 - 15t^4 + 10t^3: first and second derivatives vanish at the lattice, so cells join smoothly.
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static byte[] BuildPermutation()
    {
        var table = new byte[TableSize * 2];
        for (var i = 0; i < TableSize; i++)
        {
            table[i] = (byte)i;
        }

        // Fisher-Yates driven by a fixed xorshift sequence: a table of our own that never changes.
        var state = 0x5EED_CAFEu;
        for (var i = TableSize - 1; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }

        for (var i = 0; i < TableSize; i++)
        {
            table[TableSize + i] = table[i];
        }

        return table;
    }
}
