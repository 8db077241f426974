using Raylib_cs;
using Velmarch.Platform.Audio;

namespace Velmarch.Audio;

/// <summary>
/// Plays the audio model through raylib. A clip key names a file in the content's audio folder
/// (key.ogg, key.wav or key.mp3) or a clip the game renders itself (<see cref="RenderedClips"/>); each
/// source plays through its own alias of the loaded sound, so one clip can sound from many sources at
/// once with their own volume and pitch. Without a sound card, or for a clip whose file is missing,
/// every call does nothing. A rendered clip that is not ready yet is looked for again at the next play.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];

    private readonly RaylibAudioDevice device;
    private readonly string audioDirectory;
    private readonly Dictionary<string, Sound?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> oneShots = new();

    // Long clips (music) are freed once nothing plays them, so a few minutes of music do not sit in memory.
    private const float LongClipSeconds = 20f;
    private readonly Dictionary<string, int> longClipUsers = new(StringComparer.Ordinal);

    public RaylibAudioBackend(RaylibAudioDevice device, string audioDirectory)
    {
        this.device = device;
        this.audioDirectory = audioDirectory;
    }

    /// <summary>Where clips the game renders at start-up are found once ready; null for none.</summary>
    public Func<string, string?>? RenderedClips { get; set; }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!device.IsReady || Load(clip) is not { } sound)
        {
            return;
        }
        Release(source);
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        var isLong = clip.Length >= LongClipSeconds;
        if (isLong)
        {
            longClipUsers[clip.Key] = longClipUsers.GetValueOrDefault(clip.Key) + 1;
        }
        voices[source] = new Voice(alias) { Loop = loop, LongClipKey = isLong ? clip.Key : null };
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            voice.Paused = false;
            voice.Stopped = true;
        }
    }

    public void Pause(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && !voice.Stopped)
        {
            Raylib.PauseSound(voice.Sound);
            voice.Paused = true;
        }
    }

    public void Resume(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Paused)
        {
            Raylib.ResumeSound(voice.Sound);
            voice.Paused = false;
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
        }
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundPitch(voice.Sound, pitch);
        }
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Loop = loop;
        }
    }

    public void SetPan(AudioSource source, float pan)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundPan(voice.Sound, 0.5f + (0.5f * Math.Clamp(pan, -1f, 1f)));
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (!device.IsReady || Load(clip) is not { } sound)
        {
            return;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        oneShots.Add(alias);
    }

    public void Release(AudioSource source)
    {
        if (voices.Remove(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            if (voice.LongClipKey is { } key && longClipUsers.TryGetValue(key, out var users))
            {
                if (users > 1)
                {
                    longClipUsers[key] = users - 1;
                }
                else
                {
                    longClipUsers.Remove(key);
                    if (clips.Remove(key, out var loaded) && loaded is { } unload)
                    {
                        Raylib.UnloadSound(unload);
                    }
                }
            }
        }
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and frees finished one-shots.</summary>
    public void Update()
    {
        if (!device.IsReady)
        {
            return;
        }
        foreach (var voice in voices.Values)
        {
            if (voice.Loop && !voice.Paused && !voice.Stopped && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
            }
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(oneShots[i]))
            {
                Raylib.UnloadSoundAlias(oneShots[i]);
                oneShots.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (!device.IsReady)
        {
            return;
        }
        foreach (var voice in voices.Values)
        {
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        voices.Clear();
        foreach (var alias in oneShots)
        {
            Raylib.UnloadSoundAlias(alias);
        }
        oneShots.Clear();
        foreach (var sound in clips.Values)
        {
            if (sound is { } loaded)
            {
                Raylib.UnloadSound(loaded);
            }
        }
        clips.Clear();
    }

    private Sound? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Key, out var cached))
        {
            return cached;
        }
        Sound? loaded = null;
        if (RenderedClips?.Invoke(clip.Key) is { } renderedPath)
        {
            // Empty while the clip is still being rendered: not remembered, so the next play looks again.
            if (renderedPath.Length == 0)
            {
                return null;
            }
            var sound = Raylib.LoadSound(renderedPath);
            loaded = Raylib.IsSoundValid(sound) ? sound : null;
            clips[clip.Key] = loaded;
            return loaded;
        }
        // Keys name files inside the audio folder only.
        var plainName = clip.Key.IndexOfAny(['/', '\\', ':']) < 0 && !clip.Key.Contains("..", StringComparison.Ordinal);
        foreach (var extension in plainName ? Extensions : [])
        {
            var path = Path.Combine(audioDirectory, clip.Key + extension);
            if (!File.Exists(path))
            {
                continue;
            }
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound))
            {
                loaded = sound;
                break;
            }
        }
        // A missing or broken file is remembered, so it is looked for once, not on every play.
        clips[clip.Key] = loaded;
        return loaded;
    }

    private sealed class Voice(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        public bool Stopped { get; set; }

        public string? LongClipKey { get; init; }
    }
}
