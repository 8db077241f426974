/*
 * Checks a fluid rig from the ground to the finished product: the deposits it finds, the limit on
 * its output slot, and the pipe line that feeds a refinery making sulfur. Every test builds its
 * own FactoryWorld, lays whatever deposits it needs before the rig, and places a building at x =
 * -8 for power. It then runs ticks and reads the state of the rig, its storage and the pipes
 * directly. The rig's regular work falls on ticks divisible by five, so the shorter tests run just
 * far enough to include one.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;

namespace Velmarch.Game.Tests.Production;

public sealed class FluidChainTests
{
    private const int CrudeOil = 1;
    private const int Sulfur = 5;
    private const int RefineOilRecipe = 20;

    /// <summary>Crude oil tiles behind a rig standing at the origin facing +z: the pump point's tile and two farther ones.</summary>
    private static List<Vein> OilField(FactoryWorld world) =>
    [
        world.FluidDeposit(new Vector3(0f, 0f, -3f), CrudeOil, 40, DepositLooks.CrudeOil),
        world.FluidDeposit(new Vector3(1f, 0f, -4f), CrudeOil, 40, DepositLooks.CrudeOil),
        world.FluidDeposit(new Vector3(-1f, 0f, -4f), CrudeOil, 40, DepositLooks.CrudeOil),
    ];

    [Fact]
    public void OilFromARigRunsThroughAPipeLineIntoARefineryThatMakesSulfur()
    {
        using var world = new FactoryWorld();
        var field = OilField(world);
        world.Place(4, 0, new Vector3(-8f, 0f, 3f));
        var rigMain = world.Place(3, 1, Vector3.Zero);
        var line = world.PipeLine(new Vector3(0f, 0f, 2f), Vector3.UnitZ, 4);
        var refinery = world.Place(2, 4, new Vector3(3f, 0f, 5f));
        refinery.ChooseRecipe(RefineOilRecipe);
        var rig = rigMain.GetComponent<FluidRig>()!;
        var storage = refinery.GetComponent<BuildingStorage>()!;
        var input = (Pipe)storage.inputFluidList[0].inputPipe!;

        // The test runs no ticks of its own before these checks, so power, the pump point and the
        // list of reachable tiles must already be settled by placement.
        Assert.True(rigMain.hasPower && refinery.hasPower);
        Assert.Same(field[0], rig.fluidAtPumpPoint);
        Assert.Equal(3, rig.fluids.Count);
        // The farthest tile is pumped first; the one under the pump is kept for last.
        Assert.NotSame(field[0], rig.currentMinedFluid);
        Assert.Contains(input, line[^1].pipes);

        Assert.True(world.RunUntil(() => line[1].fluidAmount > 0f, 100), "no oil reached the line");
        Assert.Equal(CrudeOil, line[1].fluidID);
        Assert.Equal(world.Game.Db.GetFluidColor(CrudeOil), line[1].fluidWindow!.Color);

        // A finished unit may already have moved from the slot to the conveyor when the condition
        // is looked at, so either place counts as made.
        var made = world.RunUntil(() => storage.outputItemList[0].itemAmount > 0 || storage.outputItemList[0].conveyor!.items.Count > 0, 300);

        Assert.True(made, "the refinery made nothing");
        Assert.True(rig.isWorking);
        Assert.Equal(Sulfur, storage.outputItemList[0].ID);
        // An id of -1 marks an empty pipe, which a pipe in the line may be at the moment of the
        // check.
        Assert.All(line, p => Assert.True(p.fluidID == CrudeOil || p.fluidID == -1));
        // The two farther tiles began with 40 each, so a sum below 80 proves that oil was drawn
        // from them.
        Assert.True(field[1].amount + field[2].amount < 80);
    }

    [Fact]
    public void ARigStandsAgainstTheFluidWallsOfAGeneratedSpringAndPumpsOverThem()
    {
        using var world = new FactoryWorld();
        // A spring as world generation lays it: the fluid tile and a wall on each of its eight neighbours.
        var spring = world.FluidDeposit(new Vector3(0f, 0f, -3f), 0, 40);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                // Skipping the centre of the nine offsets leaves eight walls, at x from -1 to 1
                // and z from -4 to -2, with the fluid tile free in the middle.
                if (dx != 0 || dz != 0)
                {
                    world.Runtime.Templates.Instantiate(WorldTemplates.FluidWall, new Vector3(dx, 0f, -3f + dz), Quaternion.Identity);
                }
            }
        }
        world.Place(4, 0, new Vector3(-8f, 0f, 3f));

        var rig = world.Place(3, 1, Vector3.Zero).GetComponent<FluidRig>()!;
        world.Ticks(5);

        Assert.Same(spring, rig.fluidAtPumpPoint);
        Assert.False(rig.isFluidSignal);
        Assert.True(rig.isWorking);
    }

    /// <summary>
    /// One rig tick adds 5: 5.5 is below the limit and becomes 10.5, while 6 is not and stays as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 10.5f)]
    [InlineData(6f, 6f)]
    public void ARigPumpsWhileItsOutputHoldsLessThanSix(float before, float after)
    {
        using var world = new FactoryWorld();
        OilField(world);
        world.Place(4, 0, new Vector3(-8f, 0f, 3f));
        var rigMain = world.Place(3, 1, Vector3.Zero);
        var slot = rigMain.GetComponent<BuildingStorage>()!.outputFluidList[0];
        // A full port keeps the storage from draining the slot.
        slot.outputPipe!.FluidAmount = 15f;
        slot.ID = CrudeOil;
        slot.fluidAmount = before;

        // Runs to the next tick divisible by five: from tick 7 that is 3 ticks, and from tick 10 a
        // full 5, never zero.
        world.Ticks(5 - (world.Tick % 5));

        Assert.Equal(after, slot.fluidAmount);
        // Holds for both rows, so a rig held back by a full slot still counts as working.
        Assert.True(rigMain.GetComponent<FluidRig>()!.isWorking);
    }

    [Fact]
    public void ARigWithoutFluidUnderItsPumpShowsTheWarningAndDoesNotWork()
    {
        using var world = new FactoryWorld();
        world.Place(4, 0, new Vector3(-8f, 0f, 3f));
        var rigMain = world.Place(3, 1, Vector3.Zero);
        var rig = rigMain.GetComponent<FluidRig>()!;

        // Any five ticks in a row include one divisible by five, so the rig has had its turn.
        world.Ticks(5);

        Assert.True(rig.isFluidSignal);
        Assert.Same(rigMain.buildingSignal, rigMain.currentSignal);
        Assert.False(rig.isWorking);
    }
}
