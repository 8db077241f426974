/*
 * Holds one GPU texture per game texture object. Get uploads on first sight, rewrites the pixels
 * when the version differs and stamps the entry with the caller's frame; ReleaseUnused compares
 * that stamp with a cutoff, and Dispose unloads whatever remains. All three reach the driver
 * through raylib, so its graphics context must still be open.
 */
using Raylib_cs;
using PlatformTexture = Velmarch.Platform.Rendering.Texture;

namespace Velmarch.Rendering;

/// <summary>
/// Game-made textures on the GPU, keyed by reference. A texture is uploaded when first used and again
/// whenever its version moves on; unused ones are released like meshes.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<PlatformTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformTexture> stale = new();

    public int Count => entries.Count;

    /// <summary>The GPU texture for a game texture, uploading or refreshing it as needed.</summary>
    public Texture2D Get(PlatformTexture texture, long frame)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry(Upload(texture), texture.Version);
            entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            // Overwrites the existing GPU texture, so its handle, size and filter stay as Upload
            // set them and the pixels must still match that size.
            fixed (byte* pixels = texture.Pixels)
            {
                Raylib.UpdateTexture(entry.Gpu, pixels);
            }
            entry.Version = texture.Version;
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    public void ReleaseUnused(long olderThanFrame)
    {
        foreach (var (texture, entry) in entries)
        {
            // Strictly older: with a cutoff of 100, a texture last used in frame 99 goes and one
            // used in frame 100 stays.
            if (entry.LastUsedFrame < olderThanFrame)
            {
                stale.Add(texture);
            }
        }
        // Unload comes before removal because the handle is read from the entry.
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        entries.Clear();
    }

    private static Texture2D Upload(PlatformTexture texture)
    {
        Texture2D gpu;
        // Pinned only for the upload, which copies the pixels; the managed array owns them, so the
        // image is not unloaded.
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

    private sealed class Entry(Texture2D gpu, int version)
    {
        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; } = version;

        public long LastUsedFrame { get; set; }
    }
}
