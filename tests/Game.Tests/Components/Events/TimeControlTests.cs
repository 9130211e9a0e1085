/*
 * Drives a headless GameHost frame by frame to check slow motion, ticks bound to a chosen phase,
 * deferred destruction and scene loading. The constructor registers two code-built scenes but
 * starts neither; a test that needs one calls host.Start(0) first. Calls such as SlowTimeFor,
 * DestroySelf and LoadScene only begin something, so the tests run frames before reading the
 * outcome from the world's clock, the component or the scene list. xUnit creates a new instance
 * per test, so each begins with its own host and log capture, and Dispose releases both.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;
using Game.components.events;

namespace Game.Tests.Components.Events;

public class TimeControlTests : IDisposable
{
    readonly GameHost host;
    readonly LogCapture log = new();

    public TimeControlTests()
    {
        // Scene indices follow the order of the Add calls: "first" is 0 and "second" is 1, which
        // the LoadScene tests rely on.
        var scenes = new CodeScenes()
            .Add("first", w => _ = new SceneObject("in first"))
            .Add("second", w => _ = new SceneObject("in second"));
        host = new GameHost(new HeadlessPlatform(), scenes);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    TimeMachine Machine(float slowTime)
    {
        var m = new SceneObject("time").AddComponent<TimeMachine>();
        m.slowTime = slowTime;
        return m;
    }

    [Fact]
    public void Slow_motion_runs_at_its_scale_with_a_shortened_step_then_restores_both()
    {
        var m = Machine(0.5f);
        // The duration counts in scaled time: 1 s at scale 0.5 takes 1 / 0.5 = 2 real seconds. The
        // physics step shrinks by the same factor, 0.02 * 0.5 = 0.01.
        m.SlowTimeFor(1f);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 6);

        // Real time is the yardstick because scaled time is the thing being altered. The loop
        // gives up at 5 real seconds, so a scale that never returns to 1 fails the range check
        // instead of hanging the run.
        double realStart = host.World.Clock.RealTime;
        long stepsStart = host.World.Clock.PhysicsStepCount;
        while (Time.TimeScale != 1f && host.World.Clock.RealTime < 5) host.Frame();
        double realTaken = host.World.Clock.RealTime - realStart;

        // The end of the slowdown is only noticed at a frame boundary, hence the wider margin
        // above 2 s than below it.
        Assert.InRange(realTaken, 2.0 - 1e-3, 2.0 + 1.0 / 30);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        // the shortened step keeps about fifty steps per real second
        Assert.InRange(host.World.Clock.PhysicsStepCount - stepsStart, 98, 102);
    }

    [Fact]
    public void Overlapping_slow_motions_stay_slowed_until_the_last_ends_then_restore_the_step()
    {
        var m = Machine(0.5f);
        m.SlowTimeFor(1f);
        host.RunSeconds(0.2f);
        // Starts 0.2 s into the first slowdown, so it ends at 1.2 s. The step must stay 0.01:
        // scaling the already shortened step again would give 0.005.
        m.SlowTimeFor(1f);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 6);
        host.RunSeconds(0.85f);   // game time: the first has ended, the second still runs
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 6);
        // Brings the total to 2.05 s, well past the second end at 1.2 s.
        host.RunSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Deactivating_during_slow_motion_leaves_time_slowed_until_SetTimeScale()
    {
        var m = Machine(0.25f);
        m.SlowTimeFor(0.5f);
        // Deactivation stops the pending restore, so even 3 s, six times the requested duration,
        // leaves the scale at 0.25.
        m.SceneObject.SetActive(false);
        host.RunSeconds(3f);
        Assert.Equal(0.25f, Time.TimeScale);
        m.SetTimeScale(1f);
        Assert.Equal(1f, Time.TimeScale);
        // SetTimeScale changes the scale alone; the step keeps its slowed value of 0.02 * 0.25 =
        // 0.005.
        Assert.Equal(0.005f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_scene_load_during_slow_motion_restores_the_scale_and_the_step()
    {
        host.Start(0);
        var m = Machine(0.25f);
        // At scale 0.25 these 2 s would last 8 real seconds, so the single frame below cannot
        // reach the normal end; the restore has to come from the machine being destroyed with its
        // scene.
        m.SlowTimeFor(2f);
        new SceneObject("loader").AddComponent<sceneScript>().LoadScene(1);
        host.Frame();
        Assert.False(m.IsAlive);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void SetTimeScale_zero_stops_scaled_time()
    {
        Machine(0.5f).SetTimeScale(0f);
        host.RunFrames(10);
        // Exact equality works because the host is new and no frame ran before the scale became
        // zero.
        Assert.Equal(0.0, host.World.Clock.Time);
    }

    [Theory]
    [InlineData(controlledUpdate.UpdateMethod.update)]
    [InlineData(controlledUpdate.UpdateMethod.lateUpdate)]
    [InlineData(controlledUpdate.UpdateMethod.physicsStep)]
    public void Controlled_update_fires_at_its_method(controlledUpdate.UpdateMethod method)
    {
        var c = new SceneObject("tick").AddComponent<controlledUpdate>();
        c.method = method;
        var order = new List<string>();
        // Both kinds of tick go through one event, so the clock tells them apart at the moment of
        // firing.
        c.updateEvent.AddListener(() => order.Add(host.World.Clock.InPhysicsStep ? "physics" : "frame"));
        // Must be added after the controlledUpdate: the order check below expects the tick to come
        // before the probe's entry within the same phase.
        var probe = c.SceneObject.AddComponent<UpdateProbe>();
        // Ticks and probe entries share one list, so their relative order can be read from it.
        probe.order = order;

        long steps = host.World.Clock.PhysicsStepCount;
        host.RunFrames(30);
        long stepsTaken = host.World.Clock.PhysicsStepCount - steps;

        if (method == controlledUpdate.UpdateMethod.physicsStep)
        {
            Assert.Equal(stepsTaken, order.Count(s => s == "physics"));
            Assert.DoesNotContain("frame", order);
        }
        else
        {
            Assert.Equal(30, order.Count(s => s == "frame"));
            Assert.DoesNotContain("physics", order);
            // a plain tick runs among the updates, a late one among the late hooks
            int lastTick = order.LastIndexOf("frame");
            // For update the list repeats "frame, update, late", so the entry before the last tick
            // is the previous frame's "late". For lateUpdate it repeats "update, frame, late", so
            // that entry is "update".
            Assert.Equal(method == controlledUpdate.UpdateMethod.update ? "late" : "update", order[lastTick - 1]);
        }
    }

    sealed class UpdateProbe : Component
    {
        public List<string> order = new();
        protected internal override void OnUpdate() => order.Add("update");
        protected internal override void OnLateUpdate() => order.Add("late");
    }

    [Fact]
    public void Physics_step_ticks_can_be_several_or_none_in_a_frame()
    {
        var platform = (HeadlessPlatform)host.Platform;
        var c = new SceneObject("tick").AddComponent<controlledUpdate>();
        c.method = controlledUpdate.UpdateMethod.physicsStep;
        var fired = Fired.On(c.updateEvent);
        // 0.005 s is shorter than the 0.02 s step, so no step is due. The next frame adds 0.07 s,
        // and the 0.075 s accumulated hold three whole steps with 0.015 s left over.
        platform.FrameTime = 0.005f;
        host.Frame();
        Assert.Equal(0, fired.Count);
        platform.FrameTime = 0.07f;
        host.Frame();
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void A_disabled_controlled_update_fires_nothing()
    {
        var c = new SceneObject("tick").AddComponent<controlledUpdate>();
        c.Enabled = false;
        var fired = Fired.On(c.updateEvent);
        // Tries each phase in turn, so no value of method can bypass the disabled state.
        foreach (var m in Enum.GetValues<controlledUpdate.UpdateMethod>())
        {
            c.method = m;
            host.RunFrames(5);
        }
        Assert.Equal(0, fired.Count);
    }

    sealed class DestroyProbe : Component
    {
        public int destroys;
        protected internal override void OnDestroy() => destroys++;
    }

    [Fact]
    public void DestroySelf_from_several_lists_destroys_the_object_once_at_the_end_of_the_frame()
    {
        var o = new SceneObject("doomed");
        var child = TestKit.Child(o, "child");
        var d = o.AddComponent<destroySelf>();
        var probe = o.AddComponent<DestroyProbe>();
        var childProbe = child.AddComponent<DestroyProbe>();
        // Adds two more requests from inside the frame to the one made before it, giving three for
        // a single object.
        host.AddSystem(FramePhase.PointerHits, () =>
        {
            d.DestroySelf();
            d.DestroySelf();
        });
        d.DestroySelf();
        // The request alone leaves the object alive; it goes during the following frame and takes
        // its child along, each receiving OnDestroy once.
        Assert.True(o.IsAlive);
        host.Frame();
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal((1, 1), (probe.destroys, childProbe.destroys));
    }

    [Fact]
    public void LoadScene_replaces_the_scene_after_the_frame()
    {
        host.Start(0);
        var s = new SceneObject("loader").AddComponent<sceneScript>();
        s.LoadScene(1);
        // The old scene's objects are still there directly after the call, so code following
        // LoadScene can still use them.
        Assert.NotNull(SceneObject.Find("in first"));
        host.Frame();
        Assert.Equal(1, host.Scenes.ActiveIndex);
        Assert.Null(SceneObject.Find("in first"));
        Assert.NotNull(SceneObject.Find("in second"));
    }

    [Fact]
    public void LoadScene_with_an_unknown_index_logs_and_stays()
    {
        host.Start(0);
        // Only indices 0 and 1 exist. The bad index gives one logged error and the active scene
        // stays.
        new SceneObject("loader").AddComponent<sceneScript>().LoadScene(5);
        host.Frame();
        Assert.Equal(0, host.Scenes.ActiveIndex);
        Assert.Single(log.Errors);
    }
}
