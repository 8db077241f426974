using System.Runtime.CompilerServices;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Audio;

/// <summary>
/// The audio state of one runtime: its backend, its mixer and the sources that exist. Kept beside the
/// runtime (not in a static of its own), so parallel tests each hear only their own sources.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<GameRuntime, AudioSystem> PerRuntime = new();

    private readonly List<AudioSource> sources = new();
    private IAudioBackend backend = SilentAudioBackend.Instance;

    public AudioSystem()
    {
        Mixer.Changed += RefreshVolumes;
    }

    /// <summary>The audio of the current runtime.</summary>
    public static AudioSystem Current => Of(GameRuntime.Current);

    public static AudioSystem Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return PerRuntime.GetValue(runtime, static _ => new AudioSystem());
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Where sound is made; silent until the desktop program sets its own.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Sources that exist in this runtime, in creation order.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Volume a source is heard at: its own times its group's and the master volume.</summary>
    public float EffectiveVolume(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.Volume * Mixer.GainFor(source.MixerGroup);
    }

    internal void Register(AudioSource source) => sources.Add(source);

    internal void Unregister(AudioSource source) => sources.Remove(source);

    private void RefreshVolumes()
    {
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsPlaying || sources[i].IsPaused)
            {
                backend.SetVolume(sources[i], EffectiveVolume(sources[i]));
            }
        }
    }
}
