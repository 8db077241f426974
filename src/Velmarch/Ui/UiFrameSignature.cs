using System.Runtime.CompilerServices;
using Velmarch.Platform.Ui;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Ui;

/// <summary>
/// A 64-bit fingerprint of everything the painter reads to draw a list of screen controls: each
/// control's identity, place, clip and opacity, and the state its look depends on (text and its
/// layout, colours and tints, hover and press, values, the blinking caret). Two frames with the same
/// fingerprint draw the same picture, so the painter keeps the last one.
/// </summary>
internal static class UiFrameSignature
{
    private const ulong Seed = 14695981039346656037UL;
    private const ulong Multiplier = 0x9E3779B97F4A7C15UL;

    /// <summary>
    /// The fingerprint of <paramref name="commands"/> drawn at <paramref name="scale"/> into a window
    /// of the given size, with <paramref name="caretOn"/> telling whether a focused field shows its caret.
    /// </summary>
    public static ulong Of(List<UiDrawCommand> commands, int windowWidth, int windowHeight, float scale, bool caretOn)
    {
        ArgumentNullException.ThrowIfNull(commands);
        var h = Seed;
        Mix(ref h, windowWidth);
        Mix(ref h, windowHeight);
        Mix(ref h, scale);
        Mix(ref h, commands.Count);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            Mix(ref h, RuntimeHelpers.GetHashCode(c.Element));
            Mix(ref h, c.Rect);
            Mix(ref h, c.Alpha);
            Mix(ref h, c.IsClipped ? 1 : 0);
            if (c.IsClipped)
            {
                Mix(ref h, c.Clip);
            }
            Mix(ref h, (int)c.Phase);
            MixElement(ref h, c.Element, caretOn);
        }
        return h;
    }

    private static void MixElement(ref ulong h, UiElement element, bool caretOn)
    {
        Mix(ref h, element.Color);
        Mix(ref h, element.Rotation);
        if (element is UiSelectable selectable)
        {
            Mix(ref h, (int)selectable.State);
            Mix(ref h, selectable.StateTint);
            Mix(ref h, selectable.DisabledTint);
        }
        switch (element)
        {
            case UiDropdownItem item:
                Mix(ref h, (item.IsPressed ? 1 : 0) | (item.IsHovered ? 2 : 0) | (item.IsSelected ? 4 : 0));
                break;
            case UiButton button:
                Mix(ref h, button.CornerRadius);
                break;
            case UiSlider slider:
                Mix(ref h, slider.NormalizedValue);
                Mix(ref h, slider.HandleSize);
                Mix(ref h, slider.Travel.Left);
                Mix(ref h, slider.Travel.Right);
                break;
            case UiDropdown dropdown:
                Mix(ref h, dropdown.IsOpen ? 1 : 0);
                Mix(ref h, dropdown.FontSize);
                Mix(ref h, dropdown.CaptionText);
                break;
            case UiTextInput field:
                // The text itself stands for what a masked field shows; the flags say how it is laid out.
                Mix(ref h, field.Text);
                Mix(ref h, (field.Multiline ? 1 : 0) | (field.Masked ? 2 : 0));
                Mix(ref h, field.Placeholder);
                Mix(ref h, field.FontSize);
                Mix(ref h, field.CaretPosition);
                Mix(ref h, field.IsFocused ? (caretOn ? 2 : 1) : 0);
                break;
            case UiScrollList list:
                Mix(ref h, list.IsScrollbarVisible ? 1 : 0);
                if (list.IsScrollbarVisible)
                {
                    Mix(ref h, list.ScrollbarTrack);
                    Mix(ref h, list.ScrollbarThumb);
                }
                break;
            case UiText text:
                Mix(ref h, text.Text);
                Mix(ref h, (int)text.Style);
                var layout = text.Layout;
                Mix(ref h, layout.FontSize);
                var lines = layout.Lines;
                Mix(ref h, lines.Count);
                for (var i = 0; i < lines.Count; i++)
                {
                    var line = lines[i];
                    Mix(ref h, line.Start);
                    Mix(ref h, line.Length);
                    Mix(ref h, line.X);
                    Mix(ref h, line.Y);
                }
                break;
            case UiImage image:
                Mix(ref h, image.IconKey);
                Mix(ref h, image.Texture is { } texture ? RuntimeHelpers.GetHashCode(texture) ^ (texture.Version << 16) : 0);
                Mix(ref h, (image.PreserveAspect ? 1 : 0) | (image.DropShadow ? 2 : 0));
                Mix(ref h, image.CornerRadius);
                Mix(ref h, image.OutlineThickness);
                Mix(ref h, image.OutlineColor);
                Mix(ref h, image.Pivot.X);
                Mix(ref h, image.Pivot.Y);
                break;
        }
    }

    private static void Mix(ref ulong h, int value)
    {
        h = (h ^ (uint)value) * Multiplier;
        h ^= h >> 31;
    }

    private static void Mix(ref ulong h, float value) => Mix(ref h, BitConverter.SingleToInt32Bits(value));

    private static void Mix(ref ulong h, UiRect r)
    {
        Mix(ref h, r.X);
        Mix(ref h, r.Y);
        Mix(ref h, r.Width);
        Mix(ref h, r.Height);
    }

    private static void Mix(ref ulong h, PlatformColor c)
    {
        Mix(ref h, c.R);
        Mix(ref h, c.G);
        Mix(ref h, c.B);
        Mix(ref h, c.A);
    }

    private static void Mix(ref ulong h, string? text)
    {
        if (text is null)
        {
            Mix(ref h, -1);
            return;
        }
        Mix(ref h, text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            Mix(ref h, text[i]);
        }
    }
}
