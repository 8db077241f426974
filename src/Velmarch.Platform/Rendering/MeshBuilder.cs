using System.Numerics;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// Builds low-poly meshes from primitives with flat normals and per-part colours. Every primitive goes
/// through <see cref="Transform"/>, so several parts (each with its own colour and local pose) end up in
/// one mesh: a building is one "major" mesh tinted by the player's colour plus one "minor" mesh with fixed
/// colours, two instanced batches instead of a dozen.
/// </summary>
/// <remarks>
/// Triangles are wound counter-clockwise seen from outside. Each triangle owns its three vertices, which
/// is what gives the faceted look and keeps normals exact under any transform.
/// </remarks>
public sealed class MeshBuilder
{
    /// <summary>The most vertices a mesh can hold with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private bool mirrored;

    /// <summary>Applied to every primitive added from now on (scale, rotation, then translation as usual).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            // A mirroring transform turns the winding inside out; flip it back so faces stay outward.
            mirrored = value.GetDeterminant() < 0f;
        }
    }

    public int VertexCount => positions.Count;

    public int TriangleCount => positions.Count / 3;

    // ---- one-call helpers ------------------------------------------------------------------------

    public static Mesh CreateBox(Vector3 size, Color? color = null) =>
        new MeshBuilder().Box(size, Vector3.Zero, color ?? Color.White).ToMesh("Box");

    public static Mesh CreateCylinder(float radius, float height, int segments = 12, Color? color = null) =>
        new MeshBuilder().Cylinder(radius, height, segments, Vector3.Zero, color ?? Color.White).ToMesh("Cylinder");

    public static Mesh CreateSphere(float radius, int rings = 6, int segments = 10, Color? color = null) =>
        new MeshBuilder().Sphere(radius, rings, segments, Vector3.Zero, color ?? Color.White).ToMesh("Sphere");

    public static Mesh CreatePlane(float width, float depth, Color? color = null) =>
        new MeshBuilder().Plane(width, depth, Vector3.Zero, color ?? Color.White).ToMesh("Plane");

    // ---- primitives ------------------------------------------------------------------------------

    /// <summary>An axis-aligned box of the given size around <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 size, Vector3 center, Color color)
    {
        var h = size * 0.5f;
        var p000 = center + new Vector3(-h.X, -h.Y, -h.Z);
        var p100 = center + new Vector3(h.X, -h.Y, -h.Z);
        var p010 = center + new Vector3(-h.X, h.Y, -h.Z);
        var p110 = center + new Vector3(h.X, h.Y, -h.Z);
        var p001 = center + new Vector3(-h.X, -h.Y, h.Z);
        var p101 = center + new Vector3(h.X, -h.Y, h.Z);
        var p011 = center + new Vector3(-h.X, h.Y, h.Z);
        var p111 = center + new Vector3(h.X, h.Y, h.Z);
        Quad(p001, p101, p111, p011, color); // +Z
        Quad(p100, p000, p010, p110, color); // -Z
        Quad(p101, p100, p110, p111, color); // +X
        Quad(p000, p001, p011, p010, color); // -X
        Quad(p011, p111, p110, p010, color); // +Y
        Quad(p000, p100, p101, p001, color); // -Y
        return this;
    }

    /// <summary>An upright prism of <paramref name="segments"/> sides, centred on <paramref name="center"/>.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments, Vector3 center, Color color)
    {
        ValidateSegments(segments);
        var bottom = center.Y - (height * 0.5f);
        var top = center.Y + (height * 0.5f);
        for (var i = 0; i < segments; i++)
        {
            var (a, b) = RingPair(i, segments, radius);
            var a0 = new Vector3(center.X + a.X, bottom, center.Z + a.Y);
            var b0 = new Vector3(center.X + b.X, bottom, center.Z + b.Y);
            var a1 = new Vector3(center.X + a.X, top, center.Z + a.Y);
            var b1 = new Vector3(center.X + b.X, top, center.Z + b.Y);
            Quad(a0, a1, b1, b0, color);
            Triangle(new Vector3(center.X, top, center.Z), b1, a1, color);
            Triangle(new Vector3(center.X, bottom, center.Z), a0, b0, color);
        }
        return this;
    }

    /// <summary>A cone standing on its base circle, which is centred on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cone(float radius, float height, int segments, Vector3 baseCenter, Color color)
    {
        ValidateSegments(segments);
        var apex = baseCenter + new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var (a, b) = RingPair(i, segments, radius);
            var a0 = baseCenter + new Vector3(a.X, 0f, a.Y);
            var b0 = baseCenter + new Vector3(b.X, 0f, b.Y);
            Triangle(a0, apex, b0, color);
            Triangle(baseCenter, a0, b0, color);
        }
        return this;
    }

    /// <summary>A pyramid on a rectangular base of size.X by size.Z, size.Y tall, base centred on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Pyramid(Vector3 size, Vector3 baseCenter, Color color)
    {
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        var apex = baseCenter + new Vector3(0f, size.Y, 0f);
        var c00 = baseCenter + new Vector3(-hx, 0f, -hz);
        var c10 = baseCenter + new Vector3(hx, 0f, -hz);
        var c11 = baseCenter + new Vector3(hx, 0f, hz);
        var c01 = baseCenter + new Vector3(-hx, 0f, hz);
        Triangle(c01, c11, apex, color);
        Triangle(c11, c10, apex, color);
        Triangle(c10, c00, apex, color);
        Triangle(c00, c01, apex, color);
        Quad(c00, c10, c11, c01, color);
        return this;
    }

    /// <summary>
    /// A ramp: its bottom is size.X by size.Z, and its top slopes from nothing at the -Z edge up to size.Y at
    /// the +Z edge. The bottom is centred on <paramref name="baseCenter"/>.
    /// </summary>
    public MeshBuilder Wedge(Vector3 size, Vector3 baseCenter, Color color)
    {
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        var b00 = baseCenter + new Vector3(-hx, 0f, -hz);
        var b10 = baseCenter + new Vector3(hx, 0f, -hz);
        var b01 = baseCenter + new Vector3(-hx, 0f, hz);
        var b11 = baseCenter + new Vector3(hx, 0f, hz);
        var t01 = b01 + new Vector3(0f, size.Y, 0f);
        var t11 = b11 + new Vector3(0f, size.Y, 0f);
        Quad(b00, b10, b11, b01, color); // bottom
        Quad(b01, b11, t11, t01, color); // tall back face at +Z
        Quad(b10, b00, t01, t11, color); // slope
        Triangle(b10, t11, b11, color); // +X side
        Triangle(b00, b01, t01, color); // -X side
        return this;
    }

    /// <summary>
    /// A flat rectangle facing up, width along X and depth along Z, with texture coordinates running 0..1:
    /// texel columns follow +X and texel rows follow +Z, so a texture's pixel (x, y) lands at world (x, y)
    /// on a plane one unit per texel.
    /// </summary>
    public MeshBuilder Plane(float width, float depth, Vector3 center, Color color)
    {
        var hx = width * 0.5f;
        var hz = depth * 0.5f;
        var p00 = center + new Vector3(-hx, 0f, -hz);
        var p10 = center + new Vector3(hx, 0f, -hz);
        var p11 = center + new Vector3(hx, 0f, hz);
        var p01 = center + new Vector3(-hx, 0f, hz);
        Triangle(p00, p01, p11, color, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f));
        Triangle(p00, p11, p10, color, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f));
        return this;
    }

    /// <summary>A low-poly sphere of latitude rings and longitude segments.</summary>
    public MeshBuilder Sphere(float radius, int rings, int segments, Vector3 center, Color color)
    {
        ValidateSegments(segments);
        if (rings < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least two rings.");
        }
        for (var r = 0; r < rings; r++)
        {
            var theta0 = MathF.PI * r / rings;
            var theta1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var phi0 = 2f * MathF.PI * s / segments;
                var phi1 = 2f * MathF.PI * (s + 1) / segments;
                var a = center + (SpherePoint(theta0, phi0) * radius);
                var b = center + (SpherePoint(theta0, phi1) * radius);
                var c = center + (SpherePoint(theta1, phi1) * radius);
                var d = center + (SpherePoint(theta1, phi0) * radius);
                if (r == 0)
                {
                    Triangle(a, c, d, color);
                }
                else if (r == rings - 1)
                {
                    Triangle(a, b, d, color);
                }
                else
                {
                    Quad(a, b, c, d, color);
                }
            }
        }
        return this;
    }

    /// <summary>Adds another mesh's triangles through <paramref name="partTransform"/> (then <see cref="Transform"/>), tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 partTransform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var saved = Transform;
        Transform = partTransform * saved;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
            var ca = mesh.Colors is null ? tint : mesh.Colors[ia] * tint;
            var cb = mesh.Colors is null ? tint : mesh.Colors[ib] * tint;
            var cc = mesh.Colors is null ? tint : mesh.Colors[ic] * tint;
            var uva = mesh.Uvs is null ? Vector2.Zero : mesh.Uvs[ia];
            var uvb = mesh.Uvs is null ? Vector2.Zero : mesh.Uvs[ib];
            var uvc = mesh.Uvs is null ? Vector2.Zero : mesh.Uvs[ic];
            AddTriangle(mesh.Vertices[ia], mesh.Vertices[ib], mesh.Vertices[ic], ca, cb, cc, uva, uvb, uvc);
        }
        Transform = saved;
        return this;
    }

    /// <summary>A quad from four corners in counter-clockwise order seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color, color, color, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f));
        AddTriangle(a, c, d, color, color, color, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f));
        return this;
    }

    /// <summary>A triangle in counter-clockwise order seen from its front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color) =>
        Triangle(a, b, c, color, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        AddTriangle(a, b, c, color, color, color, uvA, uvB, uvC);
        return this;
    }

    /// <summary>Starts over, keeping the lists' capacity for the next mesh.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        Transform = Matrix4x4.Identity;
    }

    /// <summary>The mesh built so far; throws when it has more vertices than 16-bit indices can reach.</summary>
    public Mesh ToMesh(string name)
    {
        if (positions.Count > MaxVertices)
        {
            throw new InvalidOperationException($"Mesh \"{name}\" has {positions.Count} vertices; split it, the limit is {MaxVertices}.");
        }
        var indices = new ushort[positions.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)i;
        }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices, colors.ToArray(), uvs.ToArray());
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc, Vector2 uva, Vector2 uvb, Vector2 uvc)
    {
        a = Vector3.Transform(a, transform);
        b = Vector3.Transform(b, transform);
        c = Vector3.Transform(c, transform);
        if (mirrored)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
            (uvb, uvc) = (uvc, uvb);
        }
        var cross = Vector3.Cross(b - a, c - a);
        var length = cross.Length();
        if (length < 1e-12f)
        {
            // Degenerate (a cone of zero height, a zero-size box): nothing to see, nothing to add.
            return;
        }
        var normal = cross / length;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(normal);
        normals.Add(normal);
        normals.Add(normal);
        colors.Add(ca);
        colors.Add(cb);
        colors.Add(cc);
        uvs.Add(uva);
        uvs.Add(uvb);
        uvs.Add(uvc);
    }

    private static (Vector2 A, Vector2 B) RingPair(int i, int segments, float radius)
    {
        var a0 = 2f * MathF.PI * i / segments;
        var a1 = 2f * MathF.PI * (i + 1) / segments;
        // From a to b the ring turns from +X toward +Z; the faces above are wound for that direction.
        return (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius);
    }

    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private static void ValidateSegments(int segments)
    {
        if (segments < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), "A round shape needs at least three segments.");
        }
    }
}
