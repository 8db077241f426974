using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Audio;

/// <summary>
/// Plays one clip at a time (plus any number of one-shots) through the runtime's audio backend.
/// Playback follows real time, not the game's time scale, so music goes on while the game is
/// paused. The model decides when a non-looping clip has ended, identically with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? system;
    private AudioClip? clip;
    private bool loop;
    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private string? mixerGroup;
    private bool playing;
    private bool paused;
    private float playbackTime;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            Stop();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
            {
                return;
            }

            loop = value;
            if (playing || paused)
            {
                Audio.Backend.SetLoop(this, value);
            }
        }
    }

    /// <summary>Own volume, linear 0..1, before the mixer.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (volume == clamped)
            {
                return;
            }

            volume = clamped;
            PushVolume();
        }
    }

    /// <summary>Playback speed, -3..3; the clip's length is divided by its size.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var clamped = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
            if (pitch == clamped)
            {
                return;
            }

            pitch = clamped;
            if (playing || paused)
            {
                Audio.Backend.SetPitch(this, clamped);
            }
        }
    }

    /// <summary>Stereo position, -1 (left) .. 1 (right); 0 is the middle.</summary>
    public float Pan
    {
        get => pan;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            if (pan == clamped)
            {
                return;
            }

            pan = clamped;
            if (playing || paused)
            {
                Audio.Backend.SetPan(this, clamped);
            }
        }
    }

    /// <summary>Name of the mixer volume this source follows ("Music", "Effects"), or null for master only.</summary>
    public string? MixerGroup
    {
        get => mixerGroup;
        set
        {
            if (string.Equals(mixerGroup, value, StringComparison.Ordinal))
            {
                return;
            }

            mixerGroup = value;
            PushVolume();
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping), <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => playbackTime;

    private AudioSystem Audio => system ??= AudioSystem.Of(SceneObject.Scene.Runtime);

    public override void Awake()
    {
        Audio.Register(this);
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"Audio source on \"{SceneObject.Name}\" was told to play without a clip.");
            return;
        }

        if (!CanSound())
        {
            return;
        }

        playing = true;
        paused = false;
        playbackTime = 0f;
        Audio.Backend.Play(this, clip, loop, Audio.EffectiveVolume(this), pitch);
        if (pan != 0f)
        {
            Audio.Backend.SetPan(this, pan);
        }
    }

    public void Stop()
    {
        if (!playing && !paused)
        {
            return;
        }

        playing = false;
        paused = false;
        playbackTime = 0f;
        Audio.Backend.Stop(this);
    }

    /// <summary>Holds playback where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!playing)
        {
            return;
        }

        playing = false;
        paused = true;
        Audio.Backend.Pause(this);
    }

    public void UnPause()
    {
        if (!paused || !CanSound())
        {
            return;
        }

        paused = false;
        playing = true;
        Audio.Backend.Resume(this);
    }

    /// <summary>Plays a clip once over whatever this source plays; it does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!CanSound())
        {
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Audio.Backend.PlayOneShot(this, oneShot, Audio.EffectiveVolume(this) * scale, pitch);
    }

    public override void Update()
    {
        if (!playing || clip is null)
        {
            return;
        }

        playbackTime += Time.UnscaledDeltaTime * MathF.Abs(pitch);
        if (playbackTime < clip.Length)
        {
            return;
        }

        if (loop)
        {
            playbackTime = clip.Length > 0f ? playbackTime % clip.Length : 0f;
            return;
        }

        playing = false;
        playbackTime = 0f;
        Audio.Backend.Stop(this);
    }

    public override void OnDisable()
    {
        Stop();
    }

    public override void OnDestroy()
    {
        Stop();
        Audio.Backend.Release(this);
        Audio.Unregister(this);
    }

    private bool CanSound()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"Audio source on \"{SceneObject.Name}\" is disabled or inactive and cannot play.");
        return false;
    }

    private void PushVolume()
    {
        if (playing || paused)
        {
            Audio.Backend.SetVolume(this, Audio.EffectiveVolume(this));
        }
    }
}
