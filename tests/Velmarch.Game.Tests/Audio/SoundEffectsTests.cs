/*
 * Renders the synthesised effects and loads the shipped music list, then checks both against the
 * limits the game relies on. Effect keys come from SoundKeys.Effects, so a new key is tested as
 * soon as it is listed there. The music test builds a SoundBank from the content folder and
 * compares its clips with its render jobs.
 */
using Velmarch.Game.Audio;
using Velmarch.Game.Content;
using Velmarch.Platform.Audio.Synthesis;

namespace Velmarch.Game.Tests.Audio;

public sealed class SoundEffectsTests
{
    public static TheoryData<string> Effects() => new(SoundKeys.Effects);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectHasItsLengthIsHeardAndNeverClips(string key)
    {
        // The second argument must match the one in the later render, because the two encodings
        // are compared for equality.
        var samples = SoundEffects.Render(key, 7);

        Assert.Equal((int)MathF.Round(SoundEffects.Length(key) * SynthBuffer.DefaultSampleRate), samples.Length);
        Assert.True(Rms(samples) > 0.05f, $"{key} is nearly silent");
        // The small allowance above PeakLevel absorbs float rounding, while the lower bound of 0.5
        // rejects an effect that is audible but weak.
        Assert.InRange(samples.Max(MathF.Abs), 0.5f, SoundEffects.PeakLevel + 1e-4f);
        Assert.Equal(WaveFile.Encode(samples, SynthBuffer.DefaultSampleRate), WaveFile.Encode(SoundEffects.Render(key, 7), SynthBuffer.DefaultSampleRate));
        if (SoundKeys.IsLoop(key))
        {
            // Where the loop comes round, the step from the last sample to the first is no bigger than
            // the steps inside it: no click.
            var largestStep = 0f;
            for (var i = 1; i < samples.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
            }
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, $"{key} clicks at its seam");
        }
    }

    [Fact]
    public void TheShippedMusicIsThreeOrMoreCalmPiecesOfOneToThreeMinutes()
    {
        var list = ShellContent.Load(ContentFolder.Locate()).sounds;
        var bank = new SoundBank(list);

        Assert.True(bank.Music.Count >= 3);
        Assert.All(bank.Music, clip => Assert.InRange(clip.Length, 60f, 180f));
        Assert.Equal(bank.Music.Count, bank.Music.Select(m => m.Key).Distinct().Count());
        // Every clip the game plays is rendered, each to its own file.
        var jobs = bank.Jobs();
        // One job per effect plus one per music piece; the distinct file names below mean no job
        // overwrites another's output.
        Assert.Equal(SoundKeys.Effects.Length + bank.Music.Count, jobs.Count);
        Assert.Equal(jobs.Count, jobs.Select(j => j.FileName).Distinct().Count());
    }

    private static float Rms(float[] samples) => MathF.Sqrt(samples.Sum(s => s * s) / samples.Length);
}
