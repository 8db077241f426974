using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Tests;

public class MeshBuilderTests
{
    private static readonly Color Tint = new(0.2f, 0.4f, 0.6f);

    // name -> (build, expected enclosed volume, tolerance, centre used for the outward test)
    public static TheoryData<string> Primitives => new() { "box", "cylinder", "cone", "pyramid", "wedge", "sphere" };

    private static (Mesh Mesh, float Volume, float Tolerance, Vector3 Inside) Build(string name)
    {
        var b = new MeshBuilder();
        var offset = new Vector3(3f, -1f, 2f);
        switch (name)
        {
            case "box":
                return (b.Box(new Vector3(2f, 3f, 4f), offset, Tint).ToMesh(name), 24f, 1e-3f, offset);
            case "cylinder":
                // A prism of n sides: area of the n-gon times height.
                return (b.Cylinder(1f, 2f, 8, offset, Tint).ToMesh(name), RegularPolygonArea(8, 1f) * 2f, 1e-3f, offset);
            case "cone":
                return (b.Cone(1f, 3f, 10, offset, Tint).ToMesh(name), RegularPolygonArea(10, 1f) * 3f / 3f, 1e-3f, offset + new Vector3(0f, 0.5f, 0f));
            case "pyramid":
                return (b.Pyramid(new Vector3(2f, 3f, 4f), offset, Tint).ToMesh(name), 2f * 4f * 3f / 3f, 1e-3f, offset + new Vector3(0f, 0.5f, 0f));
            case "wedge":
                return (b.Wedge(new Vector3(2f, 1f, 4f), offset, Tint).ToMesh(name), 2f * 1f * 4f / 2f, 1e-3f, offset + new Vector3(0f, 0.25f, 1f));
            default:
                // A faceted sphere is a bit smaller than the round one; 6x12 keeps within 15 %.
                var round = 4f / 3f * MathF.PI;
                return (b.Sphere(1f, 6, 12, offset, Tint).ToMesh(name), round * 0.925f, round * 0.075f, offset);
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_closed_outward_facing_and_flat(string name)
    {
        var (mesh, volume, tolerance, inside) = Build(name);

        // Divergence theorem: a closed surface wound counter-clockwise from outside encloses a positive
        // volume; an inside-out face or a hole changes it.
        Assert.InRange(SignedVolume(mesh), volume - tolerance, volume + tolerance);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            var faceNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Distance(faceNormal, mesh.Normals[mesh.Indices[t + k]]) < 1e-4f, $"{name}: normals must be flat");
            }
            // Convex shapes: every face looks away from a point inside.
            Assert.True(Vector3.Dot(faceNormal, ((a + b + c) / 3f) - inside) > 0f, $"{name}: face {t / 3} faces inward");
        }
        Assert.All(mesh.Colors!, c => Assert.Equal(Tint, c));
    }

    [Fact]
    public void Parts_keep_their_transform_and_colour_and_stay_outward_when_mirrored()
    {
        var red = new Color(1f, 0f, 0f);
        var part = MeshBuilder.CreateBox(Vector3.One, new Color(0.5f, 0.5f, 0.5f));
        var b = new MeshBuilder();
        b.Box(Vector3.One, Vector3.Zero, Color.White);
        // Mirrored in X, stretched, lifted: a mirror flips the winding, which the builder must undo.
        b.Transform = Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 5f, 0f);
        b.Append(part, Matrix4x4.CreateTranslation(1f, 0f, 0f), red);
        var mesh = b.ToMesh("combined");

        Assert.Equal(24, mesh.TriangleCount);
        Assert.InRange(SignedVolume(mesh), 3f - 1e-3f, 3f + 1e-3f);
        var lifted = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Vertices[i].Y > 2f).ToList();
        Assert.Equal(36, lifted.Count);
        // The part's own grey is multiplied by the tint; its box now spans x = -3..-1 after the mirror.
        Assert.All(lifted, i => Assert.Equal(new Color(0.5f, 0f, 0f), mesh.Colors![i]));
        Assert.All(lifted, i => Assert.InRange(mesh.Vertices[i].X, -3.0001f, -0.9999f));
    }

    [Fact]
    public void Plane_faces_up_and_maps_texture_rows_along_z()
    {
        var mesh = new MeshBuilder().Plane(4f, 2f, new Vector3(0f, 1f, 0f), Color.White).ToMesh("plane");
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            Assert.Equal(new Vector2((v.X + 2f) / 4f, (v.Z + 1f) / 2f), mesh.Uvs![i]);
        }
    }

    [Fact]
    public void Too_many_vertices_for_16_bit_indices_is_refused()
    {
        var b = new MeshBuilder();
        // 36 vertices per box; 1821 boxes pass 65,536.
        for (var i = 0; i < 1821; i++)
        {
            b.Box(Vector3.One, new Vector3(i, 0f, 0f), Color.White);
        }
        Assert.Throws<InvalidOperationException>(() => b.ToMesh("huge"));
        b.Clear();
        Assert.Equal(0, b.VertexCount);
        Assert.Equal(12, b.Box(Vector3.One, Vector3.Zero, Color.White).ToMesh("small").TriangleCount);
    }

    private static float SignedVolume(Mesh mesh)
    {
        var total = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            total += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return total;
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(Mesh mesh, int t) =>
        (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);

    private static float RegularPolygonArea(int sides, float radius) => 0.5f * sides * radius * radius * MathF.Sin(2f * MathF.PI / sides);
}
