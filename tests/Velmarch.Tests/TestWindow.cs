using Raylib_cs;

namespace Velmarch.Tests;

/// <summary>
/// A small raylib window inside the test process, for checks that read back drawn pixels. Only opened
/// when the tests themselves run under a display: raylib takes the process down when it has none.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private TestWindow(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The window, or null with the reason none could be opened.</summary>
    public static (TestWindow? Window, string Reason) TryOpen(int width, int height)
    {
        if (!DisplayCheck.HasDisplay())
        {
            return (null, "the tests do not run under a display (DISPLAY is not set)");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Velmarch render check");
        if (!Raylib.IsWindowReady())
        {
            return (null, "a window could not be opened on the display");
        }
        Raylib.SetTargetFPS(0);
        return (new TestWindow(width, height), string.Empty);
    }

    /// <summary>The colour drawn at a pixel this frame (origin top-left); call before EndDrawing.</summary>
    public static Color ReadScreen(int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
