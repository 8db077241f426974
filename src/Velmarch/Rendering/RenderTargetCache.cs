using Raylib_cs;
using Velmarch.Platform.Rendering;

namespace Velmarch.Rendering;

/// <summary>Off-screen images for cameras that draw into a <see cref="RenderTarget"/>, keyed by reference.</summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<RenderTarget, RenderTexture2D> entries = new(ReferenceEqualityComparer.Instance);

    public RenderTexture2D Get(RenderTarget target)
    {
        if (!entries.TryGetValue(target, out var texture))
        {
            texture = Raylib.LoadRenderTexture(target.Width, target.Height);
            entries.Add(target, texture);
        }
        return texture;
    }

    /// <summary>The picture of a target drawn so far, for screen controls that show it.</summary>
    public bool TryGet(RenderTarget target, out RenderTexture2D texture) => entries.TryGetValue(target, out texture);

    /// <summary>Looks a target up by name, the way screen controls refer to it.</summary>
    public bool TryGet(string name, out RenderTexture2D texture)
    {
        foreach (var (target, value) in entries)
        {
            if (target.Name == name)
            {
                texture = value;
                return true;
            }
        }
        texture = default;
        return false;
    }

    public void Dispose()
    {
        foreach (var texture in entries.Values)
        {
            Raylib.UnloadRenderTexture(texture);
        }
        entries.Clear();
    }
}
