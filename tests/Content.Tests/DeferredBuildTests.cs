/*
 * Builds one scene from in-memory YAML and checks when the objects under inactive parents come
 * into being. The constructor starts a fresh host for each test and records how many CreateProbe
 * hooks had run by then; the tests compare later counts with that baseline. Levels A, B and C
 * share one template but play different parts: A is activated or destroyed, B is already filled at
 * load through a reference from Menu, and C stays untouched until a test looks into it.
 */
using Content.Tests.Kit;
using Engine.Content;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;

namespace Content.Tests;

/// <summary>
/// A scene's inactive objects are made hollow and filled when first needed; whatever looks at
/// them sees the same tree as if everything had been made at load.
/// </summary>
public sealed class DeferredBuildTests : IDisposable
{
    /// <summary>
    /// Menu's probe points into inactive B twice, by component and by object, which forces B to be
    /// filled at load. A's override points the other way, out to Menu's counter of 1. Nothing
    /// refers to C, so it is still hollow when a test starts.
    /// </summary>
    const string Scene = """
        objects:
          - name: Menu
            components:
              - type: Counter
                fields: {counter: 1}
              - type: CreateProbe
                fields: {other: {path: Levels/B/Score, component: Counter}, later: Levels/B/Score}
          - name: Levels
            children:
              - template: levels/level
                name: A
                active: false
                override:
                  - {path: Score, component: CreateProbe, fields: {other: {path: Menu, component: Counter}}}
              - template: levels/level
                name: B
                active: false
              - template: levels/level
                name: C
                active: false
        """;

    /// <summary>
    /// The counters differ on purpose: 7 on Score, 3 on Deep and 1 on Menu, so a value read in a
    /// test tells which object it came from. Inner is inactive inside the level, which gives a
    /// second hollow layer.
    /// </summary>
    const string LevelFile = """
        name: Level
        components:
          - type: Receiver
        children:
          - name: Score
            components:
              - type: Counter
                fields: {counter: 7}
              - type: CreateProbe
          - name: Inner
            active: false
            children:
              - name: Deep
                components:
                  - type: Counter
                    fields: {counter: 3}
        """;

    readonly GameHost host;
    readonly int createdAtLoad;

    public DeferredBuildTests()
    {
        Registry.Ensure();
        // Created is static and outlives each test, so it must be zeroed before the host loads the
        // scene.
        CreateProbe.Created = 0;
        var files = new MemoryContentFiles()
            .Set("build.yaml", "scenes: [scenes/main.yaml]")
            .Set("scenes/main.yaml", Scene)
            .Set("templates/levels/level.yaml", LevelFile);
        var library = new ContentLibrary(files);
        // Bad content would otherwise show up later as missing objects, far from its cause.
        Assert.Empty(library.CheckScene(0));
        host = Fixtures.Host(library);
        createdAtLoad = CreateProbe.Created;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The level is found through its parent only, so the lookup itself does not look inside it.
    /// </summary>
    SceneObject Level(string name) => host.World.Lifecycle.Roots.Single(r => r.Name == "Levels").Transform.Find(name)!.SceneObject;

    [Fact]
    public void Only_what_is_active_or_referenced_is_made_at_load()
    {
        // Menu, Levels, the hollow A and C, and B made in full for Menu's reference (Inner hollow)
        Assert.Equal(2 + 3 + 2, host.World.Lifecycle.ObjectsMade);
        var probe = host.World.Lifecycle.Roots.Single(r => r.Name == "Menu").GetComponent<CreateProbe>()!;
        // 7 is the template's value on Levels/B/Score; Menu's own counter would give 1.
        Assert.Equal(7f, probe.seenCounter);
        Assert.True(probe.sawLater);
    }

    [Fact]
    public void Activation_makes_the_inside_and_runs_its_hooks_with_references_out_of_it()
    {
        var a = Level("A");
        a.SetActive(true);
        // A holds one CreateProbe, on Score, so exactly one more hook may run.
        Assert.Equal(createdAtLoad + 1, CreateProbe.Created);
        var score = a.Transform.Find("Score")!.SceneObject;
        Assert.True(score.ActiveInHierarchy);
        // The 1 comes from Menu through A's override; the template alone sets no reference here.
        Assert.Equal(1f, score.GetComponent<CreateProbe>()!.seenCounter);
        Assert.False(a.Transform.Find("Inner")!.SceneObject.ActiveSelf);
        Assert.Equal(3f, a.Transform.Find("Inner/Deep")!.SceneObject.GetComponent<Counter>()!.counter);
    }

    /// <summary>
    /// Each entry is a different way to reach inside a level, and returns null when the inside is
    /// not there.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, object?>> Looks => new()
    {
        { "component", o => o.GetComponent<Receiver>() },
        { "component list", o => o.Components.Count > 0 ? o.Components[0] : null },
        { "child count", o => o.Transform.ChildCount > 0 ? o.Transform.GetChild(0) : null },
        { "find", o => o.Transform.Find("Inner/Deep")?.SceneObject.GetComponent<Counter>() },
        { "in children", o => o.GetComponentInChildren<Counter>(includeInactive: true) },
        { "copy", o => SceneObject.Instantiate(o).Transform.Find("Score")?.SceneObject.GetComponent<Counter>() },
        { "every object", o => o.World.AllObjects(includeInactive: true).FirstOrDefault(x => x.Name == "Deep" && x.Transform.IsChildOf(o.Transform)) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_look_inside_an_inactive_object_sees_it_whole(string what, Func<SceneObject, object?> look)
    {
        var c = Level("C");
        Assert.True(look(c) is not null, what);
        Assert.False(c.ActiveSelf);
        Assert.Equal(new[] { "Score", "Inner" }, c.Transform.Children.Select(t => t.Name));
        // Filling C, or copying it, must not run creation hooks, because the objects stay inactive
        // in the hierarchy.
        Assert.Equal(createdAtLoad, CreateProbe.Created);
    }

    [Fact]
    public void A_new_child_under_an_inactive_object_comes_after_the_made_ones()
    {
        var c = Level("C");
        var extra = new SceneObject(host.World, "Extra");
        extra.Transform.SetParent(c.Transform, false);
        // Adding a child has to fill C first; otherwise Extra would come before Score and Inner.
        Assert.Equal(new[] { "Score", "Inner", "Extra" }, c.Transform.Children.Select(t => t.Name));
    }

    [Fact]
    public void A_destroyed_hollow_object_is_never_filled()
    {
        var a = Level("A");
        SceneObject.DestroyImmediate(a);
        // Running a frame extends the check to work done after the destruction.
        host.Frame();
        Assert.DoesNotContain(host.World.AllObjects(includeInactive: true), o => o.Name == "Score" && o.Transform.Parent?.SceneObject == a);
    }
}
