using Velmarch.Game.Audio;
using Velmarch.Game.Core.Settings;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Ui.Settings;

/// <summary>
/// Turns the stored preferences into what they change: mixer volumes in decibels, the rendering
/// preset, level of detail and shadows, and the window choices the desktop program applies.
/// </summary>
public static class SettingsApply
{
    public const string MusicMixerName = AudioVolumes.MusicGroup;
    public const string MachinesMixerName = AudioVolumes.MachinesGroup;

    /// <summary>Window sizes offered, in pixels.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>Frame limits offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>Slider position 0..100 to the mixer's decibels: 50 is −40 dB, 0 is −60 dB, 100 is −20 dB.</summary>
    public static float VolumeToDecibels(float slider) => AudioVolumes.Decibels(slider);

    /// <summary>
    /// What the application does with the settings when it starts: the stored values are put into
    /// shape, the autosave interval is set when it was never chosen, and every choice is applied.
    /// </summary>
    public static void LoadSettingOnStartApp(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var settings = runtime.Settings;
        if (!settings.HasKey(SettingKeys.AutoSave.Name) || settings.GetFloat(SettingKeys.AutoSave.Name, 0f) == 0f)
        {
            PlayerSettings.Set(settings, SettingKeys.AutoSave, SettingKeys.AutoSave.Default);
        }
        PlayerSettings.Repair(settings);
        Volumes(runtime);
        Graphics(runtime);
        Window(runtime);
    }

    public static void Volumes(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var mixer = AudioSystem.Of(runtime).Mixer;
        mixer.SetFloat(MusicMixerName, VolumeToDecibels(PlayerSettings.Get(runtime.Settings, SettingKeys.MusicVolume)));
        mixer.SetFloat(MachinesMixerName, VolumeToDecibels(PlayerSettings.Get(runtime.Settings, SettingKeys.MachinesVolume)));
    }

    /// <summary>
    /// The quality preset with the render-scale slider and the level of detail. Shadows are kept as
    /// chosen only (the renderer draws none), and antialiasing is read by the window when it opens.
    /// </summary>
    public static void Graphics(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.Settings;
        var options = runtime.Service<GraphicsOptions>();
        var preset = QualityPresets.Get(PlayerSettings.GetInt(s, SettingKeys.QualitySettings));
        options.RenderScale = preset.RenderScale * PlayerSettings.Get(s, SettingKeys.RendererScale);
        options.DrawDistance = preset.DrawDistance;
        options.ParticleShare = preset.ParticleShare;
        options.LodBias = PlayerSettings.Get(s, SettingKeys.LOD);
    }

    public static void Window(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.Settings;
        var options = runtime.Service<GraphicsOptions>();
        options.WindowMode = (WindowMode)PlayerSettings.GetInt(s, SettingKeys.WindowMode);
        options.WindowWidth = PlayerSettings.GetInt(s, SettingKeys.WindowWidth);
        options.WindowHeight = PlayerSettings.GetInt(s, SettingKeys.WindowHeight);
        options.VSync = PlayerSettings.GetBool(s, SettingKeys.VSync);
        options.FrameCap = PlayerSettings.GetInt(s, SettingKeys.FrameCap);
        options.UiScale = PlayerSettings.Get(s, SettingKeys.UiScale);
        runtime.Ui.UserScale = options.UiScale;
    }

    /// <summary>The offered window size nearest the stored one.</summary>
    public static int WindowSizeIndex(StoredSettings settings)
    {
        var w = PlayerSettings.GetInt(settings, SettingKeys.WindowWidth);
        var h = PlayerSettings.GetInt(settings, SettingKeys.WindowHeight);
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var i = 0; i < WindowSizes.Length; i++)
        {
            var dx = (long)(WindowSizes[i].Width - w);
            var dy = (long)(WindowSizes[i].Height - h);
            var d = (dx * dx) + (dy * dy);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    public static int FrameCapIndex(StoredSettings settings)
    {
        var i = Array.IndexOf(FrameCaps, PlayerSettings.GetInt(settings, SettingKeys.FrameCap));
        return i < 0 ? 1 : i;
    }
}
