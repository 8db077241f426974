/*
 * Follows a cargo rocket pair from placing both pads, through the threshold setting, to a flight.
 * BuildPair places the main pad on one planet and the landing pad on the other and returns both,
 * and the tests then work on the main pad through Select and the buttons. Load, Fuel, Unloaded,
 * Incoming and Outgoing come from the RocketPair helpers and set or read cargo and fuel directly,
 * so no test has to wait for deliveries.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Ui.BuildingInfo;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using static Velmarch.Game.Tests.Buildings.RocketPair;

namespace Velmarch.Game.Tests.Ui.BuildingInfo;

/// <summary>A rocket pair built, set up and sent the way a player does it: pointer, Enter and the building buttons.</summary>
public sealed class RocketPanelTests
{
    private static readonly Vector3 MainAt = new(-10f, 0f, 0f);
    private static readonly Vector3 LandingAt = new(12f, 0f, 0f);

    // The planet switch between the two halves needs the map view of the world scene.
    private static BuildWorld World() => new(sandbox: true, beforeStart: static rt =>
    {
        BuildingPanels.Install(rt);
        new SceneObject(nameof(MapView)).AddComponent<MapView>();
    });

    /// <summary>
    /// The building is picked once and placed twice. Confirming the first pad goes straight back to
    /// the Create stage for its partner, and confirming the second ends building.
    /// </summary>
    private static (CargoRocketPlatform Main, CargoRocketPlatform Landing) BuildPair(BuildWorld world)
    {
        world.Pick(Category, PadBuilding);
        world.Pointer(MainAt, true);
        world.Pointer(MainAt, false);
        // Read before Enter, because the selection belongs to the second pad once the first is
        // confirmed.
        var main = world.Global.pickedBuilding.selectedBuilding!.GetComponent<CargoRocketPlatform>()!;
        world.Key(Key.Enter);
        // The first half stands; the view goes to the other planet for the second.
        Assert.Equal(1, world.Global.pickedPlanet);
        Assert.Equal(Stage.Create, world.Global.stage);
        world.Pointer(LandingAt, true);
        world.Pointer(LandingAt, false);
        var landing = world.Global.pickedBuilding.selectedBuilding!.GetComponent<CargoRocketPlatform>()!;
        world.Key(Key.Enter);
        Assert.Equal(Stage.None, world.Global.stage);
        return (main, landing);
    }

    private static void Select(BuildWorld world, CargoRocketPlatform pad)
    {
        world.Pointer(pad.SceneObject.Position, true);
        world.Pointer(pad.SceneObject.Position, false);
        Assert.Same(pad.SceneObject, world.Global.pickedBuilding.selectedBuilding);
    }

    [Fact]
    public void APairPlacedInBuildModeIsLinkedAndItsPanelSavesTheThresholdCutToAWholeNumber()
    {
        using var world = World();
        var (main, landing) = BuildPair(world);
        Assert.Same(landing, main.Partner);
        Assert.Same(main, landing.Partner);
        // The pad placed first owns the rocket and takes the cargo in; the second one only
        // receives.
        Assert.Equal((true, false), (main.haveRocket, landing.haveRocket));
        Assert.True(main.buildingStorage!.allowInputItem);
        Assert.False(landing.buildingStorage!.allowInputItem);

        Select(world, main);
        var panel = UICargoRocketPanel.Instance()!;
        world.Click(world.Panel.controls.btnBuildingSettings);
        Assert.True(panel.IsOpen);
        Assert.Equal((100f, "100 %"), (panel.cargoSlider.Value, panel.cargoSliderText.Text));
        Assert.Equal("The rocket stands on this platform.", panel.statusText.Text);

        // The fraction is cut, not rounded: 64.7 gives 64, where rounding would give 65.
        panel.cargoSlider.Value = 64.7f;
        Assert.Equal("64 %", panel.cargoSliderText.Text);
        Assert.Equal("The rocket leaves by itself with 64 items or more on board.", panel.needsText.Text);
        world.Click(panel.cancelButton);
        Assert.False(panel.IsOpen);
        // Cancel leaves the platform at 100 and pom0 at -1; Save further down writes 64 to both.
        Assert.Equal((100, -1), (main.percentageCapacityCargoToSend, main.buildingMain!.pom0));

        Select(world, main);
        world.Click(world.Panel.controls.btnBuildingSettings);
        // Opening the panel loads the slider from the platform again, so the cancelled 64.7 is
        // gone.
        Assert.Equal(100f, panel.cargoSlider.Value);
        panel.cargoSlider.Value = 64.7f;
        world.Click(panel.saveButton);
        Assert.False(panel.IsOpen);
        Assert.Equal((64, 64), (main.percentageCapacityCargoToSend, main.buildingMain.pom0));
    }

    [Fact]
    public void SendNowFliesTheRocketAndTheOutgoingBayReadsNothingWhileItIsAway()
    {
        using var world = World();
        var (main, landing) = BuildPair(world);
        // The landing pad has room for 2 of the 5 items, so 3 stay in the rocket's hold.
        landing.buildingStorage!.itemConveyor.outputConveyors.Clear();
        Unloaded(landing, 98);
        Load(main, 5);

        Select(world, main);
        // The first try is refused for lack of fuel: the pad keeps the reason as its last message
        // and the rocket stays down.
        world.Click(world.Panel.controls.btnSendItems);
        Assert.Equal(TextIds.RocketNoFuel, main.lastMessageTextId);
        Assert.False(main.rocketInAir);
        Fuel(main, 10f);
        world.Click(world.Panel.controls.btnSendItems);
        Assert.True(main.rocketInAir);

        // Waits at most 20 seconds, 1200 frames, until the rocket stands on the landing pad.
        // Running out of time does not fail here but in the cargo check that follows.
        for (var i = 0; i < 20 * 60 && !(landing.haveRocket && !landing.rocketInAir); i++)
        {
            world.Frame();
        }
        // The landing bay held 98 and takes 2 of the 5 items, which fills it to 100; the other 3
        // still count as the main pad's outgoing cargo.
        Assert.Equal((100, 3), (Incoming(landing), Outgoing(main)));
        Select(world, main);
        var storage = UIBuildingStorage.Instance()!;
        world.Frame();
        // Rows past currentPanel are not in use, so they are left out before looking for the one
        // outgoing bay.
        var outgoing = storage.panels.Take(storage.currentPanel).Single(r => r.isConveyorStorage && r.isInput);
        // Those 3 items are away with the rocket, so the row must read 0 although Outgoing(main)
        // says 3.
        Assert.Equal("0/100", outgoing.row.amountText.Text);
    }

    [Fact]
    public void ThePanelsSendIsGreyedOutWithTheReasonUntilTheRocketCanLeave()
    {
        using var world = World();
        var (main, _) = BuildPair(world);
        // Cargo is on board from the start, which leaves fuel as the one thing missing.
        Load(main, 5);
        Select(world, main);
        world.Click(world.Panel.controls.btnBuildingSettings);
        var panel = UICargoRocketPanel.Instance()!;
        world.Frame();

        Assert.False(panel.sendButton.Interactable);
        Assert.Equal(world.Game.Db.GetLocaleText(TextIds.RocketNoFuel), panel.sendButton.Tooltip);
        // A click on the greyed-out button must have no effect, not even a refused launch that
        // sets the rocket moving.
        world.Click(panel.sendButton);
        Assert.False(main.rocketInAir);

        Fuel(main, 10f);
        // The panel needs a frame to see the fuel; after it the button is enabled and its tooltip
        // changes from the reason to the normal hint.
        world.Frame();
        Assert.True(panel.sendButton.Interactable);
        Assert.Equal(world.Game.Db.GetLocaleText(TextIds.RocketPanelSendTip), panel.sendButton.Tooltip);
        world.Click(panel.sendButton);
        Assert.True(main.rocketInAir);
    }
}
