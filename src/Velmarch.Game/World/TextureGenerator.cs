using Velmarch.Platform.Rendering;

namespace Velmarch.Game.World;

/// <summary>Turns a colour array into a ground texture.</summary>
public static class TextureGenerator
{
    /// <summary>
    /// A new <paramref name="width"/> x <paramref name="height"/> texture with point filtering whose pixel
    /// (x, y) is <paramref name="colourMap"/>[y * width + x], already applied.
    /// </summary>
    public static Texture TextureFromColourMap(Color[] colourMap, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(colourMap);
        if (colourMap.Length < width * height)
        {
            throw new ArgumentException($"{width} x {height} pixels need {width * height} colours, got {colourMap.Length}.", nameof(colourMap));
        }
        var texture = new Texture("Parcel", width, height, pointFilter: true);
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, colourMap[row + x]);
            }
        }
        texture.Apply();
        return texture;
    }
}
