using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>
/// The shared palette: controls start in these colours, and panels built by the game use them so
/// every screen looks like one game. Drawing details (corners, shadows) belong to the painter.
/// </summary>
public static class UiTheme
{
    /// <summary>Dark translucent panel behind groups of controls.</summary>
    public static readonly Color Panel = new(0.075f, 0.082f, 0.102f, 0.88f);

    /// <summary>Slightly lighter surface for rows and cards inside a panel.</summary>
    public static readonly Color Surface = new(0.13f, 0.14f, 0.17f, 0.92f);

    /// <summary>The warm highlight colour: active tabs, slider fills, focus rings.</summary>
    public static readonly Color Accent = new(1f, 0.6f, 0.18f);

    public static readonly Color AccentDark = new(0.72f, 0.38f, 0.07f);

    public static readonly Color Button = new(0.2f, 0.215f, 0.255f, 0.96f);

    public static readonly Color Field = new(0.045f, 0.05f, 0.065f, 0.92f);

    public static readonly Color Text = new(0.95f, 0.95f, 0.96f);

    public static readonly Color TextMuted = new(0.62f, 0.65f, 0.7f);

    public static readonly Color Success = new(0.36f, 0.82f, 0.45f);

    public static readonly Color Danger = new(0.93f, 0.33f, 0.3f);
}
