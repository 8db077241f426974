using Velmarch.Game.Core;
using Velmarch.Game.World;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// How the player looks at the world and points into it: the picker of parcel purchase markers, the
/// camera rig and the view switches, in every game scene.
/// </summary>
public static class WorldViewSetup
{
    /// <summary>Adds the picker, the camera and the view switches to every game scene built from now on; call once at start-up, after the world.</summary>
    public static void Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameSceneParts.Building += Create;
    }

    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        new SceneObject(nameof(BuyParcelPicker)).AddComponent<BuyParcelPicker>();
        CameraRig.Create();
        new SceneObject(nameof(MapView)).AddComponent<MapView>();
    }
}
