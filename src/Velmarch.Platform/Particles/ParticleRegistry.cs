using System.Runtime.CompilerServices;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Particles;

/// <summary>The enabled emitters of one runtime, in the order they were enabled, for the renderer to draw.</summary>
public sealed class ParticleRegistry
{
    private static readonly ConditionalWeakTable<GameRuntime, ParticleRegistry> PerRuntime = new();

    private readonly List<ParticleEmitter> emitters = new();

    public static ParticleRegistry Current => Of(GameRuntime.Current);

    public static ParticleRegistry Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return PerRuntime.GetValue(runtime, static _ => new ParticleRegistry());
    }

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    internal void Add(ParticleEmitter emitter)
    {
        if (!emitters.Contains(emitter))
        {
            emitters.Add(emitter);
        }
    }

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);
}
