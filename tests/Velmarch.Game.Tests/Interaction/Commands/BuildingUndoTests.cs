/*
 * Plays build mode through its pointer, panel buttons and keys, and checks that undo and redo
 * bring back buildings, money, links and contents. Each test makes its own BuildWorld, builds or
 * deletes something, then undoes it by the key chord or through the panel's controller and
 * compares the world with values read beforehand. Buildings are looked up again after an undo of a
 * deletion, because the rebuilt one is found through the scene and not through the old reference.
 * Most steps are followed by a frame before the scene is searched.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Scenes;
using Velmarch.Game.Transport;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Interaction.Commands;

public sealed class BuildingUndoTests
{
    /// <summary>
    /// These indices are passed in pairs, category first: (2, 2) is the furnace and (3, 0) the
    /// miner. FurnaceRecipe is a recipe id and belongs to neither.
    /// </summary>
    private const int Conveyors = 0;
    private const int Production = 2;
    private const int Furnace = 2;
    private const int FurnaceRecipe = 12;
    private const int Extraction = 3;
    private const int Miner = 0;
    /// <summary>
    /// Has to agree with the price in the catalogue, since the tests subtract it from the balance:
    /// 12345.67 becomes 11845.67 after one miner.
    /// </summary>
    private const float MinerPrice = 500f;

    private static readonly Vector3 Spot = new(2f, 0f, 2f);

    private static CommandHistory History(BuildWorld world) => world.Runtime.Service<CommandHistory>();

    // Ctrl held with the key, as the player presses undo (Z) and redo (Y).
    private static void Chord(BuildWorld world, Key key)
    {
        // The modifier goes down before the key and both are held for one frame. The second frame
        // releases them, so that a following chord counts as a new press.
        world.Input.BeginFrame();
        world.Input.SetKey(Key.LeftControl, true);
        world.Input.SetKey(key, true);
        world.Frame();
        world.Input.BeginFrame();
        world.Input.SetKey(key, false);
        world.Input.SetKey(Key.LeftControl, false);
        world.Frame();
    }

    // Picks a miner, puts it down under the pointer and confirms it, as the player does.
    private static void PlaceMiner(BuildWorld world, Vector3 at)
    {
        // The pointer first hovers over the spot, then presses and releases there. Only ConfirmBtn
        // finishes the purchase, and the closing frame lets the world take it in before a test
        // looks.
        world.Pick(Extraction, Miner);
        world.Pointer(at, false);
        world.Pointer(at, true);
        world.Pointer(at, false);
        world.Panel.ConfirmBtn();
        world.Frame();
    }

    /// <summary>
    /// Searches the scene anew on each call and leaves out buildings marked deleted or waiting to
    /// be destroyed, so a building counts as gone from the moment it is marked. The result is a
    /// fresh list that does not follow later changes.
    /// </summary>
    private static List<BuildingMain> Standing(BuildWorld world, int category, int building)
    {
        var all = new List<BuildingMain>();
        world.Runtime.Scenes.FindObjectsOfType(all);
        return all.Where(b => b.buildingCategoryId == category && b.buildingId == building && !b.IsDeleted && !b.SceneObject.IsDestroyPending).ToList();
    }

    /// <summary>
    /// Reads the last child of the pop-up window as the latest message. That child must have a
    /// UiText as its first child, or the cast throws, so a pop-up has to have been shown before.
    /// </summary>
    private static string LastPopUp(BuildWorld world)
    {
        var window = world.Game.Box.popUp.popUpWindow;
        return ((UiText)window.GetChild(window.ChildCount - 1).GetChild(0)).Text;
    }

    [Fact]
    public void UndoingAPlacementRefundsToTheCentAndRedoBuysItAgain()
    {
        using var world = new BuildWorld();
        // An amount with cents shows whether buying and refunding loses any. The balance is
        // compared to two decimals because floats of this size cannot hold every cent exactly.
        world.Global.currentMoney = 12345.67f;

        PlaceMiner(world, Spot);
        var placed = Assert.Single(Standing(world, Extraction, Miner));
        Assert.Equal(12345.67f - MinerPrice, world.Global.currentMoney, 2);
        Assert.True(world.Panel.history!.undoButton.Interactable);
        Assert.Equal("Undo: place Miner", world.Panel.history.undoButton.Tooltip);
        Assert.False(world.Panel.history.redoButton.Interactable);

        // Z alone is not undo; with another miner in hand, the first Ctrl+Z only lets go of it.
        world.Key(Key.Z);
        Assert.Single(Standing(world, Extraction, Miner));
        world.Pick(Extraction, Miner);
        Chord(world, Key.Z);
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.Single(Standing(world, Extraction, Miner));

        Chord(world, Key.Z);
        Assert.Empty(Standing(world, Extraction, Miner));
        Assert.Equal(12345.67f, world.Global.currentMoney, 2);
        // The placement was the only step, so after its undo the undo button is off and the step
        // is offered for redo instead.
        Assert.False(world.Panel.history.undoButton.Interactable);
        Assert.Equal("Redo: place Miner", world.Panel.history.redoButton.Tooltip);

        Chord(world, Key.Y);
        var again = Assert.Single(Standing(world, Extraction, Miner));
        Assert.Equal(placed.SceneObject.Position, again.SceneObject.Position);
        Assert.Equal(12345.67f - MinerPrice, world.Global.currentMoney, 2);
        // The miner built by the redo must be running, not merely standing in its old place.
        Assert.True(again.isBuildingRunning);
    }

    [Fact]
    public void UndoingALineRemovesEveryPieceAndRefundsItAndRedoLinksItAgain()
    {
        using var world = new BuildWorld();
        var money = world.Global.currentMoney;
        world.Panel.HeightLevelBtn(0);
        world.Pick(Conveyors, 0);
        var start = new Vector3(-3f, 0f, 2f);
        // Gives the pointer positions x = -3, -2, -1 and 0, one for each tile. The extra 0.2 in z
        // keeps the pointer off the tile centres.
        world.DragOver([.. Enumerable.Range(0, 4).Select(i => start + new Vector3(i, 0f, 0.2f))]);
        world.Panel.ConfirmBtn();
        world.Frame(2);
        Assert.Equal(4, Standing(world, Conveyors, 0).Count);
        // Four pieces cost 40 together, so 10 each. The line is bought, refunded and bought again
        // as one step.
        Assert.Equal(money - 40f, world.Global.currentMoney);

        Assert.True(world.Panel.Controller!.Undo().Allowed);
        world.Frame();
        Assert.Empty(Standing(world, Conveyors, 0));
        Assert.Equal(money, world.Global.currentMoney);
        // The refund is also booked as the newest entry of moneySpendings, as a positive 40 under
        // the text for a conveyor line.
        var refund = world.Global.moneySpendings[^1];
        Assert.Equal((40f, world.Game.Db.GetLocaleText(TextIds.ConveyorLine)), (refund.money, refund.txt));

        Assert.True(world.Panel.Controller.Redo().Allowed);
        world.Frame();
        var segments = new List<ConveyorSystem>();
        world.Runtime.Scenes.FindObjectsOfType(segments);
        // Sorted by x, the list runs from the start of the drag to its end. The positions must
        // therefore read Back, Middle, Middle, Front, and the first segment must have the second
        // in front of it.
        var line = segments.Where(s => s.IsFree).OrderBy(s => s.Building.Position.X).ToList();
        Assert.Equal([ConveyorPos.Back, ConveyorPos.Middle, ConveyorPos.Middle, ConveyorPos.Front], line.Select(s => s.conveyorPos));
        Assert.Same(line[1], line[0].frontConveyor);
        Assert.Equal(money - 40f, world.Global.currentMoney);
    }

    [Fact]
    public void UndoingADeletionRebuildsRecipeColourAndContentsAndTakesTheRefundBack()
    {
        using var world = new BuildWorld();
        // The heading of 90 differs from the usual 0, so a rebuild that forgets the rotation is
        // caught. The same goes for the paint and the recipe set next.
        var furnace = world.Place(Production, Furnace, Spot, heading: 90f);
        furnace.ChooseRecipe(FurnaceRecipe);
        var paint = new Color(0.2f, 0.4f, 0.9f);
        furnace.ChangeBuildingColor(paint);
        // Three in and two out are different on purpose for the check below: swapped input and
        // output lists would not pass as (3, 2).
        furnace.buildingStorage!.inputItemList[0].itemAmount = 3;
        furnace.buildingStorage.outputItemList[0].itemAmount = 2;
        var money = world.Global.currentMoney;

        // A building holding goods asks first; the player says yes.
        world.Panel.DeleteBuildingBtn();
        world.Pointer(Spot, true);
        world.Pointer(Spot, false);
        world.Game.Box.yesButton.Click();
        world.Frame();
        Assert.Empty(Standing(world, Production, Furnace));
        // The balance was read after the furnace was placed, so the whole 1000 comes from the
        // deletion. The undo has to take exactly that back.
        Assert.Equal(money + 1000f, world.Global.currentMoney);

        Assert.True(world.Panel.Controller!.Undo().Allowed);
        world.Frame();
        var rebuilt = Assert.Single(Standing(world, Production, Furnace));
        Assert.Equal((Spot, 90f), (rebuilt.SceneObject.Position, Headings.Of(rebuilt.SceneObject)));
        Assert.Equal((FurnaceRecipe, paint), (rebuilt.pickedRecipeID, rebuilt.buildingNewColor));
        Assert.Equal((3, 2), (rebuilt.buildingStorage!.inputItemList[0].itemAmount, rebuilt.buildingStorage.outputItemList[0].itemAmount));
        Assert.Equal(money, world.Global.currentMoney);
    }

    [Fact]
    public void UndoingAnAreaDeletionGivesAWarehouseItsStockAndATankItsFluid()
    {
        // Storage and IronIngot are both 6 but are unrelated: one is a building category, the
        // other an item id.
        const int Storage = 6;
        const int IronIngot = 6;
        const int Water = 2;
        using var world = new BuildWorld();
        var warehouse = world.Place(Storage, 0, new Vector3(-3f, 0f, 0f));
        warehouse.storageItemID = IronIngot;
        var bodies = Velmarch.Game.Transport.Items.ItemBodies.Of(warehouse.SceneObject.Scene);
        for (var i = 0; i < 3; i++)
        {
            warehouse.buildingStorage!.storageItemList.items.Add(bodies.Create(IronIngot, warehouse.SceneObject.Position, Quaternion.Identity));
        }
        // Called after the three bodies are in the list, so that it sets the storage up from items
        // already there.
        warehouse.buildingStorage!.SetUpItemStorage();
        var tank = world.Place(Storage, 1, new Vector3(3f, 0f, 0f));
        tank.buildingStorage!.storageFluidList.fluidAmount = 25f;
        // The amount is written first, then the fluid is named. Both are read back below, the
        // fluid through storageItemID of the rebuilt tank.
        tank.buildingStorage.SetUpFluidStorage(Water);
        var money = world.Global.currentMoney;

        // Answered No, the deletion is not a step of the history.
        world.Panel.DeleteBuildingsBtn();
        world.DragOver(new Vector3(-6f, 0f, -3f), new Vector3(6f, 0f, 3f));
        world.Game.Box.noWTPButton.Click();
        // Placing through world.Place adds no step either, so the count is still 0 after the No.
        Assert.Equal(0, History(world).UndoCount);
        // The same drag works again without another press of the delete button, so answering No
        // leaves area deletion switched on.
        world.DragOver(new Vector3(-6f, 0f, -3f), new Vector3(6f, 0f, 3f));
        world.Game.Box.yesWTPButton.Click();
        world.Frame();
        Assert.Empty(Standing(world, Storage, 0));
        Assert.Empty(Standing(world, Storage, 1));
        // Both buildings go in a single step, so one undo has to bring back the warehouse and the
        // tank together.
        Assert.Equal("Undo: delete 2 buildings", world.Panel.history!.undoButton.Tooltip);

        Assert.True(world.Panel.Controller!.Undo().Allowed);
        world.Frame();
        var stock = Assert.Single(Standing(world, Storage, 0)).buildingStorage!.storageItemList.items;
        Assert.Equal([IronIngot, IronIngot, IronIngot], stock.Select(bodies.ItemId));
        var fluid = Assert.Single(Standing(world, Storage, 1));
        Assert.Equal((Water, 25f), (fluid.storageItemID, fluid.buildingStorage!.storageFluidList.fluidAmount));
        // The balance was read before the deletion, so equality means that whatever the deletion
        // refunded was taken back in full.
        Assert.Equal(money, world.Global.currentMoney);
    }

    [Fact]
    public void ADeletedBeltPieceComesBackWithTheItemsOnItAndInItsLine()
    {
        const int IronOre = 0;
        using var world = new BuildWorld();
        world.Panel.HeightLevelBtn(0);
        world.Pick(Conveyors, 0);
        world.DragOver(new Vector3(0f, 0f, 4f), new Vector3(1f, 0f, 4f), new Vector3(2f, 0f, 4f));
        world.Panel.ConfirmBtn();
        world.Frame(2);
        // Searches again on every call, because the middle piece is deleted and rebuilt during the
        // test. Single throws unless exactly one standing conveyor has x equal to 1.
        ConveyorSystem Middle() => Standing(world, Conveyors, 0).Single(b => b.SceneObject.Position.X == 1f).conveyorsSaveLoad[0];
        var bodies = Velmarch.Game.Transport.Items.ItemBodies.Of(world.Runtime.Scenes.ActiveScene);
        var middle = Middle();
        // The third argument is the place along the belt: 0.2 for the first item and 0.6 for the
        // second. The ranges at the end of the test start from these two numbers.
        middle.ReceivedItem(new BzItem(IronOre, bodies.Create(IronOre, middle.SceneObject.Position, Quaternion.Identity), 0.2f));
        middle.ReceivedItem(new BzItem(IronOre, bodies.Create(IronOre, middle.SceneObject.Position, Quaternion.Identity), 0.6f));

        world.Panel.DeleteBuildingBtn();
        world.Pointer(middle.SceneObject.Position, true);
        world.Pointer(middle.SceneObject.Position, false);
        // Answers the question only if it was asked, so the test does not depend on whether the
        // belt deletion needs a confirmation.
        if (world.Game.Box.IsMessageBoxOpen)
        {
            world.Game.Box.yesButton.Click();
        }
        world.Frame();
        Assert.Equal(2, Standing(world, Conveyors, 0).Count);
        world.Panel.DeleteBuildingBtn();

        Assert.True(world.Panel.Controller!.Undo().Allowed);
        world.Frame();
        var back = Middle();
        // The belt ran on until the deletion; the items come back where they then were, in order.
        Assert.Equal(2, back.items.Count);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(IronOre, bodies.ItemId(back.items[i].itemTransform)));
        // Each item may have moved by up to 0.3 before the deletion. The two ranges do not
        // overlap, so items put back in swapped order would fail.
        Assert.InRange(back.items[0].time, 0.2f, 0.5f);
        Assert.InRange(back.items[1].time, 0.6f, 0.9f);
        var first = Standing(world, Conveyors, 0).Single(b => b.SceneObject.Position.X == 0f).conveyorsSaveLoad[0];
        var last = Standing(world, Conveyors, 0).Single(b => b.SceneObject.Position.X == 2f).conveyorsSaveLoad[0];
        Assert.Equal((ConveyorPos.Back, ConveyorPos.Middle, ConveyorPos.Front), (first.conveyorPos, back.conveyorPos, last.conveyorPos));
        // The rebuilt piece must be linked from both sides: the first segment has it in front and
        // the last has it behind. The neighbours were never rebuilt, so the undo has to repair
        // their links too.
        Assert.Same(back, first.frontConveyor);
        Assert.Same(back, last.backConveyor);
    }

    [Fact]
    public void ADeletedPipePieceRejoinsThePipesBesideIt()
    {
        using var world = new BuildWorld(sandbox: true);
        world.Panel.HeightLevelBtn(0);
        world.Pick(1, 0);
        world.DragOver(new Vector3(0f, 0f, 4f), new Vector3(1f, 0f, 4f), new Vector3(2f, 0f, 4f));
        world.Panel.ConfirmBtn();
        world.Frame(2);
        // Finds the standing pipe at exactly this x each time it is called, so after the undo
        // At(1f) gives the rebuilt pipe and not the deleted one.
        Pipe At(float x) => Standing(world, 1, 0).Single(b => b.SceneObject.Position.X == x).SceneObject.GetComponentInChildren<Pipe>()!;
        // Gathers the four neighbour links, so the checks hold whichever side a pipe joins on. An
        // empty side is null.
        static Pipe?[] Links(Pipe p) => [p.frontPipe, p.backPipe, p.rightPipe, p.leftPipe];

        // Read before the deletion, because the pipe at this position can no longer be looked up
        // afterwards.
        var tile = At(1f).SceneObject.Position;
        world.Panel.DeleteBuildingBtn();
        world.Pointer(tile, true);
        world.Pointer(tile, false);
        world.Frame();
        Assert.Equal(2, Standing(world, 1, 0).Count);
        world.Panel.DeleteBuildingBtn();
        Assert.True(world.Panel.Controller!.Undo().Allowed);
        world.Frame();

        var middle = At(1f);
        Assert.Contains(middle, Links(At(0f)));
        Assert.Contains(middle, Links(At(2f)));
        Assert.Contains(At(0f), Links(middle));
    }

    /// <summary>
    /// What happens between the deletion and its undo. Both money cases lower the balance in the
    /// same way and differ only in the sandbox setting of the world.
    /// </summary>
    public enum SinceDeleted
    {
        MoneySpent,
        MoneySpentInSandbox,
        SomethingBuiltThere,
    }

    /// <summary>
    /// A text id is the reason the undo must be refused with; -1 means it must be allowed. In the
    /// ordinary world 100 is left of a refund of 500, so the undo is refused, while in the sandbox
    /// the same 100 does not matter.
    /// </summary>
    [Theory]
    [InlineData(SinceDeleted.MoneySpent, TextIds.UndoRefundSpent)]
    [InlineData(SinceDeleted.MoneySpentInSandbox, -1)]
    [InlineData(SinceDeleted.SomethingBuiltThere, TextIds.UndoPlaceTaken)]
    public void AnUndoTheWorldNoLongerAllowsIsRefusedWithItsReasonAndStaysOnTheHistory(SinceDeleted since, int reasonText)
    {
        using var world = new BuildWorld(sandbox: since == SinceDeleted.MoneySpentInSandbox);
        var miner = world.Place(Extraction, Miner, Spot);
        world.Panel.DeleteBuildingBtn();
        world.Pointer(Spot, true);
        world.Pointer(Spot, false);
        // An empty miner is deleted by the click alone, without a question, unlike the furnace
        // that held goods.
        Assert.True(miner.IsDeleted);
        if (since == SinceDeleted.SomethingBuiltThere)
        {
            // One unit to the side is close enough for the new miner to overlap the old one's
            // ground, so the place counts as taken.
            world.Place(Extraction, Miner, Spot + new Vector3(1f, 0f, 0f));
        }
        else
        {
            // Less than the 500 that were refunded, so the undo could not take the refund back in
            // full.
            world.Global.currentMoney = 100f;
        }
        world.Panel.DeleteBuildingBtn();

        var undo = world.Panel.Controller!.Undo();
        world.Frame();

        // The sandbox case ends here: the undo is allowed and the miner stands again in spite of
        // the low balance.
        if (reasonText < 0)
        {
            Assert.True(undo.Allowed);
            Assert.Single(Standing(world, Extraction, Miner));
            return;
        }
        var db = world.Game.Db;
        // The money text names the whole refund of 500, not the 400 that are missing. The other
        // text names the building that cannot come back.
        var expected = reasonText == TextIds.UndoRefundSpent
            ? string.Format(db.GetLocaleText(reasonText), "500 €")
            : string.Format(db.GetLocaleText(reasonText), "Miner");
        Assert.Equal((false, expected), (undo.Allowed, undo.Reason));
        Assert.Equal(expected, LastPopUp(world));
        // A refused undo is not used up: the step stays and can be tried again once the world
        // allows it.
        Assert.Equal(1, History(world).UndoCount);
        // With the money spent, nothing stands. In the other case the one miner is the newcomer,
        // not the deleted one.
        Assert.Equal(since == SinceDeleted.MoneySpent ? 0 : 1, Standing(world, Extraction, Miner).Count);
        Assert.Equal(since == SinceDeleted.MoneySpent ? 100f : world.Global.currentMoney, world.Global.currentMoney);
    }

    [Fact]
    public void MoveAndTurnUndoToWhereTheBuildingStoodAndHowItFaced()
    {
        using var world = new BuildWorld();
        var miner = world.Place(Extraction, Miner, Spot);
        // Pressing and releasing on the miner selects it, which the move and rotate buttons work
        // on.
        world.Pointer(Spot, true);
        world.Pointer(Spot, false);
        world.Panel.MoveBtn();
        world.Panel.RotateRightBtn();
        world.Frame(40);
        // The position is set directly in place of a drag. It has to happen before ConfirmBtn,
        // which closes the move and makes it a step with this destination.
        miner.SceneObject.Position = Spot + new Vector3(5f, 0f, 0f);
        world.Panel.ConfirmBtn();
        Assert.Equal("Undo: move Miner", world.Panel.history!.undoButton.Tooltip);

        Assert.True(world.Panel.Controller!.Undo().Allowed);
        Assert.Equal((Spot, 0f), (miner.SceneObject.Position, Headings.Of(miner.SceneObject)));
        Assert.True(world.Panel.Controller.Redo().Allowed);
        // One step covers both move and turn. Turning right from 0 gives 270, which is -90 brought
        // into the range of a full circle.
        Assert.Equal((Spot + new Vector3(5f, 0f, 0f), 270f), (miner.SceneObject.Position, Headings.Of(miner.SceneObject)));
    }

    [Fact]
    public void ASelectedConveyorIsRepaintedByASwatchAndUndoGivesItsOldColourBack()
    {
        using var world = new BuildWorld();
        world.Panel.HeightLevelBtn(0);
        world.Pick(Conveyors, 0);
        // Only the two ends are given. The piece at x = 1 exists because the drag fills in the
        // tiles between them.
        world.DragOver(new Vector3(0f, 0f, 4f), new Vector3(2f, 0f, 4f));
        world.Panel.ConfirmBtn();
        world.Frame(2);
        var piece = Standing(world, Conveyors, 0).Single(b => b.SceneObject.Position.X == 1f);
        var before = piece.buildingNewColor;

        world.Pointer(piece.SceneObject.Position, true);
        world.Pointer(piece.SceneObject.Position, false);
        Assert.Equal(Stage.Select, world.Global.stage);
        Assert.True(world.Panel.colorPickerPanel.IsShown);
        world.Panel.ChangeBuildingColorBtn(world.Panel.colorPicker.swatches[6]);
        // The colour shows as soon as the swatch is chosen. The step appears under its name after
        // ConfirmBtn.
        Assert.Equal(Velmarch.Game.Ui.Build.ColorSwatches.Colors[6], piece.buildingNewColor);
        world.Panel.ConfirmBtn();
        Assert.Equal("Undo: recolour Conveyor", world.Panel.history!.undoButton.Tooltip);

        Assert.True(world.Panel.Controller!.Undo().Allowed);
        Assert.Equal(before, piece.buildingNewColor);
        // The other pieces are checked as well, so the undo must not leave any of the line in the
        // new colour.
        Assert.All(Standing(world, Conveyors, 0), b => Assert.Equal(before, b.buildingNewColor));
    }

    [Fact]
    public void AGameSceneBuiltAgainStartsWithAnEmptyHistory()
    {
        using var world = new BuildWorld();
        PlaceMiner(world, Spot);
        // Makes sure there is a step to lose, otherwise the empty history at the end would prove
        // nothing.
        Assert.Equal(1, History(world).UndoCount);

        // The scene is built a second time in the same runtime, so services are not simply new
        // with a new world. The history is fetched again afterwards and must hold neither undo nor
        // redo steps.
        world.Runtime.Scenes.Register(GameScenes.Game, "Game", GameScene.Build);
        world.Runtime.Scenes.LoadScene(GameScenes.Game);
        world.Frame(3);

        Assert.Equal((0, 0), (History(world).UndoCount, History(world).RedoCount));
    }
}
