using Velmarch.Game.Core;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>The world's part of the game: its templates once per run, and its controllers in every game scene.</summary>
public static class WorldScene
{
    public const int ParcelSize = WorldTemplates.ParcelCells;

    /// <summary>Registers the world templates and adds the world to every game scene built from now on.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        WorldTemplates.Register(runtime.Templates);
        GameSceneParts.Building += Create;
    }

    /// <summary>
    /// Creates the world generator (tagged as the game manager, with its containers) in the scene being
    /// built. The generator signs up for the game start, which then builds the new or tutorial world; a
    /// continued world is built by the loader. The marker picker and the camera come with the view setup
    /// of Interaction, which installs right after the world.
    /// </summary>
    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var manager = new SceneObject(nameof(MapGenerator)) { Tag = BuyParcel.GameManagerTag };
        var generator = manager.AddComponent<MapGenerator>();
        generator.parcelSize = ParcelSize;
        generator.mapParent = new SceneObject("Map");
        generator.objectsParent = new SceneObject("MapObjects");
        generator.mapUnderGroundParent = new SceneObject("MapUnderGround");
    }
}
