/*
 * Tests the two halves of the painter's cache. The fingerprint tests need no window: they build a
 * panel, turn its draw list into a UiFrameSignature and check which changes alter the number. The
 * drawing test runs on TestWindow's thread, paints the same panel with and without CacheControls,
 * compares sampled pixels and uses painter.Redraws to tell whether the kept picture was reused.
 */
using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Ui;
using Velmarch.Ui;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Tests;

/// <summary>The screen controls' kept picture: what counts as a change, and that the kept picture is the drawn one.</summary>
public sealed class ScreenControlsCacheTests
{
    /// <summary>
    /// Must match the size in SceneRendererTests, because both classes share one window and TryOpen
    /// turns down any other size.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>
    /// Keeps hold of the controls so that a test can alter one of them after the panel is built.
    /// </summary>
    private sealed record Panel(UiSystem Ui, UiImage Back, UiText Label, UiButton Button, UiSlider Slider, UiTextInput Field);

    private static Panel MakePanel()
    {
        var ui = new UiSystem();
        var back = ui.Root.AddChild(new UiImage(new PlatformColor(0.2f, 0.3f, 0.8f)));
        back.Place(UiAnchor.TopLeft, new Vector2(40, 40), new Vector2(900, 600));
        var label = back.AddChild(new UiText("Iron plate"));
        label.Place(UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(600, 80));
        var button = back.AddChild(new UiButton("Build"));
        button.Place(UiAnchor.TopLeft, new Vector2(20, 140), new Vector2(300, 90));
        var slider = back.AddChild(new UiSlider());
        slider.Place(UiAnchor.TopLeft, new Vector2(20, 260), new Vector2(500, 60));
        var field = back.AddChild(new UiTextInput());
        field.Place(UiAnchor.TopLeft, new Vector2(20, 360), new Vector2(500, 80));
        ui.SetScreenSize(Width, Height);
        return new Panel(ui, back, label, button, slider, field);
    }

    /// <summary>
    /// Collects a fresh draw list on each call, so changes made to the controls since the last call
    /// are seen. The size is set first because the list and the scale are taken after it; the panel
    /// is left at the given width.
    /// </summary>
    private static ulong Signature(Panel panel, int width = Width, bool caretOn = true)
    {
        var commands = new List<UiDrawCommand>();
        panel.Ui.SetScreenSize(width, Height);
        panel.Ui.BuildDrawList(commands);
        return UiFrameSignature.Of(commands, width, Height, panel.Ui.Scale, caretOn);
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below. A name without one changes nothing,
    /// and the test then fails on equal fingerprints.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "text", "text colour", "panel colour", "moved", "hidden", "button disabled", "slider value", "typed", "window width",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeThePainterWouldShowChangesTheFingerprint(string change)
    {
        var panel = MakePanel();
        var before = Signature(panel);
        // An untouched panel must give the same number twice; otherwise the inequality at the end
        // would prove nothing.
        Assert.Equal(before, Signature(panel));

        var width = Width;
        switch (change)
        {
            case "text": panel.Label.Text = "Iron plates"; break;
            case "text colour": panel.Label.Color = new PlatformColor(1f, 0f, 0f); break;
            case "panel colour": panel.Back.Color = panel.Back.Color.WithAlpha(0.5f); break;
            case "moved": panel.Button.AnchoredPosition += new Vector2(1, 0); break;
            case "hidden": panel.Slider.SetActive(false); break;
            case "button disabled": panel.Button.Interactable = false; break;
            case "slider value": panel.Slider.SetValueWithoutNotify(0.5f); break;
            case "typed": panel.Field.Text = "42"; break;
            // The only case that leaves the controls alone: the new width, 321, reaches the
            // fingerprint through Signature's parameter.
            case "window width": width = Width + 1; break;
        }
        Assert.NotEqual(before, Signature(panel, width));
    }

    [Fact]
    public void OnlyAFocusedFieldsCaretBlinkCounts()
    {
        var panel = MakePanel();
        // Compared before Focus is called: with no focused field there is no caret to draw, so its
        // blink must not cause a redraw.
        Assert.Equal(Signature(panel, caretOn: true), Signature(panel, caretOn: false));
        panel.Ui.Focus(panel.Field);
        Assert.NotEqual(Signature(panel, caretOn: true), Signature(panel, caretOn: false));
    }

    [SkippableFact]
    public void TheKeptPictureMatchesDrawingEveryControlAndFollowsAChangeAtOnce() => TestWindow.Run(TheKeptPictureMatchesDrawingEveryControlAndFollowsAChangeAtOnce_drawn);

    private static void TheKeptPictureMatchesDrawingEveryControlAndFollowsAChangeAtOnce_drawn()
    {
        var (window, reason) = TestWindow.TryOpen(Width, Height);
        Skip.If(window is null, reason);
        using var painter = new UiPainter();
        painter.Load(DesktopHost.ContentDirectory);
        var panel = MakePanel();
        var points = new[] { (140, 100), (30, 30), (60, 35), (80, 45), (70, 82), (100, 120), (200, 200), (300, 20) };

        // The same frame drawn directly and through the kept picture, over a scene colour.
        var direct = Draw(painter, panel, cached: false, points);
        var first = Draw(painter, panel, cached: true, points);
        // Text may be laid out once more after the painter's fonts first measured it; from then on
        // frames with nothing changed are not drawn afresh.
        Draw(painter, panel, cached: true, points);
        // Taken once the text layout has settled, so the two unchanged frames that follow must
        // leave the count as it is.
        var redraws = painter.Redraws;
        var kept = Draw(painter, panel, cached: true, points);
        Draw(painter, panel, cached: true, points);
        Assert.Equal(redraws, painter.Redraws);
        for (var i = 0; i < points.Length; i++)
        {
            // Checks both the frame that first filled the cache and a reused one against direct
            // drawing, so a fault in either shows up.
            Assert.True(Close(direct[i], first[i]) && Close(direct[i], kept[i]), $"at {points[i]}: direct {direct[i]}, kept {first[i]} then {kept[i]}");
        }

        panel.Back.Color = new PlatformColor(0.9f, 0.1f, 0.1f);
        var changed = Draw(painter, panel, cached: true, points);
        // Exactly one more redraw: the change is noticed in the very next frame and drawn once.
        Assert.Equal(redraws + 1, painter.Redraws);
        // The first point lies on the bare panel. Its old colour is about (51, 77, 204) and its
        // new one about (230, 26, 26), so these limits separate them clearly.
        Assert.True(changed[0].R > 150 && changed[0].B < 100, $"the changed panel shows {changed[0]}");
    }

    private static Color[] Draw(UiPainter painter, Panel panel, bool cached, (int X, int Y)[] points)
    {
        painter.CacheControls = cached;
        Raylib.BeginDrawing();
        // The opaque green stands in for the scene; a kept picture that blends wrongly with what
        // lies beneath it would differ from direct drawing.
        Raylib.ClearBackground(new Color(40, 120, 40, 255));
        painter.Draw(panel.Ui, Width, Height);
        // ToArray forces the reads to happen here. Select alone is lazy and would read the screen
        // only after EndDrawing, when the frame is gone.
        var colours = points.Select(p => TestWindow.ReadScreen(p.X, p.Y)).ToArray();
        Raylib.EndDrawing();
        return colours;
    }

    /// <summary>
    /// Allows 2 steps per channel for rounding, as the kept picture is blended in an extra pass;
    /// alpha is not compared.
    /// </summary>
    private static bool Close(Color a, Color b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;
}
