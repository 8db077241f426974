using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// Writes and reads the world of the current slot. This build has no world file format yet, so both
/// operations say so in the log and report failure; the callers show the failure to the player.
/// </summary>
public sealed class SaveLoadSystem : Component
{
    public static SaveLoadSystem? Instance() => GameRuntime.Current.Instances.Get<SaveLoadSystem>();

    public bool Save()
    {
        Log.Error("Saving worlds is not available in this build.");
        return false;
    }

    public bool Load()
    {
        Log.Error("Loading worlds is not available in this build.");
        return false;
    }
}
