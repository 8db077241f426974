using System.Runtime.CompilerServices;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Particles;

/// <summary>
/// The enabled emitters of one runtime, in the order they were enabled, for the renderer to draw; and
/// the frame clock they catch up by: a count of frames and the game time of each of the recent ones.
/// </summary>
public sealed class ParticleRegistry
{
    // Frames remembered: at 60 frames a second, longer than any particle lives.
    private const int FramesKept = 1024;
    private const int FrameMask = FramesKept - 1;

    private static readonly ConditionalWeakTable<GameRuntime, ParticleRegistry> PerRuntime = new();

    private readonly List<ParticleEmitter> emitters = new();
    private readonly float[] deltas = new float[FramesKept];
    private readonly GameRuntime runtime;

    private ParticleRegistry(GameRuntime runtime)
    {
        this.runtime = runtime;
        runtime.EarlyUpdate += NextFrame;
    }

    public static ParticleRegistry Current => Of(GameRuntime.Current);

    public static ParticleRegistry Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return PerRuntime.GetValue(runtime, static r => new ParticleRegistry(r));
    }

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Frames begun since the registry was made.</summary>
    internal long Frame { get; private set; }

    /// <summary>Game seconds of a remembered frame, the time an emitter's Update would have stepped by.</summary>
    internal float DeltaOf(long frame) => deltas[frame & FrameMask];

    /// <summary>
    /// The frame after which an emitter stepped through <paramref name="since"/> must step to reach
    /// <paramref name="now"/>: <paramref name="since"/> itself when every frame between is remembered
    /// and needed (<paramref name="whole"/>), otherwise a later frame from which at least
    /// <paramref name="longest"/> seconds are left, or the oldest remembered.
    /// </summary>
    internal long FirstFrameWithin(long since, long now, float longest, out bool whole)
    {
        var oldest = Math.Max(since, now - FramesKept);
        var seconds = 0f;
        var frame = now;
        while (frame > oldest && seconds < longest)
        {
            seconds += deltas[frame & FrameMask];
            frame--;
        }
        whole = frame == since;
        return frame;
    }

    internal void Add(ParticleEmitter emitter)
    {
        if (!emitters.Contains(emitter))
        {
            emitters.Add(emitter);
        }
    }

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);

    private void NextFrame()
    {
        Frame++;
        deltas[Frame & FrameMask] = runtime.Time.FrameDeltaTime;
    }
}
