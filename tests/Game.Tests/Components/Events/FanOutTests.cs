/*
 * Checks the components that pass one trigger on to other events or to a body: random picks, timed
 * runs over entries, hit sequences, lifecycle and pointer lists, parent events and the kinematic
 * switch. Helpers such as Multiple, Sequence and Clicker build a component with its lists already
 * counted, and the tests then call it or run frames. Pointer tests schedule presses on the
 * platform that the host was given and replace the static PointerHits.RaySource, which Dispose
 * puts back. Failures are read from the captured log, as the calls themselves return normally.
 */
using Engine.Events;
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;

namespace Game.Tests.Components.Events;

public class FanOutTests : IDisposable
{
    const float Frame = 1f / 60f + 1e-4f;

    /// <summary>
    /// Kept as a field so that Press can schedule pointer input on the same platform the host runs
    /// on.
    /// </summary>
    readonly HeadlessPlatform platform = new();
    readonly GameHost host;
    readonly LogCapture log = new();

    /// <summary>
    /// The host is created here because a field initializer cannot refer to another instance field.
    /// </summary>
    public FanOutTests() => host = new GameHost(platform);

    public void Dispose()
    {
        // RaySource is static and outlives the test. It is restored only if Press replaced it, as
        // otherwise previousRays is still null and would overwrite the real source.
        if (raysSet) PointerHits.RaySource = previousRays;
        log.Dispose();
        host.Dispose();
    }

    // ---- pickRandomEvent ----------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Random_pick_draws_every_candidate_and_one_per_call(int n)
    {
        // A fixed seed keeps the draws, and so the range check below, the same from run to run.
        Rng.Seed(7);
        var p = new SceneObject("pick").AddComponent<pickRandomEvent>();
        var counts = new int[n];
        for (int i = 0; i < n; i++)
        {
            // The lambda needs its own copy: all lambdas would share i, which equals n once the
            // loop ends and lies outside counts.
            int k = i;
            var entry = new pickRandomEvent.randomEvent();
            entry.rEvent.AddListener(() => counts[k]++);
            p.randomEventList.Add(entry);
        }
        for (int i = 0; i < 400; i++) p.DoRandomEvent();
        Assert.Equal(400, counts.Sum());
        // Each candidate must get at least half its even share: for n = 4 that is 400 / 4 / 2 = 50
        // draws.
        Assert.All(counts, c => Assert.InRange(c, 400 / n / 2, 400));
    }

    [Fact]
    public void Random_pick_with_no_candidates_logs_an_error()
    {
        new SceneObject("pick").AddComponent<pickRandomEvent>().DoRandomEvent();
        Assert.Contains("out of range", Assert.Single(log.Errors).Message);
    }

    // ---- multipleCustomEvents -----------------------------------------------------------

    (multipleCustomEvents run, customEvent[] entries, Fired[] fired) Multiple(float timer, params bool[] active)
    {
        var m = new SceneObject("multi").AddComponent<multipleCustomEvents>();
        m.Timer = timer;
        var entries = new customEvent[active.Length];
        var fired = new Fired[active.Length];
        for (int i = 0; i < active.Length; i++)
        {
            var o = new SceneObject("entry" + i);
            entries[i] = o.AddComponent<customEvent>();
            fired[i] = Fired.On(entries[i].Event);
            m.AddEvent(o);
            o.SetActive(active[i]);
        }
        return (m, entries, fired);
    }

    [Fact]
    public void Multiple_fires_only_hidden_entries_one_per_timer_and_ignores_DoAll_while_running()
    {
        // With a timer of 0.5 s, entry 0 fires at once, the visible entry 1 uses up its slot at
        // 0.5 s without firing, and entry 2 fires at 1 s. The run ends at 1.5 s, so DoAll is
        // ignored at 1.4 s and accepted at 1.55 s.
        var (m, _, fired) = Multiple(0.5f, false, true, false);
        m.DoAll();
        Assert.Equal(1, fired[0].Count);
        host.RunUntil(0.9f);
        m.DoAll(); // ignored: the run is still going
        host.RunUntil(1.1f);
        Assert.Equal(0, fired[1].Count);
        Assert.Equal(1, fired[2].Count);
        // Two waits lie before this firing and each can end up to a frame late, hence the double
        // tolerance.
        Assert.InRange(fired[2].Times[0], 1f - 1e-4f, 1f + 2 * Frame);
        Assert.Equal(1, fired[0].Count);

        host.RunUntil(1.4f);
        m.DoAll();
        Assert.Equal(1, fired[0].Count);
        host.RunUntil(1.55f);
        m.DoAll(); // the run has passed its last entry
        Assert.Equal(2, fired[0].Count);
    }

    [Fact]
    public void Multiple_reaches_entries_added_during_a_run_and_skips_destroyed_ones()
    {
        var (m, entries, fired) = Multiple(0.5f, false, false);
        SceneObject.DestroyImmediate(entries[0].SceneObject);
        m.DoAll();
        var late = new SceneObject("late");
        var lateEvent = late.AddComponent<customEvent>();
        var lateFired = Fired.On(lateEvent.Event);
        late.SetActive(false);
        // The run has already started, so the late entry is reached only if the list is read as
        // the run proceeds.
        m.AddEvent(late);
        host.RunSeconds(2f);
        Assert.Equal(0, fired[0].Count);
        Assert.Equal(1, fired[1].Count);
        Assert.Equal(1, lateFired.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Multiple_goes_through_the_entries_own_DoEvent()
    {
        var (m, entries, fired) = Multiple(0.1f, false, false);
        entries[0].Enabled = false; // the base DoEvent() honours the flag
        m.DoAll();
        // Entry 1 still gets its turn, so an entry whose own DoEvent does nothing does not hold up
        // the run.
        host.RunSeconds(0.5f);
        Assert.Equal((0, 1), (fired[0].Count, fired[1].Count));
    }

    [Fact]
    public void AddEvent_keeps_one_entry_per_event_and_ignores_objects_without_one()
    {
        var m = new SceneObject("multi").AddComponent<multipleCustomEvents>();
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        var o = new SceneObject("o");
        o.AddComponent<customEvent>();
        machine.theObjectHit = o;
        // The machine stands for the object it last hit, so this call and the next offer the same
        // event twice and one entry is kept.
        m.AddEvent(machine);
        m.AddEvent(o);
        m.AddEvent(new SceneObject("plain"));
        // The cast chooses between the overloads for a machine and for a scene object, as a bare
        // null would fit both.
        m.AddEvent((SceneObject?)null);
        machine.theObjectHit = null;
        m.AddEvent(machine);
        Assert.Single(m.allEvents);
    }

    [Fact]
    public void Multiple_accepts_a_new_run_after_one_was_cut_short_by_deactivation()
    {
        var (m, _, fired) = Multiple(0.5f, false, false);
        m.DoAll();
        // Deactivation ends the run before it can finish by itself. The second DoAll must still be
        // accepted, and as no frame runs, both firings of entry 0 are the immediate ones.
        m.SceneObject.SetActive(false);
        m.SceneObject.SetActive(true);
        m.DoAll();
        Assert.Equal(2, fired[0].Count);
    }

    // ---- sequenceManager ----------------------------------------------------------------

    (sequenceManager seq, tagHitMachine machine, Fired right, Fired wrong, Fired passed, Fired failed) Sequence(int wrongLimit, params int[] values)
    {
        var s = new SceneObject("seq").AddComponent<sequenceManager>();
        s.sequence.AddRange(values);
        s.wrongLimit = wrongLimit;
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        return (s, machine, Fired.On(s.RightSequence), Fired.On(s.WrongSequence), Fired.On(s.Passedsequence), Fired.On(s.FailedSequence));
    }

    void HitValued(tagHitMachine machine, float? value)
    {
        var o = new SceneObject("hit");
        // With a null value the object gets no countObj, which gives the case of a hit without a
        // counter.
        if (value is float v) o.AddComponent<countObj>().counter = v;
        machine.theObjectHit = o;
    }

    [Fact]
    public void Sequence_of_right_hits_passes_once_and_logs_the_counts()
    {
        // The first argument is the limit, so this is a limit of 2 with the sequence 3, 1. Each
        // right hit uses up one value, and the logged counts are those left: 1, then 0.
        var (s, machine, right, wrong, passed, failed) = Sequence(2, 3, 1);
        HitValued(machine, 3);
        s.checkSequence(machine);
        HitValued(machine, 1);
        s.checkSequence(machine);
        Assert.Equal((2, 0, 1, 0), (right.Count, wrong.Count, passed.Count, failed.Count));
        Assert.Equal(new[] { "count 1", "count 0", "passssssssss" }, log.Infos);

        // No value is left to compare with, so the check ends in a logged error and the passed
        // list does not fire again.
        s.checkSequence(machine); // already done
        Assert.Equal(1, passed.Count);
        Assert.Contains("out of range", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void Sequence_fails_once_when_wrong_hits_reach_the_limit()
    {
        var (s, machine, right, wrong, passed, failed) = Sequence(2, 3, 1);
        HitValued(machine, 5);
        s.checkSequence(machine);
        Assert.Equal(0, failed.Count);
        // The machine still holds the same object, so checking again counts a second wrong hit and
        // reaches the limit of 2.
        s.checkSequence(machine);
        Assert.Equal((0, 2, 0, 1), (right.Count, wrong.Count, passed.Count, failed.Count));
        HitValued(machine, 3);
        s.checkSequence(machine); // a right hit at the limit does not fail again
        Assert.Equal(1, failed.Count);
    }

    [Fact]
    public void Sequence_with_limit_zero_fails_once_at_the_first_check()
    {
        // Zero wrong hits already meet a limit of 0, so the first check fails the sequence even
        // though its hit is right. Later hits, right or wrong, do not repeat the failure.
        var (s, machine, _, _, _, failed) = Sequence(0, 1, 2, 3);
        HitValued(machine, 1);
        s.checkSequence(machine);
        HitValued(machine, 2);
        s.checkSequence(machine);
        Assert.Equal(1, failed.Count);
        HitValued(machine, 9);
        s.checkSequence(machine);
        Assert.Equal(1, failed.Count);
    }

    /// <summary>
    /// The fraction is cut towards zero, so -3.9 gives -3 where rounding down would give -4. An
    /// object without a counter counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3.9f, 3)]
    [InlineData(-3.9f, -3)]
    public void Sequence_hit_value_is_the_whole_part_of_the_counter_or_zero(float? counter, int expected)
    {
        var (s, machine, right, wrong, _, _) = Sequence(5, expected);
        HitValued(machine, counter);
        s.checkSequence(machine);
        Assert.Equal((1, 0), (right.Count, wrong.Count));
    }

    [Fact]
    public void Sequence_check_without_a_machine_logs_and_fires_nothing()
    {
        // A sequence of 0 with limit 0 would react to a hit valued at zero, so silence here shows
        // that a missing machine is not treated as such a hit. The value also stays in the
        // sequence.
        var (s, _, right, wrong, _, failed) = Sequence(0, 0);
        s.checkSequence(null!);
        Assert.Equal((0, 0, 0), (right.Count, wrong.Count, failed.Count));
        Assert.Single(log.Errors);
        Assert.Single(s.sequence);
    }

    [Fact]
    public void Sequence_with_no_hit_yet_counts_as_zero()
    {
        var (s, machine, right, _, _, _) = Sequence(5, 0);
        // The machine's theObjectHit has not been set, and this is read as the value 0, which
        // matches the sequence.
        s.checkSequence(machine);
        Assert.Equal(1, right.Count);
    }

    // ---- OnEnableDisableEvent -----------------------------------------------------------

    [Fact]
    public void Lifecycle_lists_fire_enable_before_start_and_on_every_toggle()
    {
        var order = new List<string>();
        SceneObject o;
        OnEnableDisableEvent e;
        // The listeners are added inside the build scope because the enable list fires when it
        // closes, and later listeners would miss that.
        using (host.World.Lifecycle.BeginBuild())
        {
            o = new SceneObject("life");
            e = o.AddComponent<OnEnableDisableEvent>();
            e.StartEvent.AddListener(() => order.Add("start"));
            e.EnableEvent.AddListener(() => order.Add("enable"));
            e.DisableEvent.AddListener(() => order.Add("disable"));
        }
        host.Frame();
        o.SetActive(false);
        o.SetActive(true);
        e.Enabled = false;
        // This extra frame would show a second start, but start belongs to the first frame alone,
        // while enable and disable follow each toggle.
        host.Frame();
        Assert.Equal(new[] { "enable", "start", "disable", "enable", "disable" }, order);
    }

    [Fact]
    public void changeTag_copies_the_tag_of_the_given_object()
    {
        var e = new SceneObject("life").AddComponent<OnEnableDisableEvent>();
        e.changeTag(new SceneObject("other") { Tag = "Player" });
        Assert.Equal("Player", e.SceneObject.Tag);
    }

    // ---- pointer components -------------------------------------------------------------

    [Fact]
    public void Mouse_event_fires_down_drag_while_held_and_up()
    {
        var o = new SceneObject("button");
        // The collider gives the pointer ray something to hit.
        o.AddComponent<BoxCollider>();
        var m = o.AddComponent<customMouseEvent>();
        var down = Fired.On(m.MouseDown);
        var drag = Fired.On(m.MouseDrag);
        var up = Fired.On(m.MouseUp);
        Press(0.1, 0.2);
        // At 0.15 s the press at 0.1 s has been handled and the release at 0.2 s is still to come.
        host.RunSeconds(0.15f);
        Assert.Equal((1, 0), (down.Count, up.Count));
        host.RunSeconds(0.2f);
        Assert.Equal((1, 1), (down.Count, up.Count));
        // held from about 0.1 s to 0.2 s: a drag on each frame after the press
        Assert.InRange(drag.Count, 4, 7);
    }

    // a pointer ray straight down the z axis, at whatever screen point
    void PointerRays()
    {
        previousRays = PointerHits.RaySource;
        // The screen point is ignored: each ray starts at z = -10 and runs along positive z
        // through the origin.
        PointerHits.RaySource = _ => new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ);
    }

    Func<Vector2, Ray?>? previousRays;
    bool raysSet;

    void Press(double at, double release)
    {
        // The guard makes the swap happen once per test. A second swap would save the replacement
        // as the previous source, and Dispose would then restore the wrong one.
        if (!raysSet) { PointerRays(); raysSet = true; }
        platform.Schedule(new PointerEvent(at, PointerAction.Down, 0.5f, 0.5f));
        platform.Schedule(new PointerEvent(release, PointerAction.Up, 0.5f, 0.5f));
    }

    DoubleClickMachine Clicker(params double[] pressTimes)
    {
        var o = new SceneObject("double");
        o.AddComponent<BoxCollider>();
        var d = o.AddComponent<DoubleClickMachine>();
        // Each press is held for 0.05 s, so its release comes before the next press in the times
        // used here.
        foreach (var t in pressTimes) Press(t, t + 0.05);
        return d;
    }

    [Fact]
    public void Double_presses_alternate_between_the_two_lists()
    {
        // The times form three pairs: 0.1 and 0.5, 2.0 and 2.3, 4.0 and 4.2. The first pair fires
        // swapEvent2, the next swapEvent1, then swapEvent2 again.
        var d = Clicker(0.1, 0.5, 2.0, 2.3, 4.0, 4.2);
        var first = Fired.On(d.swapEvent1);
        var second = Fired.On(d.swapEvent2);
        host.RunSeconds(0.7f);
        Assert.Equal((0, 1), (first.Count, second.Count));
        Assert.Equal(new[] { "double clicked" }, log.Infos);
        host.RunSeconds(2f);
        Assert.Equal((1, 1), (first.Count, second.Count));
        host.RunSeconds(2f);
        Assert.Equal((1, 2), (first.Count, second.Count));
    }

    [Fact]
    public void A_late_second_press_starts_over_and_the_next_counts_as_first()
    {
        // The gap of 1.5 s is too long, and the press at 1.6 s only resets. If it counted as a
        // first press, 1.9 s would complete a pair and the check at 2 s would find a firing.
        var d = Clicker(0.1, 1.6, 1.9, 2.2);
        var first = Fired.On(d.swapEvent1);
        var second = Fired.On(d.swapEvent2);
        host.RunSeconds(2f);
        Assert.Equal(0, first.Count + second.Count);
        host.RunSeconds(0.5f); // 1.9 was a first press, 2.2 completes the pair
        Assert.Equal((0, 1), (first.Count, second.Count));
    }

    // ---- doParentEvent and EventTrigger -------------------------------------------------

    [Fact]
    public void Parent_events_with_the_label_fire_in_component_order_even_when_disabled()
    {
        var parent = new SceneObject("parent");
        var order = new List<string>();
        void Add(string label, string id, bool enabled)
        {
            var ev = parent.AddComponent<timedEvent>();
            ev.usedFor = label;
            ev.Enabled = enabled;
            ev.Event.AddListener(() => order.Add(id));
        }
        Add("open", "a", false);
        // The capital letter makes this label differ from "open", so the match is case-sensitive
        // and "b" must not fire.
        Add("Open", "b", true);
        Add("close", "c", true);
        Add("open", "d", true);
        var child = TestKit.Child(parent, "child");
        child.AddComponent<doParentEvent>().eventPurpose = "open";
        // The work waits for the first frame, which is why eventPurpose can be set after the
        // component is added.
        Assert.Empty(order);
        host.Frame();
        Assert.Equal(new[] { "a", "d" }, order);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Parent_event_without_a_parent_logs_an_error()
    {
        new SceneObject("orphan").AddComponent<doParentEvent>().eventPurpose = "x";
        host.Frame();
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ActionPerform_fires_the_content_list()
    {
        var t = new SceneObject("trigger").AddComponent<EventTrigger>();
        // The list is fetched by its field name, so the string must follow any renaming of the
        // field.
        var list = TestKit.GetField<EventList>(t, "onActionPerform");
        var fired = Fired.On(list);
        t.ActionPerform();
        Assert.Equal(1, fired.Count);
    }

    // ---- quickKinematics ----------------------------------------------------------------

    [Fact]
    public void Kinematics_switches_the_body_flag_without_firing_its_list()
    {
        var o = new SceneObject("body");
        var body = o.AddComponent<RigidBody>();
        var k = o.AddComponent<quickKinematics>();
        var fired = Fired.On(k.Event);
        k.SetBool(true);
        k.DoEvent();
        Assert.True(body.isKinematic);
        k.SetBool(false);
        k.Enabled = false; // the override ignores the flag
        k.DoEvent();
        Assert.False(body.isKinematic);
        Assert.Equal(0, fired.Count);

        // The component is still disabled here, and the base float form fires regardless of that
        // flag.
        k.DoEvent(1f); // the float form is the base one
        Assert.Equal(1, fired.Count);
    }

    [Fact]
    public void Kinematics_without_a_body_logs_an_error()
    {
        new SceneObject("nobody").AddComponent<quickKinematics>().DoEvent();
        Assert.Single(log.Errors);
    }
}
