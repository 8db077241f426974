/*
 * Meets the backend contract with empty methods; AudioSource tracks playing, paused and elapsed
 * time itself, so clips still end on schedule.
 */
namespace Velmarch.Platform.Audio;

/// <summary>Plays nothing: the backend of headless runs and tests, so sources work without a device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// Shared by every AudioSystem as its initial backend, which works because no state is kept
    /// here.
    /// </summary>
    public static SilentAudioBackend Instance { get; } = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public void SetPitch(AudioSource source, float pitch)
    {
    }

    public void SetLoop(AudioSource source, bool loop)
    {
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
    }

    /// <summary>
    /// Nothing is stored per source, so there is nothing to free.
    /// </summary>
    public void Release(AudioSource source)
    {
    }
}
