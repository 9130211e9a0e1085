/*
 * Checks components that watch positions, children or progress and publish the result as events,
 * counters, labels or stored values. Most tests build small object trees in a headless GameHost,
 * wire the component's public fields by hand, run frames and then read the fields or count event
 * firings. The first frame matters, since components take their starting values there or when they
 * are enabled. LogCapture collects errors for the tests about missing references. The
 * best-distance tests also go through the static SettingsStore, whose keys they set or delete
 * themselves.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Engine.Scenes;
using Game.components.events;

namespace Game.Tests.Components.Events;

public class WatcherTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    // ---- distanceClamp ------------------------------------------------------------------

    distanceClamp Clamp(Vector3 anchorAt, Vector3 max, out SceneObject anchor)
    {
        // The anchor starts without a parent, so its local position equals its world position
        // until a test attaches it elsewhere.
        anchor = new SceneObject("anchor");
        anchor.Transform.LocalPosition = anchorAt;
        var c = new SceneObject("leashed").AddComponent<distanceClamp>();
        c.from = anchor.Transform;
        (c.maxXDistance, c.maxYDistance, c.maxZDistance) = (max.X, max.Y, max.Z);
        return c;
    }

    [Theory]
    [InlineData(5f, 3f, 1f, 2f, 0f, 1f)]
    [InlineData(-5f, 3f, -4f, -2f, 0f, -4f)]
    [InlineData(1f, 0f, 0.5f, 1f, 0f, 0.5f)]
    public void Clamp_holds_each_axis_within_its_bound_of_the_anchor(float x, float y, float z, float ex, float ey, float ez)
    {
        // Traces the first row: x 5 is cut to the bound 2, y 3 is pinned to 0 because a zero bound
        // allows no offset, and z 1 is within 10 and stays.
        var c = Clamp(Vector3.Zero, new Vector3(2f, 0f, 10f), out _);
        c.Transform.LocalPosition = new Vector3(x, y, z);
        host.Frame();
        Assert.Equal(new Vector3(ex, ey, ez), c.Transform.LocalPosition);
    }

    [Fact]
    public void Clamp_bounds_are_local_to_each_parent()
    {
        var c = Clamp(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f), out var anchor);
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        // Passing false keeps the anchor's local x at 1 while its world x becomes 101. The
        // expected 3 is local 1 plus bound 2; a comparison in world space would have given 101 - 2
        // = 99.
        anchor.Transform.SetParent(parent.Transform, false);
        c.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Frame();
        Assert.Equal(new Vector3(3f, 0f, 0f), c.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(distanceClamp.type.greaterThan, 12f, true)]
    [InlineData(distanceClamp.type.greaterThan, 10f, false)]
    [InlineData(distanceClamp.type.greaterThan, 8f, false)]
    [InlineData(distanceClamp.type.lessThan, 8f, true)]
    [InlineData(distanceClamp.type.lessThan, 10f, false)]
    public void Distance_tests_fire_every_frame_their_condition_holds(distanceClamp.type kind, float distance, bool fires)
    {
        // Bounds of 100 keep the clamp from moving the object, so only the distance comparison is
        // under test.
        var c = Clamp(Vector3.Zero, new Vector3(100f, 100f, 100f), out _);
        var entry = new distanceClamp.distanceComp { eventDistance = 10f, compareType = kind };
        c.compares.Add(entry);
        var fired = Fired.On(entry.distanceEvent);
        c.Transform.Position = new Vector3(0f, 0f, distance);
        host.RunFrames(3);
        // Both comparisons are strict: at exactly 10 neither kind fires. When the condition holds,
        // the event repeats each frame, giving 3 for 3 frames.
        Assert.Equal(fires ? 3 : 0, fired.Count);
    }

    [Fact]
    public void Clamp_without_anchor_logs_once_and_leaves_the_object()
    {
        var c = new SceneObject("leashed").AddComponent<distanceClamp>();
        c.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunFrames(3);
        // Three frames yield one error, so the missing anchor is not reported again each frame.
        Assert.Single(log.Errors);
        Assert.Equal(new Vector3(5f, 0f, 0f), c.Transform.Position);
    }

    // ---- velocityChecker ----------------------------------------------------------------

    [Theory]
    [InlineData(1f, 0f, -1f, "changed,right,down", -1f)]
    [InlineData(-1f, 0f, 0f, "changed,left", -1f)]
    [InlineData(0f, 0f, 2f, "changed,up", 1f)]
    [InlineData(0f, 3f, 0f, "changed", 0f)]
    [InlineData(0f, 0f, 0f, "same", 0f)]
    [InlineData(0.000001f, 0f, 0f, "same", 0f)]
    public void Velocity_checker_fires_the_lists_of_the_move(float dx, float dy, float dz, string expected, float dir)
    {
        // The x and z axes have direction events, x reported before z. A move along y raises only
        // "changed", and a move of 0.000001 counts as standing still, so the comparison has a
        // tolerance.
        var v = new SceneObject("mover").AddComponent<velocityChecker>();
        v.dir = 5f; // shows whether a move left it alone
        var fired = new List<string>();
        v.ifVelocityChanged.AddListener(() => fired.Add("changed"));
        v.ifVelocitySame.AddListener(() => fired.Add("same"));
        v.movingLeft.AddListener(() => fired.Add("left"));
        v.movingRight.AddListener(() => fired.Add("right"));
        v.movingUp.AddListener(() => fired.Add("up"));
        v.movingDown.AddListener(() => fired.Add("down"));
        // The move is relative to the position recorded when the component was enabled, so the
        // first frame already sees it.
        v.Transform.Position += new Vector3(dx, dy, dz);
        host.Frame();
        Assert.Equal(expected, string.Join(",", fired));
        // A y-only move leaves dir at the preset 5, so that row's last column is not used.
        // Standing still resets dir to 0, and the diagonal row ends at -1, the value for down.
        Assert.Equal(expected == "changed" ? 5f : dir, v.dir);
        // The position is recorded even when the move was too small to count.
        Assert.Equal(v.Transform.Position, v.lastPos);
    }

    [Fact]
    public void Velocity_checker_starts_from_the_position_at_enable()
    {
        var o = new SceneObject("mover");
        var v = o.AddComponent<velocityChecker>();
        v.Enabled = false;
        // Moved while disabled: enabling must record the position again, or the jump from 0 to 4
        // would be reported as a change.
        o.Transform.Position = new Vector3(4f, 0f, 0f);
        v.Enabled = true;
        var changed = Fired.On(v.ifVelocityChanged);
        host.Frame();
        Assert.Equal(0, changed.Count);
    }

    // ---- ifChildZero and the child counters ---------------------------------------------

    [Fact]
    public void Child_zero_fires_every_frame_while_no_child_is_active()
    {
        var z = new SceneObject("holder").AddComponent<ifChildZero>();
        var fired = Fired.On(z.ifChildZeroE);
        host.RunFrames(3);
        Assert.Equal(3, fired.Count);

        // One active child silences the event, so the count stays at 3 over both frames and
        // isActive turns true.
        var child = TestKit.Child(z.SceneObject, "c");
        host.RunFrames(2);
        Assert.Equal(3, fired.Count);
        Assert.True(z.isActive);

        // An inactive child counts as no child, so the event resumes without the child being
        // removed.
        child.SetActive(false);
        host.Frame();
        Assert.Equal(4, fired.Count);
        Assert.False(z.isActive);
    }

    [Fact]
    public void Child_counters_count_direct_children_by_their_own_flag()
    {
        var parent = new SceneObject("parent");
        var active = parent.AddComponent<activeChildCount>();
        var inactive = parent.AddComponent<InactiveChildCount>();
        var total = parent.AddComponent<TotalChildCount>();
        for (int i = 0; i < 5; i++)
        {
            // Children 0 and 1 are inactive and 2 to 4 active, hence 3, 2 and 5. Counting the
            // grandchildren as well would make the total 10.
            var c = TestKit.Child(parent, "c" + i, active: i >= 2);
            TestKit.Child(c, "grandchild"); // never counted
        }
        host.Frame();
        Assert.Equal((3f, 2f, 5f), (active.counter, inactive.counter, total.counter));

        // Child 4 is an active one, so only the active count and the total drop. Immediate
        // destruction removes it before the next frame counts.
        SceneObject.DestroyImmediate(parent.Transform.GetChild(4).SceneObject);
        host.Frame();
        Assert.Equal((2f, 2f, 4f), (active.counter, inactive.counter, total.counter));
    }

    // ---- distanceShow and its variants --------------------------------------------------

    distanceShow Show(float endAt, bool withText, out SceneObject endObj, out UiText? label)
    {
        endObj = new SceneObject("end");
        endObj.Transform.Position = new Vector3(0f, 0f, endAt);
        var s = new SceneObject("runner").AddComponent<distanceShow>();
        s.endObj = endObj.Transform;
        // The label selects what Completed means: without it the fraction of the way from 0 to 1,
        // with it the distance in whole units.
        label = withText ? new SceneObject("label").AddComponent<UiText>() : null;
        s.text = label;
        return s;
    }

    [Fact]
    public void Show_without_texts_publishes_the_travelled_fraction()
    {
        var s = Show(120f, false, out _, out _);
        // The first frame fixes the start position and the full length of 120, so the runner may
        // only be moved afterwards. Then 30 / 120 gives 0.25, and 500 / 120 is limited to 1.
        host.Frame();
        Assert.Equal(0f, s.Completed);
        s.Transform.Position = new Vector3(0f, 0f, 30f);
        host.Frame();
        Assert.Equal(0.25f, s.Completed, 5);
        s.Transform.Position = new Vector3(0f, 0f, 500f);
        host.Frame();
        Assert.Equal(1f, s.Completed);
    }

    [Fact]
    public void Show_with_a_text_publishes_whole_units_to_the_moving_end()
    {
        var s = Show(10f, true, out var end, out var label);
        var mesh = new SceneObject("mesh").AddComponent<TextMesh>();
        s.textMesh = mesh;
        host.Frame();
        // The end moves after the start was taken, so the distance must be measured anew each
        // frame. 37.8 is cut to 37, where rounding would give 38.
        end.Transform.Position = new Vector3(0f, 0f, 37.8f);
        host.Frame();
        Assert.Equal(37f, s.Completed);
        Assert.Equal("37 m", label!.Text);
        Assert.Equal("37 m", mesh.text);
    }

    [Fact]
    public void Show_with_its_end_at_the_start_publishes_zero()
    {
        // Start and end coincide, so the length to divide by is zero; the result must be 0 rather
        // than NaN or infinity, even after the runner moves away.
        var s = Show(0f, false, out _, out _);
        host.Frame();
        s.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Frame();
        Assert.Equal(0f, s.Completed);
    }

    [Theory]
    [InlineData(1.7f, 10f)]
    [InlineData(0.5f, 5f)]
    [InlineData(-1f, 0f)]
    public void Marker_sits_on_the_line_at_the_clamped_fraction(float completed, float expectedX)
    {
        // The line runs from x 0 to x 10. A fraction of 1.7 is limited to 1 and lands on 10, 0.5
        // lands on 5, and -1 is limited to 0.
        var s = new SceneObject("source").AddComponent<distanceShow>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(10f, 0f, 0f);
        var marker = new SceneObject("marker").AddComponent<distanceShowUI>();
        (marker.distance, marker.start, marker.end) = (s, a.Transform, b.Transform);
        s.Enabled = false; // hold the value the test sets
        s.Completed = completed;
        host.Frame();
        Assert.Equal(new Vector3(expectedX, 0f, 0f), marker.Transform.Position);
    }

    [Fact]
    public void Fill_variant_fills_in_steps_and_fires_every_frame_once_full()
    {
        var o = new SceneObject("fill");
        var image = new SceneObject("bar").AddComponent<Image>();
        image.FillAmount = 0f;
        // No endObj is set: this variant takes its progress from the image, and the missing end
        // costs only a logged error at start.
        var f = o.AddComponent<distanceShowFillAmount>();
        (f.fillImage, f.fillSpeed, f.fillStep) = (image, 0.1f, 0.05f);
        var full = Fired.On(f.endEvent);
        var seen = new List<float>();
        // Lets the component start before the fill is requested.
        host.Frame();
        f.SetFillAmount(1f);
        // Frames between two fill steps show the same amount, so only changes are recorded. The
        // limit of 20 entries ends the loop if the fill overshoots its expected ten steps without
        // filling the bar.
        while (image.FillAmount < 1f && seen.Count < 20)
        {
            host.Frame();
            if (seen.Count == 0 || seen[^1] != image.FillAmount) seen.Add(image.FillAmount);
        }
        Assert.Equal(1f, image.FillAmount);
        // fillSpeed is the amount added per step, so 0.1 needs ten steps. Rounding hides the float
        // error that builds up in the sum.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0, full.Count);
        host.Frame(); // the bar is read in the update, before the fill step of its frame
        Assert.Equal(1f, f.Completed);
        // The event may already have fired in the frame above, so the three further firings are
        // measured from here.
        int before = full.Count;
        host.RunFrames(3);
        Assert.Equal(before + 3, full.Count);
    }

    [Fact]
    public void Fill_variant_ends_one_step_past_its_target()
    {
        var image = new SceneObject("bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var f = new SceneObject("fill").AddComponent<distanceShowFillAmount>();
        (f.fillImage, f.fillSpeed, f.fillStep) = (image, 0.25f, 0.05f);
        f.SetFillAmount(0.5f);
        host.RunSeconds(1f);
        // A step still runs when the amount equals the target: 0.25, 0.5, then 0.75. Three steps
        // of 0.05 s fit easily into the 1 s run.
        Assert.Equal(0.75f, image.FillAmount);
        Assert.Equal(0.75f, f.Completed);
    }

    [Fact]
    public void Missing_references_log_once_per_component_and_operation()
    {
        new SceneObject("s").AddComponent<distanceShowFillAmount>();
        new SceneObject("m").AddComponent<distanceShowUI>();
        host.RunFrames(3);
        // Sorting makes the comparison independent of component order. Three frames give one entry
        // per component and operation, so the repeated OnUpdate failures are logged only once.
        Assert.Equal(new[] { "m: OnUpdate: distance is missing", "s: OnStart: endObj is missing", "s: OnUpdate: fillImage is missing" },
            log.Errors.Select(e => $"{e.ObjectPath}: {e.Message}").Order().ToArray());
    }

    // ---- LastPosMachine -----------------------------------------------------------------

    [Fact]
    public void Best_distance_is_stored_only_when_beaten_and_the_marker_moves_at_the_next_start()
    {
        SettingsStore.DeleteKey("Bestlastpos");
        // The key is the object's name followed by "lastPos", so an object called "Best" reads
        // this value at its start.
        SettingsStore.SetFloat("BestlastPos", 20f);
        var best = new SceneObject("Best").AddComponent<LastPosMachine>();
        best.Transform.Position = new Vector3(1f, 2f, 3f);
        var label = new SceneObject("label").AddComponent<UiText>();
        best.text = label;
        var greater = Fired.On(best.lastPosGreater);
        host.Frame();
        // Only z comes from the store; x and y keep the values set above.
        Assert.Equal(new Vector3(1f, 2f, 20f), best.Transform.Position);
        Assert.Equal("20m", label.Text);

        var run = new SceneObject("run").AddComponent<distanceShow>();
        // Disabled so that its own update cannot overwrite the Completed values set by hand.
        run.Enabled = false;
        run.Completed = 20f;
        // Equal to the stored 20, which is not a new best: the comparison is strict.
        best.SaveLastPos(run);
        Assert.Equal(0, greater.Count);

        run.Completed = 42f;
        best.SaveLastPos(run);
        host.Frame();
        Assert.Equal(1, greater.Count);
        Assert.Equal(42f, SettingsStore.GetFloat("BestlastPos"));
        Assert.Equal("42m", label.Text);
        // The store and label already show 42, but the marker keeps the z it took at its start.
        Assert.Equal(20f, best.Transform.Position.Z);

        SceneObject.DestroyImmediate(best.SceneObject);
        // Has the same name and so the same key, which is how the new best of 42 reaches the
        // marker.
        var next = new SceneObject("Best").AddComponent<LastPosMachine>();
        host.Frame();
        Assert.Equal(42f, next.Transform.Position.Z);
        // The store is static and does not belong to the host, so the key is removed for later
        // tests.
        SettingsStore.DeleteKey("BestlastPos");
    }

    [Fact]
    public void Best_distance_starts_at_zero_on_a_fresh_install()
    {
        SettingsStore.DeleteKey("FreshlastPos");
        var best = new SceneObject("Fresh").AddComponent<LastPosMachine>();
        // Preset to nonzero values, here and in the position, to show that a missing key writes 0
        // over both instead of leaving them alone.
        best.counter = 9f;
        best.Transform.Position = new Vector3(0f, 0f, 5f);
        host.Frame();
        Assert.Equal(0f, best.counter);
        Assert.Equal(0f, best.Transform.Position.Z);
    }
}
