using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Interaction.BuildMode;

/// <summary>
/// What the build-mode controller asks of the screen. The screen only shows: every decision (what may
/// be picked, placed, paid or deleted) is the controller's and its commands'.
/// </summary>
public interface IBuildModeView
{
    /// <summary>A dialog or panel that owns the keys is open (the controller then leaves them alone).</summary>
    bool IsOverlayOpen { get; }

    /// <summary>Whether the menu has a button (and a list) for the category.</summary>
    bool HasCategory(int category);

    /// <summary>The open category's list above the menu row, with the height choice when it has one.</summary>
    void ShowCategory(int category, bool heightLevel);

    /// <summary>No list open: the menu row and the tool columns.</summary>
    void CloseCategories();

    /// <summary>A building in hand: its controls instead of the menu, the height choice for a raised line.</summary>
    void ShowPlacing(bool heightLevel);

    /// <summary>Nothing in hand or selected: the menu row and the general buttons.</summary>
    void ShowIdle();

    /// <summary>An existing building tapped: its controls instead of the menu.</summary>
    void ShowSelected();

    void ShowRotateControls(bool shown);

    /// <summary>Which of move and confirm the controls offer (cancel is always there).</summary>
    void ShowControlButtons(bool move, bool confirm);

    /// <summary>The building's own buttons (settings, shop, send) by its kind; null hides them.</summary>
    void ShowBuildingButtons(BuildingButtons? kind);

    /// <summary>Whether cancel reads as delete (a standing building) or as reset; a building being created always reads cancel.</summary>
    void ShowCancelAsDelete(bool delete, bool creating);

    void ShowColorPicker(bool shown);

    void ShowHeightLevel(int level);

    /// <summary>Lights the tool's button; null puts every lit button back.</summary>
    void HighlightTool(BuildTool? tool);

    void ShowContinuous(bool on);

    void ShowInputsOutputs(bool on);
}
