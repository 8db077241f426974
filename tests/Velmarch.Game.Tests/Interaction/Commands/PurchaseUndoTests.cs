/*
 * Checks that buying a parcel or a research can be undone and redone in a generated world, with
 * the money, the map and the panel following along. Purchases run through the confirm box, the
 * panel's buy button or CommandHistory.Current, and the undo is then tried on that newest step.
 * The refusal tests first make something depend on the purchase and expect the step, the money and
 * the ownership to stay as they are. Purchases that only serve as such a dependency are executed
 * directly, so that they do not become the newest step themselves.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.Tests.World;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.World;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Interaction.Commands;

public sealed class PurchaseUndoTests
{
    private const int Buyers = 5;
    private const int ItemBuyer = 0;

    // Cell (2, 3) of the home planet is for sale in the seed-42 world, and (1, 3) next to it is locked until it is bought.
    private static readonly (int X, int Y) Cell = (2, 3);
    private static readonly (int X, int Y) LockedNeighbour = (1, 3);

    /// <summary>
    /// The world starts with buildings, progression panels and build mode. They are installed in
    /// beforeStart because BuildModeSetup.Create is hooked to the building of the game scene and
    /// must be in place before that happens.
    /// </summary>
    private static WorldGame World() => new(beforeStart: runtime =>
    {
        BuildingsSetup.Install(runtime);
        ProgressionPanels.Install(runtime);
        Velmarch.Game.Core.GameSceneParts.Building += BuildModeSetup.Create;
    });

    /// <summary>
    /// Looks up the sale marker of a cell on the first map. It is fetched anew for each use, and
    /// the cell must have a marker at that moment or the call fails.
    /// </summary>
    private static BuyParcel MarkerAt(WorldGame world, (int X, int Y) cell) =>
        world.Generator.maps[0][cell.X, cell.Y]!.GetComponent<BuyParcel>()!;

    private static Vector3 CentreOf(WorldGame world, (int X, int Y) cell) =>
        MapGenerator.CellPosition(0, cell.X, cell.Y, world.Generator.sizeMaps[0], world.Generator.parcelSize);

    /// <summary>
    /// Finds a research by its displayed name, so it depends on the language of the test database.
    /// An unknown name gives -1, which then fails as an index into the list.
    /// </summary>
    private static int Id(string name) =>
        Database.Instance().researches.FindIndex(r => Database.Instance().GetLocaleText(r.nameId) == name);

    [Fact]
    public void UndoingAParcelGivesBackThePriceLocksItAgainAndRedoGrowsTheSameLand()
    {
        using var world = World();
        var g = world.Generator;
        var global = world.Game.Global;
        var history = CommandHistory.Current;
        global.currentMoney = 123456.78f;
        // A copy is needed because the purchase changes sector states, and the comparison after
        // the undo needs the old ones. The cells are plain ints, so Clone copies them fully.
        var sectorBefore = (int[,])g.sectorMaps[0].Clone();
        var objectsBefore = world.MapObjects();
        var price = MarkerAt(world, Cell).currentPrice;
        Assert.Equal(MapGenerator.Locked, sectorBefore[LockedNeighbour.X, LockedNeighbour.Y]);

        Assert.True(ParcelPurchaseBox.ConfirmBuyParcel(MarkerAt(world, Cell)).Allowed);
        world.Runtime.Frame(0f);
        var grown = world.MapObjects();
        Assert.True(grown.Count > objectsBefore.Count);
        // Buying the cell puts its locked neighbour up for sale. This side effect has to be undone
        // together with the purchase.
        Assert.Equal(MapGenerator.Purchasable, g.sectorMaps[0][LockedNeighbour.X, LockedNeighbour.Y]);
        Assert.Equal(1, history.UndoCount);

        Assert.True(history.Undo().Allowed);
        world.Runtime.Frame(0f);
        // Floats near 123456 lie 1/128, about 0.0078, apart. The tolerance of 0.005 therefore
        // accepts only the very same value.
        Assert.Equal(123456.78f, global.currentMoney, 0.005f);
        Assert.Equal(("Refund: Parcel purchase", price), (global.moneySpendings[^1].txt, global.moneySpendings[^1].money));
        Assert.Equal(sectorBefore, g.sectorMaps[0]);
        Assert.Equal(MapGenerator.BuiltMarker, g.currentMaps[0][Cell.X, Cell.Y]);
        Assert.Equal(price, MarkerAt(world, Cell).currentPrice);
        // The neighbour loses its marker and is empty on the map again, while the cell itself gets
        // its marker back at the old price.
        Assert.Null(g.maps[0][LockedNeighbour.X, LockedNeighbour.Y]);
        Assert.Equal(MapGenerator.BuiltNothing, g.currentMaps[0][LockedNeighbour.X, LockedNeighbour.Y]);
        Assert.Equal(objectsBefore, world.MapObjects());

        // Bought again, the parcel grows the very same trees, rocks and deposits.
        Assert.True(history.Redo().Allowed);
        world.Runtime.Frame(0f);
        Assert.Equal(grown, world.MapObjects());
        Assert.Equal(123456.78f - price, global.currentMoney, 0.005f);

        // Redo checks the money again: short by one, it is refused and nothing changes.
        Assert.True(history.Undo().Allowed);
        world.Runtime.Frame(0f);
        global.currentMoney = price - 1f;
        var refused = history.Redo();
        Assert.False(refused.Allowed);
        Assert.Equal("You need 1 € more.", refused.Reason);
        Assert.Equal(MapGenerator.Purchasable, g.sectorMaps[0][Cell.X, Cell.Y]);
        Assert.Equal(price - 1f, global.currentMoney);
        // The refused redo stays available, and nothing has gone over to the undo side.
        Assert.Equal((0, 1), (history.UndoCount, history.RedoCount));
    }

    /// <summary>
    /// Each row makes the parcel needed in a different way: a building on it, a grown object
    /// removed, or the next parcel bought. All three must refuse the undo, each with its own text.
    /// </summary>
    [Theory]
    [InlineData("building", TextIds.ParcelUndoBuilding)]
    [InlineData("cleared", TextIds.ParcelUndoCleared)]
    [InlineData("neighbour", TextIds.ParcelUndoNeighbour)]
    public void AParcelSomethingDependsOnIsNotGivenBackAndTheReasonSaysWhat(string dependency, int reason)
    {
        using var world = World();
        var g = world.Generator;
        var global = world.Game.Global;
        global.currentMoney = 1e6f;
        // Taken before the purchase, this count is also the index of the first object the parcel
        // adds: with 50 children before, the first new one is child 50.
        var objectsBefore = g.objectsParent!.ChildCount;
        Assert.True(ParcelPurchaseBox.ConfirmBuyParcel(MarkerAt(world, Cell)).Allowed);
        world.Runtime.Frame(0f);
        switch (dependency)
        {
            case "building":
                // Near the parcel's edge, so the footprint and not only the middle counts.
                Assert.NotNull(BuildingPlacement.Spawn(Buyers, ItemBuyer, CentreOf(world, Cell) + new Vector3(-23f, 0f, 20f), 0f));
                break;
            case "cleared":
                g.objectsParent.GetChild(objectsBefore).Destroy();
                break;
            // Calling Execute directly leaves the first parcel as the only step in the history, so
            // the undo below is aimed at it and not at the neighbour.
            default:
                // Bought outside the history, as a loaded world would have it.
                new BuyParcelCommand(MarkerAt(world, LockedNeighbour)).Execute();
                break;
        }
        world.Runtime.Frame(0f);
        // Read after the switch, because buying the neighbour costs money too and only the refused
        // undo is to be measured.
        var money = global.currentMoney;

        var refused = CommandHistory.Current.Undo();

        Assert.False(refused.Allowed);
        Assert.Equal(world.Game.Db.GetLocaleText(reason), refused.Reason);
        Assert.Equal(MapGenerator.Owned, g.sectorMaps[0][Cell.X, Cell.Y]);
        Assert.Equal(money, global.currentMoney);
        Assert.Equal(1, CommandHistory.Current.UndoCount);
    }

    [Fact]
    public void UndoingAResearchLocksItAgainRefundsItAndRedoNeedsTheMoney()
    {
        using var world = World();
        var db = world.Game.Db;
        var global = world.Game.Global;
        var panel = UIResearchPanel.Instance()!;
        var history = CommandHistory.Current;
        var smelting = Id("Smelting");
        var price = db.researches[smelting].price;
        // Just enough to buy, with 0.37 left over. The sum is rounded to the nearest float, so the
        // rest is compared with a small tolerance.
        global.currentMoney = price + 0.37f;
        panel.OpenResearchPanel();
        panel.OpenResearchDetailPanel(smelting);
        panel.BuyButton.Click();
        Assert.True(db.researches[smelting].isUnlocked);
        Assert.Equal(0.37f, global.currentMoney, 0.005f);

        // Ctrl+Z in the open panel takes the purchase back.
        var input = world.Runtime.Input;
        input.BeginFrame();
        input.SetKey(Key.LeftControl, true);
        input.SetKey(Key.Z, true);
        world.Runtime.Frame(0.02f);
        input.BeginFrame();
        input.SetKey(Key.LeftControl, false);
        input.SetKey(Key.Z, false);
        world.Runtime.Frame(0.02f);
        Assert.True(panel.IsOpen);
        Assert.Equal((0, 1), (history.UndoCount, history.RedoCount));
        Assert.False(db.researches[smelting].isUnlocked);
        Assert.Equal(price + 0.37f, global.currentMoney, 0.005f);
        // The open panel has to follow the undo: the research is offered for sale again, not shown
        // as unlocked.
        Assert.Equal(ResearchState.Available, panel.researchObjectList[smelting].state);

        global.currentMoney = price - 10f;
        var refused = history.Redo();
        Assert.False(refused.Allowed);
        Assert.Equal("You need 10 € more.", refused.Reason);
        Assert.False(db.researches[smelting].isUnlocked);

        // Exactly the price is enough for the redo and leaves 0, so the money check accepts an
        // equal amount.
        global.currentMoney = price;
        Assert.True(history.Redo().Allowed);
        Assert.True(db.researches[smelting].isUnlocked);
        Assert.Equal(ResearchState.Unlocked, panel.researchObjectList[smelting].state);
        Assert.Equal(0f, global.currentMoney);
    }

    /// <summary>
    /// Smelting is needed either by a standing building or by a further research. The refusal must
    /// name the one that needs it, so the expected text is put together in each branch.
    /// </summary>
    [Theory]
    [InlineData("building")]
    [InlineData("research")]
    public void AResearchSomethingNeedsIsNotGivenBackAndTheReasonNamesIt(string dependency)
    {
        using var world = World();
        var db = world.Game.Db;
        world.Game.Global.currentMoney = 1e6f;
        var smelting = Id("Smelting");
        Assert.True(CommandHistory.Current.Run(new BuyResearchCommand(smelting)).Allowed);
        string expected;
        if (dependency == "building")
        {
            var (category, building) = FirstBuildingNeeding(db, smelting);
            // Any building that needs the research will do, so the first one in the catalogue is
            // taken. NotNull makes sure it really stands, since a failed spawn would leave nothing
            // to refuse the undo.
            Assert.NotNull(BuildingPlacement.Spawn(category, building, CentreOf(world, (4, 4)), 0f));
            expected = string.Format(db.GetLocaleText(TextIds.ResearchUndoBuilding), db.GetLocaleText(db.buildingCategories[category].building[building].nameId));
        }
        else
        {
            // Bought outside the history, as a loaded world would have it.
            new BuyResearchCommand(Id("Basic assembly")).Execute();
            expected = string.Format(db.GetLocaleText(TextIds.ResearchUndoResearch), "Basic assembly");
        }
        var money = world.Game.Global.currentMoney;

        var refused = CommandHistory.Current.Undo();

        Assert.False(refused.Allowed);
        Assert.Equal(expected, refused.Reason);
        Assert.True(db.researches[smelting].isUnlocked);
        Assert.Equal(money, world.Game.Global.currentMoney);
    }

    /// <summary>
    /// Goes through the categories in order and returns the list positions of the first match,
    /// which Spawn takes as category and building. It throws if there is none, so a changed
    /// catalogue stops the test with a clear message.
    /// </summary>
    private static (int Category, int Building) FirstBuildingNeeding(Database db, int research)
    {
        for (var c = 0; c < db.buildingCategories.Count; c++)
        {
            var list = db.buildingCategories[c].building;
            for (var b = 0; b < list.Count; b++)
            {
                if (list[b].researchId == research)
                {
                    return (c, b);
                }
            }
        }
        throw new InvalidOperationException("No building needs the research.");
    }
}
