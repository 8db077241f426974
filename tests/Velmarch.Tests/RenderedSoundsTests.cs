/*
 * Checks both outcomes of RenderedSounds.Start. With rendering on it returns a cache, polled until
 * IsFinished, and the backend then finds the clips by key; with rendering off it returns null and
 * the bank counts as ready at once. xUnit builds a new instance for each test, so each has its own
 * temporary folder, deleted after the test's device and backend have been disposed.
 */
using Velmarch.Audio;
using Velmarch.Game.Audio;
using Velmarch.Game.Content;
using Velmarch.Platform.Storage;

namespace Velmarch.Tests;

/// <summary>The start-up rendering of the game's sounds as the desktop program wires it.</summary>
public sealed class RenderedSoundsTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("velmarch-rendered-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public async Task ClipsAreRenderedIntoTheDataFolderAndHandedToTheBackendOnceReady()
    {
        var bank = new SoundBank(new SoundList { music = [new MusicTrack { key = "music-test", seconds = 60f, seed = 3 }] });
        using var device = new RaylibAudioDevice();
        using var backend = new RaylibAudioBackend(device, folder.FullName);
        var data = new DataFolder(folder.FullName);

        var cache = RenderedSounds.Start(bank, data, backend, render: true, TextWriter.Null)!;
        // Polls at most 600 times, 20 ms apart, so a stalled rendering fails the assert below
        // after some 12 s instead of hanging the run.
        for (var i = 0; i < 600 && !cache.IsFinished; i++)
        {
            await Task.Delay(20);
        }

        Assert.True(cache.IsFinished);
        Assert.True(bank.IsReady("music-test"));
        var music = backend.RenderedClips!("music-test")!;
        Assert.Equal(Path.Combine(folder.FullName, RenderedSounds.FolderName), Path.GetDirectoryName(music));
        // The 60 is the track's length in seconds: 60 * 22050 * 2 = 2,646,000 bytes, which the
        // file must exceed, so an empty or cut-off clip fails.
        Assert.True(new FileInfo(music).Length > 60 * 22050 * 2);
        Assert.NotEqual("", backend.RenderedClips(SoundKeys.UiClick));
        // Keys that are not the game's own are looked for as files, as before.
        Assert.Null(backend.RenderedClips("some-file"));
    }

    [Fact]
    public void WithoutASoundCardNothingIsRenderedAndNothingWaits()
    {
        var bank = new SoundBank(new SoundList { music = [new MusicTrack { key = "music-test", seconds = 60f, seed = 3 }] });
        using var device = new RaylibAudioDevice();
        using var backend = new RaylibAudioBackend(device, folder.FullName);

        Assert.Null(RenderedSounds.Start(bank, new DataFolder(folder.FullName), backend, render: false, TextWriter.Null));
        Assert.True(bank.IsReady("music-test"));
        Assert.False(Directory.Exists(Path.Combine(folder.FullName, RenderedSounds.FolderName)));
    }
}
