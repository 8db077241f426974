using System.Numerics;

namespace Velmarch.Platform.Rendering;

/// <summary>
/// Triangle mesh data shared by every renderer that shows it. The desktop program uploads it once per
/// mesh object (meshes are compared by reference), so build a mesh once and reuse it.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException("A mesh needs one normal per vertex.", nameof(normals));
        }
        if (colors is not null && colors.Length != vertices.Length)
        {
            throw new ArgumentException("A mesh needs one colour per vertex.", nameof(colors));
        }
        if (uvs is not null && uvs.Length != vertices.Length)
        {
            throw new ArgumentException("A mesh needs one texture coordinate per vertex.", nameof(uvs));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Mesh indices come in triangles.", nameof(indices));
        }
        foreach (var index in indices)
        {
            if (index >= vertices.Length)
            {
                throw new ArgumentException("A mesh index points past its vertices.", nameof(indices));
            }
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
        var extent = BoundsMax - BoundsMin;
        LargestSide = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        boundsCentre = (BoundsMin + BoundsMax) * 0.5f;
        boundsHalf = extent * 0.5f;
    }

    private readonly Vector3 boundsCentre;
    private readonly Vector3 boundsHalf;

    public string Name { get; }

    /// <summary>
    /// A coarser mesh drawn in this one's place where this one comes out smaller than
    /// <see cref="FarPixels"/> on the screen (the details it drops are then a pixel or two); null: always this one.
    /// </summary>
    public Mesh? Far { get; private set; }

    /// <summary>The size on screen, in pixels of the mesh's largest side, below which <see cref="Far"/> is drawn.</summary>
    public float FarPixels { get; private set; }

    /// <summary>Gives the mesh a coarser stand-in for where it is smaller than <paramref name="belowPixels"/> on the screen.</summary>
    public Mesh WithFar(Mesh far, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(far);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(belowPixels);
        Far = far;
        FarPixels = belowPixels;
        return this;
    }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    /// <summary>Per-vertex colours multiplied with the renderer's colour; null means white.</summary>
    public Color[]? Colors { get; }

    public Vector2[]? Uvs { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>The longest side of the mesh's box: what its size on screen is judged by.</summary>
    public float LargestSide { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The world box of the mesh's box under <paramref name="world"/> (its centre moved, its extents along the world axes).</summary>
    public void WorldBounds(in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        var c = Vector3.Transform(boundsCentre, world);
        var h = boundsHalf;
        var e = new Vector3(
            (MathF.Abs(world.M11) * h.X) + (MathF.Abs(world.M21) * h.Y) + (MathF.Abs(world.M31) * h.Z),
            (MathF.Abs(world.M12) * h.X) + (MathF.Abs(world.M22) * h.Y) + (MathF.Abs(world.M32) * h.Z),
            (MathF.Abs(world.M13) * h.X) + (MathF.Abs(world.M23) * h.Y) + (MathF.Abs(world.M33) * h.Z));
        min = c - e;
        max = c + e;
    }

    public override string ToString() => Name;
}
