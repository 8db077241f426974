using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Build;
using Velmarch.Game.Transport;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.BuildMode;

/// <summary>
/// Build mode: opening the menu's categories, picking a building, confirming, cancelling, moving and
/// turning, colours, the deletion modes, continuous build, undo and redo. Each change to the world is a
/// command run through the history; the screen (<see cref="IBuildModeView"/>) only shows the state.
/// On the desktop R turns (Shift+R the other way), Enter confirms, Esc or a right click steps back,
/// Delete switches single deletion, I shows inputs and outputs, C picks the kind under the pointer,
/// Ctrl+Z undoes and Ctrl+Y redoes.
/// </summary>
public sealed class BuildModeController : Component
{
    public const string ContinuousBuildKey = "ContinuousBuild";

    /// <summary>Seconds a quarter turn of the selected building takes.</summary>
    public const float RotationSeconds = 0.5f;

    public TypeOfBuildingControls currentControls = TypeOfBuildingControls.Full;
    public int categoryOpened = -1;
    public bool isBuildingListOpened;
    public int rotationAnimationId;
    public bool isMoveEnabled;
    public bool isCameraLocked;

    private IBuildModeView? view;
    private MapView? mapView;
    private GameGlobal? global;
    private SceneObject? rotating;
    private float rotationTarget;
    private float selectedHeading;

    /// <summary>A building was placed or a drawn line built by the player's confirmation.</summary>
    public event Action? PlacementConfirmed;

    public static BuildModeController? Instance() => GameRuntime.Current.Instances.Get<BuildModeController>();

    public static bool ContinuousBuild => GameRuntime.Current.Settings.GetInt(ContinuousBuildKey, 0) == 1;

    private static CommandHistory History => CommandHistory.Current;

    private static PlayerNotices Notices => PlayerNotices.Current;

    /// <summary>The screen that shows build mode; it attaches itself when it starts.</summary>
    public void Attach(IBuildModeView screen)
    {
        view = screen;
        view.ShowContinuous(ContinuousBuild);
        view.ShowInputsOutputs(global?.isShowingInputOutputs ?? false);
        view.ShowHeightLevel(global?.heightLevel ?? 0);
    }

    public override void Awake() => global = GameGlobal.Instance();

    public override void Start()
    {
        global ??= GameGlobal.Instance();
        if (global is not null)
        {
            global.BuildingStageChanged += OnBuildingStageChanged;
        }
        mapView = MapView.Instance();
    }

    public override void OnDestroy()
    {
        if (global.IsAlive())
        {
            global!.BuildingStageChanged -= OnBuildingStageChanged;
        }
    }

    // ---- desktop keys ------------------------------------------------------------------------------

    public override void Update()
    {
        var input = Runtime.Input;
        var keys = KeyBindings.Current;
        var undo = keys.Pressed(input, KeyActions.Undo);
        var redo = keys.Pressed(input, KeyActions.Redo);
        var any = keys.Pressed(input, KeyActions.Rotate) || keys.Pressed(input, KeyActions.Confirm) || keys.Pressed(input, KeyActions.Cancel)
            || keys.Pressed(input, KeyActions.DeleteMode) || keys.Pressed(input, KeyActions.InputsOutputs) || input.GetMouseButtonDown(MouseButton.Right)
            || keys.Pressed(input, KeyActions.Pick) || undo || redo;
        if (!any || global is null || input.IsTextInputActive || (view?.IsOverlayOpen ?? false))
        {
            return;
        }
        if (undo)
        {
            Undo();
            return;
        }
        if (redo)
        {
            Redo();
            return;
        }
        var stage = global.stage;
        if (keys.Pressed(input, KeyActions.Rotate) && stage == Stage.Select && isMoveEnabled)
        {
            if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift))
            {
                RotateLeftBtn();
            }
            else
            {
                RotateRightBtn();
            }
        }
        if (keys.Pressed(input, KeyActions.Confirm) && stage is Stage.Select or Stage.Created)
        {
            ConfirmBtn();
        }
        else if (keys.Pressed(input, KeyActions.Cancel) || (input.GetMouseButtonDown(MouseButton.Right) && !input.IsPointerOverUi))
        {
            CancelKey();
        }
        else if (keys.Pressed(input, KeyActions.DeleteMode))
        {
            DeleteKey();
        }
        if (keys.Pressed(input, KeyActions.InputsOutputs))
        {
            ShowInputOutput();
        }
        if (keys.Pressed(input, KeyActions.Pick) && !input.IsPointerOverUi)
        {
            Pipette();
        }
    }

    // ---- undo and redo -------------------------------------------------------------------------------

    /// <summary>Something is in hand, drawn or being moved: undo and redo step out of that first.</summary>
    public bool IsPlacing => global is not null && (global.stage is Stage.Create or Stage.Created
        || (global.stage == Stage.Select && (global.pickedBuilding.isCreating || isMoveEnabled)));

    /// <summary>
    /// Undoes the last step. While placing or drawing it cancels that instead (as Esc would); a selected
    /// building is let go and an open list closed first. A refused undo tells its reason.
    /// </summary>
    public CommandCheck Undo() => Step(undo: true);

    public CommandCheck Redo() => Step(undo: false);

    /// <summary>The tutorial walks through its steps in order; taking one back there would leave it waiting for a building that is gone.</summary>
    public static bool HistoryAvailable => !(GameMapSettings.Instance()?.isTutorial ?? false);

    private CommandCheck Step(bool undo)
    {
        if (global is null || !HistoryAvailable)
        {
            return CommandCheck.Refused("");
        }
        if (IsPlacing)
        {
            CancelKey();
            return CommandCheck.Refused("");
        }
        if (global.stage == Stage.Select)
        {
            ConfirmBtn();
        }
        else if (global.stage == Stage.Picking)
        {
            // The open list's locks and prices would be stale after the balance moves.
            OpenCloseBuildingCategory(-1);
        }
        var check = undo ? History.Undo() : History.Redo();
        if (!check.Allowed)
        {
            Notices.Warn(check.Reason);
        }
        return check;
    }

    // ---- pipette -------------------------------------------------------------------------------------

    /// <summary>
    /// C over a building picks that kind of building to place, as if chosen in the menu, instead of
    /// what is in hand (a building not yet put down). Nothing under the pointer does nothing.
    /// </summary>
    public void Pipette()
    {
        if (global is null || global.stage is not (Stage.None or Stage.Picking or Stage.Create))
        {
            return;
        }
        var under = DragAndDrop.Instance()?.ReturnClickedObject(BuildingSystem.Instance()?.Ghost);
        var main = under.IsAlive() ? under!.GetComponent<BuildingMain>() : null;
        if (main is null || !IsCatalogueBuilding(Database.Instance(), main.buildingCategoryId, main.buildingId))
        {
            return;
        }
        if (global.stage == Stage.Create)
        {
            CancelBtn();
        }
        if (categoryOpened != main.buildingCategoryId)
        {
            OpenCloseBuildingCategory(main.buildingCategoryId);
        }
        global.stage = Stage.Picking;
        PickBuilding(main.buildingCategoryId, main.buildingId);
    }

    /// <summary>
    /// Esc and the right button step back once: close the menu, cancel a creation or a move, leave a
    /// deletion mode or the map. A selected building that is not moving is let go, never deleted.
    /// </summary>
    public void CancelKey()
    {
        switch (global!.stage)
        {
            case Stage.Picking:
                OpenCloseBuildingCategory(-1);
                break;
            case Stage.None when isBuildingListOpened:
                OpenCloseBuildingCategory(-1);
                break;
            case Stage.Create:
            case Stage.Created:
                CancelBtn();
                break;
            case Stage.Select:
                if (global.pickedBuilding.isCreating || isMoveEnabled)
                {
                    CancelBtn();
                }
                else
                {
                    ConfirmBtn();
                }
                break;
            case Stage.DeleteOne:
                DeleteBuildingBtn();
                break;
            case Stage.DeleteMore:
                DeleteBuildingsBtn();
                break;
            case Stage.InMiniMap:
                mapView?.OpenMiniMap();
                break;
            default:
                break;
        }
    }

    // Delete switches single deletion, or deletes the selected building the way its delete control does.
    private void DeleteKey()
    {
        var stage = global!.stage;
        if (stage is Stage.None or Stage.DeleteOne)
        {
            DeleteBuildingBtn();
        }
        else if (stage == Stage.Select && !global.pickedBuilding.isCreating && !isMoveEnabled)
        {
            CancelBtn();
        }
    }

    // ---- building menu -----------------------------------------------------------------------------

    /// <summary>Opens a category's list, switches to another, or closes it (the same category again, or -1).</summary>
    public void OpenCloseBuildingCategory(int category)
    {
        if (global is null || global.stage is not (Stage.None or Stage.DeleteOne or Stage.DeleteMore or Stage.Picking))
        {
            return;
        }
        if (category != -1 && !(view?.HasCategory(category) ?? IsCategory(category)))
        {
            return;
        }
        global.stage = Stage.Picking;
        var db = Database.Instance();
        if (category == -1 || category == categoryOpened)
        {
            view?.CloseCategories();
            CloseBuildingList();
            return;
        }
        categoryOpened = category;
        CameraLock(true, true);
        view?.ShowCategory(category, db.CategoryHighLevel(category));
        isBuildingListOpened = true;
    }

    private static bool IsCategory(int category) => category >= 0 && category < Database.Instance().buildingCategories.Count;

    private void CloseBuildingList()
    {
        categoryOpened = -1;
        isBuildingListOpened = false;
        CameraLock(false, true);
        global!.stage = Stage.None;
    }

    /// <summary>The check of picking a catalogue building, as the menu's lock, its tooltip and a click see it.</summary>
    public static CommandCheck CheckPick(int category, int building) => new PickBuildingCommand(category, building).Check();

    /// <summary>Picks a catalogue building for placing when its check allows (else the reason is shown), then stage Create.</summary>
    public void PickBuilding(int category, int building)
    {
        var db = Database.Instance();
        if (global is null || global.stage != Stage.Picking || !IsCatalogueBuilding(db, category, building))
        {
            return;
        }
        var pick = new PickBuildingCommand(category, building);
        var check = History.Run(pick);
        if (!check.Allowed)
        {
            Notices.Tell(db.GetLocaleText(pick.RefusalTitle), check.Reason);
            if (pick.RefusedForMoney)
            {
                CancelBtn();
            }
            return;
        }
        var entry = db.GetBuilding(category, building);
        SetGrid(true);
        // The height of a line stays in view while it is drawn, so a raised line is never a surprise.
        view?.ShowPlacing(entry.typeOfBuild == TypeOfBuild.Line && db.CategoryHighLevel(category));
        categoryOpened = -1;
        isBuildingListOpened = false;
        SetCancelIcon(delete: false);
        if (!CanStandOnShownLayer(entry))
        {
            mapView?.ChangeMap(true);
        }
    }

    private static bool IsCatalogueBuilding(Database db, int category, int building) =>
        category >= 0 && category < db.buildingCategories.Count && building >= 0 && building < db.buildingCategories[category].building.Count;

    private bool CanStandOnShownLayer(Building building) => global!.isUnderGround ? building.onUnderGround : building.onGround;

    // ---- confirm and cancel ------------------------------------------------------------------------

    /// <summary>Places the selected building, or confirms the drawn line, or simply lets the selection go.</summary>
    public void ConfirmBtn()
    {
        if (global is null)
        {
            return;
        }
        var picked = global.pickedBuilding;
        switch (global.stage)
        {
            case Stage.Created:
                {
                    view?.ShowColorPicker(false);
                    var continuous = picked.isCreating && ContinuousBuild;
                    if (continuous)
                    {
                        global.stage = Stage.Picking;
                    }
                    else
                    {
                        view?.ShowIdle();
                        picked.isCreating = false;
                        global.SelectBuilding(Stage.None, -1, -1, null);
                    }
                    BuildingSystem.Instance()?.OnConfirmLine();
                    PlacementConfirmed?.Invoke();
                    if (!continuous)
                    {
                        SetGrid(false);
                        CameraLock(false, true);
                    }
                    break;
                }
            case Stage.Select:
                ConfirmSelected(picked);
                break;
            default:
                SetGrid(false);
                CameraLock(false, true);
                break;
        }
    }

    private void ConfirmSelected(PickedBuilding picked)
    {
        FinishRotation();
        var main = SelectedBuilding();
        if (main is not null && !main.CanBePlaced())
        {
            Notices.Warn(Database.Instance().GetLocaleText(TextIds.CannotPlaceBuilding));
            return;
        }
        if (picked.isCreating && main is not null)
        {
            // The new building is paid the moment it is confirmed; when the balance no longer covers
            // it, it stays in hand and the player is told what is missing.
            var check = History.Run(new PlaceBuildingCommand(main));
            if (!check.Allowed)
            {
                Notices.Warn(check.Reason);
                return;
            }
            PlacementConfirmed?.Invoke();
        }
        else if (main is not null)
        {
            var moved = main.isMoveEnabled ? new MoveBuildingCommand(main, picked.selectedBuildingLastPos, selectedHeading) : null;
            main.OnConfirm();
            if (moved is not null && !moved.ChangedNothing)
            {
                History.Record(moved);
            }
        }
        view?.ShowBuildingButtons(null);
        isMoveEnabled = false;
        DragAndDrop.Instance()?.CancelDragBuilding();
        var building = picked.building;
        if (picked.isCreating && building is { haveSecondary: true } && !picked.mainBuildingCreatedForSecondary)
        {
            // The first half of a pair stands; the second goes on the other planet, bought again.
            picked.mainBuildingCreatedForSecondary = true;
            picked.isCreating = false;
            global!.stage = Stage.Picking;
            picked.selectedBuilding = null;
            mapView?.ChangePlanet();
            PickBuilding(picked.categoryId, picked.buildingId);
            return;
        }
        if (!picked.isCreating || !ContinuousBuild)
        {
            picked.mainBuildingCreatedForSecondary = false;
            picked.isCreating = false;
            view?.ShowIdle();
            view?.ShowColorPicker(false);
            global!.SelectBuilding(Stage.None, -1, -1, null);
            SetGrid(false);
            CameraLock(false, true);
            return;
        }
        picked.mainBuildingCreatedForSecondary = false;
        picked.isCreating = false;
        global!.stage = Stage.Picking;
        picked.selectedBuilding = null;
        PickBuilding(picked.categoryId, picked.buildingId);
    }

    /// <summary>Cancels a creation (nothing was paid yet), undoes a move, or deletes the selected building.</summary>
    public void CancelBtn()
    {
        if (global is null)
        {
            return;
        }
        var picked = global.pickedBuilding;
        if (global.stage != Stage.None)
        {
            FinishRotation();
            if (picked.isCreating)
            {
                CancelCreation(picked);
            }
            else if (isMoveEnabled)
            {
                var selected = picked.selectedBuilding;
                if (selected.IsAlive())
                {
                    // The place is taken back; a turn made meanwhile stays (confirming records it as a turn).
                    selected!.Position = picked.selectedBuildingLastPos;
                    selected.GetComponent<BuildingMain>()?.OnMove();
                }
                isMoveEnabled = false;
                view?.ShowRotateControls(false);
                SetCancelIcon(delete: true);
                DragAndDrop.Instance()?.ChangeDragBuilding(false);
            }
            else
            {
                var main = SelectedBuilding();
                view?.ShowIdle();
                view?.ShowColorPicker(false);
                picked.isCreating = false;
                if (main is not null)
                {
                    // Deleted as a step of the history; the stage change after it finds nothing left to delete.
                    History.Run(new DeleteBuildingsCommand([main]));
                }
                global.SelectBuilding(Stage.DeleteOne, -1, -1, null);
                DragAndDrop.Instance()?.CancelDragBuilding();
            }
        }
        picked.mainBuildingCreatedForSecondary = false;
        SetGrid(false);
        CameraLock(false, true);
    }

    private void CancelCreation(PickedBuilding picked)
    {
        var building = picked.building;
        var placed = picked.selectedBuilding.IsAlive() ? picked.selectedBuilding!.GetComponent<BuildingMain>() : null;
        if (building is not null && building.typeOfBuild == TypeOfBuild.One)
        {
            // The building in hand was never paid for: it goes without a refund. Cancelling the second
            // half of a pair before it is put down takes back the first, which was paid, with its price.
            if (placed is not null)
            {
                placed.OnDiscard();
            }
            else
            {
                var first = picked.selectedBuildingMainForSecondary;
                if (first.IsAlive())
                {
                    first!.GetComponent<BuildingMain>()?.OnDelete();
                }
            }
        }
        BuildingSystem.Instance()?.DeleteBuilding();
        view?.ShowIdle();
        view?.ShowColorPicker(false);
        isMoveEnabled = false;
        picked.isCreating = false;
        global!.SelectBuilding(Stage.None, -1, -1, null);
        DragAndDrop.Instance()?.CancelDragBuilding();
    }

    private void SetCancelIcon(bool delete) => view?.ShowCancelAsDelete(delete, global?.pickedBuilding.isCreating ?? false);

    private void SetGrid(bool shown)
    {
        if (global is not null)
        {
            global.isShowingGrid = shown;
        }
        CameraMovement.Instance()?.SetCameraMask();
    }

    // ---- move and rotate ---------------------------------------------------------------------------

    /// <summary>Switches move mode of the selected building: it can then be dragged and turned.</summary>
    public void MoveBtn()
    {
        if (global is null || global.stage != Stage.Select)
        {
            return;
        }
        var picked = global.pickedBuilding;
        isMoveEnabled = !isMoveEnabled;
        var main = SelectedBuilding();
        var building = main?.CatalogueBuilding ?? picked.building;
        if (building is not null && !CanStandOnShownLayer(building))
        {
            mapView?.ChangeMap(true);
        }
        if (isMoveEnabled)
        {
            view?.ShowRotateControls(true);
            main?.OnSelectMove();
            if (!picked.isCreating)
            {
                SetCancelIcon(delete: false);
            }
            CameraLock(true, false);
        }
        else
        {
            FinishRotation();
            view?.ShowRotateControls(false);
            if (!picked.isCreating)
            {
                SetCancelIcon(delete: true);
            }
            CameraLock(false, false);
        }
        SetGrid(isMoveEnabled);
        DragAndDrop.Instance()?.ChangeDragBuilding(isMoveEnabled);
    }

    /// <summary>A quarter turn clockwise seen from above; the heading also becomes that of the next new building.</summary>
    public void RotateRightBtn() => Rotate(-90f);

    public void RotateLeftBtn() => Rotate(90f);

    private void Rotate(float degrees)
    {
        if (global is null || global.stage != Stage.Select || !isMoveEnabled || Runtime.Ui.Tweens.IsRunning(rotationAnimationId))
        {
            return;
        }
        var selected = global.pickedBuilding.selectedBuilding;
        if (!selected.IsAlive())
        {
            return;
        }
        var heading = Headings.Of(selected!);
        global.rotation = heading + degrees;
        rotating = selected;
        rotationTarget = heading + degrees;
        var target = selected!;
        var tween = Runtime.Ui.Tweens.Float(heading, heading + degrees, RotationSeconds, v =>
        {
            if (target.IsAlive())
            {
                target.Rotation = Rotations.Yaw(v);
            }
        });
        tween.OnComplete(() =>
        {
            rotating = null;
            if (target.IsAlive())
            {
                Headings.Set(target, heading + degrees);
                target.GetComponent<BuildingMain>()?.OnMove();
            }
        });
        rotationAnimationId = tween.Id;
    }

    // A confirm, cancel or move switch during a turn lands the turn first, so nothing is placed askew.
    private void FinishRotation()
    {
        if (!Runtime.Ui.Tweens.IsRunning(rotationAnimationId))
        {
            return;
        }
        Runtime.Ui.Tweens.Cancel(rotationAnimationId);
        var target = rotating;
        rotating = null;
        if (target.IsAlive())
        {
            Headings.Set(target!, rotationTarget);
            target!.GetComponent<BuildingMain>()?.OnMove();
        }
    }

    // ---- controls of a building --------------------------------------------------------------------

    /// <summary>Shows the controls of a kind of building: all of them, confirm and cancel only, or cancel only.</summary>
    public void ChangeBuildingControls(TypeOfBuildingControls kind)
    {
        currentControls = kind;
        switch (kind)
        {
            case TypeOfBuildingControls.Full:
                view?.ShowControlButtons(move: true, confirm: true);
                SetCancelIcon(delete: true);
                view?.ShowRotateControls(true);
                SetOtherBuildingsButtons();
                break;
            case TypeOfBuildingControls.ConfirmCancel:
                if (ContinuousBuild && global?.stage == Stage.Created)
                {
                    ConfirmBtn();
                    return;
                }
                view?.ShowControlButtons(move: false, confirm: true);
                SetCancelIcon(delete: true);
                view?.ShowRotateControls(false);
                SetOtherBuildingsButtons();
                break;
            case TypeOfBuildingControls.Cancel:
                view?.ShowControlButtons(move: false, confirm: false);
                view?.ShowRotateControls(false);
                break;
        }
    }

    /// <summary>The building's own buttons: settings, shop and send, by its kind.</summary>
    public void SetOtherBuildingsButtons() =>
        view?.ShowBuildingButtons(SelectedBuilding()?.CatalogueBuilding?.buildingButtons ?? global?.pickedBuilding.building?.buildingButtons ?? BuildingButtons.None);

    /// <summary>The building the player has selected (or has in hand), if it still stands.</summary>
    public BuildingMain? SelectedBuilding()
    {
        var selected = global?.pickedBuilding.selectedBuilding;
        return selected.IsAlive() ? selected!.GetComponent<BuildingMain>() : null;
    }

    /// <summary>The layout for an existing building the player tapped: its controls instead of the menu.</summary>
    public void SelectBuilding()
    {
        view?.ShowSelected();
        SetCancelIcon(delete: true);
        categoryOpened = -1;
        isBuildingListOpened = false;
    }

    // The controller's side of a building being selected: a new one goes straight into move mode under
    // the pointer; an existing one shows the controls of its kind and, if it takes a colour, the swatches.
    private void OnBuildingStageChanged(Stage stage, SceneObject? selected)
    {
        if (stage != Stage.Select || global is null)
        {
            return;
        }
        selectedHeading = selected.IsAlive() ? Headings.Of(selected!) : 0f;
        if (global.pickedBuilding.isCreating)
        {
            MoveBtn();
            if (selected.IsAlive())
            {
                DragAndDrop.Instance()?.PickOnCreate(selected!);
            }
            return;
        }
        var main = selected.IsAlive() ? selected!.GetComponent<BuildingMain>() : null;
        ChangeBuildingControls(main?.CatalogueBuilding?.typeOfBuildingControls ?? TypeOfBuildingControls.Full);
        if (main?.CatalogueBuilding is { color: true })
        {
            view?.ShowColorPicker(true);
        }
        // A selected building shows the grid with it: its ports and, for a generator, its supply area.
        SetGrid(true);
    }

    // ---- height, colour, modes ---------------------------------------------------------------------

    public void HeightLevelBtn(int level)
    {
        view?.ShowHeightLevel(level);
        global?.ChangeHeightLevel(level);
    }

    /// <summary>Shows the colour swatches when the picked line building takes a colour.</summary>
    public void ShowColorPicker()
    {
        if (global?.pickedBuilding.building is { color: true })
        {
            view?.ShowColorPicker(true);
        }
    }

    /// <summary>
    /// A swatch: a standing building that is selected is repainted (a step of the history); a drawn
    /// line not yet confirmed takes the colour for its pieces.
    /// </summary>
    public void ChangeBuildingColor(Color color)
    {
        if (global is null || global.stage == Stage.None)
        {
            return;
        }
        var main = SelectedBuilding();
        if (global.stage == Stage.Select && main is not null && !global.pickedBuilding.isCreating)
        {
            History.Run(new RecolourBuildingCommand(main, color));
            return;
        }
        BuildingSystem.Instance()?.ChangeBuildingColor(color);
    }

    /// <summary>Switches single-tap deletion of buildings on (from idle) or off.</summary>
    public void DeleteBuildingBtn()
    {
        if (global is null)
        {
            return;
        }
        if (global.stage == Stage.DeleteOne)
        {
            global.stage = Stage.None;
            view?.HighlightTool(null);
        }
        else if (global.stage == Stage.None)
        {
            global.stage = Stage.DeleteOne;
            BuildingRemover.Instance()?.ChangeCurrentObjectLayer(TypeOfDelete.Buildings);
            view?.HighlightTool(BuildTool.DeleteOne);
        }
    }

    /// <summary>Switches rectangle deletion of buildings on (from idle) or off.</summary>
    public void DeleteBuildingsBtn() => ToggleAreaRemoval(BuildTool.DeleteArea, TypeOfDelete.Buildings);

    /// <summary>Switches rectangle removal of trees (surface) or rock walls (underground) on or off.</summary>
    public void DeleteObjectsBtn() =>
        ToggleAreaRemoval(BuildTool.ClearLand, global?.isUnderGround ?? false ? TypeOfDelete.UnderGroundWalls : TypeOfDelete.Trees);

    private void ToggleAreaRemoval(BuildTool tool, TypeOfDelete kind)
    {
        if (global is null)
        {
            return;
        }
        if (global.stage == Stage.DeleteMore)
        {
            global.stage = Stage.None;
            view?.HighlightTool(null);
            CameraLock(false, false);
        }
        else if (global.stage == Stage.None)
        {
            global.stage = Stage.DeleteMore;
            BuildingRemover.Instance()?.ChangeCurrentObjectLayer(kind);
            view?.HighlightTool(tool);
            CameraLock(true, false);
        }
    }

    /// <summary>Locks or frees the camera; with <paramref name="disablePrevious"/> every lit tool button goes back to normal first.</summary>
    public void CameraLock(bool isLocked, bool disablePrevious)
    {
        if (disablePrevious)
        {
            view?.HighlightTool(null);
        }
        isCameraLocked = isLocked;
        if (mapView.IsAlive())
        {
            mapView!.CameraLock(isLocked);
        }
        else
        {
            CameraMovement.Instance()?.CameraLocked(isLocked);
        }
    }

    /// <summary>Shows or hides what buildings take in and give out.</summary>
    public void ShowInputOutput()
    {
        if (global is null)
        {
            return;
        }
        global.isShowingInputOutputs = !global.isShowingInputOutputs;
        view?.ShowInputsOutputs(global.isShowingInputOutputs);
        CameraMovement.Instance()?.SetCameraMask();
    }

    public void ChangeContinuousModeBtn()
    {
        var on = !ContinuousBuild;
        Runtime.Settings.SetInt(ContinuousBuildKey, on ? 1 : 0);
        view?.ShowContinuous(on);
    }
}
