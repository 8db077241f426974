/*
 * Draws the game screen's fixed controls and acts as the view of build mode. Awake makes the top
 * bar, view column and research button; Start makes the build-mode widgets through CreateUI, then
 * subscribes to notices, command history, the controller and the map view. A click runs a short
 * forwarding method into BuildModeController, which is handed this panel through Attach and can
 * drive the Show methods below. Those methods work by showing and hiding shared groups, and
 * several leave some groups as the previous call set them, so their order matters.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Settings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Interaction.BuildMode;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Build;
using Velmarch.Game.Ui.Build;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// The game screen's main panel: the balance, date and time played, the view buttons, and the view of
/// build mode (the building menu made from the catalogue, the controls of the picked or selected
/// building, the tool column, undo and redo). What may happen is decided by the build-mode controller
/// and its commands; this panel shows their state and forwards clicks.
/// </summary>
public sealed class UIGamePanel : Component, IBuildModeView
{
    public const string ContinuousBuildKey = BuildModeController.ContinuousBuildKey;

    /// <summary>Seconds a quarter turn of the selected building takes.</summary>
    public const float RotationSeconds = BuildModeController.RotationSeconds;

    /// <summary>
    /// Root of the widgets made here; OnDestroy removes this one element and the rest goes with it.
    /// </summary>
    public UiElement panel = null!;
    public UiText moneyText = null!;
    public SpeedLabel? speedLabel;
    public UiText dateText = null!;
    public UiText playTimeText = null!;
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
    /// <summary>
    /// A child of MainStaffPanel, so it disappears with that group, whereas gameButtons2Panel hangs
    /// directly on the root and stays up while the mini-map is open.
    /// </summary>
    public UiGroup gameButtons0Panel = null!;
    public UiGroup gameButtons2Panel = null!;
    public UiGroup minimapInfoPanel = null!;
    /// <summary>
    /// This and the next four widgets are set by CreateUI, which runs in Start and not in Awake.
    /// The pass-through properties below read them without a null check, so they must not be used
    /// before Start.
    /// </summary>
    public BuildMenu menu = null!;
    public BuildControls controls = null!;
    public BuildTools tools = null!;
    public ColorSwatches colorPicker = null!;
    public HeightLevelChooser heightLevel = null!;

    public HistoryButtons? history;
    /// <summary>
    /// The tool buttons lit at present. ChangeBtnColor adds to the list and ColorAllWhite empties
    /// it.
    /// </summary>
    public List<UiButton> lastPickedColoredBtn = new();
    public Color pickedButtonColor = BuildStyle.DefaultPickedButtonColor;

    /// <summary>
    /// Looked up in Start and null until then, or for good when the scene has no map view; code
    /// that reads it outside Start uses a null-safe call.
    /// </summary>
    private MapView? mapView;
    private GameGlobal? global;
    /// <summary>
    /// Filled on first success by the Controller property. A failed lookup is not remembered, so a
    /// controller that appears later is still found.
    /// </summary>
    private BuildModeController? controller;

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

    /// <summary>
    /// Entries can be null, so ask HasCategory before using an index.
    /// </summary>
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

    /// <summary>
    /// Builds only what needs no game state. Groups come before their contents: BuildViewButtons
    /// adds to gameButtons2Panel, and the research button to gameButtons0Panel, so both must
    /// already exist.
    /// </summary>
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
            // The flag is read at each click, so it can be switched on and off later without
            // rewiring the handler.
            if (moneyOverviewEnabled)
            {
                MoneyOverviewBtn();
            }
        });
        moneyText = PanelStyle.Label(bar, "Money", "", 44f, UiFontStyle.Bold);
        moneyText.Place(UiAnchor.TopLeft, new Vector2(24f, 10f), new Vector2(262f, 56f));
        speedLabel = SpeedLabel.Create(bar);
        // The label is 262 wide, so a long balance shrinks from size 44 down to 20 at the least
        // instead of running into its neighbours.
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

    /// <summary>
    /// Does nothing when the scene has no research panel; the same holds for the money overview
    /// below.
    /// </summary>
    public void ResearchBtn() => UIResearchPanel.Instance()?.OpenResearchPanel();

    public void MoneyOverviewBtn() => UIMoneyOverview.Instance()?.OpenCloseMoneyOverview(true);

    /// <summary>
    /// The order matters: global is read inside CreateUI, and CreateUI must finish before history,
    /// the controller or the map view can call back into the widgets it makes.
    /// </summary>
    public override void Start()
    {
        global = GameGlobal.Instance();
        CreateUI();
        planetBadge.Refresh();
        var notices = PlayerNotices.Current;
        notices.Warned += Warn;
        notices.Told += Tell;
        notices.Asked += Ask;
        CommandHistory.Current.Changed += RefreshHistory;
        // Changed reports only later changes, so the buttons are brought in line with the present
        // history once by hand.
        RefreshHistory();
        // Reading the property also fills the controller field, which is why the body can use the
        // field directly.
        if (Controller is not null)
        {
            // Must follow CreateUI, because the view methods reach into menu, controls and tools,
            // which are null before it.
            controller!.Attach(this);
            controller.PlacementConfirmed += OnPlacementConfirmed;
        }
        mapView = MapView.Instance();
        // With no map view the column's buttons would have nothing to act on, so the column is
        // hidden and the subscriptions below are skipped.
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
        // The view buttons are created with empty captions; this first call gives them their text,
        // visibility and highlight.
        RefreshViewButtons();
    }

    public override void OnDestroy()
    {
        // Notices and history are reached through shared objects this panel does not own. The
        // handlers are removed by the same method names Start added, so they cannot call into
        // widgets that are gone.
        var notices = PlayerNotices.Current;
        notices.Warned -= Warn;
        notices.Told -= Tell;
        notices.Asked -= Ask;
        CommandHistory.Current.Changed -= RefreshHistory;
        // Tests the field and not the property, so teardown does not start a new lookup for a
        // controller that was never found.
        if (controller.IsAlive())
        {
            controller!.PlacementConfirmed -= OnPlacementConfirmed;
        }
        panel.RemoveFromParent();
    }

    /// <summary>The building menu, the controls, the tool column, the colour swatches and the height choice.</summary>
    public void CreateUI()
    {
        // Without map settings the world counts as an ordinary one, not as the tutorial.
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
        // gameButtons1Panel reads through tools, so tools must be made first. The undo and redo
        // buttons join that group and are hidden with it, for example while a category is open.
        history = new HistoryButtons(gameButtons1Panel, UndoBtn, RedoBtn);
        history.SetShown(BuildModeController.HistoryAvailable);
        colorPicker = new ColorSwatches(panel, ChangeBuildingColorBtn);
        minimapInfoPanel = panel.AddChild(new UiGroup("MinimapInfoPanel"));
        var info = PanelStyle.Card(minimapInfoPanel, "Info", UiAnchor.Top, new Vector2(0f, 24f), new Vector2(760f, 72f));
        var infoText = PanelStyle.Label(info, "Text", Database.Instance().GetLocaleText(TextIds.MiniMapInfo), 26f);
        infoText.Stretch(new UiPadding(20f, 8f));
        infoText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        infoText.BestFit = true;
        minimapInfoPanel.Hide();
        // The two toggles and the height choice start from state kept outside this panel, so a
        // newly built panel agrees with a mode that is already on. Without a global, inputs and
        // outputs start off and the level is 0.
        BuildTools.ChangeBtnImage(continuousModeBtn, BuildModeController.ContinuousBuild);
        BuildTools.ChangeBtnImage(tools.inputOutputButton, global?.isShowingInputOutputs ?? false);
        ShowHeightLevel(global?.heightLevel ?? 0);
    }

    // ---- view buttons ------------------------------------------------------------------------------

    // The right-hand column: layer, planet, mini-map and the camera switches.
    private void BuildViewButtons()
    {
        viewButtons = gameButtons2Panel.AddChild(new UiColumn("ViewButtons") { Spacing = 12f, StretchChildren = true });
        viewButtons.Place(UiAnchor.TopRight, new Vector2(-24f, 24f), new Vector2(190f, 600f));
        // mapView is still null when these handlers are made in Awake. Each lambda reads the field
        // when clicked, so it finds the map view that Start sets.
        layerButton = ViewButton("Layer", TextIds.ViewLayerTip, () => mapView?.ChangeMap(false));
        planetButton = ViewButton("Planet", TextIds.ViewPlanetTip, () => mapView?.ChangePlanet());
        miniMapButton = ViewButton("MiniMap", TextIds.ViewMapTip, () => mapView?.OpenMiniMap());
        topDownButton = ViewButton("TopDown", TextIds.ViewTopDownTip, () => mapView?.CameraTopDownBtn());
        lockButton = ViewButton("Lock", TextIds.ViewLockTip, () => mapView?.CameraLockBtn());
        tiltButton = ViewButton("Tilt", TextIds.ViewTiltTip, () => mapView?.CameraRotateDisableBtn());
    }

    /// <summary>
    /// Adds to viewButtons, which must exist by then. The caption stays empty because
    /// RefreshViewButtons sets it, as the layer button's text changes with the view.
    /// </summary>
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
        // The range test comes first so that a planet index outside the catalogue, or an empty
        // catalogue, hides the layer button instead of throwing.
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
        // Inverted on purpose of meaning: the button is lit while tilting is allowed, which is
        // also the case with no map view.
        Highlight(tiltButton, !(mapView?.isCameraRotateDisabled ?? false));
    }

    private static void Highlight(UiButton button, bool on) => button.Color = on ? UiTheme.AccentDark : UiTheme.Button;

    // The mini-map hides the money, the research button and the building menu and explains itself.
    private void OnMiniMapChanged(bool open)
    {
        // The building menu row hangs on the root and not on MainStaffPanel, so it needs its own
        // call. The view column is left alone, which keeps the mini-map button within reach while
        // the map is open.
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

    public void UpdateMoneyUI(float amount)
    {
        // A loaded world sets its balance after this panel started; the sandbox badge follows it then.
        planetBadge?.Refresh();
        // The colour goes by the rounded amount: -0.4 rounds to zero and keeps the normal colour,
        // while -0.6 rounds to -1 and turns red.
        moneyText.Text = MoneyFormat.Format(amount);
        moneyText.Color = MathF.Round(amount) < 0f ? UiTheme.Danger : UiTheme.Text;
    }

    public void UpdateDateUI(string text) => dateText.Text = text;

    /// <summary>Time played as h:mm:ss, or m:ss in the first hour.</summary>
    public void UpdatePlayTimeUI(double seconds)
    {
        // Negative time counts as zero and fractions are cut off, not rounded. For example 3725.9
        // becomes 3725, giving h = 1, m = 62 % 60 = 2 and s = 5, shown as 1:02:05; 59.9 is shown
        // as 0:59.
        var total = (long)Math.Max(0.0, seconds);
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        playTimeText.Text = h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    // ---- build mode: the controller decides, this panel shows -----------------------------------------

    /// <summary>The build-mode controller of this scene, if build mode is installed.</summary>
    public BuildModeController? Controller => controller ??= BuildModeController.Instance();

    /// <summary>
    /// From here on the panel holds no build-mode state of its own. Reads ask the controller and
    /// fall back to a quiet default without one: false, or -1 for the category, which HasCategory
    /// refuses. Calls without a controller do nothing.
    /// </summary>
    public bool isMoveEnabled => Controller?.isMoveEnabled ?? false;

    public bool isCameraLocked => Controller?.isCameraLocked ?? false;

    public int categoryOpened => Controller?.categoryOpened ?? -1;

    public bool isBuildingListOpened => Controller?.isBuildingListOpened ?? false;

    public TypeOfBuildingControls currentControls => Controller?.currentControls ?? TypeOfBuildingControls.Full;

    public void Pipette() => Controller?.Pipette();

    public void OpenCloseBuildingCategory(int category) => Controller?.OpenCloseBuildingCategory(category);

    public void PickBuilding(int category, int building) => Controller?.PickBuilding(category, building);

    /// <summary>Research unlocked, and an underground on this planet for a building that links the two layers: the pick check without its money part.</summary>
    public static bool BuildingRequirements(int category, int building)
    {
        // Only checks; the command is not executed. RefusedForMoney is read after Check has run
        // and refused, so a building the player merely cannot afford still counts as meeting its
        // requirements.
        var pick = new PickBuildingCommand(category, building);
        return pick.Check().Allowed || pick.RefusedForMoney;
    }

    public void ConfirmBtn() => Controller?.ConfirmBtn();

    public void CancelBtn() => Controller?.CancelBtn();

    public void MoveBtn() => Controller?.MoveBtn();

    public void RotateRightBtn() => Controller?.RotateRightBtn();

    public void RotateLeftBtn() => Controller?.RotateLeftBtn();

    public void ChangeBuildingControls(TypeOfBuildingControls kind) => Controller?.ChangeBuildingControls(kind);

    public void SetOtherBuildingsButtons() => Controller?.SetOtherBuildingsButtons();

    public void SelectBuilding() => Controller?.SelectBuilding();

    public void HeightLevelBtn(int level) => Controller?.HeightLevelBtn(level);

    public void ShowColorPicker() => Controller?.ShowColorPicker();

    public void DeleteBuildingBtn() => Controller?.DeleteBuildingBtn();

    public void DeleteBuildingsBtn() => Controller?.DeleteBuildingsBtn();

    public void DeleteObjectsBtn() => Controller?.DeleteObjectsBtn();

    public void CameraLock(bool isLocked, bool disablePrevious) => Controller?.CameraLock(isLocked, disablePrevious);

    public void ShowInputOutput() => Controller?.ShowInputOutput();

    public void ChangeContinuousModeBtn() => Controller?.ChangeContinuousModeBtn();

    public void UndoBtn() => Controller?.Undo();

    public void RedoBtn() => Controller?.Redo();

    public void ChangeBuildingColorBtn(UiButton swatch)
    {
        ArgumentNullException.ThrowIfNull(swatch);
        // Colours can be picked only while a stage is active; otherwise the click is dropped
        // before the swatch is highlighted, so the display does not show a choice that was not
        // passed on.
        if (global is null || global.stage == Stage.None)
        {
            return;
        }
        colorPicker.Highlight(swatch);
        Controller?.ChangeBuildingColor(ColorSwatches.ColorOf(swatch));
    }

    /// <summary>
    /// Needs a selected building; with none, neither the camera lock nor the event happens.
    /// </summary>
    public void OpenBuildingInfoBtn()
    {
        var building = Controller?.SelectedBuilding();
        if (building is null)
        {
            return;
        }
        // The lock is requested before the event, so the camera is dealt with by the time a
        // listener opens its panel.
        CameraLock(true, false);
        // A building without a catalogue entry is reported with None, so listeners get a value in
        // either case.
        BuildingSettingsRequested?.Invoke(building, building.CatalogueBuilding?.buildingButtons ?? BuildingButtons.None);
    }

    /// <summary>
    /// Follows the same path as OpenBuildingInfoBtn, but the event carries no button kind.
    /// </summary>
    public void OpenBuildingShop()
    {
        var building = Controller?.SelectedBuilding();
        if (building is null)
        {
            return;
        }
        CameraLock(true, false);
        BuildingShopRequested?.Invoke(building);
    }

    /// <summary>
    /// Unlike the two methods above, this one leaves the camera as it is.
    /// </summary>
    public void SendItems()
    {
        var building = Controller?.SelectedBuilding();
        if (building is not null)
        {
            SendItemsRequested?.Invoke(building, building.CatalogueBuilding?.buildingButtons ?? BuildingButtons.None);
        }
    }

    /// <summary>
    /// Passes the controller's event on, so listeners can subscribe to this panel without knowing
    /// the controller.
    /// </summary>
    private void OnPlacementConfirmed() => PlacementConfirmed?.Invoke();

    private void RefreshHistory() => history?.Refresh(CommandHistory.Current);

    // Keys belong to an open dialog or panel first.
    public bool IsOverlayOpen =>
        (UIMessageBox.Instance()?.IsMessageBoxOpen ?? false)
        || (HelpOverlay.Instance()?.IsOpen ?? false)
        || (UIResearchPanel.Instance()?.IsOpen ?? false)
        || (UIMoneyOverview.Instance()?.IsOpen ?? false)
        || BuildingInfo.BuildingPanels.IsModalOpen();

    /// <summary>
    /// False for a negative index, one past the end, or a category whose slot holds no button.
    /// </summary>
    public bool HasCategory(int category) =>
        category >= 0 && category < menu.categoryButtons.Count && menu.categoryButtons[category] is not null;

    /// <summary>
    /// The category must pass HasCategory first, since its button is used without a check. The tool
    /// and view columns make way for the list until CloseCategories or ShowIdle brings them back.
    /// </summary>
    public void ShowCategory(int category, bool heightLevel)
    {
        // Clearing the markers first leaves just one lit when the player goes straight from one
        // category to another.
        menu.HideOpenMarkers();
        gameButtons1Panel.Hide();
        gameButtons2Panel.Hide();
        menu.categoryButtons[category]!.OpenMarker.SetActive(true);
        menu.ShowList(category);
        buildingsListPanel.Show();
        // The parameter hides the field of the same name, so the chooser is reached through the
        // heightLevelPanel property.
        heightLevelPanel.SetShown(heightLevel);
    }

    /// <summary>
    /// Undoes ShowCategory. The row of category buttons is not touched, as opening a category does
    /// not hide it.
    /// </summary>
    public void CloseCategories()
    {
        menu.HideOpenMarkers();
        buildingsListPanel.Hide();
        heightLevelPanel.Hide();
        gameButtons1Panel.Show();
        gameButtons2Panel.Show();
    }

    /// <summary>
    /// Tool and view columns are not touched here: they stay hidden when the pick came from an open
    /// category, and stay shown if they were shown before.
    /// </summary>
    public void ShowPlacing(bool heightLevel)
    {
        categoryListPanel.Hide();
        buildingsListPanel.Hide();
        heightLevelPanel.SetShown(heightLevel);
        buildingControlsMain.Show();
        menu.HideOpenMarkers();
    }

    // The screen without a building in hand: the menu row and the general buttons.
    public void ShowIdle()
    {
        // The buildings list is not touched here; hiding it falls to CloseCategories, ShowPlacing
        // and ShowSelected.
        categoryListPanel.Show();
        gameButtons1Panel.Show();
        gameButtons2Panel.Show();
        buildingControlsMain.Hide();
        buildingControlsRotate.Hide();
        buildingControlsOther.Hide();
        heightLevelPanel.Hide();
    }

    /// <summary>
    /// Hides the rotate controls, which ShowRotateControls can bring back afterwards. The
    /// building's own buttons are left to ShowBuildingButtons, and the height choice keeps its
    /// state.
    /// </summary>
    public void ShowSelected()
    {
        categoryListPanel.Hide();
        buildingsListPanel.Hide();
        gameButtons1Panel.Hide();
        gameButtons2Panel.Hide();
        buildingControlsRotate.Hide();
        buildingControlsMain.Show();
        menu.HideOpenMarkers();
    }

    public void ShowRotateControls(bool shown) => buildingControlsRotate.SetShown(shown);

    /// <summary>
    /// The cancel button is not covered and keeps its state; its look is set by ShowCancelAsDelete.
    /// </summary>
    public void ShowControlButtons(bool move, bool confirm)
    {
        controls.moveButton.SetActive(move);
        controls.confirmButton.SetActive(confirm);
    }

    /// <summary>The building's own buttons by its kind; a button shows once its panel listens.</summary>
    public void ShowBuildingButtons(BuildingButtons? kind)
    {
        // Null hides the whole group, while a kind that matches none of the tests below shows the
        // group with its three buttons off.
        if (kind is not { } k)
        {
            buildingControlsOther.Hide();
            return;
        }
        // A rocket platform gets settings and send, a shop gets shop and send, and a plain
        // Settings building gets settings alone.
        var settings = k is BuildingButtons.Settings or BuildingButtons.Rocket;
        var shop = k == BuildingButtons.Shop;
        var send = k is BuildingButtons.Shop or BuildingButtons.Rocket;
        // An event is null while nobody subscribes. The test is made on each call, so a listener
        // added later makes its button appear only at the next call.
        controls.btnBuildingSettings.SetActive(settings && BuildingSettingsRequested is not null);
        controls.btnBuildingShop.SetActive(shop && BuildingShopRequested is not null);
        controls.btnSendItems.SetActive(send && SendItemsRequested is not null);
        buildingControlsOther.Show();
    }

    /// <summary>
    /// The flag delete picks the icon. When creating is true, ShowCancelAs(false) is called
    /// whatever delete says; otherwise that part is left as it was.
    /// </summary>
    public void ShowCancelAsDelete(bool delete, bool creating)
    {
        controls.CancelIcon = delete ? BuildControls.BuildingDeleteIcon : BuildControls.BuildingResetIcon;
        if (creating)
        {
            controls.ShowCancelAs(false);
        }
    }

    public void ShowColorPicker(bool shown) => colorPickerPanel.SetShown(shown);

    /// <summary>
    /// Visits each button so that the old choice is cleared along with setting the new one: with
    /// three buttons and level 1, indexes 0 and 2 go dark and 1 lights up. A level outside the list
    /// lights none.
    /// </summary>
    public void ShowHeightLevel(int level)
    {
        for (var i = 0; i < heightLevel.buttons.Count; i++)
        {
            BuildStyle.Highlight(heightLevel.buttons[i], i == level, pickedButtonColor);
        }
    }

    public void HighlightTool(BuildTool? tool)
    {
        // Clearing first keeps at most one tool lit. Null, or a tool with no button here,
        // therefore ends with none lit.
        ColorAllWhite();
        var button = tool switch
        {
            BuildTool.DeleteOne => tools.deleteBuildingButton,
            BuildTool.DeleteArea => tools.deleteBuildingsButton,
            BuildTool.ClearLand => tools.deleteObjectsButton,
            _ => null,
        };
        if (button is not null)
        {
            ChangeBtnColor(button);
        }
    }

    public void ShowContinuous(bool on) => BuildTools.ChangeBtnImage(continuousModeBtn, on);

    public void ShowInputsOutputs(bool on) => BuildTools.ChangeBtnImage(tools.inputOutputButton, on);

    // Highlighted buttons are remembered so that one call can put them all back.
    private void ChangeBtnColor(UiButton button)
    {
        BuildStyle.Highlight(button, true, pickedButtonColor);
        // Highlighting the same button twice must not enter it twice in the list.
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
        // Emptied after the loop, since changing a list while foreach walks it throws.
        lastPickedColoredBtn.Clear();
    }

    // ---- what build mode tells or asks the player ----------------------------------------------------

    private void Warn(string text) => UIMessageBox.Instance()?.PopUpText(text, Color.Red);

    /// <summary>
    /// Without a message box the text is dropped, which is harmless to the flow because no answer
    /// is awaited.
    /// </summary>
    private void Tell(string title, string text) =>
        UIMessageBox.Instance()?.CreateOkMessageBox(title, text, Database.Instance().GetLocaleText(TextIds.Ok), null);

    private void Ask(PlayerQuestion question)
    {
        var box = UIMessageBox.Instance();
        if (box is null)
        {
            // With no message box nobody could answer, so the question counts as answered yes and
            // the action behind it goes ahead.
            question.Yes();
            return;
        }
        // The variant without text is used only when both strings are empty; a title or a text
        // alone still gets the full box.
        if (question.Title.Length == 0 && question.Text.Length == 0)
        {
            box.CreateYesNoMessageBoxWithOutText(question.YesText, question.Yes, question.NoText, question.No);
        }
        else
        {
            box.CreateYesNoMessageBox(question.Title, question.Text, question.YesText, question.Yes, question.NoText, question.No);
        }
        // Marks the box that was just created, so it has to come after the calls above.
        if (question.Destructive)
        {
            box.MarkDestructive();
        }
    }
}
