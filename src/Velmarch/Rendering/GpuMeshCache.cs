using System.Numerics;
using Raylib_cs;
using PlatformMesh = Velmarch.Platform.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Velmarch.Rendering;

/// <summary>
/// Platform meshes uploaded to the GPU, keyed by reference: a mesh is uploaded the first time it is
/// drawn and released once nothing has drawn it for a while, so generated meshes that the game drops
/// do not pile up in video memory.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<PlatformMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformMesh> stale = new();

    public int Count => entries.Count;

    public RaylibMesh Get(PlatformMesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(Upload(mesh));
            entries.Add(mesh, entry);
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Releases meshes not drawn since <paramref name="olderThanFrame"/>.</summary>
    public void ReleaseUnused(long olderThanFrame)
    {
        foreach (var (mesh, entry) in entries)
        {
            if (entry.LastUsedFrame < olderThanFrame)
            {
                stale.Add(mesh);
            }
        }
        foreach (var mesh in stale)
        {
            Raylib.UnloadMesh(entries[mesh].Gpu);
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadMesh(entry.Gpu);
        }
        entries.Clear();
    }

    private static RaylibMesh Upload(PlatformMesh source)
    {
        var n = source.Vertices.Length;
        var gpu = new RaylibMesh(n, source.Indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        var colors = gpu.ColorsAs<Color>();
        for (var i = 0; i < n; i++)
        {
            vertices[i] = source.Vertices[i];
            normals[i] = source.Normals[i];
            // Meshes without their own colours or coordinates get white and zero, so one shader fits all.
            uvs[i] = source.Uvs is null ? default : source.Uvs[i];
            var c = source.Colors is null ? Platform.Rendering.Color.White : source.Colors[i];
            colors[i] = new Color(c.RByte, c.GByte, c.BByte, c.AByte);
        }
        source.Indices.AsSpan().CopyTo(gpu.IndicesAs<ushort>());
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private sealed class Entry(RaylibMesh gpu)
    {
        public RaylibMesh Gpu { get; } = gpu;

        public long LastUsedFrame { get; set; }
    }
}
