using System.Numerics;
using Raylib_cs;
using PlatformMesh = Velmarch.Platform.Rendering.Mesh;
using PlatformTexture = Velmarch.Platform.Rendering.Texture;
using RaylibMesh = Raylib_cs.Mesh;

namespace Velmarch.Rendering;

/// <summary>How game meshes, textures and off-screen targets become GPU resources, and the caches that hold them.</summary>
internal static unsafe class GpuUploads
{
    public static GpuCache<PlatformMesh, RaylibMesh> MeshCache() => new(Upload, Raylib.UnloadMesh);

    public static GpuCache<PlatformTexture, Texture2D> TextureCache() => new(Upload, Raylib.UnloadTexture, static t => t.Version, Refresh);

    public static GpuCache<Platform.Rendering.RenderTarget, RenderTexture2D> TargetCache() =>
        new(static t => Raylib.LoadRenderTexture(t.Width, t.Height), Raylib.UnloadRenderTexture);

    /// <summary>
    /// The mesh on the GPU with its equal corners shared: a game mesh repeats a face's corners for each
    /// of its triangles, and a software driver shades every vertex an indexed draw names once per
    /// instance, so a corner used twice costs twice. Sharing them changes no pixel.
    /// </summary>
    public static RaylibMesh Upload(PlatformMesh source)
    {
        var (corners, indices) = Weld(source);
        var gpu = new RaylibMesh(corners.Count, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        var colors = gpu.ColorsAs<Color>();
        for (var i = 0; i < corners.Count; i++)
        {
            var corner = corners[i];
            vertices[i] = corner.Position;
            normals[i] = corner.Normal;
            uvs[i] = corner.Uv;
            colors[i] = corner.Color;
        }
        indices.AsSpan().CopyTo(gpu.IndicesAs<ushort>());
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>The distinct corners of a mesh and its triangles over them, in the mesh's own order.</summary>
    public static (List<Corner> Corners, ushort[] Indices) Weld(PlatformMesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var n = source.Vertices.Length;
        var corners = new List<Corner>(n);
        var firstOf = new Dictionary<Corner, ushort>(n);
        var remap = new ushort[n];
        for (var i = 0; i < n; i++)
        {
            // Meshes without their own colours or coordinates get white and zero, so one shader fits all.
            var c = source.Colors is null ? Platform.Rendering.Color.White : source.Colors[i];
            var corner = new Corner(
                source.Vertices[i],
                source.Normals[i],
                source.Uvs is null ? default : source.Uvs[i],
                new Color(c.RByte, c.GByte, c.BByte, c.AByte));
            if (!firstOf.TryGetValue(corner, out var at))
            {
                at = (ushort)corners.Count;
                firstOf.Add(corner, at);
                corners.Add(corner);
            }
            remap[i] = at;
        }
        var indices = new ushort[source.Indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = remap[source.Indices[i]];
        }
        return (corners, indices);
    }

    /// <summary>One vertex as the GPU gets it.</summary>
    public readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color);

    public static Texture2D Upload(PlatformTexture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        return gpu;
    }

    // Same size, new pixels: written into the texture already on the GPU.
    private static Texture2D Refresh(PlatformTexture texture, Texture2D gpu)
    {
        if (gpu.Width != texture.Width || gpu.Height != texture.Height)
        {
            Raylib.UnloadTexture(gpu);
            return Upload(texture);
        }
        fixed (byte* pixels = texture.Pixels)
        {
            Raylib.UpdateTexture(gpu, pixels);
        }
        return gpu;
    }
}
