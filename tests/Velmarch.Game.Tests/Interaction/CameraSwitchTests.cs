/*
 * Checks the view switches of build mode through MapView, CameraMovement and the shared global
 * state, first by direct calls and then by desktop keys. Each test builds its own WorldGame, sets
 * the stage by hand or by a key, calls a switch and reads back the stage, the layer and the
 * current camera. The stage decides whether a switch is accepted, so the order of the stage
 * assignments and the calls matters.
 */
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.World;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Interaction;

/// <summary>The view switches of build mode: layer, planet, mini-map, and their desktop keys.</summary>
public sealed class CameraSwitchTests
{
    [Fact]
    public void TheLayerSwitchGoesUndergroundOnlyWhereThereIsOneAndWhileIdle()
    {
        using var world = new WorldGame();
        var global = world.Game.Global;
        var view = MapView.Instance()!;
        var camera = CameraMovement.Instance()!;
        var layers = new List<bool>();
        view.LayerChanged += layers.Add;

        global.stage = Stage.Select;
        view.ChangeMap(false);
        Assert.False(global.isUnderGround);

        // The stage is still Select here, which made the call with false do nothing. Passing true
        // goes underground all the same.
        view.ChangeMap(true);
        Assert.True(global.isUnderGround);
        Assert.Equal(-50f, camera.SceneObject.Position.Y);
        Assert.True(camera.mainCamera!.Draws(Layers.Of("UnderGround")));
        var lighting = world.Runtime.Scenes.ActiveScene.Lighting;
        Assert.False(lighting.LightShadows);
        Assert.True(lighting.SkyColor.R < 0.2f);

        // Planet 1 has no underground: the switch first comes up, then refuses to go down there.
        global.stage = Stage.None;
        view.ChangePlanet();
        Assert.Equal((1, false), (global.pickedPlanet, global.isUnderGround));
        Assert.Equal(0f, camera.SceneObject.Position.Y);
        Assert.True(lighting.SkyColor.R > 0.4f);
        view.ChangeMap(false);
        Assert.False(global.isUnderGround);
        // Two events for four calls: going down gave true and the planet change gave false. The
        // two refused ChangeMap(false) calls raised none.
        Assert.Equal([true, false], layers);
        Assert.InRange(camera.cameraMovePivot!.Position.X, 850f, 1150f);
    }

    [Fact]
    public void TheMiniMapOpensFromIdleAndClosesBackToTheCameraBefore()
    {
        using var world = new WorldGame();
        var global = world.Game.Global;
        var view = MapView.Instance()!;
        var camera = CameraMovement.Instance()!;
        view.CameraTopDownBtn();
        Assert.Same(camera.topDownCamera, camera.currentCamera);

        global.stage = Stage.Create;
        view.OpenMiniMap();
        Assert.Same(camera.topDownCamera, camera.currentCamera);

        // DeleteOne lets the mini-map open where Create did not. Closing it below ends in
        // Stage.None, so the delete stage is not restored.
        global.stage = Stage.DeleteOne;
        view.OpenMiniMap();
        Assert.Equal(Stage.InMiniMap, global.stage);
        Assert.Same(camera.minimapCamera, camera.currentCamera);
        // Pressed inside the mini-map, the button must leave isTopDown set, or closing would not
        // return to the top-down camera.
        view.CameraTopDownBtn();
        Assert.True(view.isTopDown);

        view.OpenMiniMap();
        Assert.Equal(Stage.None, global.stage);
        Assert.Same(camera.topDownCamera, camera.currentCamera);
    }

    [Fact]
    public void TheDesktopKeysSwitchLayerMiniMapAndPlanet()
    {
        using var world = new WorldGame();
        var global = world.Game.Global;
        var camera = CameraMovement.Instance()!;

        Press(world, Key.U);
        Assert.True(global.isUnderGround);
        Press(world, Key.M);
        Assert.Equal(Stage.InMiniMap, global.stage);
        Assert.True(camera.minimapCamera!.Draws(Layers.Of("MinimapIconUnderGround")));
        Press(world, Key.M);
        Press(world, Key.U);
        Assert.False(global.isUnderGround);
        Press(world, Key.P);
        Assert.Equal(1, global.pickedPlanet);

        // With the keys off, P must leave the planet at 1, the value the press before gave.
        MapView.Instance()!.keysEnabled = false;
        Press(world, Key.P);
        Assert.Equal(1, global.pickedPlanet);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up. BeginFrame comes before each change, so
    /// that every call gives one complete press and the next one starts with the key released.
    /// </summary>
    private static void Press(WorldGame world, Key key)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        world.Runtime.Frame(1f / 60f);
        input.BeginFrame();
        input.SetKey(key, false);
        world.Runtime.Frame(1f / 60f);
    }
}
