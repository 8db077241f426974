/*
 * Saves a depot joined to one track piece after its train has driven onto that piece, then loads
 * the folder into a second game. The links between the rails must be there again, while the
 * vehicles must be back in the depot at the template's times. The first game is disposed before
 * the second one opens the same folder.
 */
using System.Numerics;
using Velmarch.Game.Tests.Persistence;
using Velmarch.Game.Transport;
using Velmarch.Game.Buildings.Templates;

namespace Velmarch.Game.Tests.Transport;

public sealed class TrainSaveTests
{
    private const int Logistics = 7;

    [Fact]
    public void ALoadedWorldHasItsDepotsTrainAtTheTemplateStateOnATrackJoinedAgain()
    {
        using var folder = new SaveFolder();
        using (var game = new SaveGame(folder.Path, sandbox: true))
        {
            var depot = game.Place(Logistics, 1, new Vector3(-4f, 0f, 0f));
            var piece = game.Place(Logistics, 0, new Vector3(-4f, 0f, 6f));
            depot.OnSelectMove();
            depot.OnConfirm();
            piece.OnCreateLineRails();
            Assert.False(depot.isMoveEnabled);
            var rail = RailMovementTests.MainOf(depot);
            Assert.Same(RailMovementTests.MainOf(piece), rail.frontRail);
            // Lets the train leave the depot before saving. Otherwise the saved state would equal
            // the template state and the checks after loading would prove nothing about the reset.
            game.Game.RunSeconds(30f);
            Assert.Contains(RailMovementTests.MainOf(piece).wagons, w => w.isTrain);
            Assert.True(game.Saver.Save());
        }

        using var loaded = new SaveGame(folder.Path, isNew: false);
        Assert.True(loaded.RunUntilReady(), loaded.Saver.LastLoadProblem?.ToString());
        var all = new List<RailSystem>();
        loaded.Runtime.Scenes.FindObjectsOfType(all);
        // Sorting by Z puts the depot, placed at 0, before the track piece at 6, so the two can be
        // told apart by index.
        var mains = all.Where(r => r.isMainRail).OrderBy(r => r.SceneObject.Position.Z).ToList();
        Assert.Equal(2, mains.Count);
        var (depotRail, track) = (mains[0], mains[1]);
        Assert.Equal(RailTemplates.DepotVehicleTimes, depotRail.wagons.Select(w => w.time));
        Assert.Empty(track.wagons);
        Assert.Same(track, depotRail.frontRail);
        Assert.Same(depotRail, track.backRail);
    }
}
