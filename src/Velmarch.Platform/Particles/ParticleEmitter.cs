using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Particles;

/// <summary>
/// Emits particles from its object's position while playing and moves them each frame in game time.
/// Live particles sit in a fixed-capacity array (no allocation per frame); when it is full, new ones
/// are dropped. Its randomness is its own, seeded per emitter, so the same seed and frames give the
/// same particles and the simulation's generator is never touched.
/// Nothing in the game reads particles but the renderer, so an emitter is not stepped every frame: it
/// catches up when it is read or changed, replaying the frames it missed (their times are kept by the
/// registry) exactly as if it had been stepped in each. One left unread for longer than its particles
/// live replays only the frames its particles could still be alive from, so a factory of thousands of
/// smoking machines nobody looks at costs nothing a frame.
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
    // The registry's frame this emitter has been stepped through; -1 while it is not enabled.
    private long steppedFrame = -1;
    // Plays and stops not yet stepped through: the frame each one counts from (they alternate, so each
    // turns the stepped state over), and whether the frames stepped so far were playing.
    private readonly long[] flips = new long[4];
    private int flipCount;
    private bool steppedPlaying;
    private Vector3 gravity;
    private float spreadAngle = 15f;
    private float radius;
    private float emissionRate = 10f;
    private float lifetime = 1f;
    private float lifetimeVariation;
    private float startSpeed = 1f;
    private float startSize = 0.2f;
    private float endSize = 0.2f;
    private Color startColor = Color.White;
    private Color endColor = Color.White;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>; particles already out live on after Stop.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or particles still out.</summary>
    public bool IsAlive
    {
        get
        {
            CatchUp();
            return IsPlaying || count > 0;
        }
    }

    /// <summary>Particles emitted per second of game time while playing.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set
        {
            CatchUp();
            emissionRate = value;
        }
    }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime
    {
        get => lifetime;
        set
        {
            CatchUp();
            lifetime = value;
        }
    }

    /// <summary>Up to this fraction of <see cref="Lifetime"/> is added or taken at random per particle.</summary>
    public float LifetimeVariation
    {
        get => lifetimeVariation;
        set
        {
            CatchUp();
            lifetimeVariation = value;
        }
    }

    public float StartSpeed
    {
        get => startSpeed;
        set
        {
            CatchUp();
            startSpeed = value;
        }
    }

    public float StartSize
    {
        get => startSize;
        set
        {
            CatchUp();
            startSize = value;
        }
    }

    public float EndSize
    {
        get => endSize;
        set
        {
            CatchUp();
            endSize = value;
        }
    }

    public Color StartColor
    {
        get => startColor;
        set
        {
            CatchUp();
            startColor = value;
        }
    }

    public Color EndColor
    {
        get => endColor;
        set
        {
            CatchUp();
            endColor = value;
        }
    }

    /// <summary>World acceleration, for example (0, -9.81, 0) for sparks or a small upward pull for smoke.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            CatchUp();
            gravity = value;
        }
    }

    /// <summary>Local direction of emission, turned with the object.</summary>
    public Vector3 Direction
    {
        get => direction;
        set
        {
            CatchUp();
            direction = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitY;
        }
    }

    /// <summary>Half-angle in degrees of the cone particles leave in.</summary>
    public float SpreadAngle
    {
        get => spreadAngle;
        set
        {
            CatchUp();
            spreadAngle = value;
        }
    }

    /// <summary>Particles start within this distance of the object's position.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            CatchUp();
            radius = value;
        }
    }

    /// <summary>How many particles can be out at once. Setting it (at set-up) keeps the oldest that fit.</summary>
    public int Capacity
    {
        get => particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            CatchUp();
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

    public int ParticleCount
    {
        get
        {
            CatchUp();
            return count;
        }
    }

    private ParticleRegistry Registry => registry ??= ParticleRegistry.Of(SceneObject.Scene.Runtime);

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            CatchUp();
            return particles.AsSpan(0, count);
        }
    }

    public override void Awake()
    {
        if (!seedChosen)
        {
            seed = unchecked((int)SceneObject.CreationIndex);
            random = new ParticleRandom(seed);
        }
    }

    // Stepped from the frame after it was enabled on, and not while disabled, as an Update would be.
    public override void OnEnable()
    {
        Registry.Add(this);
        steppedFrame = Registry.Frame;
    }

    public override void OnDisable()
    {
        CatchUp();
        FlipAll();
        steppedFrame = -1;
        Registry.Remove(this);
    }

    // Machines say play or stop at every tick: a repeat changes nothing, and a change is only noted,
    // to be stepped from the next frame on when the emitter is next read.
    public void Play()
    {
        if (!IsPlaying)
        {
            Flip();
            IsPlaying = true;
        }
    }

    /// <summary>Ends emission; with <paramref name="clear"/> the particles already out vanish too.</summary>
    public void Stop(bool clear = false)
    {
        if (clear)
        {
            CatchUp();
            FlipAll();
            IsPlaying = false;
            steppedPlaying = false;
            emitDebt = 0f;
            count = 0;
            return;
        }
        if (IsPlaying)
        {
            Flip();
            IsPlaying = false;
        }
    }

    public void Clear()
    {
        CatchUp();
        count = 0;
    }

    /// <summary>Emits a burst now, playing or not; as many as fit.</summary>
    public void Emit(int amount)
    {
        CatchUp();
        SpawnBurst(amount);
    }

    /// <summary>Moves particles on by <paramref name="deltaSeconds"/>, retires the old ones and emits new ones.</summary>
    public void Simulate(float deltaSeconds)
    {
        CatchUp();
        Step(deltaSeconds);
    }

    /// <summary>
    /// Steps through the frames since it was last stepped, each with its own time, playing or not as
    /// the plays and stops noted meanwhile say.
    /// </summary>
    private void CatchUp()
    {
        if (steppedFrame < 0 || registry is null)
        {
            return;
        }
        var now = registry.Frame;
        var from = steppedFrame;
        if (from == now)
        {
            return;
        }
        steppedFrame = now;
        var used = 0;
        if (!steppedPlaying && count == 0)
        {
            // Nothing out and nothing to emit: the frames up to the next play would change nothing.
            if (flipCount == 0 || flips[0] > now)
            {
                return;
            }
            from = Math.Max(from, flips[0] - 1);
        }
        // Only frames a particle could still be alive from matter; any from before them is gone by now.
        var longest = lifetime * (1f + MathF.Abs(lifetimeVariation));
        var first = registry.FirstFrameWithin(from, now, longest, out var whole);
        if (!whole)
        {
            while (used < flipCount && flips[used] <= first)
            {
                steppedPlaying = !steppedPlaying;
                used++;
            }
            count = 0;
            emitDebt = 0f;
        }
        for (var frame = first + 1; frame <= now; frame++)
        {
            while (used < flipCount && flips[used] <= frame)
            {
                steppedPlaying = !steppedPlaying;
                emitDebt = 0f;
                used++;
            }
            Step(registry.DeltaOf(frame));
        }
        if (used > 0)
        {
            Array.Copy(flips, used, flips, 0, flipCount - used);
            flipCount -= used;
        }
    }

    // A play or a stop counts from the next frame on, as it would have after this frame's step.
    private void Flip()
    {
        if (steppedFrame < 0 || registry is null)
        {
            steppedPlaying = !steppedPlaying;
            emitDebt = 0f;
            return;
        }
        if (flipCount == flips.Length)
        {
            CatchUp();
            // What is left counts from the next frame: nothing steps between now and then.
            FlipAll();
        }
        flips[flipCount++] = registry.Frame + 1;
    }

    private void FlipAll()
    {
        if (flipCount == 0)
        {
            return;
        }
        steppedPlaying = IsPlaying;
        emitDebt = 0f;
        flipCount = 0;
    }

    private void SpawnBurst(int amount)
    {
        var origin = SceneObject.Position;
        var forward = SceneObject.TransformDirection(direction);
        for (var i = 0; i < amount && count < particles.Length; i++)
        {
            Spawn(origin, forward);
        }
    }

    private void Step(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
        {
            return;
        }

        var gravityStep = gravity * deltaSeconds;

        // Read once: the loop writes particles, so the compiler would read them again for each.
        var startSize = this.startSize;
        var endSize = this.endSize;
        var startColor = this.startColor;
        var endColor = this.endColor;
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

        if (!steppedPlaying || !(emissionRate > 0f))
        {
            return;
        }

        emitDebt += emissionRate * deltaSeconds;
        var due = (int)MathF.Min(emitDebt, particles.Length);
        emitDebt -= due;
        if (due > 0)
        {
            SpawnBurst(due);
        }
    }

    private void Spawn(Vector3 origin, Vector3 forward)
    {
        var life = lifetime * (1f + (lifetimeVariation * random.NextSigned()));
        if (!(life > 0f))
        {
            return;
        }

        ref var p = ref particles[count++];
        p.Position = origin + (radius > 0f ? RandomInBall() * radius : Vector3.Zero);
        p.Velocity = RandomInCone(forward) * startSpeed;
        p.Age = 0f;
        p.Lifetime = life;
        p.Size = startSize;
        p.Color = startColor;
    }

    private Vector3 RandomInCone(Vector3 axis)
    {
        var spread = Math.Clamp(spreadAngle, 0f, 180f) * (MathF.PI / 180f);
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
