using Velmarch.Platform.Storage;

namespace Velmarch.Rendering;

/// <summary>
/// Whether the window multisamples. The stored "Antialiasing" option decides: 0 is off, any higher
/// option asks for 4x, the only sample count the window offers. Without a stored choice a hardware
/// renderer multisamples and a software one does not (on a CPU rasteriser 4x costs about as much as
/// the whole rest of the frame). The window can only choose at creation, so a new choice takes effect
/// at the next start.
/// </summary>
internal static class Antialiasing
{
    public const string SettingKey = "Antialiasing";

    /// <summary>The stored choice, or null when the player never chose (the renderer decides then).</summary>
    public static bool? StoredChoice(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.HasKey(SettingKey) ? settings.GetInt(SettingKey, 0) > 0 : null;
    }

    /// <summary>Multisampling for a renderer named <paramref name="renderer"/> when nothing is stored.</summary>
    public static bool DefaultFor(string? renderer) => !IsSoftwareRenderer(renderer);

    /// <summary>
    /// True for the CPU rasterisers OpenGL drivers fall back to. An unknown (empty) name counts as
    /// software: a wrong guess there costs an edge, the other way round half the frame rate.
    /// </summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer))
        {
            return true;
        }
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
    }
}
