/*
 * Pins down what SceneObject.Instantiate copies, where the copy is placed and when its hooks run.
 * Most tests build a template, clear the shared Journal, copy, and then compare the new tree or
 * the journal lines with what is expected. MakeTemplate supplies a tree with references into and
 * out of itself, while Peeker and Spawner act from their creation hooks, at the moment an
 * unfinished copy would be noticed. The host is created before the objects and disposed after each
 * test.
 */
using System.Numerics;
using Engine.Events;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class InstantiateTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    /// <summary>
    /// The journal is static and outlives a test, so lines left by an earlier one would break the
    /// exact comparisons below.
    /// </summary>
    public InstantiateTests() => Journal.Clear();
    public void Dispose() => host.Dispose();

    public sealed class Wired : Component
    {
        public EventList fire = new();
        public Recorder? inside;
        public Recorder? outside;
        public SceneObject? self;
        public List<Recorder> many = new();
        public Vector3 offset;
        public float[] numbers = Array.Empty<float>();
        /// <summary>
        /// Not public, yet the attribute has it copied: the 5 set on the template is expected on
        /// the copy.
        /// </summary>
        [ContentField] internal int hidden;
        public int notCopied;
        /// <summary>
        /// Left out of copying: the template holds 9 and the copy must start at 0.
        /// </summary>
        [RuntimeOnly] public int runtimeOnly;
    }

    /// <summary>Looks at its buddy in its creation hook, when a half-built copy would show.</summary>
    public sealed class Peeker : Component
    {
        public Recorder? buddy;
        /// <summary>
        /// Three outcomes can be told apart: -1 means the hook never ran, -2 that it ran without a
        /// buddy, and anything else is the counter the buddy had at that moment.
        /// </summary>
        [RuntimeOnly] public int seen = -1;
        [RuntimeOnly] public bool buddyIsInMyTree;

        protected internal override void OnCreate()
        {
            seen = buddy?.counter ?? -2;
            // True only if the buddy is already the copied child and already attached; a reference
            // still pointing into the template would give false.
            buddyIsInMyTree = buddy is not null && buddy.Transform.IsChildOf(Transform);
        }
    }

    static readonly System.Reflection.MethodInfo Ping = typeof(Recorder).GetMethod(nameof(Recorder.Ping))!;

    (SceneObject template, Wired wired, Recorder child, Recorder outsider) MakeTemplate()
    {
        // Made without a parent, so it lies outside the template's tree and references to it must
        // survive copying unchanged.
        var outsider = Objects.Make("outsider");
        var template = new SceneObject("T");
        var child = Objects.Make("child", template);
        child.counter = 7;
        var wired = template.AddComponent<Wired>();
        wired.inside = child;
        wired.outside = outsider;
        wired.self = template;
        // One list holds both kinds of reference, so each element has to be redirected or kept by
        // itself and the order must stay.
        wired.many.Add(child);
        wired.many.Add(outsider);
        wired.offset = new Vector3(1, 2, 3);
        wired.numbers = new[] { 1f, 2f };
        wired.hidden = 5;
        wired.runtimeOnly = 9;
        wired.fire.AddPersistent(new PersistentCall(child, Ping, CallArgument.None, null));
        wired.fire.AddPersistent(new PersistentCall(outsider, Ping, CallArgument.None, null));
        // Building the active template has already written create and enable lines; dropping them
        // leaves only what the test itself causes.
        Journal.Clear();
        return (template, wired, child, outsider);
    }

    /// <summary>Copies another template from its creation hook, while the copy that made it is still being finished.</summary>
    public sealed class Spawner : Component
    {
        public SceneObject? prefab;
        public Recorder? own;
        public string label = "";
        [RuntimeOnly] public SceneObject? made;

        protected internal override void OnCreate()
        {
            // Null on a component just added, since AddComponent runs this hook before a test can
            // set the field. Only a copy arrives with prefab filled in, so only a copy spawns.
            if (prefab is not null) made = SceneObject.Instantiate(prefab);
        }
    }

    [Fact]
    public void A_copy_made_from_a_creation_hook_of_a_copy_is_a_whole_copy_too()
    {
        var inner = new SceneObject("Inner");
        var innerRecorder = inner.AddComponent<Recorder>();
        innerRecorder.counter = 7;
        var innerSpawner = inner.AddComponent<Spawner>();
        innerSpawner.own = innerRecorder;
        innerSpawner.label = "inner";
        // Switched off so that the nested copy comes out inactive too, and its hooks wait until
        // the test activates it.
        inner.SetActive(false);
        // active: the copy's creation hook runs as its build ends, inside the copying
        var outer = new SceneObject("Outer");
        var spawner = outer.AddComponent<Spawner>();
        spawner.prefab = inner;
        spawner.own = outer.AddComponent<Recorder>();
        spawner.label = "outer";

        var copy = SceneObject.Instantiate(outer);
        var made = copy.GetComponent<Spawner>()!.made!;
        // Runs the nested copy's creation hook. Its own prefab is null, so the spawning ends here.
        made.SetActive(true);

        var madeSpawner = made.GetComponent<Spawner>()!;
        Assert.Equal("inner", madeSpawner.label);
        // The nested copying must resolve references with its own pairs of original and copy, and
        // the outer copying must still have its own afterwards, which the check on the outer
        // spawner covers.
        Assert.Same(made.GetComponent<Recorder>(), madeSpawner.own);
        Assert.Equal(7, made.GetComponent<Recorder>()!.counter);
        Assert.Same(copy.GetComponent<Recorder>(), copy.GetComponent<Spawner>()!.own);
        Assert.Equal("outer", copy.GetComponent<Spawner>()!.label);
    }

    [Fact]
    public void A_copy_runs_its_creation_and_enable_hooks_inside_the_call()
    {
        var (template, _, _, _) = MakeTemplate();
        var copy = SceneObject.Instantiate(template);
        // Only Recorder writes to the journal, so Wired adds no lines. Reading them right after
        // the call shows that no frame is needed for these hooks.
        Assert.Equal(new[] { "child.create", "child.enable" }, Journal.Lines);
        Assert.NotSame(template, copy);
        Assert.Equal("T", copy.Name);
        Assert.Equal(7, copy.GetComponentInChildren<Recorder>()!.counter);
    }

    [Fact]
    public void References_into_the_copied_tree_point_at_the_copy_and_others_are_kept()
    {
        var (template, wired, child, outsider) = MakeTemplate();
        var copy = SceneObject.Instantiate(template);
        var w = copy.GetComponent<Wired>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject.GetComponent<Recorder>()!;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, w.inside);
        Assert.Same(outsider, w.outside);
        Assert.Same(copy, w.self);
        Assert.Equal(new[] { copiedChild, outsider }, w.many);
        // The list and the array must be new objects with equal contents; if shared, a change to
        // the copy would alter the template.
        Assert.NotSame(wired.many, w.many);
        Assert.Equal(new Vector3(1, 2, 3), w.offset);
        Assert.Equal(new[] { 1f, 2f }, w.numbers);
        Assert.NotSame(wired.numbers, w.numbers);
        Assert.Equal(5, w.hidden);
        Assert.Equal(0, w.runtimeOnly);

        Journal.Clear();
        w.fire.Invoke();
        // The copied child has the same id as the original, so these lines can't tell which of the
        // two was called. The target checks that follow do.
        Assert.Equal(new[] { "child.ping", "outsider.ping" }, Journal.Lines);
        Assert.Same(copiedChild, w.fire.PersistentCalls[0].Target);
        Assert.Same(child, wired.fire.PersistentCalls[0].Target);
    }

    [Fact]
    public void Every_copied_object_is_complete_before_the_first_creation_hook()
    {
        var template = new SceneObject("T");
        var peeker = template.AddComponent<Peeker>();
        var child = Objects.Make("c", template);
        child.counter = 3;
        // Set after the peeker's own creation hook has run on the template, so a correct reading
        // can only come from the copy.
        peeker.buddy = child;

        var copy = SceneObject.Instantiate(template).GetComponent<Peeker>()!;
        // A 3 means the child's fields were filled before the parent's hook ran, although the
        // child comes later in the tree; a bare new Recorder would have shown 0.
        Assert.Equal(3, copy.seen);
        Assert.True(copy.buddyIsInMyTree);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_and_no_hooks()
    {
        var t = Objects.Make("t");
        t.SceneObject.SetActive(false);
        // Drops the lines from making the template and switching it off.
        Journal.Clear();
        var copy = SceneObject.Instantiate(t.SceneObject);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Journal.Lines);
        // The held-back creation hook runs on first activation, followed by enable.
        copy.SetActive(true);
        Assert.Equal(new[] { "t.create", "t.enable" }, Journal.Lines);
    }

    [Fact]
    public void A_disabled_component_is_copied_disabled()
    {
        var t = Objects.Make("t");
        t.Enabled = false;
        Journal.Clear();
        var copy = SceneObject.Instantiate(t.SceneObject);
        Assert.False(copy.GetComponent<Recorder>()!.Enabled);
        // Creation depends on the object being active, not on the component being enabled, so only
        // the enable line is missing.
        Assert.Equal(new[] { "t.create" }, Journal.Lines);
    }

    [Fact]
    public void Copies_take_the_given_pose_and_parent()
    {
        var t = new SceneObject("t");
        t.Transform.LocalPosition = new Vector3(1, 0, 0);
        t.Transform.LocalScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The parent is both moved and turned, so mixing up local and world values would give
        // visibly different numbers.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);

        var placed = SceneObject.Instantiate(t, new Vector3(0, 5, 0), Rotations.Euler(0, 45, 0));
        Assert.True(MathX.Approximately(new Vector3(0, 5, 0), placed.Transform.Position));
        Assert.Equal(45f, placed.Transform.EulerAngles.Y, 3);

        // Without a pose or flag the local values carry over: local (1, 0, 0) stays as it is, and
        // the world position follows from the parent.
        var local = SceneObject.Instantiate(t, parent.Transform);
        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), local.Transform.LocalPosition);

        // Here the world pose is kept instead, so the local values have to make up for the
        // parent's offset and turn.
        var kept = SceneObject.Instantiate(t, parent.Transform, worldPositionStays: true);
        Assert.True(MathX.Approximately(new Vector3(1, 0, 0), kept.Transform.Position));
        Assert.True(MathX.Approximately(new Vector3(2, 2, 2), kept.Transform.LossyScale));

        // A given position counts as a world position even with a parent: the copy ends at (0, 0,
        // 3), not at an offset from (10, 0, 0).
        var placedUnder = SceneObject.Instantiate(t, new Vector3(0, 0, 3), Quaternion.Identity, parent.Transform);
        Assert.True(MathX.Approximately(new Vector3(0, 0, 3), placedUnder.Transform.Position));
    }

    [Fact]
    public void A_copy_of_a_child_object_starts_where_the_original_is_in_the_world()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        var copy = SceneObject.Instantiate(child);
        // The copy doesn't inherit the parent, so its own pose must take up the parent's: local
        // (0, 0, 2) under a 90 degree turn lies two units along x from the parent.
        Assert.Null(copy.Transform.Parent);
        Assert.True(MathX.Approximately(child.Transform.Position, copy.Transform.Position));
        Assert.True(Rotations.Angle(child.Transform.Rotation, copy.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_copy_made_inside_a_creation_hook_runs_its_hooks_inside_the_call_even_while_a_scene_is_built()
    {
        var template = Objects.Make("t");
        Journal.Clear();
        // Hooks of objects made in this scope wait until it is disposed, which is why onCreate can
        // still be set after Make has added the component.
        using (host.World.Lifecycle.BeginBuild())
        {
            var x = Objects.Make("x");
            x.onCreate = _ =>
            {
                SceneObject.Instantiate(template.SceneObject);
                Journal.Add("copied");
            };
            Objects.Make("y");
            Assert.Empty(Journal.Lines);
        }
        // The t lines come before "copied", so the copy's hooks ran inside Instantiate and did not
        // join the queue behind y. Each waiting object gets create and enable before the next one
        // starts.
        Assert.Equal(new[] { "x.create", "t.create", "t.enable", "copied", "x.enable", "y.create", "y.enable" }, Journal.Lines);
    }
}
