/*
 * Checks that a world survives saving and loading, and that neither game speed nor a stop in the
 * middle changes what gets written. The Build helpers set up a factory, an ore cell or a fluid
 * cell in a generated world; the tests play it, save it through the game's Saver and read the
 * result back as file bytes, as a parsed SaveObject or as a Snapshot of the live scene. Each
 * SaveGame works on a SaveFolder, and opening a second one on the same folder with isNew false
 * continues the saved world. A reopened world must pass RunUntilReady before it is examined.
 * Further tests cover buildings in hand, hidden map objects and the camera view.
 */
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
    /// <summary>
    /// Furnace, RefineOil and Plastic are recipe ids handed to ChooseRecipe, while IronIngot is an
    /// item id and Water a fluid id.
    /// </summary>
    private const int Furnace = 12;
    private const int IronIngot = 6;
    private const int Water = 1;
    private const int RefineOil = 20;
    private const int Plastic = 25;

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
        // The block disposes this world before the next one opens, since CameraMovement.Instance()
        // is reached statically and must belong to the world under test.
        using (var loaded = new SaveGame(folder.Path, isNew: false, seed: 0))
        {
            Assert.True(loaded.RunUntilReady(), loaded.Saver.LastLoadProblem?.ToString());
            var rig = Velmarch.Game.Interaction.CameraMovement.Instance()!;
            Assert.True(rig.TryGetPose(out var at, out var yaw, out var zoom));
            Assert.Equal(new Vector3(-30f, 0f, 12f), at);
            // Yaw is compared to two decimals, while position and zoom must match exactly.
            Assert.Equal(90f, yaw, 2);
            Assert.Equal(20f, zoom);
        }

        var file = folder.File(SaveFiles.WorldFileName(0));
        var text = File.ReadAllText(file);
        // Flipping just the flag leaves the saved pose in the file, so a start at zero shows that
        // hasCamera decides and not the missing numbers. If the text were not found, Replace would
        // change nothing and the view would open at -30, 0, 12, failing the last check.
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
            // Taken while the game is still open, because Snapshot.Of reads the live scene and not
            // the file.
            before = Snapshot.Of(game);
        }

        using var loaded = new SaveGame(folder.Path, isNew: false, seed: 0);
        Assert.True(loaded.RunUntilReady(), loaded.Saver.LastLoadProblem?.ToString());
        Assert.False(loaded.MenuWasOpened);
        var after = Snapshot.Of(loaded);

        // Compared member by member: the record's own equality would compare its lists by
        // reference, whereas Assert.Equal goes through their elements in order. A load that
        // shuffled the buildings would therefore fail too.
        Assert.Equal(before.Money, after.Money);
        Assert.Equal(600f, after.TimePlayed);
        Assert.Equal(before.TimePlayed, after.TimePlayed);
        Assert.Equal(before.Transactions, after.Transactions);
        // The world was reopened with seed 0, so a 7 here can only have come out of the file.
        Assert.Equal((7, true), (after.Seed, after.Sandbox));
        Assert.Equal(before.Researches, after.Researches);
        Assert.Equal(before.Generation, after.Generation);
        Assert.Equal(before.Sectors, after.Sectors);
        Assert.Equal(before.MapObjects, after.MapObjects);
        Assert.Equal(before.Buildings, after.Buildings);
        Assert.Equal(before.Belts, after.Belts);
        // Two empty lists would be equal as well. These three checks make sure there was something
        // to compare: a belt with several items, the deposit mined down to 123 and a pipe holding
        // water.
        Assert.Contains(before.Belts, belt => belt.Count > 1);
        Assert.Contains(after.MapObjects, o => o.Contains("vein 123", StringComparison.Ordinal));
        Assert.Contains(after.Buildings, b => b.Contains($"pipes {Water} ", StringComparison.Ordinal));

        Assert.True(loaded.Saver.Save());
        // Saving straight after the load must reproduce the first file. Comparing as text makes a
        // failure readable, as the differing part of the file is shown instead of byte values.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(first), System.Text.Encoding.UTF8.GetString(folder.Bytes(SaveFiles.WorldFileName(0))));
        // The second save keeps the file it replaces as the backup, so the backup has to equal the
        // first save byte for byte.
        Assert.Equal(first, folder.Bytes(SaveFiles.BackupFileName(0)));
    }

    [Fact]
    public void TheSameWorldAfterAMinuteAtNormalAndAtFourTimesTheSpeedSavesTheSameBytes()
    {
        // Plays 60 game seconds in a folder of its own and returns the saved file. The frame
        // length stays at 0.1 while the number of frames shrinks with the multiplier: 600 frames
        // at 1, 300 at 2, 150 at 4.
        byte[] Played(int multiplier)
        {
            using var folder = new SaveFolder();
            using var game = new SaveGame(folder.Path, seed: 7);
            BuildFactory(game);
            GameSpeed.Instance()!.SetMultiplier(multiplier);
            // Rounded before the cast, because 0.1f is not exact and a quotient just under a whole
            // number would otherwise lose a frame.
            var frames = (int)MathF.Round(60f / multiplier / 0.1f);
            for (var i = 0; i < frames; i++)
            {
                game.Runtime.Frame(0.1f);
            }
            // All runs must reach exactly the same game time, or the files would differ for that
            // reason alone.
            Assert.Equal(60f, game.Game.Global.timePlayed);
            Assert.True(game.Saver.Save());
            return folder.Bytes(SaveFiles.WorldFileName(0));
        }

        var normal = Played(1);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(normal), System.Text.Encoding.UTF8.GetString(Played(4)));
        Assert.Equal(normal, Played(2));
    }

    [Theory]
    [InlineData("items")]
    [InlineData("fluids")]
    public void TenMinutesStraightEqualFiveMinutesSavedLoadedAndFiveMore(string cell)
    {
        // Both runs start from the same loaded world, so only what a save and a load do can differ.
        byte[] start;
        using (var folder = new SaveFolder())
        {
            using var game = new SaveGame(folder.Path, seed: 7);
            if (cell == "items")
            {
                BuildProducingCell(game);
            }
            else
            {
                BuildFluidCell(game);
            }
            // Ten seconds of play put goods and fluids on their way before the common starting
            // file is written.
            game.Game.RunSeconds(10f);
            Assert.True(game.Saver.Save());
            start = folder.Bytes(SaveFiles.WorldFileName(0));
        }
        // Writes the starting file into a fresh folder, then loads, plays and saves once per
        // stretch. Each pass disposes its game before the next one loads what it wrote, so
        // Played(300, 300) goes through two loads and Played(600) through one.
        byte[] Played(params float[] stretches)
        {
            using var folder = new SaveFolder();
            folder.Write(SaveFiles.WorldFileName(0), start);
            foreach (var seconds in stretches)
            {
                using var game = new SaveGame(folder.Path, isNew: false, seed: 0);
                Assert.True(game.RunUntilReady(), game.Saver.LastLoadProblem?.ToString());
                game.Game.RunSeconds(seconds);
                Assert.True(game.Saver.Save());
            }
            return folder.Bytes(SaveFiles.WorldFileName(0));
        }

        var straight = Played(600f);
        var world = SaveFiles.ParseWorld(straight, out _, out _)!;
        Assert.True(world.gameSettings.money > 5000f, "the cell sells nothing, so the test would show nothing");
        // Stops at odd moments too, in the middle of batches, selling periods and ticks.
        foreach (var stretches in new[] { new[] { 300f, 300f }, new[] { 137.3f, 462.7f }, new[] { 41.1f, 200.5f, 358.4f } })
        {
            Assert.Equal(System.Text.Encoding.UTF8.GetString(straight), System.Text.Encoding.UTF8.GetString(Played(stretches)));
        }
    }

    [Fact]
    public void ASaveWithABuildingInHandLeavesOutANewOneUnpaidAndKeepsAMovedOneWhereItStood()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path);
        var global = game.Game.Global;
        var furnace = game.Place(2, 2, new Vector3(10f, 0f, 10f));
        // Saves and parses the file afresh on each call, so the two halves of the test each look
        // at their own save.
        SaveObject Saved()
        {
            Assert.True(game.Saver.Save());
            return SaveFiles.ParseWorld(folder.Bytes(SaveFiles.WorldFileName(0)), out _, out _)!;
        }

        // Picked and put down but not confirmed: not paid, not in the file, still in hand.
        game.Game.Db.UnlockAllResearchDatabase();
        var money = global.currentMoney;
        var logged = global.moneySpendings.Count;
        global.stage = Stage.Picking;
        Velmarch.Game.Ui.UIGamePanel.Instance()!.PickBuilding(2, 2);
        Assert.Equal(money, global.currentMoney);
        // Spawned and picked up, but OnConfirm is never called on it. Together with the Select
        // stage this is the state of a new building the player still holds.
        var pending = BuildingPlacement.Spawn(2, 2, new Vector3(3f, 0f, 3f), 0f, game.Saver.BuildingsParent)!;
        pending.OnSelectMove();
        global.SelectBuilding(Stage.Select, 2, 2, pending.SceneObject);
        var bought = Saved();
        Assert.Equal(money, bought.gameSettings.money);
        Assert.Equal(logged, bought.gameSettings.moneyTransactions.Count);
        // The one record is the furnace placed at the beginning; the unconfirmed building is left
        // out.
        Assert.Single(bought.buildingList);
        Assert.Equal(money, global.currentMoney);
        // The unconfirmed building is removed and isCreating cleared, so that the second half
        // holds an existing building and not a new one.
        pending.SceneObject.Destroy();
        global.pickedBuilding.isCreating = false;

        // Picked up for moving and carried off: written where it stood.
        global.SelectBuilding(Stage.Select, 2, 2, furnace.SceneObject);
        furnace.OnSelectMove();
        furnace.SceneObject.Position = new Vector3(3f, 0f, 3f);
        var moved = Saved();
        // The scene object stands at 3, 0, 3 during the save, yet the record holds 10, 0, 10, the
        // place it was picked up from.
        Assert.Equal(new Vector3(10f, 0f, 10f), Assert.Single(moved.buildingList).position.ToVector3());
        Assert.Equal(money, moved.gameSettings.money);
    }

    [Fact]
    public void ABuildingBeingMovedAndAHiddenMapObjectAreLeftOut()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path);
        var placed = game.Place(2, 2, new Vector3(3f, 0f, 3f));
        var moving = game.Place(2, 2, new Vector3(9f, 0f, 3f));
        // Here the building is only told that it is being moved and is not made the global
        // selection. It is then left out of the file, unlike the selected furnace in the test
        // above, which is written at its old place.
        moving.OnSelectMove();
        var objects = game.Generator.objectsParent!;
        objects.GetChild(5).SetActive(false);

        Assert.True(game.Saver.Save());
        var save = SaveFiles.ParseWorld(folder.Bytes(SaveFiles.WorldFileName(0)), out _, out _)!;
        var record = Assert.Single(save.buildingList);
        Assert.Equal(placed.SceneObject.Position, record.position.ToVector3());
        // ChildCount still includes the hidden object, hence the one less.
        Assert.Equal(objects.ChildCount - 1, save.mapObjectList.Count);
        Assert.DoesNotContain(save.mapObjectList, o => o.position.ToVector3() == objects.GetChild(5).Position);
    }

    /// <summary>
    /// A cell that earns money on the start parcel: an iron ore deposit of the generated world moved to
    /// the origin, its miner, a belt, a furnace making ingots, a belt and a buyer, and a generator.
    /// </summary>
    private static void BuildProducingCell(SaveGame game)
    {
        var objects = game.Generator.objectsParent!;
        // The pattern also passes over children without a Vein. First throws if the generated
        // world has no such deposit, so the cell is never built without ore.
        var deposit = objects.Children.Select(o => o.GetComponent<Vein>()).First(v => v is { vein: 1, id: 0 })!;
        // Loops over a copy, since the objects being destroyed are children of the list's source.
        // The chosen deposit is spared even if it already lies inside the cleared rectangle.
        foreach (var obj in new List<SceneObject>(objects.Children))
        {
            var p = obj.Position;
            if (obj != deposit.SceneObject && p.Y > -1f && p.X > -8f && p.X < 12f && p.Z > -6f && p.Z < 16f)
            {
                obj.Destroy();
            }
        }
        deposit.SceneObject.Position = Vector3.Zero;
        deposit.amount = 100_000;
        // A frame of zero length lets the destroyed objects go and the moved deposit settle before
        // building starts, without adding playing time.
        game.Runtime.Frame(0f);
        // The generator stands to the side; the rest runs along z: miner at 0, belt at 2 and 3,
        // furnace at 5, belt at 7 and 8, buyer at 10. Shifting one machine means shifting the
        // belts that touch it.
        Confirmed(game, 4, 0, new Vector3(4f, 0f, 4f));
        Confirmed(game, 3, 0, Vector3.Zero);
        Line(game, new Vector3(0f, 0f, 2f), 2);
        Confirmed(game, 2, 2, new Vector3(0f, 0f, 5f)).ChooseRecipe(Furnace);
        Line(game, new Vector3(0f, 0f, 7f), 2);
        Confirmed(game, 5, 0, new Vector3(0f, 0f, 10f));
    }

    // Placed as build mode places a machine: picked up, then confirmed where it stands.
    private static BuildingMain Confirmed(SaveGame game, int category, int building, Vector3 position)
    {
        var main = BuildingPlacement.Spawn(category, building, position, 0f, game.Saver.BuildingsParent)!;
        main.OnSelectMove();
        main.OnConfirm();
        // Stops the setup at the machine that does not fit, instead of leaving a cell that
        // silently produces nothing.
        Assert.True(main.canBePlaced);
        return main;
    }

    /// <summary>
    /// A cell of fluids on the start parcel: an oil rig over three crude oil tiles, a pipe into a
    /// refinery whose sulfur goes by belt to a buyer and whose naphtha goes by pipe into a solidifier,
    /// which a coal miner feeds by belt and whose plastic goes by belt to a second buyer; a generator.
    /// The deposits are the generated world's own, moved into place.
    /// </summary>
    private static void BuildFluidCell(SaveGame game)
    {
        var objects = game.Generator.objectsParent!;
        var veins = objects.Children.Select(o => o.GetComponent<Vein>()).Where(v => v is not null).ToList();
        // Take may return fewer than three tiles without complaint; the indexing in the loop below
        // would then throw.
        var oil = veins.Where(v => v is { vein: 0, id: 1 }).Take(3).ToList();
        var coal = veins.First(v => v is { vein: 1, id: 3 })!;
        // The four deposits in use are held as scene objects so the clearing loop can skip them
        // wherever the generator put them.
        var kept = oil.Append(coal).Select(v => v!.SceneObject).ToHashSet();
        foreach (var obj in new List<SceneObject>(objects.Children))
        {
            var p = obj.Position;
            if (!kept.Contains(obj) && p.Y > -1f && p.X > -4f && p.X < 14f && p.Z > -7f && p.Z < 15f)
            {
                obj.Destroy();
            }
        }
        // The tiles lie just in front of the rig, which is placed at the origin further down.
        // Deposits are moved before any machine is placed, so rig and miner find them in position.
        Vector3[] oilAt = [new(0f, 0f, -3f), new(1f, 0f, -4f), new(-1f, 0f, -4f)];
        for (var i = 0; i < 3; i++)
        {
            oil[i]!.SceneObject.Position = oilAt[i];
            oil[i]!.amount = 100_000;
        }
        coal.SceneObject.Position = new Vector3(10f, 0f, -2f);
        coal.amount = 100_000;
        game.Runtime.Frame(0f);
        // The generator comes first, then the oil side along x 0 to 3, then the coal and plastic
        // side at x 10. The second pipe line joins the two at z 3, covering x 6, 7 and 8 between
        // refinery and solidifier.
        Confirmed(game, 4, 0, new Vector3(7f, 0f, 5f));
        Confirmed(game, 3, 1, Vector3.Zero);
        PipeLine(game, new Vector3(0f, 0f, 2f), Vector3.UnitZ, 4);
        Confirmed(game, 2, 4, new Vector3(3f, 0f, 5f)).ChooseRecipe(RefineOil);
        Line(game, new Vector3(3f, 0f, 8f), 2);
        Confirmed(game, 5, 0, new Vector3(3f, 0f, 11f));
        PipeLine(game, new Vector3(6f, 0f, 3f), Vector3.UnitX, 3);
        Confirmed(game, 3, 0, new Vector3(10f, 0f, -2f));
        Line(game, new Vector3(10f, 0f, 0f), 2);
        Confirmed(game, 2, 6, new Vector3(10f, 0f, 3f)).ChooseRecipe(Plastic);
        Line(game, new Vector3(10f, 0f, 5f), 2);
        Confirmed(game, 5, 0, new Vector3(10f, 0f, 8f));
    }

    // Every other piece shows its fluid window, as a drawn pipe line does.
    private static void PipeLine(SaveGame game, Vector3 start, Vector3 step, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Pieces sit one step apart: from 6, 0, 3 with UnitX and a count of 3 they land on x
            // 6, 7 and 8, and pieces 0 and 2 show the window. The window is set before
            // OnCreateLinePipes finishes the piece.
            var piece = BuildingPlacement.Spawn(1, 0, start + (step * i), 0f, game.Saver.BuildingsParent)!;
            if (i % 2 == 0)
            {
                piece.SceneObject.GetComponentInChildren<Pipe>()!.ChangeShowFluid();
            }
            piece.OnCreateLinePipes();
            Assert.True(piece.canBePlaced);
        }
    }

    /// <summary>
    /// Lays a belt of count pieces towards positive z, one unit apart. It takes three passes,
    /// because a piece's role depends on the whole line: spawn all pieces, work out the roles from
    /// which of them can stand, then confirm each segment with the role at its own index.
    /// </summary>
    private static void Line(SaveGame game, Vector3 start, int count)
    {
        var pieces = new List<BuildingMain>();
        for (var i = 0; i < count; i++)
        {
            var piece = BuildingPlacement.Spawn(0, 0, start + new Vector3(0f, 0f, i), 0f, game.Saver.BuildingsParent)!;
            piece.OnCreateLine();
            pieces.Add(piece);
        }
        var roles = new List<ConveyorPos>();
        ConveyorRoles.ForLine(pieces.Select(p => p.canBePlaced).ToList(), roles);
        for (var i = 0; i < count; i++)
        {
            BuildingPlacement.Segment(pieces[i].SceneObject)!.OnConfirmCreatingConveyor(roles[i]);
        }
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
        // A role of None would mean that a piece was left out of the run, so the factory insists
        // on six real roles.
        Assert.DoesNotContain(ConveyorPos.None, roles);
        for (var i = 0; i < pieces.Count; i++)
        {
            BuildingPlacement.Segment(pieces[i].SceneObject)!.OnConfirmCreatingConveyor(roles[i]);
        }
        var first = BuildingPlacement.Segment(pieces[0].SceneObject)!;
        // Four items are handed to the first segment, two of them with the same id, so the order
        // and the times of equal items on the belt are tested as well.
        foreach (var id in new[] { 0, 3, 6, 6 })
        {
            first.ReceivedItem(id, ItemBodies.Current.Create(id, Vector3.Zero, Quaternion.Identity));
        }
        pieces[2].ChangeBuildingColor(new Color(0.25f, 0.5f, 0.75f));

        var furnace = game.Place(2, 2, new Vector3(10f, 0f, 10f), 180f);
        furnace.ChooseRecipe(Furnace);
        // Goods are written straight into the first input slot, so the furnace has stock without a
        // belt feeding it.
        furnace.buildingStorage!.inputItemList[0].itemAmount = 3;
        furnace.ChangeBuildingColor(new Color(0.9f, 0.1f, 0.2f));

        var warehouse = game.Place(6, 0, new Vector3(-5f, 0f, 12f));
        warehouse.storageItemID = IronIngot;
        var stock = warehouse.buildingStorage!;
        for (var i = 0; i < 5; i++)
        {
            var body = ItemBodies.Current.Create(IronIngot, new Vector3(-5f, 1f, 12f), Quaternion.Identity);
            // Stocked bodies are hidden, and the snapshot counts just the hidden ones as stock.
            // SetUpItemStorage is called last, once the item id and all five bodies are in place.
            ItemBodies.Current.SetVisible(body, false);
            stock.storageItemList.items.Add(body);
        }
        stock.SetUpItemStorage();

        var tank = game.Place(6, 1, new Vector3(5f, 0f, 18f), 270f);
        tank.buildingStorage!.SetUpFluidStorage(Water);
        // A fractional amount, so rounding to whole units on the way through the file would be
        // noticed.
        tank.buildingStorage.storageFluidList.fluidAmount = 250.5f;
        var tankPipe = tank.pipesSaveLoad.OfType<Pipe>().First();
        tankPipe.SetupPipeOnLoadSave(Water, 3.5f, true);

        var buyer = game.Place(5, 0, new Vector3(16f, 0f, 2f));
        buyer.buildingStorage!.SetupSellingItem(IronIngot);
        // The buyer carries the id of the item it buys as its picked recipe id, matching the
        // SetupSellingItem call above.
        buyer.pickedRecipeID = IronIngot;
        buyer.buildingStorage.inputItemList[0].itemAmount = 2;

        global.UpdateMoney(-1234.5f, "A test purchase");
        // A tenth has no exact binary form, so the balance afterwards tests that money is written
        // with full float precision.
        global.UpdateMoney(0.1f, "A tenth");
        GameMapSettings.Instance()!.isSandbox = true;
        db.researches[0].isUnlocked = true;
        db.researches[3].isUnlocked = true;
        // Changed away from what the database started with, so the value can only return through
        // the save, and with enough digits to reveal a shortened number.
        db.planets[1].objectGenerations[0].noise = 0.123456789f;
        game.Generator.CalculateSector(0, (2, 3));
        var vein = game.Generator.objectsParent!.Children.Select(o => o.GetComponent<Vein>()).First(v => v is not null)!;
        // The amount serves as a marker: the test searches the loaded map objects for the text
        // "vein 123".
        vein.amount = 123;
        var tree = game.Generator.objectsParent.Children.First(o => o.GetComponent<ObjectIndetificator>()!.ID == 0);
        // A hidden object is skipped by the save and by the snapshot alike, so the tree must be
        // missing from the loaded world.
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
            // The R format writes a float so that it reads back to the same value, which makes
            // equal strings mean equal numbers. The planet index in front keeps equal settings of
            // different planets apart.
            var generation = db.planets.SelectMany((p, i) => p.objectGenerations.Select(k => $"{i}: {k.noise:R} {k.frequency:R} {k.density}")).ToList();
            var sectors = new List<string>();
            for (var p = 0; p < game.Generator.sectorMaps.Count; p++)
            {
                var grid = game.Generator.GetSectorMap(p);
                // Cast flattens the two-dimensional sector grid into one sequence, row after row.
                sectors.Add(string.Join(",", grid.Cast<int>()));
            }
            var objects = game.Generator.objectsParent!.Children
                .Where(o => o.ActiveInHierarchy && !o.IsDestroyPending)
                .Select(o =>
                {
                    var id = o.GetComponent<ObjectIndetificator>()!;
                    var vein = o.GetComponent<Vein>();
                    // Yaw is read from the first child, not from the object itself, and goes
                    // through the saver's own SavedYaw so both sides are expressed alike. Objects
                    // without a Vein leave the last three values blank.
                    return $"{id.planetID} {id.ID} {id.secondID} {o.Position} {o.LocalScale} {SaveLoadSystem.SavedYaw(o.GetChild(0).Rotation):R} vein {vein?.amount} {vein?.id} {vein?.vein}";
                })
                .ToList();
            var buildings = new List<string>();
            var belts = new List<List<string>>();
            foreach (var root in game.Saver.BuildingsParent.Children)
            {
                var main = root.GetComponent<BuildingMain>()!;
                var s = main.buildingStorage;
                // The conditional covers the whole expression, so a building without storage gives
                // an empty string. Without input slots slot0 reads -2.
                var amounts = s is null ? "" : string.Join(",", s.inputItemList.Select(x => x.itemAmount).Concat(s.outputItemList.Select(x => x.itemAmount)))
                    + $" stock {s.storageItemList.items.Count(b => !ItemBodies.Of(root.Scene).IsVisible(b))} fluid {s.storageFluidList.fluidAmount:R} {s.fluidID} slot0 {(s.inputItemList.Count > 0 ? s.inputItemList[0].ID : -2)}";
                var pipes = string.Join(",", main.pipesSaveLoad.OfType<Pipe>().Select(p => $"{p.fluidID} {p.fluidAmount:R} {p.showFluid}"));
                buildings.Add($"{main.buildingCategoryId} {main.buildingId} {root.Position} {Headings.Of(root)} recipe {main.pickedRecipeID} colour {main.buildingNewColor} item {main.storageItemID} {main.isBuildingRunning} {amounts} pipes {pipes}");
                foreach (var segment in main.conveyorsSaveLoad)
                {
                    // One list per conveyor segment, empty ones included, so an item that moved to
                    // the neighbouring segment counts as a difference even if the total is the
                    // same.
                    belts.Add(segment.items.Select(i => $"{i.itemId} {i.time:R} {ItemBodies.Of(root.Scene).Position(i.itemTransform)}").ToList());
                }
            }
            return new Snapshot(
                global.currentMoney,
                (float)global.timePlayed,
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
