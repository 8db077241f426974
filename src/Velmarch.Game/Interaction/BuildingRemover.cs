/*
 * Drives the two delete stages from pointer input to a command in the history. Each frame Update
 * either resets the gesture, outside those stages, or passes this component to PointerInput as the
 * gesture to run. ClickDown notes the stage and then deletes the tapped building or starts a
 * rectangle, ClickMove stretches it, and ClickUp collects the colliders inside into
 * selectedObjects, colours them and asks the player. The answer arrives in ConfirmDelete or
 * CancelDelete, which read typeOfDelete again and empty selectedObjects, so the kind has to stay
 * the same from marking to answer.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction.BuildMode;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Build;
using Velmarch.Game.World;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// Removes things from the map in the two deletion stages: a tap deletes a building at once (stage
/// DeleteOne); a rectangle dragged over the ground marks every building, tree or underground wall
/// inside it and asks before removing them (stage DeleteMore). Buildings are refunded; trees and walls
/// cost the tuned price each, for as long as the money lasts.
/// </summary>
public sealed class BuildingRemover : Component, IPointerGesture
{
    /// <summary>
    /// Reach of both the building ray and the ground ray; anything farther along the ray counts as
    /// a miss.
    /// </summary>
    public const float TapDistance = 1000f;
    /// <summary>
    /// Height at which the rectangle is drawn underground, and the vertical shift of the search box
    /// there.
    /// </summary>
    public const float UnderGroundHeight = -50f;

    /// <summary>Look of the rectangle while it is dragged.</summary>
    public static readonly Color SelectionColor = new(0.95f, 0.32f, 0.26f);

    /// <summary>
    /// Holds the press point in baseMin and the latest drag point in baseMax; they are stored
    /// unsorted, so baseMin can have the larger coordinates when the drag goes the other way.
    /// </summary>
    public Box box = new();
    public SceneObject? boxSelection;
    /// <summary>
    /// Filled on release and kept until the question is answered. Objects can disappear in between,
    /// so code that reads it later checks that each collider is still there.
    /// </summary>
    public List<BoxCollider> selectedObjects = new();
    public Camera? currentCamera;
    public Vector3 startPos;
    public Vector3 dragPos;
    /// <summary>
    /// The stage as it was at the last press, not the live one; moves and the release follow the
    /// stage their press began in.
    /// </summary>
    public Stage currentStage;
    public TypeOfDelete typeOfDelete;
    /// <summary>
    /// Has to match typeOfDelete, so change both through ChangeCurrentObjectLayer. Taps search with
    /// it as well as rectangles.
    /// </summary>
    public int currentObjectsLayerMask;
    public int currentGroundLayerMask = BuildingSystem.GroundMask(false);
    public Ray ray;
    public RaycastHit hit;
    /// <summary>
    /// True only between a press in DeleteMore and its release; Update also clears it when the
    /// delete stages are left, so a half-drawn rectangle is dropped without a question.
    /// </summary>
    public bool startedTouch;

    private readonly List<RaycastHit> hits = new();
    private readonly List<BuildingMain> buildingScratch = new();
    private CameraMovement? cameraRig;

    public static BuildingRemover? Instance() => GameRuntime.Current.Instances.Get<BuildingRemover>();

    /// <summary>The layers searched for each kind.</summary>
    public static int LayerMaskOf(TypeOfDelete kind) => kind switch
    {
        TypeOfDelete.Trees => Layers.Mask("Tree"),
        TypeOfDelete.UnderGroundWalls => Layers.Mask("UnderGroundWall"),
        _ => Layers.Mask("Building", "BuildingNeedElectricity"),
    };

    public override void Awake()
    {
        ChangeCurrentObjectLayer(TypeOfDelete.Buildings);
        boxSelection = new SceneObject("BoxSelection") { Layer = Layers.Of("ModelBoth") };
        var plate = boxSelection.AddComponent<MeshRenderer>();
        // The plate measures 1 by 1 on the ground, so its X and Z scale is directly the
        // rectangle's size in world units.
        plate.Mesh = new MeshBuilder().Box(new Vector3(1f, 0.03f, 1f), new Vector3(0f, 0.03f, 0f), Color.White).ToMesh("BoxSelection");
        plate.Color = SelectionColor;
        plate.ShadowCaster = false;
        boxSelection.SetActive(false);
    }

    public override void Start()
    {
        // A camera assigned before Start is kept; later switches arrive through CameraChanged.
        currentCamera ??= PointerInput.ViewCamera(Runtime);
        cameraRig = CameraMovement.Instance();
        if (cameraRig is not null)
        {
            cameraRig.CameraChanged += ChangeCamera;
        }
    }

    public override void OnDestroy()
    {
        // The rig may be destroyed before this component in a scene teardown, so it is touched
        // only while alive.
        if (cameraRig.IsAlive())
        {
            cameraRig!.CameraChanged -= ChangeCamera;
        }
        // The plate is a scene object of its own, not attached to this one, so it has to be
        // destroyed here.
        if (boxSelection.IsAlive())
        {
            boxSelection!.Destroy();
        }
    }

    public void ChangeCamera(Camera camera) => currentCamera = camera;

    public void ChangeCurrentObjectLayer(TypeOfDelete kind)
    {
        typeOfDelete = kind;
        currentObjectsLayerMask = LayerMaskOf(kind);
    }

    /// <summary>
    /// Without a GameGlobal the surface is assumed. Called on each rectangle press, so a whole drag
    /// keeps the ground layer it started on.
    /// </summary>
    public void ChangeCurrentGroundLayer() =>
        currentGroundLayerMask = BuildingSystem.GroundMask(GameGlobal.Instance()?.isUnderGround ?? false);

    public bool IsUIUnderTouch() => Runtime.Input.IsPointerOverUi;

    public override void Update()
    {
        var stage = GameGlobal.Instance()?.stage ?? Stage.None;
        if (stage is not (Stage.DeleteOne or Stage.DeleteMore))
        {
            // Leaving the delete stages mid-drag cancels the rectangle, so a later release finds
            // no started touch and marks nothing.
            startedTouch = false;
            HideSelection();
            return;
        }
        PointerInput.Dispatch(Runtime.Input, this);
    }

    /// <summary>
    /// Leaves its result in the ray field. A destroyed or missing camera is replaced by the current
    /// view camera first, so the ray does not depend on a CameraChanged event having arrived.
    /// </summary>
    private bool TryPointerRay()
    {
        currentCamera = currentCamera.IsAlive() ? currentCamera : PointerInput.ViewCamera(Runtime);
        return PointerInput.TryRay(currentCamera, Runtime.Input, out ray);
    }

    /// <summary>
    /// Finds where the pointer ray meets the ground layer in use; on a miss it returns false and
    /// the point is zero.
    /// </summary>
    private bool TryGroundPoint(out Vector3 point)
    {
        point = Vector3.Zero;
        if (!TryPointerRay() || !Runtime.Physics.Raycast(ray, out hit, TapDistance, currentGroundLayerMask))
        {
            return false;
        }
        point = hit.Point;
        return true;
    }

    public void ClickDown(bool isTouch)
    {
        _ = isTouch;
        var global = GameGlobal.Instance();
        if (global is null)
        {
            return;
        }
        currentStage = global.stage;
        if (currentStage == Stage.DeleteOne)
        {
            DeleteTapped(TappedBuilding(global.isUnderGround));
            return;
        }
        if (currentStage != Stage.DeleteMore)
        {
            return;
        }
        startedTouch = true;
        ChangeCurrentGroundLayer();
        TryGroundPoint(out var point);
        startPos = point;
        box.baseMin = point;
        // A tap without a move is an empty rectangle, not the corner of the last one.
        box.baseMax = point;
        dragPos = point;
        boxSelection?.SetActive(true);
        PlaceSelection(global.isUnderGround);
    }

    // Clearing land says what it will cost before it is confirmed: the marked trees or rock blocks at
    // their price each.
    private string ConfirmCaption(Database db)
    {
        if (typeOfDelete == TypeOfDelete.Buildings)
        {
            return db.GetLocaleText(TextIds.DeleteConfirm);
        }
        var global = GameGlobal.Instance();
        // The caption counts the marked objects still present and ignores how much money the
        // player has: 12 trees at 2.5 each are announced as 30, even if only some of them can be
        // paid.
        var each = typeOfDelete == TypeOfDelete.UnderGroundWalls ? global?.GetUnderGroundWallPrice() ?? 0f : global?.GetTreePrice() ?? 0f;
        var count = 0;
        foreach (var collider in selectedObjects)
        {
            count += Present(collider) ? 1 : 0;
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ClearFor), MoneyText.Format(count * each));
    }

    // Less fluid than this is a rounding trace, not goods worth asking about.
    private const float GoodsEpsilon = 1e-3f;

    // An empty building goes at once; one holding goods asks first, with No as the default.
    private void DeleteTapped(BuildingMain? building)
    {
        if (building is null)
        {
            return;
        }
        if (!HoldsGoods(building))
        {
            Delete(building);
            return;
        }
        var db = Database.Instance();
        PlayerNotices.Current.Ask(new PlayerQuestion(db.GetLocaleText(TextIds.DeleteConfirm), db.GetLocaleText(TextIds.DeleteHoldsGoods),
            db.GetLocaleText(TextIds.DeleteConfirm), () =>
            {
                // The answer can come much later than the tap, and the building may be gone by
                // then.
                if (building.IsAlive())
                {
                    Delete(building);
                }
            },
            "", null, Destructive: true));
    }

    /// <summary>
    /// Reused for each single delete and emptied afterwards, so that this component does not hold
    /// on to a removed building.
    /// </summary>
    private readonly List<BuildingMain> oneBuilding = new(1);

    /// <summary>Deletes one building as a step of the history (undo builds it again).</summary>
    public void Delete(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        oneBuilding.Clear();
        oneBuilding.Add(building);
        CommandHistory.Current.Run(new DeleteBuildingsCommand(oneBuilding));
        oneBuilding.Clear();
    }

    /// <summary>True when any item or fluid store of the building holds something that deleting it would lose.</summary>
    public static bool HoldsGoods(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        // Falls back to looking the component up when the building's own field is not set; a
        // building without storage holds no goods.
        var storage = building.buildingStorage ?? building.GetComponent<BuildingStorage>();
        if (storage is null)
        {
            return false;
        }
        // One filled slot is enough. Items count from the first piece, fluids only above
        // GoodsEpsilon: 0.0005 left in a tank is treated as empty, 0.002 makes the tap ask first.
        return AnyItems(storage.inputItemList) || AnyItems(storage.outputItemList)
            || AnyFluid(storage.inputFluidList) || AnyFluid(storage.outputFluidList)
            || storage.storageItemList.items.Count > 0 || storage.storageFluidList.fluidAmount > GoodsEpsilon;
    }

    private static bool AnyItems(List<ItemBuildingStorage> slots)
    {
        foreach (var slot in slots)
        {
            if (slot.itemAmount > 0)
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyFluid(List<FluidBuildingStorage> slots)
    {
        foreach (var slot in slots)
        {
            if (slot.fluidAmount > GoodsEpsilon)
            {
                return true;
            }
        }
        return false;
    }

    // Of every building the ray meets, the last one standing on the layer shown.
    private BuildingMain? TappedBuilding(bool underGround)
    {
        if (!TryPointerRay())
        {
            return null;
        }
        BuildingMain? result = null;
        var count = Runtime.Physics.RaycastAll(ray, TapDistance, currentObjectsLayerMask, hits);
        for (var i = 0; i < count; i++)
        {
            var obj = hits[i].SceneObject;
            var y = obj.Position.Y;
            // The object's own height decides, not the point that was hit: underground it must lie
            // below LayerBorder, on the surface above it. An object exactly on the border is
            // skipped in both views.
            if (underGround ? y >= DragAndDrop.LayerBorder : y <= DragAndDrop.LayerBorder)
            {
                continue;
            }
            // A later hit replaces an earlier one, while a hit without a BuildingMain above it
            // keeps what was found so far.
            result = obj.GetComponentInParent<BuildingMain>() ?? result;
        }
        hits.Clear();
        return result;
    }

    public void ClickMove(bool isTouch)
    {
        _ = isTouch;
        if (currentStage != Stage.DeleteMore || !startedTouch)
        {
            return;
        }
        // Off the ground, or with the pointer still, the rectangle keeps its last corner, so
        // releasing beyond the map uses the last point that was met.
        if (!TryGroundPoint(out var point) || point == Vector3.Zero || point == dragPos)
        {
            return;
        }
        dragPos = point;
        box.baseMax = point;
        PlaceSelection(GameGlobal.Instance()?.isUnderGround ?? false);
    }

    private void PlaceSelection(bool underGround)
    {
        if (!boxSelection.IsAlive())
        {
            return;
        }
        var size = box.Size;
        var center = box.Center;
        // Only X and Z come from the rectangle; a box of size 6 by 4 gives the scale (6, 2, 4).
        // The height is fixed per layer, so the plate stays level whatever heights the two corners
        // were hit at.
        boxSelection!.LocalScale = new Vector3(size.X, 2f, size.Z);
        boxSelection.Position = new Vector3(center.X, underGround ? UnderGroundHeight : 0f, center.Z);
    }

    private void HideSelection()
    {
        if (boxSelection.IsAlive() && boxSelection!.ActiveSelf)
        {
            boxSelection.SetActive(false);
        }
    }

    public void ClickUp(bool isTouch)
    {
        _ = isTouch;
        if (currentStage != Stage.DeleteMore)
        {
            return;
        }
        if (startedTouch)
        {
            HideSelection();
            var underGround = GameGlobal.Instance()?.isUnderGround ?? false;
            var center = box.Center;
            if (underGround)
            {
                center.Y += UnderGroundHeight;
            }
            // The search takes half extents, so a rectangle 6 by 4 is passed as 3 and 2 around its
            // centre. With nothing inside, no question is asked.
            Runtime.Physics.OverlapBox(center, box.Size / 2f, Quaternion.Identity, currentObjectsLayerMask, selectedObjects);
            if (selectedObjects.Count > 0)
            {
                MarkSelection();
                var db = Database.Instance();
                // Colours are changed before asking because, with nobody listening, Ask runs
                // ConfirmDelete at once, within this call.
                PlayerNotices.Current.Ask(new PlayerQuestion("", "", ConfirmCaption(db), ConfirmDelete, db.GetLocaleText(TextIds.DefaultNo), CancelDelete, Destructive: true));
            }
        }
        startedTouch = false;
    }

    private void MarkSelection()
    {
        if (typeOfDelete == TypeOfDelete.Buildings)
        {
            foreach (var building in SelectedBuildings())
            {
                building.ChangeBuildingColor(false);
            }
            return;
        }
        foreach (var collider in selectedObjects)
        {
            // Trees and walls carry their highlight in their own component; objects without it are
            // still selected, only not coloured.
            collider.SceneObject.GetComponent<ObjectIndetificator>()?.ChangeObjectToSelected();
        }
    }

    // Each building once, in the order its collider was found.
    private List<BuildingMain> SelectedBuildings()
    {
        // The returned list is the shared scratch list, refilled by the next call, so use it at
        // once and do not keep it.
        buildingScratch.Clear();
        foreach (var collider in selectedObjects)
        {
            if (!collider.IsAlive())
            {
                continue;
            }
            var building = collider.SceneObject.GetComponentInParent<BuildingMain>();
            // A building with several colliders in the rectangle is found once per collider;
            // without this check it would be listed, and deleted, more than once.
            if (building is not null && !buildingScratch.Contains(building))
            {
                buildingScratch.Add(building);
            }
        }
        return buildingScratch;
    }

    /// <summary>The yes answer: the marked objects go.</summary>
    public void ConfirmDelete()
    {
        var global = GameGlobal.Instance();
        switch (typeOfDelete)
        {
            case TypeOfDelete.Buildings:
                CommandHistory.Current.Run(new DeleteBuildingsCommand(SelectedBuildings()));
                break;
            case TypeOfDelete.Trees:
                // Deletion comes first: UnselectObjects then skips what was removed and gives the
                // colour back only to objects left standing, for instance because the money ran
                // out.
                DeleteObjects(global?.GetTreePrice() ?? 0f);
                UnselectObjects();
                break;
            case TypeOfDelete.UnderGroundWalls:
                DeleteObjects(global?.GetUnderGroundWallPrice() ?? 0f);
                UnselectObjects();
                break;
        }
        selectedObjects.Clear();
    }

    /// <summary>The no answer: everything marked is shown as before.</summary>
    public void CancelDelete()
    {
        if (typeOfDelete == TypeOfDelete.Buildings)
        {
            foreach (var building in SelectedBuildings())
            {
                building.ChangeBuildingColor(true);
            }
        }
        else
        {
            UnselectObjects();
        }
        selectedObjects.Clear();
    }

    /// <summary>Removes the marked trees or walls at <paramref name="price"/> each while the money lasts; one transaction for all.</summary>
    public void DeleteObjects(float price)
    {
        var clearing = new ClearLandCommand(selectedObjects, price);
        var check = CommandHistory.Current.Run(clearing);
        // Both properties are read after the run. A refusal with nothing left to clear stays
        // silent; the warning appears when there were objects but the command was refused, or when
        // it stopped part way for lack of money.
        if ((!check.Allowed && clearing.Count > 0) || clearing.RanOut)
        {
            PlayerNotices.Current.Warn(Database.Instance().GetLocaleText(TextIds.NotEnoughMoneyTitle));
        }
    }

    /// <summary>Every marked tree or wall still on the map gets its own colour back.</summary>
    public void UnselectObjects()
    {
        foreach (var collider in selectedObjects)
        {
            if (Present(collider))
            {
                collider.SceneObject.GetComponent<ObjectIndetificator>()?.ChangeObjectToUnSelected();
            }
        }
    }

    private static bool Present(BoxCollider collider) => ClearLandCommand.Present(collider);
}
