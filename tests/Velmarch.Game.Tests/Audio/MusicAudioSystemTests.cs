/*
 * Checks the order in which MusicAudioSystem plays its pieces, and that only one player survives.
 * Each test has its own runtime; Player fills the list with short clips, and Listen steps frames
 * and records each piece as it starts.
 */
using Velmarch.Game.Audio;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Audio;

public sealed class MusicAudioSystemTests : IDisposable
{
    private readonly GameRuntime runtime = new();

    /// <summary>
    /// Must come before any Ensure call, which is given no runtime.
    /// </summary>
    public MusicAudioSystemTests() => runtime.MakeCurrent();

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void InListOrderTheMusicStartsAgainWithTheFirstPieceAfterTheLast()
    {
        var music = Player(MusicOrder.next, "a", "b", "c");

        var played = Listen(music, pieces: 7);

        Assert.Equal(["a", "b", "c", "a", "b", "c", "a"], played);
    }

    [Fact]
    public void AtRandomEveryPieceComesUpAndAPieceNotRenderedYetIsWaitedFor()
    {
        var music = Player(MusicOrder.Random, "a", "b", "c");
        var ready = false;
        // The lambda captures the variable, so setting ready to true below takes effect without
        // replacing the check.
        SoundBank.Of(runtime).IsReady = key => ready || key != "b";

        var early = Listen(music, pieces: 30);
        ready = true;
        var later = Listen(music, pieces: 60);

        Assert.DoesNotContain("b", early);
        Assert.Equal(["a", "b", "c"], later.Distinct().Order());
    }

    [Fact]
    public void ASecondPlayerRemovesItselfAndTheFirstOutlivesTheScene()
    {
        var first = MusicAudioSystem.Ensure();
        // Gives the first player a frame before a second one appears.
        runtime.Frame(0.1f);
        var second = new SceneObject("Another").AddComponent<MusicAudioSystem>();
        runtime.Frame(0.1f);

        Assert.False(second.IsAlive());
        Assert.Same(first, MusicAudioSystem.Ensure());
        Assert.Same(runtime.Scenes.PersistentScene, first.SceneObject.Scene);
    }

    private MusicAudioSystem Player(MusicOrder order, params string[] keys)
    {
        var music = MusicAudioSystem.Ensure();
        music.musicOrder = order;
        music.musicList.Clear();
        foreach (var key in keys)
        {
            // One second long, so a piece spans about two of Listen's half-second frames.
            music.musicList.Add(new AudioClip(key, 1f));
        }
        return music;
    }

    // Plays on until the given number of pieces has started, in half-second frames.
    private List<string> Listen(MusicAudioSystem music, int pieces)
    {
        var played = new List<string>();
        var wasPlaying = false;
        // The frame limit ends the loop if the music stalls; the list then comes back short.
        for (var frame = 0; frame < pieces * 20 && played.Count < pieces; frame++)
        {
            runtime.Frame(0.5f);
            // A piece counts as started after silence, or when playback is back near zero, which
            // catches pieces that follow without a gap.
            if (music.musicSource.IsPlaying && (!wasPlaying || music.musicSource.PlaybackTime < 0.01f))
            {
                played.Add(music.musicSource.Clip!.Key);
            }
            wasPlaying = music.musicSource.IsPlaying;
        }
        return played;
    }
}
