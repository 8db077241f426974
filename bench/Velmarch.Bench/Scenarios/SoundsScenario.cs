using System.Diagnostics;
using System.Globalization;
using Velmarch.Game.Audio;
using Velmarch.Game.Content;
using Velmarch.Platform.Audio.Synthesis;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// How long the game's own sounds take to render (the work the program does in the background at its
/// first start), clip by clip, and how large the cache becomes.
/// </summary>
internal sealed class SoundsScenario : IBenchScenario
{
    public string Name => "sounds";

    public string Description => "render time of every music piece and sound effect, on one thread";

    public int Run(TextWriter output)
    {
        var bank = new SoundBank(ShellContent.Load(ContentFolder.Locate()).sounds);
        var table = new BenchTable("clip", "seconds of sound", "render ms", "x real time");
        var total = Stopwatch.StartNew();
        double soundSeconds = 0;
        long bytes = 0;
        foreach (var job in bank.Jobs())
        {
            var clock = Stopwatch.StartNew();
            var samples = job.Render();
            var ms = clock.Elapsed.TotalMilliseconds;
            var seconds = samples.Length / (double)job.SampleRate;
            soundSeconds += seconds;
            bytes += WaveFile.HeaderBytes + (samples.Length * 2L);
            table.AddRow(job.Key, seconds.ToString("F2", CultureInfo.InvariantCulture), ms.ToString("F1", CultureInfo.InvariantCulture),
                (seconds * 1000.0 / ms).ToString("F0", CultureInfo.InvariantCulture));
        }
        output.Write(table.ToString());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all {bank.Jobs().Count} clips: {soundSeconds:F0} s of sound in {total.Elapsed.TotalSeconds:F2} s, cache {bytes / (1024.0 * 1024.0):F1} MB"));
        return 0;
    }
}
