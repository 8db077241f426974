using System.Globalization;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Ui.Build;
using Velmarch.Game.Ui.Menu;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Tutorial;

/// <summary>
/// Leads the player through the tutorial world's 21 steps. Each step explains itself in the tutorial
/// window; OK on its last page makes usable the controls the player needs next, and using one of them
/// opens the next step. Every other control looks disabled and says why in its tooltip; keyboard
/// shortcuts follow the control they stand for. Outside the tutorial world it does nothing.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string ContinuousBuildKey = "ContinuousBuild";
    public const string CompletedKey = "IsTutorialCompleted";
    public const int StepCount = 21;

    // The layer key of the map view; the shortcuts below follow the controls they stand for.
    public const Key LayerKey = MapView.LayerKey;

    public TutorialPages[] tutorialPages = TutorialScript.Steps();
    public UITutorialPanel tutorialPanel = null!;
    public TutorialGameButtons gameButtons = new();
    public int currentTutorial = -1;
    public int currentPage;

    /// <summary>Touch placement as the tutorial last switched it (off only while step 7 waits).</summary>
    public bool placementEnabled = true;

    private const float DimAlpha = 0.35f;
    private readonly Dictionary<UiElement, string?> disabledTooltips = new();
    private readonly Dictionary<UiElement, List<(UiElement, Color)>> dimmed = new();
    private readonly HashSet<(UiButton, int)> armed = new();
    private readonly List<(KeyAction action, UiButton? button)> shortcuts = new();
    private readonly Dictionary<UiButton, List<Action>> keyHooks = new();
    private bool started;

    // From step 19 on, choosing what a buyer sells counts as selling: a new buyer holds nothing to sell at once.
    private bool sellChoiceArmed;
    private bool financeUsable = true;
    private int routineStep = -1;
    private UIGamePanel? gamePanel;

    public static TutorialManager? Instance() => GameRuntime.Current.Instances.Get<TutorialManager>();

    /// <summary>Adds the tutorial to every game scene; it stays idle outside the tutorial world.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameSceneParts.Building += static _ => Create();
    }

    public static TutorialManager Create()
    {
        var owner = new SceneObject(nameof(TutorialManager));
        owner.AddComponent<UITutorialPanel>();
        return owner.AddComponent<TutorialManager>();
    }

    private static bool IsTutorialWorld => GameMapSettings.Instance()?.isTutorial ?? false;

    /// <summary>True while the tutorial leads the game (a tutorial world, once its first step opened).</summary>
    public bool IsRunning => started && currentTutorial >= 0;

    public override void Awake()
    {
        tutorialPanel = SceneObject.GetComponent<UITutorialPanel>()!;
    }

    public override void Start()
    {
        if (!IsTutorialWorld)
        {
            tutorialPanel.layer.SetActive(false);
            Enabled = false;
            return;
        }
        var runtime = Runtime;
        Bind(() => runtime.EarlyUpdate += FilterKeys, () => runtime.EarlyUpdate -= FilterKeys);
    }

    public override void Update()
    {
        if (!started)
        {
            // The panels add some of their controls in their own start, so the tutorial begins a frame later.
            StartTutorial();
            return;
        }
        RunKeyHooks();
        if (gameButtons.lastTutorialPanelBtn is { } again)
        {
            // The explanation is already on screen while the window is open.
            again.Interactable = !tutorialPanel.IsWindowOpen;
        }
        if (sellChoiceArmed)
        {
            ArmSellChoices();
        }
        if (routineStep >= 0)
        {
            RunRoutine();
        }
        KeepDisabledTooltips();
    }

    // ---- start -------------------------------------------------------------------------------------

    /// <summary>Prepares the controls and opens step 0.</summary>
    public void StartTutorial()
    {
        started = true;
        gamePanel = UIGamePanel.Instance();
        gameButtons = TutorialGameButtons.Find(this);
        tutorialPanel.arrowTarget = ArrowTarget;
        Runtime.Settings.SetInt(ContinuousBuildKey, 0);
        if (gameButtons.checkBoxContinuosModeBtn is { } continuous)
        {
            BuildTools.ChangeBtnImage(continuous, false);
        }
        if (gamePanel is not null)
        {
            var panel = gamePanel;
            Bind(() => panel.PlacementConfirmed += OnPlacementConfirmed, () => panel.PlacementConfirmed -= OnPlacementConfirmed);
            gamePanel.lastTutorialPanelBtn.SetActive(true);
            gamePanel.lastTutorialPanelBtn.OnClick.Add(OpenLastTutorialPanel);
            gameButtons.lastTutorialPanelBtn = gamePanel.lastTutorialPanelBtn;
        }
        gameButtons.changePlanetBtn?.SetActive(false);
        shortcuts.Add((KeyActions.Underground, gameButtons.underGroundBtn));
        shortcuts.Add((KeyActions.Map, gameButtons.minimapBtn));
        shortcuts.Add((KeyActions.Research, gameButtons.researchesBtn));
        shortcuts.Add((KeyActions.InputsOutputs, gameButtons.showInputOutputBtn));
        shortcuts.Add((KeyActions.DeleteMode, gameButtons.deleteBuildingBtn));
        foreach (var button in gameButtons.DisabledAtStart())
        {
            SetUsable(button, false);
        }
        SetFinanceUsable(false);
        ContinueTutorial(0);
    }

    // ---- steps and pages ---------------------------------------------------------------------------

    /// <summary>Moves to step <paramref name="tutorialId"/> and shows its first page; a step not after the current one is ignored.</summary>
    public void ContinueTutorial(int tutorialId)
    {
        if (tutorialId <= currentTutorial || tutorialId >= tutorialPages.Length)
        {
            return;
        }
        currentTutorial = tutorialId;
        currentPage = 0;
        reopened = false;
        tutorialPanel.HideArrows();
        CreatePage(0, false);
    }

    /// <summary>Shows page <paramref name="page"/> of the current step with the buttons its position calls for.</summary>
    public void CreatePage(int page, bool disableOKBtn)
    {
        var pages = tutorialPages[currentTutorial].tutorialPage;
        currentPage = Math.Clamp(page, 0, pages.Length - 1);
        var shown = pages[currentPage];
        var n = pages.Length;
        var last = currentPage == n - 1;
        Action? ok = last ? () => OkBtn(disableOKBtn) : null;
        Action? next = last ? null : NextPage;
        Action? previous = currentPage > 0 ? PreviousPage : null;
        var db = Database.Instance();
        var step = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.TutorialStep), currentTutorial + 1, StepCount);
        tutorialPanel.CreatePage(db.GetLocaleText(shown.textId), shown.image, shown.arrowId, next, previous, ok, step);
    }

    public void NextPage() => CreatePage(Math.Min(currentPage + 1, tutorialPages[currentTutorial].tutorialPage.Length - 1), reopened);

    public void PreviousPage() => CreatePage(Math.Max(currentPage - 1, 0), reopened);

    // Set while the window was reopened by the player: its OK only closes it.
    private bool reopened;

    /// <summary>Reopens the current step's explanation from its first page; OK then only closes the window.</summary>
    public void OpenLastTutorialPanel()
    {
        // While the step's own page is open its OK still has to arm the step; reopening would lose that.
        if (currentTutorial < 0 || tutorialPanel.IsWindowOpen)
        {
            return;
        }
        reopened = true;
        CreatePage(0, true);
    }

    /// <summary>OK of a step's last page: arms the step's controls, unless the window was only reopened.</summary>
    public void OkBtn(bool disableOKBtn)
    {
        if (disableOKBtn)
        {
            reopened = false;
            return;
        }
        Arm(currentTutorial);
    }

    private void Arm(int step)
    {
        var b = gameButtons;
        var box = UIMessageBox.Instance();
        switch (step)
        {
            case 0:
                SetUsable(b.underGroundBtn, true);
                foreach (var category in b.buildingCategory)
                {
                    SetUsable(category, false);
                }
                Hook(b.underGroundBtn, 1, () => ContinueTutorial(1));
                break;
            case 1:
                SetUsable(b.underGroundBtn, false);
                SetUsable(b.deleteWallsBtn, true);
                Hook(b.deleteWallsBtn, 2, () => ContinueTutorial(2));
                break;
            case 2:
                box?.YesNoMessageBoxWithOutTextTutorial(true);
                Hook(b.deleteMessageBoxBtn, 3, () => ContinueTutorial(3));
                break;
            case 3:
                box?.YesNoMessageBoxWithOutTextTutorial(false);
                SetCategoryUsable(2, true);
                Hook(Category(2), 3, AddOnClickTutorial);
                break;
            case 5:
                SetCategoryUsable(2, false);
                SetCategoryUsable(3, true);
                Hook(Category(3), 5, AddOnClickTutorial);
                break;
            case 7:
                SetCategoryUsable(3, false);
                SetCategoryUsable(0, true);
                SetPlacement(false);
                Hook(Category(0), 7, AddOnClickTutorial);
                break;
            case 8:
                SetPlacement(true);
                break;
            case 11:
                SetUsable(b.researchesBtn, true);
                Hook(b.researchesBtn, 11, AddOnClickTutorial);
                break;
            case 13:
                SetUsable(b.researchDetailCloseBtn, false);
                Hook(Category(1), 13, AddOnClickTutorial);
                Hook(b.researchBuyBtn, 13, () => ContinueTutorial(14));
                break;
            case 14:
                SetUsable(b.researchListCloseBtn, true);
                SetUsable(b.researchDetailCloseBtn, true);
                SetCategoryUsable(0, false);
                SetCategoryUsable(1, true);
                break;
            case 15:
                SetUsable(b.confirmBuildingBtn, false);
                Hook(b.optionsBuildingBtn, 15, () => ContinueTutorial(16));
                break;
            case 16:
                SetUsable(b.underGroundBtn, true);
                SetUsable(b.confirmBuildingBtn, true);
                break;
            case 17:
                SetUsable(b.showInputOutputBtn, true);
                SetUsable(b.underGroundBtn, true);
                Hook(b.showInputOutputBtn, 17, () => ContinueTutorial(18));
                break;
            case 18:
                SetCategoryUsable(4, true);
                Hook(Category(4), 18, AddOnClickTutorial);
                break;
            case 19:
                foreach (var category in b.buildingCategory)
                {
                    SetUsable(category, true);
                }
                foreach (var button in b.DisabledAtStart())
                {
                    SetUsable(button, true);
                }
                SetFinanceUsable(true);
                Hook(b.sellItemsBtn, 19, () => ContinueTutorial(20));
                sellChoiceArmed = true;
                break;
            case 20:
                Runtime.Settings.SetInt(CompletedKey, 1);
                var db = Database.Instance();
                box?.CreateYesNoMessageBox(db.GetLocaleText(TextIds.TutorialDoneTitle), db.GetLocaleText(TextIds.TutorialDoneMessage),
                    db.GetLocaleText(TextIds.Yes), EndTutorial, db.GetLocaleText(TextIds.No), null);
                break;
            default:
                break;
        }
    }

    // A confirmed placement (the confirm control, Enter or a confirmed line) ends the steps that wait for one.
    private void OnPlacementConfirmed()
    {
        if (currentTutorial is 4 or 6 or 8 or 10 or 16)
        {
            ContinueTutorial(currentTutorial + 1);
        }
    }

    // ---- wait-and-arm routine ----------------------------------------------------------------------

    /// <summary>Starts waiting for the list the current step needs; once it has entries, arms them.</summary>
    public void AddOnClickTutorial()
    {
        routineStep = currentTutorial is 3 or 5 or 7 or 9 or 11 or 14 or 18 ? currentTutorial : -1;
        RunRoutine();
    }

    private void RunRoutine()
    {
        var step = routineStep;
        switch (step)
        {
            case 3:
                ArmFirstEntry(2, () => ContinueTutorial(4));
                break;
            case 5:
                ArmFirstEntry(3, () => ContinueTutorial(6));
                break;
            case 7:
                if (ArmFirstEntry(0, () => ContinueTutorial(8)))
                {
                    SetUsable(Entry(0, 1), false);
                }
                break;
            case 9:
                if (Entry(0, 1) is { } second)
                {
                    SetUsable(second, true);
                    Hook(second, 9, () => ContinueTutorial(10));
                    routineStep = -1;
                }
                break;
            case 11:
                if (FirstListedResearch() is { } entry)
                {
                    SetUsable(gameButtons.researchListCloseBtn, false);
                    Hook(entry, 11, () => ContinueTutorial(13));
                    routineStep = -1;
                    ContinueTutorial(12);
                }
                break;
            case 14:
                ArmFirstEntry(1, () => ContinueTutorial(15));
                break;
            case 18:
                ArmFirstEntry(4, () => ContinueTutorial(19));
                break;
            default:
                routineStep = -1;
                break;
        }
    }

    private bool ArmFirstEntry(int category, Action action)
    {
        if (Entry(category, 0) is not { } first)
        {
            return false;
        }
        Hook(first, routineStep, action);
        routineStep = -1;
        return true;
    }

    // Step 9 comes back through the category hook armed in step 7.
    private CategoryButton? Category(int k) => k >= 0 && k < gameButtons.buildingCategory.Count ? gameButtons.buildingCategory[k] : null;

    private BuildMenuEntry? Entry(int category, int index) =>
        category >= 0 && category < gameButtons.buildingList.Count && index < gameButtons.buildingList[category].Count
            ? gameButtons.buildingList[category][index]
            : null;

    private UiButton? FirstListedResearch()
    {
        var research = gameButtons.researchList;
        if (research is null || !research.IsOpen)
        {
            return null;
        }
        foreach (var entry in research.researchObjectList)
        {
            if (entry.isListed)
            {
                return entry.root;
            }
        }
        return null;
    }

    // The buyer's item list is rebuilt each time it opens, so its entries are hooked as they appear.
    private void ArmSellChoices()
    {
        var buyer = BuildingInfo.UIBuyerInfoPanel.Instance();
        if (buyer is null || !buyer.IsItemListOpen)
        {
            return;
        }
        foreach (var entry in buyer.itemsListObjects)
        {
            Hook(entry.root, 19, () => ContinueTutorial(20));
        }
    }

    // ---- ending ------------------------------------------------------------------------------------

    /// <summary>Back to the main menu behind the loading overlay.</summary>
    public void EndTutorial() => Utilities.LoadScene(this, SceneIds.Menu);

    // ---- controls ----------------------------------------------------------------------------------

    // A hook stays on its control; the same hook is not added twice.
    private void Hook(UiButton? button, int step, Action action)
    {
        if (button is null || !armed.Add((button, step)))
        {
            return;
        }
        button.OnClick.Add(action);
        if (!keyHooks.TryGetValue(button, out var list))
        {
            list = new List<Action>();
            keyHooks[button] = list;
        }
        list.Add(action);
    }

    private void SetCategoryUsable(int k, bool usable) => SetUsable(Category(k), usable);

    /// <summary>Makes a control usable, or unusable with the reason in its tooltip.</summary>
    public void SetUsable(UiSelectable? control, bool usable)
    {
        if (control is null)
        {
            return;
        }
        control.Interactable = usable;
        Dim(control, !usable);
        if (usable)
        {
            if (disabledTooltips.Remove(control, out var tip))
            {
                control.Tooltip = tip;
            }
            return;
        }
        if (!disabledTooltips.ContainsKey(control))
        {
            disabledTooltips[control] = control.Tooltip;
        }
        control.Tooltip = DisabledText;
    }

    // A switched-off control and its caption and icon fade, so it reads as out of use at a glance.
    private void Dim(UiElement control, bool dim)
    {
        if (dim)
        {
            if (dimmed.ContainsKey(control))
            {
                return;
            }
            var colours = new List<(UiElement, Color)> { (control, control.Color) };
            foreach (var child in control.Children)
            {
                if (child is UiText or UiImage)
                {
                    colours.Add((child, child.Color));
                }
            }
            dimmed[control] = colours;
            foreach (var (element, colour) in colours)
            {
                element.Color = colour.WithAlpha(colour.A * DimAlpha);
            }
            return;
        }
        if (dimmed.Remove(control, out var saved))
        {
            foreach (var (element, colour) in saved)
            {
                element.Color = colour;
            }
        }
    }

    private void SetFinanceUsable(bool usable)
    {
        financeUsable = usable;
        if (gamePanel is not null)
        {
            gamePanel.moneyOverviewEnabled = usable;
        }
        var bar = gameButtons.financeBtn;
        if (bar is null)
        {
            return;
        }
        if (usable)
        {
            if (disabledTooltips.Remove(bar, out var tip))
            {
                bar.Tooltip = tip;
            }
        }
        else
        {
            disabledTooltips.TryAdd(bar, bar.Tooltip);
            bar.Tooltip = DisabledText;
        }
    }

    private void SetPlacement(bool on)
    {
        placementEnabled = on;
        if (BuildingSystem.Instance() is { } system)
        {
            system.Enabled = on;
        }
    }

    private static string DisabledText => Database.Instance().GetLocaleText(TextIds.TutorialDisabled);

    // Panels rewrite some tooltips when they refresh (the building list does on every opening).
    private void KeepDisabledTooltips()
    {
        var text = DisabledText;
        foreach (var control in disabledTooltips.Keys)
        {
            if (control.Tooltip != text)
            {
                disabledTooltips[control] = control.Tooltip;
                control.Tooltip = text;
            }
        }
    }

    // ---- keys --------------------------------------------------------------------------------------

    // Before the game reads this frame's keys: the planet key never works here, a shortcut of an unusable
    // control is swallowed, and Enter belongs to the open tutorial window.
    private void FilterKeys()
    {
        if (!IsRunning)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.IsTextInputActive)
        {
            return;
        }
        var keys = KeyBindings.Current;
        keys.Consume(input, KeyActions.OtherPlanet);
        if (tutorialPanel.IsWindowOpen && keys.Pressed(input, KeyActions.Confirm) && !(UIMessageBox.Instance()?.IsMessageBoxOpen ?? false))
        {
            keys.Consume(input, KeyActions.Confirm);
            tutorialPanel.PressDefaultButton();
        }
        if (gameButtons.confirmBuildingBtn is { Interactable: false })
        {
            keys.Consume(input, KeyActions.Confirm);
        }
        foreach (var (action, button) in shortcuts)
        {
            if (button is { Interactable: false })
            {
                keys.Consume(input, action);
            }
        }
        if (!financeUsable)
        {
            keys.Consume(input, KeyActions.MoneyOverview);
        }
        var research = gameButtons.researchList;
        if (research is not null && research.IsOpen)
        {
            var closeLocked = research.IsDetailOpen ? gameButtons.researchDetailCloseBtn : gameButtons.researchListCloseBtn;
            if (closeLocked is { Interactable: false })
            {
                keys.Consume(input, KeyActions.Cancel);
                keys.Consume(input, KeyActions.Research);
            }
        }
    }

    // A shortcut the game has just acted on counts as a press of its control for the tutorial's hooks.
    private void RunKeyHooks()
    {
        var input = Runtime.Input;
        if (input.IsTextInputActive || (UIMessageBox.Instance()?.IsMessageBoxOpen ?? false))
        {
            return;
        }
        foreach (var (action, button) in shortcuts)
        {
            if (button is null || !KeyBindings.Current.Pressed(input, action) || !button.Interactable || !keyHooks.TryGetValue(button, out var hooks))
            {
                continue;
            }
            for (var i = 0; i < hooks.Count; i++)
            {
                hooks[i]();
            }
        }
    }

    // ---- arrows ------------------------------------------------------------------------------------

    private UiElement? ArrowTarget(TutorialArrow arrow) => arrow switch
    {
        TutorialArrow.LayerButton => gameButtons.underGroundBtn,
        TutorialArrow.ClearButton => gameButtons.deleteWallsBtn,
        TutorialArrow.Category0 => Category(0),
        TutorialArrow.Category1 => Category(1),
        TutorialArrow.Category2 => Category(2),
        TutorialArrow.Category3 => Category(3),
        TutorialArrow.Category4 => Category(4),
        TutorialArrow.ConfirmButton => gameButtons.confirmBuildingBtn,
        TutorialArrow.ResearchButton => gameButtons.researchesBtn,
        TutorialArrow.FirstResearch => FirstListedResearch(),
        TutorialArrow.BuyResearch => gameButtons.researchBuyBtn,
        TutorialArrow.SettingsButton => gameButtons.optionsBuildingBtn,
        TutorialArrow.InputOutputButton => gameButtons.showInputOutputBtn,
        TutorialArrow.ShopButton => UIGamePanel.Instance()?.controls.btnBuildingShop,
        TutorialArrow.ReopenButton => gameButtons.lastTutorialPanelBtn,
        _ => null,
    };
}
