/*
 * Builds the samples of one sound effect from a key and a seed by laying tones and noise into a
 * buffer and scaling the result to a common peak. SoundBank asks for the planned length when it
 * creates the clip and runs the rendering later from a job, so the two must agree on every key. A
 * loop is rendered a quarter second too long, and that surplus is spent on joining its end to its
 * start. Layers of noise pass one running state along, so their order is part of the result.
 */
using Velmarch.Platform.Audio.Synthesis;

namespace Velmarch.Game.Audio;

/// <summary>
/// How each of the game's sound effects is made from tones and noise. Every loop lasts a whole number
/// of its rhythm's beats and has its seam cross-faded, so it repeats without a click or a stumble.
/// Change <see cref="Version"/> with any change here, so cached files are made again.
/// </summary>
public static class SoundEffects
{
    /// <summary>
    /// SoundBank.Jobs puts this number into the text that identifies a rendering, beside the key
    /// and the seed.
    /// </summary>
    public const int Version = 1;

    /// <summary>Loudest sample of an effect.</summary>
    public const float PeakLevel = 0.8f;

    /// <summary>
    /// Rhythms and pitches in the loops below must fit this a whole number of times: a beat of 0.5
    /// s fits 4 times, a 75 Hz tone 150 times.
    /// </summary>
    private const float LoopSeconds = 2f;
    /// <summary>
    /// Extra seconds rendered behind a loop, giving a buffer of 2.25 s, and handed to LoopCut as
    /// the length of the join.
    /// </summary>
    private const float Seam = 0.25f;

    /// <summary>Planned length in seconds of each effect as played.</summary>
    public static float Length(string key) => key switch
    {
        SoundKeys.UiClick => 0.07f,
        SoundKeys.BuildingPlaced => 0.4f,
        SoundKeys.BuildingDeleted => 0.45f,
        SoundKeys.SaleChime => 1.1f,
        SoundKeys.RocketLaunch => 4f,
        SoundKeys.RocketLanding => 3f,
        SoundKeys.ErrorBuzz => 0.36f,
        _ when SoundKeys.IsLoop(key) => LoopSeconds,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "No such sound effect."),
    };

    /// <summary>
    /// An unknown key already throws in Length, before any buffer is made. The same key, seed and
    /// rate start from the same noise state.
    /// </summary>
    public static float[] Render(string key, int seed, int sampleRate = SynthBuffer.DefaultSampleRate)
    {
        var loop = SoundKeys.IsLoop(key);
        var buffer = new SynthBuffer(Length(key) + (loop ? Seam : 0f), sampleRate);
        // The product is worked out as a long and cut to its low 32 bits; setting the lowest bit
        // keeps the state from ever being zero. Seed 0 gives 1, seed 2 gives 1013904227.
        var noise = (uint)(seed * 2654435761u) | 1u;
        switch (key)
        {
            case SoundKeys.UiClick:
                buffer.AddTone(0f, 0.07f, 1760f, 0.5f, new ToneShape { Attack = 0.001f, Decay = 70f, Release = 0.01f, Partials = [1f, 0.2f] });
                buffer.AddNoise(0f, 0.015f, 0.25f, 5000f, new ToneShape { Attack = 0.0005f, Release = 0.01f }, ref noise);
                break;
            case SoundKeys.BuildingPlaced:
                buffer.AddTone(0f, 0.4f, 190f, 0.7f, new ToneShape { Attack = 0.002f, Decay = 11f, Release = 0.05f, Partials = [1f, 0.35f] }, 70f);
                buffer.AddTone(0.01f, 0.12f, 880f, 0.18f, new ToneShape { Attack = 0.001f, Decay = 40f, Release = 0.02f, Partials = [1f, 0.5f, 0.25f] });
                buffer.AddNoise(0f, 0.06f, 0.3f, 1800f, new ToneShape { Attack = 0.001f, Decay = 50f, Release = 0.02f }, ref noise);
                break;
            case SoundKeys.BuildingDeleted:
                buffer.AddTone(0f, 0.45f, 520f, 0.45f, new ToneShape { Attack = 0.003f, Decay = 7f, Release = 0.08f, Partials = [1f, 0.3f, 0.1f] }, 110f);
                buffer.AddNoise(0.02f, 0.35f, 0.35f, 900f, new ToneShape { Attack = 0.01f, Decay = 9f, Release = 0.08f }, ref noise);
                break;
            case SoundKeys.SaleChime:
                // Both notes share this shape; the second starts at 0.12 s and lasts 0.98 s, so it
                // ends exactly at the planned 1.1 s.
                var bell = new ToneShape { Attack = 0.002f, Decay = 4.5f, Release = 0.15f, Partials = [1f, 0f, 0.3f, 0f, 0.12f] };
                buffer.AddTone(0f, 1.1f, 1318.5f, 0.35f, bell);
                buffer.AddTone(0.12f, 0.98f, 1760f, 0.35f, bell);
                break;
            case SoundKeys.RocketLaunch:
                buffer.AddNoise(0f, 4f, 0.9f, 700f, new ToneShape { Attack = 0.6f, Release = 2.2f }, ref noise);
                buffer.AddTone(0f, 4f, 48f, 0.5f, new ToneShape { Attack = 0.4f, Release = 2f, Partials = [1f, 0.5f, 0.25f] }, 90f);
                break;
            case SoundKeys.RocketLanding:
                buffer.AddNoise(0f, 2.7f, 0.8f, 500f, new ToneShape { Attack = 1.2f, Release = 0.5f }, ref noise);
                buffer.AddTone(0f, 2.7f, 95f, 0.4f, new ToneShape { Attack = 1f, Release = 0.5f, Partials = [1f, 0.5f] }, 45f);
                // The thump starts 0.05 s before the roar ends at 2.7 s, so no gap is heard, and
                // it fills the clip to 3 s.
                buffer.AddTone(2.65f, 0.35f, 120f, 0.7f, new ToneShape { Attack = 0.002f, Decay = 12f, Release = 0.05f, Partials = [1f, 0.3f] }, 50f);
                break;
            case SoundKeys.ErrorBuzz:
                // Two bursts, at 0 and 0.2 s, with 0.05 s between them. The pair of tones 6.5 Hz
                // apart beats against itself, which makes the sound rough.
                var buzz = new ToneShape { Attack = 0.004f, Release = 0.02f, Partials = [1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f] };
                buffer.AddTone(0f, 0.15f, 110f, 0.4f, buzz);
                buffer.AddTone(0f, 0.15f, 116.5f, 0.3f, buzz);
                buffer.AddTone(0.2f, 0.15f, 110f, 0.4f, buzz);
                buffer.AddTone(0.2f, 0.15f, 116.5f, 0.3f, buzz);
                break;
            case SoundKeys.ConveyorHum:
                // Whole cycles in two seconds: 60 Hz, 120 Hz and a rattle of 8 per second.
                buffer.AddTone(0f, buffer.Seconds, 60f, 0.3f, Held, 0f);
                buffer.AddTone(0f, buffer.Seconds, 120f, 0.12f, Held, 0f);
                Pulses(buffer, 8f, 0.012f, 0.1f, 3000f, ref noise);
                break;
            case SoundKeys.MinerLoop:
                // Hits fall at 0, 0.5, 1, 1.5 and 2 s; the one at 2 s lies in the surplus and
                // lines up with the hit at 0 when the loop is joined.
                for (var t = 0f; t < buffer.Seconds; t += 0.5f)
                {
                    buffer.AddTone(t, 0.3f, 85f, 0.6f, new ToneShape { Attack = 0.002f, Decay = 14f, Release = 0.05f, Partials = [1f, 0.4f, 0.2f] }, 55f);
                }
                buffer.AddNoise(0f, buffer.Seconds, 0.25f, 400f, Held, ref noise);
                break;
            case SoundKeys.PumpLoop:
                buffer.AddTone(0f, buffer.Seconds, 75f, 0.25f, Held, 0f);
                // Breaths start at 0, 1 and 2 s. The last would run to 2.9 s, so AddNoise has to
                // cope with a layer that outlasts the buffer.
                for (var t = 0f; t < buffer.Seconds; t += 1f)
                {
                    buffer.AddNoise(t, 0.9f, 0.45f, 1200f, new ToneShape { Attack = 0.35f, Release = 0.5f }, ref noise);
                }
                break;
            case SoundKeys.FurnaceLoop:
                buffer.AddNoise(0f, buffer.Seconds, 0.5f, 250f, Held, ref noise);
                // The vibrato turns once a second, so it too completes whole turns, two of them,
                // within the loop.
                buffer.AddTone(0f, buffer.Seconds, 55f, 0.25f, new ToneShape { Attack = 0f, Release = 0f, Partials = [1f, 0.6f, 0.3f], VibratoRate = 1f, VibratoDepth = 0.01f });
                break;
            case SoundKeys.AssemblerLoop:
                buffer.AddTone(0f, buffer.Seconds, 110f, 0.2f, new ToneShape { Attack = 0f, Release = 0f, Partials = [1f, 0.5f, 0.3f, 0.15f] });
                for (var t = 0f; t < buffer.Seconds; t += 0.5f)
                {
                    // The quarter second offset puts the ticks at 0.25, 0.75, 1.25 and 1.75 s; the
                    // fifth pass starts at 2.25 s, where the buffer ends.
                    buffer.AddTone(t + 0.25f, 0.08f, 1400f, 0.2f, new ToneShape { Attack = 0.001f, Decay = 45f, Release = 0.02f, Partials = [1f, 0.6f] });
                }
                // This tone and the next swap 330 and 440, so the pair finishes on the figure it
                // began with.
                buffer.AddTone(0f, 1f, 330f, 0.12f, new ToneShape { Attack = 0.3f, Release = 0.4f }, 440f);
                buffer.AddTone(1f, 1f, 440f, 0.12f, new ToneShape { Attack = 0.3f, Release = 0.4f }, 330f);
                break;
            case SoundKeys.GeneratorLoop:
                // Mains hum with its harmonics, and the engine's slow beat of two per second.
                buffer.AddTone(0f, buffer.Seconds, 50f, 0.3f, new ToneShape { Attack = 0f, Release = 0f, Partials = [1f, 0.7f, 0.35f, 0.2f, 0.1f] });
                for (var t = 0f; t < buffer.Seconds; t += 0.5f)
                {
                    buffer.AddNoise(t, 0.45f, 0.3f, 600f, new ToneShape { Attack = 0.05f, Release = 0.35f }, ref noise);
                }
                break;
            // Reached only by a key that Length knows but this switch does not, so a new effect
            // needs a case in both.
            default:
                throw new ArgumentOutOfRangeException(nameof(key), key, "No such sound effect.");
        }
        // The surplus is cut before levelling, so the peak is measured on the samples that are
        // played. Levelling works in place, and the amplitudes above mainly set the balance
        // between layers.
        var samples = loop ? buffer.LoopCut(Seam) : buffer.Samples;
        SynthBuffer.Normalize(samples, PeakLevel);
        return samples;
    }

    /// <summary>
    /// No fade at either end, as a fade would be heard as a dip at each repeat.
    /// </summary>
    private static readonly ToneShape Held = new() { Attack = 0f, Release = 0f };

    /// <summary>
    /// Starts a burst every 1 / perSecond seconds over the whole buffer, surplus included. At 8 per
    /// second the step is 0.125 s, which a float holds exactly, so the sum does not drift: 18
    /// bursts in 2.25 s.
    /// </summary>
    private static void Pulses(SynthBuffer buffer, float perSecond, float length, float amplitude, float cutoff, ref uint noise)
    {
        var shape = new ToneShape { Attack = 0.001f, Release = length / 2f };
        for (var t = 0f; t < buffer.Seconds; t += 1f / perSecond)
        {
            buffer.AddNoise(t, length, amplitude, cutoff, shape, ref noise);
        }
    }
}
