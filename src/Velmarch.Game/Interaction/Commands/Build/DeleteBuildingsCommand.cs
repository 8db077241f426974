/*
 * Deletes a set of buildings and can bring them back, working through shared handles so that other
 * steps follow a building to its replacement. Execute records snapshots of the standing buildings,
 * deletes them and empties their handles; Undo rebuilds from those snapshots and points the
 * handles at the new objects. CheckUndo and Undo therefore depend on an earlier Execute. Redo is
 * simply Execute again.
 */
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// Deleting one building or every building of a marked area, each refunded its full price. Undo builds
/// them again where they stood, with recipe, colour and what their storages held, and takes the refund
/// back, which the balance must still cover (in a sandbox money does not count).
/// </summary>
public sealed class DeleteBuildingsCommand : IUndoableCommand
{
    private readonly List<BuildingHandle> handles = new();
    private readonly List<BuildingSnapshot> snapshots = new();
    private readonly string firstName;
    private readonly SceneObject? parent;

    public DeleteBuildingsCommand(IReadOnlyList<BuildingMain> buildings)
    {
        ArgumentNullException.ThrowIfNull(buildings);
        foreach (var main in buildings)
        {
            if (main is not null && !main.IsDeleted)
            {
                handles.Add(BuildingHandle.Of(main));
            }
        }
        // Name and parent are taken now because Main is null once the building is deleted. The
        // first building's parent serves for rebuilding all of them.
        firstName = handles.Count > 0 ? StepText.NameOf(handles[0].Main!.CatalogueBuilding) : "";
        parent = handles.Count > 0 ? handles[0].Main!.SceneObject.Parent : null;
    }

    public string Name => handles.Count == 1
        ? StepText.Format(TextIds.StepDelete, firstName)
        : StepText.Format(TextIds.StepDeleteMany, handles.Count);

    /// <summary>What the deletion refunds, as a negative cost.</summary>
    public CommandCheck Check()
    {
        var refund = 0f;
        // Kept apart from the sum, because a building priced 0 can still be deleted. Two buildings
        // at 100 and 50 give a cost of -150.
        var any = false;
        foreach (var handle in handles)
        {
            if (handle.IsStanding)
            {
                any = true;
                refund += handle.Main!.CatalogueBuilding?.price ?? 0;
            }
        }
        return any ? CommandCheck.Ok(-refund) : CommandCheck.Refused("");
    }

    public void Execute()
    {
        // Every building is recorded before any goes: a conveyor's shape follows the neighbours it still has.
        snapshots.Clear();
        foreach (var handle in handles)
        {
            if (handle.IsStanding)
            {
                snapshots.Add(BuildingSnapshot.Of(handle.Main!));
            }
        }
        foreach (var handle in handles)
        {
            if (!handle.IsStanding)
            {
                continue;
            }
            handle.Main!.OnDelete();
            // An empty handle is what Undo looks for when it hands out the rebuilt buildings.
            handle.PointAt(null);
        }
    }

    /// <summary>
    /// Uses catalogue prices at the time of the call; a snapshot with no catalogue entry adds 0.
    /// </summary>
    private float Refunded()
    {
        var sum = 0f;
        foreach (var snapshot in snapshots)
        {
            sum += snapshot.Catalogue?.price ?? 0;
        }
        return sum;
    }

    public CommandCheck CheckUndo()
    {
        var global = GameGlobal.Instance();
        if (global is null || snapshots.Count == 0)
        {
            return CommandCheck.Refused("");
        }
        var refund = Refunded();
        // The place test comes last because it spawns a probe per building, while pairing and
        // balance are settled from values at hand.
        foreach (var snapshot in snapshots)
        {
            if (snapshot.Paired)
            {
                return CommandCheck.Refused(StepText.Format(TextIds.UndoPairedBuilding, StepText.NameOf(snapshot.Catalogue)), refund);
            }
        }
        if (!global.isEnoughtMoney(refund))
        {
            return CommandCheck.Refused(StepText.Format(TextIds.UndoRefundSpent, MoneyText.Format(refund)), refund);
        }
        foreach (var snapshot in snapshots)
        {
            if (snapshot.ProblemWhereItStood(parent) != PlacementProblem.None)
            {
                return CommandCheck.Refused(StepText.Format(TextIds.UndoPlaceTaken, StepText.NameOf(snapshot.Catalogue)), refund);
            }
        }
        return CommandCheck.Ok(refund);
    }

    public void Undo()
    {
        var global = GameGlobal.Instance();
        var built = BuildingSnapshot.RebuildAll(snapshots, parent);
        var k = 0;
        foreach (var handle in handles)
        {
            // The index moves only for empty handles. If the second of three was not standing at
            // Execute and still holds its old object, the first takes entry 0 and the third entry
            // 1.
            if (handle.Main is not null || k >= snapshots.Count)
            {
                continue;
            }
            var snapshot = snapshots[k];
            var main = built[k++];
            handle.PointAt(main);
            var price = snapshot.Catalogue?.price ?? 0;
            // A building that did not come back is not charged, and its handle stays empty.
            if (main is not null && price > 0)
            {
                global?.UpdateMoney(-price, StepText.NameOf(snapshot.Catalogue));
            }
        }
    }

    public CommandCheck CheckRedo() => Check();

    /// <summary>
    /// Snapshots are taken afresh, so a later undo restores the contents held at the redo.
    /// </summary>
    public void Redo() => Execute();
}
