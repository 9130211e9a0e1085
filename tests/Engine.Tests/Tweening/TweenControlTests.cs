/*
 * Checks how tweens are stopped, paused, moved in time and looked up, and what happens when a
 * target is destroyed, a callback throws or the pool has to grow. The tests start tweens on a Box
 * or on scene objects, step the headless host in frames of 1/8 s where time must pass, then
 * compare values, callback counts and handle state. Tweens started through the static Tweens class
 * run in Engine, the tween engine of the host's world, so the totals of both can be compared
 * exactly.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenControlTests : TweenTestHost
{
    /// <summary>
    /// A new Box holds 0 and the ease is linear, so the expected value is the end times elapsed
    /// time over duration: a 1 s tween to 10 gains 1.25 per frame. The accessors get the box as an
    /// argument and capture nothing.
    /// </summary>
    static Tween Count(Box b, float end, float duration) =>
        Tweens.To(b, static x => x.Value, static (x, v) => x.Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Four frames are half of the second, so a plain kill leaves the value at 5, while a
    /// completing kill first jumps to 10 and fires OnComplete. OnKill fires once either way.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_with_or_without_completing_fires_the_completion_or_not(bool complete, float value, int completions)
    {
        var b = new Box();
        int completed = 0, killed = 0, updates = 0;
        var t = Count(b, 10f, 1f).OnComplete(() => completed++).OnKill(() => killed++).OnUpdate(() => updates++);
        Frames(4);
        int before = updates;
        t.Kill(complete);
        Assert.False(t.IsActive);
        Near(value, b.Value);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        Frames(8);
        // The handle is dead by now, so even a completing kill must change neither the value nor a
        // counter.
        t.Kill(true);
        Near(value, b.Value);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        // Completing runs one extra update to write the end value, so the count grows by 1 in that
        // case and by 0 in the other.
        Assert.Equal(before + completions, updates);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        var b = new Box();
        var t = Count(b, 8f, 1f);
        Frames(2);
        t.Pause();
        Assert.False(t.IsPlaying);
        Frames(10);
        // Two frames at 8 units per second give 2; the ten paused frames add nothing.
        Near(2f, b.Value);
        t.Play();
        // 0.25 s ran before the pause, so six frames (0.75 s) finish the tween.
        Frames(6);
        Assert.False(t.IsActive);
        Assert.Equal(8f, b.Value);
    }

    [Fact]
    public void A_tween_kept_after_completion_can_be_rewound_restarted_and_sent_to_a_time()
    {
        var b = new Box();
        int completed = 0;
        // With automatic killing left on, the handle would go dead at completion and the calls
        // below would have nothing to act on.
        var t = Count(b, 10f, 1f).SetAutoKill(false).OnComplete(() => completed++);
        Frames(8);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);

        t.Rewind();
        Assert.Equal(0f, b.Value);
        // Rewind leaves the tween paused as well, so these frames must not move it off 0.
        Frames(2);
        Assert.Equal(0f, b.Value);

        // Goto writes the value for that time at once, with no frame run, and does not resume
        // playback.
        t.Goto(0.25f);
        Near(2.5f, b.Value);
        Assert.False(t.IsPlaying);

        t.Restart();
        Frames(4);
        Near(5f, b.Value);
        Frames(4);
        // One completion comes from the first run and one from the run after Restart; Rewind and
        // the Goto to 0.25 s add none.
        Assert.Equal(2, completed);
        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Goto_past_the_end_completes_and_recycles_an_auto_killed_tween()
    {
        var b = new Box();
        bool done = false;
        var t = Count(b, 10f, 1f).OnComplete(() => done = true);
        // 5 s lies past the 1 s duration, so the value stops at 10 instead of running on to 50.
        // Completion and recycling both happen inside this call.
        t.Goto(5f);
        Assert.True(done);
        Assert.Equal(10f, b.Value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void An_old_handle_never_reaches_the_tween_that_reuses_its_slot()
    {
        var b = new Box();
        var old = Count(b, 1f, 0.125f);
        // The first frame already ends the 0.125 s tween, which frees its slot before the next one
        // is created.
        Frames(2);
        Assert.False(old.IsActive);
        var fresh = Count(new Box(), 1f, 1f);
        // Calls through a dead handle are ignored without an exception. If one got through, fresh
        // would be paused, killed or left with 5 loops.
        old.Pause();
        old.Kill();
        old.SetLoops(5);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(1, fresh.Loops);
        Assert.NotEqual(old, fresh);
        Assert.Equal(0f, old.Fraction);
        Assert.Equal(default, Tween.None);
    }

    [Fact]
    public void Tweens_are_killed_paused_and_found_by_target_and_by_id()
    {
        var a = NewObject("a");
        var c = NewObject("c");
        var moveA = a.MoveTo(Vector3.One, 1f);
        var scaleA = a.ScaleTo(2f, 1f);
        var moveC = c.MoveTo(Vector3.One, 1f).SetId("c-move");
        var b = new Box();
        var count = Count(b, 1f, 1f).SetId(7);

        Assert.True(Tweens.IsTweening(a));
        Assert.True(a.IsTweening());
        // Both tweens were started on the Transform, yet its SceneObject finds them too. The
        // lookup methods return how many tweens they touched.
        Assert.Equal(2, Tweens.KillTarget(a.SceneObject));
        Assert.False(moveA.IsActive || scaleA.IsActive);
        Assert.False(Tweens.IsTweening(a));

        Assert.Equal(1, Tweens.PauseTarget(c));
        Assert.False(moveC.IsPlaying);
        Assert.Equal(1, Tweens.PlayTarget(c));
        Assert.Equal(1, Tweens.KillId("c-move"));
        Assert.False(moveC.IsActive);

        // Completing writes the end value at once, so the box goes from 0 to 1 although no frame
        // has run.
        Assert.Equal(1, Tweens.KillId(7, complete: true));
        Assert.Equal(1f, b.Value);
        Assert.Equal(0, Tweens.KillAll());
    }

    [Fact]
    public void Kill_all_stops_every_tween_without_completing_by_default()
    {
        int completed = 0;
        for (int i = 0; i < 5; i++) Count(new Box(), 1f, 1f).OnComplete(() => completed++);
        Tweens.Sequence().Append(Count(new Box(), 1f, 1f));
        Frames(1);
        // Five tweens and one sequence make 6: the tween appended to the sequence is not counted
        // on its own.
        Assert.Equal(6, Tweens.KillAll());
        Frames(10);
        Assert.Equal(0, completed);
        Assert.Equal(0, Engine.ActiveCount);
    }

    public enum Ending { DestroyNow, DestroyAtFrameEnd, DestroyComponent }

    /// <summary>
    /// One tween runs on the Transform and one on the Meter. Destroying the scene object ends both
    /// without OnComplete, while destroying only the Meter leaves the move running to its end.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyNow)]
    [InlineData(Ending.DestroyAtFrameEnd)]
    [InlineData(Ending.DestroyComponent)]
    public void A_tween_whose_target_was_destroyed_ends_quietly(Ending ending)
    {
        var mover = NewObject();
        var meter = mover.SceneObject.AddComponent<Meter>();
        bool completed = false;
        var move = mover.MoveTo(Vector3.One, 1f).OnComplete(() => completed = true);
        var fill = meter.FillTo(1f, 1f).OnComplete(() => completed = true);
        Frames(2);
        switch (ending)
        {
            case Ending.DestroyNow: SceneObject.DestroyImmediate(mover.SceneObject); break;
            case Ending.DestroyAtFrameEnd: SceneObject.Destroy(mover.SceneObject); break;
            case Ending.DestroyComponent: SceneObject.Destroy(meter); break;
        }
        Frames(10);
        Assert.False(fill.IsActive);
        // Twelve frames have passed by now and the move needs eight, so a surviving move shows up
        // through completed rather than through IsActive.
        Assert.Equal(ending == Ending.DestroyComponent, move.IsActive || completed);
        if (ending != Ending.DestroyComponent) Assert.False(completed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_tween_on_a_scene_object_given_as_target_ends_with_it()
    {
        var holder = new SceneObject("holder");
        var b = new Box();
        // A Box has no lifetime the engine can follow, so the tween is tied to the holder
        // explicitly.
        var t = Count(b, 1f, 1f).SetTarget(holder);
        Frames(2);
        SceneObject.DestroyImmediate(holder);
        // The tween is checked after one more frame, long before its own end at eight frames, so
        // only the destroyed holder can have ended it.
        Frames(1);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.KillAll());
    }

    /// <summary>
    /// The tween lasts four frames and its update callback throws in each one, yet the motion
    /// reaches its end and OnKill still runs. Four update errors and one from OnComplete make the
    /// five log entries.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_with_its_object_and_ends_only_that_call()
    {
        var mover = NewObject("thrower");
        int updates = 0;
        bool killed = false;
        var t = mover.MoveTo(new Vector3(1, 0, 0), 0.5f)
            .OnUpdate(() => { updates++; throw new InvalidOperationException("update broke"); })
            .OnComplete(() => throw new InvalidOperationException("complete broke"))
            .OnKill(() => killed = true);
        Frames(6);
        Assert.Equal(4, updates);
        Assert.True(killed);
        Assert.False(t.IsActive);
        Near(new Vector3(1, 0, 0), mover.Position);
        var errors = Errors.ToList();
        Assert.Equal(5, errors.Count);
        Assert.All(errors, e => Assert.Equal("thrower", e.ObjectPath));
        Assert.Contains(errors, e => e.Message.Contains("complete broke"));
    }

    [Fact]
    public void A_failing_setter_is_logged_and_ends_its_tween_while_others_go_on()
    {
        var meter = new SceneObject("gauge").AddComponent<Meter>();
        var broken = Tweens.To(meter, static m => m.FillAmount, static (_, _) => throw new InvalidOperationException("no fill"), 1f, 1f);
        var b = new Box();
        var fine = Count(b, 1f, 1f);
        Frames(8);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, b.Value);
        // A single entry after eight frames shows that the tween ended at its first failing write
        // instead of failing again on every frame. The path comes from the scene object that owns
        // the Meter.
        var error = Assert.Single(Errors);
        Assert.Contains("no fill", error.Message);
        Assert.Equal("gauge", error.ObjectPath);
        Assert.False(fine.IsActive);
    }

    [Fact]
    public void Capacity_grows_past_its_setting_when_more_tweens_run()
    {
        Tweens.SetCapacity(4, 1);
        // The sizes build on the capacity actually in place, not on the 4 and 1 asked for, so the
        // pool is certain to overflow.
        int extraTweens = Engine.TweenCapacity + 10, sequences = Engine.SequenceCapacity + 3;
        var boxes = Enumerable.Range(0, extraTweens).Select(_ => new Box()).ToList();
        foreach (var b in boxes) Count(b, 1f, 1f);
        for (int i = 0; i < sequences; i++) Tweens.Sequence().Append(Count(new Box(), 1f, 0.5f));
        // Each sequence adds one to the active count, its appended tween included.
        Assert.Equal(extraTweens + sequences, Engine.ActiveCount);
        Assert.True(Engine.TweenCapacity >= extraTweens + sequences);
        Assert.True(Engine.SequenceCapacity >= sequences);
        Assert.Contains(log, e => e.Level == LogLevel.Info && e.Message.StartsWith("tween capacity raised"));
        Frames(8);
        Assert.All(boxes, b => Assert.Equal(1f, b.Value));
        Assert.Equal(0, Engine.ActiveCount);
    }

    [Fact]
    public void Setting_the_capacity_makes_room_ahead_and_refuses_negative_sizes()
    {
        Tweens.SetCapacity(1000, 5);
        Assert.True(Engine.TweenCapacity >= 1000);
        Assert.True(Engine.SequenceCapacity >= 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.SetCapacity(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.SetCapacity(0, -1));
    }

    /// <summary>
    /// Each event adds its own power of ten, so the digits of the sum count the calls. A 0.25 s
    /// tween takes two frames: 1 + 2 * 10 + 100 + 1000 + 10000 = 11121, and the third frame adds
    /// nothing.
    /// </summary>
    [Fact]
    public void Callbacks_take_a_state_argument_instead_of_a_closure()
    {
        var b = new Box();
        Count(b, 1f, 0.25f)
            .OnStart(static x => x.Writes += 1, b)
            .OnUpdate(static x => x.Writes += 10, b)
            .OnStepComplete(static x => x.Writes += 100, b)
            .OnComplete(static x => x.Writes += 1000, b)
            .OnKill(static x => x.Writes += 10000, b);
        Frames(3);
        Assert.Equal(11121, b.Writes);
    }

    /// <summary>
    /// The tween lasts a single frame, so all five callbacks fall into one step. The text "update
    /// 1" also proves that the value is written before OnUpdate runs.
    /// </summary>
    [Fact]
    public void Callbacks_fire_in_order_on_the_completing_step()
    {
        var order = new List<string>();
        var b = new Box();
        Count(b, 1f, 0.125f)
            .OnStart(() => order.Add("start"))
            .OnUpdate(() => order.Add("update " + b.Value))
            .OnStepComplete(() => order.Add("step"))
            .OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        Frames(2);
        Assert.Equal(new[] { "start", "update 1", "step", "complete", "kill" }, order);
    }
}
