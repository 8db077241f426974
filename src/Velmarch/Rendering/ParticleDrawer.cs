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

    /// <summary>Packs the particles of every emitter on a layer the camera draws; returns how many.</summary>
    public InstanceBuffer Gather(ParticleRegistry registry, PlatformCamera camera)
    {
        var emitters = registry.Emitters;
        var total = 0;
        for (var i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            if (emitter.IsActiveAndEnabled && camera.Draws(emitter.SceneObject.Layer))
            {
                total += emitter.ParticleCount;
            }
        }
        var packed = buffer.EnsureCapacity(total);
        var at = 0;
        for (var i = 0; i < emitters.Count && at < total; i++)
        {
            var emitter = emitters[i];
            if (!emitter.IsActiveAndEnabled || !camera.Draws(emitter.SceneObject.Layer))
            {
                continue;
            }
            var particles = emitter.Particles;
            for (var p = 0; p < particles.Length && at < total; p++)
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
}
