using Raylib_cs;
using Velmarch.Game.Core.Settings;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Storage;

namespace Velmarch;

/// <summary>
/// Applies the player's window choices: windowed, fullscreen or borderless, the window size, vertical
/// sync and the frame limit. Only a change is applied, so the window is left alone frame to frame. A
/// run given --window or a frame count keeps its own size and speed, so scripts and screenshots stay
/// the same whatever the player chose.
/// </summary>
internal sealed class DesktopWindow
{
    private readonly bool keepSize;
    private readonly bool scripted;
    private int appliedChanges = -1;
    private WindowMode appliedMode = WindowMode.Windowed;

    public DesktopWindow(bool keepSize, bool scripted)
    {
        this.keepSize = keepSize;
        this.scripted = scripted;
    }

    public void Apply(GraphicsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.WindowChanges == appliedChanges)
        {
            return;
        }
        appliedChanges = options.WindowChanges;
        if (!scripted)
        {
            Raylib.SetTargetFPS(options.FrameCap);
            if (options.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        if (keepSize || scripted)
        {
            return;
        }
        ApplyMode(options.WindowMode, options.WindowWidth, options.WindowHeight);
    }

    /// <summary>
    /// Keeps the size the player dragged the window to, for the next start. Only a plain window of a
    /// run that chose its own size counts; full-screen sizes belong to the monitor.
    /// </summary>
    public void RememberSize(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (keepSize || scripted || appliedMode != WindowMode.Windowed || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized())
        {
            return;
        }
        PlayerSettings.Set(settings, SettingKeys.WindowWidth, Raylib.GetScreenWidth());
        PlayerSettings.Set(settings, SettingKeys.WindowHeight, Raylib.GetScreenHeight());
    }

    private void ApplyMode(WindowMode mode, int width, int height)
    {
        // Leave the current full-screen state first, so the new one starts from a plain window.
        if (appliedMode == WindowMode.Fullscreen && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        else if (appliedMode == WindowMode.Borderless && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        switch (mode)
        {
            case WindowMode.Fullscreen:
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            default:
                Raylib.SetWindowSize(width, height);
                break;
        }
        appliedMode = mode;
    }
}
