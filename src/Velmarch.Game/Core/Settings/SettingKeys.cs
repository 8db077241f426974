namespace Velmarch.Game.Core.Settings;

/// <summary>
/// Every stored preference of the game, with its kind, default and range. Code reads and writes a key
/// through <see cref="PlayerSettings"/>, so a key is always written as the one kind it is read as.
/// </summary>
public static class SettingKeys
{
    public static readonly SettingKey MusicVolume = Float("MusicVolume", 50f, 0f, 100f);
    public static readonly SettingKey MachinesVolume = Float("MachinesVolume", 50f, 0f, 100f);
    public static readonly SettingKey QualitySettings = Int("QualitySettings", 2, 0, QualityPresets.Count - 1);
    public static readonly SettingKey Shadows = Int("Shadows", 3, 0, 3);
    public static readonly SettingKey Antialiasing = Int("Antialiasing", 3, 0, 3);
    public static readonly SettingKey LOD = Float("LOD", 0.5f, 0.1f, 2f);
    public static readonly SettingKey RendererScale = Float("RendererScale", 1f, 0.5f, 1f);
    /// <summary>Minutes of play between autosaves; scripted runs that must never autosave store a huge value.</summary>
    public static readonly SettingKey AutoSave = Float("AutoSave", 10f, 1f, int.MaxValue);
    public static readonly SettingKey CameraMoveSpeed = Float("CameraMoveSpeed", 30f, 1f, 100f);
    public static readonly SettingKey CameraRotateSpeed = Float("CameraRotateSpeed", 30f, 1f, 100f);
    public static readonly SettingKey CameraZoomSpeed = Float("CameraZoomSpeed", 4f, 0.5f, 10f);
    public static readonly SettingKey CameraZoomRotateEnabled = Int("CameraZoomRotateEnabled", 0, 0, 1);
    public static readonly SettingKey ShowFpsStats = Int("ShowFpsStats", 0, 0, 1);
    public static readonly SettingKey DeselectBuildingOnGroundClick = Int("DeselectBuildingOnGroundClick", 0, 0, 1);
    public static readonly SettingKey ContinuousBuild = Int("ContinuousBuild", 0, 0, 1);
    public static readonly SettingKey LocalizationID = Int("LocalizationID", 0, 0, 63);
    public static readonly SettingKey IsTutorialCompleted = Int("IsTutorialCompleted", 0, 0, 1);
    public static readonly SettingKey FixSaves1 = Int("FixSaves1", 0, 0, 1);
    public static readonly SettingKey CheckDataOnlineFirstTime = Int("CheckDataOnlineFirstTime", 0, 0, 1);

    // The desktop window. The window's mode and size apply when the window opens and when changed.
    public static readonly SettingKey WindowMode = Int("WindowMode", 0, 0, 2);
    public static readonly SettingKey WindowWidth = Int("WindowWidth", 1600, 640, 7680);
    public static readonly SettingKey WindowHeight = Int("WindowHeight", 900, 480, 4320);
    public static readonly SettingKey VSync = Int("VSync", 1, 0, 1);

    /// <summary>Frames per second at most; 0 leaves the frame rate free.</summary>
    public static readonly SettingKey FrameCap = Int("FrameCap", 60, 0, 360);
    public static readonly SettingKey UiScale = Float("UiScale", 1f, 0.75f, 1.5f);

    /// <summary>Every key, for the start-up check of the settings file.</summary>
    public static IReadOnlyList<SettingKey> All { get; } =
    [
        MusicVolume, MachinesVolume, QualitySettings, Shadows, Antialiasing, LOD, RendererScale, AutoSave,
        CameraMoveSpeed, CameraRotateSpeed, CameraZoomSpeed, CameraZoomRotateEnabled, ShowFpsStats,
        DeselectBuildingOnGroundClick, ContinuousBuild, LocalizationID, IsTutorialCompleted, FixSaves1,
        CheckDataOnlineFirstTime, WindowMode, WindowWidth, WindowHeight, VSync, FrameCap, UiScale,
    ];

    /// <summary>The keys the settings panel offers, which its reset returns to their defaults.</summary>
    public static IReadOnlyList<SettingKey> Panel { get; } =
    [
        MusicVolume, MachinesVolume, QualitySettings, Shadows, Antialiasing, LOD, RendererScale, AutoSave,
        CameraMoveSpeed, CameraRotateSpeed, CameraZoomSpeed, CameraZoomRotateEnabled, ShowFpsStats,
        DeselectBuildingOnGroundClick, WindowMode, WindowWidth, WindowHeight, VSync, FrameCap, UiScale,
    ];

    private static SettingKey Float(string name, float value, float min, float max) => new(name, SettingKind.Float, value, min, max);

    private static SettingKey Int(string name, int value, int min, int max) => new(name, SettingKind.Int, value, min, max);
}
