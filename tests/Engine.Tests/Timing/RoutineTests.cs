/*
 * Tests routines: iterators that a component runs and that pause on the values they yield.
 * StartRoutine steps the body at once up to its first wait; after that the host's frames resume it
 * at a place that depends on the kind of wait. Note writes text with the frame number into a log,
 * so "after@3" means resumed on the third frame, while Journal collects the hook calls of recorder
 * objects for checks of order. The later tests cover who may stop a routine, what happens when one
 * throws, and starting on inactive or disabled owners.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Hosting;
using Engine.Tests.Scenes;
using Engine.Timing;

namespace Engine.Tests.Timing;

public class RoutineTests : IDisposable
{
    // 0.1 s frames: five physics steps each, and easy sums of seconds
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.1f));
    readonly List<string> log = new();

    /// <summary>
    /// The journal is static and would otherwise still hold lines from an earlier test.
    /// </summary>
    public RoutineTests() => Journal.Clear();
    public void Dispose() => host.Dispose();

    void Note(string what) => log.Add($"{what}@{Time.FrameCount}");

    sealed class UntilFrame : IRoutineWait
    {
        public int Frame;
        /// <summary>
        /// Asked again by the engine until it turns false, which happens on the frame whose number
        /// equals Frame.
        /// </summary>
        public bool KeepWaiting => Time.FrameCount < Frame;
    }

    /// <summary>
    /// Notes the frame before and after one wait, and marks a resume that happened inside a physics
    /// step.
    /// </summary>
    IEnumerator WaitOnce(object? wait)
    {
        Note("before");
        yield return wait;
        Note(World.Current.Clock.InPhysicsStep ? "after (physics)" : "after");
    }

    /// <summary>
    /// Frames last 0.1 s, so 0.25 s ends on frame 3, at 0.3. Real seconds ignore the time scale and
    /// also end there. At scale 0.5 a frame adds 0.05, so 0.22 is still open after four frames
    /// (0.20) and is met on the fifth (0.25). Zero and negative times act like a wait of one frame.
    /// </summary>
    public static TheoryData<string, string> Waits => new()
    {
        { "null", "after@1" },
        { "one frame", "after@1" },
        { "zero seconds", "after@1" },
        { "0.25 scaled seconds", "after@3" },
        { "0.25 real seconds at time scale 0.5", "after@3" },
        { "0.22 scaled seconds at time scale 0.5", "after@5" },
        { "end of frame", "after@1" },
        { "one physics step", "after (physics)@1" },
        { "until a counter reaches 3", "after@3" },
        { "a custom wait", "after@4" },
        { "a negative time", "after@1" },
    };

    [Theory, MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_its_frame(string wait, string resumed)
    {
        var owner = Objects.Make("owner");
        int counter = 0;
        // The counter reaches 3 in the update of frame 3, and the condition is expected to be seen
        // as true on that same frame, after the update.
        owner.onUpdate = _ => counter++;
        // The row's name also sets the scale, so a new row with this text in it runs at half
        // speed.
        if (wait.Contains("time scale 0.5")) host.World.Clock.TimeScale = 0.5f;
        object? value = wait switch
        {
            "null" => null,
            "one frame" => Wait.Frame,
            "zero seconds" => Wait.Seconds(0f),
            "0.25 scaled seconds" => Wait.Seconds(0.25f),
            "0.25 real seconds at time scale 0.5" => Wait.RealSeconds(0.25f),
            "0.22 scaled seconds at time scale 0.5" => Wait.Seconds(0.22f),
            "end of frame" => Wait.EndOfFrame,
            "one physics step" => Wait.PhysicsStep,
            "until a counter reaches 3" => Wait.Until(() => counter >= 3),
            "a custom wait" => new UntilFrame { Frame = 4 },
            "a negative time" => Wait.Seconds(-1f),
            _ => throw new ArgumentException(wait),
        };
        owner.StartRoutine(WaitOnce(value));
        Assert.Equal(new[] { "before@0" }, log);
        host.RunFrames(6);
        Assert.Equal(new[] { "before@0", resumed }, log);
    }

    /// <summary>
    /// The order within a frame: the end-of-frame wait resumes after the late hook, and the physics
    /// wait resumes in the next frame, behind the physics hook of its step.
    /// </summary>
    [Fact]
    public void Waits_resume_at_their_place_in_the_frame()
    {
        var a = Objects.Make("a", frameHooks: true, physicsHooks: true);
        bool once = false;
        a.onUpdate = self =>
        {
            // onUpdate runs each frame; the flag keeps it to one routine.
            if (once) return;
            once = true;
            self.StartRoutine(Phases());
        };
        host.RunFrames(2);
        // Drops the physics lines that the first frame writes before its update. Six lines are
        // enough, as the second frame has further steps that would only add more.
        var firstFrame = Journal.Lines.SkipWhile(l => l != "a.update").ToList();
        Assert.Equal(new[] { "a.update", "frame-start", "a.late", "end-of-frame", "a.physics", "physics-wait" },
            firstFrame.Take(6));

        IEnumerator Phases()
        {
            Journal.Add("frame-start");
            yield return Wait.EndOfFrame;
            Journal.Add("end-of-frame");
            yield return Wait.PhysicsStep;
            Journal.Add("physics-wait");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        var owner = Objects.Make("owner");
        // Both notes before the first yield are already in the log when StartRoutine returns,
        // which is why they carry frame 0.
        var r = owner.StartRoutine(Steps());
        Assert.Equal(new[] { "one@0", "two@0" }, log);
        Assert.True(r.IsRunning);
        host.Frame();
        Assert.Equal(new[] { "one@0", "two@0", "three@1" }, log);
        Assert.False(r.IsRunning);

        IEnumerator Steps()
        {
            Note("one");
            Note("two");
            yield return null;
            Note("three");
        }
    }

    /// <summary>
    /// Waits are looked at after the updates of the same frame, and a zero wait is already due by
    /// then. It must still hold until frame 2, or a loop of such waits could spin within one frame.
    /// </summary>
    [Fact]
    public void A_zero_second_wait_started_inside_a_frame_resumes_on_a_later_frame()
    {
        var owner = Objects.Make("owner");
        bool once = false;
        owner.onUpdate = self =>
        {
            if (once) return;
            once = true;
            self.StartRoutine(WaitOnce(Wait.Seconds(0f)));
        };
        host.Frame();
        Assert.Equal(new[] { "before@1" }, log);
        host.Frame();
        Assert.Equal(new[] { "before@1", "after@2" }, log);
    }

    /// <summary>
    /// The second wait is yielded while the end-of-frame routines are being resumed; it must join
    /// the next frame's round, not the one in progress.
    /// </summary>
    [Fact]
    public void A_routine_that_waits_for_the_end_of_frame_inside_the_end_of_frame_waits_for_the_next_one()
    {
        var owner = Objects.Make("owner");
        owner.StartRoutine(Twice());
        host.RunFrames(3);
        Assert.Equal(new[] { "eof@1", "eof@2" }, log);

        IEnumerator Twice()
        {
            yield return Wait.EndOfFrame;
            Note("eof");
            yield return Wait.EndOfFrame;
            Note("eof");
        }
    }

    /// <summary>
    /// One 0.1 s frame holds five steps, so the three waits end on steps 1, 2 and 3 of a single
    /// frame. The step count already includes the running step when the routine resumes.
    /// </summary>
    [Fact]
    public void Consecutive_physics_step_waits_take_one_step_each()
    {
        var owner = Objects.Make("owner");
        var steps = new List<long>();
        owner.StartRoutine(Steps());
        host.RunFrames(1);
        Assert.Equal(new long[] { 1, 2, 3 }, steps);

        IEnumerator Steps()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.PhysicsStep;
                steps.Add(World.Current.Clock.PhysicsStepCount);
            }
        }
    }

    /// <summary>
    /// With the scale at 0, scaled time stands still and no physics step runs, so those two waits
    /// hold. Zero scaled seconds are due already and need only a new frame.
    /// </summary>
    public static TheoryData<string, bool> PausedWaits => new()
    {
        { "one physics step", false },
        { "scaled seconds", false },
        { "zero scaled seconds", true },
        { "real seconds", true },
        { "one frame", true },
        { "end of frame", true },
    };

    [Theory, MemberData(nameof(PausedWaits))]
    public void While_time_is_stopped_only_real_time_and_frame_waits_resume(string wait, bool resumes)
    {
        var owner = Objects.Make("owner");
        host.World.Clock.TimeScale = 0f;
        object? value = wait switch
        {
            "one physics step" => Wait.PhysicsStep,
            "scaled seconds" => Wait.Seconds(0.05f),
            "zero scaled seconds" => Wait.Seconds(0f),
            "real seconds" => Wait.RealSeconds(0.25f),
            "one frame" => null,
            _ => Wait.EndOfFrame,
        };
        owner.StartRoutine(WaitOnce(value));
        host.RunFrames(50);
        // Two log entries mean the routine got past its wait.
        Assert.Equal(resumes, log.Count == 2);
        // With time running again the held waits must finish too, so they were paused and not
        // lost: 0.05 s is passed by the first frame.
        host.World.Clock.TimeScale = 1f;
        host.RunFrames(2);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// A yielded enumerator is run as part of its parent: its first part runs at once, at frame 0.
    /// When its 0.15 s wait ends on frame 2 the parent goes on in that same frame, with no frame
    /// lost between the two.
    /// </summary>
    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_the_parent_goes_on_when_it_ends()
    {
        var owner = Objects.Make("owner");
        owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer-a@0", "inner-a@0" }, log);
        host.RunFrames(3);
        Assert.Equal(new[] { "outer-a@0", "inner-a@0", "inner-b@2", "outer-b@2", "outer-c@3" }, log);

        IEnumerator Outer()
        {
            Note("outer-a");
            yield return Inner();
            Note("outer-b");
            yield return null;
            Note("outer-c");
        }

        IEnumerator Inner()
        {
            Note("inner-a");
            yield return Wait.Seconds(0.15f);
            Note("inner-b");
        }
    }

    [Fact]
    public void Waiting_on_a_routine_handle_resumes_once_that_routine_has_ended()
    {
        var owner = Objects.Make("owner");
        Routine? child = null;
        owner.StartRoutine(Parent());
        host.RunFrames(5);
        // The child's 0.25 s end on frame 3, and the parent waiting on the handle resumes on that
        // frame, after the child.
        Assert.Equal(new[] { "child-done@3", "parent-done@3" }, log);
        Assert.False(child!.IsRunning);

        IEnumerator Parent()
        {
            child = owner.StartRoutine(Child());
            yield return child;
            Note("parent-done");
        }

        IEnumerator Child()
        {
            yield return Wait.Seconds(0.25f);
            Note("child-done");
        }
    }

    [Fact]
    public void Waiting_on_a_stopped_routine_resumes_too()
    {
        var owner = Objects.Make("owner");
        var child = owner.StartRoutine(Forever());
        owner.StartRoutine(WaitOnce(child));
        host.RunFrames(3);
        Assert.Equal(new[] { "before@0" }, log);
        // The child never ends by itself, so only this stop can release the waiter. It comes after
        // frame 3, and the waiter resumes on frame 4.
        owner.StopRoutine(child);
        host.Frame();
        Assert.Equal(new[] { "before@0", "after@4" }, log);
    }

    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Counts before it yields, so the start itself gives 1 and n frames give n + 1. The array lets
    /// the test read the number from outside, as iterators cannot take ref parameters.
    /// </summary>
    IEnumerator Count(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    /// <summary>
    /// The second value says whether the routine goes on. Disabling the owner does not stop it, but
    /// deactivating its object or a parent does, and switching the object on again does not bring
    /// it back.
    /// </summary>
    public static TheoryData<string, bool> StopRules => new()
    {
        { "owner disabled", true },
        { "a sibling component destroyed", true },
        { "object deactivated", false },
        { "object deactivated and reactivated", false },
        { "parent deactivated", false },
        { "owner destroyed", false },
        { "owner destroyed at once", false },
        { "object destroyed at once", false },
        { "stopped by its handle", false },
        { "all routines of the owner stopped", false },
    };

    [Theory, MemberData(nameof(StopRules))]
    public void A_routine_stops_with_its_owner_or_object_but_not_when_its_owner_is_disabled(string what, bool keepsRunning)
    {
        var parent = new SceneObject("parent");
        var owner = Objects.Make("owner", parent);
        var sibling = owner.SceneObject.AddComponent<Recorder>();
        var counter = new int[1];
        var r = owner.StartRoutine(Count(counter));
        host.Frame();
        switch (what)
        {
            case "owner disabled": owner.Enabled = false; break;
            case "a sibling component destroyed": SceneObject.DestroyImmediate(sibling); break;
            case "object deactivated": owner.SceneObject.SetActive(false); break;
            case "object deactivated and reactivated": owner.SceneObject.SetActive(false); owner.SceneObject.SetActive(true); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "owner destroyed": SceneObject.Destroy(owner); break;
            case "owner destroyed at once": SceneObject.DestroyImmediate(owner); break;
            case "object destroyed at once": SceneObject.DestroyImmediate(owner.SceneObject); break;
            case "stopped by its handle": owner.StopRoutine(r); break;
            case "all routines of the owner stopped": owner.StopAllRoutines(); break;
            default: throw new ArgumentException($"no such case: {what}");
        }
        // This frame gives a Destroy that is not immediate time to take effect before the count is
        // read. The three frames after it then show whether the routine is still stepping.
        host.Frame();
        int before = counter[0];
        host.RunFrames(3);
        Assert.Equal(keepsRunning, counter[0] > before);
        Assert.Equal(keepsRunning, r.IsRunning);
    }

    [Fact]
    public void Several_routines_of_one_owner_run_side_by_side()
    {
        var owner = Objects.Make("owner");
        var a = new int[1];
        var b = new int[1];
        owner.StartRoutine(Count(a));
        owner.StartRoutine(Count(b));
        host.RunFrames(4);
        Assert.Equal(5, a[0]);
        Assert.Equal(5, b[0]);
    }

    [Fact]
    public void A_routine_may_stop_itself()
    {
        var owner = Objects.Make("owner");
        Routine? self = null;
        self = owner.StartRoutine(StopsItself());
        host.RunFrames(3);
        Assert.Equal(new[] { "stopping@1" }, log);
        Assert.False(self.IsRunning);

        IEnumerator StopsItself()
        {
            // This first yield is needed: the part before it runs inside StartRoutine, when self
            // has not been assigned yet.
            yield return null;
            Note("stopping");
            owner.StopRoutine(self);
            // Stopping does not cut the body off mid-step; it runs on to this yield and is not
            // resumed, so "never" is not noted.
            yield return null;
            Note("never");
        }
    }

    /// <summary>
    /// The failure costs only the routine that threw. The other counts to 4, one at the start and
    /// one for each of three frames, and the owner's late hook runs in all three. The error names
    /// the owner by its path from the parent down.
    /// </summary>
    [Fact]
    public void A_throwing_routine_step_is_logged_with_the_owner_path_and_ends_only_that_routine()
    {
        using var logs = new LogCapture();
        var level = new SceneObject("Level");
        var owner = Objects.Make("Spawner", level, frameHooks: true);
        var other = new int[1];
        owner.StartRoutine(Count(other));
        var bad = owner.StartRoutine(Throws());
        host.RunFrames(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(4, other[0]);
        Assert.Equal(3, Journal.Lines.Count(l => l == "Spawner.late"));
        var error = Assert.Single(logs.Errors);
        Assert.Equal("Level/Spawner", error.ObjectPath);
        Assert.Contains("broken step", error.Message);

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    [Fact]
    public void A_throwing_wait_condition_ends_the_routine_and_is_logged()
    {
        using var logs = new LogCapture();
        var owner = Objects.Make("owner");
        var r = owner.StartRoutine(WaitOnce(Wait.Until(() => throw new InvalidOperationException("bad condition"))));
        host.RunFrames(2);
        Assert.False(r.IsRunning);
        Assert.Equal("owner", Assert.Single(logs.Errors).ObjectPath);
        // A failed condition must leave neither a waiting entry nor a routine still hanging on its
        // owner.
        Assert.Equal(0, host.World.Routines.WaitingCount);
        Assert.Null(owner.firstRoutine);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var logs = new LogCapture();
        var owner = Objects.Make("owner");
        owner.SceneObject.SetActive(false);
        // Refused with a warning, not an exception: the caller still gets a handle, which reads as
        // not running, and the body is not stepped even once.
        var r = owner.StartRoutine(WaitOnce(null));
        Assert.False(r.IsRunning);
        Assert.Empty(log);
        Assert.Single(logs.Warnings);
    }

    /// <summary>
    /// Enabled does not matter for routines, neither at the start nor later: one count at the start
    /// and two frames make 3. Only an inactive object turns a start away, as the test above shows.
    /// </summary>
    [Fact]
    public void A_routine_keeps_running_on_a_disabled_owner_and_may_start_there()
    {
        var owner = Objects.Make("owner");
        owner.Enabled = false;
        var counter = new int[1];
        var r = owner.StartRoutine(Count(counter));
        host.RunFrames(2);
        Assert.True(r.IsRunning);
        Assert.Equal(3, counter[0]);
    }
}
