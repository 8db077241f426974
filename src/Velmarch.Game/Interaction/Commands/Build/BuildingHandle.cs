using Velmarch.Game.Buildings;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// One building as the history knows it. Undoing a deletion or redoing a placement builds a new object,
/// so every step that names the building holds this handle, which then points at the new one.
/// </summary>
public sealed class BuildingHandle
{
    internal BuildingHandle(BuildingMain main) => Main = main;

    /// <summary>The building standing now; null while it is deleted (or undone).</summary>
    public BuildingMain? Main { get; private set; }

    public bool IsStanding => Main is { IsDeleted: false } main && main.SceneObject.IsAlive() && !main.SceneObject.IsDestroyPending;

    /// <summary>The handle of a building, the same one for every step that touches it.</summary>
    public static BuildingHandle Of(BuildingMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        var known = GameRuntime.Current.Service<Registry>().Handles;
        if (!known.TryGetValue(main, out var handle))
        {
            handle = new BuildingHandle(main);
            known.Add(main, handle);
        }
        return handle;
    }

    /// <summary>Forgets every handle (the history was cleared: a new or loaded world).</summary>
    public static void ForgetAll() => GameRuntime.Current.Service<Registry>().Handles.Clear();

    internal void PointAt(BuildingMain? main)
    {
        var known = GameRuntime.Current.Service<Registry>().Handles;
        if (Main is not null)
        {
            known.Remove(Main);
        }
        Main = main;
        if (main is not null)
        {
            known[main] = this;
        }
    }

    private sealed class Registry
    {
        public Dictionary<BuildingMain, BuildingHandle> Handles { get; } = new(ReferenceEqualityComparer.Instance);
    }
}
