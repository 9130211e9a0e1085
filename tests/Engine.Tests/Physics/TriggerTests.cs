/*
 * Checks when trigger contacts begin, stay and end, which objects hear about them, and which pairs
 * never make contact. Most tests place a kinematic ball and a static trigger with
 * MoverThroughZone, move one by code, run frames and compare the entries in HookLog. A contact
 * gives one begin in the step where the overlap is first seen, one stay in each later step, and
 * one end after it is over. Moves take effect in the next step, so the frames between changes
 * matter.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsFixture
{
    // a kinematic ball that code slides along x through a trigger box at the origin
    (SceneObject mover, SceneObject zone) MoverThroughZone()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<HookLog>();
        // Contact needs |x| below 1 + 0.25 = 1.25. Starting at -3.1 and moving by 0.25, the ball
        // goes from -1.35 to -1.1 and from 1.15 to 1.4, so no position falls on the limit itself.
        var mover = Ball("mover", new Vector3(-3.1f, 0, 0), 0.25f);
        Body(mover, kinematic: true);
        mover.AddComponent<HookLog>();
        return (mover, zone);
    }

    [Fact]
    public void Kinematic_body_moved_by_code_begins_stays_once_per_step_and_ends()
    {
        var (mover, _) = MoverThroughZone();
        // 24 moves of 0.25 cover 6 units, from -3.1 to 2.9, clear of the zone on both sides.
        for (int i = 0; i < 24; i++)
        {
            mover.Transform.Position += new Vector3(0.25f, 0, 0);
            host.Frame();
        }
        var zone = HookLog.Of("zone");
        Assert.Equal("zone:TB:mover", zone[0]);
        Assert.Equal("zone:TE:mover", zone[^1]);
        Assert.Equal(1, HookLog.Count("zone:TB:mover"));
        Assert.Equal(1, HookLog.Count("zone:TE:mover"));
        // overlapping at x = -1.1, -0.85 ... 1.15 (ball radius 0.25): 10 steps, the first is the begin
        Assert.Equal(9, HookLog.Count("zone:TS:mover"));
        // Both sides of a contact hear the same number of hooks.
        Assert.Equal(zone.Length, HookLog.Of("mover").Length);
    }

    [Fact]
    public void Stay_fires_once_per_physics_step_whatever_the_frame_rate()
    {
        host.World.Clock.FixedDeltaTime = 0.02f;
        // A frame of 0.05 s holds 2.5 steps of 0.02 s on average, so counting stays per frame
        // would give a different number.
        platform.FrameTime = 0.05f;
        var (mover, zone) = MoverThroughZone();
        mover.Transform.Position = Vector3.Zero;
        // Gets the begin out of the way, so that every step counted afterwards is a stay.
        host.Frame();
        long before = Steps;
        int staysBefore = zone.GetComponent<HookLog>()!.stays;
        host.RunFrames(10);
        Assert.Equal(Steps - before, zone.GetComponent<HookLog>()!.stays - staysBefore);
    }

    public static TheoryData<string> EndingActions => new() { "disable collider", "deactivate mover", "destroy mover", "destroy zone", "turn solid" };

    [Theory]
    [MemberData(nameof(EndingActions))]
    public void Ending_a_contact_from_code_fires_end_hooks(string action)
    {
        var (mover, zone) = MoverThroughZone();
        mover.Transform.Position = Vector3.Zero;
        host.RunFrames(3);
        // Drops the begin and the first stays, leaving only what the action causes.
        HookLog.Clear();
        switch (action)
        {
            case "disable collider": mover.GetComponent<Collider>()!.Enabled = false; break;
            case "deactivate mover": mover.SetActive(false); break;
            case "destroy mover": SceneObject.Destroy(mover); break;
            case "destroy zone": SceneObject.Destroy(zone); break;
            case "turn solid": zone.GetComponent<Collider>()!.isTrigger = false; break;
            default: throw new ArgumentException($"no such case: {action}");
        }
        host.RunFrames(3);
        bool zoneGone = action == "destroy zone", moverGone = action == "destroy mover";
        // A destroyed object no longer hears its own end, but the surviving side must still get
        // exactly one.
        Assert.Equal(zoneGone ? 0 : 1, HookLog.Count("zone:TE:mover"));
        Assert.Equal(moverGone ? 0 : 1, HookLog.Count("mover:TE:zone"));
        Assert.DoesNotContain(HookLog.Entries, e => e.Contains(":TB:"));
        // a destroy waits for the end of the frame, so that frame's step still stays
        var last = HookLog.Entries.ToList().FindLastIndex(e => e.Contains(":TS:"));
        var end = HookLog.Entries.ToList().FindIndex(e => e.Contains(":TE:"));
        Assert.True(last < end || end < 0 && last < 0);
        // The other actions count before the next step, so not even one more stay may come.
        if (!action.StartsWith("destroy")) Assert.Equal(-1, last);
        Assert.Equal(0, World.TriggerContactCount);
    }

    [Fact]
    public void Re_enabling_a_collider_mid_overlap_begins_again()
    {
        var (mover, _) = MoverThroughZone();
        mover.Transform.Position = Vector3.Zero;
        host.RunFrames(2);
        var col = mover.GetComponent<Collider>()!;
        col.Enabled = false;
        host.Frame();
        col.Enabled = true;
        host.Frame();
        // Two overlapping frames give begin and stay, the disabled frame gives the end, and
        // enabling starts a new contact, not a continued stay.
        Assert.Equal(new[] { "zone:TB:mover", "zone:TS:mover", "zone:TE:mover", "zone:TB:mover" }, HookLog.Of("zone"));
    }

    sealed class StepOrder : Component
    {
        /// <summary>
        /// Static so that hooks and routine write to one sequence; the test must clear it before
        /// use.
        /// </summary>
        public static readonly List<string> Order = new();
        protected internal override void OnPhysicsStep() => Order.Add("physics step hook");
        protected internal override void OnTriggerBegin(Collider other) => Order.Add("trigger begin");
        public System.Collections.IEnumerator AfterStep()
        {
            yield return Engine.Timing.Wait.PhysicsStep;
            Order.Add("routine");
        }
    }

    [Fact]
    public void Contact_hooks_run_after_the_step_hooks_and_before_routines_waiting_for_the_step()
    {
        StepOrder.Order.Clear();
        var (mover, zone) = MoverThroughZone();
        var probe = zone.AddComponent<StepOrder>();
        // A frame with the ball still outside the zone; what it logs is cleared before the
        // measured frame.
        host.Frame();
        StepOrder.Order.Clear();
        probe.StartRoutine(probe.AfterStep());
        mover.Transform.Position = Vector3.Zero;
        host.Frame();
        // Only the first three entries matter, as the frame may add more after them.
        Assert.Equal(new[] { "physics step hook", "trigger begin", "routine" }, StepOrder.Order.Take(3));
    }

    [Fact]
    public void More_candidates_than_the_broad_phase_buffer_holds_are_all_found()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(30, 2, 30), trigger: true);
        var log = zone.AddComponent<HookLog>();
        // A 20 x 20 grid with spacing 1 and radius 0.2, so the balls do not touch each other; at y
        // 5 they are all above the zone, whose top is at y 1.
        for (int i = 0; i < 400; i++)
            Body(Ball("b" + i, new Vector3(i % 20 - 10f, 5, i / 20 - 10f), 0.2f), kinematic: true);
        host.Frame();
        // Lowers every ball to y 0 at once, so a single step must find all 400 overlaps. The copy
        // keeps the loop independent of the live collection.
        foreach (var c in World.BodyColliders.ToArray()) c.Transform.Position -= new Vector3(0, 5, 0);
        host.Frame();
        Assert.Equal(400, HookLog.Entries.Count(e => e.StartsWith("zone:TB:")));
        host.Frame();
        Assert.Equal(400, HookLog.Entries.Count(e => e.StartsWith("zone:TS:")));
    }

    [Fact]
    public void Two_colliders_without_a_rigid_body_never_touch()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<HookLog>();
        var rock = Box("rock", new Vector3(-3, 0, 0));
        rock.AddComponent<HookLog>();
        host.Frame();
        // The boxes now overlap fully, but neither has a rigid body, so no hook may come.
        rock.Transform.Position = Vector3.Zero;
        host.RunFrames(3);
        Assert.Empty(HookLog.Entries);
    }

    [Fact]
    public void A_resting_body_inside_a_static_trigger_keeps_staying_and_a_trigger_moved_onto_it_begins()
    {
        Floor();
        var crate = Box("crate", new Vector3(0, 0.5f, 0));
        Body(crate);
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true);
        zone.AddComponent<HookLog>();
        host.RunFrames(150);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        int stays = zone.GetComponent<HookLog>()!.stays;
        host.RunFrames(10);
        // The crate sleeps, yet each of the ten steps must still give one stay.
        Assert.Equal(stays + 10, zone.GetComponent<HookLog>()!.stays);

        var late = Box("late", new Vector3(10, 0.5f, 0), new Vector3(3, 3, 3), trigger: true);
        late.AddComponent<HookLog>();
        host.Frame();
        // Here the trigger moves and the sleeping body does not. The floor and the other zone also
        // overlap it, but they have no body, so the crate is the only entry.
        late.Transform.Position = new Vector3(0, 0.5f, 0);
        host.Frame();
        Assert.Equal(new[] { "late:TB:crate" }, HookLog.Of("late"));
    }

    [Fact]
    public void Hooks_reach_the_collider_object_and_the_body_object_including_disabled_components_but_no_other_ancestor()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var grand = new SceneObject("grand");
        grand.AddComponent<HookLog>();
        var body = new SceneObject("body");
        body.Transform.SetParent(grand.Transform, false);
        body.Transform.Position = new Vector3(-5, 0, 0);
        Body(body, kinematic: true);
        // Disabled on purpose: contact hooks must reach it all the same.
        body.AddComponent<HookLog>().Enabled = false;
        var part = Ball("part", new Vector3(-5, 0, 0));
        // Keeps the world position, so the ball stays at x -5 with its body, outside the zone.
        part.Transform.SetParent(body.Transform, true);
        part.AddComponent<HookLog>();
        host.Frame();
        body.Transform.Position = Vector3.Zero;
        host.Frame();
        Assert.Equal(new[] { "body:TB:zone" }, HookLog.Of("body"));
        Assert.Equal(new[] { "part:TB:zone" }, HookLog.Of("part"));
        // The grandparent has neither the collider nor the body, so it hears nothing.
        Assert.Empty(HookLog.Of("grand"));
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_make_no_trigger_contact()
    {
        var (mover, zone) = MoverThroughZone();
        mover.Layer = 8;
        zone.Layer = 9;
        Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
        mover.Transform.Position = Vector3.Zero;
        host.RunFrames(3);
        Assert.Empty(HookLog.Entries);
        // Lifts the rule while the two still overlap; the next step must begin the contact without
        // any further move.
        Engine.Physics.Physics.IgnoreLayerCollision(8, 9, false);
        host.Frame();
        Assert.Equal(1, HookLog.Count("zone:TB:mover"));
    }

    [Fact]
    public void A_trigger_never_pushes_a_falling_body()
    {
        var pad = Box("pad", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        pad.AddComponent<HookLog>();
        var ball = Ball("ball", new Vector3(0, 2, 0));
        Body(ball);
        host.RunFrames(80);
        // If the pad held the ball up, it would rest near y 1, the pad's top at 0.5 plus the
        // radius of 0.5.
        Assert.True(ball.Transform.Position.Y < -5f);
        Assert.Equal(1, HookLog.Count("pad:TB:ball"));
        Assert.Equal(1, HookLog.Count("pad:TE:ball"));
    }
}
