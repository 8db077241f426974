using Velmarch.Platform.Audio;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Audio;

/// <summary>
/// The two volumes the player sets: music, and machines (which also carries the game's other
/// effects). Each is a mixer volume named after its stored setting, in decibels.
/// </summary>
public static class AudioVolumes
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string MachinesVolumeKey = "MachinesVolume";
    public const float DefaultVolume = 50f;

    /// <summary>Mixer group of the music.</summary>
    public const string MusicGroup = MusicVolumeKey;

    /// <summary>Mixer group of machines and every other effect.</summary>
    public const string MachinesGroup = MachinesVolumeKey;

    /// <summary>A stored slider value in decibels: value × 0.4 − 60, so the default 50 is −40 dB.</summary>
    public static float Decibels(float sliderValue) => (sliderValue * 0.4f) - 60f;

    /// <summary>Sets both mixer volumes from the stored settings.</summary>
    public static void Apply(StoredSettings settings, AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(mixer);
        mixer.SetFloat(MusicGroup, Decibels(settings.GetFloat(MusicVolumeKey, DefaultVolume)));
        mixer.SetFloat(MachinesGroup, Decibels(settings.GetFloat(MachinesVolumeKey, DefaultVolume)));
    }
}
