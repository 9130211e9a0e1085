/*
 * Checks when a scene load happens, what it destroys and what outlives it, and how failures are
 * reported. The constructor registers two scenes, indexed in the order added: in scene 0 an object
 * asks for scene 1 in its first update, and in scene 1 one object looks for another from its
 * creation hook. Start builds a scene at once, while Load and LoadScene only queue a request that
 * a later Frame carries out. Recorder hooks write to the static Journal, which shows the order of
 * teardown and build.
 */
using System.Collections;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.Timing;

namespace Engine.Tests.Hosting;

public class SceneLoadTests : IDisposable
{
    /// <summary>
    /// Static, so it belongs to no scene and is shared by the tests here; the one that renames it
    /// puts the name back.
    /// </summary>
    static readonly StringChannel sharedAsset = new() { Name = "shared" };
    static int staticCounter;

    readonly CodeScenes scenes = new();
    readonly GameHost host;

    public SceneLoadTests()
    {
        Journal.Clear();
        scenes.Add("first", _ =>
        {
            var a = Objects.Make("a", frameHooks: true);
            // The counter lets only the first update ask for the load.
            a.onUpdate = self => { if (self.counter++ == 0) SceneLoader.LoadScene(1); };
            Objects.Make("keeper").SceneObject.SurviveLoads();
        });
        scenes.Add("second", _ =>
        {
            // the first object looks for the second in its creation hook
            var looker = Objects.Make("looker");
            // Set after Make has returned, which works because creation hooks wait until the whole
            // scene has been built. That is also why Find can see an object made on a later line.
            looker.onCreate = self => self.target = SceneObject.Find("found");
            Objects.Make("found");
        });
        host = new GameHost(new HeadlessPlatform(), scenes);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The old scene is disabled and destroyed before the new scene's first creation hook runs. The
    /// filter drops lines of other objects, such as the keeper. No "looker.start" appears, as start
    /// hooks wait for the next frame.
    /// </summary>
    [Fact]
    public void A_requested_load_happens_after_the_late_hooks_of_that_frame()
    {
        host.Start(0);
        Assert.Equal(0, host.Scenes.ActiveIndex);
        Journal.Clear();
        host.Frame();
        var order = Journal.Lines.Where(l => l.StartsWith("a.") || l.StartsWith("looker.")).ToList();
        Assert.Equal(new[] { "a.start", "a.update", "a.late", "a.disable", "a.destroy", "looker.create", "looker.enable" }, order);
        Assert.Equal(1, host.Scenes.ActiveIndex);
        Assert.Equal("second", host.Scenes.ActiveName);
    }

    /// <summary>
    /// Hooks run object by object, create then enable, so Find returns "found" before that object's
    /// own creation hook has run.
    /// </summary>
    [Fact]
    public void Every_object_of_a_scene_is_built_before_any_creation_hook()
    {
        host.Start(1);
        var looker = SceneObject.Find("looker")!.GetComponent<Recorder>()!;
        Assert.Same(SceneObject.Find("found"), looker.target);
        Assert.Equal(new[] { "looker.create", "looker.enable", "found.create", "found.enable" }, Journal.Lines);
    }

    [Fact]
    public void Scene_objects_go_and_statics_assets_and_survivors_stay()
    {
        host.Start(0);
        var a = SceneObject.Find("a")!;
        var keeper = SceneObject.Find("keeper")!;
        // Never marked to survive itself; it outlives the load because its parent does.
        var child = Objects.Make("keeper-child", keeper);
        staticCounter = 5;
        sharedAsset.Name = "changed at run time";
        var counter = new int[1];
        var routine = keeper.GetComponent<Recorder>()!.StartRoutine(Count(counter));

        host.RunFrames(2);

        Assert.False(a.IsAlive);
        Assert.Null(SceneObject.Find("a"));
        Assert.True(keeper.IsAlive);
        Assert.True(child.IsAlive);
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.True(routine.IsRunning);
        // StartRoutine runs the body up to its first yield at once, and two frames add one step
        // each: 1 + 2 = 3. The load in the first of them neither stops the routine nor makes it
        // skip a step.
        Assert.Equal(3, counter[0]);
        Assert.Equal(5, staticCounter);
        Assert.Equal("changed at run time", sharedAsset.Name);
        Assert.NotNull(SceneObject.Find("looker"));
        sharedAsset.Name = "shared";
    }

    static IEnumerator Count(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    /// <summary>
    /// SurviveLoads detaches a child from its parent, since only a root can survive. Parenting it
    /// again clears the mark, and reloading the active scene then destroys it.
    /// </summary>
    [Fact]
    public void Surviving_is_for_root_objects_and_ends_when_parented_into_the_scene()
    {
        host.Start(1);
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.SurviveLoads();
        Assert.Null(c.Transform.Parent);
        Assert.True(c.SurvivesLoads);
        c.Transform.SetParent(p.Transform, true);
        Assert.False(c.SurvivesLoads);
        host.Scenes.Load(1);
        host.Frame();
        Assert.False(c.IsAlive);
    }

    /// <summary>
    /// The destroy and the load are asked for in the same update. Surviving spares an object from
    /// the scene's teardown, not from a destroy already queued.
    /// </summary>
    [Fact]
    public void A_survivor_queued_for_destroy_in_the_load_frame_is_still_destroyed()
    {
        host.Start(1);
        var keeper = Objects.Make("keeper");
        keeper.SceneObject.SurviveLoads();
        var asker = Objects.Make("asker");
        asker.onUpdate = _ =>
        {
            SceneObject.Destroy(keeper.SceneObject);
            SceneLoader.LoadScene(1);
        };
        host.Frame();
        Assert.False(keeper.IsAlive);
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_go_with_it()
    {
        host.Start(1);
        var spawner = Objects.Make("spawner");
        // Runs during teardown, so the new object appears while the old scene's objects are
        // already being destroyed.
        spawner.onDestroy = r => _ = new SceneObject("debris");
        host.Scenes.Load(1);
        host.Frame();
        Assert.Null(SceneObject.Find("debris"));
        // Looks through the world's roots directly, so the result doesn't rest on Find alone.
        Assert.DoesNotContain(host.World.Lifecycle.Roots, o => o.Name == "debris");
    }

    /// <summary>
    /// Only indexes 0 and 1 exist. The request is refused with a logged error before anything is
    /// torn down, so the active scene and its objects stay.
    /// </summary>
    [Fact]
    public void A_bad_index_is_reported_and_the_scene_stays()
    {
        using var logs = new LogCapture();
        host.Start(1);
        host.Scenes.Load(7);
        host.Frame();
        Assert.Equal(1, host.Scenes.ActiveIndex);
        Assert.NotNull(SceneObject.Find("looker"));
        Assert.Contains("build index 7", Assert.Single(logs.Errors).Message);
    }

    [Fact]
    public void Starting_with_a_bad_index_is_reported_and_builds_nothing()
    {
        using var logs = new LogCapture();
        host.Start(5);
        // -1 means that no scene is active.
        Assert.Equal(-1, host.Scenes.ActiveIndex);
        Assert.Empty(host.World.Lifecycle.Roots);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// The throwing subscribers come first; a plain delegate call would stop there and never reach
    /// the ones after them. SceneUnloading is raised even for the first load, when there is no
    /// earlier scene.
    /// </summary>
    [Fact]
    public void A_throwing_load_subscriber_is_logged_and_the_load_completes_and_the_subscribers_after_it_hear()
    {
        using var logs = new LogCapture();
        var heard = new List<string>();
        host.Scenes.SceneUnloading += () => throw new InvalidOperationException("unload subscriber");
        host.Scenes.SceneUnloading += () => heard.Add("unloading");
        host.Scenes.Loaded += _ => throw new InvalidOperationException("load subscriber");
        host.Scenes.Loaded += i => heard.Add("loaded " + i);
        host.Start(1);
        host.Frame();
        Assert.NotNull(SceneObject.Find("looker"));
        Assert.Equal(2, logs.Errors.Count());
        Assert.Equal(new[] { "unloading", "loaded 1" }, heard);
    }

    [Fact]
    public void A_failing_scene_build_is_logged_and_keeps_what_was_built()
    {
        using var logs = new LogCapture();
        // Scenes can still be added after the host is made; this one gets index 2. The object made
        // before the exception stays, and the error carries the exception's message.
        scenes.Add("broken", _ =>
        {
            Objects.Make("before-failure");
            throw new InvalidOperationException("bad scene");
        });
        host.Start(2);
        host.Frame();
        Assert.NotNull(SceneObject.Find("before-failure"));
        Assert.Contains("bad scene", Assert.Single(logs.Errors).Message);
    }

    [Fact]
    public void A_load_writes_a_trace_line_with_frame_and_time()
    {
        var lines = new List<string>();
        Action<string> listener = lines.Add;
        Trace.AddListener(listener);
        try
        {
            host.Start(0);
            host.Frame();
        }
        finally
        {
            // Trace is static, so a listener left behind would go on collecting lines from later
            // tests.
            Trace.RemoveListener(listener);
        }
        var loads = lines.Where(l => l.Contains("\"scene-load\"")).ToList();
        // One line comes from Start and one from the load that scene 0 asks for. The second is the
        // one parsed, with index 1 in frame 1.
        Assert.Equal(2, loads.Count);
        using var doc = System.Text.Json.JsonDocument.Parse(loads[1]);
        Assert.Equal(1, doc.RootElement.GetProperty("index").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.True(doc.RootElement.GetProperty("t").GetDouble() > 0);
    }
}
