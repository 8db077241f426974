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

    public static RaylibMesh Upload(PlatformMesh source)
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
