/*
 * Checks how the camera pans, zooms, turns and switches by feeding made-up mouse, wheel, key and
 * touch input to a running game and reading CameraMovement afterwards. Each test starts its own
 * WorldGame and then fetches the camera through CameraMovement.Instance(). The helpers at the end
 * work in one order: BeginFrame, write the input, then run a runtime frame, so the camera reacts
 * through its normal update. GroundUnder turns a window point into a ground point, which is how
 * the tests tell whether the view stayed on the same spot.
 */
using System.Numerics;
using Velmarch.Game.Interaction;
using Velmarch.Game.Tests.World;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Interaction;

public sealed class CameraMovementTests
{
    /// <summary>
    /// Default frame time of the helpers. Key holds are counted in these frames, so 60 frames are
    /// one second, and the pinch test uses the value in its expected zoom.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void PanningStopsAtThePlanetsEdgeAndKeepsTheLayersHeight()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var pivot = camera.cameraMovePivot!;

        // Drag after drag to the right and down, far past the bounds.
        for (var drag = 0; drag < 30; drag++)
        {
            // The press comes back at the first point after the release that ended the last drag,
            // so the jump of the pointer between two drags does not pan the view back.
            Mouse(world, new Vector2(400f, 200f), down: true);
            for (var i = 1; i <= 10; i++)
            {
                Mouse(world, new Vector2(400f + (i * 100f), 200f + (i * 60f)), down: true);
            }
            Mouse(world, new Vector2(1400f, 800f), down: false);
        }
        // Dragging right and down pushes the pivot towards +x and +z, because the ground follows
        // the pointer; both axes must stop exactly on the limit.
        Assert.Equal(new Vector3(250f, 0f, 250f), pivot.Position);

        // Screen right is world -x for the unturned view.
        camera.SetCameraUnderGround(true);
        // 900 frames are 15 seconds, enough to cross the full width of 500. Only x may change: z
        // stays on its limit and the height stays at the -50 of the lower layer.
        Hold(world, Key.D, frames: 900);
        Assert.Equal(-250f, pivot.Position.X);
        Assert.Equal(-50f, pivot.Position.Y);
        Assert.Equal(250f, pivot.Position.Z);
    }

    /// <summary>
    /// Both rows make the same six pointer steps, once at 60 and once at 4 frames a second. Panning
    /// scaled by the frame time would move the ground a different distance in each and miss the
    /// grabbed point.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 4f)]
    public void ADragKeepsTheGroundPointUnderThePointerAtAnyFrameRate(float dt)
    {
        using var world = new WorldGame();
        var from = new Vector2(700f, 400f);
        var to = new Vector2(1000f, 600f);
        var grabbed = GroundUnder(world, from);

        Mouse(world, from, down: true, dt);
        for (var i = 1; i <= 6; i++)
        {
            Mouse(world, Vector2.Lerp(from, to, i / 6f), down: true, dt);
        }
        Mouse(world, to, down: false, dt);

        var now = GroundUnder(world, to);
        Assert.Equal(grabbed.X, now.X, 2);
        Assert.Equal(grabbed.Z, now.Z, 2);
    }

    [Fact]
    public void TheWheelZoomsTowardsThePointer()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        // A point away from the middle of the window is needed here, since zooming straight at the
        // middle would not show whether the pointer is taken into account.
        var at = new Vector2(1300f, 300f);
        var before = GroundUnder(world, at);
        var zoom = camera.pos;

        Wheel(world, 2f, at);

        // A smaller pos means closer, so positive wheel steps zoom in.
        Assert.True(camera.pos < zoom);
        var after = GroundUnder(world, at);
        Assert.Equal(before.X, after.X, 2);
        Assert.Equal(before.Z, after.Z, 2);
    }

    [Fact]
    public void AClickOnTheMapClosesItOverTheClickedPointAndADragOnlyPans()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var global = world.Game.Global;
        MapView.Instance()!.OpenMiniMap();
        Assert.Equal(Velmarch.Game.Core.State.Stage.InMiniMap, global.stage);

        // A drag pans the map and leaves it open.
        Mouse(world, new Vector2(900f, 500f), down: true);
        // Moving 60 by 40 pixels between press and release makes this a pan, so the release must
        // not count as a click.
        Mouse(world, new Vector2(960f, 540f), down: true);
        Mouse(world, new Vector2(960f, 540f), down: false);
        Assert.Equal(Velmarch.Game.Core.State.Stage.InMiniMap, global.stage);

        var at = new Vector2(700f, 460f);
        // The target has to be worked out before the click, while the map's camera is current;
        // afterwards the same window point would lie over other ground.
        var target = GroundUnder(world, at);
        Mouse(world, at, down: true);
        Mouse(world, at, down: false);
        Assert.Equal(Velmarch.Game.Core.State.Stage.None, global.stage);
        Assert.NotSame(camera.minimapCamera, camera.currentCamera);
        Assert.Equal(target.X, camera.cameraMovePivot!.Position.X, 2);
        Assert.Equal(target.Z, camera.cameraMovePivot.Position.Z, 2);
    }

    [Fact]
    public void TheFurthestZoomTakesInEveryOwnedParcel()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        for (var i = 0; i < 60; i++)
        {
            Wheel(world, -1f);
        }
        // The four start parcels reach 50 from the middle.
        Assert.Equal(55f, camera.pos, 3);

        var grid = world.Generator.GetSectorMap(0);
        // The four start parcels meet in the middle of the grid, so this cell lies one parcel
        // beyond them on one axis. The limit doubles from 55 to 110, and it does so from the
        // changed grid alone, with only wheel steps in between.
        grid[(grid.GetLength(0) / 2) + 1, grid.GetLength(0) / 2] = Velmarch.Game.World.MapGenerator.Owned;
        for (var i = 0; i < 60; i++)
        {
            Wheel(world, -1f);
        }
        Assert.Equal(110f, camera.pos, 3);
    }

    [Fact]
    public void QAndETurnTheViewAndHomeBringsItBackOverTheStart()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var start = camera.cameraMovePivot!.Position;

        Hold(world, Key.E, frames: 30);
        var yaw = camera.cameraRotatePivot!.LocalEulerAngles.Y;
        // Half a second of turning gives about 45 degrees; the range leaves room for the exact
        // number of frames that count.
        Assert.InRange(yaw, 40f, 50f);
        Hold(world, Key.Q, frames: 30);
        Assert.Equal(0f, camera.cameraRotatePivot.LocalEulerAngles.Y, 1);

        Hold(world, Key.E, frames: 20);
        Hold(world, Key.D, frames: 60);
        Assert.NotEqual(start, camera.cameraMovePivot.Position);
        // A single frame with the key down is enough to bring back both the position and the turn.
        Hold(world, Key.Home, frames: 1);
        Assert.Equal(start, camera.cameraMovePivot.Position);
        Assert.Equal(Quaternion.Identity, camera.cameraRotatePivot.LocalRotation);
    }

    /// <summary>
    /// Setting 0 only zooms, setting 1 zooms and turns, and the rotate flag holds back the turn
    /// even with setting 1. Zooming goes on in all three rows.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false)]
    [InlineData(1, false, true, true)]
    [InlineData(1, true, true, false)]
    public void TheWheelZoomsAndTurnsAsTheSettingAndTheRotateFlagSay(int zoomRotate, bool rotate, bool zooms, bool turns)
    {
        using var world = new WorldGame();
        world.Runtime.Settings.SetInt(CameraMovement.ZoomRotateKey, zoomRotate);
        var camera = CameraMovement.Instance()!;
        camera.rotate = rotate;
        var before = camera.pos;

        Wheel(world, 1f);

        // One wheel step changes pos by exactly zoomSpeed and the yaw by exactly rotateSpeed, with
        // no frame time in it, unlike the pinch.
        Assert.Equal(zooms ? before - camera.zoomSpeed : before, camera.pos, 4);
        var yaw = camera.cameraRotatePivot!.LocalEulerAngles.Y;
        Assert.Equal(turns ? camera.rotateSpeed : 0f, yaw, 3);
    }

    [Fact]
    public void TheTiltButtonSwitchesTheStoredZoomAndTurnChoice()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var map = MapView.Instance()!;
        Assert.True(map.isCameraRotateDisabled);

        map.CameraRotateDisableBtn();
        // The fallback passed to GetInt is the opposite of the expected value, here and below, so
        // a setting that was not stored fails the test instead of passing by default.
        Assert.Equal(1, world.Runtime.Settings.GetInt(CameraMovement.ZoomRotateKey, 0));
        Wheel(world, 1f);
        Assert.Equal(camera.rotateSpeed, camera.cameraRotatePivot!.LocalEulerAngles.Y, 3);

        map.CameraRotateDisableBtn();
        Assert.Equal(0, world.Runtime.Settings.GetInt(CameraMovement.ZoomRotateKey, 1));
        Wheel(world, 1f);
        // The yaw is still that of the first step; had turning stayed on, it would be twice
        // rotateSpeed.
        Assert.Equal(camera.rotateSpeed, camera.cameraRotatePivot.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void ZoomStaysInTheRangeOfTheCameraInUse()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var (min, max) = (camera.topDownCameraMinMaxZoom.X, camera.topDownCameraMinMaxZoom.Y);
        for (var i = 0; i < 100; i++)
        {
            Wheel(world, 1f);
        }
        Assert.Equal(min, camera.pos);
        // The main camera sits as far back as it is high, so pos moves it along a 45 degree line,
        // while the top-down camera uses the same number as its orthographic size.
        Assert.Equal(new Vector3(0f, min, -min), camera.mainCamera!.SceneObject.LocalPosition);
        Assert.Equal(min, camera.topDownCamera!.OrthographicSize);
        for (var i = 0; i < 100; i++)
        {
            Wheel(world, -1f);
        }
        Assert.Equal(max, camera.pos);

        // The shared zoom value is clamped to the mini-map's range by its first step there.
        camera.ChangeCamera(CameraMovement.Cameras.Minimap);
        Wheel(world, 1f);
        Assert.Equal(camera.minimapCameraMinMaxZoom.X, camera.pos);
        Assert.Equal(camera.pos, camera.minimapCamera!.OrthographicSize);
        // The step on the mini-map must leave the size of the camera not in use alone.
        Assert.Equal(max, camera.topDownCamera.OrthographicSize);
    }

    [Fact]
    public void ThePinchZoomsFromItsSecondFrame()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var before = camera.pos;

        // The first frame with two fingers only records that a pinch has begun, since there is no
        // earlier spread to compare with.
        Touches(world, (new Vector2(800f, 400f), Vector2.Zero), (new Vector2(1000f, 400f), Vector2.Zero));
        Assert.True(camera.wasZoomingLastFrame);
        Assert.Equal(before, camera.pos);

        Touches(world, (new Vector2(790f, 400f), new Vector2(-10f, 0f)), (new Vector2(1010f, 400f), new Vector2(10f, 0f)));
        // The spread grows from 200 to 220 pixels, and that 20 is scaled by zoomSpeed and the
        // frame time. Spreading the fingers lowers pos and so zooms in.
        Assert.Equal(before - (20f * camera.zoomSpeed * Dt), camera.pos, 4);

        // Lifting to one finger ends the pinch; the next pinch starts over.
        Touches(world, (new Vector2(790f, 400f), Vector2.Zero));
        Assert.False(camera.wasZoomingLastFrame);
    }

    [Fact]
    public void ATwistTurnsTheViewOnlyWhenTheSecondFingerMoves()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var turn = camera.cameraRotatePivot!;

        Touches(world, (new Vector2(800f, 500f), new Vector2(0f, 40f)), (new Vector2(1000f, 500f), Vector2.Zero));
        Assert.Equal(Quaternion.Identity, turn.LocalRotation);

        Touches(world, (new Vector2(800f, 500f), Vector2.Zero), (new Vector2(1000f, 560f), new Vector2(0f, 60f)));
        // The smaller of yaw and 360 minus yaw gives the size of the turn in either direction: 350
        // and 10 both count as 10. The check on X then makes sure the view did not tip.
        Assert.NotEqual(0f, Math.Min(turn.LocalEulerAngles.Y, 360f - turn.LocalEulerAngles.Y), 2);
        Assert.Equal(0f, turn.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void PreviousGoesBackToTheCameraUsedBeforeTheLastSwitch()
    {
        using var world = new WorldGame();
        var camera = CameraMovement.Instance()!;
        var seen = new List<Camera>();
        // The handler records each switch in order, including the one made through Previous.
        camera.CameraChanged += seen.Add;

        camera.ChangeCamera(CameraMovement.Cameras.TopDown);
        camera.ChangeCamera(CameraMovement.Cameras.Minimap);
        Assert.Same(camera.minimapCamera, camera.currentCamera);
        camera.ChangeCamera(CameraMovement.Cameras.Previous);
        Assert.Same(camera.topDownCamera, camera.currentCamera);
        Assert.Equal([camera.topDownCamera!, camera.minimapCamera!, camera.topDownCamera!], seen);

        // This second round shows that the remembered camera is renewed on a switch: one left over
        // from the first round would not bring back the main camera.
        camera.ChangeCamera(CameraMovement.Cameras.Main);
        camera.ChangeCamera(CameraMovement.Cameras.Minimap);
        camera.ChangeCamera(CameraMovement.Cameras.Previous);
        Assert.Same(camera.mainCamera, camera.currentCamera);
        // Exactly one of the three cameras is enabled at a time, and the renderer's main camera
        // must be that one.
        Assert.Equal((true, false, false), (camera.mainCamera!.Enabled, camera.topDownCamera!.Enabled, camera.minimapCamera!.Enabled));
        Assert.Same(camera.mainCamera, world.Runtime.Renderers.MainCamera);
    }

    /// <summary>
    /// The limits match (mapSize / 2 + 1) * 50 with the division rounded down: 8 gives 250, 5 gives
    /// 150 and 3 gives 100. On x they lie around planet * 1000, so planet 1 with size 5 spans 850
    /// to 1150.
    /// </summary>
    [Theory]
    [InlineData(0, 8, -250f, 250f, 250f)]
    [InlineData(1, 5, 850f, 1150f, 150f)]
    [InlineData(1, 3, 900f, 1100f, 100f)]
    public void APlanetsBoundsFollowItsSizeAndPlace(int planet, int mapSize, float minX, float maxX, float z)
    {
        using var world = new WorldGame();
        world.Game.Db.planets[planet].mapSize = mapSize;
        world.Game.Db.planets[planet].camOffset = new Vector3(30f, 0f, -20f);
        world.Game.Global.pickedPlanet = planet;
        var camera = CameraMovement.Instance()!;

        camera.SetCameraPlanet();

        Assert.Equal(new Vector2(minX, maxX), camera.mainCameraMinMaxXPos);
        Assert.Equal(new Vector2(-z, z), camera.mainCameraMinMaxZPos);
        // The offset moves only the starting pivot, here to x 1030 and z -20 for planet 1; the
        // limits above stay centred on the planet itself.
        Assert.Equal(new Vector3((planet * 1000f) + 30f, 0f, -20f), camera.cameraMovePivot!.Position);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void EachCameraDrawsTheLayersOfTheLayerShown(bool underGround, bool grid, bool holograms)
    {
        using var world = new WorldGame();
        var global = world.Game.Global;
        (global.isUnderGround, global.isShowingGrid, global.isShowingInputOutputs) = (underGround, grid, holograms);
        var camera = CameraMovement.Instance()!;

        // The flags are plain state set beforehand; this call turns them into the layers that each
        // camera draws.
        camera.SetCameraMask();

        var here = underGround ? "UnderGround" : "Ground";
        var there = underGround ? "Ground" : "UnderGround";
        foreach (var view in new[] { camera.mainCamera!, camera.topDownCamera! })
        {
            Assert.True(view.Draws(Layers.Of(here)));
            Assert.True(view.Draws(Layers.Of(underGround ? "ModelOnUnderGround" : "ModelOnGround")));
            Assert.True(view.Draws(Layers.Of("UI")));
            Assert.False(view.Draws(Layers.Of(there)));
            Assert.False(view.Draws(Layers.Of(underGround ? "ModelOnGround" : "ModelOnUnderGround")));
            // Grid and holograms follow their flags only for the layer shown, so switching the
            // grid on above ground must not bring up the one below.
            Assert.Equal(grid, view.Draws(Layers.Of(underGround ? "GridUnderGround" : "Grid")));
            Assert.False(view.Draws(Layers.Of(underGround ? "Grid" : "GridUnderGround")));
            Assert.Equal(holograms, view.Draws(Layers.Of(underGround ? "HologramItemUnder" : "HologramItem")));
            Assert.Equal(!underGround, view.Draws(Layers.Of("Pillar")));
            Assert.False(view.Draws(Layers.Of("Tree")));
        }
        // The mini-map draws the ground and the icons of the layer shown, but leaves out the
        // building models.
        var mini = camera.minimapCamera!;
        Assert.True(mini.Draws(Layers.Of(here)));
        Assert.True(mini.Draws(Layers.Of(underGround ? "MinimapIconUnderGround" : "MinimapIcon")));
        Assert.False(mini.Draws(Layers.Of(underGround ? "ModelOnUnderGround" : "ModelOnGround")));
        Assert.False(mini.Draws(Layers.Of(there)));
    }

    [Fact]
    public void TheTutorialKeepsTheViewOverItsParcel()
    {
        using var world = new WorldGame(tutorial: true);
        var camera = CameraMovement.Instance()!;
        Assert.Equal(new Vector2(-75f, -25f), camera.mainCameraMinMaxXPos);
        Assert.Equal(new Vector2(-75f, -25f), camera.mainCameraMinMaxZPos);
        // Five seconds of Up would carry the view far beyond the parcel. It stops at the upper z
        // limit of -25, while x stays at -50, midway between its limits.
        Hold(world, Key.Up, frames: 300);
        Assert.Equal(new Vector3(-50f, 0f, -25f), camera.cameraMovePivot!.Position);
    }

    /// <summary>
    /// One call is one frame with the button in the given state, so a click takes two calls: one
    /// with down true and one with down false at the same point.
    /// </summary>
    private static void Mouse(WorldGame world, Vector2 at, bool down, float dt = Dt)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, down);
        world.Runtime.Frame(dt);
    }

    /// <summary>
    /// Without a point the pointer stays where the last input left it.
    /// </summary>
    private static void Wheel(WorldGame world, float steps, Vector2? at = null)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        if (at is { } point)
        {
            input.SetMousePosition(point);
        }
        input.MouseWheel = steps;
        world.Runtime.Frame(Dt);
    }

    // Where the ray through a window point meets the ground of the layer shown.
    private static Vector3 GroundUnder(WorldGame world, Vector2 at)
    {
        // The result depends on which camera is current and on the layer's height in yPos, so it
        // holds only for the moment of the call. A ray that misses the ground fails the test at
        // once.
        var camera = CameraMovement.Instance()!;
        var ray = camera.currentCamera!.ScreenPointToRay(at, world.Runtime.Input.ScreenSize);
        var plane = new Velmarch.Platform.Physics.Plane(Vector3.UnitY, new Vector3(0f, camera.yPos, 0f));
        Assert.True(plane.Raycast(ray, out var enter));
        return ray.GetPoint(enter);
    }

    private static void Hold(WorldGame world, Key key, int frames)
    {
        var input = world.Runtime.Input;
        for (var i = 0; i < frames; i++)
        {
            input.BeginFrame();
            input.SetKey(key, true);
            world.Runtime.Frame(Dt);
        }
        // One more frame runs with the key up, so a hold of n frames advances the game by n + 1
        // and leaves the key released for the next step.
        input.BeginFrame();
        input.SetKey(key, false);
        world.Runtime.Frame(Dt);
    }

    /// <summary>
    /// The position in the argument list becomes the touch id, so a finger must keep its place from
    /// call to call. Lifting a finger is shown by leaving it out of the next call; no ended phase
    /// is sent.
    /// </summary>
    private static void Touches(WorldGame world, params (Vector2 Position, Vector2 Delta)[] fingers)
    {
        var input = world.Runtime.Input;
        input.BeginFrame();
        for (var i = 0; i < fingers.Length; i++)
        {
            var phase = fingers[i].Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            input.AddTouch(new Touch(i, fingers[i].Position, fingers[i].Delta, phase));
        }
        world.Runtime.Frame(Dt);
    }
}
