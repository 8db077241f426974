using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// A view into the scene: perspective or orthographic, looking along its object's forward axis, drawing
/// only the layers in <see cref="CullingMask"/>. Screen rays are computed here so that headless code and
/// the renderer agree on what is under the pointer.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 10f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras draw in increasing depth; the highest-depth screen camera is the main one.</summary>
    public float Depth { get; set; }

    /// <summary>Where the picture goes; null draws to the window.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Clear colour; null uses the scene's sky colour.</summary>
    public Color? BackgroundColor { get; set; }

    public override void OnEnable() => Runtime.Renderers.AddCamera(this);

    public override void OnDisable() => Runtime.Renderers.RemoveCamera(this);

    public Vector3 Position => SceneObject.Position;

    public Vector3 Forward => Vector3.Normalize(SceneObject.Forward);

    public Vector3 Up => Vector3.Normalize(SceneObject.Up);

    /// <summary>Screen right; with a right-handed world and Y up, that is forward × up.</summary>
    public Vector3 ScreenRight => Vector3.Normalize(Vector3.Cross(Forward, Up));

    public bool Draws(int layer) => Layers.Contains(CullingMask, layer);

    /// <summary>A ray from the camera through a window pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        var (ndcX, ndcY, aspect) = ToNdc(pixel, screenSize);
        var forward = Forward;
        var up = Up;
        var right = ScreenRight;
        if (Orthographic)
        {
            var origin = Position + (right * (ndcX * OrthographicSize * aspect)) + (up * (ndcY * OrthographicSize));
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * (MathF.PI / 180f));
        var direction = forward + (right * (ndcX * tan * aspect)) + (up * (ndcY * tan));
        return new Ray(Position, direction);
    }

    /// <summary>
    /// Where a world point lands in the window, in pixels with the origin top-left; Z is the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        var offset = world - Position;
        var depth = Vector3.Dot(offset, Forward);
        var x = Vector3.Dot(offset, ScreenRight);
        var y = Vector3.Dot(offset, Up);
        float ndcX;
        float ndcY;
        if (Orthographic)
        {
            ndcX = x / (OrthographicSize * aspect);
            ndcY = y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * (MathF.PI / 180f));
            var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
            ndcX = x / (d * tan * aspect);
            ndcY = y / (d * tan);
        }
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, depth);
    }

    private static (float X, float Y, float Aspect) ToNdc(Vector2 pixel, Vector2 screenSize)
    {
        var w = MathF.Max(1f, screenSize.X);
        var h = MathF.Max(1f, screenSize.Y);
        return ((2f * pixel.X / w) - 1f, 1f - (2f * pixel.Y / h), w / h);
    }
}
