using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>
/// Undo and redo under the tool column: each names its step in its tooltip ("Undo: place Miner") and
/// is greyed while there is nothing to take back or do again.
/// </summary>
public sealed class HistoryButtons
{
    public readonly UiButton undoButton;
    public readonly UiButton redoButton;

    public HistoryButtons(UiElement tools, Action undo, Action redo)
    {
        ArgumentNullException.ThrowIfNull(tools);
        ArgumentNullException.ThrowIfNull(undo);
        ArgumentNullException.ThrowIfNull(redo);
        var db = Database.Instance();
        var width = (BuildStyle.ToolSize.X - BuildStyle.Gap) / 2f;
        var top = BuildTools.Top + (5f * (BuildStyle.ToolSize.Y + BuildStyle.Gap));
        undoButton = BuildStyle.Button(tools, "Undo", db.GetLocaleText(TextIds.UndoButton), "", new Vector2(width, BuildStyle.ToolSize.Y));
        undoButton.Place(UiAnchor.TopLeft, new Vector2(BuildStyle.Margin, top), undoButton.Size);
        redoButton = BuildStyle.Button(tools, "Redo", db.GetLocaleText(TextIds.RedoButton), "", new Vector2(width, BuildStyle.ToolSize.Y));
        redoButton.Place(UiAnchor.TopLeft, new Vector2(BuildStyle.Margin + width + BuildStyle.Gap, top), redoButton.Size);
        undoButton.OnClick.Add(undo);
        redoButton.OnClick.Add(redo);
    }

    public void SetShown(bool shown)
    {
        undoButton.SetActive(shown);
        redoButton.SetActive(shown);
    }

    /// <summary>Greys the buttons that have no step and names the ones that have.</summary>
    public void Refresh(CommandHistory history)
    {
        ArgumentNullException.ThrowIfNull(history);
        var db = Database.Instance();
        Show(undoButton, history.NextUndo, TextIds.UndoTip, TextIds.NothingToUndo, db);
        Show(redoButton, history.NextRedo, TextIds.RedoTip, TextIds.NothingToRedo, db);
    }

    private static void Show(UiButton button, IPlayerCommand? step, int tip, int none, Database db)
    {
        button.Interactable = step is not null;
        button.Tooltip = step is null
            ? db.GetLocaleText(none)
            : string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(tip), step.Name);
    }
}
