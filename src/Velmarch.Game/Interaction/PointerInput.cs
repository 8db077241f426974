using System.Numerics;
using Velmarch.Platform.Input;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction;

/// <summary>
/// The one pointer of build mode: the first touch on a touch screen, the mouse otherwise. The press,
/// hold and release of that pointer come out the same way for both, so placement, dragging and
/// removal read one set of phases.
/// </summary>
public static class PointerInput
{
    public enum Phase
    {
        None = 0,
        Down = 1,
        Held = 2,
        Up = 3,
    }

    /// <summary>Where the pointer is, in window pixels.</summary>
    public static Vector2 Position(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
    }

    /// <summary>
    /// What the pointer did this frame. A press over a screen control is no press for the world; the
    /// hold and the release are reported either way, and each caller decides whether its press began.
    /// </summary>
    public static Phase Read(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.TouchCount > 0)
        {
            return input.GetTouch(0).Phase switch
            {
                TouchPhase.Began => input.IsPointerOverUi ? Phase.None : Phase.Down,
                TouchPhase.Moved => Phase.Held,
                TouchPhase.Ended => Phase.Up,
                _ => Phase.None,
            };
        }
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            return input.IsPointerOverUi ? Phase.None : Phase.Down;
        }
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            return Phase.Up;
        }
        return input.GetMouseButton(MouseButton.Left) ? Phase.Held : Phase.None;
    }

    /// <summary>
    /// Hands this frame's pointer phase to a controller. The mouse's press frame counts as held too, so
    /// a line or a rectangle starts growing at once.
    /// </summary>
    public static void Dispatch(InputState input, IPointerGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(gesture);
        var isTouch = input.TouchCount > 0;
        switch (Read(input))
        {
            case Phase.Down:
                gesture.ClickDown(isTouch);
                if (!isTouch)
                {
                    gesture.ClickMove(isTouch);
                }
                break;
            case Phase.Held:
                gesture.ClickMove(isTouch);
                break;
            case Phase.Up:
                gesture.ClickUp(isTouch);
                break;
            default:
                break;
        }
    }

    /// <summary>The ray from <paramref name="camera"/> through the pointer; false without a usable camera.</summary>
    public static bool TryRay(Camera? camera, InputState input, out Ray ray)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (camera is null || !camera.IsAlive())
        {
            ray = default;
            return false;
        }
        ray = camera.ScreenPointToRay(Position(input), input.ScreenSize);
        return true;
    }

    /// <summary>The camera the player looks through: the camera rig's current one, else the scene's main camera.</summary>
    public static Camera? ViewCamera(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var rig = CameraMovement.Instance();
        var camera = rig?.currentCamera;
        return camera.IsAlive() ? camera : runtime.Renderers.MainCamera;
    }

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour, as the grid does everywhere.</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
}
