/*
 * Prepares a saved world on disk for a later frame-rate measurement with the desktop program. Run
 * boots a runtime on the data folder, runs one-second frames until the game is ready, lets Build
 * place belts, items and furnaces, and saves. It then prints the command line for the measurement
 * and leaves the folder in place. Build works under the save system's buildings parent, so it has
 * to come after the waiting loop and before the save.
 */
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
/// Writes a world for measuring the desktop program's frame rate: the default new world with 500
/// conveyor pieces in linked runs of 50 carrying 5,000 items and 50 furnaces beside them, saved in
/// slot 0 of a data folder that stays, so the program can continue it with --fps-report.
/// </summary>
internal sealed class ViewWorldScenario : IBenchScenario
{
    private const int Runs = 10;
    private const int RunLength = 50;
    private const int ItemsPerPiece = 10;
    private const int Machines = 50;
    private const int FurnaceCategory = 2;
    private const int Furnace = 2;

    public string Name => "viewworld";

    public string Description => "writes a world of 550 buildings and 5k items on belts for --fps-report (folder in VELMARCH_BENCH_WORLD)";

    public int Run(TextWriter output)
    {
        var asset = CatalogueLoader.LoadShipped();
        var folder = Environment.GetEnvironmentVariable("VELMARCH_BENCH_WORLD");
        // Unset, empty or blank leads to a fresh temporary folder, whose path the user learns from
        // the printed lines.
        if (string.IsNullOrWhiteSpace(folder))
        {
            folder = Directory.CreateTempSubdirectory("velmarch-view-world-").FullName;
        }
        Directory.CreateDirectory(folder);
        var runtime = new GameRuntime { Files = new DataFolder(folder) };
        try
        {
            GameBoot.Install(runtime, asset);
            runtime.Settings.SetInt(GameGlobal.AutoSaveSettingKey, int.MaxValue);
            GameBoot.PrepareNewWorld(0, 42, false);
            runtime.Scenes.LoadScene(GameScenes.Game);
            // Bounded by frames, not by elapsed time: at most 600 steps of one simulated second.
            // The loop ends early once the game scene is active and the tick system reports ready.
            for (var i = 0; i < 600 && !(runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Game && (TimeTickSystem.Instance()?.gameIsReady ?? false)); i++)
            {
                runtime.Frame(1f);
            }
            var (buildings, items) = Build();
            if (!SaveLoadSystem.Instance()!.Save())
            {
                output.WriteLine("The save failed.");
                return 1;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"World: {buildings} buildings, {items} items on belts, saved in slot 0 of {folder}."));
            output.WriteLine($"Measure: dotnet src/Velmarch/bin/Release/net10.0/Velmarch.dll --data-dir {folder} --continue 1 --window 1600x900 --fps-report --frames 900 --screenshot view.png");
            return 0;
        }
        finally
        {
            runtime.Dispose();
        }
    }

    private static (int Buildings, int Items) Build()
    {
        var saver = SaveLoadSystem.Instance()!;
        var db = Velmarch.Game.Core.Catalogue.Database.Instance();
        var items = 0;
        for (var run = 0; run < Runs; run++)
        {
            var pieces = new List<ConveyorSystem>(RunLength);
            for (var i = 0; i < RunLength; i++)
            {
                var main = BuildingPlacement.Spawn(0, 0, new Vector3(-30f + i, 0f, -30f + (2f * run)), 90f, saver.BuildingsParent)!;
                main.OnCreateLine();
                pieces.Add(BuildingPlacement.Segment(main.SceneObject)!);
            }
            for (var i = 0; i < RunLength; i++)
            {
                pieces[i].OnConfirmCreatingConveyor(i == 0 ? ConveyorPos.Back : i == RunLength - 1 ? ConveyorPos.Front : ConveyorPos.Middle);
            }
            foreach (var piece in pieces)
            {
                for (var k = 0; k < ItemsPerPiece; k++)
                {
                    // Shifts the item sequence by one per run and wraps at the catalogue's size:
                    // run 3 starts with id 3. The catalogue must hold at least one item, or the
                    // remainder throws.
                    var id = (run + k) % db.item.Count;
                    var body = ItemBodies.Current.Create(id, Vector3.Zero, Quaternion.Identity);
                    // k = 0 gives 0.95 and k = 9 gives 0.05, so the ten items are received in
                    // falling order of position, 0.1 apart.
                    piece.ReceivedItem(new BzItem(id, body, 0.95f - (k * 0.1f)));
                    items++;
                }
                piece.UpdateItemsPos();
            }
        }
        for (var m = 0; m < Machines; m++)
        {
            // Ten furnaces a row, rows 4 units apart: m = 37 is column 7, row 3, at x = -2, z = 6.
            // The first row at z = -6 stays clear of the belts, whose last run lies at z = -12.
            var at = new Vector3(-30f + (4f * (m % 10)), 0f, -6f + (4f * (m / 10)));
            var main = BuildingPlacement.Spawn(FurnaceCategory, Furnace, at, 0f, saver.BuildingsParent)!;
            main.OnSelectMove();
            main.OnConfirm();
        }
        GameRuntime.Current.Frame(0f);
        return ((Runs * RunLength) + Machines, items);
    }
}
