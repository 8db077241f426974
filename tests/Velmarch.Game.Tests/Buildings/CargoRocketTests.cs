/*
 * Puts cargo rocket pads in a test world and checks when a rocket launches, which pad's fuel it
 * burns, how cargo moves between the bays and what deleting a pad refunds. The tests set fuel and
 * cargo straight into the pads' storage through RocketPair's static helpers, step time by rocket
 * ticks or frames, and read the pads' state back. Fuel overwrites the tank while Load and Unloaded
 * add bodies, so repeated calls behave differently. The rocket starts at the main pad, so a test
 * that needs a launch from the landing pad calls FlyToLanding first.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Tests.Production;
using Velmarch.Platform.Particles;
using static Velmarch.Game.Tests.Buildings.RocketPair;

namespace Velmarch.Game.Tests.Buildings;

public sealed class CargoRocketTests
{
    /// <summary>
    /// The one tick passed as the frame step runs while the landing pad is still in hand. It starts
    /// that pad and so links it to the main one, which is why it comes before the confirmation.
    /// </summary>
    private static RocketPair Pair(FactoryWorld world, bool confirmLanding = true) =>
        Place(
            world.Game.Global,
            (lvl1, at) => BuildingPlacement.Spawn(Category, PadBuilding, at, 0f, null, lvl1)!,
            () => world.Ticks(1),
            Vector3.Zero,
            new Vector3(30f, 0f, 0f),
            confirmLanding);

    /// <summary>
    /// Automatic launches and unloading are expected on ticks that are multiples of 25. The result
    /// is never zero: from tick 1 this runs 24 ticks, from tick 50 a full 25, so two calls in a row
    /// give the pads two separate decisions.
    /// </summary>
    private static void NextRocketTick(FactoryWorld world) => world.Ticks(25 - (world.Tick % 25));

    /// <summary>
    /// Both flags are needed, because a pad that has not received the rocket is not in the air
    /// either.
    /// </summary>
    private static bool Landed(CargoRocketPlatform pad) => pad.haveRocket && !pad.rocketInAir;

    /// <summary>Sends the rocket from the main pad to the landing pad and waits for touchdown.</summary>
    private static void FlyToLanding(FactoryWorld world, RocketPair pair, int cargo)
    {
        // Ten is the least fuel the main pad launches with, and the flight burns five of it. A
        // caller that needs a certain level afterwards has to set it again.
        Fuel(pair.Main, 10f);
        Load(pair.Main, cargo);
        Assert.True(pair.Main.SendItems());
        Assert.True(world.RunUntil(() => Landed(pair.Landing), 100), "the rocket never landed");
    }

    /// <summary>
    /// Nine units are one short, so the pad stays and keeps all nine; ten launch and leave 10 - 5 =
    /// 5. The bay holds 100 items in both rows, so only the fuel differs.
    /// </summary>
    [Theory]
    [InlineData(9f, false, 9f)]
    [InlineData(10f, true, 5f)]
    public void TheMainPadLaunchesAFullBayWithTenFuelAndBurnsFive(float fuel, bool launches, float left)
    {
        using var world = new FactoryWorld();
        var pair = Pair(world);
        Load(pair.Main, 100);
        Fuel(pair.Main, fuel);

        NextRocketTick(world);

        Assert.Equal(launches, pair.Main.rocketInAir);
        Assert.Equal(left, FuelOf(pair.Main));
        // While the rocket is away nothing more is loaded; the incoming bay keeps emptying.
        Assert.Equal((!launches, true), (pair.Main.buildingStorage!.allowInputItem, pair.Main.buildingStorage.allowOutputItem));
    }

    /// <summary>
    /// The landing pad pays only if it holds more than five: 8 becomes 3 and the main pad keeps its
    /// 5. At exactly 5 the main pad pays instead and drops to 0. In the third row the landing pad
    /// could pay, but the main pad holds only 4, so nothing launches and nothing burns.
    /// </summary>
    [Theory]
    [InlineData(8f, 5f, true, 3f, 5f)]
    [InlineData(5f, 5f, true, 5f, 0f)]
    [InlineData(8f, 4f, false, 8f, 4f)]
    public void TheReturnFlightBurnsTheLandingPadsOwnFuelOnlyAboveFive(float own, float main, bool launches, float ownAfter, float mainAfter)
    {
        using var world = new FactoryWorld();
        var pair = Pair(world);
        FlyToLanding(world, pair, 0);
        // A threshold of zero lets the empty rocket leave on the next rocket tick, so fuel alone
        // decides the outcome.
        pair.Landing.SetSettings(0);
        Fuel(pair.Landing, own);
        Fuel(pair.Main, main);

        NextRocketTick(world);

        Assert.Equal(launches, pair.Landing.rocketInAir);
        Assert.Equal((ownAfter, mainAfter), (FuelOf(pair.Landing), FuelOf(pair.Main)));
    }

    /// <summary>
    /// The capacity is cut to whole hundreds before the percentage is taken: 250 counts as 2
    /// hundreds, and 2 * 50 = 100 items. A capacity of 99 has no whole hundred, so the threshold is
    /// 0 and the pad launches with an empty bay.
    /// </summary>
    [Theory]
    [InlineData(250, 50, 100)]
    [InlineData(100, 100, 100)]
    [InlineData(99, 50, 0)]
    public void TheThresholdIsThePercentageOfWholeHundredsOfTheBay(int capacity, int percent, int needed)
    {
        using var world = new FactoryWorld();
        var pair = Pair(world);
        pair.Main.buildingStorage!.itemConveyor.maxItems = capacity;
        pair.Main.SetSettings(percent);
        Fuel(pair.Main, 20f);
        Assert.Equal(needed, pair.Main.SendThreshold);
        Assert.Equal(percent, pair.MainBuilding.pom0);

        if (needed > 0)
        {
            // One item too few must hold the rocket back. Load adds to the bay, so the single body
            // loaded afterwards reaches the threshold exactly.
            Load(pair.Main, needed - 1);
            NextRocketTick(world);
            Assert.False(pair.Main.rocketInAir);
            Load(pair.Main, 1);
        }
        NextRocketTick(world);
        Assert.True(pair.Main.rocketInAir);
    }

    [Fact]
    public void CargoThatDoesNotFitWaitsInTheHoldAndTheRocketLeavesOnlyOnceItIsUnloaded()
    {
        using var world = new FactoryWorld();
        var pair = Pair(world);
        // Nothing carries the unloaded cargo away, so the bay's room is what the test gives it.
        pair.Landing.buildingStorage!.itemConveyor.outputConveyors.Clear();
        Unloaded(pair.Landing, 80);
        FlyToLanding(world, pair, 30);

        // Touchdown unloads what fits: 20 of 30.
        Assert.Equal((100, 10), (Incoming(pair.Landing), Outgoing(pair.Main)));
        // Threshold zero and ten fuel at both pads rule out other reasons to stay, so the ten
        // bodies still in the main pad's outgoing list are what holds the rocket. The incoming bay
        // is full at 100, so the next rocket tick can move none of them.
        pair.Landing.SetSettings(0);
        Fuel(pair.Landing, 10f);
        Fuel(pair.Main, 10f);
        NextRocketTick(world);
        Assert.Equal(10, Outgoing(pair.Main));
        Assert.False(pair.Landing.rocketInAir);

        // Taking 15 out leaves 85, and the next rocket tick moves the last ten in to make 95. That
        // tick only unloads; the launch follows one rocket tick later.
        pair.Landing.buildingStorage!.itemConveyor.items1.RemoveRange(0, 15);
        NextRocketTick(world);
        Assert.Equal((95, 0), (Incoming(pair.Landing), Outgoing(pair.Main)));
        Assert.False(pair.Landing.rocketInAir);

        NextRocketTick(world);
        Assert.True(pair.Landing.rocketInAir);
    }

    [Fact]
    public void TheRocketRisesWithItsExhaustAndComesDownSoftlyOnThePartner()
    {
        using var world = new FactoryWorld();
        var pair = Pair(world);
        Assert.True(Rocket(pair.Main).ActiveSelf);
        Assert.False(Rocket(pair.Landing).ActiveSelf);
        var exhaust = pair.Main.exhaust!.GetComponent<ParticleEmitter>()!;
        var sounds = new List<(BuildingMain, bool)>();
        BuildingNotices.Of(world.Runtime).RocketFlight += (building, up) => sounds.Add((building, up));
        Fuel(pair.Main, 10f);
        Load(pair.Main, 12);
        Assert.True(pair.Main.SendItems());

        var heights = new List<float>();
        // The limit of 200 frames ends the loop if the rocket never disappears. The exhaust is
        // checked only while the rocket is still shown, because by the end of the frame that hides
        // it the emitter has stopped too.
        while (Rocket(pair.Main).ActiveSelf && heights.Count < 200)
        {
            world.Runtime.Frame(0.1f);
            heights.Add(Rocket(pair.Main).LocalPosition.Y);
            if (heights[^1] > 20f && Rocket(pair.Main).ActiveSelf)
            {
                Assert.True(exhaust.IsPlaying);
                Assert.Equal(Rocket(pair.Main).LocalPosition.Y + 0.2f, pair.Main.exhaust.LocalPosition.Y, 3);
            }
        }
        // A climb, not a jump: every frame a little higher, well out of sight at the end.
        Assert.InRange(heights.Count, 60, 80);
        Assert.True(heights.Zip(heights.Skip(1)).All(h => h.Second >= h.First && h.Second - h.First < 5f));
        Assert.True(heights.Max() > 90f);
        Assert.False(exhaust.IsPlaying);

        var landingExhaust = pair.Landing.exhaust!.GetComponent<ParticleEmitter>()!;
        Assert.True(Rocket(pair.Landing).ActiveSelf);
        var descent = new List<float>();
        // The emitter is checked before each frame rather than after it, since it has stopped by
        // the end of the touchdown frame.
        while (pair.Landing.rocketInAir && descent.Count < 200)
        {
            Assert.True(landingExhaust.IsPlaying);
            world.Runtime.Frame(0.1f);
            descent.Add(Rocket(pair.Landing).LocalPosition.Y);
        }
        Assert.True(descent.Zip(descent.Skip(1)).All(h => h.Second <= h.First && h.First - h.Second < 5f));
        // Slow at the end: the last tenth of a second covers only a few centimetres.
        Assert.True(descent[^2] - descent[^1] < 0.1f);
        Assert.Equal(CargoRocketPlatform.RocketOnPad, Rocket(pair.Landing).LocalPosition);
        Assert.False(landingExhaust.IsPlaying);
        // The twelve bodies have left the main pad's outgoing list for the landing pad's incoming
        // one. Loading is now open only where the rocket stands, and pom1 is 1 at that pad and 0
        // at the other.
        Assert.Equal((12, 0), (Incoming(pair.Landing), Outgoing(pair.Main)));
        Assert.Equal((true, false), (pair.Landing.buildingStorage!.allowInputItem, pair.Main.buildingStorage!.allowInputItem));
        Assert.Equal((1, 0), (pair.LandingBuilding.pom1, pair.MainBuilding.pom1));
        // The take-off is heard at the launch pad, the landing at the landing pad.
        Assert.Equal([(pair.MainBuilding, true), (pair.LandingBuilding, false)], sounds);
    }

    /// <summary>
    /// SendNowSaysWhyTheRocketCannotGo matches these names again, so a row without a case there
    /// runs with an unchanged, launchable pair. The rows for the landing pad fix the order of the
    /// checks: with ten fuel in the main pad the answer is that the rocket is elsewhere, but with
    /// none the missing fuel is reported first.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "rocket at the other pad", TextIds.RocketNotHere },
        { "main pad with 9 fuel", TextIds.RocketNoFuel },
        { "rocket away and no fuel", TextIds.RocketNoFuel },
        { "partner not unloaded", TextIds.RocketPartnerBusy },
        { "no partner", TextIds.RocketUnpaired },
        { "partner still in hand", TextIds.RocketPartnerNotPlaced },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void SendNowSaysWhyTheRocketCannotGo(string situation, int text)
    {
        using var world = new FactoryWorld();
        // This situation is arranged while the pair is built, so it needs no case in the switch
        // and takes the default branch.
        var pair = Pair(world, confirmLanding: situation != "partner still in hand");
        Fuel(pair.Main, 10f);
        var pad = pair.Main;
        switch (situation)
        {
            case "rocket at the other pad":
                pad = pair.Landing;
                break;
            case "main pad with 9 fuel":
                Fuel(pair.Main, 9f);
                break;
            case "rocket away and no fuel":
                pad = pair.Landing;
                Fuel(pair.Main, 0f);
                break;
            case "partner not unloaded":
                Load(pair.Landing, 3);
                break;
            case "no partner":
                // A third pad put down on its own has no partner. It gets ten fuel so that an
                // empty tank cannot be the reason reported.
                pad = world.Place(Category, PadBuilding, new Vector3(-30f, 0f, 0f)).GetComponent<CargoRocketPlatform>()!;
                world.Ticks(1);
                Fuel(pad, 10f);
                break;
            default:
                break;
        }
        // Read after the situation is set up, because a refused launch must leave the tanks of the
        // asked pad and the main pad as they were.
        var fuelBefore = (FuelOf(pad), FuelOf(pair.Main));

        Assert.False(pad.SendItems());
        Assert.Equal(text, pad.lastMessageTextId);
        Assert.False(pad.rocketInAir);
        Assert.Equal(fuelBefore, (FuelOf(pad), FuelOf(pair.Main)));
    }

    /// <summary>
    /// A full bay and 50 fuel would launch a paired pad, so the missing partner is what keeps this
    /// one down through three rocket ticks.
    /// </summary>
    [Fact]
    public void APadWithoutAPartnerTakesNothingInAndKeepsItsCargo()
    {
        using var world = new FactoryWorld();
        var main = world.Place(Category, PadBuilding, Vector3.Zero).GetComponent<CargoRocketPlatform>()!;
        world.Ticks(1);
        Load(main, 100);
        Fuel(main, 50f);

        for (var i = 0; i < 3; i++)
        {
            NextRocketTick(world);
        }

        Assert.False(main.IsPaired);
        Assert.False(main.rocketInAir);
        Assert.Equal((false, true, false), (main.buildingStorage!.allowInputItem, main.buildingStorage.allowOutputItem, main.buildingStorage.allowInputFluid));
        Assert.Equal((100, 50f), (Outgoing(main), FuelOf(main)));
    }

    /// <summary>
    /// Deleting either pad of a placed pair takes the other with it but pays one price, 25,000.
    /// With the landing pad unconfirmed the sum is 2 * 25,000 = 50,000.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 2)]
    public void DeletingEitherPadRemovesBothAndRefundsOnlyThatOne(bool deleteMain, bool confirmLanding, int refunds)
    {
        using var world = new FactoryWorld();
        var pair = Pair(world, confirmLanding);
        var money = world.Game.Global.currentMoney;

        (deleteMain ? pair.MainBuilding : pair.LandingBuilding).OnDelete();
        world.Ticks(1);

        // A landing pad never put down is a cancelled pair: both halves come back.
        Assert.Equal(money + (refunds * Price), world.Game.Global.currentMoney);
        Assert.True(pair.MainBuilding.IsDestroyed && pair.LandingBuilding.IsDestroyed);
    }
}
