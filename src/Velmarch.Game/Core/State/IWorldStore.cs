using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>
/// Where the running world is saved and loaded from, as the game state needs it (continue, autosave,
/// save on pause). The save system of the scene provides it.
/// </summary>
public interface IWorldStore
{
    /// <summary>The store of a run, or null when the scene has none.</summary>
    static IWorldStore? Of(GameRuntime runtime) => Provided<IWorldStore>.Of(runtime).Current;

    /// <summary>Writes the world to its slot; false, with the old file untouched, on any failure.</summary>
    bool Save();

    /// <summary>Rebuilds the slot's world; false, with the scene untouched, when it cannot.</summary>
    bool Load();
}
