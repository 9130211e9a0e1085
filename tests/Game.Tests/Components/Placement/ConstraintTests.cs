/*
 * Checks the components that tie one object's position or rotation to another: axis followers,
 * position copiers, turners, look-at helpers and camera-facing labels. Each test places objects
 * with the base class helpers, sets the component's fields directly, runs frames or simulated
 * time, and then compares transforms. Targets are often moved or cleared between frames to show
 * whether a component reads them again or keeps what it had. The last test runs several of these
 * components together with level bounds and requires that no memory is allocated once they are
 * warmed up.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.components.placement;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Placement;

public class ConstraintTests : MotionHost
{
    // ---- lockAxis -------------------------------------------------------------------------------

    lockAxis Follower(Vector3 at, Vector3 targetAt, bool x, bool y, bool z)
    {
        // The follower and its target get separate start positions, and the fields are filled
        // before the first frame runs, so that frame already sees the chosen locks.
        var l = At("follower", at).AddComponent<lockAxis>();
        l.setTo = At("target", targetAt).Transform;
        (l.xLock, l.yLock, l.zLock) = (x, y, z);
        return l;
    }

    /// <summary>
    /// The follower starts at (0, 1, 3) and the target at (5, 2, 9), so no axis agrees by chance.
    /// With x and z locked the result is (5, 1, 9): y keeps the follower's own 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 5f, 1f, 3f)]
    [InlineData(false, true, false, 0f, 2f, 3f)]
    [InlineData(false, false, true, 0f, 1f, 9f)]
    [InlineData(true, false, true, 5f, 1f, 9f)]
    [InlineData(true, true, true, 5f, 2f, 9f)]
    [InlineData(false, false, false, 0f, 1f, 3f)]
    public void Snapping_follows_the_target_on_the_locked_world_axes_only(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        var l = Follower(new Vector3(0f, 1f, 3f), new Vector3(5f, 2f, 9f), x, y, z);
        Frames(1);
        Assert.Equal(new Vector3(ex, ey, ez), l.Transform.Position);
        // v holds the whole target position, even on axes that are not locked.
        Assert.Equal(new Vector3(5f, 2f, 9f), l.v);
    }

    [Fact]
    public void The_last_position_starts_as_the_own_one_and_SetNull_lets_the_object_go()
    {
        var l = Follower(new Vector3(0f, 1f, 3f), new Vector3(5f, 2f, 9f), true, false, false);
        // With the target cleared before the first frame, v can only have come from the follower's
        // own position.
        l.setTo = null;
        Frames(1);
        Assert.Equal(new Vector3(0f, 1f, 3f), l.v);

        var target = At("target 2", new Vector3(-4f, 0f, 0f));
        l.SetPosTo(target.Transform);
        // SetPosTo fills v at once, without waiting for a frame.
        Assert.Equal(target.Transform.Position, l.v);
        Frames(1);
        Assert.Equal(-4f, l.Transform.Position.X);

        l.SetNull();
        // SetNull zeroes v but must not pull the object there: it stays at -4 while its former
        // target moves to 7.
        Assert.Equal(Vector3.Zero, l.v);
        target.Transform.Position = new Vector3(7f, 0f, 0f);
        Frames(3);
        Assert.Equal(-4f, l.Transform.Position.X);
    }

    [Fact]
    public void SetPosTo_a_tag_hit_machine_follows_its_hit_object_and_without_one_logs()
    {
        var l = Follower(Vector3.Zero, Vector3.Zero, true, true, true);
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        l.SetPosTo(machine);
        // A machine that has hit nothing gives no transform to follow, which is reported as one
        // logged error and not as an exception.
        Assert.Single(Errors);

        machine.theObjectHit = At("hit", new Vector3(1f, 2f, 3f));
        l.SetPosTo(machine);
        Frames(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), l.Transform.Position);
    }

    [Fact]
    public void A_tweening_follower_within_half_a_unit_stays_and_fires_nothing()
    {
        // The gap of 0.4 is under the half-unit threshold, so no tween starts, and without a tween
        // there is no end event to count.
        var l = Follower(Vector3.Zero, new Vector3(0.4f, 0f, 0f), true, false, false);
        l.useTween = true;
        var end = Count.On(l.endEvent);
        RunUntil(1.5f);
        Assert.Equal(Vector3.Zero, l.Transform.Position);
        Assert.Equal(0, end.N);
    }

    [Fact]
    public void A_tweening_follower_glides_to_within_reach_and_every_tween_it_started_ends()
    {
        var l = Follower(Vector3.Zero, new Vector3(6f, 3f, 0f), true, false, false);
        l.useTween = true;
        var end = Count.On(l.endEvent);
        RunUntil(0.05f);
        float early = l.Transform.Position.X;
        // After 0.05 s the follower has to be under way but not past the middle, which tells a
        // glide from a snap to 6.
        Assert.InRange(early, 0.01f, 3f);
        RunUntil(2f);
        // It may stop anywhere from 5.5 on, because no new tween starts once the gap is half a
        // unit or less. Y stays 0 although the target is at 3, since only x is locked.
        Assert.InRange(l.Transform.Position.X, 5.5f, 6f);
        Assert.Equal(0f, l.Transform.Position.Y);
        // one tween per frame while more than half a unit off, each with its end
        Assert.True(end.N > 3, $"{end.N} ends");
        int ends = end.N;
        RunUntil(3f);
        // No ends may arrive in the extra second: a higher count would mean that tweens were still
        // being started or were still running.
        Assert.Equal(ends, end.N);
    }

    // ---- lockPos --------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void lockPos_copies_the_position_and_the_rotation_only_when_asked(bool lockRot)
    {
        var target = At("target", new Vector3(2f, 3f, 4f));
        target.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        var p = At("copier", Vector3.Zero).AddComponent<lockPos>();
        p.T = target.Transform;
        p.lockRot = lockRot;
        Frames(1);
        Assert.Equal(target.Transform.Position, p.Transform.Position);
        // Without lockRot the copier keeps the identity rotation it began with, although the
        // target is turned by 45 degrees.
        Assert.Equal(lockRot ? target.Transform.Rotation : Quaternion.Identity, p.Transform.Rotation);

        var other = At("other", new Vector3(-1f, 0f, 0f));
        p.SetPos(other.Transform);
        Frames(1);
        Assert.Equal(other.Transform.Position, p.Transform.Position);
        p.SetPos(null);
        other.Transform.Position = new Vector3(9f, 9f, 9f);
        Frames(1);
        // Clearing the target leaves the copier at the last copied position, so the later move to
        // (9, 9, 9) has no effect.
        Assert.Equal(new Vector3(-1f, 0f, 0f), p.Transform.Position);
    }

    // ---- quickAlign -----------------------------------------------------------------------------

    [Theory]
    [InlineData("AlignRight", 90f)]
    [InlineData("AlignLeft", -90f)]
    [InlineData("AlignUp", 0f)]
    [InlineData("AlignDown", 180f)]
    public void quickAlign_turns_to_its_heading_in_half_a_second(string operation, float heading)
    {
        var a = At("aligner", Vector3.Zero).AddComponent<quickAlign>();
        // The start at 30 degrees differs from all four headings, so even AlignUp has a real turn
        // to make.
        a.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        switch (operation)
        {
            case "AlignRight": a.AlignRight(); break;
            case "AlignLeft": a.AlignLeft(); break;
            case "AlignUp": a.AlignUp(); break;
            case "AlignDown": a.AlignDown(); break;
            default: throw new ArgumentException($"no such case: {operation}");
        }
        RunUntil(0.25f);
        // Half way through, the turn must still be unfinished; an instant snap to the heading
        // would fail here.
        Assert.True(Rotations.Angle(Rotations.Euler(0f, heading, 0f), a.Transform.Rotation) > 1f);
        RunUntil(0.5f);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, heading, 0f), a.Transform.Rotation) < 0.1f);
    }

    // ---- quickLookAt ----------------------------------------------------------------------------

    [Fact]
    public void quickLookAt_keeps_the_player_facing_its_target_and_retargets_from_a_listener()
    {
        var player = At("player", Vector3.Zero);
        var l = new SceneObject("looker").AddComponent<quickLookAt>();
        l.Player = player;
        Frames(1);
        // With no LookAt set the player is left unturned.
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);

        l.LookAt = At("east", new Vector3(5f, 0f, 0f)).Transform;
        Frames(1);
        Near(Vector3.UnitX, player.Transform.Forward);

        var listener = new SceneObject("listener").AddComponent<customListenerEvent>();
        l.SetPlayerToLook(listener);
        Frames(1);
        // The listener has no itemHere yet, so the call keeps the earlier target and the player
        // still faces east.
        Near(Vector3.UnitX, player.Transform.Forward);

        listener.itemHere = At("north", new Vector3(0f, 0f, 3f));
        l.SetPlayerToLook(listener);
        // The item moves after the call, from north to west. Facing west shows that the transform
        // is followed, not the position it had when SetPlayerToLook ran.
        listener.itemHere.Transform.Position = new Vector3(-3f, 0f, 0f);
        Frames(1);
        Near(-Vector3.UnitX, player.Transform.Forward);
    }

    // ---- LookToCamera ---------------------------------------------------------------------------

    [Fact]
    public void LookToCamera_points_the_forward_axis_from_the_camera_through_the_object()
    {
        var camera = At("camera", new Vector3(0f, 0f, -10f));
        var label = At("label", Vector3.Zero).AddComponent<LookToCamera>();
        label.myTransform = label.Transform;
        label.gameCameraTransform = camera.Transform;
        Frames(1);
        // Forward is object minus camera: (0, 0, 0) - (0, 0, -10) points along +z, away from the
        // camera and along its line of sight.
        Near(new Vector3(0f, 0f, 1f), label.Transform.Forward);

        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        Frames(1);
        Near(new Vector3(-1f, 0f, 0f), label.Transform.Forward);
    }

    [Fact]
    public void LookToCamera_left_empty_turns_its_own_object_toward_the_main_camera()
    {
        // Neither transform field is set here, so the label has to use its own transform and find
        // the camera by the main camera tag. From (0, 10, -10) to the origin the direction is (0,
        // -10, 10), normalized to (0, -0.71, 0.71).
        var camera = At("main", new Vector3(0f, 10f, -10f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var label = At("label", new Vector3(0f, 0f, 0f)).AddComponent<LookToCamera>();
        Frames(1);
        Near(Vector3.Normalize(new Vector3(0f, -1f, 1f)), label.Transform.Forward);
    }

    // ---- all of them at once --------------------------------------------------------------------

    [Fact]
    public void A_driven_cart_with_its_follower_turner_arrow_billboard_and_bounds_allocates_nothing_per_frame()
    {
        var camera = At("main", new Vector3(0f, 10f, -10f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var finger = At("finger", Vector3.Zero);
        var cart = Follower(Vector3.Zero, Vector3.Zero, true, false, true);
        cart.setTo = finger.Transform;
        cart.useTween = true;
        var turner = cart.SceneObject.AddComponent<quickAlign>();
        var guide = At("guide", Vector3.Zero).AddComponent<lockPos>();
        guide.T = cart.Transform;
        var arrow = guide.SceneObject.AddComponent<quickLookAt>();
        arrow.Player = guide.SceneObject;
        arrow.LookAt = At("parcel", new Vector3(2f, 0f, 5f)).Transform;
        At("label", new Vector3(0f, 2f, 3f)).AddComponent<LookToCamera>();
        var bounds = new SceneObject("bounds").AddComponent<LevelBounds>();
        var border = At("border", Vector3.Zero).Transform;
        // One border object serves as left, back, down and up, which makes a flat box: x from 0 to
        // 3, y fixed at 0, z from 0 to 6.
        bounds.allLimits = new LevelBounds.Limits { leftBorder = border, rightBorder = At("right", new Vector3(3f, 0f, 6f)).Transform, backBorder = border, forwardBorder = At("front", new Vector3(3f, 0f, 6f)).Transform, downBorder = border, upBorder = border };
        RenderWorld.Current.EditorOverlay.Visible = true;

        void Frame(int f)
        {
            // The finger circles with radius 4 around z = 3, so it leaves the box on both axes and
            // the clamp has work to do.
            finger.Transform.Position = new Vector3(4f * MathF.Sin(f * 0.05f), 0f, 3f + 4f * MathF.Cos(f * 0.05f));
            // Changing the heading on each frame keeps starting turns before the last can finish,
            // which puts tween starts and replacements under the allocation check too.
            if (f % 2 == 0) turner.AlignLeft(); else turner.AlignRight();
            host.Frame();
            // KeepInside has to come after the frame, once the follower has moved the cart;
            // otherwise the cart could end the frame outside the box.
            bounds.KeepInside(cart.Transform);
        }
        // These 120 frames let one-time allocations happen before the measured 120, such as
        // buffers growing to their working size.
        for (int f = 0; f < 120; f++) Frame(f);
        long allocated = Allocations.OnThisThread(() =>
        {
            for (int f = 120; f < 240; f++) Frame(f);
        });

        Assert.InRange(cart.Transform.Position.X, 0f, 3f);
        Assert.Equal(0, allocated);
    }
}
