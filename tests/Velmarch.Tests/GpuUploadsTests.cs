/*
 * Welds two small meshes and checks that the shorter vertex list, read through its new indices,
 * still gives the source corners in the same triangle order.
 */
using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Rendering;

namespace Velmarch.Tests;

public sealed class GpuUploadsTests
{
    [Fact]
    public void Welding_shares_only_corners_equal_in_every_attribute_and_keeps_every_triangle()
    {
        var box = MeshBuilder.CreateBox(Vector3.One, new Color(0.2f, 0.4f, 0.6f));
        // Two triangles at the same place that differ only in colour must keep their own corners.
        var twoColours = new MeshBuilder()
            .Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Color.White)
            .Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Color(1f, 0f, 0f))
            .ToMesh("two");

        // A box has 8 corner points, but each meets three faces with different normals, so 6 faces
        // keep 4 corners each, 24 in all. The two triangles share positions but not colours, so 3
        // + 3 stay.
        foreach (var (mesh, corners) in new[] { (box, 24), (twoColours, 6) })
        {
            var (welded, indices) = GpuUploads.Weld(mesh);
            Assert.Equal(corners, welded.Count);
            Assert.Equal(mesh.Indices.Length, indices.Length);
            for (var i = 0; i < indices.Length; i++)
            {
                var source = mesh.Indices[i];
                var corner = welded[indices[i]];
                Assert.Equal(mesh.Vertices[source], corner.Position);
                Assert.Equal(mesh.Normals[source], corner.Normal);
                Assert.Equal(mesh.Colors![source].RByte, corner.Color.R);
            }
        }
    }
}
