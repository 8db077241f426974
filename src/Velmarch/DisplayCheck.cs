namespace Velmarch;

/// <summary>
/// Whether a window can be opened at all. It must be asked before the window is created: raylib ends
/// the whole process when there is no display, with no chance to report why.
/// </summary>
internal static class DisplayCheck
{
    public const string Message =
        "Velmarch 2 needs a graphical display, and none was found (neither DISPLAY nor WAYLAND_DISPLAY is set). "
        + "Run it from a desktop session, or under a virtual screen such as Xvfb.";

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    public static bool HasDisplay(Func<string, string?> getEnvironmentVariable, bool alwaysHasDisplay)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        // Windows and macOS always have a window server; elsewhere it is X11 or Wayland, found through these.
        return alwaysHasDisplay
            || !string.IsNullOrWhiteSpace(getEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrWhiteSpace(getEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
