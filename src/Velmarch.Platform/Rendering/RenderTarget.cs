namespace Velmarch.Platform.Rendering;

/// <summary>An off-screen image a camera can draw into (the mini-map); screen controls can show it by name.</summary>
public sealed class RenderTarget
{
    public RenderTarget(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        }
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => Name;
}
