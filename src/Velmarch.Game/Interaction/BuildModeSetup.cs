using Velmarch.Game.Interaction.BuildMode;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Build;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>Build mode's controllers (placement, dragging, removal, the tile grid, the mode itself) in every game scene.</summary>
public static class BuildModeSetup
{
    /// <summary>
    /// Creates the controllers in the scene being built, with one parent for every new building. Add it
    /// to the game scene's parts once at start-up. A new scene is a new or loaded world, so the history
    /// of the last one (which names its buildings) is cleared.
    /// </summary>
    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Service<CommandHistory>().Clear();
        BuildingHandle.ForgetAll();
        var system = new SceneObject(nameof(BuildingSystem)).AddComponent<BuildingSystem>();
        system.buildingsParent = new SceneObject("Buildings");
        new SceneObject(nameof(DragAndDrop)).AddComponent<DragAndDrop>();
        new SceneObject(nameof(BuildingRemover)).AddComponent<BuildingRemover>();
        new SceneObject(nameof(PlacementGrid)).AddComponent<PlacementGrid>();
        new SceneObject(nameof(BuildModeController)).AddComponent<BuildModeController>();
    }
}
