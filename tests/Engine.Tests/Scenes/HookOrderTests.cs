/*
 * Pins down the order in which component hooks run through creation, activation, frames,
 * destruction and shutdown, and what happens when one throws. The first tests use the private
 * Probe, which writes to the static log; the others use Recorder, which writes to the shared
 * Journal. A test builds objects, triggers a change or steps the host, then compares the recorded
 * lines with the full expected order. Recorder delegates such as onUpdate let a test act from
 * inside a hook.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Hosting;

namespace Engine.Tests.Scenes;

public class HookOrderTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    /// <summary>
    /// Static because AddComponent creates the probes and gives them no link to the test instance.
    /// It therefore outlives a test, and the constructor has to clear it.
    /// </summary>
    static readonly List<string> log = new();

    public HookOrderTests()
    {
        log.Clear();
        Journal.Clear();
    }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds each line from the id at the moment the hook runs, so hooks that run before the id is
    /// assigned leave lines with no name.
    /// </summary>
    sealed class Probe : Component
    {
        public string id = "";
        protected internal override void OnCreate() => log.Add(id + ".create");
        protected internal override void OnEnable() => log.Add(id + ".enable");
        protected internal override void OnStart() => log.Add(id + ".start");
        protected internal override void OnUpdate() => log.Add(id + ".update");
        protected internal override void OnDisable() => log.Add(id + ".disable");
        protected internal override void OnDestroy() => log.Add(id + ".destroy");
    }

    [Fact]
    public void AddComponent_runs_create_and_enable_inside_the_call_and_start_before_first_update()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        p.id = "a";
        // The names are missing because both hooks ran before AddComponent returned and p.id could
        // be set.
        Assert.Equal(new[] { ".create", ".enable" }, log);
        host.Frame();
        Assert.Equal(new[] { ".create", ".enable", "a.start", "a.update" }, log);
    }

    [Fact]
    public void Activating_an_inactive_parent_creates_and_enables_children_top_down()
    {
        SceneObject parent;
        // While the build scope is open no hooks run, so ids can be set first. The parent is made
        // inactive before the scope closes, which is why closing it leaves the log empty.
        using (host.World.Lifecycle.BeginBuild())
        {
            parent = new SceneObject("p");
            parent.AddComponent<Probe>().id = "p";
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform, false);
            child.AddComponent<Probe>().id = "c";
            parent.SetActive(false);
        }
        Assert.Empty(log);
        parent.SetActive(true);
        // The parent gets both its hooks before the child gets its first; it is not a pass of
        // creates followed by a pass of enables.
        Assert.Equal(new[] { "p.create", "p.enable", "c.create", "c.enable" }, log);
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disable", "c.disable" }, log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var o = new SceneObject("a");
        o.AddComponent<Probe>().id = "a";
        host.Frame();
        log.Clear();
        // Called between frames, so the object lives through one more whole frame and still gets
        // its update there.
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive);
        host.Frame();
        Assert.False(o.IsAlive);
        Assert.Equal(new[] { "a.update", "a.disable", "a.destroy" }, log);
    }

    // ---- the order of creation, enable, disable and destroy hooks -----------------------

    public static TheoryData<string, string[]> Sequences => new()
    {
        { "add to an active object", new[] { "a.create", "a.enable" } },
        { "add to an inactive object", Array.Empty<string>() },
        { "add to an inactive object, then activate", new[] { "|", "a.create", "a.enable" } },
        { "disabled on an inactive object, then activate, then enable", new[] { "|", "a.create", "|", "a.enable" } },
        { "disable and enable the component", new[] { "a.disable", "a.enable" } },
        { "deactivate and reactivate the object", new[] { "a.disable", "a.enable" } },
        { "activate an inactive parent", new[] { "p.create", "p.enable", "c.create", "c.enable" } },
        { "activate a parent whose child is inactive", new[] { "p.create", "p.enable", "|", "c.create", "c.enable" } },
        { "deactivate a parent", new[] { "p.disable", "c.disable" } },
        { "move under an inactive parent", new[] { "c.disable" } },
        { "destroy at once", new[] { "a.disable", "a.destroy" } },
        { "destroy a parent at once", new[] { "p.disable", "c.disable", "p.destroy", "c.destroy" } },
        { "destroy a disabled component", new[] { "a.destroy" } },
        { "destroy an object that never was active", Array.Empty<string>() },
        { "a creation hook destroys its own component", new[] { "a.create", "a.destroy", "b.create", "b.enable" } },
        { "a disable hook destroys a sibling", new[] { "a.disable", "b.disable", "b.destroy", "a.destroy" } },
        { "a disable hook adds a component", new[] { "a.disable", "o.create", "o.enable", "a.destroy", "late.disable", "late.destroy" } },
        { "shutdown", new[] { "a.quit", "a.disable", "a.destroy" } },
    };

    /// <summary>
    /// The expected lines cover what is written after the last Journal.Clear in the case, or from
    /// the start of the test if there is none. A "|" is written by the test itself to show which
    /// step caused the lines after it.
    /// </summary>
    [Theory, MemberData(nameof(Sequences))]
    public void Hooks_run_in_order(string sequence, string[] expected)
    {
        // Captures the log so the test can also fail on errors that the engine logs instead of
        // throwing.
        using var logs = new LogCapture();
        switch (sequence)
        {
            case "add to an active object":
                Objects.Make("a");
                break;
            case "add to an inactive object":
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                // No hook runs here, not even create, because creation waits for the object to
                // become active.
                o.AddComponent<Recorder>();
                break;
            }
            case "add to an inactive object, then activate":
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                // No id is set, yet the expected lines start with "a": without one, a recorder is
                // named after its object.
                o.AddComponent<Recorder>();
                Journal.Add("|");
                o.SetActive(true);
                break;
            }
            case "disabled on an inactive object, then activate, then enable":
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                var r = o.AddComponent<Recorder>();
                // Being disabled holds back enable but not create, so a.create comes with the
                // activation and a.enable only after the second marker.
                r.Enabled = false;
                Journal.Add("|");
                o.SetActive(true);
                Journal.Add("|");
                r.Enabled = true;
                break;
            }
            case "disable and enable the component":
            {
                var r = Objects.Make("a");
                // Drops the create and enable lines from Make, leaving just the pair under test.
                Journal.Clear();
                r.Enabled = false;
                r.Enabled = true;
                break;
            }
            case "deactivate and reactivate the object":
            {
                var r = Objects.Make("a");
                Journal.Clear();
                r.SceneObject.SetActive(false);
                r.SceneObject.SetActive(true);
                break;
            }
            case "activate an inactive parent":
            {
                var p = new SceneObject("p");
                p.SetActive(false);
                Objects.Make("c", p);
                // The parent's recorder is added after the child's, yet its hooks are expected
                // first: the order follows the hierarchy, not the order of adding.
                p.AddComponent<Recorder>();
                p.SetActive(true);
                break;
            }
            case "activate a parent whose child is inactive":
            {
                var p = new SceneObject("p");
                p.SetActive(false);
                var c = Objects.Make("c", p);
                // The child is now inactive in its own right, so activating the parent does not
                // reach it and its create waits until after the marker.
                c.SceneObject.SetActive(false);
                p.AddComponent<Recorder>();
                p.SetActive(true);
                Journal.Add("|");
                c.SceneObject.SetActive(true);
                break;
            }
            case "deactivate a parent":
            {
                var p = Objects.Make("p");
                Objects.Make("c", p.SceneObject);
                Journal.Clear();
                p.SceneObject.SetActive(false);
                break;
            }
            case "move under an inactive parent":
            {
                var p = new SceneObject("p");
                p.SetActive(false);
                var c = Objects.Make("c");
                Journal.Clear();
                // Moving an active object under an inactive one disables its component without
                // destroying it. The new parent has no recorder, so the one line is from c.
                c.Transform.SetParent(p.Transform, true);
                break;
            }
            case "destroy at once":
            {
                var r = Objects.Make("a");
                Journal.Clear();
                SceneObject.DestroyImmediate(r.SceneObject);
                break;
            }
            case "destroy a parent at once":
            {
                var p = Objects.Make("p");
                Objects.Make("c", p.SceneObject);
                Journal.Clear();
                // Disabling covers the whole tree before destruction begins, hence p.disable,
                // c.disable, p.destroy, c.destroy.
                SceneObject.DestroyImmediate(p.SceneObject);
                break;
            }
            case "destroy a disabled component":
            {
                var r = Objects.Make("a");
                r.Enabled = false;
                Journal.Clear();
                // Destroys the component, not the object. It was already disabled, so no second
                // a.disable may appear.
                SceneObject.DestroyImmediate(r);
                break;
            }
            case "destroy an object that never was active":
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                o.AddComponent<Recorder>();
                // The component was never created, so it must get no destroy hook either.
                SceneObject.DestroyImmediate(o);
                break;
            }
            case "a creation hook destroys its own component":
            {
                var o = new SceneObject("o");
                // Inactive so that onCreate can be assigned before it runs; on an active object
                // AddComponent would already have run the create hook.
                o.SetActive(false);
                var a = o.AddComponent<Recorder>();
                a.id = "a";
                // The component is gone before it could be enabled, so it gets neither enable nor
                // disable. Removing it while the object's components are being created must not
                // make the engine skip b.
                a.onCreate = self => SceneObject.DestroyImmediate(self);
                o.AddComponent<Recorder>().id = "b";
                o.SetActive(true);
                break;
            }
            case "a disable hook destroys a sibling":
            {
                var o = new SceneObject("o");
                var a = o.AddComponent<Recorder>();
                var b = o.AddComponent<Recorder>();
                a.id = "a";
                b.id = "b";
                // The nested call destroys b completely before a's own destruction goes on:
                // a.disable, b.disable, b.destroy, a.destroy. The outer destroy must then not run
                // b's hooks a second time.
                a.onDisable = _ => SceneObject.DestroyImmediate(b);
                Journal.Clear();
                SceneObject.DestroyImmediate(o);
                break;
            }
            case "a disable hook adds a component":
            {
                var o = new SceneObject("o");
                var a = o.AddComponent<Recorder>();
                a.id = "a";
                Recorder? late = null;
                // The new component is created and enabled inside AddComponent, before its id is
                // set, so those lines carry the object's name "o". It joins an object that is
                // already being destroyed and must still get its own disable and destroy, after
                // a.destroy.
                a.onDisable = self => (late = self.SceneObject.AddComponent<Recorder>()).id = "late";
                Journal.Clear();
                SceneObject.DestroyImmediate(o);
                // Also proves the hook ran, since late would otherwise be null and this line would
                // throw.
                Assert.False(late!.IsActiveAndEnabled);
                break;
            }
            case "shutdown":
                Objects.Make("a");
                Journal.Clear();
                // The class's Dispose still runs on this host afterwards, so the host must accept
                // being disposed after a shutdown.
                host.Shutdown();
                break;
            // Without this, a mistyped row that expects no lines would pass without testing
            // anything.
            default: throw new ArgumentException($"no such case: {sequence}");
        }
        Assert.Equal(expected, Journal.Lines);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_first_becomes_active()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        host.RunFrames(3);
        Assert.Empty(Journal.Lines);
        // The first activation gives create and enable, and the second gives enable alone, as
        // creation happens once per component.
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "a.create", "a.enable", "a.disable", "a.enable" }, Journal.Lines);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void A_disabled_component_is_created_with_its_object_but_starts_only_once_enabled()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.frameHooks = true;
        r.Enabled = false;
        o.SetActive(true);
        // Two frames pass without start or update while the component is disabled. Enabling it
        // later runs enable at once, and the next frame brings start, update and late in that
        // order.
        host.RunFrames(2);
        Assert.Equal(new[] { "a.create" }, Journal.Lines);
        r.Enabled = true;
        host.Frame();
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late" }, Journal.Lines);
    }

    [Fact]
    public void OnStart_runs_once_before_the_first_update_even_after_disable_and_enable()
    {
        var r = Objects.Make("a", frameHooks: true);
        // This toggle comes before the first frame, so start is still due and must run once, not
        // once per enable. The toggle after the first frame must not bring it back.
        r.Enabled = false;
        r.Enabled = true;
        host.Frame();
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        host.Frame();
        Assert.Equal(new[]
        {
            "a.create", "a.enable", "a.disable", "a.enable", "a.start", "a.update", "a.late",
            "a.disable", "a.enable", "a.update", "a.late",
        }, Journal.Lines);
    }

    [Fact]
    public void A_component_added_during_a_start_hook_starts_before_its_first_update()
    {
        var a = Objects.Make("a");
        a.onStart = self =>
        {
            var b = self.SceneObject.AddComponent<Recorder>();
            b.id = "b";
            b.frameHooks = true;
        };
        host.Frame();
        // The create and enable lines of b were written under the object's name "a", before its id
        // was set, so this filter leaves them out.
        var b = Journal.Lines.Where(l => l.StartsWith("b.")).ToArray();
        Assert.Equal(new[] { "b.start", "b.update", "b.late" }, b);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_before_its_first_late_update_and_updates_next_frame()
    {
        var a = Objects.Make("a");
        bool added = false;
        a.onUpdate = self =>
        {
            // The delegate runs in the second frame as well; without this flag it would add
            // another b there and spoil the expected lines.
            if (added) return;
            added = true;
            var b = new SceneObject("b").AddComponent<Recorder>();
            b.frameHooks = true;
        };
        host.Frame();
        Journal.Add("|");
        host.Frame();
        // In its first frame b misses the update phase it was added in, but starts in time for
        // late. Its first update comes after the marker. Nothing shows for a's updates because its
        // frameHooks is off.
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "b.create", "b.enable", "b.start", "b.late", "|", "b.update", "b.late" }, Journal.Lines);
    }

    [Fact]
    public void A_component_starts_before_its_first_physics_step()
    {
        // Objects made from here on belong to this newer host, which is why slow.Frame() drives
        // them. Its frame must hold enough physics time for c, added during a step, to get a step
        // of its own before Frame returns.
        using var slow = new GameHost(new HeadlessPlatform(frameTime: 0.05f));
        var a = Objects.Make("a", physicsHooks: true);
        var b = Objects.Make("b");
        bool added = false;
        b.onPhysicsStep = self =>
        {
            if (added) return;
            added = true;
            self.SceneObject.AddComponent<Recorder>().id = "c";
            // Index 1 is the new component, since b was added to the object first. A second lookup
            // is needed because the line above keeps just the assigned id, not the component.
            self.SceneObject.GetComponents<Recorder>()[1].physicsHooks = true;
        };
        slow.Frame();
        // Leaving out create and enable, the first line must be the start; an a.physics line
        // before it would fail the test.
        Assert.Equal("a.start", Journal.Lines.First(l => l.StartsWith("a.") && l != "a.create" && l != "a.enable"));
        Assert.Equal("c.start", Journal.Lines.First(l => l.StartsWith("c.") && l != "c.create" && l != "c.enable"));
        Assert.Contains("c.physics", Journal.Lines);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        using var logs = new LogCapture();
        var root = new SceneObject("Root");
        var bad = Objects.Make("Bad", root, frameHooks: true);
        // The throw ends just this update call. Bad still gets its late hook, Good still updates,
        // and Bad is called again in the second frame, which makes two errors in all.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = Objects.Make("Good", frameHooks: true);
        host.Frame();
        host.Frame();
        Assert.Equal(2, Journal.Lines.Count(l => l == "Good.update"));
        Assert.Equal(2, Journal.Lines.Count(l => l == "Bad.late"));
        var errors = logs.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal("Root/Bad", e.ObjectPath));
        Assert.All(errors, e => Assert.Contains("boom", e.Message));
        Assert.All(errors, e => Assert.Contains("OnUpdate", e.Message));
    }

    [Fact]
    public void A_throwing_creation_hook_ends_only_that_call()
    {
        using var logs = new LogCapture();
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.onCreate = _ => throw new InvalidOperationException("boom");
        o.AddComponent<Recorder>().id = "b";
        o.SetActive(true);
        // The create line is written before the delegate throws. The component is not dropped for
        // it: a is still enabled, and b goes through both its hooks.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, Journal.Lines);
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void A_throwing_subsystem_that_tracks_components_breaks_neither_the_hooks_nor_the_subsystems_after_it()
    {
        using var logs = new LogCapture();
        var life = host.World.Lifecycle;
        // The throwing handlers are added first on purpose. Delegates run in the order they were
        // added, and a plain event call would stop at the first exception and never reach the
        // journalling handlers below.
        life.ComponentLive += _ => throw new InvalidOperationException("tracker broke");
        life.ComponentUnlive += _ => throw new InvalidOperationException("tracker broke");
        life.ComponentDestroyed += _ => throw new InvalidOperationException("tracker broke");
        life.ComponentLive += c => Journal.Add("live " + c.Name);
        life.ComponentUnlive += c => Journal.Add("unlive " + c.Name);
        life.ComponentDestroyed += c => Journal.Add("gone " + c.Name);
        var r = Objects.Make("a");
        SceneObject.DestroyImmediate(r.SceneObject);
        // Shows where the events fall: live between create and enable, unlive after disable, gone
        // after destroy. Each of the three raises one throwing handler once, hence three errors.
        Assert.Equal(new[] { "a.create", "live a", "a.enable", "a.disable", "unlive a", "a.destroy", "gone a" }, Journal.Lines);
        Assert.Equal(3, logs.Errors.Count());
        Assert.All(logs.Errors, e => Assert.Equal("a", e.ObjectPath));
    }

    [Fact]
    public void A_log_line_written_inside_a_hook_carries_the_object_path()
    {
        using var logs = new LogCapture();
        var root = new SceneObject("Level");
        var r = Objects.Make("Coin", root);
        // The message does not name the object, so the path has to come from the hook that is
        // running. Once the frame is over the path must be cleared, as the second message checks.
        r.onUpdate = _ => Engine.Diagnostics.Log.Info("picked");
        host.Frame();
        Assert.Equal("Level/Coin", logs.Entries.Single(e => e.Message == "picked").ObjectPath);
        Engine.Diagnostics.Log.Info("outside");
        Assert.Null(logs.Entries.Single(e => e.Message == "outside").ObjectPath);
    }

    [Fact]
    public void Hooks_run_only_for_types_that_override_them()
    {
        Assert.Equal(Hooks.None, HookTable.Of(typeof(Plain)));
        // The update hook is inherited from the abstract Updater and start is overridden in the
        // class itself, so a lookup limited to the type's own methods would miss Update.
        Assert.Equal(Hooks.Update | Hooks.Start, HookTable.Of(typeof(DerivedUpdater)));
    }

    sealed class Plain : Component { }
    /// <summary>
    /// The bodies are empty because the table goes by whether a hook is overridden, not by what it
    /// does.
    /// </summary>
    abstract class Updater : Component { protected internal override void OnUpdate() { } }
    sealed class DerivedUpdater : Updater { protected internal override void OnStart() { } }
}
