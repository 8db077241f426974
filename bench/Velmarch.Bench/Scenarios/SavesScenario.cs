/*
 * Measures how long the game needs to save and to load a large belt world, in a temporary data
 * folder deleted at the end. Run starts a runtime on a new world, fills it through BuildFactory
 * and times several saves, then disposes that runtime and starts a second one on the same folder.
 * Both go through Start, which runs frames until the game reports itself ready and hands back the
 * load times. The order matters, since the second runtime reads what the last save wrote.
 * WriteWorld takes the same steps to leave such a world in a folder its caller chooses.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Scenes;
using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// Saving and loading a big world through the game's own paths: the default new world with 10,000
/// conveyor pieces in linked runs of 100 carrying 100,000 items. Save is the whole autosave pause
/// (record tree, check, serialise, atomic write with backup); load is from the game scene's start to
/// the open gate, with the loader's two 2-second waits fast-forwarded (they are waits, not work).
/// </summary>
internal sealed class SavesScenario : IBenchScenario
{
    private const int Runs = 100;
    private const int RunLength = 100;
    private const int ItemsPerPiece = 10;
    /// <summary>
    /// Must be at least 2: the first save is reported apart as the cold one, and the best time is
    /// the minimum of the rest, which throws on an empty list.
    /// </summary>
    private const int SaveRepeats = 3;

    public string Name => "saves";

    public string Description => "10k buildings and 100k items on belts: save and load times, file size";

    public int Run(TextWriter output)
    {
        var asset = CatalogueLoader.LoadShipped();
        var folder = Directory.CreateTempSubdirectory("velmarch-bench-saves-");
        try
        {
            var table = new BenchTable("step", "ms");
            var saves = new List<double>();
            long bytes;
            int buildings;
            int items;
            int mapObjects;
            using (var runtime = Start(asset, folder.FullName, continued: false))
            {
                (buildings, items) = BuildFactory();
                mapObjects = SaveLoadSystem.Instance()!.MapObjectsParent!.ChildCount;
                for (var i = 0; i < SaveRepeats; i++)
                {
                    var clock = Stopwatch.StartNew();
                    if (!SaveLoadSystem.Instance()!.Save())
                    {
                        output.WriteLine("The save failed.");
                        return 1;
                    }
                    saves.Add(clock.Elapsed.TotalMilliseconds);
                }
                // Path.Combine drops the folder when its second argument starts with a slash, so a
                // leading slash in the world file name is trimmed first. The size is read after
                // the last of the repeated saves.
                bytes = new FileInfo(Path.Combine(folder.FullName, SaveFiles.WorldFileName(0).TrimStart('/'))).Length;
            }

            double loadCall;
            double toGate;
            int loadedBuildings;
            using (var runtime = Start(asset, folder.FullName, continued: true, out loadCall, out toGate))
            {
                // A load that lost buildings would look fast, so the count under the same parent
                // must equal the 10,000 that BuildFactory placed before any time is reported.
                loadedBuildings = SaveLoadSystem.Instance()!.BuildingsParent.ChildCount;
                if (loadedBuildings != buildings)
                {
                    output.WriteLine($"The loaded world has {loadedBuildings} buildings instead of {buildings}.");
                    return 1;
                }
            }

            for (var i = 0; i < saves.Count; i++)
            {
                table.AddRow(i == 0 ? "save (first, with compilation)" : $"save {i + 1}", Ms(saves[i]));
            }
            table.AddRow("load: read, check, rebuild (one frame)", Ms(loadCall));
            table.AddRow("load: scene start to open gate, waits skipped", Ms(toGate));
            output.Write(table.ToString());
            output.WriteLine();
            var best = saves.Skip(1).Min();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"World: {buildings:N0} buildings, {items:N0} items on belts, {mapObjects:N0} map objects; file {bytes / (1024.0 * 1024.0):F1} MB ({bytes:N0} bytes)."));
            // The verdict compares the unrounded time while the text rounds it: 499.7 ms prints as
            // 500 and still counts as met. A missed goal changes only the text; the exit code
            // stays 0.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Goal: save (the autosave's pause) under 500 ms: {best:F0} ms ({saves[0]:F0} ms cold), {(best < 500 ? "met" : "NOT met")}."));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Goal: load to the open gate under 3000 ms: {toGate:F0} ms, {(toGate < 3000 ? "met" : "NOT met")} (plus the loader's 4 s of waits in play)."));
            return 0;
        }
        finally
        {
            // Runs on the early returns as well, after the using blocks have disposed their
            // runtimes, so neither runtime is still open on the folder.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Writes this scenario's world (10,000 belt pieces, 100,000 items) as slot 0 of <paramref name="folder"/>.</summary>
    internal static void WriteWorld(string folder)
    {
        using var runtime = Start(CatalogueLoader.LoadShipped(), folder, continued: false);
        BuildFactory();
        if (!SaveLoadSystem.Instance()!.Save())
        {
            throw new InvalidOperationException($"The world with 100,000 items could not be saved in {folder}.");
        }
    }

    private static GameRuntime Start(CatalogueAsset asset, string folder, bool continued) =>
        Start(asset, folder, continued, out _, out _);

    /// <summary>A runtime with the game scene open on a new world or on slot 0, run until its gate is open.</summary>
    private static GameRuntime Start(CatalogueAsset asset, string folder, bool continued, out double loadCall, out double toGate)
    {
        var runtime = new GameRuntime { Files = new DataFolder(folder) };
        GameBoot.Install(runtime, asset);
        // Only the explicit saves below write; no autosave in between.
        runtime.Settings.SetInt(GameGlobal.AutoSaveSettingKey, int.MaxValue);
        if (continued)
        {
            GameMapSettings.GetOrCreate().SetGameMapSettings(0, 0, false, false);
        }
        else
        {
            GameBoot.PrepareNewWorld(0, 42, false);
        }
        runtime.Scenes.LoadScene(GameScenes.Game);
        loadCall = 0;
        var total = Stopwatch.StartNew();
        // A missing tick system counts as not ready, so the loop also runs through the frames
        // before there is one.
        while (!(runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Game && (TimeTickSystem.Instance()?.gameIsReady ?? false)))
        {
            var frame = Stopwatch.StartNew();
            // A whole second a frame: each of the loader's waits passes in two frames.
            runtime.Frame(1f);
            // The load work falls into a single frame, so the longest frame stands for it; the
            // shorter waiting frames leave the maximum alone.
            loadCall = Math.Max(loadCall, frame.Elapsed.TotalMilliseconds);
            if (total.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new InvalidOperationException("The world never became ready.");
            }
        }
        toGate = total.Elapsed.TotalMilliseconds;
        return runtime;
    }

    /// <summary>Runs of free conveyor pieces, linked as a drawn line links them, each carrying items.</summary>
    private static (int Buildings, int Items) BuildFactory()
    {
        var saver = SaveLoadSystem.Instance()!;
        var db = Velmarch.Game.Core.Catalogue.Database.Instance();
        var items = 0;
        for (var run = 0; run < Runs; run++)
        {
            var pieces = new List<ConveyorSystem>(RunLength);
            for (var i = 0; i < RunLength; i++)
            {
                var main = BuildingPlacement.Spawn(0, 0, new Vector3(-74f + i, 0f, -74f + (2f * run)), 90f, saver.BuildingsParent)!;
                pieces.Add(BuildingPlacement.Segment(main.SceneObject)!);
            }
            for (var i = 0; i < RunLength; i++)
            {
                // A second pass, so all 100 pieces of the run stand before the first is confirmed.
                // Piece 0 becomes the back end, piece 99 the front end and the rest middles.
                pieces[i].OnConfirmCreatingConveyor(i == 0 ? ConveyorPos.Back : i == RunLength - 1 ? ConveyorPos.Front : ConveyorPos.Middle);
            }
            foreach (var piece in pieces)
            {
                for (var k = 0; k < ItemsPerPiece; k++)
                {
                    var id = (run + k) % db.item.Count;
                    var body = ItemBodies.Current.Create(id, Vector3.Zero, Quaternion.Identity);
                    // Positions fall from 0.95 for k = 0 to 0.05 for k = 9, so the item with the
                    // highest position is received first. An eleventh item per piece would get a
                    // negative position.
                    piece.ReceivedItem(new BzItem(id, body, 0.95f - (k * 0.1f)));
                    items++;
                }
                // The bodies were created at the origin, so positions are updated once the piece
                // holds its ten items.
                piece.UpdateItemsPos();
            }
        }
        GameRuntime.Current.Frame(0f);
        return (Runs * RunLength, items);
    }

    private static string Ms(double value) => value.ToString("F1", CultureInfo.InvariantCulture);
}
