/*
 * Checks how pipes link to their neighbours, pass fluid on and show it. Pieces are spawned through
 * the normal building path, while Run makes bare pipes linked by hand for the test that needs
 * control over removal and slots. A test sets contents with Fill, then either calls SendFluid for
 * a single send or runs ticks, where pipes step in the order they subscribed. Most expected
 * numbers follow from three rules: a portion is 4, a free neighbour must hold less than the giver,
 * and a pipe does not send back to the pipe that fed it until it has had one send.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Production;

public sealed class PipeTests
{
    private const int Water = 0;
    private const int CrudeOil = 1;
    private const int Plastic = 2;
    private const int PlasticRecipe = 25;

    /// <summary>
    /// Any paint is applied before OnCreateLinePipes, because colour decides which free pipes may
    /// join. Neighbours must therefore be built in the order a test wants them listed.
    /// </summary>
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

    /// <summary>
    /// Writes only the id and the amount. The colour and the window stay as they were, so a test
    /// that looks at colours has to set fluidColor itself.
    /// </summary>
    private static void Fill(Pipe pipe, int fluid, float amount)
    {
        pipe.fluidID = fluid;
        pipe.fluidAmount = amount;
    }

    /// <summary>A solidifier making plastic, whose one fluid input admits only its recipe's fluid.</summary>
    private static Pipe SolidifierInput(FactoryWorld world, Vector3 at, float heading)
    {
        // The recipe is chosen before the port is handed out, since it decides which fluid the
        // input admits.
        var main = world.Place(2, 6, at, heading);
        main.ChooseRecipe(PlasticRecipe);
        return main.GetComponent<BuildingStorage>()!.inputFluidList[0].inputPipe as Pipe ?? throw new InvalidOperationException("no input pipe");
    }

    /// <summary>Free pipes on bare objects linked as a straight run, started and so on the tick channel.</summary>
    private static Pipe[] Run(GameRuntime runtime, int count)
    {
        var run = new Pipe[count];
        for (var i = 0; i < count; i++)
        {
            run[i] = new SceneObject("Pipe").AddComponent<Pipe>();
        }
        // Linking needs a second loop because each pipe also refers to the one after it. A pipe
        // inside the run lists its predecessor first, then its successor.
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                run[i].pipes.Add(run[i - 1]);
            }
            if (i < count - 1)
            {
                run[i].pipes.Add(run[i + 1]);
            }
        }
        // A frame of zero length starts the new pipes without adding any game time.
        runtime.Frame(0f);
        return run;
    }

    /// <summary>
    /// Runs short frames until the tick counter changes, so the caller need not know how many
    /// frames make up a tick.
    /// </summary>
    private static void OneTick(FactoryWorld world)
    {
        var tick = world.Tick;
        while (world.Tick == tick)
        {
            world.Runtime.Frame(0.1f);
        }
    }

    /// <summary>
    /// Built forwards, 8 in the first pipe ends as 4, 0, 4; built backwards it ends as 4, 4, 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 4f)]
    [InlineData(true, 4f, 0f)]
    public void PipesStepInTheOrderTheySubscribedAndADeletedPipeLeavesTheChannel(bool builtBackwards, float middle, float far)
    {
        using var world = new FactoryWorld();
        var channel = world.Runtime.Service<TickChannels>().Pipe;
        // The channel may already have subscribers, so the tests count relative to this number.
        var before = channel.Count;
        var spots = new[] { Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f) };
        var line = new Pipe[3];
        // Only the building order changes; the index still names the position, so the same checks
        // serve both rows.
        foreach (var i in builtBackwards ? new[] { 2, 1, 0 } : new[] { 0, 1, 2 })
        {
            line[i] = Piece(world, spots[i]);
        }
        Fill(line[0], Water, 8f);

        // Built forwards, the middle pipe steps after the first has fed it and passes the portion on
        // within the same tick; built backwards, it has already stepped, empty, when the portion arrives.
        OneTick(world);
        Assert.Equal(3, channel.Count - before);
        Assert.Equal(4f, line[0].fluidAmount);
        Assert.Equal(middle, line[1].fluidAmount);
        Assert.Equal(far, line[2].fluidAmount);

        line[1].SceneObject.GetComponentInParent<BuildingMain>()!.OnDelete();
        world.Runtime.Frame(0f);
        Assert.Equal(2, channel.Count - before);
        Assert.Empty(line[0].pipes);
        // With its only neighbour gone the pipe has nowhere to send, so the 8 must stay whole.
        Fill(line[0], Water, 8f);
        OneTick(world);
        Assert.Equal(8f, line[0].fluidAmount);
    }

    [Fact]
    public void APickedUpPipeTakesNothingAndOneLaidBesideAWorkingPipeIsFed()
    {
        using var world = new FactoryWorld();
        var pipe = Piece(world, Vector3.Zero);
        var front = Piece(world, new Vector3(0f, 0f, 1f));
        Fill(pipe, Water, 8f);
        OneTick(world);
        Assert.Equal(4f, front.fluidAmount);

        // Picking the pipe up unlinks it from its neighbour but leaves the 4 it holds, which is
        // why it still reads 4 at the end.
        front.SceneObject.GetComponentInParent<BuildingMain>()!.OnSelectMove();
        var right = Piece(world, new Vector3(1f, 0f, 0f));
        Assert.Equal([right], pipe.pipes);
        OneTick(world);

        Assert.Equal(0f, pipe.fluidAmount);
        Assert.Equal(4f, right.fluidAmount);
        Assert.Equal(4f, front.fluidAmount);
    }

    [Fact]
    public void AWindowTakesTheFluidColourOnArrivalAndTurnsWhiteWhenThePipeEmpties()
    {
        using var world = new FactoryWorld();
        var giver = Piece(world, Vector3.Zero);
        var taker = Piece(world, new Vector3(0f, 0f, 1f));
        var oil = world.Game.Db.GetFluidColor(CrudeOil);
        Fill(giver, CrudeOil, 4f);
        // Fill does not set the colour, and the taker's window is expected to take on the giver's.
        giver.fluidColor = oil;

        OneTick(world);
        Assert.Equal(oil, taker.fluidWindow!.Color);
        Assert.Equal(oil, taker.fluidColor);
        Assert.True(taker.fluidWindowColorChanged);

        // The taker's only neighbour is its giver, so it skips one send and then returns the
        // portion, which leaves it empty.
        Assert.True(world.RunUntil(() => taker.fluidID == -1, 20), "the taker never emptied");
        Assert.Equal(Color.White, taker.fluidWindow.Color);
        Assert.False(taker.fluidWindowColorChanged);
        Assert.Equal(Color.White, taker.fluidColor);
    }

    [Fact]
    public void ARemovedNeighbourTakesNothingAndANewPipeInItsPlaceIsNotTakenForTheGiver()
    {
        using var game = new TestGame();
        var network = game.Runtime.Service<PipeNetwork>();
        var run = Run(game.Runtime, 3);
        var (first, giver, taker) = (run[0], run[1], run[2]);
        // These 63 pipes and the giver make the 64 removals that the later steps rely on.
        var filler = Run(game.Runtime, 63);
        var count = network.Count;
        taker.isPlaced = false;
        Fill(giver, Water, 8f);
        // The 8 is split into two portions of 4. The taker receives its share although isPlaced is
        // false, and it needs that share for the last send of the test.
        giver.SendFluid();
        Assert.Same(giver, taker.receivedFluidFromPipe);
        Assert.Equal(4f, first.fluidAmount);
        // Its only neighbour gave to it, so this send passes nothing on and clears the mark.
        first.SendFluid();
        Assert.Equal(4f, first.fluidAmount);

        // Removed without unlinking: the others still list it, and a removed pipe takes nothing.
        var oldSlot = giver.slot;
        giver.SceneObject.Destroy();
        game.Runtime.Frame(0f);
        // The mark is cleared and the giver is empty, so neither the giver rule nor the level test
        // stops this send; only the removal does.
        first.SendFluid();
        Assert.Equal(4f, first.fluidAmount);
        Assert.Equal(0f, giver.fluidAmount);

        // Enough removals for the network to hand out the freed places again.
        foreach (var pipe in filler)
        {
            pipe.SceneObject.Destroy();
        }
        game.Runtime.Frame(0f);
        Assert.Equal(count - 64, network.Count);
        // The mark still refers to the removed pipe, so a reused slot number could be mistaken for
        // it.
        Assert.Same(giver, taker.receivedFluidFromPipe);

        // The new pipe in the giver's old place is a stranger to the taker.
        var fresh = Run(game.Runtime, 64);
        // Exactly one new pipe must have received the old slot; Single throws if there is none or
        // more than one.
        var stranger = fresh.Single(p => p.slot == oldSlot);
        // The stranger loses its own links and becomes the taker's only neighbour, so the portion
        // can go nowhere else.
        stranger.pipes.Clear();
        taker.pipes.Clear();
        taker.pipes.Add(stranger);
        taker.isPlaced = true;
        taker.SendFluid();
        // If the mark were compared by slot number alone, this send would be skipped and the taker
        // would keep its 4.
        Assert.Equal(4f, stranger.fluidAmount);
        Assert.Equal(0f, taker.fluidAmount);
    }

    /// <summary>
    /// From 10 the gifts leave 6, then 2; from 6 they leave 2, then -2. From 2.5 the first gift
    /// uses up everything, so the second neighbour gets none and the pipe reads 0.
    /// </summary>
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

    /// <summary>
    /// The two solidifiers face each other, one turned by 180 degrees, so the single pipe between
    /// them touches both inputs.
    /// </summary>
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
        // The pipe is expected to fall by 6, from 3 to -3, while each port gains 4, so the two
        // sides do not add up to the same amount.
        Assert.Equal(-3f, pipe.fluidAmount);
        Assert.Equal(4f, east.fluidAmount);
        Assert.Equal(4f, west.fluidAmount);

        // A negative amount lasts only until the pipe's next tick, which sets it to 0 and the id
        // to -1.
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
        // The taker holds 4 against the giver's 1, so the level test would allow a return; only
        // the mark prevents it. This blocked send clears the mark, and the next one goes through.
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

        // The red and the unpainted pipe lie side by side but do not link, while the
        // unpainted-by-test input accepts the red one.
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
        // With 8 the pipe holds more than either neighbour, so only the difference in fluid can
        // stop it.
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
        // The fluid is assigned by the send itself, before any tick, on both the storage and the
        // building.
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
        // No pipe was laid on the output side, so the test empties the output by hand. The tank
        // lets go of its fluid once nothing is left in it.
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
        // The ramp is placed last, so both pipes are already there for its two ends to link to.
        var ramp = world.Place(1, 1, Vector3.Zero);
        var parts = ramp.SceneObject.GetComponentsInChildren<Pipe>();
        var back = parts.Single(p => p.SceneObject.Name == "PipeRampBack");
        var front = parts.Single(p => p.SceneObject.Name == "PipeRampFront");

        Assert.Equal([low, front], back.pipes);
        Assert.Equal([high, back], front.pipes);
        Fill(low, Water, 8f);
        // The fluid has three handovers to make: ground pipe to ramp back, back to front, and
        // front to raised pipe.
        world.Ticks(3);
        Assert.Equal(Water, high.fluidID);
        Assert.True(high.fluidAmount > 0f);
    }

    [Fact]
    public void ShapesFollowTheLinkedSides()
    {
        using var world = new FactoryWorld();
        // The three groups stand at x = 10, 0 and 20, far enough apart not to link and change each
        // other's shapes.
        var line = world.PipeLine(new Vector3(10f, 0f, 0f), Vector3.UnitZ, 5);
        for (var i = 0; i < line.Count; i++)
        {
            Assert.Equal(i % 2 == 0, line[i].modelI2!.ActiveSelf);
            Assert.Equal(i % 2 != 0, line[i].modelI1!.ActiveSelf);
        }

        // Neighbours on +z and -x give the corner its heading of 0. The tee below has +z, -z and
        // +x, and its heading is 90. Both are compared to one decimal.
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
