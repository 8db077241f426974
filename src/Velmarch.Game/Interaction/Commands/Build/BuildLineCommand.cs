using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// A confirmed line of conveyors, pipes or rails, recorded once its pieces are paid and linked. Undo
/// removes the whole line and refunds every piece still standing; redo lays it again, piece for piece,
/// and pays again.
/// </summary>
public sealed class BuildLineCommand : IUndoableCommand
{
    private readonly List<BuildingHandle> pieces = new();
    private readonly List<BuildingSnapshot> taken = new();
    private readonly Building? building;
    private readonly SceneObject? parent;
    private readonly string transactionText;

    public BuildLineCommand(IReadOnlyList<BuildingMain> placed, string transactionText)
    {
        ArgumentNullException.ThrowIfNull(placed);
        ArgumentNullException.ThrowIfNull(transactionText);
        foreach (var main in placed)
        {
            pieces.Add(BuildingHandle.Of(main));
        }
        building = placed.Count > 0 ? placed[0].CatalogueBuilding : null;
        parent = placed.Count > 0 ? placed[0].SceneObject.Parent : null;
        this.transactionText = transactionText;
    }

    public int PieceCount => pieces.Count;

    public string Name => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        Database.Instance().GetLocaleText(TextIds.StepBuildLine), StepText.NameOf(building), pieces.Count);

    private float PiecePrice => building?.price ?? 0;

    /// <summary>The line is already built when it is recorded: its pieces are paid one by one while confirmed.</summary>
    public CommandCheck Check() => pieces.Count > 0 ? CommandCheck.Ok(PiecePrice * pieces.Count) : CommandCheck.Refused("");

    public void Execute()
    {
    }

    public CommandCheck CheckUndo()
    {
        var standing = 0;
        foreach (var piece in pieces)
        {
            standing += piece.IsStanding ? 1 : 0;
        }
        return standing > 0
            ? CommandCheck.Ok(-standing * PiecePrice)
            : CommandCheck.Refused(StepText.Format(TextIds.UndoBuildingGone, StepText.NameOf(building)));
    }

    public void Undo()
    {
        // Every piece is recorded before any goes: a piece's shape follows the neighbours it still has.
        taken.Clear();
        foreach (var piece in pieces)
        {
            if (piece.IsStanding)
            {
                taken.Add(BuildingSnapshot.Of(piece.Main!));
            }
        }
        var refund = 0f;
        foreach (var piece in pieces)
        {
            if (!piece.IsStanding)
            {
                continue;
            }
            piece.Main!.OnDiscard();
            piece.PointAt(null);
            refund += PiecePrice;
        }
        if (refund > 0f)
        {
            GameGlobal.Instance()?.UpdateMoney(refund, transactionText);
        }
    }

    public CommandCheck CheckRedo()
    {
        var global = GameGlobal.Instance();
        if (global is null || taken.Count == 0)
        {
            return CommandCheck.Refused("");
        }
        var cost = taken.Count * PiecePrice;
        foreach (var snapshot in taken)
        {
            var problem = snapshot.ProblemWhereItStood(parent);
            if (problem != PlacementProblem.None)
            {
                return CommandCheck.Refused(StepText.Problem(problem), cost);
            }
        }
        return global.isEnoughtMoney(cost) ? CommandCheck.Ok(cost) : StepText.NotEnoughMoney(global, cost);
    }

    public void Redo()
    {
        var built = BuildingSnapshot.RebuildAll(taken, parent);
        var k = 0;
        var cost = 0f;
        foreach (var piece in pieces)
        {
            if (piece.Main is not null || k >= built.Count)
            {
                continue;
            }
            var main = built[k++];
            piece.PointAt(main);
            cost += main is null ? 0f : PiecePrice;
        }
        if (cost > 0f)
        {
            GameGlobal.Instance()?.UpdateMoney(-cost, transactionText);
        }
    }
}
