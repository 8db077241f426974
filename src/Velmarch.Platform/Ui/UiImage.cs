using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A coloured surface, optionally showing a picture: a game-made <see cref="Texture"/>, or an icon
/// named by <see cref="IconKey"/> that the desktop program resolves (model thumbnails). Without a
/// picture the colour is drawn plain.
/// </summary>
public class UiImage : UiElement
{
    public UiImage(string name = "")
        : base(name)
    {
        BlocksPointer = true;
    }

    public UiImage(Color color, string name = "")
        : this(name)
    {
        Color = color;
    }

    /// <summary>Icon key, for example "item:3" or "building:2:5"; null for none.</summary>
    public string? IconKey { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>The picture keeps its proportions inside the rect.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in reference units; 0 for none.</summary>
    public float OutlineThickness { get; set; }

    /// <summary>A soft shadow below the surface, for panels that float over the world.</summary>
    public bool DropShadow { get; set; }

    public bool HasPicture => Texture is not null || !string.IsNullOrEmpty(IconKey);
}
