using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Particles;

/// <summary>One live particle as the renderer draws it: world position, current size and colour.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
