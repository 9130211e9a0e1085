/*
 * Checks event lists, which hold two kinds of listener: persistent calls, made of a target, a
 * method and an argument mode, and plain code delegates. An invoke runs the persistent calls first
 * and then the delegates, each group in the order added. Most targets are Recorder components that
 * write to the static Journal, and the tests compare its lines. Creation, disable and destroy
 * hooks write there too, so it is cleared between setup and invoke. The host field supplies the
 * world that the scene objects need.
 */
using System.Numerics;
using System.Reflection;
using Engine.Events;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tests.Hosting;
using Engine.Tests.Scenes;

namespace Engine.Tests.Events;

public class EventListTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    /// <summary>
    /// GetMethod finds public methods only, and throws if the name has more than one overload, so
    /// Ping and PingWith need to stay separate names.
    /// </summary>
    static readonly MethodInfo Ping = typeof(Recorder).GetMethod(nameof(Recorder.Ping))!;
    static readonly MethodInfo PingWith = typeof(Recorder).GetMethod(nameof(Recorder.PingWith))!;

    public EventListTests() => Journal.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Clears the lines that the creation hooks just wrote. It wipes earlier lines as well, so make
    /// targets before anything whose output is to be checked.
    /// </summary>
    static Recorder Target(string id)
    {
        var r = Objects.Make(id);
        Journal.Clear();
        return r;
    }

    /// <summary>
    /// Counts in a field because a Journal line would build a string and spoil the allocation
    /// measurement.
    /// </summary>
    public sealed class Tally : Component
    {
        public int count;
        public void Bump() => count++;
    }

    /// <summary>
    /// Neither list is invoked before the measurement, so the work of binding a call to its method
    /// has to be done while calls are added or copied, not on first use.
    /// </summary>
    [Fact]
    public void The_first_invoke_of_a_bound_list_allocates_nothing()
    {
        var tally = new SceneObject("tally").AddComponent<Tally>();
        var list = new EventList();
        list.AddPersistent(new PersistentCall(tally, typeof(Tally).GetMethod(nameof(Tally.Bump))!, CallArgument.None, null));
        int calls = 0;
        list.AddListener(() => calls++);
        // a copy, as an object made from a template gets it
        var copy = new EventList();
        copy.CopyPersistentFrom(list, t => t);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Invoke();
        copy.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The delegate ran once and the persistent call twice, which shows that CopyPersistentFrom
        // takes over the persistent calls and leaves the code listeners behind.
        Assert.Equal(1, calls);
        Assert.Equal(2, tally.count);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The two kinds are added interleaved, so the result can't come from insertion order alone.
    /// Count includes both: 2 + 2 = 4.
    /// </summary>
    [Fact]
    public void Content_listeners_run_in_order_then_code_listeners_in_order()
    {
        var a = Target("a");
        var b = Target("b");
        var list = new EventList();
        list.AddListener(() => Journal.Add("code1"));
        list.AddPersistent(new PersistentCall(a, Ping, CallArgument.None, null));
        list.AddPersistent(new PersistentCall(b, PingWith, CallArgument.Constant, 5));
        list.AddListener(() => Journal.Add("code2"));
        list.Invoke();
        Assert.Equal(new[] { "a.ping", "b.ping 5", "code1", "code2" }, Journal.Lines);
        Assert.Equal(4, list.Count);
    }

    /// <summary>
    /// Dynamic passes on the 3 given to Invoke; Constant ignores it and passes the stored 9. The
    /// second call shows that a method without parameters can also hang on a typed list.
    /// </summary>
    [Theory]
    [InlineData(CallArgument.Dynamic, null, "r.ping 3")]
    [InlineData(CallArgument.Constant, 9, "r.ping 9")]
    public void A_content_listener_takes_the_list_argument_or_its_constant(CallArgument argument, object? constant, string expected)
    {
        var r = Target("r");
        var list = new EventList<int>();
        list.AddPersistent(new PersistentCall(r, PingWith, argument, constant));
        list.AddPersistent(new PersistentCall(r, Ping, CallArgument.None, null));
        list.Invoke(3);
        Assert.Equal(new[] { expected, "r.ping" }, Journal.Lines);
    }

    [Fact]
    public void A_throwing_listener_is_logged_with_its_object_and_the_others_still_run()
    {
        using var logs = new LogCapture();
        var level = new SceneObject("Level");
        var bad = Objects.Make("Bad", level);
        // Made after bad, so that the clearing in Target also removes the lines bad wrote on
        // creation.
        var good = Target("good");
        var list = new EventList();
        list.AddPersistent(new PersistentCall(good, Ping, CallArgument.None, null));
        list.AddPersistent(new PersistentCall(bad, typeof(Recorder).GetMethod(nameof(Recorder.Throw))!, CallArgument.None, null));
        list.AddListener(() => throw new InvalidOperationException("code listener failed"));
        list.AddListener(() => Journal.Add("last"));
        list.Invoke();
        Assert.Equal(new[] { "good.ping", "last" }, Journal.Lines);
        var errors = logs.Errors.ToList();
        Assert.Equal(2, errors.Count);
        // Persistent calls run first, so the first error belongs to Bad; its path is built from
        // the root object down.
        Assert.Equal("Level/Bad", errors[0].ObjectPath);
        Assert.Contains("listener failed", errors[0].Message);
    }

    /// <summary>
    /// An invoke works on the listeners present when it began: "first" removes itself and "second"
    /// still runs, while the newcomer stays silent until the next invoke.
    /// </summary>
    [Fact]
    public void Listeners_removed_or_added_during_an_invoke_do_not_disturb_it()
    {
        var list = new EventList();
        Action? first = null;
        first = () =>
        {
            Journal.Add("first");
            list.RemoveListener(first!);
            list.AddListener(() => Journal.Add("added"));
        };
        list.AddListener(first);
        list.AddListener(() => Journal.Add("second"));
        list.Invoke();
        Assert.Equal(new[] { "first", "second" }, Journal.Lines);
        Journal.Clear();
        list.Invoke();
        Assert.Equal(new[] { "second", "added" }, Journal.Lines);
    }

    [Fact]
    public void A_nested_invoke_of_the_same_list_runs_every_listener_again()
    {
        var list = new EventList<int>();
        list.AddListener(n =>
        {
            Journal.Add("a" + n);
            // The nested invoke runs to its end before the outer one goes on to b, which gives a1,
            // a2, b2, b1. The test for 1 stops the recursion at one level.
            if (n == 1) list.Invoke(2);
        });
        list.AddListener(n => Journal.Add("b" + n));
        list.Invoke(1);
        Assert.Equal(new[] { "a1", "a2", "b2", "b1" }, Journal.Lines);
    }

    public static TheoryData<string, string[]> TargetStates => new()
    {
        { "live", new[] { "t.ping", "code" } },
        { "disabled", new[] { "t.ping", "code" } },
        { "on an inactive object", new[] { "t.ping", "code" } },
        { "destroyed", Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(TargetStates))]
    public void Calls_ignore_the_enabled_flag_and_skip_destroyed_targets(string state, string[] expected)
    {
        var t = Target("t");
        var list = new EventList();
        list.AddPersistent(new PersistentCall(t, Ping, CallArgument.None, null));
        // Passed as a method group, so the delegate's target is the component itself. That is why
        // destroying t is expected to silence this listener as well as the persistent call.
        list.AddListener(t.CodePing);
        switch (state)
        {
            case "live": break;
            case "disabled": t.Enabled = false; break;
            case "on an inactive object": t.SceneObject.SetActive(false); break;
            case "destroyed": SceneObject.DestroyImmediate(t.SceneObject); break;
            default: throw new ArgumentException($"no such case: {state}");
        }
        // Disabling, deactivating or destroying the target has just run hooks that write to
        // Journal.
        Journal.Clear();
        list.Invoke();
        Assert.Equal(expected, Journal.Lines);
    }

    /// <summary>
    /// Runs value types, references, a string and a null through a fresh list each. Collider has to
    /// be named as the type argument, because a bare null gives the compiler nothing to infer it
    /// from.
    /// </summary>
    [Fact]
    public void Every_argument_variant_carries_its_value()
    {
        var obj = new SceneObject("payload");
        Check(new Vector3(1, 2, 3));
        Check(obj);
        Check(7);
        Check("text");
        Check<Collider?>(null);
        Check(new Collision());

        static void Check<T>(T value)
        {
            var list = new EventList<T>();
            var got = new List<T>();
            list.AddListener(got.Add);
            list.Invoke(value);
            Assert.Equal(new[] { value }, got);
        }
    }
}
