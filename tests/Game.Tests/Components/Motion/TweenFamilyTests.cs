/*
 * Checks the tween components that share the base type myTween: jumps, moves, paths, rotations,
 * scalings, throws and coin flights, and the watcher that fires events at a percentage of a tween.
 * Each test makes a component on an object of its own, gives it a mover and a destination, calls a
 * start operation and steps the clock. The state that links calls is thisTween: while it is active
 * the component counts as busy and starts no second tween on it. What a refused call still does,
 * such as firing the start event or making a copy, differs between operations.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.events;
using Game.components.mechanisms;
using Game.components.motion;

namespace Game.Tests.Components.Motion;

public class TweenFamilyTests : MotionHost
{
    readonly SceneObject mover, target;

    // after the base constructor, so the objects live in the host's world
    public TweenFamilyTests()
    {
        mover = At("mover", Vector3.Zero);
        target = At("target", new Vector3(4f, 0f, 8f));
    }

    /// <summary>
    /// The component gets its own object, named after its type, so the object that moves is always
    /// the Player and not the component's owner, unless a test links them.
    /// </summary>
    T Make<T>() where T : myTween, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    tweenJump Jumper()
    {
        var j = Make<tweenJump>();
        j.Player = mover;
        j.To = target;
        return j;
    }

    [Fact]
    public void A_jump_lands_on_the_target_after_its_duration_and_fires_start_and_end_once()
    {
        var j = Jumper();
        var start = Count.On(j.startEvent);
        var end = Count.On(j.EndEvent);

        j.JumpPath(target);
        // The duration is left at its default of 1 s, so this is the middle of the jump.
        RunUntil(0.5f);
        Assert.True(mover.Transform.Position.Y > 1f, "the jump rises on the way");
        Assert.Equal(0, end.N);
        RunUntil(1f);

        Near(target.Transform.Position, mover.Transform.Position);
        Assert.Equal(1, start.N);
        Assert.Equal(1, end.N);
        Assert.False(j.thisTween.IsActive);
    }

    [Fact]
    public void While_a_jump_runs_the_targeted_form_fires_start_again_and_the_plain_form_fires_nothing()
    {
        var j = Jumper();
        var start = Count.On(j.startEvent);
        var end = Count.On(j.EndEvent);
        var other = At("other", new Vector3(-20f, 0f, 0f));

        j.JumpPath();
        Assert.Equal(1, start.N);
        var first = j.thisTween;
        host.Frame();
        // The component is busy, so this call fires the start event but neither starts a tween nor
        // changes the goal. The plain form below checks first and fires nothing.
        j.JumpPath(other);
        Assert.Equal(2, start.N);
        j.JumpPath();
        Assert.Equal(2, start.N);
        Assert.Equal(first, j.thisTween);

        RunUntil(1.2f);
        // The mover lands on the first target and not at x = -20, so the refused call left the
        // running jump alone.
        Near(target.Transform.Position, mover.Transform.Position);
        Assert.Equal(1, end.N);
    }

    [Fact]
    public void JumpPath_of_a_tag_hit_machine_jumps_to_its_hit_object()
    {
        var j = Jumper();
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        machine.theObjectHit = At("hit", new Vector3(0f, 2f, 3f));
        j.JumpPath(machine);
        RunUntil(1.1f);
        Near(new Vector3(0f, 2f, 3f), mover.Transform.Position);
    }

    [Fact]
    public void A_move_goes_in_a_straight_line_with_the_chosen_ease()
    {
        var m = Make<tweenMove>();
        m.Player = mover;
        m.To = target;
        m.duration = 2f;
        m.easeType = Ease.Linear;
        m.JumpPath();
        RunUntil(1f);
        // Linear over 2 s, so after 1 s the mover is at half of (4, 0, 8). A y of 0 also tells the
        // move from a jump, which would be in the air.
        Near(target.Transform.Position * 0.5f, mover.Transform.Position);
        RunUntil(2.1f);
        Near(target.Transform.Position, mover.Transform.Position);
    }

    [Fact]
    public void Without_an_ease_the_tween_engines_default_applies()
    {
        var m = Make<tweenMove>();
        m.Player = mover;
        m.To = target;
        m.duration = 2f;
        m.JumpPath();
        RunUntil(1f);
        // the default eases out, so half the time covers more than half the way
        Assert.True(mover.Transform.Position.Z > 5f, $"z was {mover.Transform.Position.Z}");
    }

    [Fact]
    public void Target_positions_are_read_at_the_call()
    {
        var m = Make<tweenMove>();
        m.Player = mover;
        m.JumpPath(target);
        host.Frame();
        // Moved one frame into the tween; the mover still ends at the old place, as the goal was
        // copied by the call.
        target.Transform.Position = new Vector3(100f, 0f, 0f);
        RunUntil(1.1f);
        Near(new Vector3(4f, 0f, 8f), mover.Transform.Position);
    }

    /// <summary>
    /// The start event usually goes out before the parts are checked, so a failed call still counts
    /// one start. A throw looks for its prefab first and fires none.
    /// </summary>
    public static TheoryData<string, int> MissingCases => new()
    {
        // operation, start events fired before the error
        { "jump to a missing object", 1 },
        { "jump without a player", 1 },
        { "plain jump without To", 1 },
        { "move to a missing object", 1 },
        { "scale without a player", 1 },
        { "scale to a missing counter", 1 },
        { "throw without a prefab", 0 },
        { "path without waypoints", 1 },
    };

    /// <summary>
    /// Each case attaches its counter before the call, or the start event would be missed. The
    /// result is held as myTween because thisTween is reached through the shared base type. An idle
    /// handle afterwards matters: an active one would block later calls.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingCases))]
    public void A_missing_target_or_mover_is_logged_and_leaves_the_component_idle(string operation, int starts)
    {
        myTween c;
        Count start;
        switch (operation)
        {
            case "jump to a missing object": { var j = Jumper(); start = Count.On(j.startEvent); j.JumpPath((SceneObject?)null); c = j; break; }
            case "jump without a player": { var j = Jumper(); j.Player = null; start = Count.On(j.startEvent); j.JumpPath(target); c = j; break; }
            case "plain jump without To": { var j = Jumper(); j.To = null; start = Count.On(j.startEvent); j.JumpPath(); c = j; break; }
            case "move to a missing object": { var m = Make<tweenMove>(); m.Player = mover; start = Count.On(m.startEvent); m.JumpPath((SceneObject?)null); c = m; break; }
            case "scale without a player": { var s = Make<tweenScale>(); start = Count.On(s.startEvent); s.DoScale(); c = s; break; }
            case "scale to a missing counter": { var s = Make<tweenScale>(); s.Player = mover; start = Count.On(s.startEvent); s.DoScale((countObj?)null); c = s; break; }
            case "throw without a prefab": { var t = Make<tweenThrow>(); start = Count.On(t.startEvent); t.Throw(target); c = t; break; }
            case "path without waypoints": { var p = Make<tweenPath>(); start = Count.On(p.startEvent); p.FollowPath(mover); c = p; break; }
            default: throw new ArgumentException(operation);
        }
        Assert.Equal(starts, start.N);
        Assert.False(c.thisTween.IsActive);
        Assert.Single(Errors);
    }

    [Fact]
    public void After_StopTween_no_start_operation_starts_anything()
    {
        var m = Make<tweenMove>();
        m.Player = mover;
        m.To = target;
        var end = Count.On(m.EndEvent);
        m.JumpPath();
        Frames(10);
        // Stopping holds the tween but does not end it, so the component stays busy and both later
        // calls are refused. DestroyTween is the call that frees it.
        m.StopTween();
        var stoppedAt = mover.Transform.Position;
        // Well past the 1 s the move would have needed, so a tween still running would have shown.
        RunUntil(2f);
        m.JumpPath(At("elsewhere", new Vector3(-5f, 0f, 0f)));
        m.JumpPath();
        RunUntil(4f);
        Assert.Equal(stoppedAt, mover.Transform.Position);
        Assert.Equal(0, end.N);
    }

    [Fact]
    public void A_tween_whose_mover_is_destroyed_frees_the_component()
    {
        var m = Make<tweenMove>();
        m.Player = mover;
        m.To = target;
        m.JumpPath();
        Frames(5);
        SceneObject.Destroy(mover);
        Frames(2);
        // The tween ends with its mover, and the handle goes inactive. Otherwise the component
        // would count as busy for good and the next move would be refused.
        Assert.False(m.thisTween.IsActive);

        var other = At("other", Vector3.Zero);
        m.Player = other;
        m.JumpPath();
        RunUntil(2f);
        Near(target.Transform.Position, other.Transform.Position);
    }

    // ---- paths ------------------------------------------------------------------------------

    tweenPath Path(params Vector3[] points)
    {
        var p = Make<tweenPath>();
        // The waypoints are scene objects and keep the order of the arguments.
        p.path = points.Select((v, i) => At("wp" + i, v)).ToArray<SceneObject?>();
        p.easeType = Ease.Linear;
        return p;
    }

    [Fact]
    public void FollowPath_takes_the_given_object_through_the_waypoints_facing_ahead()
    {
        var p = Path(new Vector3(0f, 0f, 5f), new Vector3(5f, 0f, 10f));
        p.pathType = PathType.CatmullRom;
        p.pathMode = PathOrientation.Full3D;
        var end = Count.On(p.EndEvent);

        p.FollowPath(mover);
        // The object passed in becomes the Player and stays so after the call.
        Assert.Same(mover, p.Player);
        Frames(10);
        Assert.True(mover.Transform.Position.Z > 0.5f);
        // A dot product above 0.8 means less than about 37 degrees off the z axis. The first
        // waypoint lies straight ahead in z, and after 10 frames the mover is still on its way
        // there.
        Assert.True(Vector3.Dot(mover.Transform.Forward, Vector3.UnitZ) > 0.8f, "faces along the path");
        RunUntil(1.2f);
        Near(new Vector3(5f, 0f, 10f), mover.Transform.Position);
        Assert.Equal(1, end.N);
    }

    [Fact]
    public void FollowPath_reads_the_hit_object_and_the_listener_item()
    {
        var p = Path(new Vector3(0f, 0f, 5f));
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        machine.theObjectHit = mover;
        p.FollowPath(machine);
        RunUntil(1.1f);
        Near(new Vector3(0f, 0f, 5f), mover.Transform.Position);

        var other = At("other", Vector3.Zero);
        var listener = new SceneObject("listener").AddComponent<customListenerEvent>();
        listener.itemHere = other;
        // The first path ended at about 1 s, so the component is free again and accepts a new
        // mover.
        p.FollowPath(listener);
        Assert.Same(other, p.Player);
        RunUntil(2.2f);
        Near(new Vector3(0f, 0f, 5f), other.Transform.Position);
    }

    // ---- rotation -----------------------------------------------------------------------------

    [Fact]
    public void An_endless_rotation_never_ends()
    {
        var r = Make<tweenRotate>();
        r.Player = mover;
        r.To = new Vector3(0f, 90f, 0f);
        var end = Count.On(r.EndEvent);
        // Loops is left at its default, which repeats without end: 3.5 s cover three full rounds
        // of 1 s and no end event comes.
        r.localRotate();
        RunUntil(3.5f);
        Assert.Equal(0, end.N);
        Assert.True(r.thisTween.IsPlaying);
    }

    [Fact]
    public void Two_restart_loops_end_once_after_twice_the_duration()
    {
        var r = Make<tweenRotate>();
        r.Player = mover;
        r.To = new Vector3(0f, 90f, 0f);
        // Two loops of 1 s make one tween of 2 s. The end event belongs to the whole tween, so
        // nothing has fired at 1.9 s, after the first loop.
        r.loops = 2;
        r.easeType = Ease.Linear;
        var end = Count.On(r.EndEvent);
        r.localRotate();
        RunUntil(1.9f);
        Assert.Equal(0, end.N);
        RunUntil(2.1f);
        Assert.Equal(1, end.N);
        // restart loops jump back: each loop turns 90 degrees from the same start
        Near(new Vector3(0f, 90f, 0f), mover.Transform.LocalEulerAngles, 0.05f);
    }

    [Fact]
    public void localRotate_does_nothing_while_disabled_or_busy()
    {
        var r = Make<tweenRotate>();
        r.Player = mover;
        r.To = new Vector3(0f, 90f, 0f);
        var start = Count.On(r.startEvent);
        r.Enabled = false;
        r.localRotate();
        Assert.Equal(0, start.N);
        Assert.False(r.thisTween.IsActive);
        r.Enabled = true;
        r.localRotate();
        r.localRotate();
        // Only one of the three calls counts. A refused rotation fires no start event, unlike a
        // targeted jump on a busy component.
        Assert.Equal(1, start.N);
    }

    // ---- scale --------------------------------------------------------------------------------

    [Fact]
    public void DoScaleParcentt_scales_by_a_factor_of_the_local_x_scale()
    {
        var s = Make<tweenScale>();
        s.Player = mover;
        // One loop, because the default repeats endlessly and would never reach the end event.
        s.loops = 1;
        mover.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        var end = Count.On(s.EndEvent);
        s.DoScaleParcentt(0.5f);
        // The x scale of 2 times 0.5 gives 1, which is stored in Scale and then used for all axes:
        // y goes from 3 to 1 and not to 1.5.
        Assert.Equal(1f, s.Scale);
        RunUntil(1.1f);
        Near(Vector3.One, mover.Transform.LocalScale);
        Assert.Equal(1, end.N);
    }

    [Fact]
    public void DoScale_of_an_object_makes_it_the_player()
    {
        var s = Make<tweenScale>();
        s.Scale = 3f;
        s.loops = 1;
        s.DoScale(mover);
        Assert.Same(mover, s.Player);
        RunUntil(1.1f);
        Near(new Vector3(3f), mover.Transform.LocalScale);
    }

    [Fact]
    public void A_counter_scale_keeps_the_excluded_objects_out_until_it_completes()
    {
        var root = At("root", Vector3.Zero);
        // Here the component sits on the object it scales, and the label is a child that would
        // normally grow with it.
        var s = root.AddComponent<tweenScale>();
        s.Player = root;
        s.loops = 1;
        var label = At("label", new Vector3(0f, 2f, 0f), root);
        s.ScalingExclude = new SceneObject?[] { label };
        var counter = new SceneObject("counter").AddComponent<countObj>();
        counter.counter = 4f;

        s.DoScale(counter);
        // The label is detached as soon as the scaling starts, which keeps its world scale at 1
        // while the root grows.
        Assert.Null(label.Transform.Parent);
        RunUntil(0.5f);
        Near(Vector3.One, label.Transform.LossyScale);
        RunUntil(1.1f);

        Near(new Vector3(4f), root.Transform.LocalScale);
        Assert.Same(root.Transform, label.Transform.Parent);
        Near(new Vector3(0f, 2f, 0f), label.Transform.Position);
        // Put back under a root of scale 4 with its world size kept, the label needs a local scale
        // of 1 / 4 = 0.25.
        Near(new Vector3(0.25f), label.Transform.LocalScale);
        Assert.False(s.thisTween.IsActive);
    }

    [Fact]
    public void DestroyTween_ends_an_endless_scale_without_its_end_event()
    {
        var s = Make<tweenScale>();
        s.Player = mover;
        s.Scale = 2f;
        var end = Count.On(s.EndEvent);
        s.DoScale();
        RunUntil(2.5f);
        s.DestroyTween();
        // Unlike StopTween, this call gives the component up at once, which is why the scaling
        // further down can start.
        Assert.False(s.thisTween.IsActive);
        var frozen = mover.Transform.LocalScale;
        RunUntil(3f);
        Assert.Equal(frozen, mover.Transform.LocalScale);
        Assert.Equal(0, end.N);

        s.loops = 1;
        s.Scale = 5f;
        s.DoScale();
        // The new scaling begins at 3 s and takes 1 s.
        RunUntil(4.1f);
        Near(new Vector3(5f), mover.Transform.LocalScale);
        Assert.Equal(1, end.N);
    }

    // ---- throws -------------------------------------------------------------------------------

    tweenThrow Thrower()
    {
        // The thrower stands at a height of 1, apart from the target and the origin, so a copy
        // left at the thrower can be told from one that flew.
        var t = At("thrower", new Vector3(0f, 1f, 0f)).AddComponent<tweenThrow>();
        var prefab = new SceneObject("ball");
        prefab.SetActive(false);
        t.Prefab = prefab;
        t.To = target;
        return t;
    }

    /// <summary>
    /// Keeps only objects without a parent. Thrown copies are looked for here because they are not
    /// children of the thrower.
    /// </summary>
    List<SceneObject> Roots() => host.World.AllObjects(true).Where(o => o.Transform.Parent is null).ToList();

    [Fact]
    public void A_throw_while_one_flies_leaves_a_motionless_copy_at_the_thrower()
    {
        var t = Thrower();
        t.Prefab!.SetActive(true);
        var start = Count.On(t.startEvent);
        var end = Count.On(t.EndEvent);
        t.Throw();
        Frames(5);
        // The second throw still fires the start event and makes its copy, but the component is
        // busy and starts no flight for it. That gives two copies, two starts and one end.
        t.Throw();
        RunUntil(1.2f);

        var balls = Roots().Where(o => o.Name.StartsWith("ball") && o != t.Prefab).ToList();
        // The checks by index rely on the older copy being listed first.
        Assert.Equal(2, balls.Count);
        Near(target.Transform.Position, balls[0].Transform.Position);
        Near(new Vector3(0f, 1f, 0f), balls[1].Transform.Position);
        Assert.Equal(2, start.N);
        Assert.Equal(1, end.N);
    }

    [Fact]
    public void ThrowTo_a_listener_only_retargets_the_next_throw()
    {
        var t = Thrower();
        var start = Count.On(t.startEvent);
        var listener = new SceneObject("listener").AddComponent<customListenerEvent>();
        var elsewhere = At("elsewhere", new Vector3(-3f, 0f, 6f));
        listener.itemHere = elsewhere;

        t.ThrowTo(listener);
        // ThrowTo only takes over the listener's item as the goal: no event and no copy until
        // Throw is called.
        Assert.Same(elsewhere, t.To);
        Assert.Equal(0, start.N);
        t.Throw();
        RunUntil(1.2f);
        // The prefab's name begins with ball too, so the last match is taken and then checked not
        // to be the prefab.
        var ball = Roots().Last(o => o.Name.StartsWith("ball"));
        Assert.NotSame(t.Prefab, ball);
        Near(elsewhere.Transform.Position, ball.Transform.Position);
    }

    /// <summary>
    /// The number of copies is one less than the number of points: five points send four, a single
    /// point sends none, and an empty list is accepted.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void SpawnCoin_flies_a_copy_from_every_point_but_the_last(int points, int copies)
    {
        var dest = At("dest", new Vector3(0f, 10f, 0f));
        var c = Make<coinThrowMachine>();
        c.destination = dest.Transform;
        var coin = new SceneObject("coin");
        coin.SetActive(false);
        c.prefab = coin;
        for (int i = 0; i < points; i++) c.points.Add(At("p" + i, new Vector3(i, 0f, 0f)).Transform);

        c.SpawnCoin();
        // Called again while the first coins are flying, to show that they do not block it: five
        // points give 2 x 4 = 8 copies under the destination.
        c.SpawnCoin();
        RunUntil(1.1f);

        Assert.Equal(copies * 2, dest.Transform.ChildCount);
        foreach (var child in dest.Transform.Children) Near(dest.Transform.Position, child.Position);
        Assert.False(c.thisTween.IsActive);
    }

    // ---- progress events ------------------------------------------------------------------------

    [Fact]
    public void Percent_events_count_time_and_the_full_entry_never_fires()
    {
        var m = Make<tweenMove>();
        m.Player = mover;
        m.To = target;
        // The default ease covers more than half the way before half the time is up, so a first
        // firing at 1 s shows that the percentage follows time and not distance.
        m.duration = 2f;
        var watcher = new SceneObject("watcher").AddComponent<tweenPercentEvent>();
        watcher.MyTween = m;
        var half = new tweenPercentEvent.percentEventClass { percent = 0.5f };
        var full = new tweenPercentEvent.percentEventClass { percent = 1f };
        watcher.percentEventList.Add(half);
        watcher.percentEventList.Add(full);
        var halfCount = Count.On(half.percentEvent);
        var fullCount = Count.On(full.percentEvent);
        var seen = new List<float>();

        m.JumpPath();
        while (Now < 2.5f)
        {
            host.Frame();
            seen.Add(watcher.DonePercent);
        }

        Assert.Equal(0, fullCount.N);
        // One frame of slack allows for the order in which the tween and the watcher are updated.
        Assert.All(halfCount.Times, t => Assert.True(t >= 1f - Dt, $"fired at {t}"));
        // every frame from one second on until the move completed
        Assert.InRange(halfCount.N, 58, 61);
        // On completion the value drops back to 0 and is never seen at 1, which is why the entry
        // at 1 gets no chance to fire.
        Assert.Equal(0f, watcher.DonePercent);
        Assert.True(seen.Max() < 1f);
    }

    [Fact]
    public void Percent_events_keep_firing_on_a_paused_tween()
    {
        var m = Make<tweenMove>();
        m.Player = mover;
        m.To = target;
        var watcher = new SceneObject("watcher").AddComponent<tweenPercentEvent>();
        watcher.MyTween = m;
        var entry = new tweenPercentEvent.percentEventClass { percent = 0.25f };
        watcher.percentEventList.Add(entry);
        var fired = Count.On(entry.percentEvent);
        m.JumpPath();
        RunUntil(0.5f);
        m.StopTween();
        int before = fired.N;
        Frames(30);
        // A stopped tween keeps its progress of about 0.5, above the entry's 0.25, so the event
        // goes on firing once in each frame.
        Assert.Equal(before + 30, fired.N);
        Assert.InRange(watcher.DonePercent, 0.45f, 0.55f);
    }

    [Fact]
    public void Percent_runs_back_on_the_return_leg_of_a_yoyo()
    {
        var s = Make<tweenScale>();
        s.Player = mover;
        s.Scale = 2f;
        s.loopType = LoopType.Yoyo;
        var watcher = new SceneObject("watcher").AddComponent<tweenPercentEvent>();
        watcher.MyTween = s;
        s.DoScale();
        RunUntil(0.75f);
        Assert.InRange(watcher.DonePercent, 0.7f, 0.8f);
        RunUntil(1.25f);
        // At 1.25 s the return leg is a quarter done, so the value is 1 - 0.25 = 0.75, the same as
        // at 0.75 s on the way out. A restart loop would show 0.25.
        Assert.InRange(watcher.DonePercent, 0.7f, 0.8f);
    }
}
