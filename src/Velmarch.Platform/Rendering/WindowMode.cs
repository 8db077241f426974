namespace Velmarch.Platform.Rendering;

/// <summary>How the desktop window covers the screen.</summary>
public enum WindowMode
{
    Windowed = 0,
    Fullscreen = 1,
    Borderless = 2,
}
