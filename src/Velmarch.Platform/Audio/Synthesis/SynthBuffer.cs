namespace Velmarch.Platform.Audio.Synthesis;

/// <summary>
/// A mono sample buffer that voices are mixed into, with the few finishing steps every clip shares
/// (fades, a seamless loop seam, a peak limit). Plain float arithmetic only, so one seed renders the
/// same bytes on every run.
/// </summary>
public sealed class SynthBuffer
{
    public const int DefaultSampleRate = 22050;

    public SynthBuffer(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip lasts a positive, finite number of seconds.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Seconds => Samples.Length / (float)SampleRate;

    public int IndexOf(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, Samples.Length);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds: a sum of
    /// harmonics (amplitude per partial, 1 = the fundamental), shaped by an attack/decay envelope and an
    /// optional pitch glide to <paramref name="endFrequency"/>.
    /// </summary>
    public void AddTone(float start, float duration, float frequency, float amplitude, ToneShape shape, float endFrequency = 0f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var first = IndexOf(start);
        var count = Math.Min((int)(duration * SampleRate), Samples.Length - first);
        if (count <= 0 || !(amplitude > 0f))
        {
            return;
        }
        var target = endFrequency > 0f ? endFrequency : frequency;
        var phase = 0f;
        var dt = 1f / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = i * dt;
            var progress = i / (float)count;
            var f = frequency + ((target - frequency) * progress);
            phase += f * dt;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
            }
            var vibrato = shape.VibratoDepth > 0f ? shape.VibratoDepth * MathF.Sin(2f * MathF.PI * shape.VibratoRate * t) : 0f;
            var angle = 2f * MathF.PI * (phase + vibrato);
            var value = 0f;
            var partials = shape.Partials;
            for (var p = 0; p < partials.Length; p++)
            {
                value += partials[p] * MathF.Sin(angle * (p + 1));
            }
            Samples[first + i] += value * amplitude * shape.Envelope(t, duration);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass at <paramref name="cutoff"/> Hz, under an envelope.</summary>
    public void AddNoise(float start, float duration, float amplitude, float cutoff, ToneShape shape, ref uint noiseState)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var first = IndexOf(start);
        var count = Math.Min((int)(duration * SampleRate), Samples.Length - first);
        if (count <= 0)
        {
            return;
        }
        var alpha = OnePoleAlpha(cutoff, SampleRate);
        var low = 0f;
        var dt = 1f / SampleRate;
        for (var i = 0; i < count; i++)
        {
            low += alpha * (NextNoise(ref noiseState) - low);
            Samples[first + i] += low * amplitude * shape.Envelope(i * dt, duration);
        }
    }

    /// <summary>Linear fade in over the first and fade out over the last seconds.</summary>
    public void Fade(float fadeIn, float fadeOut)
    {
        var inCount = IndexOf(fadeIn);
        for (var i = 0; i < inCount; i++)
        {
            Samples[i] *= i / (float)inCount;
        }
        var outCount = IndexOf(fadeOut);
        for (var i = 0; i < outCount; i++)
        {
            Samples[Samples.Length - 1 - i] *= i / (float)outCount;
        }
    }

    /// <summary>
    /// Makes the buffer loop without a click: the last <paramref name="seamSeconds"/> are cross-faded
    /// into the start and cut off, so the end flows into the beginning. The buffer must have been
    /// rendered that much longer than the loop.
    /// </summary>
    public float[] LoopCut(float seamSeconds)
    {
        var seam = IndexOf(seamSeconds);
        var loopLength = Samples.Length - seam;
        if (seam <= 0 || loopLength <= seam)
        {
            return (float[])Samples.Clone();
        }
        var result = new float[loopLength];
        Array.Copy(Samples, result, loopLength);
        for (var i = 0; i < seam; i++)
        {
            var w = i / (float)seam;
            result[i] = (result[i] * w) + (Samples[loopLength + i] * (1f - w));
        }
        return result;
    }

    /// <summary>Scales the samples so the loudest one sits at <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }
        if (max <= 0f)
        {
            return;
        }
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    public static float OnePoleAlpha(float cutoff, int sampleRate) =>
        Math.Clamp(1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate), 0.0001f, 1f);

    /// <summary>White noise in -1..1 from a 32-bit xorshift state (never 0).</summary>
    public static float NextNoise(ref uint state)
    {
        if (state == 0)
        {
            state = 0x9E3779B9u;
        }
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
