using System.Diagnostics;
using Raylib_cs;
using Velmarch.Audio;
using Velmarch.Input;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;
using Velmarch.Rendering;
using Velmarch.Ui;

namespace Velmarch;

/// <summary>
/// The desktop window around a game runtime: opens it, runs the frame loop (input, the runtime's
/// frame, the scene, the screen controls, end of frame) and closes everything again.
/// </summary>
internal sealed class DesktopHost
{
    public const string WindowTitle = "Velmarch 2";

    /// <summary>Player preferences, beside the saves in the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>Largest input script read; a script of a whole evening's play is a fraction of this.</summary>
    public const long MaxInputScriptBytes = 16L * 1024 * 1024;
    private const float ScriptedFrameSeconds = 1f / 60f;

    private readonly CommandLineOptions options;
    private readonly Func<GameRuntime, int> boot;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private InputScript? script;

    /// <summary>
    /// Prepares the throwaway runtime the icons are drawn in: the catalogue and templates only, none of
    /// the live run's services (mail, logging). Without it the full boot is used.
    /// </summary>
    public Action<GameRuntime>? PrepareIconRuntime { get; init; }

    public DesktopHost(CommandLineOptions options, Func<GameRuntime, int> boot, TextWriter output, TextWriter error)
    {
        this.options = options;
        this.boot = boot;
        this.output = output;
        this.error = error;
    }

    /// <summary>Folder of the content the game ships (catalogue, texts, fonts), beside the program.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The data folder of this run, once <see cref="Run"/> has opened it.</summary>
    public DataFolder? DataFolder { get; private set; }

    /// <summary>Runs until the window closes, the game quits or the scripted frames are done; returns the exit code.</summary>
    public int Run()
    {
        string? screenshotPath = null;
        if (options.ScreenshotPath is { } requested)
        {
            if (!ScreenshotFile.TryPrepare(requested, out var full, out var problem))
            {
                error.WriteLine(problem);
                return 1;
            }
            screenshotPath = full;
        }
        // Held until the program ends: a second copy on the same folder is refused.
        using var session = DataFolderSession.Open(options.DataDir, error, out var folderExitCode);
        if (session is null)
        {
            return folderExitCode;
        }
        DataFolder = session.Folder;
        InputScript? script = null;
        if (options.InputPath is { } scriptPath)
        {
            string text;
            try
            {
                text = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(Path.GetFullPath(scriptPath), MaxInputScriptBytes)).TrimStart('\uFEFF');
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"Cannot read the input script {scriptPath}: {ex.Message}");
                return 1;
            }
            script = InputScript.Parse(text, out var problems);
            if (problems.Count > 0)
            {
                foreach (var problem in problems)
                {
                    error.WriteLine($"{scriptPath}: {problem}");
                }
                return 2;
            }
        }
        this.script = script;
        if (!DisplayCheck.HasDisplay())
        {
            error.WriteLine(DisplayCheck.Message);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var settings = new StoredSettings(DataFolder.FullPath(SettingsFileName));
        var storedAntialiasing = Antialiasing.StoredChoice(settings);
        if (!OpenWindow(storedAntialiasing ?? false))
        {
            return 1;
        }
        if (storedAntialiasing is null && Antialiasing.DefaultFor(GlDriver.Renderer()))
        {
            // Nothing chosen and a hardware renderer: multisampling is decided at window creation, so
            // the window opens once more with it, before anything was loaded into it.
            Raylib.CloseWindow();
            if (!OpenWindow(true))
            {
                return 1;
            }
        }
        try
        {
            return RunWindow(screenshotPath, settings);
        }
        catch (GraphicsUnavailableException ex)
        {
            error.WriteLine($"Velmarch 2 cannot run here: {ex.Message}");
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private bool OpenWindow(bool multisample)
    {
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("Velmarch 2 could not open its window; is the display reachable and does it offer OpenGL 3.3?");
            return false;
        }
        return true;
    }

    private int RunWindow(string? screenshotPath, StoredSettings settings)
    {
        Raylib.SetWindowMinSize(CommandLineOptions.MinWindowSide, CommandLineOptions.MinWindowSide);
        // Escape belongs to the game (menus, cancelling a placement), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Scripted runs go as fast as the machine draws; their time steps are fixed anyway.
        Raylib.SetTargetFPS(options.IsScripted ? 0 : 60);

        using var audioDevice = new RaylibAudioDevice();
        audioDevice.Open();
        using var audio = new RaylibAudioBackend(audioDevice, Path.Combine(ContentDirectory, "audio"));
        using var runtime = new GameRuntime
        {
            CatchComponentExceptions = true,
            Files = DataFolder,
            Settings = settings,
        };
        runtime.Ui.CatchListenerExceptions = true;
        // Scripted runs end with the same summary line as headless ones, for scripts and tests to read.
        using var summary = options.IsScripted ? Headless.RunSummary.Attach(runtime) : null;
        AudioSystem.Of(runtime).Backend = audio;
        Platform.Links.ExternalLinks.Of(runtime).Opener = new SystemBrowser();
        using var renderer = new SceneRenderer();
        using var painter = new UiPainter();
        if (!painter.Load(ContentDirectory))
        {
            error.WriteLine($"The interface fonts were not found in {Path.Combine(ContentDirectory, "fonts")}; using the built-in font.");
        }
        var graphics = runtime.Service<GraphicsOptions>();
        renderer.Options = graphics;
        var window = new DesktopWindow(options.WindowSizeGiven, options.IsScripted);
        var input = new RaylibInput();
        var fps = options.FpsReport ? new FpsReporter(output) : null;

        runtime.Scenes.LoadScene(boot(runtime));
        // Whatever is finished before the program ends stays cached; the rest is rendered at the next start.
        _ = RenderedSounds.Start(Game.Audio.SoundBank.Of(runtime), DataFolder!, audio, RenderedSounds.Wanted(audioDevice.IsReady), error);
        var icons = new IconAtlas();
        icons.Build(PrepareIconRuntime ?? (scratch => boot(scratch)), renderer);
        painter.IconProvider = icons.Find;
        painter.FlipIconsVertically = true;

        var exitCode = 0;
        var scriptCursor = 0;
        var minimized = false;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var closedByPlayer = false;
        for (var frame = 1; ; frame++)
        {
            if (Raylib.WindowShouldClose() || runtime.QuitRequested)
            {
                closedByPlayer = true;
                break;
            }
            if (Raylib.IsWindowMinimized() != minimized)
            {
                minimized = !minimized;
                runtime.RaiseApplicationPause(minimized);
            }

            if (script is null)
            {
                input.Poll(runtime.Input);
            }
            else
            {
                // The script stands in for the person: only the window size comes from the device.
                runtime.Input.BeginFrame();
                runtime.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                script.Apply(frame, runtime.Input, ref scriptCursor);
            }
            var dt = options.IsScripted ? ScriptedFrameSeconds : Raylib.GetFrameTime();
            var phaseStart = clock.Elapsed.TotalSeconds;
            runtime.Step(dt);
            summary?.Watch();
            phaseStart = EndPhase(fps, FpsReporter.Phase.Step, clock, phaseStart);
            window.Apply(graphics);
            audio.Update();

            Raylib.BeginDrawing();
            phaseStart = clock.Elapsed.TotalSeconds;
            renderer.Render(runtime);
            phaseStart = EndDrawingPhase(fps, FpsReporter.Phase.Draw, clock, phaseStart);
            DrawScreenControls(painter, runtime);
            phaseStart = EndDrawingPhase(fps, FpsReporter.Phase.Controls, clock, phaseStart);
            var lastFrame = options.Frames is { } frames && frame >= frames;
            if (lastFrame && screenshotPath is not null)
            {
                if (ScreenshotFile.TryCapture(screenshotPath, out var problem))
                {
                    output.WriteLine($"Screenshot written to {screenshotPath}");
                }
                else
                {
                    error.WriteLine(problem);
                    exitCode = 1;
                }
            }
            Raylib.EndDrawing();
            EndPhase(fps, FpsReporter.Phase.End, clock, phaseStart);
            runtime.EndFrame();

            var now = clock.Elapsed.TotalSeconds;
            fps?.FrameDone(now - last);
            last = now;
            if (lastFrame)
            {
                break;
            }
        }
        if (summary is not null)
        {
            output.WriteLine(summary.Line());
        }
        if (closedByPlayer)
        {
            // Closing the window saves like going to the background does (the game skips the tutorial),
            // so quitting never loses progress. A scripted run that used up its frames saves nothing.
            runtime.RaiseApplicationPause(true);
        }
        runtime.RaiseApplicationQuit();
        window.RememberSize(runtime.Settings);
        runtime.Settings.Save();
        if (fps is not null)
        {
            fps.PrintSummary();
            output.WriteLine($"Screen controls drawn afresh in {painter.Redraws} of {fps.TotalFrames} frames.");
            output.WriteLine($"Last frame: {renderer.DrawCalls} draws, {renderer.InstancesDrawn} instances, {renderer.TrianglesDrawn} triangles; {renderer.InstancesFar} item bodies drawn as squares.");
        }

        return exitCode;
    }

    // A driver draws what it was given when it must, mostly at the end of the frame; for the report each
    // drawing phase waits for its own pictures, so the time it costs is counted where it was asked for.
    private static double EndDrawingPhase(FpsReporter? fps, FpsReporter.Phase phase, Stopwatch clock, double started)
    {
        if (fps is not null)
        {
            Rlgl.DrawRenderBatchActive();
            GlDriver.Finish();
        }
        return EndPhase(fps, phase, clock, started);
    }

    private static double EndPhase(FpsReporter? fps, FpsReporter.Phase phase, Stopwatch clock, double started)
    {
        var now = clock.Elapsed.TotalSeconds;
        fps?.AddPhase(phase, now - started);
        return now;
    }

    /// <summary>The one place the screen controls are drawn, over the finished scene.</summary>
    private static void DrawScreenControls(UiPainter painter, GameRuntime runtime) =>
        painter.Draw(runtime.Ui, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
