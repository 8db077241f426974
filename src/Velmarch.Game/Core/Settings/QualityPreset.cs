namespace Velmarch.Game.Core.Settings;

/// <summary>One rendering quality preset; see <see cref="QualityPresets"/>.</summary>
public sealed record QualityPreset(float RenderScale, float DrawDistance, float ParticleShare);
