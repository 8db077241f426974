/*
 * Pays for the building being placed, confirms it where it lies, and lets the history reverse or
 * repeat that. Execute records the amount paid and takes a handle on the confirmed building. Undo
 * stores a snapshot, discards the building and empties the handle; Redo rebuilds from that
 * snapshot and points the same handle at the result. Undo therefore needs an earlier Execute, and
 * Redo an earlier Undo, with the matching check asked first each time.
 */
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// Confirming a new building where it lies: it must be able to stand there and, for a single building,
/// the balance must cover its price, which is paid now. Undo takes it away and refunds exactly what
/// was paid; redo builds it there again and pays again.
/// </summary>
public sealed class PlaceBuildingCommand : IUndoableCommand
{
    private readonly BuildingMain placing;
    private readonly SceneObject? parent;
    private BuildingHandle? handle;
    private BuildingSnapshot? taken;
    /// <summary>
    /// Fixed when Execute pays; the refund and the redo charge use this amount, not the catalogue
    /// price of that moment.
    /// </summary>
    private float paid;

    public PlaceBuildingCommand(BuildingMain placing, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(placing);
        this.placing = placing;
        this.parent = parent ?? placing.SceneObject.Parent;
    }

    public string Name => StepText.Format(TextIds.StepPlace, StepText.NameOf(placing.CatalogueBuilding));

    /// <summary>
    /// Zero for every type but TypeOfBuild.One, so Pay leaves the balance alone for the others, and
    /// Undo and Redo do too because paid is then zero.
    /// </summary>
    private float Price => placing.CatalogueBuilding is { typeOfBuild: TypeOfBuild.One } b ? b.price : 0f;

    public CommandCheck Check()
    {
        var global = GameGlobal.Instance();
        if (global is null || placing.IsDeleted)
        {
            return CommandCheck.Refused("");
        }
        if (!placing.CanBePlaced())
        {
            return CommandCheck.Refused(StepText.Problem(placing.placementProblem), Price);
        }
        return global.isEnoughtMoney(Price) ? CommandCheck.Ok(Price) : StepText.NotEnoughMoney(global, Price);
    }

    public void Execute()
    {
        Pay();
        placing.OnConfirm();
        handle = BuildingHandle.Of(placing);
    }

    private void Pay()
    {
        var global = GameGlobal.Instance()!;
        paid = Price;
        if (paid > 0f)
        {
            global.UpdateMoney(-paid, StepText.NameOf(placing.CatalogueBuilding));
        }
    }

    public CommandCheck CheckUndo()
    {
        if (handle is not { IsStanding: true })
        {
            return CommandCheck.Refused(StepText.Format(TextIds.UndoBuildingGone, StepText.NameOf(placing.CatalogueBuilding)));
        }
        if (placing.secondBuilding != SecondBuilding.None)
        {
            return CommandCheck.Refused(StepText.Format(TextIds.UndoPairedBuilding, StepText.NameOf(placing.CatalogueBuilding)));
        }
        // A negative cost announces a refund: a building paid with 250 reports -250.
        return CommandCheck.Ok(-paid);
    }

    public void Undo()
    {
        var main = handle!.Main!;
        // Must come before OnDiscard, while the building can still be read; Redo has nothing else
        // to rebuild from.
        taken = BuildingSnapshot.Of(main);
        main.OnDiscard();
        handle.PointAt(null);
        if (paid > 0f)
        {
            GameGlobal.Instance()?.UpdateMoney(paid, StepText.NameOf(main.CatalogueBuilding));
        }
    }

    public CommandCheck CheckRedo()
    {
        var global = GameGlobal.Instance();
        if (global is null || taken is null)
        {
            return CommandCheck.Refused("");
        }
        // The snapshot is asked rather than placing, because Undo discarded the building that was
        // standing there.
        var problem = taken.ProblemWhereItStood(parent);
        if (problem != PlacementProblem.None)
        {
            return CommandCheck.Refused(StepText.Problem(problem), paid);
        }
        return global.isEnoughtMoney(paid) ? CommandCheck.Ok(paid) : StepText.NotEnoughMoney(global, paid);
    }

    public void Redo()
    {
        var main = taken!.Rebuild(parent);
        handle!.PointAt(main);
        // Rebuild can return null; the handle then points at nothing and no money is taken.
        if (main is not null && paid > 0f)
        {
            GameGlobal.Instance()?.UpdateMoney(-paid, StepText.NameOf(main.CatalogueBuilding));
        }
    }
}
