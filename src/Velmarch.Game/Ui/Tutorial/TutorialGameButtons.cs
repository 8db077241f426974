/*
 * Gathers the controls that TutorialManager locks, unlocks and hooks, so its steps need not search
 * the panels. Find reads them once from the game, message box, buyer and research panels, and must
 * run after those have built their controls. The manager locks the DisabledAtStart set when the
 * tutorial begins and goes through it again at step 19 to unlock it.
 */
using Velmarch.Game.Ui.BuildingInfo;
using Velmarch.Game.Ui.Build;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Tutorial;

/// <summary>
/// The game controls the tutorial switches on and off or listens to, found once every panel has
/// started. A control a panel does not have stays null and is skipped.
/// </summary>
public sealed class TutorialGameButtons
{
    /// <summary>
    /// Not filled by Find: TutorialManager.StartTutorial assigns it when there is a game panel.
    /// </summary>
    public UiButton? lastTutorialPanelBtn;
    public UiButton? showInputOutputBtn;
    public UiButton? researchesBtn;
    /// <summary>
    /// A plain element, which SetUsable does not accept; TutorialManager.SetFinanceUsable locks it
    /// through its tooltip and the game panel's moneyOverviewEnabled.
    /// </summary>
    public UiElement? financeBtn;
    public UiButton? underGroundBtn;
    public UiButton? minimapBtn;
    public UiButton? deleteWallsBtn;
    public UiButton? deleteBuildingBtn;
    public UiButton? deleteBuildingsBtn;
    public UiButton? sellItemsBtn;
    public UiButton? changePlanetBtn;
    public UiButton? recipeListBtn;
    public UiButton? optionsBuildingBtn;
    public UiButton? closeBuildingListBtn;
    public UiButton? checkBoxContinuosModeBtn;
    public UiButton? deleteMessageBoxBtn;
    public UiButton? confirmBuildingBtn;
    /// <summary>
    /// Holds the cancel control of the building controls; the delete tool is deleteBuildingBtn.
    /// </summary>
    public UiButton? deletBuildingBtn;
    public UiButton? researchListCloseBtn;
    public UiButton? researchDetailCloseBtn;
    public UiButton? researchBuyBtn;

    /// <summary>The category buttons of build mode in screen order (categories without a listed building have none).</summary>
    public readonly List<CategoryButton> buildingCategory = new();

    /// <summary>The building list of each category button, in the same order.</summary>
    public readonly List<List<BuildMenuEntry>> buildingList = new();

    public BuildMenu? menu;
    /// <summary>
    /// The whole panel is kept because TutorialManager also reads whether it is open and which
    /// research is listed.
    /// </summary>
    public UIResearchPanel? researchList;

    /// <summary>Collects the handles from the panels of the running game scene.</summary>
    public static TutorialGameButtons Find(TutorialManager owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var b = new TutorialGameButtons();
        var game = UIGamePanel.Instance();
        if (game is not null)
        {
            b.showInputOutputBtn = game.tools.inputOutputButton;
            b.researchesBtn = game.researchButton;
            b.financeBtn = game.topBar;
            b.underGroundBtn = game.layerButton;
            b.minimapBtn = game.miniMapButton;
            b.deleteWallsBtn = game.tools.deleteObjectsButton;
            b.deleteBuildingBtn = game.tools.deleteBuildingButton;
            b.deleteBuildingsBtn = game.tools.deleteBuildingsButton;
            b.changePlanetBtn = game.planetButton;
            b.recipeListBtn = game.gameButtons0Panel.FindDescendant("Recipes") as UiButton;
            b.optionsBuildingBtn = game.controls.btnBuildingSettings;
            b.closeBuildingListBtn = game.menu.closeListButton;
            b.checkBoxContinuosModeBtn = game.tools.continuousModeBtn;
            b.confirmBuildingBtn = game.controls.confirmButton;
            b.deletBuildingBtn = game.controls.cancelButton;
            b.menu = game.menu;
            for (var i = 0; i < game.menu.categoryButtons.Count; i++)
            {
                // Skipping empty slots closes the gaps: if slot 1 has no button, slot 2 becomes
                // index 1 here, and Category(1) returns it. Filling both lists in the same pass
                // keeps their indexes aligned.
                if (game.menu.categoryButtons[i] is { } button)
                {
                    b.buildingCategory.Add(button);
                    // Adds the list reference itself, so entries put into that list later are seen
                    // by the manager's RunRoutine, which waits for them.
                    b.buildingList.Add(game.menu.entries[i]);
                }
            }
        }
        b.deleteMessageBoxBtn = UIMessageBox.Instance()?.yesWTPButton;
        b.sellItemsBtn = UIBuyerInfoPanel.Instance()?.sellNowButton;
        var research = UIResearchPanel.Instance();
        b.researchList = research;
        if (research is not null)
        {
            // Reached by child names; a missing link or another control type gives null, which
            // SetUsable and Hook ignore.
            b.researchListCloseBtn = research.panel.FindChild("Card")?.FindChild("Close") as UiButton;
            b.researchDetailCloseBtn = research.researchDetailPanel.FindChild("Card")?.FindChild("Close") as UiButton;
            b.researchBuyBtn = research.BuyButton;
        }
        return b;
    }

    /// <summary>The controls the tutorial makes unusable when it starts.</summary>
    public IEnumerable<UiButton?> DisabledAtStart()
    {
        // Null fields are yielded too, so callers must accept null. Category buttons and the
        // finance bar are locked separately.
        yield return showInputOutputBtn;
        yield return researchesBtn;
        yield return underGroundBtn;
        yield return minimapBtn;
        yield return deleteWallsBtn;
        yield return deleteBuildingBtn;
        yield return deleteBuildingsBtn;
        yield return recipeListBtn;
        yield return closeBuildingListBtn;
        yield return checkBoxContinuosModeBtn;
        yield return deletBuildingBtn;
    }
}
