/*
 * Overwrites the same six light, sky and fog values on the caller's RenderSettings with either a
 * surface or an underground preset. Apply picks the preset by its flag, and nothing is remembered
 * between calls. Both presets must set the same properties, because a value set by only one would
 * linger after a switch to the other.
 */
using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.World;

/// <summary>The light of the two layers: daylight over the surface, a dim cave light underground.</summary>
public static class WorldLighting
{
    public static void ApplySurface(RenderSettings lighting)
    {
        ArgumentNullException.ThrowIfNull(lighting);
        // Normalize scales the vector to unit length, so only the ratio between the components
        // counts.
        lighting.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        lighting.LightColor = new Color(0.82f, 0.79f, 0.7f);
        lighting.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        lighting.SkyColor = new Color(0.55f, 0.75f, 0.95f);
        lighting.FogDensity = 0.0025f;
        lighting.LightShadows = true;
    }

    public static void ApplyUnderGround(RenderSettings lighting)
    {
        ArgumentNullException.ThrowIfNull(lighting);
        lighting.LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.2f));
        lighting.LightColor = new Color(0.62f, 0.56f, 0.5f);
        lighting.AmbientColor = new Color(0.3f, 0.28f, 0.27f);
        lighting.SkyColor = new Color(0.06f, 0.05f, 0.05f);
        lighting.FogDensity = 0.006f;
        lighting.LightShadows = false;
    }

    public static void Apply(RenderSettings lighting, bool underGround)
    {
        if (underGround)
        {
            ApplyUnderGround(lighting);
        }
        else
        {
            ApplySurface(lighting);
        }
    }
}
