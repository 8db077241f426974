namespace Velmarch.Platform.Audio;

/// <summary>
/// Named volumes in decibels. A source whose <see cref="AudioSource.MixerGroup"/> names a volume is
/// scaled by it, and every source by <see cref="MasterName"/>; an unset volume is 0 dB (unchanged).
/// <see cref="SilenceDecibels"/> and below mean silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDecibels = -80f;
    public const float MaximumDecibels = 20f;

    /// <summary>The volume applied to every source.</summary>
    public const string MasterName = "Master";

    private readonly Dictionary<string, float> volumes = new(StringComparer.Ordinal);

    /// <summary>Raised after a volume changed, so playing sources can follow.</summary>
    public event Action? Changed;

    /// <summary>Sets a named volume, clamped to -80..20 dB; false (and no change) for NaN.</summary>
    public bool SetFloat(string name, float decibels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (float.IsNaN(decibels))
        {
            return false;
        }

        decibels = Math.Clamp(decibels, SilenceDecibels, MaximumDecibels);
        if (volumes.TryGetValue(name, out var old) && old == decibels)
        {
            return true;
        }

        volumes[name] = decibels;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The named volume; false with 0 dB when it was never set.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (volumes.TryGetValue(name, out decibels))
        {
            return true;
        }

        decibels = 0f;
        return false;
    }

    /// <summary>Forgets a named volume, so it counts as 0 dB again.</summary>
    public void ClearFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (volumes.Remove(name))
        {
            Changed?.Invoke();
        }
    }

    /// <summary>Linear gain for a source in <paramref name="group"/> (null for none), master included.</summary>
    public float GainFor(string? group)
    {
        var gain = volumes.TryGetValue(MasterName, out var master) ? DecibelsToLinear(master) : 1f;
        if (group is not null && !string.Equals(group, MasterName, StringComparison.Ordinal)
            && volumes.TryGetValue(group, out var groupDecibels))
        {
            gain *= DecibelsToLinear(groupDecibels);
        }

        return gain;
    }

    /// <summary>Slider position (0..1) to decibels: 1 is 0 dB, 0 (or less) is silence.</summary>
    public static float LinearToDecibels(float linear)
    {
        if (!(linear > 0f))
        {
            return SilenceDecibels;
        }

        var decibels = 20f * MathF.Log10(linear);
        return Math.Clamp(decibels, SilenceDecibels, MaximumDecibels);
    }

    /// <summary>Decibels to linear gain: 0 dB is 1, silence and below are exactly 0.</summary>
    public static float DecibelsToLinear(float decibels)
    {
        if (!(decibels > SilenceDecibels))
        {
            return 0f;
        }

        return MathF.Pow(10f, MathF.Min(decibels, MaximumDecibels) / 20f);
    }
}
