/*
 * Stands in for the audio device by turning each call into one short text line, appended in call
 * order, so a test can compare a whole session with a list of strings. Lines leave out which
 * source made the call, so they suit tests with a single source.
 */
using System.Globalization;
using Velmarch.Platform.Audio;

namespace Velmarch.Platform.Tests.Audio;

/// <summary>Writes every backend call as a line, so tests see what the device would have been told.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) =>
        Calls.Add($"play {clip.Key} loop={loop} volume={F(volume)} pitch={F(pitch)}");

    public void Stop(AudioSource source) => Calls.Add("stop");

    public void Pause(AudioSource source) => Calls.Add("pause");

    public void Resume(AudioSource source) => Calls.Add("resume");

    public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {F(volume)}");

    public void SetPitch(AudioSource source, float pitch) => Calls.Add($"pitch {F(pitch)}");

    public void SetLoop(AudioSource source, bool loop) => Calls.Add($"loop {loop}");

    public void SetPan(AudioSource source, float pan) => Calls.Add($"pan {F(pan)}");

    /// <summary>
    /// The pitch is left out of the line, so a test cannot check it from here.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) =>
        Calls.Add($"oneshot {clip.Key} volume={F(volume)}");

    public void Release(AudioSource source) => Calls.Add("release");

    /// <summary>
    /// At most three decimals hide float noise from the decibel conversions, and the invariant
    /// culture keeps the decimal point on every machine: 0.40000 becomes "0.4", 1 becomes "1".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
