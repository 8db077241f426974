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

    /// <summary>
    /// Whether any part of a world box can be in view for a picture of the given aspect (conservative:
    /// true for boxes that straddle an edge).
    /// </summary>
    public bool CanSee(Vector3 boundsMin, Vector3 boundsMax, float aspect)
    {
        if (boundsMin.X > boundsMax.X)
        {
            return false;
        }
        Span<Vector4> planes = stackalloc Vector4[ViewPlaneCount];
        ViewPlanes(aspect, planes);
        return CanSee(planes, boundsMin, boundsMax);
    }

    /// <summary>Planes a view volume has; see <see cref="ViewPlanes"/>.</summary>
    public const int ViewPlaneCount = 6;

    /// <summary>
    /// The view volume's planes for a picture of the given aspect, for testing many boxes against one
    /// view with <see cref="CanSee(ReadOnlySpan{Vector4}, Vector3, Vector3)"/>.
    /// </summary>
    public void ViewPlanes(float aspect, Span<Vector4> planes)
    {
        if (planes.Length < ViewPlaneCount)
        {
            throw new ArgumentException($"A view has {ViewPlaneCount} planes.", nameof(planes));
        }
        var view = Matrix4x4.CreateLookAt(Position, Position + Forward, Up);
        var near = MathF.Max(NearClip, 0.001f);
        var far = MathF.Max(FarClip, near + 0.01f);
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        var projection = Orthographic
            ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * aspect, 2f * OrthographicSize, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * (MathF.PI / 180f), aspect, near, far);
        var m = view * projection;
        // Planes of the view volume from the columns of the combined matrix (clip = v * m).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3;
        planes[5] = c4 - c3;
    }

    /// <summary>Whether any part of a world box can be inside the view volume of <paramref name="planes"/>.</summary>
    public static bool CanSee(ReadOnlySpan<Vector4> planes, Vector3 boundsMin, Vector3 boundsMax)
    {
        for (var i = 0; i < planes.Length; i++)
        {
            if (!Reaches(planes[i], boundsMin, boundsMax))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether some of the box is on the inner side of a view plane: its corner furthest along the normal is.</summary>
    public static bool Reaches(Vector4 plane, Vector3 min, Vector3 max)
    {
        var x = plane.X >= 0f ? max.X : min.X;
        var y = plane.Y >= 0f ? max.Y : min.Y;
        var z = plane.Z >= 0f ? max.Z : min.Z;
        return (plane.X * x) + (plane.Y * y) + (plane.Z * z) + plane.W >= 0f;
    }

    private static (float X, float Y, float Aspect) ToNdc(Vector2 pixel, Vector2 screenSize)
    {
        var w = MathF.Max(1f, screenSize.X);
        var h = MathF.Max(1f, screenSize.Y);
        return ((2f * pixel.X / w) - 1f, 1f - (2f * pixel.Y / h), w / h);
    }
}
