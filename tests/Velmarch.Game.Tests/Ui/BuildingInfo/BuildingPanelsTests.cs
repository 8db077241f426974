/*
 * Checks the recipe, buyer, deposit and storage panels, the stall tooltip and the hologram key
 * against a small build world. Most tests place a building, reach its panel through Select and a
 * button or open it directly, change the building's storage by hand and run a frame so that the
 * shown texts catch up. Panels are fetched through their static Instance, so a test has to create
 * its world before asking for one. Amounts are compared as the exact text on screen, which ties
 * the tests to the English strings and the catalogue's numbers.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Ui.BuildingInfo;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Tests.Ui.BuildingInfo;

/// <summary>The building panels driven as a player drives them: select with the pointer, press the building's buttons.</summary>
public sealed class BuildingPanelsTests
{
    /// <summary>
    /// Production is the category passed to Place; the three constants after it are building
    /// indexes within that category.
    /// </summary>
    private const int Production = 2;
    private const int Furnace = 2;
    private const int Refinery = 4;
    private const int SmallAssembler = 1;
    /// <summary>
    /// Recipe ids double as positions: the same number indexes the chooser's rows and is stored in
    /// pickedRecipeID.
    /// </summary>
    private const int IronSmelting = 12;
    private const int BatteryAssembly = 8;

    private static BuildWorld World(bool sandbox = true) => new(sandbox, beforeStart: BuildingPanels.Install);

    /// <summary>
    /// Presses and releases on the building, checks that exactly this one got selected, and hands
    /// it back so that placing and selecting fit in one expression.
    /// </summary>
    private static BuildingMain Select(BuildWorld world, BuildingMain building)
    {
        world.Pointer(building.SceneObject.Position, true);
        world.Pointer(building.SceneObject.Position, false);
        Assert.Equal(Stage.Select, world.Global.stage);
        Assert.Same(building.SceneObject, world.Global.pickedBuilding.selectedBuilding);
        return building;
    }

    /// <summary>
    /// Runs up to 60 frames per second asked for and tests the condition after each one, so 4
    /// seconds gives at most 240 tries. It stops on the first frame that satisfies the condition,
    /// which lets the caller check values at that moment. With zero seconds it returns false
    /// without testing.
    /// </summary>
    private static bool RunUntil(BuildWorld world, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60f; i++)
        {
            world.Frame();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The cast drops any fraction of a frame; 1.2 seconds becomes 72 frames.
    /// </summary>
    private static void RunSeconds(BuildWorld world, float seconds) => world.Frame((int)(seconds * 60f));

    [Fact]
    public void AFurnaceIsSetUpThroughItsPanelAndTheAmountsFollowItsWork()
    {
        using var world = World();
        // Supplies the power: the same building, at the same spot, is what keeps the miner out of
        // the NoPower stall in the tooltip test.
        world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        var furnace = Select(world, world.Place(Production, Furnace, Vector3.Zero));
        var info = UIBuildingInfoPanel.Instance()!;
        var storagePanel = UIBuildingStorage.Instance()!;
        Assert.False(storagePanel.IsOpen);

        world.Click(world.Panel.controls.btnBuildingSettings);
        Assert.True(info.IsOpen);
        Assert.True(info.IsRecipeListOpen);
        Assert.Equal((1, 1), info.ShownRows);
        Assert.Equal(800f, info.buildingInfoWindowPanel.Size.X);
        var listed = info.assemblyObjects.Where(e => e.IsShown).Select(e => e.recipeId).ToArray();
        // The expected rows come from the catalogue in id order, so the check covers both which
        // recipes are listed and their sequence.
        var furnaceRecipes = Enumerable.Range(0, world.Game.Db.buildingRecipes.Count).Where(r => world.Game.Db.buildingRecipes[r].typeOfRecipe == TypeOfRecipes.Furnace);
        Assert.Equal(furnaceRecipes, listed);

        world.Click(info.assemblyObjects[IronSmelting].root);
        Assert.Equal(IronSmelting, furnace.pickedRecipeID);
        Assert.False(info.IsRecipeListOpen);
        var storage = furnace.buildingStorage!;
        Assert.Equal(0, storage.inputItemList[0].ID);
        Assert.Equal(("Iron ore", "0/2", "1 per batch"), (info.inputPanels[0].nameText.Text, info.inputPanels[0].inputAmountText.Text, info.inputPanels[0].inputNeedAmountText.Text));
        Assert.Equal("2s", info.recipeTime.Text);
        // The storage panel was closed while no recipe was picked; choosing one gives it an input
        // and an output row to show, hence a count of 2.
        Assert.True(storagePanel.IsOpen);
        Assert.Equal(2, storagePanel.currentPanel);

        // Nothing carries the product away, so it stays in the slot.
        storage.outputItemList[0].conveyor = null;
        // Two ores are enough for two batches of one ore each. The wait below ends at the first
        // product, when one ore has been used and both the input and the output read 1/2.
        storage.inputItemList[0].itemAmount = 2;
        world.Frame();
        Assert.Equal("2/2", info.inputPanels[0].inputAmountText.Text);
        Assert.Equal("2/2", storagePanel.panels[0].row.amountText.Text);
        // A batch takes 2 seconds, so the 4 second limit leaves slack without hiding a furnace
        // that does not work.
        Assert.True(RunUntil(world, () => storage.outputItemList[0].itemAmount == 1, 4f));
        Assert.Equal("1/2", info.outputPanels[0].inputAmountText.Text);
        Assert.Equal("1/2", storagePanel.panels[1].row.amountText.Text);
        Assert.Equal("1/2", info.inputPanels[0].inputAmountText.Text);

        // Esc peels off one layer at a time: the first press closes the recipe panel and keeps the
        // selection, the second drops the selection and the storage panel with it.
        world.Key(Key.Escape);
        Assert.False(info.IsOpen);
        Assert.Equal(Stage.Select, world.Global.stage);
        world.Key(Key.Escape);
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.False(storagePanel.IsOpen);
    }

    [Fact]
    public void RowsFollowTheKindAndFluidRowsReadTheFluidSlotsCappedAtTheirMaximum()
    {
        using var world = World();
        var info = UIBuildingInfoPanel.Instance()!;
        info.OpenBuildingInfoPanel(world.Place(Production, Refinery, Vector3.Zero));
        Assert.Equal((1, 2), info.ShownRows);
        // One input and two outputs need a wider window than the furnace's one and one, 1200
        // against 800.
        Assert.Equal(1200f, info.buildingInfoWindowPanel.Size.X);
        // The input rows are a fixed set of five that is reused, so unneeded ones are switched
        // off, not removed.
        Assert.Equal([true, false, false, false, false], info.inputPanels.Select(r => r.panel.ActiveSelf));
        Assert.All(info.outputPanels, r => Assert.True(r.panel.ActiveSelf));
        info.CloseBuildingInfoPanelBtn();

        var assembler = world.Place(Production, SmallAssembler, new Vector3(10f, 0f, 0f));
        info.OpenBuildingInfoPanel(assembler);
        info.PickRecipe(BatteryAssembly);
        var rows = info.inputPanels;
        // Item rows come first, then fluid rows. storageId counts within its own kind, so the
        // third row is fluid slot 0 and not slot 2.
        Assert.Equal([(false, 0), (false, 1), (true, 0)], rows.Take(3).Select(r => (r.isFluid, r.storageId)));
        Assert.False(rows[3].isActive);
        var storage = assembler.buildingStorage!;
        // Both slots are filled past the number after the slash. The fluid row is cut to 10/10,
        // while the item row shows the true count, 5/2.
        storage.inputFluidList[0].fluidAmount = 17f;
        storage.inputItemList[0].itemAmount = 5;
        world.Frame();
        Assert.Equal("10/10", rows[2].inputAmountText.Text);
        Assert.Equal("5/2", rows[0].inputAmountText.Text);

        // The chooser shows another recipe without touching the building.
        info.ChooseRecipe(world.Game.Db.GetRecipe(IronSmelting));
        Assert.Equal(BatteryAssembly, assembler.pickedRecipeID);
        Assert.Equal("Iron ore", rows[0].nameText.Text);
        // Iron smelting has a single input, so the battery recipe's fluid row must disappear from
        // the reused set.
        Assert.False(rows[2].isActive);
    }

    [Fact]
    public void TheBuyerPanelChoosesTheItemAndSellsNow()
    {
        using var world = World(sandbox: false);
        // Research is unlocked before the buyer is placed and its item list opened, as this world
        // runs outside sandbox mode.
        world.Game.Db.UnlockAllResearchDatabase();
        var buyerMain = Select(world, world.Place(5, 0, Vector3.Zero));
        Assert.True(world.Panel.controls.btnBuildingShop.ActiveSelf);
        Assert.True(world.Panel.controls.btnSendItems.ActiveSelf);
        world.Click(world.Panel.controls.btnBuildingShop);
        var panel = UIBuyerInfoPanel.Instance()!;
        Assert.True(panel.IsOpen);
        Assert.True(panel.IsItemListOpen);
        var db = world.Game.Db;
        Assert.All(panel.itemsListObjects.Where(e => e.IsShown), e => Assert.Equal(TypeOfBuyer.Item, db.item[e.itemId].typeOfBuyer));
        // Assert.All also passes on an empty list, so this line proves that something is listed,
        // iron ore included.
        Assert.Contains(panel.itemsListObjects, e => e.IsShown && e.itemId == 0);
        Assert.Equal("Price: 5 €", panel.itemsListObjects[0].priceText.Text);

        world.Click(panel.itemsListObjects[0].root);
        var buyer = buyerMain.GetComponent<Buyer>()!;
        Assert.Equal(0, buyer.sellingItemId);
        Assert.False(panel.IsItemListOpen);
        Assert.Equal(("Iron ore", "0/30"), (panel.inputName.Text, panel.inputAmount.Text));

        // Items go straight into the slot, without a conveyor; the next frame brings the text up
        // to date.
        buyerMain.buildingStorage!.inputItemList[0].itemAmount = 3;
        world.Frame();
        Assert.Equal("3/30", panel.inputAmount.Text);
        var money = world.Global.currentMoney;
        world.Click(panel.sellNowButton);
        // Three ores at 5 each bring in 15.
        Assert.Equal(money + 15f, world.Global.currentMoney);
        Assert.True(buyer.isWorking);
        Assert.Equal("0/30", panel.inputAmount.Text);
        // After the sale the slot is empty and the buyer is at work, and the button must not
        // accept another sale.
        Assert.False(panel.sellNowButton.Interactable);
    }

    [Fact]
    public void EscAndAClickBesideCloseTheChooserFirstAndThePanelGoesWithItsBuilding()
    {
        using var world = World();
        var buyerMain = Select(world, world.Place(5, 0, Vector3.Zero));
        var panel = UIBuyerInfoPanel.Instance()!;
        var shop = world.Panel.controls.btnBuildingShop;
        // The screen's top-left corner: on the veil, clear of every card.
        var beside = new Vector2(8f, 8f);
        void ClickBeside()
        {
            world.Pointer(beside, true);
            world.Pointer(beside, false);
        }

        // Nothing chosen yet, so the chooser is all the panel has: Esc closes both.
        world.Click(shop);
        Assert.True(panel.IsItemListOpen);
        world.Key(Key.Escape);
        Assert.False(panel.IsOpen);

        // With an item chosen the panel has content of its own behind the chooser, so from here on
        // closing takes two steps.
        world.Click(shop);
        world.Click(panel.itemsListObjects[0].root);
        world.Click(panel.changeItemButton);
        world.Key(Key.Escape);
        Assert.True(panel.IsOpen);
        Assert.False(panel.IsItemListOpen);
        // Same two steps as with Esc, now by clicking outside: the first click closes the chooser,
        // the second the panel, which also lets go of its building.
        world.Click(panel.changeItemButton);
        ClickBeside();
        Assert.True(panel.IsOpen);
        Assert.False(panel.IsItemListOpen);
        ClickBeside();
        Assert.False(panel.IsOpen);
        Assert.Null(panel.buildingMain);

        world.Click(shop);
        Assert.Same(buyerMain, panel.buildingMain);
        buyerMain.OnDelete();
        // The panel is not closed by a call from the test; it has to notice within two frames that
        // its building is gone.
        world.Frame(2);
        Assert.False(panel.IsOpen);
        Assert.Null(panel.buyer);
    }

    [Fact]
    public void ARobotBuyerListsOnlyRobotItems()
    {
        using var world = World();
        var panel = UIBuyerInfoPanel.Instance()!;
        panel.OpenBuyerInfoPanel(world.Place(5, 1, Vector3.Zero));
        var shown = panel.itemsListObjects.Where(e => e.IsShown).Select(e => e.itemId).ToArray();
        // Guards the check below, which would hold trivially if no row were shown.
        Assert.NotEmpty(shown);
        Assert.All(shown, id => Assert.Equal(TypeOfBuyer.Robot, world.Game.Db.item[id].typeOfBuyer));
    }

    [Fact]
    public void TheDepositPanelListsEachOreKindOnceWithWhatIsLeft()
    {
        using var world = World();
        // Three veins lie in a row along z around the miner's spot, and two of them share ore id
        // 0.
        Deposit(world, DepositLooks.IronOre, new Vector3(0f, 0f, -1f), 0, 30);
        Deposit(world, DepositLooks.CopperOre, new Vector3(0f, 0f, 0f), 1, 12);
        var third = Deposit(world, DepositLooks.IronOre, new Vector3(0f, 0f, 1f), 0, 5);
        var miner = Select(world, world.Place(3, 0, Vector3.Zero));
        var panel = UIBuildingDepositInfo.Instance()!;
        Assert.True(panel.IsOpen);
        Assert.Equal(2, panel.currentPanel);
        // Rows are grouped by ore id, so the two iron veins add up to 30 + 5 = 35 in one row.
        Assert.Equal([(0, "Iron ore", "35"), (1, "Copper ore", "12")], panel.panels.Take(2).Select(r => (r.depositId, r.row.nameText.Text, r.row.amountText.Text)));
        // Lowering one vein from 5 to 1 must show in the sum, 30 + 1 = 31, after a single frame
        // and without selecting the miner again.
        third.amount = 1;
        world.Frame();
        Assert.Equal("31", panel.panels[0].row.amountText.Text);
        Assert.Equal(Stage.Select, world.Global.stage);
        Assert.NotNull(miner);
    }

    /// <summary>
    /// Creates a vein from a template. The amount is written after SetupOreVein, so the test's own
    /// number is the one that stands.
    /// </summary>
    private static Vein Deposit(BuildWorld world, string look, Vector3 at, int id, int amount)
    {
        var vein = world.Runtime.Templates.Instantiate(look, at, Quaternion.Identity).GetComponent<Vein>()!;
        vein.SetupOreVein(id, null);
        vein.amount = amount;
        return vein;
    }

    [Theory]
    [InlineData(MachineStall.NoPower, "No power: place a generator or an electric pole nearby.")]
    [InlineData(MachineStall.NoDeposit, "No deposit: there is nothing left to extract under it.")]
    public void RestingThePointerOnAStalledMachineTellsWhy(MachineStall stall, string text)
    {
        using var world = World();
        // No vein is placed in either case. Without the power building the miner lacks both power
        // and ore and must report the power first; with it, the missing deposit is what remains.
        if (stall != MachineStall.NoPower)
        {
            world.Place(4, 0, new Vector3(-8f, 0f, 0f));
        }
        var miner = world.Place(3, 0, Vector3.Zero);
        RunSeconds(world, 1.2f);
        Assert.Equal(stall, MachineStatus.Of(miner));
        var tooltip = StallTooltip.Instance()!;
        world.Pointer(miner.SceneObject.Position, false);
        // The text waits for the pointer to rest: it is hidden on the first frame over the machine
        // and shown after 40 more, about two thirds of a second.
        Assert.False(tooltip.IsShown);
        for (var i = 0; i < 40; i++)
        {
            world.Pointer(miner.SceneObject.Position, false);
        }
        Assert.True(tooltip.IsShown);
        Assert.Equal(text, tooltip.reasonText.Text);
        // A point far from the miner; leaving hides the text on that very frame, with no delay.
        world.Pointer(new Vector3(30f, 0f, 30f), false);
        Assert.False(tooltip.IsShown);
    }

    [Fact]
    public void EveryStallHasItsOwnTextInEnglishAndPolish()
    {
        using var world = World();
        var db = world.Game.Db;
        // Written out by hand, so a new stall reason has to be added here to be covered.
        var stalls = new[] { MachineStall.NoPower, MachineStall.NoDeposit, MachineStall.OutputFull, MachineStall.WrongItem };
        var english = stalls.Select(s => db.GetLocaleText(BuildingInfoText.StallTextId(s))).ToArray();
        // None has no text, which is marked by an id of -1.
        Assert.Equal(-1, BuildingInfoText.StallTextId(MachineStall.None));
        Assert.Equal(stalls.Length, english.Distinct().Count());
        // Changing the setting is enough: the same database object answers the next lookups in
        // Polish.
        world.Runtime.Settings.SetInt(Database.LocalizationSettingKey, 1);
        var polish = stalls.Select(s => db.GetLocaleText(BuildingInfoText.StallTextId(s))).ToArray();
        // Pairs each Polish text with its English one, so a line left untranslated fails.
        Assert.All(polish.Zip(english), p => Assert.NotEqual(p.Second, p.First));
        Assert.Contains("Brak prądu", polish[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TheIKeyTogglesTheInputAndOutputHolograms()
    {
        using var world = World();
        Assert.False(world.Global.isShowingInputOutputs);
        world.Key(Key.I);
        Assert.True(world.Global.isShowingInputOutputs);
        world.Key(Key.I);
        Assert.False(world.Global.isShowingInputOutputs);
        var help = world.Game.Db;
        // Ties the key to its help entry, which sits at offset 21 from the first help text.
        Assert.Equal("I", help.GetLocaleText(TextIds.KeyHelpFirst + 21));
    }
}
