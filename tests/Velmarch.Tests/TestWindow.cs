using Raylib_cs;

namespace Velmarch.Tests;

/// <summary>
/// A small raylib window inside the test process, for checks that read back drawn pixels. Only opened
/// when the tests themselves run under a display: raylib takes the process down when it has none.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    // One window for the whole test process: opening and closing raylib's window again and again in
    // one process is what brought the test host down now and then.
    private static readonly Lock Gate = new();
    private static TestWindow? shared;
    private static string sharedReason = string.Empty;
    private static readonly System.Collections.Concurrent.BlockingCollection<(Action Work, TaskCompletionSource Done)> Work = new();
    private static Thread? drawingThread;

    private TestWindow(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Runs <paramref name="body"/> on the one thread that draws: the GL context is current only on the
    /// thread that opened the window, and the test runner may start each test on another thread.
    /// Whatever the body throws (a failed assert, a skip) comes out here as it was thrown.
    /// </summary>
    public static void Run(Action body)
    {
        lock (Gate)
        {
            if (drawingThread is null)
            {
                drawingThread = new Thread(static () =>
                {
                    foreach (var (work, done) in Work.GetConsumingEnumerable())
                    {
                        try
                        {
                            work();
                            done.SetResult();
                        }
                        catch (Exception ex)
                        {
                            done.SetException(ex);
                        }
                    }
                })
                {
                    IsBackground = true,
                    Name = "Drawing",
                };
                drawingThread.Start();
            }
        }
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add((body, finished));
        finished.Task.GetAwaiter().GetResult();
    }

    /// <summary>The window, or null with the reason none could be opened.</summary>
    public static (TestWindow? Window, string Reason) TryOpen(int width, int height)
    {
        lock (Gate)
        {
            if (shared is not null || sharedReason.Length > 0)
            {
                return shared is not null && (shared.Width != width || shared.Height != height)
                    ? (null, "the shared test window has another size")
                    : (shared, sharedReason);
            }
            if (!DisplayCheck.HasDisplay())
            {
                sharedReason = "the tests do not run under a display (DISPLAY is not set)";
                return (null, sharedReason);
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(width, height, "Velmarch render check");
            if (!Raylib.IsWindowReady())
            {
                sharedReason = "a window could not be opened on the display";
                return (null, sharedReason);
            }
            Raylib.SetTargetFPS(0);
            shared = new TestWindow(width, height);
            return (shared, string.Empty);
        }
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

    /// <summary>The window stays open until the test process ends.</summary>
    public void Dispose()
    {
    }
}
