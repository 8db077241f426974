using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Transport;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// A standing building moved or turned and confirmed in its new place. Undo and redo put it back to
/// the other place and heading, each after asking whether it may stand there now.
/// </summary>
public sealed class MoveBuildingCommand : IUndoableCommand
{
    private readonly BuildingHandle handle;
    private readonly Vector3 fromPosition;
    private readonly float fromHeading;
    private readonly Vector3 toPosition;
    private readonly float toHeading;
    private readonly string name;

    public MoveBuildingCommand(BuildingMain main, Vector3 fromPosition, float fromHeading)
    {
        ArgumentNullException.ThrowIfNull(main);
        handle = BuildingHandle.Of(main);
        this.fromPosition = fromPosition;
        this.fromHeading = Headings.Snap(fromHeading);
        toPosition = main.SceneObject.Position;
        toHeading = Headings.Of(main.SceneObject);
        var moved = Vector3.DistanceSquared(fromPosition, toPosition) > 1e-4f;
        name = StepText.Format(moved ? TextIds.StepMove : TextIds.StepTurn, StepText.NameOf(main.CatalogueBuilding));
    }

    /// <summary>Whether the building ended where it started, heading and all (nothing to record then).</summary>
    public bool ChangedNothing => Vector3.DistanceSquared(fromPosition, toPosition) <= 1e-4f && MathF.Abs(Headings.Snap(toHeading - fromHeading)) < 0.5f;

    public string Name => name;

    public CommandCheck Check() => CanGo(toPosition, toHeading);

    public void Execute() => Go(toPosition, toHeading);

    public CommandCheck CheckUndo() => CanGo(fromPosition, fromHeading);

    public void Undo() => Go(fromPosition, fromHeading);

    public CommandCheck CheckRedo() => CanGo(toPosition, toHeading);

    public void Redo() => Go(toPosition, toHeading);

    // The building is tried at the other place and put straight back: the answer is the placement
    // check itself, with the building's own footprint out of its own way.
    private CommandCheck CanGo(Vector3 position, float heading)
    {
        if (!handle.IsStanding)
        {
            return CommandCheck.Refused(name);
        }
        var main = handle.Main!;
        var obj = main.SceneObject;
        var (atPosition, atHeading) = (obj.Position, Headings.Of(obj));
        obj.Position = position;
        Headings.Set(obj, heading);
        var ok = main.CanBePlaced();
        var problem = main.placementProblem;
        obj.Position = atPosition;
        Headings.Set(obj, atHeading);
        main.CanBePlaced();
        return ok ? CommandCheck.Ok() : CommandCheck.Refused(StepText.Problem(problem));
    }

    private void Go(Vector3 position, float heading)
    {
        var main = handle.Main!;
        main.OnSelectMove();
        main.SceneObject.Position = position;
        Headings.Set(main.SceneObject, heading);
        main.OnMove();
        main.OnConfirm();
    }
}
