using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Particles;

/// <summary>
/// Emits particles from its object's position while playing and moves them each frame in game time.
/// Live particles sit in a fixed-capacity array (no allocation per frame); when it is full, new ones
/// are dropped. Its randomness is its own, seeded per emitter, so the same seed and frames give the
/// same particles and the simulation's generator is never touched. A stopped emitter with nothing out
/// skips its Update until it plays or bursts again.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = new Particle[256];
    private int count;
    private float emitDebt;
    private int seed;
    private bool seedChosen;
    private ParticleRandom random;
    private Vector3 direction = Vector3.UnitY;
    private ParticleRegistry? registry;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>; particles already out live on after Stop.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or particles still out.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>Particles emitted per second of game time while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Up to this fraction of <see cref="Lifetime"/> is added or taken at random per particle.</summary>
    public float LifetimeVariation { get; set; }

    public float StartSpeed { get; set; } = 1f;

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>World acceleration, for example (0, -9.81, 0) for sparks or a small upward pull for smoke.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Local direction of emission, turned with the object.</summary>
    public Vector3 Direction
    {
        get => direction;
        set => direction = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitY;
    }

    /// <summary>Half-angle in degrees of the cone particles leave in.</summary>
    public float SpreadAngle { get; set; } = 15f;

    /// <summary>Particles start within this distance of the object's position.</summary>
    public float Radius { get; set; }

    /// <summary>How many particles can be out at once. Setting it (at set-up) keeps the oldest that fit.</summary>
    public int Capacity
    {
        get => particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == particles.Length)
            {
                return;
            }

            var resized = new Particle[value];
            count = Math.Min(count, value);
            Array.Copy(particles, resized, count);
            particles = resized;
        }
    }

    /// <summary>Seed of the cosmetic generator; by default taken from the object's creation order.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            seedChosen = true;
            random = new ParticleRandom(value);
        }
    }

    public int ParticleCount => count;

    private ParticleRegistry Registry => registry ??= ParticleRegistry.Of(SceneObject.Scene.Runtime);

    /// <summary>The live particles, for drawing; valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public override void Awake()
    {
        if (!seedChosen)
        {
            seed = unchecked((int)SceneObject.CreationIndex);
            random = new ParticleRandom(seed);
        }
    }

    public override void OnEnable() => Registry.Add(this);

    public override void OnDisable() => Registry.Remove(this);

    public void Play()
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            emitDebt = 0f;
        }
        UpdateSuspended = false;
    }

    /// <summary>Ends emission; with <paramref name="clear"/> the particles already out vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        emitDebt = 0f;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits a burst now, playing or not; as many as fit.</summary>
    public void Emit(int amount)
    {
        var origin = SceneObject.Position;
        var forward = SceneObject.TransformDirection(direction);
        for (var i = 0; i < amount && count < particles.Length; i++)
        {
            Spawn(origin, forward);
        }
        if (count > 0)
        {
            UpdateSuspended = false;
        }
    }

    public override void Update()
    {
        // The scene's own runtime, without the ambient lookup that costs more than a small emitter's step.
        Simulate(SceneObject.Scene.Runtime.Time.DeltaTime);
        UpdateSuspended = !IsPlaying && count == 0;
    }

    /// <summary>Moves particles on by <paramref name="deltaSeconds"/>, retires the old ones and emits new ones.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
        {
            return;
        }

        var gravityStep = Gravity * deltaSeconds;

        // Read once: the loop writes particles, so the compiler would read them again for each.
        var startSize = StartSize;
        var endSize = EndSize;
        var startColor = StartColor;
        var endColor = EndColor;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in: order is not meaningful, and this keeps the array dense.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += gravityStep;
            p.Position += p.Velocity * deltaSeconds;
            var t = p.Age / p.Lifetime;
            p.Size = startSize + ((endSize - startSize) * t);
            p.Color = Color.Lerp(startColor, endColor, t);
            i++;
        }

        if (!IsPlaying || !(EmissionRate > 0f))
        {
            return;
        }

        emitDebt += EmissionRate * deltaSeconds;
        var due = (int)MathF.Min(emitDebt, particles.Length);
        emitDebt -= due;
        if (due > 0)
        {
            Emit(due);
        }
    }

    private void Spawn(Vector3 origin, Vector3 forward)
    {
        var lifetime = Lifetime * (1f + (LifetimeVariation * random.NextSigned()));
        if (!(lifetime > 0f))
        {
            return;
        }

        ref var p = ref particles[count++];
        p.Position = origin + (Radius > 0f ? RandomInBall() * Radius : Vector3.Zero);
        p.Velocity = RandomInCone(forward) * StartSpeed;
        p.Age = 0f;
        p.Lifetime = lifetime;
        p.Size = StartSize;
        p.Color = StartColor;
    }

    private Vector3 RandomInCone(Vector3 axis)
    {
        var spread = Math.Clamp(SpreadAngle, 0f, 180f) * (MathF.PI / 180f);
        if (spread <= 0f)
        {
            return axis;
        }

        // Any vector not parallel to the axis gives the two directions across it.
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var across = Vector3.Normalize(Vector3.Cross(axis, helper));
        var across2 = Vector3.Cross(axis, across);
        var tilt = spread * MathF.Sqrt(random.NextFloat());
        var turn = random.NextFloat() * (2f * MathF.PI);
        var sideways = (across * MathF.Cos(turn)) + (across2 * MathF.Sin(turn));
        return (axis * MathF.Cos(tilt)) + (sideways * MathF.Sin(tilt));
    }

    private Vector3 RandomInBall()
    {
        // Rejection keeps the points uniform; it ends within a few tries on average.
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3(random.NextSigned(), random.NextSigned(), random.NextSigned());
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }

        return Vector3.Zero;
    }
}
