namespace Velmarch.Platform.Rendering;

/// <summary>
/// An RGBA8 image made by the game (ground colours, thumbnails). The desktop program uploads it and
/// uploads again whenever <see cref="Version"/> moves on.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, bool pointFilter = true)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }
        Name = name;
        Width = width;
        Height = height;
        PointFilter = pointFilter;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Nearest-texel sampling, so generated ground keeps crisp cells.</summary>
    public bool PointFilter { get; }

    /// <summary>Row-major RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = color.RByte;
        Pixels[i + 1] = color.GByte;
        Pixels[i + 2] = color.BByte;
        Pixels[i + 3] = color.AByte;
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed so the next frame uploads them.</summary>
    public void Apply() => Version++;

    public override string ToString() => Name;
}
