using Raylib_cs;

namespace Velmarch.Rendering;

/// <summary>
/// The smaller picture the 3D view is drawn into at a reduced render scale, then stretched over the
/// window with smooth filtering. Fewer pixels is what a software rasteriser pays for most.
/// </summary>
internal sealed class ScaledScreenTarget : IDisposable
{
    /// <summary>Scales at or above this draw straight to the window.</summary>
    public const float FullScale = 0.99f;

    internal const float SmallestScale = 0.25f;

    private RenderTexture2D target;
    private bool hasTarget;

    /// <summary>Starts drawing into the picture for this window size and scale; false when it cannot be made.</summary>
    public bool Begin(float scale)
    {
        var s = Math.Clamp(float.IsFinite(scale) ? scale : 1f, SmallestScale, 1f);
        var width = Math.Max(1, (int)(Raylib.GetScreenWidth() * s));
        var height = Math.Max(1, (int)(Raylib.GetScreenHeight() * s));
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0)
            {
                return false;
            }
            hasTarget = true;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
        return true;
    }

    /// <summary>Ends the picture and draws it over the whole window (render textures are stored upside down).</summary>
    public void EndAndPresent()
    {
        Raylib.EndTextureMode();
        var texture = target.Texture;
        var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
        var destination = new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(texture, source, destination, System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }
}
