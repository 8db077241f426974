namespace Velmarch.Tests;

/// <summary>
/// The program with a working audio device. These machines have no sound card, so the test gives the
/// sound library a device that discards what it is sent (ALSA's null output): every call into the
/// device then really happens, clicks, effects and streamed music included.
/// </summary>
public sealed class AudioDeviceTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("velmarch-audio-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void With_a_device_the_sounds_are_rendered_and_played_without_a_fault()
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), "the built program is not beside the tests");
        Skip.IfNot(OperatingSystem.IsLinux(), "the null audio output is ALSA's");
        using var screen = VirtualScreen.Acquire();
        Skip.If(screen.Display is null, $"No display for the desktop test: {screen.Reason}.");
        var alsa = Path.Combine(folder.FullName, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default {\n    type null\n}\n");
        // Open the change log and the credits (clicks), then let the menu play on while the music is made.
        var script = Path.Combine(folder.FullName, "clicks.txt");
        File.WriteAllText(script, "20 click 834 1020\n60 key Escape\n80 click 1110 1020\n120 key Escape\n");
        var data = Path.Combine(folder.FullName, "data");

        var (exit, output, error) = ProgramRunner.Run(
            ["--data-dir", data, "--input", script, "--frames", "900", "--window", "640x360"],
            screen.Display,
            TimeSpan.FromMinutes(3),
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa });

        Skip.If(error.Contains("Failed to initialize playback device", StringComparison.Ordinal), "no ALSA null output on this machine");
        Assert.True(exit == 0, $"exit {exit}: {output} {error}");
        Assert.DoesNotContain("failed", error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
        // The effects come first and take milliseconds; the music may still be on its way at exit.
        Assert.True(Directory.GetFiles(Path.Combine(data, "sounds"), "*.wav").Length >= Game.Audio.SoundKeys.Effects.Length, "the sounds were not rendered");
    }
}
