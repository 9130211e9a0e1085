/*
 * Checks five components that move things or lay out paths: a jump spline that carries a player, a
 * dotted arc, a waypoint runner, a stepwise mover and a sliding belt texture. The helpers Spline
 * and Follower build a ready component, the test changes what it needs and then steps the host. A
 * spline jump needs its calls in order: SetMoving, then makePath, then MovePlayer. Without
 * SetMoving, makePath only places the machine on its start point. Expected positions come from the
 * path maths or from plain speed times time.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.motion;

namespace Game.Tests.Components.Motion;

public class PathMoverTests : MotionHost
{
    // ---- tweenSplineMachine ---------------------------------------------------------------------

    tweenSplineMachine Spline(out SceneObject player, Vector3? endAt = null)
    {
        // Stands away from the start waypoint, so a test can see the machine being brought to it.
        var machine = At("machine", new Vector3(3f, 0f, 3f));
        var s = machine.AddComponent<tweenSplineMachine>();
        s.prefab = new SceneObject("dot");
        // The order is start, control, end. The control point gets a position that is plainly off,
        // because the component is expected to overwrite it.
        s.waypoints = new Transform?[]
        {
            At("start", Vector3.Zero).Transform,
            At("control", new Vector3(-7f, -7f, -7f)).Transform,
            At("end", endAt ?? new Vector3(10f, 0f, 20f)).Transform,
        };
        player = At("player", Vector3.Zero);
        s.Player = player;
        return s;
    }

    [Fact]
    public void The_control_point_sits_above_the_end_offset_by_the_factors()
    {
        var s = Spline(out _);
        host.Frame();
        // The end at (10, 0, 20) gives a control point of (2, 5, 22), which is the end shifted by
        // (-8, 5, 2). The transform and the vector the curve is built from must agree.
        Near(new Vector3(2f, 5f, 22f), s.waypoints[1]!.Position);
        Near(new Vector3(2f, 5f, 22f), s.waypointsVector[1]);
    }

    [Fact]
    public void Before_the_first_frame_the_machine_goes_to_the_origin_and_makePath_without_moving_fires_nothing()
    {
        var s = Spline(out _);
        var starts = Count.On(s.startJump);
        host.Frame();
        Assert.Equal(Vector3.Zero, s.Transform.Position);
        // Moving the start waypoint and running a frame lets the machine pick up the new position
        // before makePath uses it.
        s.waypoints[0]!.Position = new Vector3(1f, 2f, 3f);
        host.Frame();
        // The moving flag was never set, so the call puts the machine on the start point and goes
        // no further: no start event and no tween.
        s.makePath();
        Near(new Vector3(1f, 2f, 3f), s.Transform.Position);
        Assert.Equal(0, starts.N);
        Assert.False(s.myTween.IsActive);
    }

    [Fact]
    public void The_dots_lie_on_the_curve_through_the_waypoints_and_the_first_is_hidden()
    {
        var s = Spline(out _);
        host.Frame();
        host.Frame();
        Assert.Equal(10, s.points.Length);
        // The expected curve lists the start point twice, then the control and the end, so three
        // waypoints give four points. Dots sit at fractions 0, 0.1 and so on to 0.9, which leaves
        // the last one short of the end.
        var curve = new TweenPath(s.waypointsVector.Prepend(s.waypointsVector[0]).ToArray(), PathType.CatmullRom);
        for (int j = 0; j < 10; j++) Near(curve.PointAt(j * 0.1f), s.points[j].Transform.Position);
        Assert.False(s.points[0].ActiveSelf);
        Assert.True(s.points[5].ActiveSelf);
        // These dots are children of the machine, unlike those of splineMachine, which stand free
        // in the world.
        Assert.All(s.points, p => Assert.Same(s.Transform, p.Transform.Parent));
    }

    [Fact]
    public void A_jump_carries_the_player_and_then_rides_on_it()
    {
        var s = Spline(out var player);
        host.Frame();
        var starts = Count.On(s.startJump);
        var ends = Count.On(s.endJump);

        s.SetMoving(true);
        s.makePath();
        s.MovePlayer();
        Assert.Equal(1, starts.N);
        // In flight the player hangs under the machine and is carried along. The end waypoint must
        // not hang there too, or the goal would travel with the flight.
        Assert.Same(s.Transform, player.Transform.Parent);
        Assert.Null(s.waypoints[2]!.Parent);
        Frames(30);
        Assert.True(s.Transform.Position.Y > 1f, "flies over the arc");
        Near(s.Transform.Position, player.Transform.Position);
        RunUntil(1.2f);

        Assert.Equal(1, ends.N);
        // The component clears the flag itself on landing, so a further jump has to set it again.
        Assert.False(s.moving);
        Assert.Null(player.Transform.Parent);
        // On landing the hierarchy turns round: the player is released and the machine becomes its
        // child, so wherever the player goes next the machine comes along.
        Assert.Same(player.Transform, s.Transform.Parent);
        Near(new Vector3(10f, 0f, 20f), player.Transform.Position);
    }

    [Fact]
    public void The_jump_eases_out_circularly()
    {
        var s = Spline(out _, new Vector3(0f, 0f, 30f));
        host.Frame();
        s.SetMoving(true);
        s.makePath();
        s.MovePlayer();
        RunUntil(0.25f);
        // out-circular covers about two thirds of the way in the first quarter of the time
        Assert.True(s.myTween.IsActive);
        // The ease gives the square root of 1 - 0.75 x 0.75, about 0.66 of the path. Asking for 12
        // of 30 leaves room for the frame spent before the jump and for the bend of the curve.
        Assert.True(s.Transform.Position.Z > 12f, $"z was {s.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Too_few_waypoints_log_an_error_every_frame_and_place_no_dots(int count)
    {
        var s = Spline(out _);
        // Cut down after the helper has built three, before the first frame, so the component
        // never sees a complete set.
        s.waypoints = s.waypoints.Take(count).ToArray();
        Frames(3);
        // At least one error per frame; the exact number is left open.
        Assert.True(Errors.Count() >= 3);
        Assert.All(s.points, p => Assert.Equal(s.Transform.Position, p.Transform.Position));
    }

    // ---- splineMachine --------------------------------------------------------------------------

    [Fact]
    public void Dots_past_the_arc_end_stay_on_the_end_point()
    {
        // Each dot stands a tenth of the way after the one before, whatever numberOfPoints is.
        // With 12 dots, index 10 reaches the end and index 11 would be at 1.1, so it is held at
        // the end point.
        var arc = At("arc", new Vector3(0f, 0f, 2f)).AddComponent<splineMachine>();
        arc.endPoint = At("end", new Vector3(10f, 0f, 2f)).Transform;
        arc.midPoint = At("mid", new Vector3(5f, 5f, 2f)).Transform;
        arc.prefab = new SceneObject("dot");
        arc.numberOfPoints = 12;
        RunUntil(0.1f);

        Assert.Equal(12, arc.points.Length);
        Near(new Vector3(0f, 0f, 2f), arc.points[0].Transform.Position);
        Near(new Vector3(10f, 0f, 2f), arc.points[10].Transform.Position);
        Near(new Vector3(10f, 0f, 2f), arc.points[11].Transform.Position);
        // The expected middle comes from the start and the end alone; midPoint does not enter into
        // it.
        var halfway = MathX.Slerp(new Vector3(0f, 0f, 2f), new Vector3(10f, 0f, 2f), 0.5f);
        Near(halfway, arc.points[5].Transform.Position);
        Assert.All(arc.points, p => Assert.Null(p.Transform.Parent));
    }

    // The dots stand alone in the world but belong to the arc: whatever switches it off, the
    // line goes; back on, it is laid out at once where the arc now is.
    [Theory]
    [InlineData("component")]
    [InlineData("owner")]
    [InlineData("level")]
    public void The_dots_go_with_the_arc_and_come_back_laid_out_afresh(string switchedOff)
    {
        // Arc and end point both hang under this object, so switching or destroying it reaches the
        // arc only through its parent.
        var level = new SceneObject("level");
        var arc = At("arc", Vector3.Zero, level).AddComponent<splineMachine>();
        arc.endPoint = At("end", new Vector3(0f, 0f, 10f), level).Transform;
        arc.midPoint = arc.endPoint;
        arc.prefab = new SceneObject("dot");
        Frames(2);
        // The same array is checked throughout, so the dots must be hidden and shown again, not
        // replaced by new ones.
        var dots = arc.points;
        Assert.All(dots, d => Assert.True(d.ActiveInHierarchy));

        Action<bool> set = switchedOff switch
        {
            "component" => on => arc.Enabled = on,
            "owner" => on => arc.SceneObject.SetActive(on),
            "level" => on => level.SetActive(on),
            _ => throw new ArgumentOutOfRangeException(nameof(switchedOff)),
        };
        set(false);
        Frames(1);
        Assert.All(dots, d => Assert.False(d.ActiveInHierarchy));

        arc.Transform.Position = new Vector3(4f, 0f, 0f);
        set(true);
        // No frame runs between switching on and these checks, so the dots must be shown and laid
        // out during the switch itself. Waiting for the next update would leave the line at its
        // old place for a frame.
        Assert.All(dots, d => Assert.True(d.ActiveInHierarchy));
        Near(new Vector3(4f, 0f, 0f), dots[0].Transform.Position);

        // The dots are not children of the level, so destroying it does not take them along. The
        // arc has to remove them itself.
        SceneObject.Destroy(level);
        Frames(1);
        Assert.All(dots, d => Assert.False(d.IsAlive));
        Assert.Empty(Errors);
    }

    // ---- WaypointFollower ---------------------------------------------------------------------------

    WaypointFollower Follower(float speed, params Vector3[] points)
    {
        var f = At("runner", Vector3.Zero).AddComponent<WaypointFollower>();
        // Sets the speed through the engine's content field access, looked up by name. Single
        // throws if no field, or more than one, has that name.
        Engine.Scenes.ContentFields.AccessOf(typeof(WaypointFollower)).Single(a => a.Name == "speed").Set(f, speed);
        f.wayPoints = points.Select((p, i) => At("wp" + i, p).Transform).ToArray<Transform?>();
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_follower_runs_at_its_speed_whatever_the_number_of_waypoints(int waypoints)
    {
        // Spreads the points evenly over the same 20 units: five waypoints lie at 4, 8, 12, 16 and
        // 20. The path length, and so the time of 20 / 5 = 4 s, must not depend on their number.
        var points = Enumerable.Range(1, waypoints).Select(i => new Vector3(0f, 0f, 20f * i / waypoints)).ToArray();
        var f = Follower(5f, points);
        RunUntil(2f);
        Assert.Equal(4f, f.currentPathTween.Duration, 3);
        // The tolerance covers one frame of travel, 5 / 60 or about 0.083, as the path begins with
        // a frame and not at the call.
        Near(new Vector3(0f, 0f, 10f), f.Transform.Position, 0.1f);
        RunUntil(4.05f);
        Near(new Vector3(0f, 0f, 20f), f.Transform.Position);
        Assert.False(f.currentPathTween.IsActive);
    }

    [Fact]
    public void The_follower_turns_and_pitches_along_the_path_but_never_rolls()
    {
        var f = Follower(6f, new Vector3(5f, 2f, 5f), new Vector3(0f, 4f, 10f), new Vector3(-6f, 0f, 12f));
        float maxRoll = 0f, maxYawChange = 0f, firstYaw = float.NaN;
        // The path starts during the first frame, so the tween is not yet active when the loop is
        // entered; the test for i == 0 lets that frame run. The limit of 200 keeps a path that
        // never ends from hanging the test.
        for (int i = 0; i < 200 && (i == 0 || f.currentPathTween.IsActive); i++)
        {
            host.Frame();
            var e = f.Transform.LocalEulerAngles;
            // Folds the roll into -180 to 180 before taking its size, so that 359.9 counts as 0.1
            // and not as almost a full turn.
            maxRoll = MathF.Max(maxRoll, MathF.Abs(Rotations.Normalize360(e.Z) is var z && z > 180f ? z - 360f : z));
            if (float.IsNaN(firstYaw)) firstYaw = e.Y;
            // DeltaAngle takes the short way round, so a yaw passing through 360 does not look
            // like a big turn.
            maxYawChange = MathF.Max(maxYawChange, MathF.Abs(MathX.DeltaAngle(firstYaw, e.Y)));
        }
        Assert.True(maxRoll < 0.01f, $"rolled by {maxRoll}");
        Assert.True(maxYawChange > 45f, "turns along the path");
    }

    [Fact]
    public void StartMainPath_starts_a_second_path_beside_the_first()
    {
        var f = Follower(5f, new Vector3(0f, 0f, 20f));
        // The follower starts its first path by itself in this frame; the call below then adds
        // another.
        host.Frame();
        var first = f.currentPathTween;
        f.StartMainPath();
        // The field now holds the newer tween only. The older one runs on, and just the handle
        // saved here can still reach it.
        Assert.NotEqual(first, f.currentPathTween);
        Assert.True(first.IsActive);
        Assert.True(f.currentPathTween.IsActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_follower_without_a_positive_speed_reports_it_and_stays(float speed)
    {
        var f = Follower(speed, new Vector3(0f, 0f, 20f));
        Frames(5);
        Assert.False(f.currentPathTween.IsActive);
        Assert.Equal(Vector3.Zero, f.Transform.Position);
        // One error over five frames: the speed is reported once and not again on each update.
        Assert.Single(Errors);
    }

    // ---- moveTo -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.1f, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f })]
    // four steps of 0.25 add up to 1 exactly: the end still lands on the target and is reported
    [InlineData(0.25f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(0.3f, new[] { 0f, 0.3f, 0.6f, 0.9f, 1f })]
    public void moveTo_steps_towards_the_target_and_ends_on_it(float step, float[] fractions)
    {
        // The target begins under a parent so that the test can see StartMove detach it.
        var parent = At("holder", new Vector3(0f, 5f, 0f));
        var target = At("target", new Vector3(10f, 0f, 0f), parent);
        var m = At("mover", Vector3.Zero).AddComponent<moveTo>();
        m.moveToObject = target.Transform;
        m.LerpSpeed = step;
        var started = Count.On(m.StartMoveEvent);
        var ended = Count.On(m.EndMoveEvent);
        var seen = new List<float>();
        // Notes the progress as a fraction of the 10 units, and only when it has changed. The
        // frames spent waiting between two steps therefore leave one entry.
        void See()
        {
            float x = m.Transform.Position.X / 10f;
            if (seen.Count == 0 || MathF.Abs(seen[^1] - x) > 1e-4f) seen.Add(x);
        }

        m.StartMove();
        Assert.Null(target.Transform.Parent);
        Assert.Equal(1, started.N);
        See();
        while (Now < 1f)
        {
            host.Frame();
            See();
            // Until the end event has fired the mover must not stand on the target, so arrival and
            // event have to fall in the same frame.
            if (ended.N == 0) Assert.NotEqual(1f, seen[^1], 4);
        }

        // With a step of 0.3 the fractions are 0.3, 0.6, 0.9 and then 1: the last step is cut
        // short instead of overshooting to 1.2.
        Assert.Equal(fractions, seen.Select(x => MathF.Round(x, 4)));
        Assert.Equal(1, ended.N);
        // each step waits at least its pause
        Assert.True(ended.Times[0] >= (fractions.Length - 1) * m.LoopSpeed);
    }

    [Fact]
    public void moveTo_without_a_positive_step_reports_it_and_stays()
    {
        var m = At("mover", Vector3.Zero).AddComponent<moveTo>();
        m.moveToObject = At("target", new Vector3(10f, 0f, 0f)).Transform;
        // A step of zero would never reach the target, so the component refuses to start: one
        // error and no start event.
        m.LerpSpeed = 0f;
        var started = Count.On(m.StartMoveEvent);
        m.StartMove();
        Frames(5);
        Assert.Equal(0, started.N);
        Assert.Single(Errors);
    }

    [Fact]
    public void moveTo_follows_a_target_that_moves()
    {
        var target = At("target", new Vector3(10f, 0f, 0f));
        var m = At("mover", Vector3.Zero).AddComponent<moveTo>();
        m.moveToObject = target.Transform;
        m.LerpSpeed = 0.25f;
        m.LoopSpeed = 0.1f;
        m.StartMove();
        RunUntil(0.15f);
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        // Pauses of 0.1 s put two steps of 0.25 before this time, one before the target moved and
        // one after it.
        RunUntil(0.25f);
        // half way to where the target is now
        Near(new Vector3(0f, 0f, 10f), m.Transform.Position);
        RunUntil(1f);
        Near(new Vector3(0f, 0f, 20f), m.Transform.Position);
    }

    // ---- offsetMove -----------------------------------------------------------------------------------

    [Fact]
    public void The_belt_texture_slides_a_tenth_of_its_height_per_second()
    {
        var belt = new SceneObject("belt").AddComponent<offsetMove>();
        belt.beltMaterial = new Material();
        host.Frame();
        Assert.Equal(Vector2.Zero, belt.beltMaterial.MainTextureOffset);
        RunUntil(2f);
        Assert.Equal(0f, belt.beltMaterial.MainTextureOffset.X);
        // 2 s at 0.1 per second make 0.2. One frame slides the texture by about 0.0017, so at
        // three decimals a single frame too many or too few fails.
        Assert.Equal(0.2f, belt.beltMaterial.MainTextureOffset.Y, 3);
    }
}
