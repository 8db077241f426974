namespace Velmarch.Platform.Randomness;

/// <summary>
/// The simulation's seedable generator: xoshiro256** seeded through splitmix64, integer arithmetic
/// only, so a seed gives the same sequence on every machine and runtime. World generation depends on
/// that, and on the rule that every draw (<see cref="Range(int, int)"/>, <see cref="Range(float, float)"/>,
/// <see cref="Value"/>, <see cref="Next"/>) advances the generator exactly one step, whatever its
/// arguments. Cosmetic code (particles and the like) must use its own generator, never this one.
/// Not thread-safe; the simulation runs on one thread.
/// </summary>
public sealed class GameRandom
{
    // 2^24 - 1: a 24-bit draw divided by this reaches both 0 and 1 exactly.
    private const float ValueDivisor = 16777215f;

    private ulong s0;
    private ulong s1;
    private ulong s2;
    private ulong s3;

    /// <summary>A generator seeded with 0.</summary>
    public GameRandom()
        : this(0)
    {
    }

    public GameRandom(int seed)
    {
        InitState(seed);
    }

    /// <summary>Restarts the sequence for <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        var x = (ulong)(long)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);

        // The all-zero state is the one state xoshiro cannot leave; splitmix never yields it in
        // practice, but the guard costs nothing.
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 0x9E3779B97F4A7C15UL;
        }
    }

    /// <summary>The whole state, to carry a sequence across a save or to replay it.</summary>
    public GameRandomState State
    {
        get => new(s0, s1, s2, s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
            {
                throw new ArgumentException("The all-zero state is not a valid generator state.", nameof(value));
            }

            s0 = value.S0;
            s1 = value.S1;
            s2 = value.S2;
            s3 = value.S3;
        }
    }

    /// <summary>A float from 0 to 1, both inclusive.</summary>
    public float Value => (NextUInt64() >> 40) / ValueDivisor;

    /// <summary>A non-negative int, 0 to <see cref="int.MaxValue"/> inclusive.</summary>
    public int Next() => (int)(NextUInt64() >> 33);

    /// <summary>
    /// An int from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>;
    /// <paramref name="minInclusive"/> when the range is empty.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        var draw = NextUInt64();
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        // Multiply-high maps 64 random bits onto the span; the bias is below span / 2^64.
        var span = (ulong)((long)maxExclusive - minInclusive);
        var offset = Math.BigMul(draw, span, out _);
        return (int)(minInclusive + (long)offset);
    }

    /// <summary>
    /// A float from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both inclusive.
    /// Reversed bounds give a value between them.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        if (t >= 1f)
        {
            return maxInclusive;
        }

        // Double arithmetic keeps wide ranges (near float.MaxValue) finite; the clamp keeps rounding
        // from stepping outside the bounds.
        var result = (float)(minInclusive + ((double)maxInclusive - minInclusive) * t);
        var low = MathF.Min(minInclusive, maxInclusive);
        var high = MathF.Max(minInclusive, maxInclusive);
        return result < low ? low : result > high ? high : result;
    }

    /// <summary>64 raw bits: one step of the generator.</summary>
    public ulong NextUInt64()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 45);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));
}
