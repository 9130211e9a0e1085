/*
 * Checks sequences, which place tweens, gaps, callbacks and other sequences on one timeline. A
 * tween added to a sequence is driven by it from then on, and reads its start value when the
 * playhead reaches it rather than when it is built. Tests build the timeline, move time on with
 * Seconds or jump with Complete, then compare positions with the order or number of callbacks.
 * Changes have to be made before the sequence starts.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : TweenTestHost
{
    [Fact]
    public void Appended_tweens_play_one_after_another_each_starting_where_the_last_ended()
    {
        var mover = NewObject();
        // The second move must pick up its start at (10, 0, 0). Had it read the origin while being
        // built, x would be back at 5 after 1.5 s.
        var s = Tweens.Sequence()
            .Append(mover.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(mover.MoveTo(new Vector3(10, 10, 0), 1f).SetEase(Ease.Linear));
        Assert.Equal(2f, s.Duration);
        Seconds(0.5f);
        Near(new Vector3(5, 0, 0), mover.Position);
        Seconds(1f);
        Near(new Vector3(10, 5, 0), mover.Position);
        Seconds(0.5f);
        Near(new Vector3(10, 10, 0), mover.Position);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Join_insert_intervals_and_callbacks_take_their_places_on_the_timeline()
    {
        var mover = NewObject();
        var events = new List<string>();
        // Join starts alongside the last appended tween, at 0. The gap runs from 1 to 1.5 s, with
        // the callback at its end. The inserted move covers 0.25 to 0.75 s and does not lengthen
        // the whole.
        var s = Tweens.Sequence()
            .Append(mover.MoveXTo(4, 1f).SetEase(Ease.Linear))
            .Join(mover.ScaleTo(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add("after interval"))
            .Insert(0.25f, mover.MoveYTo(2, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => events.Add("half"))
            .OnComplete(() => events.Add("done"));
        Assert.Equal(1.5f, s.Duration);
        Seconds(0.5f);
        // At 0.5 s the x move is half done, the y move is half way through its own span, and the
        // scale has just finished.
        Near(new Vector3(2, 1, 0), mover.Position);
        Near(new Vector3(3, 3, 3), mover.LocalScale);
        Assert.Equal(new[] { "half" }, events);
        Seconds(1f);
        Near(new Vector3(4, 2, 0), mover.Position);
        // The last callback shares its time with the end of the sequence and must still fire
        // before OnComplete.
        Assert.Equal(new[] { "half", "after interval", "done" }, events);
    }

    [Fact]
    public void Nested_tween_callbacks_fire_and_a_restarting_sequence_plays_everything_again()
    {
        var mover = NewObject();
        int nestedDone = 0, calls = 0, steps = 0, done = 0;
        Tweens.Sequence()
            .Append(mover.MoveXTo(1, 0.5f).SetEase(Ease.Linear).OnComplete(() => nestedDone++))
            .AppendCallback(() => calls++)
            .SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => steps++)
            .OnComplete(() => done++);
        Seconds(0.75f);
        // This is half way into the second of three loops of 0.5 s, so x has gone back to 0 and
        // risen to 0.5 again.
        Near(0.5f, mover.Position.X);
        Seconds(0.75f);
        Assert.Equal(3, nestedDone);
        Assert.Equal(3, calls);
        Assert.Equal(3, steps);
        // OnStepComplete counts loops, while OnComplete waits for the last of them.
        Assert.Equal(1, done);
        Near(1f, mover.Position.X);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var mover = NewObject();
        Tweens.Sequence()
            .Append(mover.MoveXTo(4, 1f).SetEase(Ease.Linear))
            .Append(mover.MoveYTo(4, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // One way takes 2 s, so this is 0.5 s into the return. Items play back in reverse order: y
        // falls from 4 to 2 while x stays at 4.
        Seconds(2.5f);
        Near(new Vector3(4, 2, 0), mover.Position);
        Seconds(1f);
        Near(new Vector3(2, 0, 0), mover.Position);
        Seconds(0.5f);
        Near(Vector3.Zero, mover.Position);
    }

    [Fact]
    public void Sequences_nest_inside_sequences()
    {
        var mover = NewObject();
        var inner = Tweens.Sequence()
            .Append(mover.MoveXTo(1, 0.5f).SetEase(Ease.Linear))
            .Append(mover.MoveXTo(2, 0.5f).SetEase(Ease.Linear));
        // inner lasts 1 s and begins at 0.5 s, so at 1 s it has finished its first half and x is
        // 1.
        var outer = Tweens.Sequence()
            .Append(mover.MoveYTo(1, 0.5f).SetEase(Ease.Linear))
            .Append(inner);
        Assert.Equal(1.5f, outer.Duration);
        Seconds(1f);
        Near(new Vector3(1, 1, 0), mover.Position);
        Seconds(0.5f);
        Near(new Vector3(2, 1, 0), mover.Position);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_item_to_its_end_in_order()
    {
        var mover = NewObject();
        var events = new List<string>();
        var s = Tweens.Sequence()
            .Append(mover.MoveXTo(3, 1f).OnComplete(() => events.Add("x")))
            .AppendCallback(() => events.Add("call"))
            .Append(mover.MoveZTo(5, 1f).OnComplete(() => events.Add("z")));
        // No frame has run yet. Complete must start and finish the items in timeline order, firing
        // their callbacks along the way.
        s.Complete();
        Near(new Vector3(3, 0, 5), mover.Position);
        Assert.Equal(new[] { "x", "call", "z" }, events);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_a_destroyed_target_drops_out_alone()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        var moveA = a.MoveXTo(4, 1f).SetEase(Ease.Linear);
        var moveB = b.MoveXTo(4, 1f).SetEase(Ease.Linear);
        var s = Tweens.Sequence().Append(moveA).Join(moveB);
        Assert.True(moveA.IsNested);
        Seconds(0.25f);
        // Losing its target ends moveA, but the sequence carries on and moveB keeps its pace,
        // reaching 2 at 0.5 s.
        SceneObject.DestroyImmediate(a.SceneObject);
        Seconds(0.25f);
        Assert.False(moveA.IsActive);
        Near(2f, b.Position.X);
        // Kill stops moveB where it is and does not run it to its end, so b stays at 2.
        s.Kill();
        Assert.False(moveB.IsActive);
        Seconds(0.5f);
        Near(2f, b.Position.X);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_tween_that_already_played_or_a_started_sequence_refuses_changes()
    {
        var mover = NewObject();
        var played = mover.MoveXTo(1, 1f);
        var s = Tweens.Sequence().Append(NewObject("other").MoveXTo(1, 1f));
        // This frame is what makes both started. The two appends below are then refused through a
        // logged error, not an exception, and leave played and s as they were.
        Frames(1);
        Tweens.Sequence().Append(played);
        s.Append(mover.MoveYTo(1, 1f));
        Assert.Equal(2, Errors.Count());
        Assert.True(played.IsPlaying);
        Assert.Equal(1f, s.Duration);
    }

    [Fact]
    public void Speed_based_tweens_in_a_sequence_measure_from_where_they_are_appended()
    {
        var mover = NewObject();
        // With SetSpeedBased the 3 means units per second, so 6 units take 2 s. The length is
        // needed as soon as the tween is appended, before any frame runs.
        var s = Tweens.Sequence().Append(mover.MoveTo(new Vector3(0, 0, 6), 3f).SetSpeedBased());
        Assert.Equal(2f, s.Duration);
    }

    [Fact]
    public void A_delayed_sequence_waits_before_reaching_its_first_item()
    {
        var mover = NewObject();
        mover.Position = Vector3.Zero;
        var s = Tweens.Sequence().Append(mover.MoveXTo(2, 1f).SetEase(Ease.Linear)).SetDelay(0.5f);
        Seconds(0.5f);
        // Moved at the very end of the delay. The item must start from 1 and be at 1.5 half way; a
        // start of 0 would give 1.
        mover.Position = new Vector3(1, 0, 0);
        Seconds(0.5f);
        Near(1.5f, mover.Position.X);
        Seconds(0.5f);
        Assert.False(s.IsActive);
    }
}
