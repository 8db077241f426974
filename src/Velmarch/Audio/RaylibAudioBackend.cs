using Raylib_cs;
using Velmarch.Platform.Audio;

namespace Velmarch.Audio;

/// <summary>
/// Plays the audio model through raylib. A clip key names a file in the content's audio folder
/// (key.ogg, key.wav or key.mp3) or a clip the game renders itself (<see cref="RenderedClips"/>). Short
/// clips are loaded once and each source plays through its own alias of the loaded sound, so one clip
/// can sound from many sources at once with their own volume and pitch; long clips (music) stream from
/// their file, so a piece of several minutes is neither decoded into memory nor loaded in one frame.
/// Without a sound card, or for a clip whose file is missing, every call does nothing. A rendered clip
/// that is not ready yet is looked for again at the next play.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long stream instead of being loaded whole.</summary>
    public const float StreamSeconds = 20f;

    private static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];

    private readonly RaylibAudioDevice device;
    private readonly string audioDirectory;
    private readonly Dictionary<string, Sound?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, StreamVoice> streams = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> oneShots = new();

    public RaylibAudioBackend(RaylibAudioDevice device, string audioDirectory)
    {
        this.device = device;
        this.audioDirectory = audioDirectory;
    }

    /// <summary>
    /// Where clips the game renders at start-up are found: null for a key that is not one of them, an
    /// empty text while it is still being rendered, else its file.
    /// </summary>
    public Func<string, string?>? RenderedClips { get; set; }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!device.IsReady)
        {
            return;
        }
        if (clip.Length >= StreamSeconds)
        {
            PlayStream(source, clip, loop, volume, pitch);
            return;
        }
        if (Load(clip) is not { } sound)
        {
            return;
        }
        Release(source);
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        voices[source] = new Voice(alias) { Loop = loop };
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            voice.Paused = false;
            voice.Stopped = true;
        }
        if (streams.TryGetValue(source, out var stream))
        {
            Raylib.StopMusicStream(stream.Music);
            stream.Paused = false;
            stream.Stopped = true;
        }
    }

    public void Pause(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && !voice.Stopped)
        {
            Raylib.PauseSound(voice.Sound);
            voice.Paused = true;
        }
        if (streams.TryGetValue(source, out var stream) && !stream.Stopped)
        {
            Raylib.PauseMusicStream(stream.Music);
            stream.Paused = true;
        }
    }

    public void Resume(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Paused)
        {
            Raylib.ResumeSound(voice.Sound);
            voice.Paused = false;
        }
        if (streams.TryGetValue(source, out var stream) && stream.Paused)
        {
            Raylib.ResumeMusicStream(stream.Music);
            stream.Paused = false;
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
        }
        if (streams.TryGetValue(source, out var stream))
        {
            Raylib.SetMusicVolume(stream.Music, volume);
        }
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundPitch(voice.Sound, pitch);
        }
        if (streams.TryGetValue(source, out var stream))
        {
            Raylib.SetMusicPitch(stream.Music, pitch);
        }
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Loop = loop;
        }
        if (streams.TryGetValue(source, out var stream))
        {
            stream.SetLooping(loop);
        }
    }

    public void SetPan(AudioSource source, float pan)
    {
        // raylib's pan runs 0..1 with the middle at 0.5.
        var value = 0.5f + (0.5f * Math.Clamp(pan, -1f, 1f));
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundPan(voice.Sound, value);
        }
        if (streams.TryGetValue(source, out var stream))
        {
            Raylib.SetMusicPan(stream.Music, value);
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
        }
        if (streams.Remove(source, out var stream))
        {
            Raylib.StopMusicStream(stream.Music);
            Raylib.UnloadMusicStream(stream.Music);
        }
    }

    /// <summary>Once a frame: feeds the streams, restarts looping voices that reached their end and frees finished one-shots.</summary>
    public void Update()
    {
        if (!device.IsReady)
        {
            return;
        }
        foreach (var stream in streams.Values)
        {
            if (!stream.Paused && !stream.Stopped)
            {
                Raylib.UpdateMusicStream(stream.Music);
            }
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
        foreach (var stream in streams.Values)
        {
            Raylib.StopMusicStream(stream.Music);
            Raylib.UnloadMusicStream(stream.Music);
        }
        streams.Clear();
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

    private void PlayStream(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (FindFile(clip.Key) is not { Length: > 0 } path)
        {
            return;
        }
        Release(source);
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            return;
        }
        var stream = new StreamVoice(music);
        stream.SetLooping(loop);
        Raylib.SetMusicVolume(stream.Music, volume);
        Raylib.SetMusicPitch(stream.Music, pitch);
        Raylib.PlayMusicStream(stream.Music);
        streams[source] = stream;
    }

    private Sound? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Key, out var cached))
        {
            return cached;
        }
        var path = FindFile(clip.Key);
        // Empty while the clip is still being rendered: not remembered, so the next play looks again.
        if (path is { Length: 0 })
        {
            return null;
        }
        Sound? loaded = null;
        if (path is not null)
        {
            var sound = Raylib.LoadSound(path);
            loaded = Raylib.IsSoundValid(sound) ? sound : null;
        }
        // A missing or broken file is remembered, so it is looked for once, not on every play.
        clips[clip.Key] = loaded;
        return loaded;
    }

    // The file of a clip: a rendered one (empty while not ready), else one of the audio folder, else null.
    private string? FindFile(string key)
    {
        if (RenderedClips?.Invoke(key) is { } rendered)
        {
            return rendered;
        }
        // Keys name files inside the audio folder only.
        if (key.IndexOfAny(['/', '\\', ':']) >= 0 || key.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        foreach (var extension in Extensions)
        {
            var path = Path.Combine(audioDirectory, key + extension);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private sealed class Voice(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        public bool Stopped { get; set; }
    }

    private sealed class StreamVoice(Music music)
    {
        // raylib reads the looping flag from the value handed to each update, so it lives here.
        private Music music = music;

        public Music Music => music;

        public bool Paused { get; set; }

        public bool Stopped { get; set; }

        public void SetLooping(bool loop) => music.Looping = loop;
    }
}
