using System.Numerics;

namespace Velmarch.Platform.Rendering;

/// <summary>A scene's lighting: one directional light, ambient light and the sky colour behind everything.</summary>
public sealed class RenderSettings
{
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);

    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);

    public Color SkyColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>Whether the sun casts shadows (off while the player looks at the underground).</summary>
    public bool LightShadows { get; set; } = true;

    /// <summary>Distance fog that fades far geometry into the sky colour; 0 turns it off.</summary>
    public float FogDensity { get; set; }
}
