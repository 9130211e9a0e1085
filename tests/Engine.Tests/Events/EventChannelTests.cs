/*
 * Checks in what order channels reach their listeners, and that listeners can change the channel
 * in the middle of a raise. Listen builds a component that registers through its enable hook and
 * writes "name:payload" to the shared Journal, whose lines are then compared with the expected
 * call order. The constructor clears Journal, because it is static and keeps lines from earlier
 * tests. The host is a field so that a current world exists before a scene object is made.
 * PlainListener covers registration by hand, without a component or its hooks.
 */
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Hosting;
using Engine.Tests.Scenes;

namespace Engine.Tests.Events;

public class EventChannelTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    readonly IntChannel channel = new() { Name = "score" };

    public EventChannelTests() => Journal.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>Registers on enable and unregisters on disable, as listener components do.</summary>
    sealed class Listener : Component, IChannelListener<int>
    {
        [RuntimeOnly] public IntChannel? channel;
        [RuntimeOnly] public Action<Listener, int>? onRaised;

        protected internal override void OnEnable() => channel?.Register(this);
        protected internal override void OnDisable() => channel?.Unregister(this);

        /// <summary>
        /// The line is written before the callback runs, so a listener that throws or raises again
        /// still shows up first: "b:1" comes before the nested "c:7".
        /// </summary>
        public void OnChannelRaised(int payload)
        {
            Journal.Add($"{Name}:{payload}");
            onRaised?.Invoke(this, payload);
        }
    }

    /// <summary>
    /// Adds the component while the object is inactive, so OnEnable waits until the channel is set.
    /// On an active object the hook would find a null channel and skip the registration without a
    /// sign. The last SetActive is what registers the listener, so the order of Listen calls is the
    /// order of registration.
    /// </summary>
    Listener Listen(string name, Action<Listener, int>? onRaised = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var l = o.AddComponent<Listener>();
        l.channel = channel;
        l.onRaised = onRaised;
        o.SetActive(true);
        return l;
    }

    [Fact]
    public void Raise_calls_the_most_recently_registered_first()
    {
        Listen("a");
        Listen("b");
        Listen("c");
        channel.Raise(1);
        Assert.Equal(new[] { "c:1", "b:1", "a:1" }, Journal.Lines);
    }

    /// <summary>
    /// The enable hooks have already registered both listeners, so the two Register calls here are
    /// the repeats. The count stays at 2, and one raise gives two lines, not four.
    /// </summary>
    [Fact]
    public void Registering_twice_has_no_effect()
    {
        var a = Listen("a");
        var b = Listen("b");
        channel.Register(a);
        channel.Register(b);
        Assert.Equal(2, channel.ListenerCount);
        channel.Raise(1);
        Assert.Equal(new[] { "b:1", "a:1" }, Journal.Lines);
    }

    /// <summary>
    /// Takes both ways into OnDisable: the component's own flag for a, the object's active state
    /// for b. On the second raise a comes before b, although it was made first, because enabling it
    /// again put it at the most recent end.
    /// </summary>
    [Fact]
    public void Listeners_unregister_on_disable_and_register_again_on_enable_as_the_most_recent()
    {
        var a = Listen("a");
        var b = Listen("b");
        a.Enabled = false;
        channel.Raise(1);
        a.Enabled = true;
        channel.Raise(2);
        b.SceneObject.SetActive(false);
        channel.Raise(3);
        Assert.Equal(new[] { "b:1", "a:2", "b:2", "a:3" }, Journal.Lines);
    }

    public static TheoryData<string, string[]> ReEntrancy => new()
    {
        { "a listener unregisters itself", new[] { "c:1", "b:1", "a:1", "|", "c:2", "a:2" } },
        { "a listener disables itself", new[] { "c:1", "b:1", "a:1", "|", "c:2", "a:2" } },
        { "a listener destroys itself at once", new[] { "c:1", "b:1", "a:1", "|", "c:2", "a:2" } },
        { "a listener destroys itself at the end of the frame", new[] { "c:1", "b:1", "a:1", "|", "c:2", "a:2" } },
        { "a listener unregisters one not yet called", new[] { "c:1", "b:1", "|", "c:2", "b:2" } },
        { "a listener destroys one not yet called", new[] { "c:1", "b:1", "|", "c:2", "b:2" } },
        { "a listener registers a new one", new[] { "c:1", "b:1", "a:1", "|", "d:2", "c:2", "b:2", "a:2" } },
        { "a listener raises again", new[] { "c:1", "b:1", "c:7", "b:7", "a:7", "a:1", "|", "c:2", "b:2", "a:2" } },
        { "a listener throws", new[] { "c:1", "b:1", "a:1", "|", "c:2", "b:2", "a:2" } },
    };

    /// <summary>
    /// Registration order a, b, c gives call order c, b, a, so when b acts, c has already run and a
    /// has not. Lines after "|" come from a second raise one frame later. A listener removed before
    /// its turn is skipped at once, while one added during a raise waits for the next: "d" first
    /// appears as "d:2".
    /// </summary>
    [Theory, MemberData(nameof(ReEntrancy))]
    public void A_listener_may_change_the_channel_during_a_raise_without_breaking_it(string what, string[] expected)
    {
        using var logs = new LogCapture();
        Listener? a = null;
        a = Listen("a");
        bool first = true;
        Listen("b", (self, payload) =>
        {
            // Limits the action to b's first call. It is cleared before the switch because "raises
            // again" comes back into this callback; without that the nested raises would never
            // end.
            if (!first) return;
            first = false;
            switch (what)
            {
                case "a listener unregisters itself": channel.Unregister(self); break;
                case "a listener disables itself": self.Enabled = false; break;
                case "a listener destroys itself at once": SceneObject.DestroyImmediate(self.SceneObject); break;
                case "a listener destroys itself at the end of the frame": SceneObject.Destroy(self.SceneObject); break;
                case "a listener unregisters one not yet called": channel.Unregister(a); break;
                case "a listener destroys one not yet called": SceneObject.DestroyImmediate(a.SceneObject); break;
                case "a listener registers a new one": Listen("d"); break;
                case "a listener raises again": channel.Raise(7); break;
                case "a listener throws": throw new InvalidOperationException("listener broke");
                // This is thrown inside a listener, so the channel logs it instead of letting it
                // out. A misspelt case name therefore shows as a wrong journal or an unexpected
                // logged error, not as this exception.
                default: throw new ArgumentException($"no such case: {what}");
            }
        });
        Listen("c");
        channel.Raise(1);
        Journal.Add("|");
        // Gives the queued Destroy a frame end at which to take effect before the second raise.
        host.Frame();
        channel.Raise(2);
        Assert.Equal(expected, Journal.Lines);
        if (what == "a listener throws")
        {
            // The error carries the failing listener's object path, and its message names the
            // channel, so a log reader can find both ends.
            var error = Assert.Single(logs.Errors);
            Assert.Equal("b", error.ObjectPath);
            Assert.Contains("score", error.Message);
        }
        else Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// Code subscribers run before registered listeners. The first one throws, yet the second
    /// subscriber and listener a are still called, and only one error is logged.
    /// </summary>
    [Fact]
    public void A_throwing_code_subscriber_does_not_stop_the_listeners()
    {
        using var logs = new LogCapture();
        Listen("a");
        channel.Raised += _ => throw new InvalidOperationException("subscriber broke");
        channel.Raised += n => Journal.Add("subscriber:" + n);
        channel.Raise(4);
        Assert.Equal(new[] { "subscriber:4", "a:4" }, Journal.Lines);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// One object serves three channel types, and the payload type picks the OnChannelRaised
    /// overload. As it is no component, nothing unregisters it on disable or destroy.
    /// </summary>
    sealed class PlainListener : IChannelListener, IChannelListener<SceneObject?>, IChannelListener<string>
    {
        public string name = "";
        public void OnChannelRaised() => Journal.Add(name);
        public void OnChannelRaised(SceneObject? payload) => Journal.Add($"{name}:{payload?.Name}");
        public void OnChannelRaised(string payload) => Journal.Add($"{name}:{payload}");
    }

    [Fact]
    public void Every_payload_kind_raises_most_recent_first()
    {
        var x = new PlainListener { name = "x" };
        var y = new PlainListener { name = "y" };
        var none = new EventChannel();
        var objects = new SceneObjectChannel();
        var texts = new StringChannel();
        foreach (var l in new[] { x, y })
        {
            none.Register(l);
            objects.Register(l);
            texts.Register(l);
        }
        none.Raise();
        objects.Raise(new SceneObject("hit"));
        // A null payload is still delivered; the listener's ?. turns it into an empty name, hence
        // "y:" and "x:".
        objects.Raise(null);
        texts.Raise("go");
        Assert.Equal(new[] { "y", "x", "y:hit", "x:hit", "y:", "x:", "y:go", "x:go" }, Journal.Lines);
        none.Unregister(y);
        Assert.False(none.IsRegistered(y));
        Assert.True(none.IsRegistered(x));
    }

    /// <summary>
    /// The listener belongs to no scene, so tearing down scene "one" gives it no hook in which to
    /// unregister. Load only queues the request, and the Frame after it carries it out before the
    /// raise.
    /// </summary>
    [Fact]
    public void A_channel_and_its_listeners_survive_a_scene_load()
    {
        var scenes = new CodeScenes().Add("one", _ => { }).Add("two", _ => { });
        using var loaded = new GameHost(new HeadlessPlatform(), scenes);
        loaded.Start(0);
        var plain = new PlainListener { name = "p" };
        var texts = new StringChannel();
        texts.Register(plain);
        loaded.Scenes.Load(1);
        loaded.Frame();
        texts.Raise("after");
        Assert.Equal(new[] { "p:after" }, Journal.Lines);
    }
}
