namespace Velmarch.Platform.Audio.Synthesis;

/// <summary>
/// One clip the cache keeps: its key, a description of everything its samples depend on (a change
/// renders it again), and the renderer that makes the samples.
/// </summary>
public sealed class SoundJob
{
    public SoundJob(string key, string recipe, Func<float[]> render, int sampleRate = SynthBuffer.DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(render);
        foreach (var c in key)
        {
            // The key becomes part of a file name.
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                throw new ArgumentException($"Sound key '{key}' may hold only letters, digits, '-' and '_'.", nameof(key));
            }
        }
        Key = key;
        Recipe = recipe;
        Render = render;
        SampleRate = sampleRate;
    }

    public string Key { get; }

    public string Recipe { get; }

    public Func<float[]> Render { get; }

    public int SampleRate { get; }

    /// <summary>Cache file name: the key and a stable hash of the recipe.</summary>
    public string FileName => $"{Key}-{Fingerprint(Recipe + "|" + SampleRate):x8}.wav";

    /// <summary>FNV-1a over the recipe text: the same on every run and machine, unlike string.GetHashCode.</summary>
    public static uint Fingerprint(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return hash;
    }
}
