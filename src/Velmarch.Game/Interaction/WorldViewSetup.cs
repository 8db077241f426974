using Velmarch.Game.Core;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>How the player looks at the world: the camera rig and the view switches, in every game scene.</summary>
public static class WorldViewSetup
{
    /// <summary>Adds the camera and the view switches to every game scene built from now on; call once at start-up, after the world.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameSceneParts.Building += Create;
    }

    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        CameraRig.Create();
        new SceneObject(nameof(MapView)).AddComponent<MapView>();
    }
}
