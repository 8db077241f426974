/*
 * Drives one audio source through real runtime frames and checks the exact list of calls that
 * reach a recording backend. The source keeps its own playback clock, so the tests compute the
 * expected position from frame lengths, and they compare the call list to prove both what was sent
 * and what was held back. Every test gets a fresh runtime, backend and source from the
 * constructor.
 */
using Velmarch.Platform.Audio;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly GameRuntime runtime = new();
    private readonly RecordingAudioBackend backend = new();
    private readonly AudioSource source;
    private readonly AudioClip song = new("music/song1", 1f);

    public AudioSourceTests()
    {
        // The backend goes in before the source exists, so no call of the source can miss the
        // recording.
        AudioSystem.Of(runtime).Backend = backend;
        source = new SceneObject("Music").AddComponent<AudioSource>();
    }

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void A_clip_plays_until_its_length_in_real_time_then_stops()
    {
        source.Clip = song;
        source.Play();
        Assert.True(source.IsPlaying);

        // Game time scale does not slow music down.
        runtime.Time.TimeScale = 0f;
        // This frame and the 18 in the loop make 19 * 0.05 = 0.95 s, just short of the 1 s clip;
        // the later 0.06 s carries it past the end.
        runtime.Frame(0.05f);
        for (var i = 0; i < 18; i++)
        {
            runtime.Frame(0.05f);
        }

        Assert.True(source.IsPlaying);
        Assert.Equal(0.95f, source.PlaybackTime, 0.001f);
        runtime.Frame(0.06f);
        Assert.False(source.IsPlaying);
        Assert.Equal(["play music/song1 loop=False volume=1 pitch=1", "stop"], backend.Calls);
    }

    [Fact]
    public void Looping_clip_wraps_and_pitch_speeds_it_up()
    {
        source.Clip = song;
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        // Seven frames of 0.1 s at pitch 2 cover 1.4 s of a 1 s clip, which wraps to 0.4.
        for (var i = 0; i < 7; i++)
        {
            runtime.Frame(0.1f);
        }

        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.PlaybackTime, 0.001f);
    }

    [Fact]
    public void Pause_resume_stop_and_one_shots_reach_the_backend()
    {
        source.Clip = song;
        source.Play();
        runtime.Frame(0.1f);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // The half second spent paused must not count: only the 0.1 s before and the 0.1 s after
        // it add up to 0.2.
        runtime.Frame(0.5f);
        source.UnPause();
        runtime.Frame(0.1f);
        Assert.Equal(0.2f, source.PlaybackTime, 0.001f);

        source.PlayOneShot(new AudioClip("sfx/click", 0.1f), 0.5f);
        Assert.True(source.IsPlaying);
        source.Stop();
        // The second stop finds nothing playing and sends nothing, so the list below holds a
        // single "stop".
        source.Stop();

        Assert.Equal(
            ["play music/song1 loop=False volume=1 pitch=1", "pause", "resume", "oneshot sfx/click volume=0.5", "stop"],
            backend.Calls);
    }

    [Fact]
    public void Mixer_changes_follow_playing_sources()
    {
        var audio = AudioSystem.Of(runtime);
        audio.Mixer.SetFloat("Music", -6.0206f);
        source.MixerGroup = "Music";
        source.Volume = 0.8f;
        source.Clip = song;
        source.Play();
        audio.Mixer.SetFloat("Master", -80f);
        audio.Mixer.SetFloat("Master", 0f);
        source.Volume = 2f;

        // -6.0206 dB is a gain of 0.5, so 0.8 * 0.5 starts the clip at 0.4. Muting and restoring
        // Master sends 0 and 0.4 again, and the volume of 2 is clamped to 1, leaving 0.5. The
        // settings made before Play send no lines of their own.
        Assert.Equal(["play music/song1 loop=False volume=0.4 pitch=1", "volume 0", "volume 0.4", "volume 0.5"], backend.Calls);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Disabling_or_destroying_stops_and_a_disabled_source_stays_quiet()
    {
        source.Clip = song;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        var log = new CapturingLogSink();
        using (Log.Capture(log))
        {
            // Playing while disabled only logs a warning; the call list at the end shows no line
            // for it.
            source.Play();
            Assert.False(source.IsPlaying);
        }

        Assert.True(log.Contains(LogLevel.Warning, "cannot play"));

        // Enabled and playing again, so that the destruction has a running clip to stop before it
        // releases the source.
        source.Enabled = true;
        source.Play();
        source.SceneObject.Destroy();
        runtime.Frame(0.01f);
        Assert.False(source.IsPlaying);
        Assert.Equal(["play music/song1 loop=False volume=1 pitch=1", "stop", "play music/song1 loop=False volume=1 pitch=1", "stop", "release"], backend.Calls);
        Assert.DoesNotContain(source, AudioSystem.Of(runtime).Sources);
    }

    [Fact]
    public void Playing_without_a_clip_is_reported_not_thrown()
    {
        var log = new CapturingLogSink();
        using (Log.Capture(log))
        {
            source.Play();
        }

        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Calls);
        Assert.True(log.Contains(LogLevel.Warning, "without a clip"));
    }

    [Fact]
    public void The_stereo_position_is_clamped_and_follows_the_source_while_it_plays()
    {
        source.Clip = song;
        // Set before playing, the position is clamped to 1 and kept; it reaches the backend right
        // after the play line.
        source.Pan = 2f;
        Assert.Empty(backend.Calls);

        source.Play();
        source.Pan = -0.5f;
        // NaN falls back to the centre, 0, and is sent like any other change.
        source.Pan = float.NaN;

        Assert.Equal(0f, source.Pan);
        Assert.Equal(["play music/song1 loop=False volume=1 pitch=1", "pan 1", "pan -0.5", "pan 0"], backend.Calls);
    }
}
