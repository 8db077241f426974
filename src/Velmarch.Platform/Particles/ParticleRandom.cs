namespace Velmarch.Platform.Particles;

/// <summary>
/// The emitters' own cosmetic generator (xorshift32). It never touches the simulation's generator,
/// so how many particles a frame shows can never change a world.
/// </summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(int seed)
    {
        // One splitmix-style scramble so neighbouring seeds start far apart; never zero.
        var z = (uint)seed + 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        state = z == 0 ? 0x6D2B79F5u : z;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>-1 to 1.</summary>
    public float NextSigned() => (NextFloat() * 2f) - 1f;
}
