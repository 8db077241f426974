namespace Velmarch.Game.Core.Settings;

/// <summary>
/// The rendering quality presets, from cheapest to finest: how many pixels the 3D view is drawn at,
/// how far the cameras see and how many particles are drawn.
/// </summary>
public static class QualityPresets
{
    public const int Count = 4;

    private static readonly QualityPreset[] Presets =
    [
        new(RenderScale: 0.5f, DrawDistance: 200f, ParticleShare: 0f),
        new(RenderScale: 0.75f, DrawDistance: 300f, ParticleShare: 0.5f),
        new(RenderScale: 1f, DrawDistance: 420f, ParticleShare: 1f),
        new(RenderScale: 1f, DrawDistance: 1000f, ParticleShare: 1f),
    ];

    /// <summary>Preset <paramref name="index"/>, the nearest one for an index out of range.</summary>
    public static QualityPreset Get(int index) => Presets[Math.Clamp(index, 0, Count - 1)];
}
