/*
 * Tests emission, ageing, drawing lists and repeatability of a particle emitter attached to a
 * scene object. Most tests advance the runtime by frames and then read the count or the particles;
 * since reading is what brings an emitter up to date, when a test reads is part of what it checks.
 * Expected counts follow from rate times time, limited by lifetime and capacity.
 */
using System.Numerics;
using Velmarch.Platform.Particles;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly GameRuntime runtime = new();

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// At 20 per second and 0.5 s of life, about 10 particles are alive once emission has settled.
    /// Tests that need other values change them afterwards.
    /// </summary>
    private static ParticleEmitter NewEmitter(int seed = 1)
    {
        var emitter = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
        emitter.Seed = seed;
        emitter.EmissionRate = 20f;
        emitter.Lifetime = 0.5f;
        return emitter;
    }

    [Fact]
    public void Emits_at_its_rate_while_playing_and_stops_emitting_after_stop()
    {
        var emitter = NewEmitter();
        runtime.Frame(0.1f);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Play();
        for (var i = 0; i < 4; i++)
        {
            runtime.Frame(0.1f);
        }

        // 20 per second for 0.4 s, none older than the 0.5 s lifetime yet.
        Assert.Equal(8, emitter.ParticleCount);

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        runtime.Frame(0.1f);
        // A range, because the oldest particles are now close to their 0.5 s limit and rounding
        // may decide whether they are gone. Stopping ends emission only, so the emitter stays
        // alive until the last particle expires.
        Assert.InRange(emitter.ParticleCount, 1, 8);
        Assert.True(emitter.IsAlive);

        for (var i = 0; i < 5; i++)
        {
            runtime.Frame(0.1f);
        }

        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void An_idle_emitter_wakes_for_a_burst_and_for_play()
    {
        var emitter = NewEmitter();
        // Lets the emitter sit idle first, so that the burst has to wake it.
        for (var i = 0; i < 5; i++)
        {
            runtime.Frame(0.1f);
        }

        // A burst while stopped still moves and ages out.
        emitter.Emit(3);
        runtime.Frame(0.1f);
        Assert.Equal(3, emitter.ParticleCount);
        Assert.NotEqual(emitter.SceneObject.Position, emitter.Particles[0].Position);
        // With the frame above this makes 0.6 s, past the 0.5 s lifetime.
        for (var i = 0; i < 5; i++)
        {
            runtime.Frame(0.1f);
        }

        Assert.Equal(0, emitter.ParticleCount);

        runtime.Frame(0.1f);
        emitter.Play();
        runtime.Frame(0.1f);
        // 20 per second for the 0.1 s since Play gives 2. The frames spent idle before it must not
        // be made up for.
        Assert.Equal(2, emitter.ParticleCount);
    }

    [Fact]
    public void Stop_with_clear_removes_particles_and_the_array_never_overflows()
    {
        var emitter = NewEmitter();
        emitter.Capacity = 5;
        emitter.EmissionRate = 1000f;
        emitter.Play();
        // The rate asks for 100 particles in this frame, but there is room for 5; the burst of 10
        // that follows finds no room at all.
        runtime.Frame(0.1f);
        Assert.Equal(5, emitter.ParticleCount);

        emitter.Emit(10);
        Assert.Equal(5, emitter.ParticleCount);

        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.Particles.IsEmpty);
    }

    [Fact]
    public void Particles_move_fade_and_grow_over_their_life()
    {
        var emitter = NewEmitter();
        emitter.SceneObject.Position = new Vector3(10f, 0f, 0f);
        emitter.SpreadAngle = 0f;
        emitter.StartSpeed = 2f;
        emitter.Lifetime = 1f;
        emitter.StartSize = 0.1f;
        emitter.EndSize = 0.5f;
        emitter.StartColor = Color.White;
        emitter.EndColor = Color.Clear;
        emitter.Emit(1);
        // Steps the emitter directly, without a runtime frame. Half of the 1 s life passes: at
        // speed 2 and with no spread the particle rises 1 along Y, its size is halfway from 0.1 to
        // 0.5, and its alpha halfway from 1 to 0.
        emitter.Simulate(0.5f);

        var p = Assert.Single(emitter.Particles.ToArray());
        Assert.Equal(10f, p.Position.X, 0.0001f);
        Assert.Equal(1f, p.Position.Y, 0.0001f);
        Assert.Equal(0.3f, p.Size, 0.0001f);
        Assert.Equal(0.5f, p.Color.A, 0.0001f);
        Assert.Equal(0.5f, p.NormalizedAge, 0.0001f);
    }

    [Fact]
    public void Same_seed_gives_same_particles_and_the_shared_generator_is_untouched()
    {
        var shared = new GameRandom(77);
        var before = shared.State;

        var a = NewEmitter(seed: 5);
        var b = NewEmitter(seed: 5);
        var c = NewEmitter(seed: 6);
        foreach (var e in new[] { a, b, c })
        {
            // The radius and the lifetime variation bring more random draws into play, so equal
            // seeds have more to agree on.
            e.Radius = 0.5f;
            e.LifetimeVariation = 0.3f;
            e.Play();
        }

        for (var i = 0; i < 5; i++)
        {
            runtime.Frame(0.05f);
        }

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
        Assert.Equal(before, shared.State);
    }

    [Fact]
    public void Enabled_emitters_are_listed_for_drawing()
    {
        var emitter = NewEmitter();
        var registry = ParticleRegistry.Of(runtime);
        Assert.Contains(emitter, registry.Emitters);

        emitter.Enabled = false;
        Assert.DoesNotContain(emitter, registry.Emitters);
        // Enabled again so that the emitter is listed when it is destroyed; otherwise the last
        // check would hold already.
        emitter.Enabled = true;
        emitter.SceneObject.Destroy();
        runtime.Frame(0.01f);
        Assert.DoesNotContain(emitter, registry.Emitters);
    }

    // Emitters are stepped when read, not each frame: one read every frame and one read only at the
    // end must hold the same particles, through frames of different lengths and more stops and
    // restarts than are noted between reads.
    [Fact]
    public void An_emitter_read_rarely_holds_what_one_read_every_frame_holds()
    {
        var watched = NewEmitter(seed: 9);
        var unwatched = NewEmitter(seed: 9);
        foreach (var e in new[] { watched, unwatched })
        {
            e.Radius = 0.4f;
            e.LifetimeVariation = 0.5f;
            e.Gravity = new Vector3(0f, -2f, 0f);
            e.Play();
        }
        for (var i = 0; i < 60; i++)
        {
            // Every third frame is long: 20 of 0.05 s and 40 of 0.013 s, so merging frames into
            // one even step would give different particles.
            runtime.Frame(i % 3 == 0 ? 0.05f : 0.013f);
            // The discarded read is the point: it steps this emitter now, while the other one is
            // left behind until the end.
            _ = watched.Particles;
            // Switches both emitters in frames 2, 7, 12 and so on up to 42, nine times in all. The
            // ninth is a stop, and the 17 frames after it last about 0.41 s, short enough for some
            // particles to survive.
            if (i % 5 == 2 && i < 45)
            {
                foreach (var e in new[] { watched, unwatched })
                {
                    if (e.IsPlaying)
                    {
                        e.Stop();
                    }
                    else
                    {
                        e.Play();
                    }
                }
            }
        }
        // Without this, two empty arrays would pass as equal.
        Assert.True(watched.ParticleCount > 0);
        Assert.Equal(watched.Particles.ToArray(), unwatched.Particles.ToArray());
    }

    [Fact]
    public void A_long_unread_emitter_shows_only_live_particles_and_a_disabled_one_stands_still()
    {
        var emitter = NewEmitter();
        emitter.Play();
        // Far more frames than are kept, and far longer than a particle lives.
        runtime.Advance(60f, 0.01f);
        // Rate times lifetime gives 20 * 0.5 = 10 at most. The lower bound leaves room for
        // rounding at both ends of a particle's life.
        Assert.InRange(emitter.ParticleCount, 8, 10);
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));

        // Copied, so that later stepping cannot change what is compared.
        var before = emitter.Particles.ToArray();
        emitter.Enabled = false;
        runtime.Advance(0.3f, 0.1f);
        emitter.Enabled = true;
        // The 0.3 s spent disabled must not age or move anything, even though the read comes after
        // enabling. The next frame then shows that the emitter runs again.
        Assert.Equal(before, emitter.Particles.ToArray());
        runtime.Frame(0.1f);
        Assert.NotEqual(before, emitter.Particles.ToArray());
    }
}
