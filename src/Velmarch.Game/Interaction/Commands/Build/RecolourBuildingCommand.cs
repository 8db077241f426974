/*
 * Paints a standing building and can paint it back, at no cost in either direction. The
 * constructor captures the old and the new colour, and Execute, Undo and Redo all pass one of the
 * two to Paint through the handle.
 */
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>A standing building that takes a colour painted another one; undo gives it back its old colour.</summary>
public sealed class RecolourBuildingCommand : IUndoableCommand
{
    private readonly BuildingHandle handle;
    private readonly Color from;
    private readonly Color to;
    private readonly string name;

    public RecolourBuildingCommand(BuildingMain main, Color to)
    {
        ArgumentNullException.ThrowIfNull(main);
        handle = BuildingHandle.Of(main);
        // Read at construction, so the command must be created before the new colour is applied;
        // otherwise Undo would repaint the new one.
        from = main.buildingNewColor;
        this.to = to;
        name = StepText.Format(TextIds.StepRecolour, StepText.NameOf(main.CatalogueBuilding));
    }

    public string Name => name;

    /// <summary>
    /// A building already in the wanted colour is refused, which keeps steps without effect out of
    /// the history.
    /// </summary>
    public CommandCheck Check() =>
        handle.IsStanding && handle.Main!.CatalogueBuilding is { color: true } && handle.Main.buildingNewColor != to
            ? CommandCheck.Ok()
            : CommandCheck.Refused("");

    public void Execute() => Paint(handle.Main!, to);

    public CommandCheck CheckUndo() => handle.IsStanding ? CommandCheck.Ok() : CommandCheck.Refused(StepText.Format(TextIds.UndoBuildingGone, name));

    public void Undo() => Paint(handle.Main!, from);

    public CommandCheck CheckRedo() => CheckUndo();

    public void Redo() => Execute();

    // Black is "no colour chosen": the building's own colours come back rather than black paint.
    private static void Paint(BuildingMain main, Color color)
    {
        main.ChangeBuildingColor(color);
        // Undo comes through here when the building's colour was Black at construction.
        if (color == Color.Black)
        {
            main.buildingColorChanged = BuildingColorChanged.Selected;
            main.ChangeBuildingColor(true);
        }
    }
}
