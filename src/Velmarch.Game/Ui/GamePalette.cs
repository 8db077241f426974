using System.Runtime.CompilerServices;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>The game's screen colours: dark glassy panels with one warm accent.</summary>
public static class GamePalette
{
    public static readonly UiPalette Colours = new()
    {
        Panel = new(0.075f, 0.082f, 0.102f, 0.88f),
        Surface = new(0.13f, 0.14f, 0.17f, 0.92f),
        Accent = new(1f, 0.6f, 0.18f),
        AccentDark = new(0.72f, 0.38f, 0.07f),
        Button = new(0.2f, 0.215f, 0.255f, 0.96f),
        Field = new(0.045f, 0.05f, 0.065f, 0.92f),
        Text = new(0.95f, 0.95f, 0.96f),
        TextMuted = new(0.62f, 0.65f, 0.7f),
        Success = new(0.36f, 0.82f, 0.45f),
        Danger = new(0.93f, 0.33f, 0.3f),
    };

    // In place before the first control is made, whichever way the game is entered (program, tools, tests).
#pragma warning disable CA2255 // The game assembly owns its colours; putting them in place as it loads is the point.
    [ModuleInitializer]
    internal static void UseOnLoad() => UiTheme.Use(Colours);
#pragma warning restore CA2255
}
