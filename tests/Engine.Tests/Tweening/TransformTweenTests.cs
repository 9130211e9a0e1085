/*
 * Checks moves, jumps, rotations and scales of an object's transform, in world and local space. A
 * test makes an object with NewObject, starts one or more tweens on it, lets time pass with Frames
 * or Seconds, and compares the result with Near, or with Turned for rotations. Eight frames make
 * one second. Tests that look at a point on the way set a linear ease, so the expected value is a
 * plain fraction; those that check just the end leave the ease alone.
 */
using System.Numerics;
using Engine.Math;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TransformTweenTests : TweenTestHost
{
    /// <summary>
    /// Compares by the angle between the two rotations, because q and -q are the same rotation and
    /// would differ component by component.
    /// </summary>
    static void Turned(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)}");

    [Fact]
    public void World_and_local_moves_reach_their_targets_under_a_moved_parent()
    {
        // The parent's offset of 100 tells the two spaces apart: the world move ends at x = 1, the
        // local one at world x = 101.
        var parent = NewObject("parent", new Vector3(100, 0, 0));
        var world = NewObject("world");
        var local = NewObject("local");
        world.SetParent(parent);
        local.SetParent(parent);
        world.MoveTo(new Vector3(1, 2, 3), 1f);
        local.LocalMoveTo(new Vector3(1, 2, 3), 1f);
        Frames(8);
        Near(new Vector3(1, 2, 3), world.Position);
        Near(new Vector3(1, 2, 3), local.LocalPosition);
        Near(new Vector3(101, 2, 3), local.Position);
    }

    [Fact]
    public void Single_axis_moves_leave_the_other_axes_to_other_tweens()
    {
        var mover = NewObject(position: new Vector3(0, 0, 5));
        mover.MoveXTo(4, 1f).SetEase(Ease.Linear);
        // Two tweens share one position. If either wrote the whole vector, it would undo the
        // other's axis or disturb z.
        mover.MoveYTo(-2, 0.5f).SetEase(Ease.Linear);
        Frames(4);
        Near(new Vector3(2, -2, 5), mover.Position);
        Frames(4);
        Near(new Vector3(4, -2, 5), mover.Position);
        var child = NewObject("child");
        // With false the child keeps its local position of zero, so x and y must still be 0 after
        // the z move.
        child.SetParent(mover, false);
        child.LocalMoveZTo(3, 0.5f);
        Frames(4);
        Near(new Vector3(0, 0, 3), child.LocalPosition);
    }

    // from the origin to (4, 0, 0) in 1 s with a linear ease
    [Theory]
    [InlineData(1, 0.5f, 2f, 2f)]
    [InlineData(1, 0.25f, 1f, 1.5f)]
    [InlineData(2, 0.25f, 1f, 2f)]
    [InlineData(2, 0.5f, 2f, 0f)]
    public void Jumps_rise_and_fall_their_height_on_the_way_to_the_target(int jumps, float at, float x, float y)
    {
        var mover = NewObject();
        // The height follows 4 * h * p * (1 - p) within a hop: for one jump at 0.25 that is 4 * 2
        // * 0.25 * 0.75 = 1.5. With two jumps, 0.25 is the top of the first and 0.5 the landing
        // between them.
        var t = mover.JumpTo(new Vector3(4, 0, 0), 2f, jumps, 1f).SetEase(Ease.Linear);
        Seconds(at);
        Near(new Vector3(x, y, 0), mover.Position);
        // Runs past the end on purpose; the surplus time must not carry the object beyond its
        // target.
        Seconds(1f);
        Assert.False(t.IsActive);
        Near(new Vector3(4, 0, 0), mover.Position);
    }

    [Fact]
    public void A_jump_to_the_spot_it_stands_on_hops_in_place()
    {
        var mover = NewObject(position: new Vector3(3, 1, 3));
        // Start and target are the same, so height is the one thing that changes: 1 + 1.5 = 2.5 at
        // the middle.
        mover.JumpTo(mover.Position, 1.5f, 1, 0.5f).SetEase(Ease.Linear);
        Frames(2);
        Near(new Vector3(3, 2.5f, 3), mover.Position);
        Frames(2);
        Near(new Vector3(3, 1, 3), mover.Position);
    }

    [Theory]
    [InlineData(RotationMode.Shortest, 315f)]
    [InlineData(RotationMode.Beyond360, 135f)]
    public void Rotation_modes_turn_the_short_way_or_through_the_numbers(RotationMode mode, float yawHalfWay)
    {
        var turner = NewObject();
        // From 0 to 270 the short way is 90 degrees backwards, which is at -45, or 315, half way.
        // Beyond360 counts up through the numbers and is at 135. Both end in the same rotation.
        turner.RotateTo(new Vector3(0, 270, 0), 1f, mode).SetEase(Ease.Linear);
        Frames(4);
        Turned(Rotations.Euler(0, yawHalfWay, 0), turner.Rotation);
        Frames(4);
        Turned(Rotations.Euler(0, 270, 0), turner.Rotation);
    }

    [Fact]
    public void Beyond_360_spins_full_turns()
    {
        var turner = NewObject();
        // Three frames are 0.375 of 720, which is 270. The end equals the start, so a shortest-way
        // turn would not move at all.
        turner.LocalRotateTo(new Vector3(0, 720, 0), 1f, RotationMode.Beyond360).SetEase(Ease.Linear);
        Frames(3);
        Turned(Rotations.Euler(0, 270, 0), turner.LocalRotation);
        Frames(5);
        Turned(Quaternion.Identity, turner.LocalRotation);
    }

    [Fact]
    public void Rotating_by_adds_angles_about_the_objects_own_axes_and_loops_incrementally()
    {
        var turner = NewObject();
        // The starting roll sets the object's own y axis apart from the world's. Multiplying the
        // turn on the right applies it about the own axis.
        var start = Rotations.Euler(0, 0, 90);
        turner.LocalRotation = start;
        turner.RotateBy(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Frames(4);
        Turned(start * Rotations.Euler(0, 45, 0), turner.LocalRotation);
        // Now 1.5 loops in: the second loop goes on from 90 and adds 45, giving 135.
        Frames(8);
        Turned(start * Rotations.Euler(0, 135, 0), turner.LocalRotation);
        Frames(12);
        Turned(start * Rotations.Euler(0, 270, 0), turner.LocalRotation);
    }

    [Fact]
    public void An_endless_spin_keeps_turning_and_a_restart_loop_of_two_completes_once_after_both()
    {
        var spinner = NewObject("spinner");
        // A loop count of -1 repeats without end. After 12 frames it has made one and a half
        // turns, which shows as 180 degrees.
        var forever = spinner.RotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear).SetLoops(-1);
        var twice = NewObject("twice");
        int ends = 0;
        twice.RotateBy(new Vector3(90, 0, 0), 1f).SetLoops(2, LoopType.Restart).OnComplete(() => ends++);
        Frames(12);
        Turned(Rotations.Euler(0, 180, 0), spinner.Rotation);
        // The two loops take 2 s, or 16 frames, so at frame 12 the first has ended without firing
        // OnComplete.
        Assert.Equal(0, ends);
        Frames(4);
        Assert.Equal(1, ends);
        Assert.True(forever.IsPlaying);
    }

    [Fact]
    public void Turning_toward_a_point_ends_facing_it()
    {
        var turner = NewObject(position: new Vector3(1, 0, 1));
        // The point lies 10 units along x at the same height, so facing it means forward is +x.
        turner.TurnToward(new Vector3(11, 0, 1), 0.5f);
        Frames(4);
        Near(Vector3.UnitX, turner.Forward);
    }

    [Fact]
    public void Quaternion_targets_and_relative_rotations()
    {
        var turner = NewObject();
        turner.Rotation = Rotations.Euler(0, 30, 0);
        // A relative target is added to the rotation at the start: 30 + 60 = 90.
        turner.RotateTo(new Vector3(0, 60, 0), 0.5f).SetRelative();
        var other = NewObject("other");
        other.RotateTo(Rotations.Euler(10, 20, 30), 0.5f);
        Frames(4);
        Turned(Rotations.Euler(0, 90, 0), turner.Rotation);
        Turned(Rotations.Euler(10, 20, 30), other.Rotation);
    }

    [Fact]
    public void Scales_go_uniformly_or_on_one_axis()
    {
        var a = NewObject("a");
        a.LocalScale = new Vector3(2, 3, 2);
        // One number sets the three axes alike, even from an uneven start, so (2, 3, 2) ends at
        // (1, 1, 1).
        a.ScaleTo(1f, 0.5f);
        var b = NewObject("b");
        // The x and z tweens run side by side on one scale, and y must stay at 1.
        b.ScaleXTo(4f, 0.5f);
        b.ScaleZTo(5f, 0.5f);
        Frames(4);
        Near(Vector3.One, a.LocalScale);
        Near(new Vector3(4, 1, 5), b.LocalScale);
    }

    [Fact]
    public void Relative_moves_end_at_an_offset_from_where_they_start()
    {
        var mover = NewObject(position: new Vector3(5, 0, 0));
        mover.MoveTo(new Vector3(1, 1, 0), 0.5f).SetRelative();
        Frames(4);
        Near(new Vector3(6, 1, 0), mover.Position);
    }

    [Fact]
    public void A_completion_can_start_the_next_motion_which_then_sways_endlessly()
    {
        var mover = NewObject();
        var start = mover.Position;
        // Declared first so that the completion callback can assign it and the test can read the
        // handle afterwards.
        Tween sway = default;
        mover.MoveTo(start + new Vector3(-2, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => sway = mover.MoveTo(start + new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
        Seconds(0.5f);
        Near(-2f, mover.Position.X);
        // The second move starts from -2, where the first ended, and covers 4 units in 0.5 s. It
        // then swings between 2 and -2, passing 0 a quarter of a second after each turn.
        Seconds(0.5f);
        Near(2f, mover.Position.X);
        Seconds(0.5f);
        Near(-2f, mover.Position.X);
        Seconds(0.25f);
        Near(0f, mover.Position.X);
        Assert.True(sway.IsPlaying);
    }
}
