namespace Velmarch.Platform.Audio.Synthesis;

/// <summary>
/// The timbre and envelope of a synthesised note: harmonic amplitudes, an attack, an exponential or
/// held body and a release, and an optional vibrato.
/// </summary>
public sealed class ToneShape
{
    /// <summary>Seconds to reach full level.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Seconds of fade at the end of the note.</summary>
    public float Release { get; init; } = 0.05f;

    /// <summary>Exponential decay rate per second after the attack; 0 holds the level.</summary>
    public float Decay { get; init; }

    /// <summary>Amplitudes of the fundamental and its overtones.</summary>
    public float[] Partials { get; init; } = [1f];

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in cycles of phase.</summary>
    public float VibratoDepth { get; init; }

    public float Envelope(float t, float duration)
    {
        var level = Attack > 0f && t < Attack ? t / Attack : 1f;
        if (Decay > 0f && t > Attack)
        {
            level *= MathF.Exp(-Decay * (t - Attack));
        }
        var left = duration - t;
        if (Release > 0f && left < Release)
        {
            level *= MathF.Max(0f, left / Release);
        }
        return level;
    }
}
