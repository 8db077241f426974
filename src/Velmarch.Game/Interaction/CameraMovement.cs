using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.State;
using Velmarch.Game.World;
using Velmarch.Platform.Input;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Plane = Velmarch.Platform.Physics.Plane;

namespace Velmarch.Game.Interaction;

/// <summary>
/// Moves the view over the map: a drag pans, the wheel zooms towards the pointer (and turns with the
/// "zoom and turn" setting), Q / E and the middle button turn, Home re-centres; pan, pinch and twist
/// by touch. Keeps the looked-at point inside the planet, switches between the main, top-down and mini-map cameras and
/// decides which layers each of them draws. Its own object is the root of the camera rig.
/// </summary>
public sealed class CameraMovement : Component
{
    public enum Cameras
    {
        Main = 0,
        TopDown = 1,
        Minimap = 2,
        Previous = 3,
    }

    public const string MoveSpeedKey = "CameraMoveSpeed";
    public const string RotateSpeedKey = "CameraRotateSpeed";
    public const string ZoomSpeedKey = "CameraZoomSpeed";
    public const string ZoomRotateKey = "CameraZoomRotateEnabled";
    public const float DefaultMoveSpeed = 30f;
    public const float DefaultRotateSpeed = 30f;
    public const float DefaultZoomSpeed = 4f;
    public const float UnderGroundHeight = -50f;
    public const float MinimapListenerHeight = 200f;

    private static readonly Vector3 TutorialCentre = new(-50f, 0f, -60f);

    /// <summary>Half the side of a planet's camera range: 50 per pair of parcels plus a 50 margin.</summary>
    public const float BoundsPerHalfSize = 50f;

    private static readonly string[] SurfaceLayers = ["Default", "UI", "Ground", "Conveyor", "ModelOnGround", "ModelBoth", "Pillar"];
    private static readonly string[] UnderGroundLayers = ["Default", "UI", "UnderGround", "Conveyor", "ModelOnUnderGround", "ModelBoth", "PillarUnder"];
    private static readonly int MinimapSurfaceMask = WorldLayers.MaskOfKnown(["MinimapIcon", "Ground"]);
    private static readonly int MinimapUnderGroundMask = WorldLayers.MaskOfKnown(["MinimapIconUnderGround", "UnderGround"]);
    private static readonly int SurfaceMask = WorldLayers.MaskOfKnown(SurfaceLayers);
    private static readonly int UnderGroundMask = WorldLayers.MaskOfKnown(UnderGroundLayers);

    public SceneObject? audioListener;
    public Camera? mainCamera;
    public Camera? topDownCamera;
    public Camera? minimapCamera;
    public SceneObject? cameraMovePivot;
    public SceneObject? cameraRotatePivot;
    public Vector2 mainCameraMinMaxXPos = new(-250f, 250f);
    public Vector2 mainCameraMinMaxZPos = new(-250f, 250f);
    public Vector2 topDownCameraMinMaxZoom = new(12f, 55f);
    public Vector2 minimapCameraMinMaxZoom = new(60f, 260f);
    public float moveSpeed = DefaultMoveSpeed;
    public float rotateSpeed = DefaultRotateSpeed;
    public float zoomSpeed = DefaultZoomSpeed * 0.5f;
    public bool isCameraLocked;
    public bool rotate;
    public float pos;
    public Camera? currentCamera;
    public Camera? previousCamera;
    public bool wasZoomingLastFrame;
    public Vector2[] lastZoomPositions = new Vector2[2];
    public Vector2 lastDragPosition;
    public float yPos;
    public Plane Plane = new(Vector3.UnitY, 0f);

    /// <summary>Arrow and WASD keys pan this many times the zoom distance per second.</summary>
    public float keyPanSpeed = 1.2f;

    /// <summary>Q and E turn the view this fast.</summary>
    public const float KeyTurnDegreesPerSecond = 90f;

    /// <summary>A drag with the middle button turns the view this much per pixel across.</summary>
    public const float MiddleTurnDegreesPerPixel = 0.3f;

    /// <summary>How much room the furthest zoom leaves around the owned land.</summary>
    public const float OwnedReachMargin = 1.1f;

    /// <summary>A press and release on the map closer than this is a click that jumps there.</summary>
    public const float MapClickPixels = 6f;

    private static readonly int MarkerMask = WorldLayers.MaskOfKnown(["UI"]);

    private bool dragging;
    private Vector2 pressPosition;
    private bool turning;
    private Vector2 lastTurnPosition;

    /// <summary>Raised with the camera now in use; touch placement, dragging and area removal follow it.</summary>
    public event Action<Camera>? CameraChanged;

    public static CameraMovement? Instance() => GameRuntime.Current.Instances.Get<CameraMovement>();

    private static bool ZoomRotateEnabled => GameRuntime.Current.Settings.GetInt(ZoomRotateKey, 0) == 1;

    public override void Start()
    {
        var settings = Runtime.Settings;
        moveSpeed = settings.GetFloat(MoveSpeedKey, DefaultMoveSpeed);
        rotateSpeed = settings.GetFloat(RotateSpeedKey, DefaultRotateSpeed);
        zoomSpeed = settings.GetFloat(ZoomSpeedKey, DefaultZoomSpeed) * 0.5f;
        currentCamera = mainCamera;
        if (mainCamera is not null)
        {
            pos = mainCamera.Position.Y;
        }
        if (GameMapSettings.Instance()?.isTutorial ?? false)
        {
            if (cameraMovePivot is not null)
            {
                cameraMovePivot.Position = TutorialCentre;
            }
            mainCameraMinMaxXPos = new Vector2(-75f, -25f);
            mainCameraMinMaxZPos = new Vector2(-75f, -25f);
        }
        Activate(mainCamera, true);
        Activate(topDownCamera, false);
        Activate(minimapCamera, false);
        MainZoom();
        SetCameraMask();
        WorldLighting.Apply(SceneObject.Scene.Lighting, yPos < 0f);
    }

    public override void Update()
    {
        if (isCameraLocked)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.TouchCount > 0)
        {
            TouchHandling(input);
        }
        else
        {
            MouseHandling(input);
            KeyHandling(input);
        }
        ClampPivot();
    }

    // ---- camera switch and layers ----------------------------------------------------------------

    public void ChangeCamera(Cameras cam)
    {
        var before = previousCamera;
        previousCamera = currentCamera;
        SetCameraMask();
        if (audioListener is not null)
        {
            audioListener.SetActive(true);
            audioListener.LocalPosition = new Vector3(0f, pos - topDownCameraMinMaxZoom.X, 0f);
        }
        switch (cam)
        {
            case Cameras.Minimap:
                currentCamera = minimapCamera;
                if (audioListener is not null)
                {
                    audioListener.LocalPosition = new Vector3(0f, MinimapListenerHeight, 0f);
                }
                break;
            case Cameras.TopDown:
                currentCamera = topDownCamera;
                break;
            case Cameras.Main:
                currentCamera = mainCamera;
                break;
            case Cameras.Previous:
                currentCamera = before ?? currentCamera;
                break;
        }
        if (!ReferenceEquals(previousCamera, currentCamera))
        {
            Activate(previousCamera, false);
        }
        Activate(currentCamera, true);
        if (currentCamera is not null)
        {
            CameraChanged?.Invoke(currentCamera);
        }
    }

    /// <summary>Which layers the three cameras draw: surface or underground, with the grid and item holograms when shown.</summary>
    public void SetCameraMask()
    {
        var global = GameGlobal.Instance();
        var underGround = global?.isUnderGround ?? false;
        var grid = global?.isShowingGrid ?? false;
        // While something is being placed (the grid is shown) every port shows what it takes or gives.
        var holograms = (global?.isShowingInputOutputs ?? false) || grid;
        if (minimapCamera is not null)
        {
            minimapCamera.CullingMask = underGround ? MinimapUnderGroundMask : MinimapSurfaceMask;
        }
        var mask = underGround ? UnderGroundMask : SurfaceMask;
        if (holograms)
        {
            mask |= Layers.MaskOf(Layers.Of(underGround ? "HologramItemUnder" : "HologramItem"));
        }
        if (grid)
        {
            mask |= Layers.MaskOf(Layers.Of(underGround ? "GridUnderGround" : "Grid"));
        }
        if (mainCamera is not null)
        {
            mainCamera.CullingMask = mask;
        }
        if (topDownCamera is not null)
        {
            topDownCamera.CullingMask = mask;
        }
    }

    /// <summary>Puts the rig at the height of the layer shown, with that layer's light.</summary>
    public void SetCameraUnderGround(bool isUnderGround)
    {
        yPos = isUnderGround ? UnderGroundHeight : 0f;
        SceneObject.Position = new Vector3(0f, yPos, 0f);
        WorldLighting.Apply(SceneObject.Scene.Lighting, isUnderGround);
        ClampPivot();
    }

    /// <summary>Bounds and position for the planet now picked; planets lie 1000 apart along x.</summary>
    public void SetCameraPlanet()
    {
        var p = GameGlobal.Instance()?.pickedPlanet ?? 0;
        var planets = Database.Instance().planets;
        if (p < 0 || p >= planets.Count)
        {
            return;
        }
        var planet = planets[p];
        var (x, z) = PlanetBounds(p, planet.mapSize);
        mainCameraMinMaxXPos = x;
        mainCameraMinMaxZPos = z;
        if (cameraMovePivot is not null)
        {
            var a = p * 1000f;
            cameraMovePivot.Position = new Vector3(a + planet.camOffset.X, planet.camOffset.Y, planet.camOffset.Z);
        }
        ClampPivot();
    }

    /// <summary>The x and z ranges of the looked-at point over planet <paramref name="planet"/> of size <paramref name="mapSize"/>.</summary>
    public static (Vector2 X, Vector2 Z) PlanetBounds(int planet, int mapSize)
    {
        var a = planet * 1000f;
        var b = ((mapSize / 2) * BoundsPerHalfSize) + BoundsPerHalfSize;
        return (new Vector2(a - b, a + b), new Vector2(-b, b));
    }

    public void SetMoveSpeed(float v) => moveSpeed = v;

    public void SetRotateSpeed(float v) => rotateSpeed = v;

    public void SetZoomSpeed(float v) => zoomSpeed = v * 0.5f;

    public void CameraLocked(bool isLocked) => isCameraLocked = isLocked;

    public void CameraRotateDisable(bool flag) => rotate = flag;

    // ---- mouse and keys --------------------------------------------------------------------------

    // The view moves in real time: it keeps its pace at any game speed and while the game is paused.
    private static float ViewDeltaTime => MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);

    private void MouseHandling(InputState input)
    {
        var mouse = input.MousePosition;
        Plane = new Plane(SceneObject.Up, SceneObject.Position);
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            lastDragPosition = mouse;
            pressPosition = mouse;
            // A drag that starts on a panel belongs to the panel.
            dragging = !input.IsPointerOverUi;
        }
        else if (input.GetMouseButtonUp(MouseButton.Left) && dragging && Vector2.Distance(mouse, pressPosition) <= MapClickPixels)
        {
            JumpFromMap(mouse);
        }
        else if (input.GetMouseButton(MouseButton.Left) && dragging && cameraMovePivot is not null)
        {
            // The ground point under the pointer stays under it: the view moves by what the pointer
            // moved at the current zoom, however long the frame took.
            if (mouse != lastDragPosition && Project(lastDragPosition, out var before) && Project(mouse, out var now))
            {
                cameraMovePivot.Position += new Vector3(before.X - now.X, 0f, before.Z - now.Z);
                ClampPivot();
            }
            lastDragPosition = mouse;
        }
        if (!input.GetMouseButton(MouseButton.Left))
        {
            dragging = false;
        }

        // The middle button turns the view about the looked-at point.
        if (input.GetMouseButtonDown(MouseButton.Middle))
        {
            lastTurnPosition = mouse;
            turning = !input.IsPointerOverUi;
        }
        else if (input.GetMouseButton(MouseButton.Middle) && turning)
        {
            Rotate((mouse.X - lastTurnPosition.X) * MiddleTurnDegreesPerPixel);
            lastTurnPosition = mouse;
        }
        if (!input.GetMouseButton(MouseButton.Middle))
        {
            turning = false;
        }

        var s = input.MouseWheel;
        if (s != 0f && !input.IsPointerOverUi)
        {
            ZoomAt(mouse, s * zoomSpeed);
            if (ZoomRotateEnabled && !rotate)
            {
                Rotate(s * rotateSpeed);
            }
        }
    }

    // A click on the open map (not on a parcel marker, which offers its parcel) closes the map over
    // the clicked point.
    private void JumpFromMap(Vector2 screenPoint)
    {
        if ((GameGlobal.Instance()?.stage ?? Stage.None) != Stage.InMiniMap || cameraMovePivot is null || !Project(screenPoint, out var point))
        {
            return;
        }
        var camera = currentCamera;
        if (camera is not null && Runtime.Physics.Raycast(camera.ScreenPointToRay(screenPoint, Runtime.Input.ScreenSize), out var hit, float.PositiveInfinity, MarkerMask)
            && hit.SceneObject.GetComponentInParent<BuyParcel>() is not null)
        {
            return;
        }
        cameraMovePivot.Position = new Vector3(point.X, yPos, point.Z);
        ClampPivot();
        MapView.Instance()?.OpenMiniMap();
    }

    // Zooms so that the ground point under the pointer stays under it.
    private void ZoomAt(Vector2 screenPoint, float amount)
    {
        var hasBefore = Project(screenPoint, out var before);
        Zoom(amount);
        if (hasBefore && cameraMovePivot is not null && Project(screenPoint, out var after))
        {
            cameraMovePivot.Position += new Vector3(before.X - after.X, 0f, before.Z - after.Z);
        }
    }

    /// <summary>Where the view looks (the looked-at point), its turn in degrees and its zoom; false without a rig.</summary>
    public bool TryGetPose(out Vector3 at, out float yaw, out float zoom)
    {
        at = cameraMovePivot?.Position ?? Vector3.Zero;
        yaw = cameraRotatePivot?.LocalEulerAngles.Y ?? 0f;
        zoom = pos;
        return cameraMovePivot is not null;
    }

    /// <summary>Puts the view where a saved world left it, kept inside the planet's bounds and the zoom range.</summary>
    public void SetPose(Vector3 at, float yaw, float zoom)
    {
        if (cameraMovePivot is not null)
        {
            cameraMovePivot.Position = new Vector3(at.X, yPos, at.Z);
        }
        if (cameraRotatePivot is not null && float.IsFinite(yaw))
        {
            cameraRotatePivot.LocalRotation = Rotations.Yaw(yaw);
        }
        if (float.IsFinite(zoom))
        {
            pos = zoom;
            ApplyZoom();
        }
        ClampPivot();
    }

    /// <summary>Puts the view back over the starting parcel of the planet shown, at the zoom of a new game.</summary>
    public void Recentre()
    {
        if (GameMapSettings.Instance()?.isTutorial ?? false)
        {
            if (cameraMovePivot is not null)
            {
                cameraMovePivot.Position = new Vector3(TutorialCentre.X, yPos, TutorialCentre.Z);
            }
        }
        else
        {
            SetCameraPlanet();
        }
        if (cameraRotatePivot is not null)
        {
            cameraRotatePivot.LocalRotation = Quaternion.Identity;
        }
    }

    // Arrow keys and WASD pan relative to the view, faster when zoomed out.
    private void KeyHandling(InputState input)
    {
        if (input.IsTextInputActive || cameraMovePivot is null)
        {
            return;
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.Recentre))
        {
            Recentre();
        }
        var turn = (KeyBindings.Current.Held(input, KeyActions.TurnView) ? 1f : 0f) - (KeyBindings.Current.Held(input, KeyActions.TurnViewBack) ? 1f : 0f);
        if (turn != 0f)
        {
            Rotate(turn * KeyTurnDegreesPerSecond * ViewDeltaTime);
        }
        var forward = 0f;
        var right = 0f;
        if (KeyBindings.Current.Held(input, KeyActions.PanUp))
        {
            forward += 1f;
        }
        if (KeyBindings.Current.Held(input, KeyActions.PanDown))
        {
            forward -= 1f;
        }
        if (KeyBindings.Current.Held(input, KeyActions.PanRight))
        {
            right += 1f;
        }
        if (KeyBindings.Current.Held(input, KeyActions.PanLeft))
        {
            right -= 1f;
        }
        if (forward == 0f && right == 0f)
        {
            return;
        }
        var ahead = Vector3.UnitZ;
        if (!ReferenceEquals(currentCamera, minimapCamera) && cameraRotatePivot is not null)
        {
            var f = cameraRotatePivot.Forward;
            ahead = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        }
        var side = Vector3.Cross(ahead, Vector3.UnitY);
        var direction = (ahead * forward) + (side * right);
        var speed = keyPanSpeed * MathF.Max(pos, topDownCameraMinMaxZoom.X) * (moveSpeed / DefaultMoveSpeed);
        cameraMovePivot.Position += Vector3.Normalize(direction) * speed * ViewDeltaTime;
    }

    // ---- touch -----------------------------------------------------------------------------------

    private void TouchHandling(InputState input)
    {
        Plane = new Plane(SceneObject.Up, SceneObject.Position);
        if (input.TouchCount == 1)
        {
            wasZoomingLastFrame = false;
            var touch = input.GetTouch(0);
            if (touch.DeltaPosition != Vector2.Zero && !input.IsPointerOverUi && cameraMovePivot is not null)
            {
                var delta = Vector3.Zero;
                if (Project(touch.Position - touch.DeltaPosition, out var before) && Project(touch.Position, out var now))
                {
                    delta = before - now;
                }
                cameraMovePivot.Position += delta * moveSpeed * ViewDeltaTime;
            }
        }
        else if (input.TouchCount == 2)
        {
            if (!ZoomRotateEnabled)
            {
                PinchZoom(input);
                TwistRotation(input);
            }
            else if (rotate)
            {
                wasZoomingLastFrame = false;
                TwistRotation(input);
            }
            else
            {
                PinchZoom(input);
            }
        }
    }

    private void PinchZoom(InputState input)
    {
        var p0 = input.GetTouch(0).Position;
        var p1 = input.GetTouch(1).Position;
        if (wasZoomingLastFrame)
        {
            var change = Vector2.Distance(p0, p1) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
            pos -= change * zoomSpeed * ViewDeltaTime;
            ApplyZoom();
        }
        else
        {
            // The first frame of a pinch only remembers where the fingers are.
            wasZoomingLastFrame = true;
        }
        lastZoomPositions[0] = p0;
        lastZoomPositions[1] = p1;
    }

    private void TwistRotation(InputState input)
    {
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        if (t1.DeltaPosition == Vector2.Zero || cameraRotatePivot is null)
        {
            return;
        }
        if (!Project(t0.Position, out var p0) || !Project(t1.Position, out var p1)
            || !Project(t0.Position - t0.DeltaPosition, out var q0) || !Project(t1.Position - t1.DeltaPosition, out var q1))
        {
            return;
        }
        var angle = SignedAngle(p1 - p0, q1 - q0, Plane.Normal);
        var turn = Quaternion.CreateFromAxisAngle(Plane.Normal, angle * ViewDeltaTime * rotateSpeed * (MathF.PI / 180f));
        cameraRotatePivot.Rotation = Quaternion.Concatenate(cameraRotatePivot.Rotation, turn);
    }

    private bool Project(Vector2 screenPoint, out Vector3 point)
    {
        point = default;
        var camera = currentCamera;
        if (camera is null)
        {
            return false;
        }
        var ray = camera.ScreenPointToRay(screenPoint, Runtime.Input.ScreenSize);
        if (!Plane.Raycast(ray, out var enter))
        {
            return false;
        }
        point = ray.GetPoint(enter);
        return true;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, positive when turning about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var lengths = from.Length() * to.Length();
        if (lengths < 1e-12f)
        {
            return 0f;
        }
        var cos = Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    // ---- zoom, rotation, bounds ------------------------------------------------------------------

    private void Zoom(float amount)
    {
        pos -= amount;
        ApplyZoom();
    }

    private void ApplyZoom()
    {
        if (currentCamera is not null && ReferenceEquals(currentCamera, minimapCamera))
        {
            pos = Math.Clamp(pos, minimapCameraMinMaxZoom.X, minimapCameraMinMaxZoom.Y);
            minimapCamera.OrthographicSize = pos;
        }
        else
        {
            MainZoom();
        }
    }

    private void MainZoom()
    {
        pos = Math.Clamp(pos, topDownCameraMinMaxZoom.X, MathF.Max(topDownCameraMinMaxZoom.Y, OwnedReach()));
        if (mainCamera is not null)
        {
            mainCamera.SceneObject.LocalPosition = new Vector3(0f, pos, -pos);
        }
        if (topDownCamera is not null)
        {
            topDownCamera.OrthographicSize = pos;
        }
        if (audioListener is not null)
        {
            audioListener.LocalPosition = new Vector3(0f, pos - topDownCameraMinMaxZoom.X, 0f);
        }
    }

    /// <summary>
    /// The zoom at which the view over the start takes in every owned parcel of the planet shown: the
    /// furthest owned parcel edge from the planet's middle, with a little margin.
    /// </summary>
    public float OwnedReach()
    {
        var generator = MapGenerator.Instance();
        var planet = GameGlobal.Instance()?.pickedPlanet ?? 0;
        if (generator is null || planet < 0 || planet >= generator.sectorMaps.Count)
        {
            return 0f;
        }
        var grid = generator.GetSectorMap(planet);
        var side = grid.GetLength(0);
        var size = generator.parcelSize;
        var centre = MapGenerator.CellPosition(planet, side / 2, side / 2, side, size) - new Vector3(size * 0.5f, 0f, size * 0.5f);
        var reach = 0f;
        for (var a = 0; a < side; a++)
        {
            for (var b = 0; b < grid.GetLength(1); b++)
            {
                if (grid[a, b] != MapGenerator.Owned)
                {
                    continue;
                }
                var p = MapGenerator.CellPosition(planet, a, b, side, size) - centre;
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) + (size * 0.5f));
            }
        }
        return reach * OwnedReachMargin;
    }

    private void Rotate(float degrees)
    {
        if (cameraRotatePivot is not null)
        {
            cameraRotatePivot.LocalRotation = Quaternion.Concatenate(cameraRotatePivot.LocalRotation, Rotations.Yaw(degrees));
        }
    }

    private void ClampPivot()
    {
        if (cameraMovePivot is null)
        {
            return;
        }
        var p = cameraMovePivot.Position;
        cameraMovePivot.Position = new Vector3(
            Math.Clamp(p.X, mainCameraMinMaxXPos.X, mainCameraMinMaxXPos.Y),
            yPos,
            Math.Clamp(p.Z, mainCameraMinMaxZPos.X, mainCameraMinMaxZPos.Y));
    }

    private static void Activate(Camera? camera, bool active)
    {
        if (camera is not null)
        {
            camera.Enabled = active;
        }
    }
}
