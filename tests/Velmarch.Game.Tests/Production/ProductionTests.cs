/*
 * Checks the crafting cycle of a production building: when it consumes, when it delivers, and what
 * stops it. Assembler spawns the building, sets its recipe and cuts the output port; each test
 * then puts items straight into the slots. NextProductionTick moves the world from one production
 * turn to the next, and the tests compare slots, flags and animator speed after each. Turns fall
 * on ticks divisible by five.
 */
using System.Numerics;
using Velmarch.Game.Buildings;

namespace Velmarch.Game.Tests.Production;

public sealed class ProductionTests
{
    private const int PlateRecipe = 0;
    private const int ScrewRecipe = 3;
    private const int WireRecipe = 1;

    /// <summary>A part assembler with the recipe set and its output port cut off, so outputs stay in the slot.</summary>
    private static (BuildingMain Main, BuildingProduction Production, BuildingStorage Storage) Assembler(FactoryWorld world, int recipe)
    {
        // No generator is placed here, yet the machine runs; the power test therefore switches
        // hasPower by hand.
        var main = BuildingPlacement.Spawn(2, 0, Vector3.Zero, 0f)!;
        main.ChooseRecipe(recipe);
        var storage = main.GetComponent<BuildingStorage>()!;
        storage.outputItemList[0].conveyor = null;
        world.Ticks(1);
        return (main, main.GetComponent<BuildingProduction>()!, storage);
    }

    /// <summary>Runs up to and including the next production tick.</summary>
    private static void NextProductionTick(FactoryWorld world) => world.Ticks(5 - (world.Tick % 5));

    private static float Speed(BuildingMain main) => main.buildingAnimator!.GetFloat("Speed");

    [Fact]
    public void ARecipeOfTimeThreeConsumesAtZeroDeliversAtThreeAndStartsAgainAtFour()
    {
        using var world = new FactoryWorld();
        var (main, production, storage) = Assembler(world, PlateRecipe);
        var input = storage.inputItemList[0];
        var output = storage.outputItemList[0];
        // Enough for exactly two cycles of 2 plates' input each, so the machine must be idle after
        // the eighth turn.
        input.itemAmount = 4;

        var inputs = new List<int>();
        var outputs = new List<int>();
        var speeds = new List<float>();
        for (var k = 0; k < 8; k++)
        {
            NextProductionTick(world);
            inputs.Add(input.itemAmount);
            outputs.Add(output.itemAmount);
            speeds.Add(Speed(main));
        }

        Assert.Equal([2, 2, 2, 2, 0, 0, 0, 0], inputs);
        Assert.Equal([0, 0, 0, 1, 1, 1, 1, 2], outputs);
        // Off in the tick a cycle starts, on while it runs.
        Assert.Equal([0f, 1f, 1f, 1f, 0f, 1f, 1f, 1f], speeds);
        Assert.False(production.isCrafting);
    }

    /// <summary>
    /// A batch is 4 screws and the slot holds 8: 4 + 4 just fits, while 5 + 4 would be 9, so the
    /// cycle does not start and the input stays.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void ACycleStartsOnlyWhenEveryOutputHasRoomForTheWholeBatch(int alreadyThere, bool starts)
    {
        using var world = new FactoryWorld();
        var (_, production, storage) = Assembler(world, ScrewRecipe);
        storage.inputItemList[0].itemAmount = 1;
        storage.outputItemList[0].itemAmount = alreadyThere;
        Assert.Equal(8, storage.outputItemList[0].itemStackSize);

        NextProductionTick(world);

        Assert.Equal(starts, production.isCrafting);
        Assert.Equal(starts ? 0 : 1, storage.inputItemList[0].itemAmount);
    }

    [Fact]
    public void WithoutPowerTheCycleFreezesAndTheMachineStandsStill()
    {
        using var world = new FactoryWorld();
        var (main, production, storage) = Assembler(world, PlateRecipe);
        storage.inputItemList[0].itemAmount = 2;
        NextProductionTick(world);
        NextProductionTick(world);
        // The turn that starts the cycle already counts, so two turns give 2.
        Assert.Equal(2f, production.craftingTick);
        Assert.True(production.isWorking);

        main.hasPower = false;
        for (var k = 0; k < 3; k++)
        {
            NextProductionTick(world);
        }
        Assert.Equal(2f, production.craftingTick);
        Assert.False(production.isWorking);
        Assert.Equal(0f, Speed(main));

        main.hasPower = true;
        // The frozen count of 2 goes on from where it stopped: the first turn brings it to 3 and
        // the second delivers. A cycle restarted from zero would need four turns.
        NextProductionTick(world);
        NextProductionTick(world);
        Assert.Equal(1, storage.outputItemList[0].itemAmount);
    }

    [Fact]
    public void ACycleInProgressFinishesWithTheOutputAmountsOfTheNewRecipe()
    {
        using var world = new FactoryWorld();
        var (main, production, storage) = Assembler(world, PlateRecipe);
        storage.inputItemList[0].itemAmount = 2;
        NextProductionTick(world);
        Assert.True(production.isCrafting);

        // Wire: one copper ingot makes two wires; the plate cycle's remaining ticks run on.
        main.ChooseRecipe(WireRecipe);
        // The port is cut again after the recipe change, so the output is sure to stay in the slot
        // to be counted.
        storage.outputItemList[0].conveyor = null;
        // The cycle has had one turn under the plate recipe. Two more deliver nothing, and the
        // fourth delivers, just as it would have for plates.
        NextProductionTick(world);
        NextProductionTick(world);
        Assert.Equal(0, storage.outputItemList[0].itemAmount);
        NextProductionTick(world);

        // Both amount and item come from the wire recipe, though the input was consumed for
        // plates.
        Assert.Equal(2, storage.outputItemList[0].itemAmount);
        Assert.Equal(13, storage.outputItemList[0].ID);
    }
}
