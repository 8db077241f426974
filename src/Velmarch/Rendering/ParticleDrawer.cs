using System.Numerics;
using Velmarch.Platform.Particles;
using Velmarch.Platform.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;

namespace Velmarch.Rendering;

/// <summary>
/// Gathers the live particles a camera sees into one instance buffer of small diamonds, drawn with
/// the scene shader in one call. Particles change every frame, so they are packed every frame.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly InstanceBuffer buffer = new();

    /// <summary>A unit-wide diamond (an octahedron): eight triangles read as a speck from any side.</summary>
    public Mesh Mesh { get; } = new MeshBuilder().Sphere(0.5f, 2, 4, Vector3.Zero, Color.White).ToMesh("Particle");

    /// <summary>Share of particles drawn, 0 to 1: every n-th particle of an emitter for a share of 1/n.</summary>
    public float Share { get; set; } = 1f;

    /// <summary>Emitters farther than this from the camera are not drawn.</summary>
    public float MaxDistance { get; set; } = float.MaxValue;

    /// <summary>Packs the particles of every emitter on a layer the camera draws; returns how many.</summary>
    public InstanceBuffer Gather(ParticleRegistry registry, PlatformCamera camera)
    {
        var stride = Share >= 1f ? 1 : Share <= 0f ? int.MaxValue : (int)MathF.Round(1f / Share);
        var emitters = registry.Emitters;
        var total = 0;
        for (var i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            if (Drawn(emitter, camera))
            {
                total += emitter.ParticleCount;
            }
        }
        var packed = buffer.EnsureCapacity(total);
        var at = 0;
        for (var i = 0; i < emitters.Count && at < total; i++)
        {
            var emitter = emitters[i];
            if (!Drawn(emitter, camera))
            {
                continue;
            }
            var particles = emitter.Particles;
            for (var p = 0; p < particles.Length && at < total; p += stride)
            {
                ref readonly var particle = ref particles[p];
                var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateTranslation(particle.Position);
                packed[at++] = InstancePacking.Pack(world, particle.Color);
            }
        }
        buffer.Upload(at);
        return buffer;
    }

    public void Dispose() => buffer.Dispose();

    private bool Drawn(ParticleEmitter emitter, PlatformCamera camera) =>
        emitter.IsActiveAndEnabled && camera.Draws(emitter.SceneObject.Layer)
        && (MaxDistance == float.MaxValue || Vector3.Distance(emitter.SceneObject.Position, camera.Position) <= MaxDistance);
}
