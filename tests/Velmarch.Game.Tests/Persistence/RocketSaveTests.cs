/*
 * Saves a pair of cargo rocket pads through a real save folder, opens the folder again in a second
 * game and checks what comes back. Build clears the site and places the pair, Where reduces its
 * state to a comparable tuple, and Loaded finds the same two pads in the reopened world. The first
 * game is disposed before the second opens, so nothing but the folder carries state between them.
 * One test covers a pair with its rocket at rest or launched, the other a landing pad whose main
 * pad is gone.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Persistence;
using Velmarch.Game.Tests.Buildings;
using Velmarch.Platform.Scene;
using static Velmarch.Game.Tests.Buildings.RocketPair;

namespace Velmarch.Game.Tests.Persistence;

public sealed class RocketSaveTests
{
    private static readonly Vector3 MainAt = new(0f, 0f, 0f);
    private static readonly Vector3 LandingAt = new(20f, 0f, 10f);

    /// <summary>
    /// Clears a rectangle around both pad positions, then spawns the pair under the saver's
    /// BuildingsParent, which is also where Loaded looks for it. The frame after the loop lets the
    /// destroyed objects go before anything is placed on their ground.
    /// </summary>
    private static RocketPair Build(SaveGame game)
    {
        foreach (var obj in new List<SceneObject>(game.Generator.objectsParent!.Children))
        {
            var p = obj.Position;
            if (p.Y > -1f && p.X > -8f && p.X < 28f && p.Z > -8f && p.Z < 18f)
            {
                obj.Destroy();
            }
        }
        game.RunFrames(1);
        var parent = game.Saver.BuildingsParent;
        return Place(
            game.Game.Global,
            (lvl1, at) => BuildingPlacement.Spawn(Category, PadBuilding, at, 0f, parent, lvl1)!,
            () => game.RunFrames(1),
            MainAt,
            LandingAt);
    }

    /// <summary>
    /// Main pad first, landing pad second. Tuples compare by value, so one Assert.Equal checks all
    /// six parts of the state before and after the load.
    /// </summary>
    private static (bool, bool, int, bool, bool, int) Where(RocketPair pair) =>
        (pair.Main.haveRocket, pair.Main.rocketInAir, pair.MainBuilding.pom1, pair.Landing.haveRocket, pair.Landing.rocketInAir, pair.LandingBuilding.pom1);

    private static RocketPair Loaded(SaveGame game)
    {
        // A child without a BuildingMain gives null here and drops out with the buildings that
        // have no rocket platform. Single then throws if a role is missing or doubled, so a pad
        // loaded twice cannot pass.
        var pads = game.Saver.BuildingsParent.Children.Select(c => c.GetComponent<BuildingMain>()).Where(m => m?.GetComponent<CargoRocketPlatform>() is not null).ToList();
        return new RocketPair(pads.Single(p => p!.secondBuilding == SecondBuilding.Main)!, pads.Single(p => p!.secondBuilding == SecondBuilding.Second)!);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(3f)]
    [InlineData(10f)]
    [InlineData(20f)]
    public void APairComesBackPairedWithItsRocketWhereItWasAndAFlightGoesOn(float secondsFlown)
    {
        using var folder = new SaveFolder();
        (bool, bool, int, bool, bool, int) before;
        using (var game = new SaveGame(folder.Path))
        {
            var pair = Build(game);
            Assert.True(pair.MainBuilding.canBePlaced && pair.LandingBuilding.canBePlaced);
            pair.Main.SetSettings(64);
            Fuel(pair.Main, 10f);
            Load(pair.Main, 10);
            // A negative time means no launch: the pads are saved at rest. Otherwise the time
            // becomes frames at ten to the second, so 3 runs 30 frames after SendItems.
            if (secondsFlown >= 0f)
            {
                Assert.True(pair.Main.SendItems());
                game.RunFrames((int)(secondsFlown * 10f));
            }
            before = Where(pair);
            Assert.True(game.Saver.Save());
        }

        var save = SaveFiles.ParseWorld(folder.Bytes(SaveFiles.WorldFileName(0)), out _, out _)!;
        // The landing pad's record has to come directly after its main pad's, which is why first +
        // 1 is checked and not just the count.
        var first = save.buildingList.FindIndex(b => b.categoryID == Category && !b.isSecondBuilding);
        Assert.Equal(2, save.buildingList.Count(b => b.categoryID == Category));
        Assert.True(save.buildingList[first + 1].isSecondBuilding);
        Assert.Equal(LandingAt, save.buildingList[first + 1].position.ToVector3());

        using var loaded = new SaveGame(folder.Path, isNew: false, seed: 0);
        Assert.True(loaded.RunUntilReady(), loaded.Saver.LastLoadProblem?.ToString());
        var back = Loaded(loaded);
        Assert.Same(back.Landing, back.Main.Partner);
        Assert.Same(back.Main, back.Landing.Partner);
        Assert.Equal(64, back.Main.percentageCapacityCargoToSend);
        Assert.Equal(before, Where(back));
        // The rocket's model must agree with the flag: shown on the main pad exactly when
        // haveRocket is true.
        Assert.Equal(back.Main.haveRocket, back.Main.rocket!.ActiveSelf);

        // Whatever the moment of the save, the flight ends as it would have: the cargo is over on
        // the landing pad and the fuel was burnt once.
        loaded.RunFrames(200);
        var flew = secondsFlown >= 0f;
        Assert.Equal((!flew, flew), (back.Main.haveRocket, back.Landing.haveRocket));
        Assert.False(back.Main.rocketInAir || back.Landing.rocketInAir);
        // In order: cargo left on the main pad, cargo arrived, fuel left. A flight turns 10, 0, 10
        // into 0, 10, 5, so burning the fuel again after the load would show up as less than 5.
        Assert.Equal(flew ? (0, 10, 5f) : (10, 0, 10f), (Outgoing(back.Main), Incoming(back.Landing) + ItemsOnOutputs(back.Landing), FuelOf(back.Main)));
        Assert.Equal(flew ? CargoRocketPlatform.RocketOnPad : CargoRocketPlatform.RocketAway, back.Landing.rocket!.LocalPosition);
    }

    [Fact]
    public void ALandingPadSavedWithoutItsMainPadLoadsAloneAndUnpaired()
    {
        using var folder = new SaveFolder();
        using (var game = new SaveGame(folder.Path))
        {
            var pair = Build(game);
            Load(pair.Landing, 4);
            // An older world: the landing pad stands where its main pad's record is missing.
            pair.Main.ClearPartner();
            // Both ends of the link are cleared before the main pad's building is deleted, and a
            // frame passes before the save, so the landing pad is written with no partner.
            pair.Landing.ClearPartner();
            pair.MainBuilding.OnDeleteRocket();
            game.RunFrames(1);
            Assert.True(game.Saver.Save());
        }

        using var loaded = new SaveGame(folder.Path, isNew: false, seed: 0);
        Assert.True(loaded.RunUntilReady(), loaded.Saver.LastLoadProblem?.ToString());
        var pad = loaded.Saver.BuildingsParent.Children.Select(c => c.GetComponent<CargoRocketPlatform>()).Single(p => p is not null)!;
        Assert.False(pad.mainPlatform);
        Assert.False(pad.IsPaired);
        // The four items loaded before the save are still there, although the pad is unpaired and
        // refuses both new input and a launch.
        Assert.Equal(4, Outgoing(pad));
        Assert.False(pad.buildingStorage!.allowInputItem);
        Assert.False(pad.SendItems());
    }

    // Cargo already put on the pad's output ports counts as arrived.
    private static int ItemsOnOutputs(CargoRocketPlatform pad)
    {
        var count = 0;
        foreach (var port in pad.buildingStorage!.itemConveyor.outputConveyors)
        {
            count += port.items.Count;
        }
        return count;
    }
}
