/*
 * Feeds simulated pointer input to a built world and checks the resulting stage, selection and
 * building positions. Each test makes its own BuildWorld, places buildings with Place, and calls
 * Pointer with true for a press or hold and false for a release, so a tap is two calls at one
 * point. A drag needs a fixed order, which PickUp keeps: a tap to select, move mode on, then a
 * press that stays held. The drag tests continue from there with more held calls and end with the
 * release that fixes the position.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;

namespace Velmarch.Game.Tests.Interaction;

public sealed class DragAndDropTests
{
    private const int Extraction = 3;
    private const int Miner = 0;

    /// <summary>
    /// Whole coordinates on X and Z, so a fractional position seen later can only come from a drag.
    /// </summary>
    private static readonly Vector3 Home = new(-6f, 0f, -4f);

    // Taps a placed building, switches move mode on and holds the pointer on it.
    private static void PickUp(BuildWorld world, BuildingMain building)
    {
        // Press and release at the same point form the tap. It has to bring the stage to Select
        // before MoveBtn is used.
        world.Pointer(building.SceneObject.Position, true);
        world.Pointer(building.SceneObject.Position, false);
        Assert.Equal(Stage.Select, world.Global.stage);
        world.Panel.MoveBtn();
        // No release follows, so the caller starts with the building held and has to release the
        // pointer itself.
        world.Pointer(building.SceneObject.Position, true);
        Assert.True(world.Drag.isDragging);
    }

    /// <summary>
    /// Each axis is offset on its own: a size of 2 gives -1 and a size of 3 gives 0. The pointer at
    /// (5.3, 3.6) rounds to the grid point (5, 4), so a 2 by 3 footprint ends at (4, 0, 4).
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, -1f, -1f)]
    [InlineData(3f, 3f, 0f, 0f)]
    [InlineData(2f, 3f, -1f, 0f)]
    public void ADraggedBuildingKeepsItsOriginOffTheGridPointByItsFootprint(float width, float depth, float offX, float offZ)
    {
        using var world = new BuildWorld();
        var building = world.Place(Extraction, Miner, Home);
        building.size = new Vector3(width, 3f, depth);
        PickUp(world, building);

        var pointer = new Vector3(5.3f, 0f, 3.6f);
        // The building moves towards the pointer over several calls, so it gets 40 to arrive.
        // While held it is compared to two decimals; after the release the match must be exact.
        for (var i = 0; i < 40; i++)
        {
            world.Pointer(pointer, true);
        }
        var settled = building.SceneObject.Position;
        Assert.Equal(5f + offX, settled.X, 2);
        Assert.Equal(4f + offZ, settled.Z, 2);

        world.Pointer(pointer, false);
        Assert.Equal(new Vector3(5f + offX, 0f, 4f + offZ), building.SceneObject.Position);
        Assert.False(world.Drag.isDragging);
    }

    [Fact]
    public void ReleasingBeforeTheBuildingSettlesSnapsItToWholeCoordinates()
    {
        using var world = new BuildWorld();
        var building = world.Place(Extraction, Miner, Home);
        PickUp(world, building);
        var target = new Vector3(8f, 0f, 7f);
        // Stops at the first call that moves the building off Home, which leaves it part of the
        // way to the target.
        while (building.SceneObject.Position == Home)
        {
            world.Pointer(target, true);
        }
        var between = building.SceneObject.Position;
        // Guards the test itself: if X were already whole here, the snapping check below would
        // prove nothing.
        Assert.NotEqual(MathF.Round(between.X), between.X);

        world.Pointer(target, false);

        var snapped = building.SceneObject.Position;
        Assert.Equal(new Vector3(MathF.Round(snapped.X), 0f, MathF.Round(snapped.Z)), snapped);
        // Shows that the release rounds the place reached so far and does not jump on to the
        // target.
        Assert.True(Vector3.Distance(snapped, target) > 1f);
    }

    [Fact]
    public void OnlyTheSelectedBuildingAnswersTapsWhileOneIsSelected()
    {
        using var world = new BuildWorld();
        var first = world.Place(Extraction, Miner, Home);
        var second = world.Place(Extraction, Miner, Home + new Vector3(8f, 0f, 0f));

        world.Pointer(first.SceneObject.Position, true);
        world.Pointer(first.SceneObject.Position, false);
        world.Pointer(second.SceneObject.Position, true);
        world.Pointer(second.SceneObject.Position, false);

        Assert.Same(first.SceneObject, world.Global.pickedBuilding.selectedBuilding);
        Assert.Equal(Stage.Select, world.Global.stage);
    }

    /// <summary>
    /// A tap selects exactly in the rows where the two flags agree. An underground building stands
    /// at Y -50.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void ATapReachesOnlyBuildingsOfTheLayerShown(bool buildingUnderGround, bool viewUnderGround, bool selects)
    {
        using var world = new BuildWorld();
        var building = world.Place(Extraction, Miner, Home + new Vector3(0f, buildingUnderGround ? -50f : 0f, 0f));
        world.Global.isUnderGround = viewUnderGround;

        world.Pointer(building.SceneObject.Position, true);
        world.Pointer(building.SceneObject.Position, false);

        Assert.Equal(selects, world.Global.pickedBuilding.selectedBuilding == building.SceneObject);
    }

    [Theory]
    [InlineData(Stage.DeleteMore)]
    [InlineData(Stage.Picking)]
    [InlineData(Stage.InMiniMap)]
    public void TapsInOtherStagesNeverSelect(Stage stage)
    {
        using var world = new BuildWorld();
        var building = world.Place(Extraction, Miner, Home);
        // The stage is set directly, without a panel button, so only the tap could change it
        // afterwards.
        world.Global.stage = stage;

        world.Pointer(building.SceneObject.Position, true);
        world.Pointer(building.SceneObject.Position, false);

        Assert.Null(world.Global.pickedBuilding.selectedBuilding);
        Assert.Equal(stage, world.Global.stage);
    }

    [Theory]
    [InlineData(0, Stage.Select)]
    [InlineData(1, Stage.None)]
    public void ATapOnBareGroundDeselectsOnlyWhenTheSettingSaysSo(int setting, Stage after)
    {
        using var world = new BuildWorld();
        world.Runtime.Settings.SetInt(DragAndDrop.DeselectOnGroundClickKey, setting);
        var building = world.Place(Extraction, Miner, Home);
        world.Pointer(building.SceneObject.Position, true);
        world.Pointer(building.SceneObject.Position, false);

        // This point is well away from the building at Home, so the tap meets bare ground.
        world.Pointer(new Vector3(10f, 0f, 10f), true);
        world.Pointer(new Vector3(10f, 0f, 10f), false);

        Assert.Equal(after, world.Global.stage);
        // With setting 0 the building must still be the selected one; with setting 1 the selection
        // must be gone along with the stage.
        Assert.Equal(after == Stage.Select, world.Global.pickedBuilding.selectedBuilding == building.SceneObject);
    }
}
