using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Tests.Production;

public sealed class PipeTests
{
    private const int Water = 0;
    private const int CrudeOil = 1;
    private const int Plastic = 2;
    private const int PlasticRecipe = 25;

    private static Pipe Piece(FactoryWorld world, Vector3 at, Color? paint = null)
    {
        var main = BuildingPlacement.Spawn(1, 0, at, 0f)!;
        if (paint is { } color)
        {
            main.ChangeBuildingColor(color);
        }
        main.OnCreateLinePipes();
        return main.SceneObject.GetComponentInChildren<Pipe>()!;
    }

    private static void Fill(Pipe pipe, int fluid, float amount)
    {
        pipe.fluidID = fluid;
        pipe.fluidAmount = amount;
    }

    /// <summary>A solidifier making plastic, whose one fluid input admits only its recipe's fluid.</summary>
    private static Pipe SolidifierInput(FactoryWorld world, Vector3 at, float heading)
    {
        var main = world.Place(2, 6, at, heading);
        main.ChooseRecipe(PlasticRecipe);
        return main.GetComponent<BuildingStorage>()!.inputFluidList[0].inputPipe as Pipe ?? throw new InvalidOperationException("no input pipe");
    }

    [Theory]
    [InlineData(10f, 2f, 2)]
    [InlineData(6f, -2f, 2)]
    [InlineData(2.5f, 0f, 1)]
    public void APipeSendsFullPortionsToEmptierNeighboursWhileItHoldsMoreThanThem(float start, float left, int fed)
    {
        using var world = new FactoryWorld();
        var pipe = Piece(world, Vector3.Zero);
        var front = Piece(world, new Vector3(0f, 0f, 1f));
        var right = Piece(world, new Vector3(1f, 0f, 0f));
        Assert.Equal([front, right], pipe.pipes);
        Fill(pipe, Water, start);

        pipe.SendFluid();

        Assert.Equal(left, pipe.fluidAmount);
        // Each gift is a whole portion of 4, whatever the giver had; the level test compares with the empty neighbour.
        Assert.Equal(4f, front.fluidAmount);
        Assert.Equal(fed == 2 ? 4f : 0f, right.fluidAmount);
        Assert.Equal(Water, front.fluidID);
    }

    [Fact]
    public void BuildingInputsTakePortionsWithoutTheLevelTestAndAnEmptiedPipeForgetsItsFluid()
    {
        using var world = new FactoryWorld();
        var east = SolidifierInput(world, Vector3.Zero, 0f);
        var west = SolidifierInput(world, new Vector3(-4f, 0f, 0f), 180f);
        var pipe = Piece(world, new Vector3(-2f, 0f, 0f));
        Assert.Equal(2, pipe.pipes.Count);
        Assert.Contains(pipe, east.pipes);
        Fill(pipe, Plastic, 3f);

        pipe.SendFluid();
        Assert.Equal(-3f, pipe.fluidAmount);
        Assert.Equal(4f, east.fluidAmount);
        Assert.Equal(4f, west.fluidAmount);

        world.Ticks(1);
        Assert.Equal(0f, pipe.fluidAmount);
        Assert.Equal(-1, pipe.fluidID);
        // Ports keep their fluid kind while empty.
        Assert.Equal(Plastic, east.fluidID);
    }

    [Fact]
    public void APipeDoesNotSendBackToItsGiverUntilItHasSentItself()
    {
        using var world = new FactoryWorld();
        var giver = Piece(world, Vector3.Zero);
        var taker = Piece(world, new Vector3(0f, 0f, 1f));
        Fill(giver, Water, 5f);

        giver.SendFluid();
        taker.SendFluid();
        Assert.Equal(1f, giver.fluidAmount);
        Assert.Equal(4f, taker.fluidAmount);

        taker.SendFluid();
        Assert.Equal(5f, giver.fluidAmount);
        Assert.Equal(0f, taker.fluidAmount);
    }

    [Fact]
    public void PaintKeepsFreePipesApartButPortsJoinAnyColour()
    {
        using var world = new FactoryWorld();
        var input = SolidifierInput(world, Vector3.Zero, 0f);
        var red = Piece(world, new Vector3(-2f, 0f, 0f), Color.Red);
        var white = Piece(world, new Vector3(-2f, 0f, 1f));

        Assert.Equal([input], red.pipes);
        Assert.Empty(white.pipes);
        Assert.Contains(red, input.pipes);

        // A loaded world links its ports in the second load stage.
        input.pipes.Clear();
        input.SceneObject.GetComponentInParent<BuildingMain>()!.OnLoadStage2();
        Assert.Equal([red], input.pipes);
    }

    [Fact]
    public void FluidDoesNotPassIntoAnotherFluidOrAnInputForAnotherFluid()
    {
        using var world = new FactoryWorld();
        var input = SolidifierInput(world, Vector3.Zero, 0f);
        var water = Piece(world, new Vector3(-2f, 0f, 0f));
        var oil = Piece(world, new Vector3(-2f, 0f, 1f));
        Fill(water, Water, 8f);
        Fill(oil, CrudeOil, 1f);

        water.SendFluid();

        Assert.Equal(8f, water.fluidAmount);
        Assert.Equal(1f, oil.fluidAmount);
        Assert.Equal(0f, input.fluidAmount);
    }

    [Fact]
    public void AnUnassignedTankTakesTheFirstFluidThatArrivesAndReleasesItWhenEmpty()
    {
        using var world = new FactoryWorld();
        var tank = world.Place(6, 1, Vector3.Zero);
        var storage = tank.GetComponent<BuildingStorage>()!;
        var port = (Pipe)storage.storageFluidList.inputPipe!;
        var pipe = Piece(world, new Vector3(-2f, 0f, 0f));
        Fill(pipe, CrudeOil, 2f);

        pipe.SendFluid();
        Assert.Equal(CrudeOil, storage.fluidID);
        Assert.Equal(CrudeOil, tank.storageItemID);
        Assert.Equal(4f, port.fluidAmount);
        Assert.True(storage.storageFluidList.fluidPlate!.ActiveSelf);

        // Intake, then the output takes 4 at once; the pipe beyond the tank's output drains it.
        world.Ticks(2);
        Assert.Equal(0f, port.fluidAmount);
        var output = (Pipe)storage.storageFluidList.outputPipe!;
        Assert.Equal(4f, output.fluidAmount);
        Assert.Equal(0f, storage.storageFluidList.fluidAmount);
        output.fluidAmount = 0f;
        world.Ticks(2);
        Assert.Equal(-1, storage.fluidID);
        Assert.Equal(-1, tank.storageItemID);
        Assert.False(storage.storageFluidList.fluidPlate!.ActiveSelf);
    }

    [Fact]
    public void ARampCarriesFluidFromTheGroundPipeUpToTheRaisedOne()
    {
        using var world = new FactoryWorld();
        var low = Piece(world, new Vector3(0f, 0f, -2f));
        var raisedMain = BuildingPlacement.Spawn(1, 0, new Vector3(0f, 0f, 2f), 0f, lvl1: true)!;
        raisedMain.OnCreateLinePipes();
        var high = raisedMain.SceneObject.GetComponentInChildren<Pipe>()!;
        var ramp = world.Place(1, 1, Vector3.Zero);
        var parts = ramp.SceneObject.GetComponentsInChildren<Pipe>();
        var back = parts.Single(p => p.SceneObject.Name == "PipeRampBack");
        var front = parts.Single(p => p.SceneObject.Name == "PipeRampFront");

        Assert.Equal([low, front], back.pipes);
        Assert.Equal([high, back], front.pipes);
        Fill(low, Water, 8f);
        world.Ticks(3);
        Assert.Equal(Water, high.fluidID);
        Assert.True(high.fluidAmount > 0f);
    }

    [Fact]
    public void ShapesFollowTheLinkedSides()
    {
        using var world = new FactoryWorld();
        var line = world.PipeLine(new Vector3(10f, 0f, 0f), Vector3.UnitZ, 5);
        for (var i = 0; i < line.Count; i++)
        {
            Assert.Equal(i % 2 == 0, line[i].modelI2!.ActiveSelf);
            Assert.Equal(i % 2 != 0, line[i].modelI1!.ActiveSelf);
        }

        var corner = Piece(world, Vector3.Zero);
        Piece(world, new Vector3(0f, 0f, 1f));
        Piece(world, new Vector3(-1f, 0f, 0f));
        Assert.True(corner.modelL!.ActiveSelf);
        Assert.Equal(0f, Velmarch.Game.Transport.Headings.Of(corner.modelL), 1);

        var tee = Piece(world, new Vector3(20f, 0f, 0f));
        Piece(world, new Vector3(20f, 0f, 1f));
        Piece(world, new Vector3(20f, 0f, -1f));
        Piece(world, new Vector3(21f, 0f, 0f));
        Assert.True(tee.modelT!.ActiveSelf);
        Assert.False(tee.modelI1!.ActiveSelf);
        Assert.Equal(90f, Velmarch.Game.Transport.Headings.Of(tee.modelT), 1);
    }
}
