using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>The colours of the roles screen controls play; a game hands its own to <see cref="UiTheme.Use"/>.</summary>
public sealed record UiPalette
{
    /// <summary>Plain greys, for a program that never chose its colours.</summary>
    public static readonly UiPalette Neutral = new()
    {
        Panel = new(0.1f, 0.1f, 0.1f, 0.88f),
        Surface = new(0.16f, 0.16f, 0.16f, 0.92f),
        Accent = new(0.8f, 0.8f, 0.8f),
        AccentDark = new(0.55f, 0.55f, 0.55f),
        Button = new(0.24f, 0.24f, 0.24f, 0.96f),
        Field = new(0.06f, 0.06f, 0.06f, 0.92f),
        Text = new(0.95f, 0.95f, 0.95f),
        TextMuted = new(0.65f, 0.65f, 0.65f),
        Success = new(0.4f, 0.8f, 0.4f),
        Danger = new(0.9f, 0.35f, 0.35f),
    };

    /// <summary>Dark translucent panel behind groups of controls.</summary>
    public required Color Panel { get; init; }

    /// <summary>Slightly lighter surface for rows and cards inside a panel.</summary>
    public required Color Surface { get; init; }

    /// <summary>The highlight colour: active tabs, slider fills, focus rings.</summary>
    public required Color Accent { get; init; }

    public required Color AccentDark { get; init; }

    public required Color Button { get; init; }

    public required Color Field { get; init; }

    public required Color Text { get; init; }

    public required Color TextMuted { get; init; }

    public required Color Success { get; init; }

    public required Color Danger { get; init; }
}
