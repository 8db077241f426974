using System.Numerics;

namespace Velmarch.Game.Ui;

/// <summary>How a <see cref="PanelWindow"/> frames its card: names, place, size, veil and title.</summary>
public sealed record WindowFrame(
    string Layer,
    string Panel,
    string Card,
    Vector2 Offset,
    Vector2 Size,
    float VeilAlpha,
    bool VeilCloses,
    string Title,
    float TitleSize,
    Vector2 TitleAt,
    Vector2 TitleBox)
{
    /// <summary>
    /// The panel of one building: a little above the middle over a light veil that closes it when
    /// clicked; the title is the building's name, written when it opens.
    /// </summary>
    public static WindowFrame Building(string layer, string panel, Vector2 size, float titleWidth) =>
        new(layer, panel, "Window", new Vector2(0f, -40f), size, 0.35f, true, string.Empty, 46f, new Vector2(44f, 26f), new Vector2(titleWidth, 60f));

    /// <summary>A large overview in the middle over a darker veil; only the close button and Esc close it.</summary>
    public static WindowFrame Overview(string layer, string panel, Vector2 size, string title, Vector2 titleAt, float titleWidth) =>
        new(layer, panel, "Card", Vector2.Zero, size, 0.6f, false, title, 52f, titleAt, new Vector2(titleWidth, 64f));
}
