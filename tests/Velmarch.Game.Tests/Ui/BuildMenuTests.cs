/*
 * Drives the build menu and its panel the way a player would, from opening a category to
 * confirming, moving or deleting a building. The outcome is read from the shared global state
 * (stage, money, picked building), from the panel's visible parts and from the message box. A
 * building normally goes from Picking to Create when picked, to Select when put down and back to
 * None when confirmed, and money leaves the balance only at the confirmation. Lines pass through a
 * row of temporary pieces instead, and a paired platform goes back to Create for its second half.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Interaction.BuildMode;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Transport;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Build;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Ui;

public sealed class BuildMenuTests
{
    /// <summary>
    /// These are positions in the catalogue: one number chooses the category, the other a building
    /// within it. Changing the order of the catalogue therefore changes what the tests pick, and
    /// prices such as the miner's 500 would no longer fit.
    /// </summary>
    private const int Conveyors = 0;
    private const int Production = 2;
    private const int Furnace = 2;
    private const int Extraction = 3;
    private const int Miner = 0;
    private const int Logistics = 7;
    private const int RocketPlatform = 2;

    [Fact]
    public void TheMenuFollowsTheCatalogueAndAnEmptyCategoryKeepsItsPlace()
    {
        // The catalogue is changed before the menu is built from it. Category 1 loses all its
        // buildings and category 0 only its second, which covers both an empty category and a gap
        // within a list.
        using var world = new BuildWorld(beforeStart: _ =>
        {
            foreach (var building in Database.Instance().buildingCategories[1].building)
            {
                building.gameVersion = 99;
            }
            Database.Instance().buildingCategories[0].building[1].gameVersion = 99;
        });
        var panel = world.Panel;
        var db = world.Game.Db;

        Assert.Equal(db.buildingCategories.Count, panel.categoryButtons.Count);
        Assert.Null(panel.categoryButtons[1]);
        Assert.Null(panel.categoryPanels[1]);
        for (var i = 0; i < db.buildingCategories.Count; i++)
        {
            // The empty category leaves null at its index instead of moving the later ones up, so
            // an index into the buttons remains a category id.
            Assert.Equal(i == 1 ? null : i, panel.categoryButtons[i]?.CategoryId);
            Assert.Equal(i == 1 ? null : db.buildingCategories[i].image, panel.categoryButtons[i]?.Icon.IconKey);
        }
        var conveyors = panel.menu.entries[Conveyors];
        // Unlike categories, entries close up. The second entry here carries building id 2, so a
        // position in this list equals the building id only as long as nothing before it was left
        // out.
        Assert.Equal([0, 2], conveyors.Select(e => e.BuildingId));
        Assert.Equal(("Conveyor", "10 €", "icon/building/conveyor"), (conveyors[0].NameText.Text, conveyors[0].PriceText.Text, conveyors[0].Icon.IconKey));
        Assert.Equal("1 000 €", panel.menu.entries[Production][Furnace].PriceText.Text);
    }

    [Fact]
    public void ATutorialWorldListsOnlyTheTutorialBuildings()
    {
        using var world = new BuildWorld(tutorial: true);
        var db = world.Game.Db;
        var listed = world.Panel.menu.entries.SelectMany(list => list).Select(e => db.GetBuilding(e.CategoryId, e.BuildingId)).ToList();
        Assert.NotEmpty(listed);
        Assert.All(listed, b => Assert.True(b.isInTutorial));
        // The check above shows that nothing foreign is listed; comparing the counts shows that no
        // tutorial building is missing either.
        Assert.Equal(db.buildingCategories.SelectMany(c => c.building).Count(b => b.isInTutorial), listed.Count);
    }

    /// <summary>
    /// Calls OpenCloseBuildingCategory three times. It opens from idle, replaces the list when
    /// another category is given, and closes when given the category already open, where
    /// categoryOpened returns to -1. The height choice, game buttons and camera lock must follow
    /// along.
    /// </summary>
    [Fact]
    public void OpeningAndClosingACategoryMovesBetweenIdleAndPicking()
    {
        using var world = new BuildWorld();
        var panel = world.Panel;

        panel.OpenCloseBuildingCategory(Conveyors);
        Assert.Equal((Stage.Picking, Conveyors, true), (world.Global.stage, panel.categoryOpened, panel.isBuildingListOpened));
        Assert.True(panel.buildingsListPanel.IsShown);
        Assert.True(panel.heightLevelPanel.IsShown);
        Assert.False(panel.gameButtons1Panel.IsShown);
        Assert.True(panel.isCameraLocked);
        Assert.True(panel.categoryButtons[Conveyors]!.OpenMarker.ActiveSelf);

        // Another category without a height choice replaces the list and the choice goes.
        panel.OpenCloseBuildingCategory(Production);
        Assert.False(panel.heightLevelPanel.IsShown);
        Assert.False(panel.categoryButtons[Conveyors]!.OpenMarker.ActiveSelf);
        Assert.True(panel.categoryPanels[Production]!.ActiveSelf);
        Assert.False(panel.categoryPanels[Conveyors]!.ActiveSelf);

        panel.OpenCloseBuildingCategory(Production);
        Assert.Equal((Stage.None, -1, false), (world.Global.stage, panel.categoryOpened, panel.isBuildingListOpened));
        Assert.False(panel.buildingsListPanel.IsShown);
        Assert.True(panel.gameButtons1Panel.IsShown);
        Assert.False(panel.isCameraLocked);
    }

    [Fact]
    public void AnEntryTellsNamePriceResearchAndPower()
    {
        using var world = new BuildWorld();
        var db = world.Game.Db;
        world.Panel.OpenCloseBuildingCategory(Production);
        var furnace = world.Panel.menu.entries[Production][Furnace];
        // The text for the missing research is built from the same research record the building
        // points to, so the expected tooltip does not depend on the name of that research.
        var research = db.researches[db.GetBuilding(Production, Furnace).researchId];

        Assert.True(furnace.Locked);
        Assert.Equal(
            string.Join('\n', "Furnace", "Price: 1 000 €", "Needs research: " + db.GetLocaleText(research.nameId), "Needs power from a generator"),
            furnace.Tooltip);

        // Unlocks the research directly in the data. Going to another category and back opens the
        // list afresh; calling Production alone would have closed it, as it is the open one.
        research.isUnlocked = true;
        world.Panel.OpenCloseBuildingCategory(Conveyors);
        world.Panel.OpenCloseBuildingCategory(Production);
        Assert.False(furnace.Locked);
        Assert.Contains("Research done: ", furnace.Tooltip);

        world.Panel.OpenCloseBuildingCategory(Conveyors);
        var conveyor = world.Panel.menu.entries[Conveyors][0].Tooltip!;
        Assert.Contains(db.GetLocaleText(TextIds.BuildTipPerPiece), conveyor);
        Assert.EndsWith("Works without power", conveyor);
    }

    /// <summary>
    /// Goes through the refusals in turn: research missing, money missing, and a line that needs no
    /// money at the pick. The stage tells them apart, since a research refusal stays in Picking
    /// while a money refusal falls back to None.
    /// </summary>
    [Fact]
    public void APickNeedsTheResearchAndForASingleBuildingTheMoney()
    {
        using var world = new BuildWorld();
        var db = world.Game.Db;
        var box = world.Game.Box;

        world.Pick(Production, Furnace);
        Assert.Equal(Stage.Picking, world.Global.stage);
        Assert.Equal(db.GetLocaleText(TextIds.ResearchRequiredTitle), box.titleText.Text);
        Assert.Contains(db.GetLocaleText(db.researches[db.GetBuilding(Production, Furnace).researchId].nameId), box.messageText.Text);
        box.CloseMessageBox();

        // The miner costs 500, so with 120 in hand the message must name the missing 380.
        world.Global.currentMoney = 120f;
        world.Pick(Extraction, Miner);
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.Equal(db.GetLocaleText(TextIds.NotEnoughMoneyTitle), box.titleText.Text);
        Assert.Equal("You need 380 € more.", box.messageText.Text);
        Assert.Equal(120f, world.Global.currentMoney);
        // The list stays on screen but does nothing until a category is opened again.
        Assert.True(world.Panel.buildingsListPanel.IsShown);
        // Calls the panel directly while the list is still visible. With the stage at None the
        // pick must have no effect, even though the entry can still be reached.
        world.Panel.PickBuilding(Extraction, Miner);
        Assert.Equal(Stage.None, world.Global.stage);
        box.CloseMessageBox();

        // A line is paid piece by piece later, so no money is needed to pick one.
        world.Global.currentMoney = 0f;
        world.Pick(Conveyors, 0);
        world.Pick(Conveyors, 0);
        Assert.Equal(Stage.Create, world.Global.stage);
        Assert.Equal(0f, world.Global.currentMoney);
    }

    /// <summary>
    /// One case lacks the research with plenty of money, the other lacks only the money, so each
    /// refusal occurs by itself. The reason from CheckPick has to appear in the tooltip and, word
    /// for word, in the message box.
    /// </summary>
    [Theory]
    [InlineData(Production, Furnace, 100000f, TextIds.ResearchRequiredTitle)]
    [InlineData(Extraction, Miner, 120f, TextIds.NotEnoughMoneyTitle)]
    public void ALockedEntryItsTooltipAndAClickOnItGiveTheSameReason(int category, int building, float money, int title)
    {
        using var world = new BuildWorld();
        var db = world.Game.Db;
        // The balance is set before the category is opened and before CheckPick is called, so that
        // entry, check and click all judge the same amount.
        world.Global.currentMoney = money;
        world.Panel.OpenCloseBuildingCategory(category);
        var entry = world.Panel.menu.entries[category].Single(e => e.BuildingId == building);
        var check = BuildModeController.CheckPick(category, building);

        Assert.False(check.Allowed);
        Assert.NotEmpty(check.Reason);
        Assert.True(entry.Locked);
        Assert.Contains(check.Reason, entry.Tooltip);

        world.Click(entry);
        Assert.Equal((db.GetLocaleText(title), check.Reason), (world.Game.Box.titleText.Text, world.Game.Box.messageText.Text));
        Assert.NotEqual(Stage.Create, world.Global.stage);
        Assert.Equal(money, world.Global.currentMoney);
    }

    /// <summary>
    /// Follows the balance and the list of spendings through three attempts: cancelled, confirmed,
    /// and confirmed with too little money. Spendings are checked as well as the balance, because a
    /// payment followed by a refund would leave the balance unchanged.
    /// </summary>
    [Fact]
    public void ABuildingIsPaidWhenConfirmedNeitherWhenPickedNorWhenPutDown()
    {
        using var world = new BuildWorld();
        var start = world.Global.currentMoney;
        var minerName = world.Game.Db.GetLocaleText(world.Game.Db.GetBuilding(Extraction, Miner).nameId);

        // Picked and cancelled, picked, put down and cancelled: nothing is paid, nothing is booked.
        world.Pick(Extraction, Miner);
        Assert.Equal(start, world.Global.currentMoney);
        world.Panel.CancelBtn();
        world.Pick(Extraction, Miner);
        world.Pointer(new Vector3(2f, 0f, 2f), true);
        world.Pointer(new Vector3(2f, 0f, 2f), false);
        var placed = world.Global.pickedBuilding.selectedBuilding!;
        Assert.Equal(start, world.Global.currentMoney);
        world.Panel.CancelBtn();
        world.Frame();
        Assert.False(placed.IsAlive());
        Assert.Equal((start, Stage.None), (world.Global.currentMoney, world.Global.stage));
        Assert.Empty(world.Global.moneySpendings);

        // Confirmed: one payment under the building's name.
        world.Pick(Extraction, Miner);
        world.Pointer(new Vector3(2f, 0f, 2f), true);
        world.Pointer(new Vector3(2f, 0f, 2f), false);
        world.Panel.ConfirmBtn();
        Assert.Equal(start - 500f, world.Global.currentMoney);
        var paid = Assert.Single(world.Global.moneySpendings);
        // Spendings are stored as negative amounts, with the building's display name as their
        // text.
        Assert.Equal((-500f, minerName), (paid.money, paid.txt));

        // The balance fell below the price while the building was in hand: it stays in hand, unpaid.
        world.Pick(Extraction, Miner);
        world.Pointer(new Vector3(-6f, 0f, 0f), true);
        world.Pointer(new Vector3(-6f, 0f, 0f), false);
        var second = world.Global.pickedBuilding.selectedBuilding!;
        // Takes the money away after the pick had passed its own check, so the confirmation must
        // check again. At 100 it refuses and remains in Select; at 600 the same building is paid
        // and 100 is left.
        world.Global.currentMoney = 100f;
        world.Panel.ConfirmBtn();
        Assert.Equal((100f, Stage.Select), (world.Global.currentMoney, world.Global.stage));
        Assert.True(second.IsAlive());
        Assert.False(second.GetComponent<BuildingMain>()!.isBuildingRunning);
        world.Global.currentMoney = 600f;
        world.Panel.ConfirmBtn();
        Assert.Equal((100f, Stage.None), (world.Global.currentMoney, world.Global.stage));
    }

    [Fact]
    public void CancelledMovePutsTheBuildingBackButKeepsItsNewHeading()
    {
        using var world = new BuildWorld();
        var miner = world.Place(Extraction, Miner, new Vector3(-4f, 0f, 0f));
        world.Pointer(miner.SceneObject.Position, true);
        world.Pointer(miner.SceneObject.Position, false);
        world.Panel.MoveBtn();
        Assert.Equal(BuildControls.BuildingResetIcon, world.Panel.controls.CancelIcon);
        // Drags in steps of 0.3 and not in one jump, starting on the building itself so that the
        // press takes hold of it.
        for (var i = 0; i < 20; i++)
        {
            world.Pointer(new Vector3(-4f, 0f, 0f) + new Vector3(0f, 0f, i * 0.3f), true);
        }
        world.Pointer(new Vector3(-4f, 0f, 6f), false);
        world.Panel.RotateRightBtn();
        world.Runtime.Advance(0.6f);
        // Makes sure the drag really moved the miner. Without this, the check after the cancel
        // would also pass for a building that never left its place.
        Assert.NotEqual(new Vector3(-4f, 0f, 0f), miner.SceneObject.Position);

        world.Panel.CancelBtn();

        Assert.Equal(new Vector3(-4f, 0f, 0f), miner.SceneObject.Position);
        Assert.Equal(270f, Headings.Of(miner.SceneObject));
        // The cancel ends only the move. The miner stays selected, and the cancel icon changes
        // from reset back to delete, because the next cancel would remove the building.
        Assert.Equal(Stage.Select, world.Global.stage);
        Assert.False(world.Panel.isMoveEnabled);
        Assert.Equal(BuildControls.BuildingDeleteIcon, world.Panel.controls.CancelIcon);
    }

    [Fact]
    public void ATurnTakesHalfASecondAndASecondPressMeanwhileIsIgnored()
    {
        using var world = new BuildWorld();
        world.Pick(Extraction, Miner);
        world.Pointer(new Vector3(2f, 0f, 2f), true);
        world.Pointer(new Vector3(2f, 0f, 2f), false);
        var miner = world.Global.pickedBuilding.selectedBuilding!;

        world.Panel.RotateRightBtn();
        world.Runtime.Advance(0.25f);
        var halfway = Headings.Of(miner);
        // Halfway through a turn from 0 to -90 an even motion would be at 315; the range leaves
        // room around that.
        Assert.InRange(halfway, 300f, 345f);
        world.Panel.RotateRightBtn();
        // Brings the total to 0.55 seconds, just past the end of the first turn. Had the second
        // press been kept or added, the heading would be on its way to 180 and the stored rotation
        // beyond -90.
        world.Runtime.Advance(0.3f);

        Assert.Equal(270f, Headings.Of(miner));
        // The stored rotation keeps its sign, while the heading read from the model lies between 0
        // and 360: -90 and 270 are the same direction.
        Assert.Equal(-90f, world.Global.rotation);
        world.Panel.RotateLeftBtn();
        world.Runtime.Advance(0.6f);
        Assert.Equal(0f, Headings.Of(miner));
    }

    /// <summary>
    /// Takes one miner through hovering, a refused click, a turn, a valid click and a refused
    /// confirmation. The same object is used throughout, so `main` stays valid after the ghost has
    /// become the selected building. The blocker stands at x = 3, close enough to block a miner at
    /// x = 2.
    /// </summary>
    [Fact]
    public void ThePickedBuildingFollowsThePointerAndIsNeverPutDownOrConfirmedWhereItCannotStand()
    {
        using var world = new BuildWorld();
        world.Blocker(new Vector3(3f, 0f, 2f));
        world.Pick(Extraction, Miner);

        // Hovering: the ghost follows the pointer on the grid and tells why it cannot stand here.
        world.Pointer(new Vector3(-4.3f, 0f, -3.8f), false);
        var ghost = world.System.Ghost!;
        // The pointer at (-4.3, -3.8) is snapped to the grid point (-4, -4).
        Assert.Equal(new Vector3(-4f, 0f, -4f), ghost.Position);
        world.Pointer(new Vector3(2f, 0f, 2f), false);
        var main = ghost.GetComponent<BuildingMain>()!;
        Assert.Equal((new Vector3(2f, 0f, 2f), PlacementProblem.Blocked), (ghost.Position, main.placementProblem));
        Assert.Equal(BuildingColorChanged.Selected, main.buildingColorChanged);

        // A click there does not put it down.
        world.Pointer(new Vector3(2f, 0f, 2f), true);
        world.Pointer(new Vector3(2f, 0f, 2f), false);
        // The refused click leaves the stage at Create and shows one pop-up; the refused
        // confirmation further down raises the count to two.
        Assert.Equal((Stage.Create, 1), (world.Global.stage, world.Game.Box.PopUpCount));
        Assert.Null(world.Global.pickedBuilding.selectedBuilding);

        // Turned with R before it is put down, then put down on a free spot.
        world.Pointer(new Vector3(-4f, 0f, -4f), false);
        world.Key(Velmarch.Platform.Input.Key.R);
        // The heading is read without advancing the half second that a building already put down
        // needs for its turn.
        Assert.Equal((PlacementProblem.None, 270f), (main.placementProblem, Headings.Of(ghost)));
        world.Pointer(new Vector3(-4f, 0f, -4f), true);
        world.Pointer(new Vector3(-4f, 0f, -4f), false);
        Assert.Equal(Stage.Select, world.Global.stage);
        // Putting down does not make a new building: the ghost itself becomes the selected
        // building, and the system lets go of it as ghost.
        Assert.Same(ghost, world.Global.pickedBuilding.selectedBuilding);
        Assert.Null(world.System.Ghost);

        // Dragged onto the blocker, it cannot be confirmed and stays in hand.
        world.Pointer(new Vector3(-4f, 0f, -4f), true);
        for (var i = 0; i < 30; i++)
        {
            world.Pointer(new Vector3(2f, 0f, 2f), true);
        }
        world.Pointer(new Vector3(2f, 0f, 2f), false);
        world.Panel.ConfirmBtn();
        Assert.Equal(Stage.Select, world.Global.stage);
        Assert.True(world.Panel.isMoveEnabled);
        Assert.Equal(2, world.Game.Box.PopUpCount);
        Assert.Equal(BuildingColorChanged.Selected, main.buildingColorChanged);
    }

    /// <summary>
    /// The first click puts the miner down without payment, and the second, at the same spot, does
    /// what the confirm button does: the stage returns to None and 500 is paid.
    /// </summary>
    [Fact]
    public void ASecondClickOnTheBuildingJustPutDownConfirmsIt()
    {
        using var world = new BuildWorld();
        var money = world.Global.currentMoney;
        world.Pick(Extraction, Miner);
        var at = new Vector3(-4f, 0f, -4f);
        world.Pointer(at, false);
        world.Pointer(at, true);
        world.Pointer(at, false);
        Assert.Equal((Stage.Select, money), (world.Global.stage, world.Global.currentMoney));

        world.Pointer(at, true);
        world.Pointer(at, false);
        Assert.Equal((Stage.None, money - 500f), (world.Global.stage, world.Global.currentMoney));
    }

    [Fact]
    public void COverABuildingPicksItsKindAndOverTheGroundDoesNothing()
    {
        using var world = new BuildWorld();
        var miner = world.Place(Extraction, Miner, new Vector3(-4f, 0f, 0f));

        // Moves the pointer away from the miner first, so that C meets only ground and has to
        // leave the stage alone.
        world.Pointer(new Vector3(6f, 0f, 6f), false);
        world.Key(Velmarch.Platform.Input.Key.C);
        Assert.Equal(Stage.None, world.Global.stage);

        world.Pointer(miner.SceneObject.Position, false);
        world.Key(Velmarch.Platform.Input.Key.C);
        Assert.Equal(Stage.Create, world.Global.stage);
        Assert.Equal((Extraction, Miner), (world.Global.pickedBuilding.categoryId, world.Global.pickedBuilding.buildingId));
        Assert.NotNull(world.System.Ghost);

        // With an item buyer in hand, its ghost over the miner, C swaps it for a miner; nothing was paid.
        var money = world.Global.currentMoney;
        world.Panel.CancelBtn();
        world.Pick(5, 0);
        // The buyer's ghost now lies at the same place as the miner. C must find the placed
        // building beneath and not the ghost in hand.
        world.Pointer(miner.SceneObject.Position, false);
        Assert.NotNull(world.System.Ghost);
        world.Key(Velmarch.Platform.Input.Key.C);
        Assert.Equal((Stage.Create, Extraction, Miner), (world.Global.stage, world.Global.pickedBuilding.categoryId, world.Global.pickedBuilding.buildingId));
        Assert.Equal(money, world.Global.currentMoney);
    }

    /// <summary>
    /// The balance of 1200 pays for two miners. After the first, 700 is left and the same building
    /// is picked again; after the second, 200 is less than the price of 500, so the new pick is
    /// refused with a message and the mode ends in None.
    /// </summary>
    [Fact]
    public void ContinuousBuildPicksTheSameBuildingAgainUntilTheMoneyIsShort()
    {
        using var world = new BuildWorld();
        world.Panel.ChangeContinuousModeBtn();
        // The switch is also written to the settings, as 1 for on.
        Assert.Equal(1, world.Runtime.Settings.GetInt(UIGamePanel.ContinuousBuildKey, 0));
        world.Global.currentMoney = 1200f;

        world.Pick(Extraction, Miner);
        world.Pointer(new Vector3(-6f, 0f, 0f), true);
        world.Pointer(new Vector3(-6f, 0f, 0f), false);
        world.Panel.ConfirmBtn();
        Assert.Equal(Stage.Create, world.Global.stage);
        Assert.Equal(700f, world.Global.currentMoney);

        world.Pointer(new Vector3(2f, 0f, 0f), true);
        world.Pointer(new Vector3(2f, 0f, 0f), false);
        world.Panel.ConfirmBtn();
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.True(world.Game.Box.IsMessageBoxOpen);
        Assert.Equal(200f, world.Global.currentMoney);
    }

    [Fact]
    public void ContinuousBuildConfirmsADrawnLineOnRelease()
    {
        using var world = new BuildWorld();
        world.Panel.ChangeContinuousModeBtn();
        world.Pick(Conveyors, 0);
        // Dragging from 0 to 2 covers three conveyor pieces at 10 each, which gives the single
        // spending of -30 checked below. No confirm button is pressed: the release at the end of
        // the drag does it, and the stage is Create again for the next line.
        world.DragOver(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f));
        world.Frame();

        Assert.Equal(Stage.Create, world.Global.stage);
        Assert.Empty(world.System.tempBuildings);
        Assert.Equal(-30f, world.Global.moneySpendings[^1].money);
    }

    [Fact]
    public void TheDeletionModesSwitchFromIdleAndBack()
    {
        using var world = new BuildWorld();
        var panel = world.Panel;

        panel.DeleteBuildingBtn();
        Assert.Equal(Stage.DeleteOne, world.Global.stage);
        Assert.Equal(panel.pickedButtonColor, panel.tools.deleteBuildingButton.Color);
        Assert.False(panel.isCameraLocked);
        panel.DeleteBuildingsBtn();
        // While single deletion is on, the button for deleting several buildings is ignored; only
        // its own button ends it.
        Assert.Equal(Stage.DeleteOne, world.Global.stage);
        panel.DeleteBuildingBtn();
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.NotEqual(panel.pickedButtonColor, panel.tools.deleteBuildingButton.Color);

        panel.DeleteObjectsBtn();
        Assert.Equal((Stage.DeleteMore, TypeOfDelete.Trees, true), (world.Global.stage, world.Remover.typeOfDelete, panel.isCameraLocked));
        panel.DeleteObjectsBtn();
        // The object button chooses its target when the mode starts: trees above ground, walls
        // underground. It was therefore switched off just before, and is switched on again after
        // this change.
        world.Global.isUnderGround = true;
        panel.DeleteObjectsBtn();
        Assert.Equal(TypeOfDelete.UnderGroundWalls, world.Remover.typeOfDelete);
        panel.DeleteBuildingsBtn();
        // From DeleteMore the buildings button does lead back to None, although this deletion was
        // started with the objects button, and the camera is released.
        Assert.Equal((Stage.None, false), (world.Global.stage, panel.isCameraLocked));
    }

    [Fact]
    public void ASelectedBuildingShowsItsOwnControlsAndItsDeleteRefunds()
    {
        using var world = new BuildWorld();
        var miner = world.Place(Extraction, Miner, new Vector3(-4f, 0f, 0f));
        var money = world.Global.currentMoney;
        world.Pointer(miner.SceneObject.Position, true);
        world.Pointer(miner.SceneObject.Position, false);

        var panel = world.Panel;
        Assert.True(panel.buildingControlsMain.IsShown);
        Assert.False(panel.categoryListPanel.IsShown);
        Assert.False(panel.buildingControlsRotate.IsShown);
        Assert.True(panel.controls.moveButton.ActiveSelf);
        Assert.Equal(BuildControls.BuildingDeleteIcon, panel.controls.CancelIcon);
        Assert.True(world.Global.isShowingGrid);

        // For a selected building that is already placed, cancel means delete, as its icon says.
        // The whole price of 500 comes back, measured against the balance after it was bought.
        panel.CancelBtn();
        world.Frame();
        Assert.False(world.Global.isShowingGrid);
        Assert.False(miner.IsAlive());
        Assert.Equal(money + 500f, world.Global.currentMoney);
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.True(panel.categoryListPanel.IsShown);
    }

    [Fact]
    public void ASwatchColoursThePreviewAndTheColourStaysForTheNextLine()
    {
        using var world = new BuildWorld();
        world.Pick(Conveyors, 0);
        world.Pointer(new Vector3(0f, 0f, 0f), true);
        // The pointer is still held down, so the line exists only as temporary pieces when the
        // swatch is chosen, and those pieces must take the colour at once.
        world.Pointer(new Vector3(2f, 0f, 0f), true);
        var blue = world.Panel.colorPicker.swatches[6];

        world.Panel.ChangeBuildingColorBtn(blue);
        Assert.All(world.System.tempBuildings, p => Assert.Equal(ColorSwatches.Colors[6], p.GetComponent<BuildingMain>()!.buildingNewColor));
        world.Pointer(new Vector3(2f, 0f, 0f), false);
        Assert.True(world.Panel.colorPickerPanel.IsShown);
        world.Panel.ConfirmBtn();
        Assert.False(world.Panel.colorPickerPanel.IsShown);

        // No swatch is chosen for the second line. Its pieces get the colour from the first one,
        // which therefore has to outlast the confirmation.
        world.Pick(Conveyors, 0);
        world.DragOver(new Vector3(0f, 0f, 4f), new Vector3(2f, 0f, 4f));
        Assert.All(world.System.tempBuildings, p => Assert.Equal(ColorSwatches.Colors[6], p.GetComponent<BuildingMain>()!.buildingNewColor));
    }

    /// <summary>
    /// Confirming the first platform pays for it and returns to Create for its partner, with
    /// mainBuildingCreatedForSecondary set. A cancel at that point undoes the whole pair: the first
    /// platform disappears, its price is returned and the flag is cleared, so that the next pick
    /// starts anew.
    /// </summary>
    [Fact]
    public void ThePairedPlatformIsBoughtForEachPlanetAndCancellingTheSecondRefundsTheFirst()
    {
        using var world = new BuildWorld();
        world.Global.currentMoney = 60000f;
        // All research is unlocked and the balance raised beforehand, so that neither of the two
        // pick checks gets in the way.
        foreach (var research in world.Game.Db.researches)
        {
            research.isUnlocked = true;
        }
        var price = world.Game.Db.GetBuilding(Logistics, RocketPlatform).price;

        world.Pick(Logistics, RocketPlatform);
        world.Pointer(new Vector3(0f, 0f, 0f), true);
        world.Pointer(new Vector3(0f, 0f, 0f), false);
        var first = world.Global.pickedBuilding.selectedBuilding!;
        world.Panel.ConfirmBtn();

        Assert.Equal(Stage.Create, world.Global.stage);
        Assert.True(world.Global.pickedBuilding.mainBuildingCreatedForSecondary);
        Assert.Equal(60000f - price, world.Global.currentMoney);

        world.Panel.CancelBtn();
        world.Frame();
        Assert.False(first.IsAlive());
        Assert.Equal(60000f, world.Global.currentMoney);
        Assert.False(world.Global.pickedBuilding.mainBuildingCreatedForSecondary);
    }
}
