using System.Collections;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Transport;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// Confirming a drawn line of conveyors, pipes or rails. The check asks for at least one piece that
/// can stand and the money for it; the execution gives each conveyor piece its role, pays piece by
/// piece in line order (the first piece that cannot be paid and every one after it go, and the one
/// before ends the run), books one transaction for the line and links the pieces at the end of the
/// frame, once the refused ones are gone. Undo removes the whole line and refunds every piece still
/// standing; redo lays it again, piece for piece, and pays again.
/// </summary>
public sealed class BuildLineCommand : IUndoableCommand
{
    private readonly List<SceneObject> preview;
    private readonly int secondLegStart;
    private readonly Building building;
    private readonly Component host;
    private readonly List<ConveyorPos> roles;
    private readonly List<bool> placeable = new();
    private readonly List<bool> removed = new();
    private readonly List<bool> legPlaceable = new();
    private readonly List<ConveyorPos> legRoles = new();
    private readonly List<BuildingHandle> pieces = new();
    private readonly List<BuildingSnapshot> taken = new();
    private SceneObject? parent;

    /// <param name="preview">The drawn pieces in line order; the command takes them over.</param>
    /// <param name="secondLegStart">Index of the first piece of an L's second leg (the piece count for a straight line).</param>
    /// <param name="roles">Filled with each piece's conveyor role (kept for the drawing's own use).</param>
    /// <param name="host">Runs the linking at the end of the frame.</param>
    public BuildLineCommand(List<SceneObject> preview, int secondLegStart, Building building, List<ConveyorPos> roles, Component host)
    {
        ArgumentNullException.ThrowIfNull(preview);
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(roles);
        ArgumentNullException.ThrowIfNull(host);
        this.preview = new List<SceneObject>(preview);
        this.secondLegStart = secondLegStart;
        this.building = building;
        this.roles = roles;
        this.host = host;
    }

    /// <summary>Text of the money transaction of a whole line, by what the line carries; -1 for kinds that are not paid.</summary>
    public static int TransactionText(TypeOfBuilding kind) => kind switch
    {
        TypeOfBuilding.Conveyor => TextIds.ConveyorLine,
        TypeOfBuilding.Pipe => TextIds.PipeLine,
        TypeOfBuilding.Rail => TextIds.RailLine,
        _ => -1,
    };

    /// <summary>The pieces built (after the linking); the ones since removed count as not standing.</summary>
    public int PieceCount => pieces.Count;

    public string Name => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        Database.Instance().GetLocaleText(TextIds.StepBuildLine), StepText.NameOf(building), Math.Max(pieces.Count, CountPlaceable()));

    private float PiecePrice => building.price;

    private string Transaction => Database.Instance().GetLocaleText(TransactionText(building.typeOfBuilding));

    private bool IsConveyor => building.typeOfBuilding == TypeOfBuilding.Conveyor;

    private int CountPlaceable()
    {
        var count = 0;
        foreach (var piece in preview)
        {
            var main = piece.IsAlive() ? piece.GetComponent<BuildingMain>() : null;
            count += main is { canBePlaced: true } ? 1 : 0;
        }
        return count;
    }

    /// <summary>The cost of every piece that can stand; allowed when the first of them can be paid.</summary>
    public CommandCheck Check()
    {
        var global = GameGlobal.Instance();
        var count = CountPlaceable();
        var cost = count * PiecePrice;
        if (global is null || TransactionText(building.typeOfBuilding) < 0)
        {
            return CommandCheck.Refused("");
        }
        if (count == 0)
        {
            return CommandCheck.Refused(Database.Instance().GetLocaleText(TextIds.CannotPlaceBuilding));
        }
        return global.isEnoughtMoney(PiecePrice) ? CommandCheck.Ok(cost) : StepText.NotEnoughMoney(global, PiecePrice);
    }

    public void Execute()
    {
        Pay(GameGlobal.Instance()!);
        host.StartCoroutine(LinkAtEndOfFrame());
    }

    // Roles from the placement results, then payment in line order.
    private void Pay(GameGlobal global)
    {
        placeable.Clear();
        foreach (var piece in preview)
        {
            var main = piece.IsAlive() ? piece.GetComponent<BuildingMain>() : null;
            placeable.Add(main is not null && main.canBePlaced);
        }
        roles.Clear();
        var split = Math.Min(secondLegStart, preview.Count);
        if (IsConveyor)
        {
            // Each leg of an L is a run of its own; the second leg's first piece turns onto the first's end.
            RolesOfLeg(0, split);
            RolesOfLeg(split, preview.Count);
        }
        var paid = 0;
        var refused = false;
        removed.Clear();
        for (var j = 0; j < preview.Count; j++)
        {
            var stands = IsConveyor ? roles[j] != ConveyorPos.None : placeable[j];
            var remove = refused || !stands;
            if (!remove)
            {
                if (global.isEnoughtMoney(PiecePrice))
                {
                    global.UpdateMoney(-PiecePrice, "");
                    paid++;
                }
                else
                {
                    remove = true;
                    refused = true;
                    if (IsConveyor)
                    {
                        ConveyorRoles.CutAt(roles, j);
                        if (j - 1 == split && split > 0)
                        {
                            // The corner piece left alone still takes the first leg's end beside it.
                            roles[j - 1] = ConveyorPos.One;
                        }
                    }
                }
            }
            removed.Add(remove);
            if (remove && preview[j].IsAlive())
            {
                preview[j].Destroy();
            }
        }
        global.AddMoneySpending(-PiecePrice * paid, Transaction);
    }

    private void RolesOfLeg(int from, int to)
    {
        legPlaceable.Clear();
        for (var j = from; j < to; j++)
        {
            legPlaceable.Add(placeable[j]);
        }
        ConveyorRoles.ForLine(legPlaceable, legRoles);
        roles.AddRange(legRoles);
    }

    private IEnumerator LinkAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Link();
    }

    private void Link()
    {
        pieces.Clear();
        for (var j = 0; j < preview.Count; j++)
        {
            var piece = preview[j];
            if (removed[j] || !piece.IsAlive())
            {
                continue;
            }
            var main = piece.GetComponent<BuildingMain>();
            if (main is not null)
            {
                pieces.Add(BuildingHandle.Of(main));
                parent ??= piece.Parent;
            }
            switch (building.typeOfBuilding)
            {
                case TypeOfBuilding.Conveyor:
                    BuildingPlacement.Segment(piece)?.OnConfirmCreatingConveyor(roles[j]);
                    break;
                case TypeOfBuilding.Pipe:
                    Headings.Set(piece, 0f);
                    // Every other piece, counted over the whole preview, shows a window onto the fluid.
                    if (j % 2 == 0)
                    {
                        piece.GetComponentInChildren<Pipe>()?.ChangeShowFluid();
                    }
                    main?.OnCreateLinePipes();
                    break;
                case TypeOfBuilding.Rail:
                    main?.OnCreateLineRails();
                    break;
                default:
                    break;
            }
        }
        preview.Clear();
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
            GameGlobal.Instance()?.UpdateMoney(refund, Transaction);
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
            GameGlobal.Instance()?.UpdateMoney(-cost, Transaction);
        }
    }
}
