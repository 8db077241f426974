using System.Collections;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Buildings.Templates;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.State;
using Velmarch.Game.Transport;
using Velmarch.Game.Interaction.BuildMode;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Build;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Input;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Interaction;

/// <summary>
/// Turns the pointer into new buildings while a catalogue entry is picked (stage Create). A single
/// building appears under the pointer and is handed to dragging at once; a line building (conveyor,
/// pipe, rail) is drawn as a straight run from the press point towards the pointer, waits for confirm
/// or cancel, and is paid piece by piece on confirmation with one money transaction for the run.
/// </summary>
public sealed class BuildingSystem : Component, IPointerGesture
{
    public int groundMask = GroundMask(false);
    public SceneObject? buildingsParent;
    public Vector3 startPos;
    public Vector3 currentLastPos;
    public Vector3 currentPos;
    public List<SceneObject> tempBuildings = new();
    public List<ConveyorPos> positions = new();
    public Color pickedColor = Color.Black;
    public Camera? currentCamera;

    // A line is only drawn from a press that began on the world in stage Create; a press on a panel
    // must not stretch a line from a stale start point.
    private bool linePressed;
    private const float OccupiedRayHeight = 20f;
    private static readonly int OccupiedMask = Layers.Mask("Building", "BuildingNeedElectricity");

    private readonly List<LinePath.Tile> lineTiles = new();
    private readonly List<RaycastHit> occupiedHits = new();
    private static readonly Color FootprintFree = new(0.3f, 0.85f, 0.35f);
    private static readonly Color FootprintBlocked = new(0.95f, 0.25f, 0.2f);

    private SceneObject? ghost;
    private Vector3 ghostTile;
    private SceneObject? footprint;
    private MeshRenderer? footprintRenderer;
    private bool legChosen;
    private bool firstLegAlongX;

    // Index in the preview of the first piece of an L's second leg; the piece count for a straight line.
    private int secondLegStart;
    private MapView? mapView;
    private CameraMovement? cameraRig;

    public static BuildingSystem? Instance() => GameRuntime.Current.Instances.Get<BuildingSystem>();

    /// <summary>The ground layer placement rays meet: the underground's or the surface's.</summary>
    public static int GroundMask(bool isUnderGround) => Layers.Mask(isUnderGround ? "UnderGround" : "Ground");

    /// <summary>Text of the money transaction of a whole line, by what the line carries; -1 for kinds that are not paid.</summary>
    public static int LineTransactionText(TypeOfBuilding kind) => BuildLineCommand.TransactionText(kind);

    public override void Start()
    {
        currentCamera ??= PointerInput.ViewCamera(Runtime);
        mapView = MapView.Instance();
        if (mapView is not null)
        {
            mapView.LayerChanged += ChangeGroundMask;
        }
        cameraRig = CameraMovement.Instance();
        if (cameraRig is not null)
        {
            cameraRig.CameraChanged += ChangeCamera;
        }
        var global = GameGlobal.Instance();
        ChangeGroundMask(global?.isUnderGround ?? false);
    }

    public override void OnDestroy()
    {
        if (mapView.IsAlive())
        {
            mapView!.LayerChanged -= ChangeGroundMask;
        }
        if (cameraRig.IsAlive())
        {
            cameraRig!.CameraChanged -= ChangeCamera;
        }
    }

    public void ChangeGroundMask(bool isUnderGround) => groundMask = GroundMask(isUnderGround);

    public void ChangeCamera(Camera camera) => currentCamera = camera;

    /// <summary>True when the pointer (any touch) is over a screen control.</summary>
    public bool IsUIUnderTouch() => Runtime.Input.IsPointerOverUi;

    public override void Update()
    {
        var global = GameGlobal.Instance();
        if (global is not null && global.stage == Stage.Created && PointerInput.Read(Runtime.Input) == PointerInput.Phase.Down)
        {
            // A new drag over the world replaces the line waiting for confirmation.
            global.stage = Stage.Create;
        }
        if (global is null || global.stage != Stage.Create)
        {
            linePressed = false;
            DropGhost();
            return;
        }
        UpdateGhost(global);
        PointerInput.Dispatch(Runtime.Input, this);
    }

    // ---- pointer -----------------------------------------------------------------------------------

    private bool TryGroundHit(out RaycastHit hit)
    {
        currentCamera = currentCamera.IsAlive() ? currentCamera : PointerInput.ViewCamera(Runtime);
        if (!PointerInput.TryRay(currentCamera, Runtime.Input, out var ray))
        {
            hit = default;
            return false;
        }
        return Runtime.Physics.Raycast(ray, out hit, float.PositiveInfinity, groundMask);
    }

    public void ClickDown(bool isTouch)
    {
        _ = isTouch;
        var global = GameGlobal.Instance();
        var building = global?.pickedBuilding.building;
        if (global is null || building is null || !TryGroundHit(out var hit))
        {
            return;
        }
        if (building.typeOfBuild == TypeOfBuild.Line)
        {
            startPos = new Vector3(PointerInput.Round(hit.Point.X), 0f, PointerInput.Round(hit.Point.Z));
            linePressed = true;
            legChosen = false;
            ClearPreview();
            return;
        }
        if (ghost.IsAlive())
        {
            PlaceGhost(global);
            return;
        }
        var picked = global.pickedBuilding;
        var position = BuildingPlacement.SpawnPoint(hit.Point, building);
        var main = BuildingPlacement.Spawn(picked.categoryId, picked.buildingId, position, global.rotation, buildingsParent, picked.mainBuildingCreatedForSecondary);
        if (main is null)
        {
            Log.Error($"Building ({picked.categoryId}, {picked.buildingId}) has no template to place.");
            return;
        }
        global.SelectBuilding(Stage.Select, -1, -1, main.SceneObject);
    }

    public void ClickMove(bool isTouch)
    {
        _ = isTouch;
        var global = GameGlobal.Instance();
        var building = global?.pickedBuilding.building;
        if (!linePressed || building is null || building.typeOfBuild != TypeOfBuild.Line || !TryGroundHit(out var hit))
        {
            return;
        }
        var point = new Vector3(PointerInput.Round(hit.Point.X), hit.Point.Y, PointerInput.Round(hit.Point.Z));
        if (point == currentLastPos && tempBuildings.Count > 0)
        {
            return;
        }
        currentLastPos = point;
        currentPos = point;
        var dx = MathF.Abs(point.X - startPos.X);
        var dz = MathF.Abs(point.Z - startPos.Z);
        if (dx + dz == 0f)
        {
            legChosen = false;
        }
        else if (!legChosen)
        {
            // The first leg of an L follows the way the drag first left the press tile.
            legChosen = true;
            firstLegAlongX = dx >= dz;
        }
        var rail = building.typeOfBuilding == TypeOfBuilding.Rail;
        secondLegStart = LinePath.Build(startPos, point, firstLegAlongX, rail, lineTiles);
        if (!rail)
        {
            DropOccupiedEnds(hit.Point.Y);
        }
        ClearPreview();
        for (var i = 0; i < lineTiles.Count; i++)
        {
            if (rail && i % 3 != 0)
            {
                continue;
            }
            var tile = lineTiles[i];
            CreateLineBuildings(new Vector3(tile.Position.X - startPos.X, hit.Point.Y, tile.Position.Z - startPos.Z), tile.Heading);
        }
    }

    // A line drawn from or onto a building stops at the tile before it, where the building's port is,
    // however far into the building the press or the pointer is.
    private void DropOccupiedEnds(float groundY)
    {
        while (lineTiles.Count > 0 && IsOccupied(lineTiles[^1].Position, groundY))
        {
            lineTiles.RemoveAt(lineTiles.Count - 1);
            secondLegStart = Math.Min(secondLegStart, lineTiles.Count);
        }
        while (lineTiles.Count > 0 && IsOccupied(lineTiles[0].Position, groundY))
        {
            lineTiles.RemoveAt(0);
            secondLegStart = Math.Max(0, secondLegStart - 1);
        }
    }

    private bool IsOccupied(Vector3 tile, float groundY)
    {
        var from = new Vector3(tile.X, groundY + OccupiedRayHeight, tile.Z);
        var count = Runtime.Physics.RaycastAll(new Ray(from, -Vector3.UnitY), OccupiedRayHeight * 2f, OccupiedMask, occupiedHits);
        var occupied = false;
        for (var i = 0; i < count && !occupied; i++)
        {
            var main = occupiedHits[i].SceneObject.GetComponentInParent<BuildingMain>();
            occupied = main is not null && !main.SceneObject.IsDestroyed && !tempBuildings.Contains(main.SceneObject);
        }
        occupiedHits.Clear();
        return occupied;
    }

    public void ClickUp(bool isTouch)
    {
        _ = isTouch;
        var wasPressed = linePressed;
        linePressed = false;
        var global = GameGlobal.Instance();
        if (!wasPressed || global is null || tempBuildings.Count == 0)
        {
            return;
        }
        foreach (var piece in tempBuildings)
        {
            piece.GetComponent<BuildingMain>()?.OnCreateLine();
        }
        global.SelectBuilding(Stage.Created, -1, -1, null);
        BuildModeController.Instance()?.ShowColorPicker();
    }

    // ---- ghost ---------------------------------------------------------------------------------------

    /// <summary>The picked single building following the pointer before it is put down, if any.</summary>
    public SceneObject? Ghost => ghost.IsAlive() ? ghost : null;

    // With a mouse the picked building follows the pointer from the moment it is picked, on the grid,
    // coloured by whether it may stand there; R and Shift+R turn it. Touch has no hover, so a touch
    // puts the building down where the finger lands and it is moved from there.
    private void UpdateGhost(GameGlobal global)
    {
        var picked = global.pickedBuilding;
        var building = picked.building;
        var input = Runtime.Input;
        if (building is null || building.typeOfBuild == TypeOfBuild.Line || input.TouchCount > 0)
        {
            DropGhost();
            return;
        }
        if ((!ghost.IsAlive() && input.IsPointerOverUi) || !TryGroundHit(out var hit))
        {
            return;
        }
        var at = BuildingPlacement.SpawnPoint(hit.Point, building);
        var main = ghost.IsAlive() ? ghost!.GetComponent<BuildingMain>() : null;
        if (main is null)
        {
            main = BuildingPlacement.Spawn(picked.categoryId, picked.buildingId, at, global.rotation, buildingsParent, picked.mainBuildingCreatedForSecondary);
            if (main is null)
            {
                return;
            }
            main.OnSelectMove();
            ghost = main.SceneObject;
            ghostTile = at;
            main.OnMove();
        }
        else if (at != ghostTile && !input.IsPointerOverUi)
        {
            ghost!.Position = at;
            ghostTile = at;
            main.OnMove();
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.Rotate) && !input.IsTextInputActive)
        {
            var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var heading = Headings.Of(ghost!) + (shift ? 90f : -90f);
            Headings.Set(ghost!, heading);
            global.rotation = heading;
            main.OnMove();
        }
        ShowFootprint(main, global.isUnderGround);
    }

    // Under the ghost its footprint lies on the grid, green where it may stand and red where not.
    private void ShowFootprint(BuildingMain main, bool underGround)
    {
        if (!footprint.IsAlive())
        {
            footprint = new SceneObject("GhostFootprint");
            footprintRenderer = footprint.AddComponent<MeshRenderer>();
            footprintRenderer.Mesh = BuildingMeshes.Current.Get("ghost/footprint", static b =>
                Shapes.Block(b, new Vector3(-0.5f, 0.01f, -0.5f), new Vector3(0.5f, 0.04f, 0.5f), Color.White));
            footprintRenderer.ShadowCaster = false;
        }
        footprint!.SetActive(true);
        footprint.Layer = Layers.Of(underGround ? "GridUnderGround" : "Grid");
        var turned = MathF.Abs(MathF.Sin(Headings.Of(main.SceneObject) * (MathF.PI / 180f))) > 0.5f;
        var size = main.size;
        footprint.LocalScale = new Vector3(turned ? size.Z : size.X, 1f, turned ? size.X : size.Z);
        footprint.Position = main.SceneObject.Position;
        footprintRenderer!.Color = main.canBePlaced ? FootprintFree : FootprintBlocked;
    }

    // A click puts the ghost down where it may stand; on a bad spot it stays in hand and says why.
    private void PlaceGhost(GameGlobal global)
    {
        var main = ghost!.GetComponent<BuildingMain>();
        if (main is null)
        {
            return;
        }
        if (!main.CanBePlaced())
        {
            PlayerNotices.Current.Warn(Database.Instance().GetLocaleText(ProblemText(main.placementProblem)));
            return;
        }
        var placed = ghost;
        ghost = null;
        HideFootprint();
        global.SelectBuilding(Stage.Select, -1, -1, placed);
    }

    /// <summary>The text that tells the player why a building may not stand where it is.</summary>
    public static int ProblemText(PlacementProblem problem) => problem switch
    {
        PlacementProblem.NotOnOwnedLand => TextIds.PlaceNotOnOwnedLand,
        PlacementProblem.WrongLevel => TextIds.PlaceWrongLevel,
        PlacementProblem.Blocked => TextIds.PlaceBlocked,
        _ => TextIds.PlaceRule,
    };

    private void DropGhost()
    {
        if (ghost.IsAlive())
        {
            ghost!.Destroy();
        }
        ghost = null;
        HideFootprint();
    }

    private void HideFootprint()
    {
        if (footprint.IsAlive() && footprint!.ActiveSelf)
        {
            footprint.SetActive(false);
        }
    }

    // ---- line preview ------------------------------------------------------------------------------

    /// <summary>One preview piece at the press point plus <paramref name="pos"/> (its y is the height), turned to <paramref name="rotationY"/>.</summary>
    public void CreateLineBuildings(Vector3 pos, float rotationY)
    {
        var global = GameGlobal.Instance();
        var picked = global?.pickedBuilding;
        if (global is null || picked?.building is null)
        {
            return;
        }
        var at = new Vector3(startPos.X + pos.X, pos.Y, startPos.Z + pos.Z);
        var main = BuildingPlacement.Spawn(picked.categoryId, picked.buildingId, at, rotationY, buildingsParent, global.heightLevel != 0);
        if (main is null)
        {
            return;
        }
        if (picked.building.color)
        {
            main.ChangeBuildingColor(pickedColor);
        }
        tempBuildings.Add(main.SceneObject);
    }

    private void ClearPreview()
    {
        foreach (var piece in tempBuildings)
        {
            if (piece.IsAlive())
            {
                piece.Destroy();
            }
        }
        tempBuildings.Clear();
    }

    /// <summary>Removes the line preview and the building being placed (cancel in build mode).</summary>
    public void DeleteBuilding()
    {
        DropGhost();
        ClearPreview();
        positions.Clear();
        linePressed = false;
        var selected = GameGlobal.Instance()?.pickedBuilding.selectedBuilding;
        if (selected.IsAlive())
        {
            selected!.Destroy();
        }
    }

    /// <summary>The colour of colourable pieces from now on, applied to the preview too.</summary>
    public void ChangeBuildingColor(Color color)
    {
        pickedColor = color;
        foreach (var piece in tempBuildings)
        {
            if (piece.IsAlive())
            {
                piece.GetComponent<BuildingMain>()?.ChangeBuildingColor(color);
            }
        }
    }

    // ---- confirmation ------------------------------------------------------------------------------

    /// <summary>Pays and builds the drawn line as one step of the history; the linking runs at the end of the frame, once refused pieces are gone.</summary>
    public Coroutine OnConfirmLine() => StartCoroutine(ConfirmLine());

    private IEnumerator ConfirmLine()
    {
        var global = GameGlobal.Instance();
        var building = global?.pickedBuilding.building;
        if (global is not null && building is not null && tempBuildings.Count > 0)
        {
            var line = new BuildLineCommand(tempBuildings, Math.Min(secondLegStart, tempBuildings.Count), building, positions, this);
            var check = CommandHistory.Current.Run(line);
            // The pieces are the line's now; a refused line (nothing can stand or be paid) is not built.
            if (!check.Allowed)
            {
                ClearPreview();
                PlayerNotices.Current.Warn(check.Reason);
            }
            tempBuildings.Clear();
            yield return WaitForEndOfFrame.Instance;
        }
        if (Runtime.Settings.GetInt(BuildModeController.ContinuousBuildKey, 0) == 1 && global is not null)
        {
            BuildModeController.Instance()?.PickBuilding(global.pickedBuilding.categoryId, global.pickedBuilding.buildingId);
        }
    }
}
