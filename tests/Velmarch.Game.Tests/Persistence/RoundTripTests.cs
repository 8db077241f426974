using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Game.Transport.Items;

namespace Velmarch.Game.Tests.Persistence;

public sealed class RoundTripTests
{
    private const int Furnace = 12;
    private const int IronIngot = 6;
    private const int Water = 1;

    // The view comes back where the player left it; a file written before the view was saved opens
    // over the start.
    [Fact]
    public void AContinuedWorldOpensOnTheSavedView()
    {
        using var folder = new SaveFolder();
        using (var game = new SaveGame(folder.Path, seed: 7))
        {
            game.RunFrames(2);
            Velmarch.Game.Interaction.CameraMovement.Instance()!.SetPose(new Vector3(-30f, 0f, 12f), 90f, 20f);
            Assert.True(game.Saver.Save());
        }
        using (var loaded = new SaveGame(folder.Path, isNew: false, seed: 0))
        {
            Assert.True(loaded.RunUntilReady(), loaded.Saver.LastLoadProblem?.ToString());
            var rig = Velmarch.Game.Interaction.CameraMovement.Instance()!;
            Assert.True(rig.TryGetPose(out var at, out var yaw, out var zoom));
            Assert.Equal(new Vector3(-30f, 0f, 12f), at);
            Assert.Equal(90f, yaw, 2);
            Assert.Equal(20f, zoom);
        }

        var file = folder.File(SaveFiles.WorldFileName(0));
        var text = File.ReadAllText(file);
        File.WriteAllText(file, text.Replace("\"hasCamera\":true", "\"hasCamera\":false", StringComparison.Ordinal));
        using var old = new SaveGame(folder.Path, isNew: false, seed: 0);
        Assert.True(old.RunUntilReady(), old.Saver.LastLoadProblem?.ToString());
        Assert.True(Velmarch.Game.Interaction.CameraMovement.Instance()!.TryGetPose(out var start, out _, out _));
        Assert.Equal(Vector3.Zero, start);
    }

    [Fact]
    public void AWorldPlayedTenMinutesComesBackAsItWasAndSavesToTheSameFile()
    {
        using var folder = new SaveFolder();
        byte[] first;
        Snapshot before;
        using (var game = new SaveGame(folder.Path, seed: 7))
        {
            BuildFactory(game);
            game.Game.RunSeconds(600f);
            Assert.True(game.Saver.Save());
            first = folder.Bytes(SaveFiles.WorldFileName(0));
            before = Snapshot.Of(game);
        }

        using var loaded = new SaveGame(folder.Path, isNew: false, seed: 0);
        Assert.True(loaded.RunUntilReady(), loaded.Saver.LastLoadProblem?.ToString());
        Assert.False(loaded.MenuWasOpened);
        var after = Snapshot.Of(loaded);

        Assert.Equal(before.Money, after.Money);
        Assert.Equal(600f, after.TimePlayed);
        Assert.Equal(before.TimePlayed, after.TimePlayed);
        Assert.Equal(before.Transactions, after.Transactions);
        Assert.Equal((7, true), (after.Seed, after.Sandbox));
        Assert.Equal(before.Researches, after.Researches);
        Assert.Equal(before.Generation, after.Generation);
        Assert.Equal(before.Sectors, after.Sectors);
        Assert.Equal(before.MapObjects, after.MapObjects);
        Assert.Equal(before.Buildings, after.Buildings);
        Assert.Equal(before.Belts, after.Belts);
        Assert.Contains(before.Belts, belt => belt.Count > 1);
        Assert.Contains(after.MapObjects, o => o.Contains("vein 123", StringComparison.Ordinal));
        Assert.Contains(after.Buildings, b => b.Contains($"pipes {Water} ", StringComparison.Ordinal));

        Assert.True(loaded.Saver.Save());
        Assert.Equal(System.Text.Encoding.UTF8.GetString(first), System.Text.Encoding.UTF8.GetString(folder.Bytes(SaveFiles.WorldFileName(0))));
        Assert.Equal(first, folder.Bytes(SaveFiles.BackupFileName(0)));
    }

    [Fact]
    public void ABuildingBeingMovedAndAHiddenMapObjectAreLeftOut()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path);
        var placed = game.Place(2, 2, new Vector3(3f, 0f, 3f));
        var moving = game.Place(2, 2, new Vector3(9f, 0f, 3f));
        moving.OnSelectMove();
        var objects = game.Generator.objectsParent!;
        objects.GetChild(5).SetActive(false);

        Assert.True(game.Saver.Save());
        var save = SaveFiles.ParseWorld(folder.Bytes(SaveFiles.WorldFileName(0)), out _, out _)!;
        var record = Assert.Single(save.buildingList);
        Assert.Equal(placed.SceneObject.Position, record.position.ToVector3());
        Assert.Equal(objects.ChildCount - 1, save.mapObjectList.Count);
        Assert.DoesNotContain(save.mapObjectList, o => o.position.ToVector3() == objects.GetChild(5).Position);
    }

    /// <summary>
    /// A small factory on the start parcel: a conveyor run with items, a furnace with a recipe and goods,
    /// a warehouse with stock, a tank with water and a buyer; money spent, research bought, a parcel
    /// bought, a deposit partly mined and one tree hidden.
    /// </summary>
    private static void BuildFactory(SaveGame game)
    {
        var global = game.Game.Global;
        var db = game.Game.Db;
        // Clear the building site so every placement stands.
        foreach (var obj in new List<SceneObject>(game.Generator.objectsParent!.Children))
        {
            var p = obj.Position;
            if (p.Y > -1f && p.X > -12f && p.X < 24f && p.Z > -12f && p.Z < 24f)
            {
                obj.Destroy();
            }
        }
        game.Runtime.Frame(0f);

        var pieces = new List<BuildingMain>();
        for (var i = 0; i < 6; i++)
        {
            pieces.Add(game.Place(0, 0, new Vector3(i, 0f, 0f), 90f));
        }
        var roles = new List<ConveyorPos>();
        ConveyorRoles.ForLine(pieces.Select(p => p.canBePlaced).ToList(), roles);
        Assert.DoesNotContain(ConveyorPos.None, roles);
        for (var i = 0; i < pieces.Count; i++)
        {
            BuildingPlacement.Segment(pieces[i].SceneObject)!.OnConfirmCreatingConveyor(roles[i]);
        }
        var first = BuildingPlacement.Segment(pieces[0].SceneObject)!;
        foreach (var id in new[] { 0, 3, 6, 6 })
        {
            first.ReceivedItem(id, ItemBodies.Current.Create(id, Vector3.Zero, Quaternion.Identity));
        }
        pieces[2].ChangeBuildingColor(new Color(0.25f, 0.5f, 0.75f));

        var furnace = game.Place(2, 2, new Vector3(10f, 0f, 10f), 180f);
        furnace.ChooseRecipe(Furnace);
        furnace.buildingStorage!.inputItemList[0].itemAmount = 3;
        furnace.ChangeBuildingColor(new Color(0.9f, 0.1f, 0.2f));

        var warehouse = game.Place(6, 0, new Vector3(-5f, 0f, 12f));
        warehouse.storageItemID = IronIngot;
        var stock = warehouse.buildingStorage!;
        for (var i = 0; i < 5; i++)
        {
            var body = ItemBodies.Current.Create(IronIngot, new Vector3(-5f, 1f, 12f), Quaternion.Identity);
            ItemBodies.Current.SetVisible(body, false);
            stock.storageItemList.items.Add(body);
        }
        stock.SetUpItemStorage();

        var tank = game.Place(6, 1, new Vector3(5f, 0f, 18f), 270f);
        tank.buildingStorage!.SetUpFluidStorage(Water);
        tank.buildingStorage.storageFluidList.fluidAmount = 250.5f;
        var tankPipe = tank.pipesSaveLoad.OfType<Pipe>().First();
        tankPipe.SetupPipeOnLoadSave(Water, 3.5f, true);

        var buyer = game.Place(5, 0, new Vector3(16f, 0f, 2f));
        buyer.buildingStorage!.SetupSellingItem(IronIngot);
        buyer.pickedRecipeID = IronIngot;
        buyer.buildingStorage.inputItemList[0].itemAmount = 2;

        global.UpdateMoney(-1234.5f, "A test purchase");
        global.UpdateMoney(0.1f, "A tenth");
        GameMapSettings.Instance()!.isSandbox = true;
        db.researches[0].isUnlocked = true;
        db.researches[3].isUnlocked = true;
        db.planets[1].objectGenerations[0].noise = 0.123456789f;
        game.Generator.CalculateSector(0, (2, 3));
        var vein = game.Generator.objectsParent!.Children.Select(o => o.GetComponent<Vein>()).First(v => v is not null)!;
        vein.amount = 123;
        var tree = game.Generator.objectsParent.Children.First(o => o.GetComponent<ObjectIndetificator>()!.ID == 0);
        tree.SetActive(false);
    }

    /// <summary>What a player could tell apart in a world, as comparable values.</summary>
    private sealed record Snapshot(
        float Money,
        float TimePlayed,
        List<string> Transactions,
        int Seed,
        bool Sandbox,
        List<bool> Researches,
        List<string> Generation,
        List<string> Sectors,
        List<string> MapObjects,
        List<string> Buildings,
        List<List<string>> Belts)
    {
        public static Snapshot Of(SaveGame game)
        {
            var global = game.Game.Global;
            var db = game.Game.Db;
            var generation = db.planets.SelectMany((p, i) => p.objectGenerations.Select(k => $"{i}: {k.noise:R} {k.frequency:R} {k.density}")).ToList();
            var sectors = new List<string>();
            for (var p = 0; p < game.Generator.sectorMaps.Count; p++)
            {
                var grid = game.Generator.GetSectorMap(p);
                sectors.Add(string.Join(",", grid.Cast<int>()));
            }
            var objects = game.Generator.objectsParent!.Children
                .Where(o => o.ActiveInHierarchy && !o.IsDestroyPending)
                .Select(o =>
                {
                    var id = o.GetComponent<ObjectIndetificator>()!;
                    var vein = o.GetComponent<Vein>();
                    return $"{id.planetID} {id.ID} {id.secondID} {o.Position} {o.LocalScale} {SaveLoadSystem.SavedYaw(o.GetChild(0).Rotation):R} vein {vein?.amount} {vein?.id} {vein?.vein}";
                })
                .ToList();
            var buildings = new List<string>();
            var belts = new List<List<string>>();
            foreach (var root in game.Saver.BuildingsParent.Children)
            {
                var main = root.GetComponent<BuildingMain>()!;
                var s = main.buildingStorage;
                var amounts = s is null ? "" : string.Join(",", s.inputItemList.Select(x => x.itemAmount).Concat(s.outputItemList.Select(x => x.itemAmount)))
                    + $" stock {s.storageItemList.items.Count(b => !ItemBodies.Of(root.Scene).IsVisible(b))} fluid {s.storageFluidList.fluidAmount:R} {s.fluidID} slot0 {(s.inputItemList.Count > 0 ? s.inputItemList[0].ID : -2)}";
                var pipes = string.Join(",", main.pipesSaveLoad.OfType<Pipe>().Select(p => $"{p.fluidID} {p.fluidAmount:R} {p.showFluid}"));
                buildings.Add($"{main.buildingCategoryId} {main.buildingId} {root.Position} {Headings.Of(root)} recipe {main.pickedRecipeID} colour {main.buildingNewColor} item {main.storageItemID} {main.isBuildingRunning} {amounts} pipes {pipes}");
                foreach (var segment in main.conveyorsSaveLoad)
                {
                    belts.Add(segment.items.Select(i => $"{i.itemId} {i.time:R} {ItemBodies.Of(root.Scene).Position(i.itemTransform)}").ToList());
                }
            }
            return new Snapshot(
                global.currentMoney,
                global.timePlayed,
                global.moneySpendings.Select(t => $"{t.money:R} {t.txt} {t.date}").ToList(),
                db.MapSeed,
                GameMapSettings.Instance()!.isSandbox,
                db.researches.Select(r => r.isUnlocked).ToList(),
                generation,
                sectors,
                objects,
                buildings,
                belts);
        }
    }
}
