/*
 * Tests calling a component's method by name after a delay in scaled time: once, repeating,
 * cancelled, failing, or scheduled again from within the call. The host steps 0.1 s frames, so a
 * call runs on the first frame whose time reaches its due time. Target sums its calls in one
 * counter, and the tests compare that number after a fixed count of frames. Failures are read from
 * a log capture, since they are not thrown at the caller.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Hosting;
using Engine.Tests.Scenes;

namespace Engine.Tests.Timing;

public class InvokeTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.1f));

    public InvokeTests() => Journal.Clear();
    public void Dispose() => host.Dispose();

    sealed class Target : Component
    {
        public int calls;
        public void Fire() => calls++;
        /// <summary>
        /// Private, and worth 100 where Fire is worth 1, so the sum tells which of them ran: 101
        /// means both.
        /// </summary>
        void Secret() => calls += 100;
        public void Takes(int x) => calls += x;
        public void Boom() => throw new InvalidOperationException("invoked and failed");
    }

    [Fact]
    public void Invoke_calls_the_operation_by_name_after_a_scaled_delay()
    {
        var t = new SceneObject("t").AddComponent<Target>();
        t.Invoke(nameof(Target.Fire), 0.25f);
        Assert.True(t.IsInvoking(nameof(Target.Fire)));
        // A delay of 0.25 s is still open at 0.2 and is met by the third frame, at 0.3.
        host.RunFrames(2); // 0.2 s
        Assert.Equal(0, t.calls);
        host.Frame();
        Assert.Equal(1, t.calls);
        Assert.False(t.IsInvoking(nameof(Target.Fire)));
        host.RunFrames(5);
        Assert.Equal(1, t.calls);
    }

    [Fact]
    public void Invoke_waits_while_time_is_stopped()
    {
        var t = new SceneObject("t").AddComponent<Target>();
        t.Invoke(nameof(Target.Fire), 0.05f);
        host.World.Clock.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(0, t.calls);
        host.World.Clock.TimeScale = 1f;
        // Ten stopped frames added nothing to scaled time, so this first running frame, worth 0.1
        // s, passes the 0.05 s delay.
        host.Frame();
        Assert.Equal(1, t.calls);
    }

    /// <summary>
    /// Each action with the sum it should leave. Cancelling Fire leaves Secret's 100, and an
    /// unmatched name cancels nothing. Disabling the component leaves both calls pending, while
    /// destroying it drops them.
    /// </summary>
    public static TheoryData<string, int> Cancels => new()
    {
        { "cancel that name", 100 },
        { "cancel all", 0 },
        { "cancel another name", 101 },
        { "destroy the component", 0 },
        { "disable the component", 101 },
    };

    [Theory, MemberData(nameof(Cancels))]
    public void Pending_invokes_are_cancelled_by_name_all_at_once_or_by_destroy(string action, int calls)
    {
        var t = new SceneObject("t").AddComponent<Target>();
        t.Invoke(nameof(Target.Fire), 0.15f);
        t.Invoke("Secret", 0.15f);
        switch (action)
        {
            case "cancel that name": t.CancelInvoke(nameof(Target.Fire)); break;
            case "cancel all": t.CancelInvoke(); break;
            case "cancel another name": t.CancelInvoke("Other"); break;
            case "destroy the component": SceneObject.DestroyImmediate(t); break;
            case "disable the component": t.Enabled = false; break;
            default: throw new ArgumentException($"no such case: {action}");
        }
        // Both calls are due at 0.15 s, the second frame; two more frames would show a late or
        // repeated call.
        host.RunFrames(4);
        Assert.Equal(calls, t.calls);
    }

    [Fact]
    public void InvokeRepeating_calls_again_every_interval_until_cancelled()
    {
        var t = new SceneObject("t").AddComponent<Target>();
        t.InvokeRepeating(nameof(Target.Fire), 0.05f, 0.2f);
        host.RunFrames(5); // due at 0.05, 0.25, 0.45
        Assert.Equal(3, t.calls);
        t.CancelInvoke(nameof(Target.Fire));
        // The next call would have been due at 0.65 s, inside these five frames, so an unchanged 3
        // proves the cancel.
        host.RunFrames(5);
        Assert.Equal(3, t.calls);
    }

    /// <summary>
    /// Takes does exist, but its parameter rules it out, and it gets the same message as a name
    /// that is not there. The failure comes when Invoke is called, so nothing is left pending.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData(nameof(Target.Takes))]
    public void An_unknown_operation_or_one_taking_arguments_is_reported_and_nothing_is_scheduled(string name)
    {
        using var logs = new LogCapture();
        var t = new SceneObject("Obj").AddComponent<Target>();
        t.Invoke(name, 0f);
        host.Frame();
        var error = Assert.Single(logs.Errors);
        Assert.Equal($"Trying to invoke method Target.{name} couldn't be called.", error.Message);
        Assert.Equal("Obj", error.ObjectPath);
        Assert.False(t.IsInvoking(name));
    }

    [Fact]
    public void A_throwing_invoked_operation_is_logged_and_the_frame_goes_on()
    {
        using var logs = new LogCapture();
        var t = new SceneObject("Obj").AddComponent<Target>();
        var late = Objects.Make("late", frameHooks: true);
        t.Invoke(nameof(Target.Boom), 0f);
        // Due on the same frame as Boom and scheduled after it, so it shows that one failure does
        // not hold up the calls behind it.
        t.Invoke(nameof(Target.Fire), 0f);
        host.Frame();
        Assert.Equal(1, t.calls);
        Assert.Contains("late.late", Journal.Lines);
        var error = Assert.Single(logs.Errors);
        Assert.Contains("invoked and failed", error.Message);
        Assert.Equal("Obj", error.ObjectPath);
    }

    [Fact]
    public void An_invoked_operation_may_schedule_itself_again()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Rescheduler>();
        r.Invoke(nameof(Rescheduler.Tick), 0.1f);
        host.RunFrames(5);
        // The delay equals the frame length, so there is one tick per frame. A call scheduled from
        // inside Tick waits for the next frame instead of running again in this one.
        Assert.Equal(5, r.ticks);
    }

    sealed class Rescheduler : Component
    {
        public int ticks;
        public void Tick()
        {
            ticks++;
            Invoke(nameof(Tick), 0.1f);
        }
    }
}
