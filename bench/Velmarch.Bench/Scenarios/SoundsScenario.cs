using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Audio;
using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core.State;
using Velmarch.Game.Scenes;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Audio.Synthesis;
using Velmarch.Platform.Scene;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// How long the game's own sounds take to render (the work the program does in the background at its
/// first start), clip by clip, and how large the cache becomes; then what choosing the heard machines
/// costs in a small and in a 2,000-machine factory, and how many voices each gets.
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
        output.WriteLine();
        var voices = new BenchTable("working machines", "refreshes", "us per refresh", "voices playing");
        foreach (var machines in new[] { 100, 2000 })
        {
            var (micros, playing, refreshes) = VoiceRefresh(machines);
            voices.AddRow(machines.ToString(CultureInfo.InvariantCulture), refreshes.ToString(CultureInfo.InvariantCulture),
                micros.ToString("F1", CultureInfo.InvariantCulture), playing.ToString(CultureInfo.InvariantCulture));
        }
        output.Write(voices.ToString());
        return 0;
    }

    // Miners on a grid, all working, heard from the middle of the grid; the refresh runs four times a
    // second in the game.
    private static (double Micros, int Playing, int Refreshes) VoiceRefresh(int machines)
    {
        const int refreshes = 2000;
        using var runtime = new GameRuntime();
        CatalogueLoader.LoadShipped().Install(runtime, runtime.Settings);
        WorldTemplates.Register(runtime.Templates);
        BuildingsSetup.Install(runtime);
        GameMapSettings.GetOrCreate().SetGameMapSettings(0, 0, true, false);
        GameScene.CreateControllers();
        var sounds = new SceneObject("Sounds").AddComponent<MachineSounds>();
        runtime.Frame(0f);
        var side = (int)MathF.Ceiling(MathF.Sqrt(machines));
        for (var i = 0; i < machines; i++)
        {
            BuildingPlacement.Spawn(3, 0, new Vector3((i % side) * 4f, 0f, (i / side) * 4f), 0f)!.OnOffSound(true);
        }
        if (BuildingNotices.Of(runtime).Sounding.Count != machines)
        {
            throw new InvalidOperationException("Not every machine is working.");
        }
        var ear = new SoundListener(new Vector3(side * 2f, 0f, side * 2f), 20f, Vector3.UnitX);
        sounds.Refresh(ear);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < refreshes; i++)
        {
            sounds.Refresh(ear);
        }
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / refreshes, sounds.ActiveVoices, refreshes);
    }
}
