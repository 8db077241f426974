using System.Numerics;
using Raylib_cs;
using PlatformColor = Velmarch.Platform.Rendering.Color;
using RaylibMesh = Raylib_cs.Mesh;

namespace Velmarch.Rendering;

/// <summary>
/// Far instances as plain squares turned to the camera, written out corner by corner into one vertex
/// buffer and drawn in one call. A software rasteriser pays a fixed price for every instance of an
/// instanced draw, which for tens of thousands of two-triangle squares is most of the frame; the same
/// squares as ordinary triangles cost a few bytes each.
/// </summary>
internal sealed unsafe class FarSquares : IDisposable
{
    private const int VerticesPerSquare = 6;

    // A dot of a pixel or two is one triangle, wide enough to cover about the square's area.
    private const float DotWidth = 1.4f;
    private const float DotHeight = 1.2f;

    private Vector3[] positions = [];
    private Color[] colors = [];
    private RaylibMesh mesh;
    private int gpuCapacity;
    private int vertices;

    /// <summary>Squares and dots added since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Triangles they make.</summary>
    public int Triangles => vertices / 3;

    public void Clear()
    {
        Count = 0;
        vertices = 0;
    }

    /// <summary>A square around <paramref name="centre"/> spanning <paramref name="halfRight"/> and <paramref name="halfUp"/> each way.</summary>
    /// <param name="dot">Drawn a pixel or two across: one triangle of about the same area does.</param>
    public void Add(Vector3 centre, Vector3 halfRight, Vector3 halfUp, PlatformColor color, bool dot = false)
    {
        var at = vertices;
        if (at + VerticesPerSquare > positions.Length)
        {
            var size = Math.Max(1024 * VerticesPerSquare, 2 * positions.Length);
            Array.Resize(ref positions, size);
            Array.Resize(ref colors, size);
        }
        var colour = new Color(color.RByte, color.GByte, color.BByte, color.AByte);
        if (dot)
        {
            positions[at] = centre - (halfRight * DotWidth) - halfUp;
            positions[at + 1] = centre + (halfRight * DotWidth) - halfUp;
            positions[at + 2] = centre + (halfUp * DotHeight);
            colors.AsSpan(at, 3).Fill(colour);
            vertices += 3;
            Count++;
            return;
        }
        var a = centre - halfRight - halfUp;
        var b = centre + halfRight - halfUp;
        var c = centre + halfRight + halfUp;
        var d = centre - halfRight + halfUp;
        // Counter-clockwise seen from the camera, as the front faces of every other mesh.
        positions[at] = a;
        positions[at + 1] = b;
        positions[at + 2] = c;
        positions[at + 3] = a;
        positions[at + 4] = c;
        positions[at + 5] = d;
        colors.AsSpan(at, VerticesPerSquare).Fill(colour);
        vertices += VerticesPerSquare;
        Count++;
    }

    /// <summary>
    /// Uploads and draws the squares with the scene shader already bound: every square faces
    /// <paramref name="toEye"/>, which is their normal; no instance matrix, so the shader's instance
    /// input is set to the identity in white.
    /// </summary>
    public void Draw(LitShader shader, Vector3 toEye)
    {
        if (Count == 0)
        {
            return;
        }
        if (mesh.VaoId == 0 || vertices > gpuCapacity)
        {
            Release();
            gpuCapacity = positions.Length;
            mesh = new RaylibMesh(gpuCapacity, gpuCapacity / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            Raylib.UploadMesh(ref mesh, true);
        }
        fixed (Vector3* p = positions)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, p, vertices * sizeof(Vector3), 0);
        }
        fixed (Color* c = colors)
        {
            Raylib.UpdateMeshBuffer(mesh, 3, c, vertices * sizeof(Color), 0);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        var normal = new Vector4(toEye, 0f);
        Rlgl.SetVertexAttributeDefault(shader.Shader.Locs[(int)ShaderLocationIndex.VertexNormal], &normal, (int)ShaderAttributeDataType.Vec4, 4);
        var location = shader.InstanceLocation;
        for (var column = 0; column < 4; column++)
        {
            // Identity columns, with white in the projective row where instances carry their colour.
            var value = column switch
            {
                0 => new Vector4(1f, 0f, 0f, 1f),
                1 => new Vector4(0f, 1f, 0f, 1f),
                2 => new Vector4(0f, 0f, 1f, 1f),
                _ => new Vector4(0f, 0f, 0f, 1f),
            };
            Rlgl.DisableVertexAttribute((uint)(location + column));
            Rlgl.SetVertexAttributeDefault(location + column, &value, (int)ShaderAttributeDataType.Vec4, 4);
        }
        Rlgl.DrawVertexArray(0, vertices);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (mesh.VaoId != 0)
        {
            Raylib.UnloadMesh(mesh);
            mesh = default;
        }
    }
}
