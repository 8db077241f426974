/*
 * Checks the path of generated sound from composing to disk: a rendered piece is measured for
 * length, loudness and repeatability, the wave format is written and read back, and the cache is
 * run against a temporary folder. The cache tests count or block the render functions they pass
 * in, which shows when the cache renders and when it takes a file from disk. Several caches over
 * the same folder play the part of successive starts of the game.
 */
using Velmarch.Platform.Audio.Synthesis;
using Velmarch.Platform.Storage;

namespace Velmarch.Platform.Tests.Audio;

public sealed class SynthesisTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit builds a new instance per test, so cached files never
    /// leak from one to another.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("velmarch-sounds-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void A_piece_has_its_length_sounds_never_clips_and_repeats_for_its_seed()
    {
        const float seconds = 60f;
        var piece = AmbientComposer.Render(11, seconds);

        Assert.Equal((int)(seconds * SynthBuffer.DefaultSampleRate), piece.Length);
        Assert.InRange(Rms(piece), 0.05f, 0.5f);
        Assert.InRange(Peak(piece), 0.5f, AmbientComposer.PeakLevel + 1e-4f);
        // Not silent anywhere in the middle: every ten seconds after the fade-in carry sound.
        for (var start = 5; start + 10 <= 55; start += 10)
        {
            Assert.True(Rms(piece.AsSpan(start * SynthBuffer.DefaultSampleRate, 10 * SynthBuffer.DefaultSampleRate)) > 0.03f, $"quiet from {start} s");
        }
        // Comparing encoded files makes repeatability a matter of equal bytes: the same seed must
        // give the same file, the next seed another one.
        Assert.Equal(WaveFile.Encode(piece, SynthBuffer.DefaultSampleRate), WaveFile.Encode(AmbientComposer.Render(11, seconds), SynthBuffer.DefaultSampleRate));
        Assert.NotEqual(WaveFile.Encode(piece, SynthBuffer.DefaultSampleRate), WaveFile.Encode(AmbientComposer.Render(12, seconds), SynthBuffer.DefaultSampleRate));
    }

    [Fact]
    public void A_wave_file_reads_back_and_a_cut_off_one_is_refused()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN];
        var bytes = WaveFile.Encode(samples, 22050);

        Assert.True(WaveFile.TryDecode(bytes, out var back, out var rate));
        Assert.Equal(22050, rate);
        // Out of range 2 comes back as 1 and NaN as 0. Rounding to three decimals absorbs the
        // small loss of storing the samples.
        Assert.Equal([0f, 0.5f, -0.5f, 1f, -1f, 1f, 0f], back.Select(s => MathF.Round(s, 3)));
        // A single missing byte is enough for refusal; the next case, 20 bytes, ends before any
        // sample data.
        Assert.False(WaveFile.TryDecode(bytes.AsSpan(0, bytes.Length - 1), out _, out _));
        Assert.False(WaveFile.TryDecode(bytes.AsSpan(0, 20), out _, out _));
    }

    [Fact]
    public void The_cache_renders_once_renders_again_what_is_damaged_or_changed_and_survives_a_failing_clip()
    {
        var renders = new Dictionary<string, int>();
        // Counts a render before it can fail. The counts are shared by the three caches below, so
        // they add up over all the starts.
        SoundJob Job(string key, string recipe, bool fail = false) => new(key, recipe, () =>
        {
            renders[key] = renders.GetValueOrDefault(key) + 1;
            return fail ? throw new InvalidOperationException("broken") : new float[100];
        });
        var data = new DataFolder(folder.FullName);

        var first = new SoundCache(data);
        first.RunNow([Job("a", "1"), Job("b", "1"), Job("bad", "1", fail: true)]);
        // The throwing job counts as failed and does not keep the others from becoming ready.
        Assert.Equal((2, 1), (first.ReadyCount, first.FailedCount));
        Assert.True(first.TryGetPath("a", out var pathA));
        Assert.False(first.TryGetPath("bad", out _));

        // The next start finds them on disk; a damaged file and a changed recipe are made again, and the
        // file of the old recipe goes.
        File.WriteAllBytes(pathA, [1, 2, 3]);
        var second = new SoundCache(data);
        second.RunNow([Job("a", "1"), Job("b", "2")]);
        Assert.Equal(2, renders["a"]);
        Assert.Equal(2, renders["b"]);
        // One file for each key: the file of b under recipe "1" must be gone, or there would be
        // three.
        Assert.Equal(2, Directory.GetFiles(folder.FullName, "*.wav").Length);

        // Left over from a run cut off while writing: an old temporary file goes, a young one may be
        // another copy of the game at work and stays.
        var old = Path.Combine(folder.FullName, ".a-old.wav.tmp");
        var young = Path.Combine(folder.FullName, ".a-young.wav.tmp");
        File.WriteAllBytes(old, [1]);
        File.WriteAllBytes(young, [1]);
        // Only the age separates the two leftovers, so one is dated an hour back.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        var third = new SoundCache(data);
        third.RunNow([Job("a", "1"), Job("b", "2")]);
        // Still two renders each: this start finds both files intact and with the same recipe.
        Assert.Equal((2, 2), (renders["a"], renders["b"]));
        Assert.Equal((false, true), (File.Exists(old), File.Exists(young)));
        // The job itself refuses a key that would lead out of the folder, before any cache sees
        // it.
        Assert.Throws<ArgumentException>(() => Job("../escape", "1"));
    }

    [Fact]
    public async Task Rendering_in_the_background_makes_clips_ready_one_by_one()
    {
        // Holds the second job inside its render, so the state with one clip ready and one pending
        // lasts until the test ends it.
        var release = new ManualResetEventSlim();
        var cache = new SoundCache(new DataFolder(folder.FullName));
        var work = cache.Start([new SoundJob("first", "1", () => new float[10]), new SoundJob("slow", "1", () => { release.Wait(); return new float[10]; })]);

        var waited = 0;
        // Polls up to 500 times with 10 ms between, at least 5 s in all; if the clip never comes,
        // the assertion after the loop fails instead of the test hanging.
        while (!cache.TryGetPath("first", out _) && waited++ < 500)
        {
            await Task.Delay(10);
        }
        Assert.True(cache.TryGetPath("first", out _));
        Assert.False(cache.TryGetPath("slow", out _));
        Assert.False(cache.IsFinished);
        // Must come before the await, which would otherwise wait forever on the held job.
        release.Set();
        await work;
        Assert.True(cache.TryGetPath("slow", out _));
    }

    /// <summary>
    /// Root of the mean square, a measure of loudness over the whole span. Summed in double,
    /// because a minute of samples added in float would lose precision. An empty span gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// MathF.Max passes NaN on, so one NaN sample makes the peak NaN and fails the range check.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }
}
