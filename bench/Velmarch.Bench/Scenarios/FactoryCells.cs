using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Platform.Scene;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// Lays out the factory's cells the way build mode places buildings: each machine spawned, picked up and
/// confirmed, belts drawn as lines and pipes drawn piece by piece. Every cell has its own generator
/// whose supply area covers the whole cell, and flows along +z (ports of a 3 x 3 machine sit one tile
/// in front of and behind its centre). Machines are remembered with a kind label for the report.
/// </summary>
internal sealed class FactoryCells
{
    public const string MinerKind = "miner";
    public const string RigKind = "fluid rig";
    public const string FurnaceKind = "furnace";
    public const string AssemblerKind = "part assembler";
    public const string RefineryKind = "refinery";
    public const string SolidifierKind = "solidifier";
    public const string BuyerKind = "item buyer";
    public const string GeneratorKind = "generator";

    private const int IronOre = 0;
    private const int Coal = 3;
    private const int CrudeOil = 1;
    private const int IronIngotRecipe = 12;
    private const int IronPlateRecipe = 0;
    private const int RefineOilRecipe = 20;
    private const int PlasticRecipe = 25;
    private const int DepositAmount = 1_000_000;

    private readonly GameRuntime runtime;
    private readonly List<BuildingMain> linePieces = new();
    private readonly List<bool> linePlaced = new();
    private readonly List<ConveyorPos> lineRoles = new();

    public FactoryCells(GameRuntime runtime, SceneObject? parent = null)
    {
        this.runtime = runtime;
        Parent = parent;
    }

    /// <summary>Where buildings, belts and pipes go: the buildings' container, so a save finds them.</summary>
    public SceneObject? Parent { get; }

    /// <summary>Every machine placed (belts and pipes are not machines), with its kind.</summary>
    public List<(BuildingMain Main, string Kind)> Machines { get; } = new();

    /// <summary>Buildings, belt pieces or pipe pieces that could not be placed where the layout puts them.</summary>
    public int Refused { get; private set; }

    /// <summary>Pipe pieces placed.</summary>
    public List<Pipe> Pipes { get; } = new();

    /// <summary>
    /// Iron ore miner at the origin, belt, furnace (ingots) at z 5, belt, buyer at z 10; generator at (4, 4).
    /// Footprint x -1..5, z -1..11. Four machines.
    /// </summary>
    public void ItemCell(Vector3 origin)
    {
        Deposit(DepositLooks.IronOre, IronOre, origin);
        Place(4, 0, origin + new Vector3(4f, 0f, 4f), GeneratorKind);
        Place(3, 0, origin, MinerKind);
        Line(origin + new Vector3(0f, 0f, 2f), 2);
        Place(2, 2, origin + new Vector3(0f, 0f, 5f), FurnaceKind)?.ChooseRecipe(IronIngotRecipe);
        Line(origin + new Vector3(0f, 0f, 7f), 2);
        Place(5, 0, origin + new Vector3(0f, 0f, 10f), BuyerKind);
    }

    /// <summary>
    /// A three-step chain: iron ore miner at the origin, furnace (ingots) at z 5, part assembler (two
    /// ingots to a plate) at z 10, buyer at z 15, two-piece belts between them; generator at (4, 7).
    /// Footprint x -1..5, z -1..16. Five machines.
    /// </summary>
    public void ChainCell(Vector3 origin)
    {
        Deposit(DepositLooks.IronOre, IronOre, origin);
        Place(4, 0, origin + new Vector3(4f, 0f, 7f), GeneratorKind);
        Place(3, 0, origin, MinerKind);
        Line(origin + new Vector3(0f, 0f, 2f), 2);
        Place(2, 2, origin + new Vector3(0f, 0f, 5f), FurnaceKind)?.ChooseRecipe(IronIngotRecipe);
        Line(origin + new Vector3(0f, 0f, 7f), 2);
        Place(2, 0, origin + new Vector3(0f, 0f, 10f), AssemblerKind)?.ChooseRecipe(IronPlateRecipe);
        Line(origin + new Vector3(0f, 0f, 12f), 2);
        Place(5, 0, origin + new Vector3(0f, 0f, 15f), BuyerKind);
    }

    /// <summary>
    /// Oil rig at the origin over three crude oil tiles behind it; a four-piece pipe (x 0, z 2..5) into
    /// the refinery at (3, 5) (input port (1, 5)); its sulfur goes by belt to a buyer at (3, 11) and its
    /// naphtha from the port at (5, 3) by a three-piece pipe (z 3, x 6..8) into the solidifier at (10, 3)
    /// (input port (9, 3)). A coal miner at (10, -2) feeds the solidifier by belt, whose plastic goes by
    /// belt to a buyer at (10, 8). Generator at (7, 5). Footprint x -1..11, z -4..12. Seven machines.
    /// The solidifier takes naphtha faster than the refinery makes it, so no fluid backs up for good.
    /// </summary>
    public void FluidCell(Vector3 origin)
    {
        FluidDeposit(origin + new Vector3(0f, 0f, -3f));
        FluidDeposit(origin + new Vector3(1f, 0f, -4f));
        FluidDeposit(origin + new Vector3(-1f, 0f, -4f));
        var coalAt = origin + new Vector3(10f, 0f, -2f);
        Deposit(DepositLooks.Coal, Coal, coalAt);

        Place(4, 0, origin + new Vector3(7f, 0f, 5f), GeneratorKind);
        Place(3, 1, origin, RigKind);
        PipeLine(origin + new Vector3(0f, 0f, 2f), Vector3.UnitZ, 4);
        Place(2, 4, origin + new Vector3(3f, 0f, 5f), RefineryKind)?.ChooseRecipe(RefineOilRecipe);
        Line(origin + new Vector3(3f, 0f, 8f), 2);
        Place(5, 0, origin + new Vector3(3f, 0f, 11f), BuyerKind);

        PipeLine(origin + new Vector3(6f, 0f, 3f), Vector3.UnitX, 3);
        Place(3, 0, coalAt, MinerKind);
        Line(origin + new Vector3(10f, 0f, 0f), 2);
        Place(2, 6, origin + new Vector3(10f, 0f, 3f), SolidifierKind)?.ChooseRecipe(PlasticRecipe);
        Line(origin + new Vector3(10f, 0f, 5f), 2);
        Place(5, 0, origin + new Vector3(10f, 0f, 8f), BuyerKind);
    }

    private void Deposit(string look, int itemId, Vector3 position)
    {
        var vein = runtime.Templates.Instantiate(look, position, Quaternion.Identity).GetComponent<Vein>()!;
        vein.SetupOreVein(itemId, null);
        vein.amount = DepositAmount;
    }

    private void FluidDeposit(Vector3 position)
    {
        var vein = runtime.Templates.Instantiate(DepositLooks.CrudeOil, position, Quaternion.Identity).GetComponent<Vein>()!;
        vein.SetupFluidVein(CrudeOil);
        vein.amount = DepositAmount;
    }

    private BuildingMain? Place(int category, int building, Vector3 position, string kind)
    {
        var main = BuildingPlacement.Spawn(category, building, position, 0f, Parent);
        main?.OnSelectMove();
        main?.OnConfirm();
        if (main is null || !main.canBePlaced)
        {
            Refused++;
            return null;
        }
        Machines.Add((main, kind));
        return main;
    }

    private void Line(Vector3 start, int count)
    {
        linePieces.Clear();
        linePlaced.Clear();
        for (var i = 0; i < count; i++)
        {
            var piece = BuildingPlacement.Spawn(0, 0, start + new Vector3(0f, 0f, i), 0f, Parent)!;
            piece.OnCreateLine();
            linePieces.Add(piece);
            linePlaced.Add(piece.canBePlaced);
            if (!piece.canBePlaced)
            {
                Refused++;
            }
        }
        ConveyorRoles.ForLine(linePlaced, lineRoles);
        for (var i = 0; i < count; i++)
        {
            BuildingPlacement.Segment(linePieces[i].SceneObject)?.OnConfirmCreatingConveyor(lineRoles[i]);
        }
    }

    // Every other piece shows its fluid window, as a drawn pipe line does.
    private void PipeLine(Vector3 start, Vector3 step, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var piece = BuildingPlacement.Spawn(1, 0, start + (step * i), 0f, Parent)!;
            var pipe = piece.SceneObject.GetComponentInChildren<Pipe>()!;
            if (i % 2 == 0)
            {
                pipe.ChangeShowFluid();
            }
            piece.OnCreateLinePipes();
            if (!piece.canBePlaced)
            {
                Refused++;
                continue;
            }
            Pipes.Add(pipe);
        }
    }
}
