using Velmarch.Game.Interaction;

namespace Velmarch.Game.Ui.Research;

/// <summary>A full-screen panel holds the camera still, so keys and drags meant for the panel do not move the view.</summary>
public static class PanelCamera
{
    /// <summary>
    /// Locks the camera, or on release hands it back to the player's own lock switch: a camera the
    /// player locked stays locked after a panel closes.
    /// </summary>
    public static void Lock(bool locked) =>
        CameraMovement.Instance()?.CameraLocked(locked || (MapView.Instance()?.isCameraLocked ?? false));
}
