namespace Velmarch.Platform.Audio;

/// <summary>
/// Makes the sound the model describes. The desktop program implements it over its audio device;
/// headless runs use <see cref="SilentAudioBackend"/>. Volumes are linear 0..1 with the mixer
/// already applied. Calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> on the source from the beginning, replacing what it played.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    void SetPitch(AudioSource source, float pitch);

    void SetLoop(AudioSource source, bool loop);

    /// <summary>Stereo position of what the source plays, -1 left .. 1 right; a backend without stereo ignores it.</summary>
    void SetPan(AudioSource source, float pan)
    {
    }

    /// <summary>Plays a clip over whatever the source plays, without tying it to the source's state.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);

    /// <summary>The source is gone; free anything held for it.</summary>
    void Release(AudioSource source);
}
