namespace Velmarch.Platform.Audio;

/// <summary>
/// A sound asset named by key (the desktop program maps the key to a file) with its length in
/// seconds at normal pitch; the model ends a non-looping play after that long.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string key, float length)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is a finite, non-negative number of seconds.");
        }

        Key = key;
        Length = length;
    }

    public string Key { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public override string ToString() => Key;
}
