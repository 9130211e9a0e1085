/*
 * Loads the basic fixture folder into a headless host and checks the objects, values, references,
 * event lists and assets that come out. The constructor registers the types, opens the library and
 * starts scene 0, and Dispose ends the host. xUnit creates a new instance for each test, so every
 * test has its own library and world and may change them. Expected values mirror the fixture's
 * YAML, so the two must change together.
 */
using System.Numerics;
using Content.Tests.Kit;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;

namespace Content.Tests;

public sealed class LoadingTests : IDisposable
{
    readonly ContentLibrary library;
    readonly GameHost host;

    public LoadingTests()
    {
        Registry.Ensure();
        // The count is static and outlives a test's world. It must be zeroed before the host
        // builds the scene, or probes from earlier tests would be counted too.
        CreateProbe.Created = 0;
        library = new ContentLibrary(Fixtures.Folder("basic"));
        host = Fixtures.Host(library);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first segment picks a root by name and the rest goes to Transform.Find: "Manager/Hand"
    /// takes root Manager, then looks up "Hand" below it. An unknown root throws in First, and of
    /// several roots with one name the first wins.
    /// </summary>
    SceneObject Find(string path)
    {
        var parts = path.Split('/');
        var root = host.World.Lifecycle.Roots.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(string.Join('/', parts.Skip(1)))!.SceneObject;
    }

    [Fact]
    public void Fixture_checks_clean()
    {
        Assert.Empty(library.CheckAll());
        // Order matters, because scenes are loaded by index: 0 is main and 1 is second.
        Assert.Equal(new[] { "scenes/main.yaml", "scenes/second.yaml" }, library.Scenes);
    }

    [Fact]
    public void Objects_get_name_tag_layer_transform_and_children()
    {
        var m = Find("Manager");
        Assert.Equal("GameController", m.Tag);
        Assert.Equal(5, m.Layer);
        Assert.Equal(new Vector3(1, 2, 3), m.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), m.Transform.LocalScale);
        Assert.Equal(90f, m.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal("Hand", m.Transform.GetChild(0).Name);
        Assert.False(Find("Last").ActiveSelf);
        Assert.False(Find("Last").GetComponent<BigCounter>()!.Enabled);
    }

    [Fact]
    public void Plain_values_of_every_kind_are_set()
    {
        var s = Find("Manager").GetComponent<Spinner>()!;
        Assert.Equal(2.5f, s.speed);
        Assert.Equal(7, s.count);
        Assert.True(s.on);
        Assert.Equal("hello: world", s.label);
        Assert.Equal(Spinner.Mode.Wobble, s.mode);
        Assert.Equal(Spinner.Axes.X | Spinner.Axes.Z, s.axes);
        Assert.Equal(new Vector2(1, 2), s.offset);
        Assert.Equal(Vector3.UnitY, s.axis);
        // Compared to three decimals, since converting a quaternion back to degrees rounds.
        Assert.Equal(90f, Rotations.ToEuler(s.turn).Z, 3);
        Assert.Equal("#FF000080", s.tint.ToHex());
        // Layers 0 and 3 set bits 1 and 8, so the mask is 9.
        Assert.Equal((1 << 0) | (1 << 3), s.mask.Value);
        Assert.Equal(new[] { 1, 2, 3 }, s.numbers);
        Assert.Equal(new[] { 0.5f, 1.5f }, s.weights);
        // Larger than int.MaxValue (2147483647), so a value parsed through int could not pass.
        Assert.Equal(9000000000L, s.big);
        Assert.Equal(0.125, s.precise);
        Assert.Equal(4, s.maybe);
        Assert.Equal(new Bounds(Vector3.One, new Vector3(2)), s.area);
        Assert.Equal(3f, s.Hidden);
    }

    [Fact]
    public void References_resolve_to_objects_transforms_components_templates_and_assets()
    {
        var m = Find("Manager");
        var src = m.GetComponent<Source>()!;
        Assert.Same(Find("Manager/Hand"), src.target);
        Assert.Same(Find("Manager/Hand").Transform, src.anchor);
        Assert.Same(m.GetComponent<Counter>(), src.counterRef);
        Assert.Same(m.GetComponent<Receiver>(), src.anyComponent);
        Assert.Equal(2, src.prefabs.Length);
        // Both elements are the very template the library hands out, not a copy per reference.
        Assert.Same(src.prefabs[0], src.prefabs[1]);
        Assert.Same(library.Template("props/coin"), src.prefabs[0]);
        Assert.Same(library.Asset<ScoreTable>("scores"), src.table);
        Assert.Same(library.Asset<SceneObjectChannel>("channels/picked"), src.channel);
        Assert.Same(Find("Manager/Hand"), src.entries[0].target);
        Assert.False(src.entries[1].active);
        Assert.Equal(4, src.SecretDepth);
    }

    [Fact]
    public void Event_lists_call_the_overload_the_entry_declares()
    {
        var m = Find("Manager");
        var src = m.GetComponent<Source>()!;
        var rec = m.GetComponent<Receiver>()!;
        // Invoking the event bumps this asset, so the check compares with the value held
        // beforehand.
        var before = library.Asset<ScoreTable>("scores").best;
        src.Event.Invoke();
        Assert.Equal(new[]
        {
            "DoEvent()", "DoEvent(int 3)", "DoEvent(float 3)", "Say(hi)", "TakeCounter(Manager:5)",
            "Place(1,2,3)", "Paint(#00FF00FF)", "Switch(Spin)", "Use(scores)",
        }, rec.calls);
        // Calls on other targets leave no trace in rec.calls and are checked by effect. The
        // counter goes from 5 to 6 through Add(float); the int overload multiplies by 100 and
        // would give 105.
        Assert.False(Find("Manager/Hand").ActiveSelf);
        Assert.Equal(6f, m.GetComponent<Counter>()!.counter);
        Assert.Equal(before + 1, library.Asset<ScoreTable>("scores").best);
    }

    /// <summary>
    /// The 8 given to Invoke reaches the dynamic entry, while the entry with 0.5 keeps its
    /// constant. The expected list also fixes the order of the four Invoke calls.
    /// </summary>
    [Fact]
    public void Dynamic_entries_get_the_list_argument_and_constants_keep_theirs()
    {
        var m = Find("Manager");
        var src = m.GetComponent<Source>()!;
        var rec = m.GetComponent<Receiver>()!;
        src.IntEvent.Invoke(8);
        src.ObjectEvent.Invoke(Find("Probe"));
        src.Fixed.Invoke();
        src.entries[0].OnHit.Invoke();
        Assert.Equal(new[] { "DoEvent(int 8)", "DoEvent(float 0.5)", "Take(Probe)", "Flag(True)", "Say(coin)" }, rec.calls);
    }

    [Fact]
    public void Template_instance_in_a_scene_takes_overrides_and_extra_children()
    {
        var coin = Find("Coin A");
        Assert.Equal("Coin", coin.Tag);
        Assert.Equal(new Vector3(5, 0, 0), coin.Transform.Position);
        // The scene's 42 replaces the 1 that the template file gives this counter.
        Assert.Equal(42f, coin.GetComponent<Counter>()!.counter);
        Assert.Equal("coin", coin.GetComponent<Counter>()!.purpose);
        var shine = coin.Transform.Find("Shine")!.SceneObject;
        Assert.Equal(9f, shine.GetComponent<Spinner>()!.speed);
        Assert.NotNull(coin.Transform.Find("Extra"));
        // references inside the template point into this instance
        var src = coin.GetComponent<Source>()!;
        Assert.Same(shine, src.target);
        Assert.Same(coin.GetComponent<Counter>(), src.counterRef);
        // The event's target must be remapped as well: invoking it switches off this coin's own
        // Shine.
        src.Event.Invoke();
        Assert.False(shine.ActiveSelf);
    }

    [Fact]
    public void Every_object_and_field_exists_before_the_first_creation_hook()
    {
        var probe = Find("Probe").GetComponent<CreateProbe>()!;
        Assert.Equal(1, CreateProbe.Created);
        // 5 is the value from content. The probe would hold -1 if its hook had not run, and -2 if
        // the reference had still been null when it did.
        Assert.Equal(5f, probe.seenCounter);
        Assert.True(probe.sawLater);
    }

    [Fact]
    public void Template_copies_go_to_the_running_world_with_references_remapped()
    {
        var template = library.Template("props/coin");
        var parent = Find("Manager/Hand").Transform;
        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity, parent);
        Assert.Same(host.World, copy.World);
        Assert.Same(parent, copy.Transform.Parent);
        // This is the world position. The parent hangs below Manager, which is moved to (1,2,3)
        // and scaled by 2, yet the copy stands at the point passed in.
        Assert.Equal(new Vector3(0, 0, 9), copy.Transform.Position);
        var src = copy.GetComponent<Source>()!;
        Assert.Same(copy.Transform.Find("Shine")!.SceneObject, src.target);
        Assert.Same(copy.GetComponent<Counter>(), src.counterRef);
        // Targets inside event entries are remapped like plain fields, so the copy does not act on
        // the template's child.
        Assert.Same(copy.Transform.Find("Shine")!.SceneObject, src.Event.PersistentCalls[0].Target);
        // the template itself never runs and is not part of the scene
        Assert.NotSame(host.World, template.World);
        Assert.DoesNotContain(host.World.Lifecycle.Roots, r => r == template);
        Assert.True(template.IsAlive);
        Assert.True(template.ActiveSelf);
    }

    [Fact]
    public void Assets_are_one_instance_per_file_and_keep_run_time_changes_across_loads()
    {
        var table = library.Asset<ScoreTable>("scores");
        Assert.Equal(10, table.best);
        Assert.Equal(1, table.loadedCalls);
        Assert.Same(library.Asset<ScoreTable>("more"), table.next);
        // The two assets refer to each other, so resolving next has to return the instance already
        // made instead of loading again.
        Assert.Same(table, table.next!.next);
        Assert.Same(library.Template("props/coin"), table.templates[0]);
        // Differs from the file's 10, so an asset rebuilt by the scene change would show up below.
        table.best = 77;
        host.Scenes.Load(1);
        // The new scene's roots are looked at only after a frame has been stepped.
        host.Frame();
        Assert.Equal("Only", host.World.Lifecycle.Roots.Single().Name);
        Assert.Same(table, host.World.Lifecycle.Roots.Single().GetComponent<Source>()!.table);
        Assert.Equal(77, table.best);
        Assert.Equal(1, table.loadedCalls);
    }

    /// <summary>
    /// The source here is a running object, not a template. Fixed is readonly, so its entries must
    /// land in the list the copy already has, with their target moved to the copy's Receiver; the
    /// original's log therefore stays empty.
    /// </summary>
    [Fact]
    public void Copying_a_live_object_fills_read_only_event_lists()
    {
        var m = Find("Manager");
        var copy = SceneObject.Instantiate(m);
        var rec = copy.GetComponent<Receiver>()!;
        copy.GetComponent<Source>()!.Fixed.Invoke();
        Assert.Equal(new[] { "Flag(True)" }, rec.calls);
        Assert.Empty(m.GetComponent<Receiver>()!.calls);
    }
}
