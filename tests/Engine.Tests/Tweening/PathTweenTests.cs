/*
 * Checks motion along linear, Catmull-Rom and cubic bezier paths, and the turning of the object to
 * face its way. FollowPath puts the object's own position in front of the given waypoints and has
 * the path ready once the tween has started, so tests that look at t.Path run a frame first. Pace
 * is measured by length along the path, which with a linear ease makes elapsed time and distance
 * proportional. A few tests build a TweenPath directly, without an object or a tween.
 */
using System.Numerics;
using Engine.Math;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class PathTweenTests : TweenTestHost
{
    /// <summary>
    /// From the origin these points make three sides of 10 units, 30 in all, so a three-second
    /// linear run covers one side per second.
    /// </summary>
    static readonly Vector3[] Square = { new(0, 0, 10), new(10, 0, 10), new(10, 0, 0) };

    [Fact]
    public void A_linear_path_passes_its_waypoints_at_constant_speed()
    {
        var mover = NewObject();
        var t = mover.FollowPath(Square, 3f, PathType.Linear).SetEase(Ease.Linear);
        Seconds(1f);
        Near(Square[0], mover.Position);
        Seconds(0.5f);
        Near(new Vector3(5, 0, 10), mover.Position);
        Seconds(0.5f);
        Near(Square[1], mover.Position);
        Seconds(1f);
        Near(Square[2], mover.Position);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Distance_along_the_path_not_the_waypoint_count_sets_the_pace()
    {
        var mover = NewObject();
        // The legs are 2 and 8 units long. Half of the 10 is 5, which is 2 on the first leg and 3
        // on the second; an equal share of time per leg would put the object at (2, 0, 0).
        mover.FollowPath(new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 8) }, 1f, PathType.Linear).SetEase(Ease.Linear);
        Seconds(0.5f);
        Near(new Vector3(2, 0, 3), mover.Position);
    }

    public static IEnumerable<object[]> CurvedPaths() => new[]
    {
        new object[] { PathType.CatmullRom, false },
        new object[] { PathType.CatmullRom, true },
        new object[] { PathType.CubicBezier, false },
        new object[] { PathType.Linear, true },
    };

    [Theory]
    [MemberData(nameof(CurvedPaths))]
    public void Path_tweens_pass_through_every_waypoint(PathType type, bool closed)
    {
        var mover = NewObject();
        // Four points cannot be split into bezier triples, and the test expects the bezier row to
        // pass through them as plain waypoints too.
        var points = new[] { new Vector3(3, 0, 4), new Vector3(6, 2, 0), new Vector3(9, 0, 4), new Vector3(12, 1, 0) };
        // Without auto-kill the tween outlives its end, so Goto can still move it about.
        var t = mover.FollowPath(points, 2f, type).SetClosed(closed).SetEase(Ease.Linear).SetAutoKill(false);
        Frames(1);
        var path = t.Path!;
        // The start counts as a waypoint, while closing the path does not add to the count.
        Assert.Equal(points.Length + 1, path.WaypointCount);
        for (int i = 0; i < points.Length; i++)
        {
            // Waypoint 0 is the start, so points[i] sits at index i + 1. The linear ease lets the
            // path fraction serve as the time fraction.
            float f = path.FractionAtWaypoint(i + 1);
            t.Goto(f * t.Duration);
            Near(points[i], mover.Position, 1e-3f);
        }
        t.Goto(t.Duration);
        // A closed path returns to where the object stood, the origin, rather than stopping at the
        // last point.
        Near(closed ? Vector3.Zero : points[^1], mover.Position, 1e-3f);
    }

    [Fact]
    public void A_catmull_rom_path_curves_between_its_waypoints()
    {
        // Given straight to the constructor, the first point is the start itself.
        var path = new TweenPath(new[] { Vector3.Zero, new Vector3(5, 0, 5), new Vector3(10, 0, 0) }, PathType.CatmullRom);
        var chordMiddle = new Vector3(2.5f, 0, 2.5f);
        var onCurve = path.PointAt(path.FractionAtWaypoint(1) / 2f);
        Assert.True(Vector3.Distance(chordMiddle, onCurve) > 0.2f);
        // The two straight chords measure sqrt(50) each, so a path that bends has to be longer
        // than their sum.
        Assert.True(path.Length > 2f * MathF.Sqrt(50f));
        Near(new Vector3(5, 0, 5), path.PointAt(0.5f), 1e-3f);   // symmetric path: the middle waypoint is half way
    }

    [Fact]
    public void Bezier_triples_are_handles_and_segment_ends()
    {
        var mover = NewObject();
        // The first two points are handles and the third is the end. At the middle, z = 3/8 * 10 +
        // 3/8 * 10 = 7.5 and x = 3/8 * 10 + 1/8 * 10 = 5.
        var points = new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) };
        var t = mover.FollowPath(points, 1f, PathType.CubicBezier).SetEase(Ease.Linear);
        Frames(4);
        Near(new Vector3(5, 0, 7.5f), mover.Position, 0.05f);
        // The start and the segment end count as waypoints; the handles do not.
        Assert.Equal(2, t.Path!.WaypointCount);
        Frames(4);
        Near(new Vector3(10, 0, 0), mover.Position);
    }

    [Fact]
    public void Relative_waypoints_are_offsets_from_the_start()
    {
        var mover = NewObject(position: new Vector3(100, 0, 0));
        // Offsets are taken from the start, not from the previous waypoint. Adding them up along
        // the way would give z = 20 at the second corner instead of 10.
        mover.FollowPath(Square, 3f, PathType.Linear).SetRelative().SetEase(Ease.Linear);
        Seconds(2f);
        Near(new Vector3(110, 0, 10), mover.Position);
    }

    [Fact]
    public void Incremental_loops_carry_the_path_on_from_its_end()
    {
        var mover = NewObject();
        // The second loop begins at x = 4, where the first one ended, so 1.5 s gives 4 + 2 = 6; a
        // restarting loop would be back at 2.
        mover.FollowPath(new[] { new Vector3(4, 0, 0) }, 1f, PathType.Linear).SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental);
        Seconds(1.5f);
        Near(new Vector3(6, 0, 0), mover.Position);
        Seconds(0.5f);
        Near(new Vector3(8, 0, 0), mover.Position);
    }

    [Fact]
    public void Looking_ahead_in_3d_faces_along_the_path_and_pitches_with_it()
    {
        var mover = NewObject();
        mover.FollowPath(new[] { new Vector3(10, 10, 0) }, 1f, PathType.Linear, PathOrientation.Full3D).SetEase(Ease.Linear);
        Frames(4);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), mover.Forward);
    }

    [Fact]
    public void Looking_ahead_top_down_only_turns_about_the_vertical()
    {
        var mover = NewObject();
        // The path climbs at 45 degrees, but the climb must not tilt the object: just the heading
        // along z counts.
        mover.FollowPath(new[] { new Vector3(0, 10, 10) }, 1f, PathType.Linear)
            .SetLookAhead(PathOrientation.TopDown2D, 0.1f).SetEase(Ease.Linear);
        Frames(4);
        Near(Vector3.UnitZ, mover.Forward);
        Near(Vector3.UnitY, mover.Up);
    }

    [Fact]
    public void Looking_ahead_side_on_points_the_right_axis_along_the_path()
    {
        var mover = NewObject();
        mover.FollowPath(new[] { new Vector3(0, 10, 0) }, 1f, PathType.Linear)
            .SetLookAhead(PathOrientation.SideScroller2D).SetEase(Ease.Linear);
        Frames(4);
        // The object rolls about z, so its right axis points up the path while forward stays on z.
        Near(Vector3.UnitY, mover.Right);
        Near(Vector3.UnitZ, mover.Forward);
    }

    [Fact]
    public void A_yoyo_path_faces_the_way_it_travels_on_the_way_back()
    {
        var mover = NewObject();
        mover.FollowPath(new[] { new Vector3(10, 0, 0) }, 1f, PathType.Linear, PathOrientation.Full3D)
            .SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Frames(4);
        Near(Vector3.UnitX, mover.Forward);
        // This is 1.5 s in, half way back and at the same spot as the first check, so the
        // direction of travel is what differs.
        Frames(8);
        Near(-Vector3.UnitX, mover.Forward);
    }

    [Fact]
    public void The_path_can_be_sampled_once_the_tween_started()
    {
        var mover = NewObject();
        var t = mover.FollowPath(Square, 3f, PathType.Linear);
        // Before the tween starts there is no path to sample, and the call reports that by
        // returning false.
        Assert.False(t.TryGetPathPoint(0.5f, out _));
        Frames(1);
        Assert.True(t.TryGetPathPoint(0.5f, out var middle));
        // Half of 30 units is 15: one side of 10 and 5 of the next. The tween's ease plays no part
        // in sampling.
        Near(new Vector3(5, 0, 10), middle);
        // A fraction above 1 is held at the end of the path.
        Assert.True(t.TryGetPathPoint(2f, out var end));
        Near(Square[2], end);
        Near(30f, t.Path!.Length);
    }

    [Fact]
    public void A_path_without_waypoints_stays_put_and_ends()
    {
        var mover = NewObject(position: new Vector3(1, 2, 3));
        // An empty list is accepted here and logs no error, whereas the TweenPath constructor
        // refuses one.
        var t = mover.FollowPath(ReadOnlySpan<Vector3>.Empty, 1f);
        Frames(8);
        Near(new Vector3(1, 2, 3), mover.Position);
        Assert.False(t.IsActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Rebuilding_a_path_reuses_it_for_new_points()
    {
        var path = new TweenPath(new[] { Vector3.Zero, new Vector3(1, 0, 0) }, PathType.Linear);
        Near(1f, path.Length);
        // Build takes the start apart from the waypoints. The new length is 3 + 4 + 4 = 11, with
        // nothing left of the old path.
        path.Build(Vector3.Zero, new[] { new Vector3(0, 3, 0), new Vector3(0, 3, 4), new Vector3(0, 3, 8) }, PathType.Linear, false, 10);
        Near(11f, path.Length);
        Near(new Vector3(0, 3, 8), path.End);
        Assert.Throws<ArgumentException>(() => new TweenPath(ReadOnlySpan<Vector3>.Empty));
    }
}
