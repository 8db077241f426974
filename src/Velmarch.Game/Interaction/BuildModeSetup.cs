using Velmarch.Game.Scenes;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>Build mode's controllers (placement, dragging, removal, the tile grid) in every game scene.</summary>
public static class BuildModeSetup
{
    /// <summary>Adds the controllers to every game scene built from now on; call once at start-up.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameScene.Building += Create;
    }

    /// <summary>Creates the controllers in the scene being built, with one parent for every new building.</summary>
    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = new SceneObject(nameof(BuildingSystem)).AddComponent<BuildingSystem>();
        system.buildingsParent = new SceneObject("Buildings");
        new SceneObject(nameof(DragAndDrop)).AddComponent<DragAndDrop>();
        new SceneObject(nameof(BuildingRemover)).AddComponent<BuildingRemover>();
        new SceneObject(nameof(PlacementGrid)).AddComponent<PlacementGrid>();
    }
}
