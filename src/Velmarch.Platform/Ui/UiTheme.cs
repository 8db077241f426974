using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>
/// The palette in use: controls start in these colours, and panels built by the game use them so
/// every screen looks like one program. The colours themselves are the game's (<see cref="Use"/>);
/// drawing details (corners, shadows) belong to the painter.
/// </summary>
public static class UiTheme
{
    private static UiPalette palette = UiPalette.Neutral;

    public static UiPalette Palette => palette;

    /// <summary>Makes <paramref name="colours"/> the palette of every control made from now on.</summary>
    public static void Use(UiPalette colours)
    {
        ArgumentNullException.ThrowIfNull(colours);
        palette = colours;
    }

    public static Color Panel => palette.Panel;

    public static Color Surface => palette.Surface;

    public static Color Accent => palette.Accent;

    public static Color AccentDark => palette.AccentDark;

    public static Color Button => palette.Button;

    public static Color Field => palette.Field;

    public static Color Text => palette.Text;

    public static Color TextMuted => palette.TextMuted;

    public static Color Success => palette.Success;

    public static Color Danger => palette.Danger;
}
