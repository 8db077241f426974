/*
 * Checks when GameSounds plays for building events, by raising them in a test world and reading
 * its play counters.
 */
using System.Numerics;
using Velmarch.Game.Audio;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Audio;

public sealed class GameSoundsTests
{
    [Fact]
    public void BuildingSoundsOnceForABurstAndSalesAndRocketsOnlyWithinEarshot()
    {
        using var world = new BuildWorld(beforeStart: static _ => new SceneObject("Sounds").AddComponent<GameSounds>());
        var sounds = world.Runtime.Scenes.FindObjectOfType<GameSounds>()!;
        var notices = BuildingNotices.Of(world.Runtime);

        var first = world.Place(0, 0, new Vector3(2f, 0f, 2f));
        world.Place(0, 0, new Vector3(3f, 0f, 2f));
        // Two placements with no frame between them count as one sound.
        Assert.Equal(1, sounds.PlacedPlayed);
        world.Frame(20);
        first.OnDelete();
        Assert.Equal(1, sounds.RemovedPlayed);

        var near = BuildingPlacement.Spawn(0, 0, new Vector3(5f, 0f, 5f), 0f)!;
        var far = BuildingPlacement.Spawn(0, 0, new Vector3(400f, 0f, 400f), 0f)!;
        notices.RaiseSold(far);
        notices.RaiseSold(near);
        notices.RaiseSold(near);
        // Three sales give one sound: the far one is out of earshot and the second near one
        // follows at once.
        Assert.Equal(1, sounds.SalesPlayed);
        notices.RaiseRocketFlight(far, true);
        notices.RaiseRocketFlight(near, true);
        notices.RaiseRocketFlight(near, false);
        // Both near flight events sound, true and false alike; the far one does not.
        Assert.Equal(2, sounds.RocketsPlayed);
    }
}
