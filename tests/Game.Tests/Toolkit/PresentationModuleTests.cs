/*
 * Covers the modules that only affect presentation: particle copies, trails that follow an object,
 * and UI animations. Fields are filled by name through With, then the tests call the modules
 * directly or let a state machine run them. Particle spawning and the on/off switches work without
 * a start, while StartTweens needs one and trail following depends on the current state.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Quorvel.modules;
using Quorvel.StateMachine;

namespace Game.Tests.Toolkit;

public sealed class PresentationModuleTests : ToolkitFixture
{
    [Fact]
    public void A_spawned_particle_copy_sits_at_the_point_and_lives_its_destroy_time()
    {
        var burst = new SceneObject("Burst").AddComponent<ParticleSystem>();
        var m = new SceneObject("Particles And Trail Module").AddComponent<ParticlesAndTrailsModule>()
            .With("particles", new ParticleSystem?[] { burst }).With("ifDestroy", true).With("destroyTime", 2);
        var at = new SceneObject("Point");
        at.Transform.Position = new Vector3(1, 2, 3);
        m.SpawnFirstParticle(at.Transform);
        // The copy is the newest root, so the point has to be created before the spawn.
        var copy = host.World.Lifecycle.Roots[^1];
        Assert.NotSame(burst.SceneObject, copy);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.NotNull(copy.GetComponent<ParticleSystem>());
        // 1.9 s and then 2.1 s in total bracket the destroyTime of 2.
        host.RunSeconds(1.9f);
        Assert.True(copy.IsAlive);
        host.RunSeconds(0.2f);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void With_no_effects_nothing_spawns_and_the_switches_need_no_start()
    {
        var trail = new SceneObject("Trail");
        var fx = new SceneObject("Fx").AddComponent<ParticleSystem>();
        var m = new SceneObject("m").AddComponent<ParticlesAndTrailsModule>();
        int roots = host.World.Lifecycle.Roots.Count;
        // No particles are set yet, so the call must return without adding a root.
        m.SpawnFirstParticle(trail.Transform);
        Assert.Equal(roots, host.World.Lifecycle.Roots.Count);

        // The null trail checks that the switches skip empty entries.
        m.With("Trails", new SceneObject?[] { trail, null }).With("particles", new ParticleSystem?[] { fx });
        m.DisableTrail();
        m.DisableParticles();
        Assert.False(trail.ActiveSelf || fx.SceneObject.ActiveSelf);
        m.EnableTrail();
        m.EnableParticles();
        Assert.True(trail.ActiveSelf && fx.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Trails_stay_on_the_followed_object_only_while_the_modules_state_is_current()
    {
        var player = new SceneObject("Player");
        var trail = new SceneObject("Trail");
        trail.AddComponent<TrailRenderer>();
        var m = new SceneObject("m").AddComponent<ParticlesAndTrailsModule>()
            .With("Trails", new SceneObject?[] { trail }).With("objToFollow", player);
        StateClass play, menu;
        StateMachine machine;
        // The states and machine are wired inside one build scope, so moduleList and idleState are
        // filled before the first frame. The module is neither started nor ticked by hand;
        // membership in Play's moduleList makes its trail follow.
        using (host.World.Lifecycle.BeginBuild())
        {
            play = new SceneObject("Play").AddComponent<StateClass>();
            play.moduleList.Add(m);
            menu = new SceneObject("Menu").AddComponent<StateClass>();
            machine = new SceneObject("Machine").AddComponent<StateMachine>().With("idleState", play);
        }
        player.Transform.Position = new Vector3(0, 0, 4);
        host.Frame();
        Assert.Equal(new Vector3(0, 0, 4), trail.Transform.Position);
        machine.SetState(menu);
        player.Transform.Position = new Vector3(0, 0, 9);
        host.Frame();
        // The trail stays where it was when Menu took over, although the player has moved on to z
        // = 9.
        Assert.Equal(new Vector3(0, 0, 4), trail.Transform.Position);
    }

    [Fact]
    public void StartTweens_plays_the_default_clip_of_each_animated_ui_object_while_started()
    {
        var clip = new AnimationClip("pulse", WrapMode.Loop);
        var title = new SceneObject("Title");
        var anim = title.AddComponent<Animation>();
        // Keeps the animation from starting by itself, so IsPlaying can only turn true through
        // StartTweens.
        anim.playAutomatically = false;
        anim.Clip = clip;
        var plain = new SceneObject("Plain");
        var m = new SceneObject("UI Animate Module").AddComponent<UIAnimateModule>()
            .With("UIs", new SceneObject?[] { plain, null, title });
        // Before the start this call does nothing.
        m.StartTweens();
        Assert.False(anim.IsPlaying);
        m.StartModule();
        m.StartTweens();
        Assert.True(anim.IsPlaying);
        Assert.Same(clip, anim.CurrentClip);
    }
}
