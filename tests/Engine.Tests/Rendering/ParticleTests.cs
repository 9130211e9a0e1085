/*
 * Runs particle systems for a fixed number of frames on a headless host and checks their counts,
 * play state and particle values. Make creates a system inside a lifecycle build, so its settings
 * are in place before it wakes, and RunFrames then moves time on by 1/16 second a frame. Fields
 * changed after Make but before the first frame still apply to a burst at time 0, because that
 * burst is emitted during the frame. Two tests also measure allocated bytes around play, stop and
 * activation.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class ParticleTests : IDisposable
{
    // 1/16 s frames: exact in binary, so counts over time are exact
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.0625f));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each burst is given as a start time and a count. Its other fields, such as cycles and
    /// repeatInterval, keep their defaults.
    /// </summary>
    static ParticleSystem Make(float rate, float lifetime, bool looping = true, float duration = 1f, bool playOnAwake = true, params (float time, int count)[] bursts)
    {
        ParticleSystem ps;
        // fields are set before the system wakes up, as content would
        using (World.Current.Lifecycle.BeginBuild())
        {
            ps = new SceneObject("fx").AddComponent<ParticleSystem>();
            ps.main.duration = duration;
            ps.main.looping = looping;
            ps.main.startLifetime = lifetime;
            ps.main.playOnAwake = playOnAwake;
            // The seed is the same for all systems made here, so two with equal settings emit
            // equal particles.
            ps.main.randomSeed = 7;
            ps.emission.rateOverTime = rate;
            foreach (var (time, count) in bursts) ps.emission.bursts.Add(new ParticleBurst { time = time, count = count });
        }
        return ps;
    }

    void RunFrames(int n) => host.RunFrames(n);

    /// <summary>
    /// With 16 per second and a lifetime of 0.5 s the count levels off at 16 * 0.5 = 8. The system
    /// that does not loop emits for its 1 s only, so it still has 10 after 3 s.
    /// </summary>
    [Theory]
    // rate per second, lifetime, looping, duration, seconds run, expected living particles
    [InlineData(10f, 5f, true, 1f, 1f, 10)]
    [InlineData(10f, 5f, true, 1f, 2f, 20)]
    [InlineData(16f, 0.5f, true, 1f, 2f, 8)]
    [InlineData(10f, 5f, false, 1f, 3f, 10)]
    [InlineData(0f, 5f, true, 1f, 2f, 0)]
    public void Rate_emission_over_time(float rate, float lifetime, bool looping, float duration, float seconds, int expected)
    {
        var ps = Make(rate, lifetime, looping, duration);
        // One second is 16 frames.
        RunFrames((int)(seconds * 16));
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_burst_appears_at_once_and_is_gone_after_its_lifetime_and_the_system_stops()
    {
        var ps = Make(0f, 1f, looping: false, duration: 0.5f, bursts: (0f, 30));
        Assert.True(ps.IsPlaying);
        RunFrames(1);
        Assert.Equal(30, ps.ParticleCount);
        RunFrames(14); // 0.9375 s
        Assert.Equal(30, ps.ParticleCount);
        // The duration of 0.5 s is over, but the system counts as playing while its particles
        // live.
        Assert.True(ps.IsPlaying);
        // The burst was born in the first frame, so after 17 frames it is 16 / 16 = 1 s old, which
        // is its whole lifetime.
        RunFrames(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Looping_bursts_fire_every_cycle_and_repeat_within_one()
    {
        var ps = Make(0f, 10f, looping: true, duration: 1f);
        // It fires at 0.25, 0.375 and 0.5 s, which fall in frames 5, 7 and 9. The lifetime of 10 s
        // keeps any particle from dying during the test, so the counts only add up.
        ps.emission.bursts.Add(new ParticleBurst { time = 0.25f, count = 5, cycles = 3, repeatInterval = 0.125f });
        // frame n covers [(n - 1) / 16, n / 16) of the cycle
        RunFrames(4);
        Assert.Equal(0, ps.ParticleCount);
        RunFrames(1);  // 0.25 s: the first of three
        Assert.Equal(5, ps.ParticleCount);
        RunFrames(4);  // 0.5 s: all three
        Assert.Equal(15, ps.ParticleCount);
        RunFrames(12); // 1.25 s: the first of the next cycle
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_the_pool()
    {
        var ps = Make(0f, 10f, bursts: (0f, 500));
        ps.main.maxParticles = 100;
        // The system is restarted with the new cap before any frame has run, so the burst of 500
        // meets a limit of 100.
        ps.Stop();
        ps.Play();
        RunFrames(2);
        Assert.Equal(100, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_while_the_living_particles_finish_and_clear_removes_them()
    {
        var ps = Make(16f, 10f);
        RunFrames(16);
        ps.Stop();
        // Unlike reaching the end of its duration, Stop ends the playing state at once, although
        // 16 particles are still alive.
        Assert.False(ps.IsPlaying);
        RunFrames(16);
        Assert.Equal(16, ps.ParticleCount);
        // Clearing takes effect in the call itself, with no frame needed.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        // After the clear, emission starts from nothing: 8 frames at 16 per second give 8.
        RunFrames(8);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Play_waits_for_the_start_delay_and_an_inactive_system_neither_plays_nor_keeps_particles()
    {
        var ps = Make(16f, 10f, playOnAwake: false);
        ps.main.startDelay = 0.5f;
        RunFrames(4);
        Assert.False(ps.IsPlaying);
        ps.Play();
        // The delay of 0.5 s takes up these 8 frames, so only the next 8 emit.
        RunFrames(8);
        Assert.Equal(0, ps.ParticleCount);
        RunFrames(8);
        Assert.Equal(8, ps.ParticleCount);

        // Switching the object off drops its particles at once, and a Play on it while it is off
        // has no effect.
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        var parent = Make(16f, 10f, playOnAwake: false);
        var child = Make(16f, 10f, playOnAwake: false);
        child.Transform.SetParent(parent.Transform, false);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
        // Both systems were stopped just before, so a playing child could only come from this
        // call.
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }

    // a burst played on every hit of a level, children and all
    [Fact]
    public void Playing_a_burst_with_its_children_and_stopping_it_again_make_no_garbage()
    {
        var parent = Make(0f, 0.5f, playOnAwake: false, bursts: (0f, 8));
        var child = Make(0f, 0.5f, playOnAwake: false, bursts: (0f, 8));
        child.Transform.SetParent(parent.Transform, false);
        // One round of play and clear runs before the measuring, so memory that is set up on first
        // use is not counted.
        parent.Play();
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        long before = GC.GetAllocatedBytesForCurrentThread();
        parent.Play();
        parent.Stop();
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Playing once more shows that the measured calls did not leave the child unable to emit.
        parent.Play();
        host.RunFrames(2);
        Assert.True(child.ParticleCount > 0);
    }

    // a numbered box shows one face at a time, each with its own burst
    [Fact]
    public void A_system_switched_on_takes_the_buffer_one_switched_off_left_and_makes_no_garbage()
    {
        var shown = Make(0f, 5f, looping: false, duration: 0.5f, playOnAwake: false, bursts: (0f, 8));
        ParticleSystem next;
        // the next face is made hidden: it has never been switched on
        using (World.Current.Lifecycle.BeginBuild())
        {
            next = Make(0f, 5f, looping: false, duration: 0.5f, playOnAwake: false, bursts: (0f, 3));
            // It is switched off inside the build, before it could wake as an active object.
            next.SceneObject.SetActive(false);
        }
        shown.Play();
        RunFrames(1);
        Assert.Equal(8, shown.ParticleCount);

        // The second system has never played, so zero bytes here means it found a buffer ready and
        // did not make one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shown.SceneObject.SetActive(false);
        next.SceneObject.SetActive(true);
        next.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, shown.ParticleCount);
        // The buffer was last used for eight particles, but none of them show up in the new
        // system.
        Assert.Equal(0, next.ParticleCount);
        RunFrames(1);
        Assert.Equal(3, next.ParticleCount);
        Assert.All(next.Particles.ToArray(), p => Assert.True(p.age < 0.1f));
    }

    [Fact]
    public void Particles_fall_with_gravity_and_follow_the_size_and_colour_over_life()
    {
        var ps = Make(0f, 1f, bursts: (0f, 1));
        // With no speed and no radius the particle starts at rest at the emitter, so gravity alone
        // moves it.
        ps.main.startSpeed = 0f;
        ps.shape.radius = 0f;
        ps.main.gravityModifier = 1f;
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        RunFrames(9); // born in the first frame, 0.5 s old after eight more
        var p = ps.Particles[0];
        // Each step adds to the velocity first and then moves by it, so after 8 steps the fall is
        // 9.81 * (1 + 2 + ... + 8) / 16², and that sum is 36.
        Assert.Equal(-9.81f * 36f / 256f, p.position.Y, 3);
        // At half its life the size curve from 1 to 0 has reached 0.5, and so has the alpha of the
        // gradient.
        Assert.Equal(0.5f, p.size, 3);
        Assert.Equal(0.5f, p.color.A, 3);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_emitter_and_world_ones_stay(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Make(0f, 10f, bursts: (0f, 1));
        ps.main.startSpeed = 0f;
        ps.main.simulationSpace = space;
        RunFrames(2);
        // The speed is zero, so any change from here on comes from moving the emitter.
        float before = ps.Particles[0].position.X;
        ps.Transform.Position = new Vector3(5, 0, 0);
        RunFrames(1);
        // Particle positions are read in world space in both modes: a local one shows the
        // emitter's move of 5, a world one shows none.
        Assert.Equal(expectedX, ps.Particles[0].position.X - before, 3);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Hemisphere)]
    [InlineData(ParticleShapeType.Box)]
    public void Shapes_emit_inside_their_volume_heading_their_way(ParticleShapeType type)
    {
        var ps = Make(0f, 10f, bursts: (0f, 200));
        ps.shape.type = type;
        ps.shape.radius = 2f;
        ps.shape.angle = 30f;
        ps.shape.boxSize = new Vector3(1, 2, 3);
        ps.main.startSpeed = 1f;
        ps.Transform.Rotation = Rotations.Euler(-90, 0, 0); // aim local +z up
        RunFrames(1);
        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // The start speed of 1 keeps the velocity from being zero, so it can be normalized.
            var dir = Vector3.Normalize(p.velocity);
            var start = p.position; // particles first move in the frame after their birth
            switch (type)
            {
                case ParticleShapeType.Cone:
                    // The dot product of two unit vectors is the cosine of the angle between them.
                    // Half a degree is allowed beyond the cone's 30.
                    Assert.True(Vector3.Dot(dir, Vector3.UnitY) >= MathF.Cos(30.5f * Rotations.Deg2Rad));
                    Assert.True(new Vector2(start.X, start.Z).Length() <= 2.001f);
                    break;
                case ParticleShapeType.Sphere:
                    Assert.True(start.Length() <= 2.001f);
                    break;
                case ParticleShapeType.Hemisphere:
                    // The hemisphere opens along the emitter's +z, which now points up, so no
                    // particle may head down beyond rounding.
                    Assert.True(start.Length() <= 2.001f && dir.Y >= -1e-4f);
                    break;
                case ParticleShapeType.Box:
                    // The turn swaps two sides of the 1 by 2 by 3 box: its local Z of 3 stands
                    // upright, giving 1.5 each way in Y, and its local Y of 2 lies along Z, giving
                    // 1 each way.
                    Assert.True(MathF.Abs(start.X) <= 0.501f && MathF.Abs(start.Z) <= 1.001f && MathF.Abs(start.Y) <= 1.501f);
                    Assert.True(dir.Y > 0.999f);
                    break;
            }
        }
    }

    [Fact]
    public void A_fixed_seed_repeats_the_same_particles()
    {
        var a = Make(0f, 10f, bursts: (0f, 5));
        var b = Make(0f, 10f, bursts: (0f, 5));
        a.shape.type = b.shape.type = ParticleShapeType.Sphere;
        RunFrames(1);
        // The velocities are compared in order, so both systems must draw the same random numbers
        // in the same sequence.
        Assert.Equal(a.Particles.ToArray().Select(p => p.velocity), b.Particles.ToArray().Select(p => p.velocity));
        Assert.Contains(a, RenderWorld.Current.ParticleSystems);
    }

    /// <summary>
    /// The last two columns say whether the object still exists and whether it is active
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(ParticleStopAction.None, true, true)]
    [InlineData(ParticleStopAction.Disable, true, false)]
    [InlineData(ParticleStopAction.Destroy, false, false)]
    public void A_one_shot_puff_acts_on_its_object_once_its_last_particle_is_gone(ParticleStopAction action, bool alive, bool active)
    {
        var ps = Make(0f, 0.5f, looping: false, duration: 0.25f, bursts: (0f, 5));
        ps.main.stopAction = action;
        RunFrames(8);                   // 0.5 s: the last particles are just dying
        Assert.True(ps.SceneObject.ActiveSelf);
        // The burst reaches its age of 0.5 s in the ninth frame, and the tenth leaves time for the
        // stop action.
        RunFrames(2);
        Assert.False(ps.IsPlaying);
        Assert.Equal(alive, ps.SceneObject.IsAlive);
        Assert.Equal(active, ps.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_pooled_puff_goes_back_to_its_pool_and_plays_again_when_taken()
    {
        var store = new SceneObject("templates");
        // The parent is inactive, so the template placed under it is switched off and only the
        // copies taken from the pool play.
        store.SetActive(false);
        var puff = Make(0f, 0.5f, looping: false, duration: 0.25f, bursts: (0f, 5));
        puff.main.stopAction = ParticleStopAction.Destroy;
        puff.Transform.SetParent(store.Transform, false);
        var pool = new ObjectPool(host.World, puff.SceneObject);

        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        // These 12 frames are 0.75 s, longer than the puff lives. Its stop action is Destroy, yet
        // the pooled copy is parked and stays alive.
        RunFrames(12);
        Assert.True(copy.IsAlive && copy.IsParked);

        Assert.Same(copy, pool.Take(Vector3.One, Quaternion.Identity));
        RunFrames(1);
        var system = copy.GetComponent<ParticleSystem>()!;
        Assert.True(system.IsPlaying);
        // The test does not call Play: taking the copy again is enough to restart it, and the
        // whole burst of 5 is there after one frame.
        Assert.Equal(5, system.ParticleCount);
    }
}
