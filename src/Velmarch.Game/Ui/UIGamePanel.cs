using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.Settings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Transport;
using Velmarch.Game.Ui.Build;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// The game screen's main panel and the controller of build mode: the balance, date and time played,
/// the view buttons, the building menu made from the catalogue, picking with its research and money
/// checks, the controls of the picked or selected building (cancel or delete, move, turn, confirm,
/// colour, height level, the building's own buttons), the deletion modes and continuous build. On the
/// desktop R turns (Shift+R the other way), Enter confirms, Esc or a right click cancels, Delete
/// switches single deletion and I shows inputs and outputs.
/// </summary>
public sealed class UIGamePanel : Component
{
    public const string ContinuousBuildKey = "ContinuousBuild";

    /// <summary>Seconds a quarter turn of the selected building takes.</summary>
    public const float RotationSeconds = 0.5f;

    public UiElement panel = null!;
    public UiText moneyText = null!;
    public SpeedLabel? speedLabel;
    public UiText dateText = null!;
    public UiText playTimeText = null!;
    public TypeOfBuildingControls currentControls = TypeOfBuildingControls.Full;
    public UiColumn viewButtons = null!;
    public UiButton layerButton = null!;
    public UiButton planetButton = null!;
    public UiButton miniMapButton = null!;
    public UiButton topDownButton = null!;
    public UiButton lockButton = null!;
    public UiButton tiltButton = null!;
    public UiImage topBar = null!;
    public UiButton researchButton = null!;
    public PlanetBadge planetBadge = null!;

    /// <summary>Reopens the tutorial's current explanation; shown only in the tutorial world.</summary>
    public UiButton lastTutorialPanelBtn = null!;

    /// <summary>Whether a click on the balance opens the money overview (the tutorial holds it back).</summary>
    public bool moneyOverviewEnabled = true;

    // Screen groups, each shown or hidden as a whole. The camera buttons share the view column.
    public UiGroup MainStaffPanel = null!;
    public UiGroup gameButtons0Panel = null!;
    public UiGroup gameButtons2Panel = null!;
    public UiGroup minimapInfoPanel = null!;
    public BuildMenu menu = null!;
    public BuildControls controls = null!;
    public BuildTools tools = null!;
    public ColorSwatches colorPicker = null!;
    public HeightLevelChooser heightLevel = null!;

    public int categoryOpened = -1;
    public bool isBuildingListOpened;
    public List<UiButton> lastPickedColoredBtn = new();
    public Color pickedButtonColor = BuildStyle.DefaultPickedButtonColor;
    public int rotationAnimationId;
    public bool isMoveEnabled;
    public bool isCameraLocked;

    private MapView? mapView;
    private GameGlobal? global;
    private SceneObject? rotating;
    private float rotationTarget;

    /// <summary>The building information panel (or, for a rocket platform, the rocket panel) asked for the selected building.</summary>
    public event Action<BuildingMain, BuildingButtons>? BuildingSettingsRequested;

    /// <summary>The buyer panel asked for the selected building.</summary>
    public event Action<BuildingMain>? BuildingShopRequested;

    /// <summary>A building was placed or a drawn line built by the player's confirmation.</summary>
    public event Action? PlacementConfirmed;

    /// <summary>The selected buyer or rocket platform asked to send its goods now.</summary>
    public event Action<BuildingMain, BuildingButtons>? SendItemsRequested;

    public static UIGamePanel? Instance() => GameRuntime.Current.Instances.Get<UIGamePanel>();

    public static UIGamePanel Create() => new SceneObject(nameof(UIGamePanel)).AddComponent<UIGamePanel>();

    public List<CategoryButton?> categoryButtons => menu.categoryButtons;

    public List<UiGrid?> categoryPanels => menu.categoryPanels;

    public UiGroup categoryListPanel => menu.categoryListPanel;

    public UiGroup buildingsListPanel => menu.buildingsListPanel;

    public UiGroup heightLevelPanel => heightLevel.heightLevelPanel;

    public UiGroup buildingControlsMain => controls.buildingControlsMain;

    public UiGroup buildingControlsRotate => controls.buildingControlsRotate;

    public UiGroup buildingControlsOther => controls.buildingControlsOther;

    public UiGroup gameButtons1Panel => tools.gameButtons1Panel;

    public UiGroup colorPickerPanel => colorPicker.colorPickerPanel;

    public UiButton continuousModeBtn => tools.continuousModeBtn;

    private static bool ContinuousBuild => GameRuntime.Current.Settings.GetInt(ContinuousBuildKey, 0) == 1;

    public override void Awake()
    {
        panel = Runtime.Ui.Root.AddChild(new UiElement("GamePanel"));
        panel.Stretch();
        MainStaffPanel = panel.AddChild(new UiGroup("MainStaffPanel"));
        var bar = PanelStyle.Card(MainStaffPanel, "TopBar", UiAnchor.TopLeft, new Vector2(24f, 24f), new Vector2(420f, 112f));
        topBar = bar;
        bar.Tooltip = Database.Instance().GetLocaleText(TextIds.MoneyButtonTip);
        bar.Pointer.Click.Add(_ =>
        {
            if (moneyOverviewEnabled)
            {
                MoneyOverviewBtn();
            }
        });
        moneyText = PanelStyle.Label(bar, "Money", "", 44f, UiFontStyle.Bold);
        moneyText.Place(UiAnchor.TopLeft, new Vector2(24f, 10f), new Vector2(262f, 56f));
        speedLabel = SpeedLabel.Create(bar);
        moneyText.BestFit = true;
        moneyText.MinFontSize = 20f;
        moneyText.MaxFontSize = 44f;
        dateText = PanelStyle.Label(bar, "Date", "", 28f);
        dateText.Place(UiAnchor.TopLeft, new Vector2(24f, 66f), new Vector2(240f, 36f));
        dateText.Color = UiTheme.TextMuted;
        dateText.Tooltip = Database.Instance().GetLocaleText(TextIds.DateTip);
        playTimeText = PanelStyle.Label(bar, "PlayTime", "", 28f);
        playTimeText.Place(UiAnchor.TopRight, new Vector2(-24f, 66f), new Vector2(130f, 36f));
        playTimeText.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Top);
        playTimeText.Color = UiTheme.TextMuted;
        playTimeText.Tooltip = Database.Instance().GetLocaleText(TextIds.PlayTimeTip);
        planetBadge = new PlanetBadge(bar);
        gameButtons2Panel = panel.AddChild(new UiGroup("GameButtons2Panel"));
        BuildViewButtons();
        gameButtons0Panel = MainStaffPanel.AddChild(new UiGroup("GameButtons0Panel"));
        researchButton = PanelStyle.Button(gameButtons0Panel, "Research", Database.Instance().GetLocaleText(TextIds.ResearchButton), UiAnchor.TopLeft, new Vector2(24f, 152f), new Vector2(200f, 64f));
        researchButton.Tooltip = Database.Instance().GetLocaleText(TextIds.ResearchButtonTip);
        researchButton.OnClick.Add(ResearchBtn);
        lastTutorialPanelBtn = PanelStyle.Button(gameButtons0Panel, "TutorialAgain", "?", UiAnchor.TopLeft, new Vector2(236f, 228f), new Vector2(64f, 64f), accent: true);
        lastTutorialPanelBtn.CornerRadius = 32f;
        lastTutorialPanelBtn.Tooltip = Database.Instance().GetLocaleText(TextIds.TutorialReopenTip);
        lastTutorialPanelBtn.SetActive(false);
    }

    public void ResearchBtn() => UIResearchPanel.Instance()?.OpenResearchPanel();

    public void MoneyOverviewBtn() => UIMoneyOverview.Instance()?.OpenCloseMoneyOverview(true);

    public override void Start()
    {
        global = GameGlobal.Instance();
        FollowGameState();
        CreateUI();
        planetBadge.Refresh();
        if (global is not null)
        {
            global.BuildingStageChanged += OnBuildingStageChanged;
        }
        mapView = MapView.Instance();
        if (mapView is null)
        {
            viewButtons.SetActive(false);
            return;
        }
        mapView.LayerChanged += _ => RefreshViewButtons();
        mapView.PlanetChanged += (_, _) =>
        {
            RefreshViewButtons();
            planetBadge.Refresh();
        };
        mapView.MiniMapChanged += OnMiniMapChanged;
        mapView.CameraButtonsChanged += RefreshViewButtons;
        RefreshViewButtons();
    }

    public override void OnDestroy()
    {
        if (global.IsAlive())
        {
            global!.BuildingStageChanged -= OnBuildingStageChanged;
        }

        StopFollowingGameState();
        panel.RemoveFromParent();
    }

    /// <summary>The building menu, the controls, the tool column, the colour swatches and the height choice.</summary>
    public void CreateUI()
    {
        var isTutorial = GameMapSettings.Instance()?.isTutorial ?? false;
        menu = new BuildMenu(panel, isTutorial, OpenCloseBuildingCategory, PickBuilding);
        heightLevel = new HeightLevelChooser(panel, HeightLevelBtn);
        controls = new BuildControls(panel);
        controls.cancelButton.OnClick.Add(CancelBtn);
        controls.moveButton.OnClick.Add(MoveBtn);
        controls.confirmButton.OnClick.Add(ConfirmBtn);
        controls.rotateLeftButton.OnClick.Add(RotateLeftBtn);
        controls.rotateRightButton.OnClick.Add(RotateRightBtn);
        controls.btnBuildingSettings.OnClick.Add(OpenBuildingInfoBtn);
        controls.btnBuildingShop.OnClick.Add(OpenBuildingShop);
        controls.btnSendItems.OnClick.Add(SendItems);
        tools = new BuildTools(panel);
        tools.deleteBuildingButton.OnClick.Add(DeleteBuildingBtn);
        tools.deleteBuildingsButton.OnClick.Add(DeleteBuildingsBtn);
        tools.deleteObjectsButton.OnClick.Add(DeleteObjectsBtn);
        tools.continuousModeBtn.OnClick.Add(ChangeContinuousModeBtn);
        tools.inputOutputButton.OnClick.Add(ShowInputOutput);
        colorPicker = new ColorSwatches(panel, ChangeBuildingColorBtn);
        minimapInfoPanel = panel.AddChild(new UiGroup("MinimapInfoPanel"));
        var info = PanelStyle.Card(minimapInfoPanel, "Info", UiAnchor.Top, new Vector2(0f, 24f), new Vector2(760f, 72f));
        var infoText = PanelStyle.Label(info, "Text", Database.Instance().GetLocaleText(TextIds.MiniMapInfo), 26f);
        infoText.Stretch(new UiPadding(20f, 8f));
        infoText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        infoText.BestFit = true;
        minimapInfoPanel.Hide();
        BuildTools.ChangeBtnImage(continuousModeBtn, ContinuousBuild);
        BuildTools.ChangeBtnImage(tools.inputOutputButton, global?.isShowingInputOutputs ?? false);
        ShowHeightLevel(global?.heightLevel ?? 0);
    }

    // ---- view buttons ------------------------------------------------------------------------------

    // The right-hand column: layer, planet, mini-map and the camera switches.
    private void BuildViewButtons()
    {
        viewButtons = gameButtons2Panel.AddChild(new UiColumn("ViewButtons") { Spacing = 12f, StretchChildren = true });
        viewButtons.Place(UiAnchor.TopRight, new Vector2(-24f, 24f), new Vector2(190f, 600f));
        layerButton = ViewButton("Layer", TextIds.ViewLayerTip, () => mapView?.ChangeMap(false));
        planetButton = ViewButton("Planet", TextIds.ViewPlanetTip, () => mapView?.ChangePlanet());
        miniMapButton = ViewButton("MiniMap", TextIds.ViewMapTip, () => mapView?.OpenMiniMap());
        topDownButton = ViewButton("TopDown", TextIds.ViewTopDownTip, () => mapView?.CameraTopDownBtn());
        lockButton = ViewButton("Lock", TextIds.ViewLockTip, () => mapView?.CameraLockBtn());
        tiltButton = ViewButton("Tilt", TextIds.ViewTiltTip, () => mapView?.CameraRotateDisableBtn());
    }

    private UiButton ViewButton(string name, int tooltipId, Action click)
    {
        var button = viewButtons.AddChild(new UiButton("", name));
        button.Size = new Vector2(190f, 64f);
        button.Tooltip = Database.Instance().GetLocaleText(tooltipId);
        button.OnClick.Add(click);
        return button;
    }

    /// <summary>Shows the tilt switch as the wheel setting asks.</summary>
    public void CheckCameraZoomRotateBtn() => RefreshViewButtons();

    /// <summary>Captions and highlights follow the view: the layer button names where it takes you.</summary>
    public void RefreshViewButtons()
    {
        var db = Database.Instance();
        var g = GameGlobal.Instance();
        var under = g?.isUnderGround ?? false;
        var planet = g?.pickedPlanet ?? 0;
        var planets = db.planets;
        var hasUnder = planet >= 0 && planet < planets.Count && planets[planet].hasUnderGround;
        layerButton.Text = db.GetLocaleText(under ? TextIds.ViewSurface : TextIds.ViewUnderground);
        layerButton.SetActive(hasUnder);
        planetButton.Text = db.GetLocaleText(TextIds.ViewPlanet);
        // The tutorial world has only its one planet to show.
        planetButton.SetActive(planets.Count > 1 && !(GameMapSettings.Instance()?.isTutorial ?? false));
        miniMapButton.Text = db.GetLocaleText(TextIds.ViewMap);
        topDownButton.Text = db.GetLocaleText(TextIds.ViewTopDown);
        lockButton.Text = db.GetLocaleText(TextIds.ViewLock);
        tiltButton.Text = db.GetLocaleText(TextIds.ViewTilt);
        // The tilt switch only matters when the wheel may either zoom or turn.
        tiltButton.SetActive(PlayerSettings.GetBool(Runtime.Settings, SettingKeys.CameraZoomRotateEnabled));
        Highlight(miniMapButton, g?.stage == Stage.InMiniMap);
        Highlight(topDownButton, mapView?.isTopDown ?? false);
        Highlight(lockButton, mapView?.isCameraLocked ?? false);
        Highlight(tiltButton, !(mapView?.isCameraRotateDisabled ?? false));
    }

    private static void Highlight(UiButton button, bool on) => button.Color = on ? UiTheme.AccentDark : UiTheme.Button;

    // The mini-map hides the money, the research button and the building menu and explains itself.
    private void OnMiniMapChanged(bool open)
    {
        MainStaffPanel.SetShown(!open);
        menu.categoryListPanel.SetShown(!open);
        minimapInfoPanel.SetShown(open);
        if (open)
        {
            // A deletion mode left for the map is over; its button must not stay lit.
            ColorAllWhite();
        }
        RefreshViewButtons();
    }

    // ---- money and date ----------------------------------------------------------------------------

    // The bar shows what the game state already holds, then follows its events.
    private void FollowGameState()
    {
        if (global is null)
        {
            return;
        }
        global.MoneyChanged += UpdateMoneyUI;
        global.DateChanged += UpdateDateUI;
        global.PlayTimeChanged += UpdatePlayTimeUI;
        global.BuildingControlsChanged += ChangeBuildingControls;
        UpdateMoneyUI(global.currentMoney);
        UpdateDateUI(global.GetDate());
        UpdatePlayTimeUI(global.timePlayed);
    }

    private void StopFollowingGameState()
    {
        if (!global.IsAlive())
        {
            return;
        }
        global!.MoneyChanged -= UpdateMoneyUI;
        global.DateChanged -= UpdateDateUI;
        global.PlayTimeChanged -= UpdatePlayTimeUI;
        global.BuildingControlsChanged -= ChangeBuildingControls;
    }

    public void UpdateMoneyUI(float amount)
    {
        // A loaded world sets its balance after this panel started; the sandbox badge follows it then.
        planetBadge?.Refresh();
        moneyText.Text = MoneyFormat.Format(amount);
        moneyText.Color = MathF.Round(amount) < 0f ? UiTheme.Danger : UiTheme.Text;
    }

    public void UpdateDateUI(string text) => dateText.Text = text;

    /// <summary>Time played as h:mm:ss, or m:ss in the first hour.</summary>
    public void UpdatePlayTimeUI(double seconds)
    {
        var total = (long)Math.Max(0.0, seconds);
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        playTimeText.Text = h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    // ---- desktop keys ------------------------------------------------------------------------------

    public override void Update()
    {
        var input = Runtime.Input;
        var any = KeyBindings.Current.Pressed(input, KeyActions.Rotate) || KeyBindings.Current.Pressed(input, KeyActions.Confirm) || KeyBindings.Current.Pressed(input, KeyActions.Cancel)
            || KeyBindings.Current.Pressed(input, KeyActions.DeleteMode) || KeyBindings.Current.Pressed(input, KeyActions.InputsOutputs) || input.GetMouseButtonDown(MouseButton.Right)
            || KeyBindings.Current.Pressed(input, KeyActions.Pick);
        if (!any || global is null || input.IsTextInputActive || OverlayOpen())
        {
            return;
        }
        var stage = global.stage;
        if (KeyBindings.Current.Pressed(input, KeyActions.Rotate) && stage == Stage.Select && isMoveEnabled)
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
        if (KeyBindings.Current.Pressed(input, KeyActions.Confirm) && stage is Stage.Select or Stage.Created)
        {
            ConfirmBtn();
        }
        else if (KeyBindings.Current.Pressed(input, KeyActions.Cancel) || (input.GetMouseButtonDown(MouseButton.Right) && !input.IsPointerOverUi))
        {
            CancelKey();
        }
        else if (KeyBindings.Current.Pressed(input, KeyActions.DeleteMode))
        {
            DeleteKey();
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.InputsOutputs))
        {
            ShowInputOutput();
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.Pick) && !input.IsPointerOverUi)
        {
            Pipette();
        }
    }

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

    // Keys belong to an open dialog or panel first.
    private static bool OverlayOpen() =>
        (UIMessageBox.Instance()?.IsMessageBoxOpen ?? false)
        || (HelpOverlay.Instance()?.IsOpen ?? false)
        || (UIResearchPanel.Instance()?.IsOpen ?? false)
        || (UIMoneyOverview.Instance()?.IsOpen ?? false)
        || BuildingInfo.BuildingPanels.IsModalOpen();

    /// <summary>
    /// Esc and the right button step back once: close the menu, cancel a creation or a move, leave a
    /// deletion mode or the map. A selected building that is not moving is let go, never deleted.
    /// </summary>
    private void CancelKey()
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
        if (category != -1 && (category < 0 || category >= menu.categoryButtons.Count || menu.categoryButtons[category] is null))
        {
            return;
        }
        menu.HideOpenMarkers();
        global.stage = Stage.Picking;
        gameButtons1Panel.Hide();
        gameButtons2Panel.Hide();
        var db = Database.Instance();
        if (category == -1)
        {
            buildingsListPanel.Hide();
            heightLevelPanel.Hide();
            CloseBuildingList();
            return;
        }
        if (category != categoryOpened)
        {
            var wasOpen = categoryOpened != -1;
            categoryOpened = category;
            CameraLock(true, true);
            menu.categoryButtons[category]!.OpenMarker.SetActive(true);
            menu.ShowList(category);
            buildingsListPanel.Show();
            if (wasOpen)
            {
                heightLevelPanel.Hide();
            }
            if (db.CategoryHighLevel(category))
            {
                heightLevelPanel.Show();
            }
            isBuildingListOpened = true;
            return;
        }
        buildingsListPanel.Hide();
        if (db.CategoryHighLevel(category))
        {
            heightLevelPanel.Hide();
        }
        CloseBuildingList();
    }

    private void CloseBuildingList()
    {
        gameButtons1Panel.Show();
        gameButtons2Panel.Show();
        categoryOpened = -1;
        isBuildingListOpened = false;
        CameraLock(false, true);
        global!.stage = Stage.None;
    }

    /// <summary>Picks a catalogue building for placing: research and money checks, payment of a single building, then stage Create.</summary>
    public void PickBuilding(int category, int building)
    {
        var db = Database.Instance();
        if (global is null || global.stage != Stage.Picking || !IsCatalogueBuilding(db, category, building))
        {
            return;
        }
        if (!BuildingRequirements(category, building))
        {
            return;
        }
        var entry = db.GetBuilding(category, building);
        var price = entry.price;
        if (!global.isEnoughtMoney(price) && entry.typeOfBuild != TypeOfBuild.Line)
        {
            var shortfall = global.MoneyDiference(price).ToString(CultureInfo.InvariantCulture);
            UIMessageBox.Instance()?.CreateOkMessageBox(
                db.GetLocaleText(TextIds.NotEnoughMoneyTitle),
                string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.NotEnoughMoneyMessage), shortfall),
                db.GetLocaleText(TextIds.Ok),
                null);
            CancelBtn();
            return;
        }
        // The price is only checked here; it is paid when the building is confirmed where it stands.
        global.SelectBuilding(Stage.Create, category, building, null);
        SetGrid(true);
        categoryListPanel.Hide();
        buildingsListPanel.Hide();
        // The height of a line stays in view while it is drawn, so a raised line is never a surprise.
        heightLevelPanel.SetShown(entry.typeOfBuild == TypeOfBuild.Line && db.CategoryHighLevel(category));
        buildingControlsMain.Show();
        categoryOpened = -1;
        isBuildingListOpened = false;
        SetCancelIcon(BuildControls.BuildingResetIcon);
        if (!CanStandOnShownLayer(entry))
        {
            mapView?.ChangeMap(true);
        }
        menu.HideOpenMarkers();
    }

    private static bool IsCatalogueBuilding(Database db, int category, int building) =>
        category >= 0 && category < db.buildingCategories.Count && building >= 0 && building < db.buildingCategories[category].building.Count;

    private bool CanStandOnShownLayer(Building building) => global!.isUnderGround ? building.onUnderGround : building.onGround;

    /// <summary>Research unlocked, and an underground on this planet for a building that links the two layers; both are tested.</summary>
    public bool BuildingRequirements(int category, int building)
    {
        var db = Database.Instance();
        var entry = db.GetBuilding(category, building);
        var box = UIMessageBox.Instance();
        var ok = true;
        if (entry.researchId >= 0 && entry.researchId < db.researches.Count && !db.researches[entry.researchId].isUnlocked)
        {
            var research = db.researches[entry.researchId];
            box?.CreateOkMessageBox(
                db.GetLocaleText(TextIds.ResearchRequiredTitle),
                string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.ResearchRequiredMessage), "\n", db.GetLocaleText(research.nameId)),
                db.GetLocaleText(TextIds.Ok),
                null);
            ok = false;
        }
        var planet = global?.pickedPlanet ?? 0;
        var planets = db.planets;
        var hasUnderGround = planet >= 0 && planet < planets.Count && planets[planet].hasUnderGround;
        if (entry.isConnectionBetweenGroundUnderground && !hasUnderGround)
        {
            box?.CreateOkMessageBox(db.GetLocaleText(TextIds.WarningTitle), db.GetLocaleText(TextIds.NeedsUnderground), db.GetLocaleText(TextIds.Ok), null);
            ok = false;
        }
        return ok;
    }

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
                    colorPickerPanel.Hide();
                    var continuous = picked.isCreating && ContinuousBuild;
                    if (continuous)
                    {
                        global.stage = Stage.Picking;
                    }
                    else
                    {
                        IdleLayout();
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
        var main = picked.selectedBuilding.IsAlive() ? picked.selectedBuilding!.GetComponent<BuildingMain>() : null;
        if (main is not null && !main.CanBePlaced())
        {
            UIMessageBox.Instance()?.PopUpText(Database.Instance().GetLocaleText(TextIds.CannotPlaceBuilding), Color.Red);
            return;
        }
        if (picked.isCreating && main is not null && !PayForNewBuilding(picked.building))
        {
            return;
        }
        main?.OnConfirm();
        if (picked.isCreating)
        {
            PlacementConfirmed?.Invoke();
        }
        buildingControlsOther.Hide();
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
            IdleLayout();
            colorPickerPanel.Hide();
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

    // A new building is paid the moment it is confirmed; when the balance no longer covers it, it stays
    // in hand and the player is told what is missing.
    private bool PayForNewBuilding(Building? building)
    {
        if (building is null || building.typeOfBuild != TypeOfBuild.One)
        {
            return true;
        }
        var db = Database.Instance();
        if (!global!.isEnoughtMoney(building.price))
        {
            var shortfall = global.MoneyDiference(building.price).ToString(CultureInfo.InvariantCulture);
            UIMessageBox.Instance()?.PopUpText(
                string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.NotEnoughMoneyMessage), shortfall),
                Color.Red);
            return false;
        }
        global.UpdateMoney(-building.price, db.GetLocaleText(building.nameId));
        return true;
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
                    selected!.Position = picked.selectedBuildingLastPos;
                    selected.GetComponent<BuildingMain>()?.OnMove();
                }
                isMoveEnabled = false;
                buildingControlsRotate.Hide();
                SetCancelIcon(BuildControls.BuildingDeleteIcon);
                DragAndDrop.Instance()?.ChangeDragBuilding(false);
            }
            else
            {
                IdleLayout();
                colorPickerPanel.Hide();
                picked.isCreating = false;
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
        var db = Database.Instance();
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
        IdleLayout();
        colorPickerPanel.Hide();
        isMoveEnabled = false;
        picked.isCreating = false;
        global!.SelectBuilding(Stage.None, -1, -1, null);
        DragAndDrop.Instance()?.CancelDragBuilding();
    }

    // The screen without a building in hand: the menu row and the general buttons.
    private void IdleLayout()
    {
        categoryListPanel.Show();
        gameButtons1Panel.Show();
        gameButtons2Panel.Show();
        buildingControlsMain.Hide();
        buildingControlsRotate.Hide();
        buildingControlsOther.Hide();
        heightLevelPanel.Hide();
    }

    private void SetCancelIcon(string icon)
    {
        controls.CancelIcon = icon;
        if (global?.pickedBuilding.isCreating ?? false)
        {
            controls.ShowCancelAs(false);
        }
    }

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
        var main = picked.selectedBuilding.IsAlive() ? picked.selectedBuilding!.GetComponent<BuildingMain>() : null;
        var building = main?.CatalogueBuilding ?? picked.building;
        if (building is not null && !CanStandOnShownLayer(building))
        {
            mapView?.ChangeMap(true);
        }
        if (isMoveEnabled)
        {
            buildingControlsRotate.Show();
            main?.OnSelectMove();
            if (!picked.isCreating)
            {
                SetCancelIcon(BuildControls.BuildingResetIcon);
            }
            CameraLock(true, false);
        }
        else
        {
            FinishRotation();
            buildingControlsRotate.Hide();
            if (!picked.isCreating)
            {
                SetCancelIcon(BuildControls.BuildingDeleteIcon);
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
                controls.moveButton.SetActive(true);
                controls.confirmButton.SetActive(true);
                SetCancelIcon(BuildControls.BuildingDeleteIcon);
                buildingControlsRotate.Show();
                SetOtherBuildingsButtons();
                break;
            case TypeOfBuildingControls.ConfirmCancel:
                if (ContinuousBuild && global?.stage == Stage.Created)
                {
                    ConfirmBtn();
                    return;
                }
                controls.moveButton.SetActive(false);
                controls.confirmButton.SetActive(true);
                SetCancelIcon(BuildControls.BuildingDeleteIcon);
                buildingControlsRotate.Hide();
                SetOtherBuildingsButtons();
                break;
            case TypeOfBuildingControls.Cancel:
                controls.moveButton.SetActive(false);
                controls.confirmButton.SetActive(false);
                buildingControlsRotate.Hide();
                break;
        }
    }

    /// <summary>The building's own buttons: settings, shop and send, by its kind; a button shows once its panel listens.</summary>
    public void SetOtherBuildingsButtons()
    {
        var kind = SelectedBuilding()?.CatalogueBuilding?.buildingButtons ?? global?.pickedBuilding.building?.buildingButtons ?? BuildingButtons.None;
        var settings = kind is BuildingButtons.Settings or BuildingButtons.Rocket;
        var shop = kind == BuildingButtons.Shop;
        var send = kind is BuildingButtons.Shop or BuildingButtons.Rocket;
        controls.btnBuildingSettings.SetActive(settings && BuildingSettingsRequested is not null);
        controls.btnBuildingShop.SetActive(shop && BuildingShopRequested is not null);
        controls.btnSendItems.SetActive(send && SendItemsRequested is not null);
        buildingControlsOther.Show();
    }

    private BuildingMain? SelectedBuilding()
    {
        var selected = global?.pickedBuilding.selectedBuilding;
        return selected.IsAlive() ? selected!.GetComponent<BuildingMain>() : null;
    }

    public void OpenBuildingInfoBtn()
    {
        var building = SelectedBuilding();
        if (building is null)
        {
            return;
        }
        CameraLock(true, false);
        BuildingSettingsRequested?.Invoke(building, building.CatalogueBuilding?.buildingButtons ?? BuildingButtons.None);
    }

    public void OpenBuildingShop()
    {
        var building = SelectedBuilding();
        if (building is null)
        {
            return;
        }
        CameraLock(true, false);
        BuildingShopRequested?.Invoke(building);
    }

    public void SendItems()
    {
        var building = SelectedBuilding();
        if (building is not null)
        {
            SendItemsRequested?.Invoke(building, building.CatalogueBuilding?.buildingButtons ?? BuildingButtons.None);
        }
    }

    /// <summary>The layout for an existing building the player tapped: its controls instead of the menu.</summary>
    public void SelectBuilding()
    {
        categoryListPanel.Hide();
        buildingsListPanel.Hide();
        gameButtons1Panel.Hide();
        gameButtons2Panel.Hide();
        buildingControlsRotate.Hide();
        buildingControlsMain.Show();
        SetCancelIcon(BuildControls.BuildingDeleteIcon);
        categoryOpened = -1;
        isBuildingListOpened = false;
        menu.HideOpenMarkers();
    }

    // The panel's side of a building being selected: a new one goes straight into move mode under
    // the pointer; an existing one shows the controls of its kind.
    private void OnBuildingStageChanged(Stage stage, SceneObject? selected)
    {
        if (stage != Stage.Select || global is null)
        {
            return;
        }
        if (global.pickedBuilding.isCreating)
        {
            MoveBtn();
            if (selected.IsAlive())
            {
                DragAndDrop.Instance()?.PickOnCreate(selected!);
            }
            return;
        }
        var kind = selected.IsAlive() ? selected!.GetComponent<BuildingMain>()?.CatalogueBuilding?.typeOfBuildingControls : null;
        ChangeBuildingControls(kind ?? TypeOfBuildingControls.Full);
        // A selected building shows the grid with it: its ports and, for a generator, its supply area.
        SetGrid(true);
    }

    // ---- height, colour, modes ---------------------------------------------------------------------

    public void HeightLevelBtn(int level)
    {
        ShowHeightLevel(level);
        global?.ChangeHeightLevel(level);
    }

    private void ShowHeightLevel(int level)
    {
        for (var i = 0; i < heightLevel.buttons.Count; i++)
        {
            BuildStyle.Highlight(heightLevel.buttons[i], i == level, pickedButtonColor);
        }
    }

    /// <summary>Shows the colour swatches when the picked line building takes a colour.</summary>
    public void ShowColorPicker()
    {
        if (global?.pickedBuilding.building is { color: true })
        {
            colorPickerPanel.Show();
        }
    }

    public void ChangeBuildingColorBtn(UiButton swatch)
    {
        ArgumentNullException.ThrowIfNull(swatch);
        if (global is null || global.stage == Stage.None)
        {
            return;
        }
        colorPicker.Highlight(swatch);
        BuildingSystem.Instance()?.ChangeBuildingColor(ColorSwatches.ColorOf(swatch));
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
            ColorAllWhite();
        }
        else if (global.stage == Stage.None)
        {
            global.stage = Stage.DeleteOne;
            BuildingRemover.Instance()?.ChangeCurrentObjectLayer(TypeOfDelete.Buildings);
            ChangeBtnColor(tools.deleteBuildingButton);
        }
    }

    /// <summary>Switches rectangle deletion of buildings on (from idle) or off.</summary>
    public void DeleteBuildingsBtn() => ToggleAreaRemoval(tools.deleteBuildingsButton, TypeOfDelete.Buildings);

    /// <summary>Switches rectangle removal of trees (surface) or rock walls (underground) on or off.</summary>
    public void DeleteObjectsBtn() =>
        ToggleAreaRemoval(tools.deleteObjectsButton, global?.isUnderGround ?? false ? TypeOfDelete.UnderGroundWalls : TypeOfDelete.Trees);

    private void ToggleAreaRemoval(UiButton button, TypeOfDelete kind)
    {
        if (global is null)
        {
            return;
        }
        if (global.stage == Stage.DeleteMore)
        {
            global.stage = Stage.None;
            ColorAllWhite();
            CameraLock(false, false);
        }
        else if (global.stage == Stage.None)
        {
            global.stage = Stage.DeleteMore;
            BuildingRemover.Instance()?.ChangeCurrentObjectLayer(kind);
            ChangeBtnColor(button);
            CameraLock(true, false);
        }
    }

    // Highlighted buttons are remembered so that one call can put them all back.
    private void ChangeBtnColor(UiButton button)
    {
        BuildStyle.Highlight(button, true, pickedButtonColor);
        if (!lastPickedColoredBtn.Contains(button))
        {
            lastPickedColoredBtn.Add(button);
        }
    }

    private void ColorAllWhite()
    {
        foreach (var button in lastPickedColoredBtn)
        {
            BuildStyle.Highlight(button, false, pickedButtonColor);
        }
        lastPickedColoredBtn.Clear();
    }

    /// <summary>Locks or frees the camera; with <paramref name="disablePrevious"/> every highlighted button goes back to normal first.</summary>
    public void CameraLock(bool isLocked, bool disablePrevious)
    {
        if (disablePrevious)
        {
            ColorAllWhite();
        }
        isCameraLocked = isLocked;
        if (mapView is not null)
        {
            mapView.CameraLock(isLocked);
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
        BuildTools.ChangeBtnImage(tools.inputOutputButton, global.isShowingInputOutputs);
        CameraMovement.Instance()?.SetCameraMask();
    }

    public void ChangeContinuousModeBtn()
    {
        var on = !ContinuousBuild;
        Runtime.Settings.SetInt(ContinuousBuildKey, on ? 1 : 0);
        BuildTools.ChangeBtnImage(continuousModeBtn, on);
    }
}
