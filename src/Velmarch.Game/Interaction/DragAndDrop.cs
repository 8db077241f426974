using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction.BuildMode;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// Selects a placed building when the player taps it, and moves the selected building across the
/// ground while the pointer is held on it in move mode: it glides towards the grid point under the
/// pointer, snaps to whole coordinates on release and re-runs its placement check whenever it comes to rest.
/// </summary>
public sealed class DragAndDrop : Component
{
    public const string DeselectOnGroundClickKey = "DeselectBuildingOnGroundClick";

    /// <summary>Share of the remaining way the dragged building covers per physics step.</summary>
    public const float FollowFactor = 0.4f;

    /// <summary>A step shorter than this counts as having come to rest.</summary>
    public const float RestDistance = 0.1f;

    /// <summary>Height that parts the underground (below) from the surface.</summary>
    public const float LayerBorder = -2.5f;

    public const float TapDistance = 1000f;

    // The glide only ever approaches its goal, so it creeps by float steps forever; moves shorter
    // than this since the last check do not ask for another one.
    private const float CheckTolerance = 1e-3f;

    public SceneObject? getTarget;
    public bool canDrag;
    public bool isDragging;
    public int maskBuilding = Layers.Mask("Building", "BuildingNeedElectricity");
    public int maskGround = BuildingSystem.GroundMask(false);
    public Vector3 currentPos;
    public float xPlus;
    public float zPlus;
    public Camera? currentCamera;

    private readonly List<RaycastHit> hits = new();
    private Vector3 checkedPos;
    private bool hasChecked;
    private bool placingPress;
    private bool confirmOnRelease;
    private Vector3 pressPosition;
    private MapView? mapView;
    private CameraMovement? cameraRig;

    public static DragAndDrop? Instance() => GameRuntime.Current.Instances.Get<DragAndDrop>();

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
        ChangeGroundMask(GameGlobal.Instance()?.isUnderGround ?? false);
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

    public void ChangeGroundMask(bool isUnderGround) => maskGround = BuildingSystem.GroundMask(isUnderGround);

    public void ChangeCamera(Camera camera) => currentCamera = camera;

    /// <summary>Picks up a building just created under the pointer: it follows the pointer at once.</summary>
    public void PickOnCreate(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        getTarget = target;
        SetOffsets(target.GetComponent<BuildingMain>());
        currentPos = target.Position;
        hasChecked = false;
        isDragging = true;
        // The press that put it down is not the click that confirms it.
        placingPress = true;
        confirmOnRelease = false;
    }

    public void ChangeDragBuilding(bool canDrag)
    {
        isDragging = false;
        this.canDrag = canDrag;
    }

    public void CancelDragBuilding() => canDrag = false;

    // A footprint of even width has its origin between tiles, so the grid point under the pointer is
    // one unit past the origin on that axis.
    private void SetOffsets(BuildingMain? building)
    {
        var size = building?.size ?? Vector3.One;
        xPlus = MathF.Round(size.X) % 2f == 0f ? 1f : 0f;
        zPlus = MathF.Round(size.Z) % 2f == 0f ? 1f : 0f;
    }

    public override void Update()
    {
        switch (PointerInput.Read(Runtime.Input))
        {
            case PointerInput.Phase.Down:
                ClickDown();
                break;
            case PointerInput.Phase.Up:
                ClickUp();
                break;
            default:
                break;
        }
    }

    public override void FixedUpdate()
    {
        if (isDragging && canDrag)
        {
            Glide();
        }
    }

    private bool TryPointerRay(out Ray ray)
    {
        currentCamera = currentCamera.IsAlive() ? currentCamera : PointerInput.ViewCamera(Runtime);
        return PointerInput.TryRay(currentCamera, Runtime.Input, out ray);
    }

    /// <summary>
    /// The building under the pointer on the layer shown: of every building the ray meets, the last one
    /// that stands on that layer; while a building is selected only that one counts.
    /// </summary>
    public SceneObject? ReturnClickedObject() => ReturnClickedObject(null);

    /// <summary>As <see cref="ReturnClickedObject()"/>, passing over <paramref name="ignore"/> (the building in hand).</summary>
    public SceneObject? ReturnClickedObject(SceneObject? ignore)
    {
        var global = GameGlobal.Instance();
        if (global is null || !TryPointerRay(out var ray))
        {
            return null;
        }
        var selected = global.pickedBuilding.selectedBuilding;
        var hasSelected = selected.IsAlive();
        var underGround = global.isUnderGround;
        SceneObject? result = null;
        var count = Runtime.Physics.RaycastAll(ray, TapDistance, maskBuilding, hits);
        for (var i = 0; i < count; i++)
        {
            var building = hits[i].SceneObject.GetComponentInParent<BuildingMain>();
            if (building is null)
            {
                continue;
            }
            var obj = building.SceneObject;
            if (ignore is not null && ReferenceEquals(obj, ignore))
            {
                continue;
            }
            var y = obj.Position.Y;
            if (underGround ? y >= LayerBorder : y <= LayerBorder)
            {
                continue;
            }
            if (hasSelected && !ReferenceEquals(obj, selected))
            {
                continue;
            }
            result = obj;
        }
        hits.Clear();
        return result;
    }

    public void ClickDown()
    {
        var global = GameGlobal.Instance();
        if (global is null)
        {
            return;
        }
        var picked = global.pickedBuilding;
        getTarget = ReturnClickedObject();
        if (getTarget is not null)
        {
            if (!picked.selectedBuilding.IsAlive() && global.stage == Stage.None)
            {
                var building = getTarget.GetComponent<BuildingMain>();
                currentPos = getTarget.Position;
                SetOffsets(building);
                hasChecked = false;
                global.SelectBuilding(Stage.Select, building?.buildingCategoryId ?? -1, building?.buildingId ?? -1, getTarget);
                isDragging = true;
                BuildModeController.Instance()?.SelectBuilding();
            }
            else if (canDrag && ReferenceEquals(getTarget, picked.selectedBuilding))
            {
                currentPos = getTarget.Position;
                isDragging = true;
                // A new building in hand, clicked again where it lies, is confirmed there.
                confirmOnRelease = picked.isCreating && !placingPress;
                pressPosition = getTarget.Position;
            }
            return;
        }
        if (Runtime.Settings.GetInt(DeselectOnGroundClickKey, 0) == 1
            && picked.selectedBuilding.IsAlive()
            && global.stage == Stage.Select
            && !canDrag
            && !picked.isCreating)
        {
            BuildModeController.Instance()?.ConfirmBtn();
        }
    }

    public void ClickUp()
    {
        var global = GameGlobal.Instance();
        var target = getTarget;
        var confirm = false;
        if (target.IsAlive() && canDrag && isDragging && global is not null && ReferenceEquals(target, global.pickedBuilding.selectedBuilding))
        {
            target!.Position = new Vector3(PointerInput.Round(currentPos.X), PointerInput.Round(currentPos.Y), PointerInput.Round(currentPos.Z));
            CheckIfMoved(target);
            confirm = confirmOnRelease && Vector3.Distance(target.Position, pressPosition) < CheckTolerance;
        }
        isDragging = false;
        placingPress = false;
        confirmOnRelease = false;
        if (confirm)
        {
            BuildModeController.Instance()?.ConfirmBtn();
        }
    }

    private void Glide()
    {
        var target = getTarget;
        if (!target.IsAlive())
        {
            isDragging = false;
            return;
        }
        if (!TryPointerRay(out var ray) || !Runtime.Physics.Raycast(ray, out var hit, float.PositiveInfinity, maskGround))
        {
            return;
        }
        var p = target!.Position;
        var goal = new Vector3(PointerInput.Round(hit.Point.X) - xPlus, PointerInput.Round(hit.Point.Y), PointerInput.Round(hit.Point.Z) - zPlus);
        var next = p + ((goal - p) * FollowFactor);
        currentPos = next;
        target.Position = next;
        if (Vector3.Distance(p, next) < RestDistance)
        {
            CheckIfMoved(target);
        }
    }

    // The placement check runs where the building came to rest, once per place.
    private void CheckIfMoved(SceneObject target)
    {
        var at = target.Position;
        if (hasChecked && Vector3.Distance(at, checkedPos) < CheckTolerance)
        {
            return;
        }
        hasChecked = true;
        checkedPos = at;
        target.GetComponent<BuildingMain>()?.OnMove();
    }
}
