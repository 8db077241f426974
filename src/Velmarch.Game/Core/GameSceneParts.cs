using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core;

/// <summary>
/// The hook every subsystem signs up with to add its controllers to each game scene. It sits at the
/// bottom so that the world, the buildings, build mode and the panels can add themselves without
/// knowing the scene code that builds the game scene and raises it.
/// </summary>
public static class GameSceneParts
{
    /// <summary>Raised once for every game scene being built, after the clock and the game panel exist.</summary>
    public static event Action<GameRuntime>? Building
    {
        add => GameRuntime.Current.Service<Parts>().Building += value;
        remove => GameRuntime.Current.Service<Parts>().Building -= value;
    }

    /// <summary>Lets every signed-up subsystem add its part to the scene being built.</summary>
    public static void Raise(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Service<Parts>().Raise(runtime);
    }

    private sealed class Parts
    {
        public event Action<GameRuntime>? Building;

        public void Raise(GameRuntime runtime) => Building?.Invoke(runtime);
    }
}
