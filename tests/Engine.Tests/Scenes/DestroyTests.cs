/*
 * Checks when destroyed objects and components go away, which hooks they run and how they read
 * afterwards. Destroy queues the work for the end of a frame or for a delay, so tests step the
 * host before looking; DestroyImmediate takes effect inside the call. Recorder components made by
 * Objects.Make write their hooks to the static Journal, which the constructor clears because it
 * outlives a single test. HostExtensions.Time lets a test run frames at another time scale.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class DestroyTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.1f));

    public DestroyTests() => Journal.Clear();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Deferred_destroy_waits_for_the_end_of_the_frame_after_the_late_hooks()
    {
        var a = Objects.Make("a", frameHooks: true);
        // The killer is made without frameHooks, so its update adds no line to the journal, yet
        // its onUpdate delegate still runs.
        var killer = Objects.Make("k");
        killer.onUpdate = _ => SceneObject.Destroy(a.SceneObject);
        host.Frame();
        Assert.False(a.SceneObject.IsAlive);
        // SkipWhile drops the create, enable and start lines written before the first update. The
        // object still gets its late hook in the frame that destroys it.
        Assert.Equal(new[] { "a.update", "a.late", "a.disable", "a.destroy" }, Journal.Lines.SkipWhile(l => l != "a.update"));
    }

    [Fact]
    public void Destroy_after_a_delay_counts_scaled_seconds()
    {
        var a = Objects.Make("a");
        SceneObject.Destroy(a.SceneObject, 0.25f);
        host.RunFrames(2); // 0.2 s
        Assert.True(a.IsAlive);
        host.Time(0f, () => host.RunFrames(5)); // paused time does not count
        Assert.True(a.IsAlive);
        // Scaled time goes from 0.2 to 0.3 s here and passes the 0.25 s delay. Had the five paused
        // frames counted, the object would have been gone before the check above.
        host.Frame();
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void Destroying_twice_runs_the_hooks_once()
    {
        var a = Objects.Make("a");
        Journal.Clear();
        SceneObject.Destroy(a.SceneObject);
        SceneObject.Destroy(a.SceneObject);
        // This delayed request is still pending when the queued one takes the object, and must
        // find nothing left to do.
        SceneObject.Destroy(a.SceneObject, 0.1f);
        host.RunFrames(3);
        SceneObject.DestroyImmediate(a.SceneObject);
        // The journal was cleared after creation, so a.start comes from the first frame: a queued
        // object still starts before it is destroyed.
        Assert.Equal(new[] { "a.start", "a.disable", "a.destroy" }, Journal.Lines);
    }

    [Fact]
    public void A_destroy_hook_may_destroy_more_objects_in_the_same_pass()
    {
        var a = Objects.Make("a");
        var b = Objects.Make("b");
        // The hook runs while the end-of-frame pass is under way, so b joins the queue during that
        // pass. Only one frame is run, which means the pass must pick up late entries.
        a.onDestroy = _ => SceneObject.Destroy(b.SceneObject);
        SceneObject.Destroy(a.SceneObject);
        host.Frame();
        Assert.False(b.IsAlive);
    }

    public static TheoryData<string, bool> Liveness => new()
    {
        { "live object", true },
        { "object queued for destroy, before the end of the frame", true },
        { "object destroyed at the end of the frame", false },
        { "object destroyed at once", false },
        { "child of a destroyed object", false },
        { "component destroyed at once", false },
        { "component queued for destroy, after the frame", false },
        { "disabled component", true },
        { "component on an inactive object", true },
    };

    /// <summary>
    /// The recorder sits on a child of p, so a row can act on the component, on its object or on
    /// the parent. The reference r is kept throughout: a destroyed component is still a valid C#
    /// object that has to report itself as dead.
    /// </summary>
    [Theory, MemberData(nameof(Liveness))]
    public void Destroyed_objects_and_components_read_as_missing(string state, bool alive)
    {
        var parent = Objects.Make("p");
        var r = Objects.Make("a", parent.SceneObject);
        switch (state)
        {
            case "live object": break;
            case "object queued for destroy, before the end of the frame": SceneObject.Destroy(r.SceneObject); break;
            case "object destroyed at the end of the frame": SceneObject.Destroy(r.SceneObject); host.Frame(); break;
            case "object destroyed at once": SceneObject.DestroyImmediate(r.SceneObject); break;
            case "child of a destroyed object": SceneObject.DestroyImmediate(parent.SceneObject); break;
            case "component destroyed at once": SceneObject.DestroyImmediate(r); break;
            case "component queued for destroy, after the frame": SceneObject.Destroy(r); host.Frame(); break;
            case "disabled component": r.Enabled = false; break;
            case "component on an inactive object": parent.SceneObject.SetActive(false); break;
            default: throw new ArgumentException($"no such case: {state}");
        }
        Assert.Equal(alive, r.IsAlive);
        Assert.Equal(alive, r.Alive() is not null);
        // Rows about a lost component leave the object and its transform alive. The prefix does
        // not match "object queued for destroy", which is still alive at this point.
        bool objectGone = state.StartsWith("object destroyed") || state == "child of a destroyed object";
        Assert.Equal(!objectGone, r.SceneObject.Alive() is not null);
        Assert.Equal(!objectGone, r.Transform.Alive() is not null);
        // This also runs on destroyed objects, where GetComponent must return null and not throw.
        if (!alive) Assert.Null(r.SceneObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Alive_of_null_is_null()
    {
        Recorder? none = null;
        SceneObject? noObject = null;
        Transform? noTransform = null;
        // Alive can be called on a null reference because it is an extension method. The three
        // variables cover the component, object and transform types.
        Assert.Null(none.Alive());
        Assert.Null(noObject.Alive());
        Assert.Null(noTransform.Alive());
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_siblings_running()
    {
        var a = Objects.Make("a", frameHooks: true);
        var b = a.SceneObject.AddComponent<Recorder>();
        b.id = "b";
        SceneObject.Destroy(a);
        host.Frame();
        // The frame above still ran a.update before the deferred destroy, so its line must be
        // cleared before the check.
        Journal.Clear();
        host.Frame();
        Assert.True(a.SceneObject.IsAlive);
        Assert.Same(b, a.SceneObject.GetComponent<Recorder>());
        Assert.DoesNotContain("a.update", Journal.Lines);
    }

    [Fact]
    public void A_destroyed_object_leaves_the_hierarchy_and_find()
    {
        var p = Objects.Make("p");
        var c = Objects.Make("c", p.SceneObject);
        SceneObject.DestroyImmediate(c.SceneObject);
        Assert.Equal(0, p.Transform.ChildCount);
        Assert.Null(SceneObject.Find("c"));
        SceneObject.DestroyImmediate(p.SceneObject);
        Assert.DoesNotContain(p.SceneObject, host.World.Lifecycle.Roots);
    }
}

static class HostExtensions
{
    /// <summary>Runs <paramref name="body"/> with another time scale, then restores it.</summary>
    public static void Time(this GameHost host, float scale, Action body)
    {
        var before = host.World.Clock.TimeScale;
        host.World.Clock.TimeScale = scale;
        // The finally block restores the scale even when an assertion inside the body throws.
        try { body(); }
        finally { host.World.Clock.TimeScale = before; }
    }
}
