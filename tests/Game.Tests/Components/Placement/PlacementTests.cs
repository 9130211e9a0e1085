/*
 * Exercises the placement components one at a time in small scenes built in code on the host
 * inherited from MotionHost. A test places objects with At, sets the component's fields, then
 * calls it directly or feeds pointer input and advances frames, and finally checks poses, event
 * counts and the logged Errors. At takes a world position even when a parent is given. Pointer
 * coordinates are pixels on a 540 by 960 screen, so (270, 480) is the centre. Counters from
 * Count.On must be attached before the action they are meant to count.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.components.placement;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Placement;

public class PlacementTests : MotionHost
{
    /// <summary>A camera 20 units above the origin looking straight down (screen up is world +z).</summary>
    Camera TopCamera()
    {
        var o = At("camera", new Vector3(0f, 20f, 0f));
        // The tag makes this the camera that Camera.Main returns, which the pointer and
        // screen-to-world tests rely on.
        o.Tag = Camera.MainCameraTag;
        o.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        return o.AddComponent<Camera>();
    }

    // ---- quickMove ----------------------------------------------------------------------------

    [Fact]
    public void quickMove_moves_along_its_own_axes()
    {
        var o = At("mover", Vector3.Zero);
        // A quarter turn about y carries the local +z axis onto world +x, so one second at speed 2
        // along local z ends at (2, 0, 0). Movement along world axes would end at (0, 0, 2)
        // instead.
        o.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var m = o.AddComponent<quickMove>();
        m.Direction = new Vector3(0f, 0f, 1f);
        m.speed = 2f;
        m.SetMove(true);
        RunUntil(1f);
        Near(new Vector3(2f, 0f, 0f), o.Transform.Position, 1e-2f);
        m.SetMove(false);
        // RunUntil takes a point in time, not a duration, so this runs one more second with the
        // movement off.
        RunUntil(2f);
        Near(new Vector3(2f, 0f, 0f), o.Transform.Position, 1e-2f);
    }

    // ---- quickSetPosition ------------------------------------------------------------------------

    [Fact]
    public void SetPositionTo_snaps_here_and_puts_the_target_back_last_among_its_siblings()
    {
        var parent = At("parent", new Vector3(1f, 0f, 0f));
        var target = At("target", new Vector3(3f, 4f, 5f), parent);
        // Created after the target, so the target starts at index 0. Ending at index 1 below shows
        // that it left the parent and was attached again behind this sibling.
        At("sibling", Vector3.Zero, parent);
        var s = At("snapper", Vector3.Zero).AddComponent<quickSetPosition>();

        s.SetPositionTo(target.Transform);

        Near(new Vector3(3f, 4f, 5f), s.Transform.Position);
        Assert.Same(parent.Transform, target.Transform.Parent);
        Assert.Equal(1, target.Transform.GetSiblingIndex());
        Near(new Vector3(3f, 4f, 5f), target.Transform.Position);
    }

    [Fact]
    public void SetParent_attaches_to_the_hit_object_keeping_the_pose_or_detaches_without_a_machine()
    {
        var s = At("rider", new Vector3(0f, 1f, 0f)).AddComponent<quickSetPosition>();
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        var hit = At("hit", new Vector3(5f, 0f, 0f));
        // The hit object is both offset and scaled, so the rider keeps its world position only if
        // its local position is recomputed, here to (-2.5, 0.5, 0).
        hit.Transform.LocalScale = new Vector3(2f);
        machine.theObjectHit = hit;

        s.SetParent(machine);
        Assert.Same(hit.Transform, s.Transform.Parent);
        Near(new Vector3(0f, 1f, 0f), s.Transform.Position);

        // The typed null binds the call to the overload that takes a tagHitMachine, where null
        // means detach.
        s.SetParent((tagHitMachine?)null);
        Assert.Null(s.Transform.Parent);
        Near(new Vector3(0f, 1f, 0f), s.Transform.Position);
    }

    /// <summary>
    /// theObjectHit is left unset here. That differs from passing no machine at all, which
    /// detaches: this call must log one error and leave the old parent in place.
    /// </summary>
    [Fact]
    public void SetParent_with_a_machine_that_hit_nothing_is_an_error_and_changes_nothing()
    {
        var parent = At("parent", Vector3.Zero);
        var s = At("rider", Vector3.Zero, parent).AddComponent<quickSetPosition>();
        s.SetParent(new SceneObject("machine").AddComponent<tagHitMachine>());
        Assert.Same(parent.Transform, s.Transform.Parent);
        Assert.Single(Errors);
    }

    /// <summary>
    /// Only an exact match between the parent's tag and the argument keeps the child attached. The
    /// null row builds no parent, so it checks that a child already at the root is left alone.
    /// </summary>
    [Theory]
    [InlineData("A", "A", true)]
    [InlineData("B", "A", false)]
    [InlineData("Untagged", "A", false)]
    [InlineData(null, "A", false)]
    public void SetParentNull_detaches_unless_the_parent_carries_the_tag(string? parentTag, string tag, bool stays)
    {
        SceneObject? parent = parentTag is null ? null : new SceneObject("parent") { Tag = parentTag };
        var s = At("child", new Vector3(1f, 2f, 3f), parent).AddComponent<quickSetPosition>();
        s.SetParentNull(tag);
        Assert.Equal(stays, s.Transform.Parent is not null);
        Near(new Vector3(1f, 2f, 3f), s.Transform.Position);
    }

    // ---- quickMoveToRaycast ----------------------------------------------------------------------

    [Theory]
    [InlineData("Floor", false)]
    [InlineData("Table", true)]
    public void The_pointer_ray_moves_G_and_fires_only_for_tags_not_excluded(string tag, bool fires)
    {
        // Seen from above, the centre pixel looks straight down the y axis. The box is 2 high and
        // centred at y = -1, so its top face lies at y = 0 and the ray meets it at the origin.
        TopCamera();
        var ground = At("ground", new Vector3(0f, -1f, 0f));
        ground.Tag = tag;
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 2f, 40f);
        var g = At("marker", new Vector3(9f, 9f, 9f));
        var r = new SceneObject("placer").AddComponent<quickMoveToRaycast>();
        r.G = g;
        // The exclusion list filters the event only. The marker moves to the hit point for both
        // tags, which is why the position check further down does not depend on the row.
        r.excludeTarget.Add("Floor");
        var hits = Count.On(r.hitEvent);

        // A pointer that hovers without being pressed must not move the marker, even over several
        // frames.
        Pointer(PointerAction.Move, 270f, 480f);
        Frames(3);
        Assert.Equal(new Vector3(9f, 9f, 9f), g.Transform.Position);

        Pointer(PointerAction.Down, 270f, 480f);
        Frames(2);
        Near(Vector3.Zero, g.Transform.Position, 1e-2f);
        // The event repeats for each frame the pointer is held, so two frames give two calls.
        Assert.Equal(fires ? 2 : 0, hits.N);
    }

    // ---- quickFixScales ---------------------------------------------------------------------------

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(1f, 1f)]
    public void quickFixScales_keeps_the_starting_scale_in_world_terms(float parentScale, float local)
    {
        var parent = At("parent", Vector3.Zero);
        var child = At("child", Vector3.Zero, parent);
        child.AddComponent<quickFixScales>();
        // This frame runs while the parent still has scale 1, so the component takes 1 as the
        // starting scale to preserve. Scaling the parent earlier would change what it holds on to.
        host.Frame();
        parent.Transform.LocalScale = new Vector3(parentScale);
        host.Frame();
        // The local scale becomes the starting scale divided by the parent's: under a parent of 4
        // it is 1 / 4 = 0.25, and the product stays 1.
        Near(new Vector3(local), child.Transform.LocalScale);
        Near(Vector3.One, child.Transform.LossyScale);
    }

    [Fact]
    public void A_parent_scaled_to_zero_leaves_the_scale_finite_and_it_recovers()
    {
        var parent = At("parent", Vector3.Zero);
        var child = At("child", new Vector3(0f, 1f, 0f), parent);
        child.AddComponent<quickFixScales>();
        host.Frame();
        // Only y is zero, the axis where dividing by the parent's scale would give infinity. An
        // infinite or NaN value stored here could also spoil later frames, so the test goes on to
        // check the recovery to 1 / 2.
        parent.Transform.LocalScale = new Vector3(2f, 0f, 2f);
        host.Frame();
        var s = child.Transform.LocalScale;
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z), $"scale {s}");
        parent.Transform.LocalScale = new Vector3(2f);
        host.Frame();
        Near(new Vector3(0.5f), child.Transform.LocalScale);
    }

    // ---- quickDetach ----------------------------------------------------------------------------

    [Fact]
    public void DetachFromParent_keeps_the_world_pose()
    {
        var parent = At("parent", new Vector3(2f, 0f, 0f));
        parent.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        var child = At("child", new Vector3(3f, 1f, 0f), parent);
        // Read before detaching, because it is the reference for the comparison below. A dot
        // product near 1 means the two unit quaternions are almost identical.
        var rotation = child.Transform.Rotation;
        child.AddComponent<quickDetach>().DetachFromParent();
        Assert.Null(child.Transform.Parent);
        Near(new Vector3(3f, 1f, 0f), child.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, child.Transform.Rotation) > 0.9999f);
    }

    // ---- UItoWorldPoint ----------------------------------------------------------------------------

    [Fact]
    public void UItoWorldPoint_follows_the_world_point_under_the_element()
    {
        TopCamera();
        var ui = At("ui", new Vector3(270f, 480f, 0f));
        var follower = new SceneObject("follower").AddComponent<UItoWorldPoint>();
        follower.UI = ui;
        // The z part acts as the depth in front of the camera: 15 units down from a height of 20
        // puts the follower at y = 5.
        follower.adjustCam = new Vector3(0f, 0f, 15f);
        host.Frame();
        Near(new Vector3(0f, 5f, 0f), follower.Transform.Position);

        // half the screen height up at depth 15 with a 60 degree view is tan(30) x 15 forward
        ui.Transform.Position = new Vector3(270f, 960f, 0f);
        host.Frame();
        Near(new Vector3(0f, 5f, 15f * MathF.Tan(MathF.PI / 6f)), follower.Transform.Position);
    }

    // ---- ThrowMachine ------------------------------------------------------------------------------

    ThrowMachine Thrower(out RigidBody body, float counter = 300f)
    {
        var ball = At("ball", new Vector3(0f, 0f, 5f));
        ball.AddComponent<SphereCollider>();
        body = ball.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var t = new SceneObject("thrower").AddComponent<ThrowMachine>();
        t.ToThrow = ball;
        t.Direction = At("from", Vector3.Zero).Transform;
        var count = new SceneObject("count").AddComponent<countManager>();
        count.counter = counter;
        t.count = count;
        return t;
    }

    /// <summary>
    /// Force is copied from the counter when Throw runs. The velocity is still 6 after 0.1 s, as
    /// 300 N for a single 0.02 s step on 1 kg gives 6, so the push is not repeated on later steps.
    /// </summary>
    [Fact]
    public void Throw_pushes_away_from_the_direction_point_as_hard_as_the_counter()
    {
        var t = Thrower(out var body);
        var thrown = Count.On(t.throwEvent);
        t.Throw();
        Assert.Equal(300f, t.Force);
        Assert.False(body.isKinematic);
        Assert.Equal(1, thrown.N);
        RunUntil(0.1f);
        // one physics step of 300 N on 1 kg
        var v = body.Velocity;
        Assert.Equal(6f, v.Z, 2);
        Assert.Equal(0f, v.X, 3);
    }

    /// <summary>
    /// Despite its name, ThrowDown pushes along +y. It uses the force set by ThrowForce and not the
    /// counter's 300: 100 N for 0.02 s on 1 kg gives 2.
    /// </summary>
    [Fact]
    public void ThrowDown_pushes_up_by_the_force_without_an_event()
    {
        var t = Thrower(out var body);
        var thrown = Count.On(t.throwEvent);
        t.ThrowForce(100f);
        t.ThrowDown();
        RunUntil(0.1f);
        Assert.Equal(2f, body.Velocity.Y, 2);
        Assert.Equal(0, thrown.N);
    }

    /// <summary>
    /// Two separate failures, one error each: Throw stops at the missing counter before it releases
    /// the body, then ThrowDown finds an object without a RigidBody.
    /// </summary>
    [Fact]
    public void Throw_without_a_counter_or_body_is_an_error_and_pushes_nothing()
    {
        var t = Thrower(out var body);
        var thrown = Count.On(t.throwEvent);
        t.count = null;
        t.Throw();
        Assert.True(body.isKinematic);
        t.ToThrow = new SceneObject("no body");
        t.ThrowDown();
        Assert.Equal(0, thrown.N);
        Assert.Equal(2, Errors.Count());
    }

    // ---- ObjectDragger -------------------------------------------------------------------------------

    [Fact]
    public void The_dragged_object_stays_on_the_first_drag_frame_and_then_sits_under_the_pointer()
    {
        TopCamera();
        var box = At("box", new Vector3(0f, 0f, 0f));
        var d = box.AddComponent<ObjectDragger>();
        var touching = Count.On(d.touchingEvent);
        var up = Count.On(d.mouseUpEvent);

        Pointer(PointerAction.Down, 270f, 480f);
        // The frame has to come before the hook, so that the hook already sees the new pointer
        // state.
        host.Frame();
        Hook(d, Hooks.PointerDown);
        Pointer(PointerAction.Move, 400f, 480f);
        host.Frame();
        Hook(d, Hooks.PointerDrag);
        // The first drag call leaves the box in place although the pointer has moved 130 pixels.
        // Only the second call moves it.
        Near(Vector3.Zero, box.Transform.Position);

        Hook(d, Hooks.PointerDrag);
        // The depth of 20 is the camera's height above the box, so the box slides within its own
        // plane and y stays 0.
        var underPointer = Camera.Main!.ScreenToWorldPoint(new Vector3(400f, 480f, 20f));
        Near(underPointer, box.Transform.Position);
        Assert.Equal(0f, box.Transform.Position.Y, 3);
        Assert.Equal(2, touching.N);

        Hook(d, Hooks.PointerUp);
        Assert.Equal(1, up.N);
    }

    [Fact]
    public void A_dragger_that_is_switched_off_ignores_the_pointer()
    {
        TopCamera();
        var box = At("box", Vector3.Zero);
        var d = box.AddComponent<ObjectDragger>();
        d.SetDragging(false);
        var touching = Count.On(d.touchingEvent);
        var up = Count.On(d.mouseUpEvent);
        // Pressed away from the centre, so a drag that did get through would visibly move the box
        // off the origin.
        Pointer(PointerAction.Down, 400f, 700f);
        host.Frame();
        Hook(d, Hooks.PointerDown);
        Hook(d, Hooks.PointerDrag);
        Hook(d, Hooks.PointerDrag);
        Hook(d, Hooks.PointerUp);
        Assert.Equal(Vector3.Zero, box.Transform.Position);
        // Counts cannot be negative, so a sum of zero means neither event fired.
        Assert.Equal(0, touching.N + up.N);
    }

    /// <summary>
    /// Calls one lifecycle hook directly, so a test decides exactly which pointer callbacks arrive
    /// and in which order.
    /// </summary>
    static void Hook(Component c, Hooks hook) => Lifecycle.Call(c, hook);
}
