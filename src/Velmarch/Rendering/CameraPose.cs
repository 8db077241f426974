using Raylib_cs;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;

namespace Velmarch.Rendering;

/// <summary>
/// A Platform camera as raylib's Camera3D. Both look along the object's forward axis with its up axis,
/// so screen right is forward × up in each and screen rays computed by Platform hit what is drawn.
/// </summary>
internal static class CameraPose
{
    public static Camera3D ToRaylib(PlatformCamera camera)
    {
        var position = camera.Position;
        return new Camera3D
        {
            Position = position,
            Target = position + camera.Forward,
            Up = camera.Up,
            // raylib's orthographic height is the full view height; ours is half of it.
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }
}
