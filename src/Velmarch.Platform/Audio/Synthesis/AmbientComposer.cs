using Velmarch.Platform.Randomness;

namespace Velmarch.Platform.Audio.Synthesis;

/// <summary>
/// Writes and renders a calm piece from a seed: slow pad chords over a soft bass, with sparse bell
/// notes from a pentatonic scale on top and a little room around it. The seed picks the key, the mode,
/// the tempo, the chord progression and every bell, so each seed is its own piece and always the same.
/// </summary>
public static class AmbientComposer
{
    /// <summary>Loudest sample of a piece, a little under full scale so nothing ever clips.</summary>
    public const float PeakLevel = 0.7f;

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];
    private static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];
    private static readonly int[][] Progressions = [[0, 5, 3, 4], [0, 3, 5, 4], [0, 4, 5, 3], [5, 3, 0, 4], [0, 3, 0, 4]];

    private static readonly ToneShape Pad = new() { Attack = 1.6f, Release = 1.6f, Partials = [1f, 0.28f, 0.1f], VibratoRate = 0.23f, VibratoDepth = 0.002f };
    private static readonly ToneShape Bass = new() { Attack = 0.06f, Release = 0.5f, Decay = 0.45f, Partials = [1f, 0.45f, 0.15f] };
    private static readonly ToneShape Bell = new() { Attack = 0.004f, Release = 0.4f, Decay = 1.6f, Partials = [1f, 0f, 0.22f, 0f, 0.08f] };

    public static float[] Render(int seed, float seconds, int sampleRate = SynthBuffer.DefaultSampleRate)
    {
        var random = new GameRandom(seed);
        var buffer = new SynthBuffer(seconds, sampleRate);
        var minor = random.Range(0, 2) == 1;
        var scale = minor ? MinorScale : MajorScale;
        var pentatonic = minor ? MinorPentatonic : MajorPentatonic;
        var root = random.Range(45, 53);
        var beat = 60f / random.Range(56, 73);
        var chordSeconds = beat * 8f;
        var progression = Progressions[random.Range(0, Progressions.Length)];
        var noise = (uint)seed | 1u;

        var chord = 0;
        for (var start = 0f; start < seconds; start += chordSeconds, chord++)
        {
            var degree = progression[chord % progression.Length];
            var length = MathF.Min(chordSeconds + 1.2f, seconds - start);
            for (var n = 0; n < 3; n++)
            {
                var note = root + 12 + Degree(scale, degree + (n * 2));
                var f = Frequency(note);
                buffer.AddTone(start, length, f, 0.075f, Pad);
                // A second, slightly detuned voice makes the pad breathe.
                buffer.AddTone(start, length, f * 1.0016f, 0.05f, Pad);
            }
            var bassNote = root + Degree(scale, degree) - (Degree(scale, degree) >= 7 ? 12 : 0);
            buffer.AddTone(start, MathF.Min(beat * 4f, seconds - start), Frequency(bassNote), 0.11f, Bass);
            buffer.AddTone(start + (beat * 4f), MathF.Min(beat * 4f, MathF.Max(0f, seconds - start - (beat * 4f))), Frequency(bassNote), 0.08f, Bass);
        }

        // Bells: sparse at first, a little busier in the middle, thinning out towards the end.
        for (var t = beat * 4f; t < seconds - 4f; t += beat / 2f)
        {
            var middle = 1f - MathF.Abs((t / seconds * 2f) - 1f);
            if (random.Value > 0.12f + (0.22f * middle))
            {
                continue;
            }
            var note = root + 24 + pentatonic[random.Range(0, pentatonic.Length)] + (random.Range(0, 3) == 0 ? 12 : 0);
            buffer.AddTone(t, 2.6f, Frequency(note), 0.045f + (0.03f * random.Value), Bell);
        }
        // A breath of wind under everything.
        buffer.AddNoise(0f, seconds, 0.02f, 300f, Pad, ref noise);

        Reverb.Apply(buffer.Samples, sampleRate, 0.35f);
        buffer.Fade(3f, 5f);
        SynthBuffer.Normalize(buffer.Samples, PeakLevel);
        return buffer.Samples;
    }

    /// <summary>Semitones above the key's root of a scale degree, counting on into higher octaves.</summary>
    public static int Degree(int[] scale, int degree)
    {
        ArgumentNullException.ThrowIfNull(scale);
        return scale[degree % scale.Length] + (12 * (degree / scale.Length));
    }

    /// <summary>Equal temperament, A4 (note 69) at 440 Hz.</summary>
    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
}
