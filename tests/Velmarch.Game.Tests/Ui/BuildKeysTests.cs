/*
 * Sends key presses to a world in build mode and checks the resulting stage, money and buildings.
 * The keys act on whatever is current: a building in hand, a drawn line, a selected building, an
 * open category or nothing. Each test therefore first brings the world into that state with the
 * pointer or the panel. A frame is run after many of the presses before the outcome is read.
 */
using System.Numerics;
using Velmarch.Game.Core.State;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Transport;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui;

public sealed class BuildKeysTests
{
    private const int Conveyors = 0;
    private const int Extraction = 3;
    private const int Miner = 0;

    /// <summary>
    /// Leaves the miner put down but not confirmed: it is the selected building and still unpaid.
    /// The press puts it down only together with the release that follows.
    /// </summary>
    private static SceneObject PlaceMiner(BuildWorld world, Vector3 at)
    {
        world.Pick(Extraction, Miner);
        world.Pointer(at, true);
        world.Pointer(at, false);
        return world.Global.pickedBuilding.selectedBuilding!;
    }

    [Fact]
    public void RTurnsTheBuildingInHandAndEnterPlacesIt()
    {
        using var world = new BuildWorld();
        var miner = PlaceMiner(world, new Vector3(2f, 0f, 2f));

        world.Key(Key.R);
        // A turn takes half a second, so 0.6 lets it finish before the heading is read and before
        // the next turn is asked for. R takes 90 off the heading, from 0 to 270, and Shift+R adds
        // it again.
        world.Runtime.Advance(0.6f);
        Assert.Equal(270f, Headings.Of(miner));
        world.Key(Key.R, shift: true);
        world.Runtime.Advance(0.6f);
        Assert.Equal(0f, Headings.Of(miner));

        world.Key(Key.Enter);
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.True(miner.IsAlive());
    }

    [Fact]
    public void EscAndTheRightButtonStepBackWithoutEverDeletingASelection()
    {
        using var world = new BuildWorld();
        var money = world.Global.currentMoney;
        PlaceMiner(world, new Vector3(2f, 0f, 2f));

        world.Key(Key.Escape);
        world.Frame();
        Assert.Equal(Stage.None, world.Global.stage);
        // The miner was never confirmed and so never paid, which is why stepping back leaves the
        // balance as it was without a refund.
        Assert.Equal(money, world.Global.currentMoney);

        world.Pick(Conveyors, 0);
        world.DragOver(new Vector3(-4f, 0f, 0f), new Vector3(0f, 0f, 0f));
        Assert.Equal(Stage.Created, world.Global.stage);
        world.Pointer(new Vector2(900f, 500f), true, MouseButton.Right);
        world.Pointer(new Vector2(900f, 500f), false, MouseButton.Right);
        world.Frame();
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.Empty(world.System.tempBuildings);

        var placed = world.Place(Extraction, Miner, new Vector3(-6f, 0f, -4f));
        world.Pointer(placed.SceneObject.Position, true);
        world.Pointer(placed.SceneObject.Position, false);
        Assert.Equal(Stage.Select, world.Global.stage);
        // Escape only drops the selection here. The panel's cancel button would delete a selected
        // building that is already placed.
        world.Key(Key.Escape);
        world.Frame();
        Assert.Equal(Stage.None, world.Global.stage);
        Assert.True(placed.IsAlive());

        world.Panel.OpenCloseBuildingCategory(Conveyors);
        world.Key(Key.Escape);
        Assert.Equal((Stage.None, false), (world.Global.stage, world.Panel.buildingsListPanel.IsShown));
    }

    [Fact]
    public void DeleteSwitchesSingleDeletionAndDeletesASelectedBuilding()
    {
        using var world = new BuildWorld();
        world.Key(Key.Delete);
        Assert.Equal(Stage.DeleteOne, world.Global.stage);
        world.Key(Key.Delete);
        Assert.Equal(Stage.None, world.Global.stage);

        var placed = world.Place(Extraction, Miner, new Vector3(-6f, 0f, -4f));
        // Read after the miner has been placed and paid, so the refund shows up as exactly its
        // price of 500.
        var money = world.Global.currentMoney;
        world.Pointer(placed.SceneObject.Position, true);
        world.Pointer(placed.SceneObject.Position, false);
        world.Key(Key.Delete);
        world.Frame();
        Assert.False(placed.IsAlive());
        Assert.Equal(money + 500f, world.Global.currentMoney);
    }

    [Fact]
    public void KeysAreLeftAloneWhileTextIsTypedOrADialogIsOpen()
    {
        using var world = new BuildWorld();
        // A focused text field must keep Delete for itself. Focus is taken away again before the
        // dialog is opened, so that each of the two conditions is tested alone.
        var field = world.Runtime.Ui.Root.AddChild(new UiTextInput("Field"));
        field.Place(UiAnchor.Center, Vector2.Zero, new Vector2(300f, 60f));
        world.Runtime.Ui.Focus(field);
        world.Key(Key.Delete);
        Assert.Equal(Stage.None, world.Global.stage);

        world.Runtime.Ui.Focus(null);
        world.Game.Box.CreateOkMessageBox("Title", "Text", "", null);
        world.Key(Key.Delete);
        Assert.Equal(Stage.None, world.Global.stage);

        world.Game.Box.CloseMessageBox();
        // The same key works once both obstacles are gone, which shows that they were what held it
        // back in the two checks above.
        world.Key(Key.Delete);
        Assert.Equal(Stage.DeleteOne, world.Global.stage);
    }
}
