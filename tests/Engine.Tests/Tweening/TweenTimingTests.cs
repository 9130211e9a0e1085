/*
 * Checks when tweens start, advance, loop and end, under delays, speeds, time scales and eases.
 * The host steps exactly 1/8 s per frame, so the tests can name the frame in which a tween must
 * end and the value it must hold on the way. Seconds turns a time into a whole number of such
 * frames. Some tests change Time.TimeScale, which does not belong to the host, so Dispose sets it
 * back to 1.
 */
using System.Collections;
using System.Numerics;
using Engine.Math;
using Engine.Scenes;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests : TweenTestHost
{
    /// <summary>
    /// Sets a linear ease explicitly, so the numbers below do not depend on the engine's default
    /// ease.
    /// </summary>
    static Tween Count(Box b, float end, float duration) =>
        Tweens.To(b, static x => x.Value, static (x, v) => x.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_float_tween_runs_its_duration_through_the_frame_loop_and_is_recycled_at_the_end()
    {
        var b = new Box();
        var t = Count(b, 10f, 1f);
        Frames(4);
        Near(5f, b.Value);
        Assert.True(t.IsPlaying);
        Frames(4);
        Assert.Equal(10f, b.Value);
        Assert.False(t.IsActive);
        Assert.Equal(0, Engine.ActiveCount);
    }

    /// <summary>
    /// Starts a 1 s tween and a 1 s wait in the same update and notes the frame in which each ends.
    /// The fields stay at -1 until then, so a tween that never finished cannot pass for one that
    /// did.
    /// </summary>
    sealed class Starter : Component
    {
        public int tweenDone = -1, waitDone = -1;
        bool begun;

        protected internal override void OnUpdate()
        {
            // OnUpdate runs every frame; without this flag new tweens and routines would keep
            // starting and overwrite the recorded frames.
            if (begun) return;
            begun = true;
            Tweens.Value(this, 0f, 1f, 1f, static (_, _) => { }).OnComplete(static s => s.tweenDone = Time.FrameCount, this);
            StartRoutine(Timer());
        }

        IEnumerator Timer()
        {
            yield return Wait.Seconds(1f);
            waitDone = Time.FrameCount;
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_ends_in_the_same_frame_as_a_timed_wait_of_its_length()
    {
        var s = new SceneObject("starter").AddComponent<Starter>();
        Frames(20);
        Assert.True(s.tweenDone > 0);
        Assert.Equal(s.waitDone, s.tweenDone);
        // The component starts both in frame 1, and 1 s takes eight more frames, so they end in
        // frame 9.
        Assert.Equal(1 + 8, s.tweenDone);
    }

    [Fact]
    public void A_delay_postpones_the_start_and_the_start_values_are_read_when_it_ends()
    {
        var mover = NewObject();
        int starts = 0;
        var t = mover.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        Frames(2);
        Assert.Equal(Vector3.Zero, mover.Position);
        // Moved halfway through the 0.5 s delay. Since the start is read only when the delay ends,
        // the tween runs from 4 to 10 and is at 7 half a second later; a start read at creation
        // would give 5.
        mover.Position = new Vector3(4, 0, 0);
        Frames(2);
        Assert.Equal(1, starts);
        Frames(4);
        Near(new Vector3(7, 0, 0), mover.Position);
        Frames(4);
        Near(new Vector3(10, 0, 0), mover.Position);
        Assert.False(t.IsActive);
        Assert.Equal(1, starts);
    }

    // float 0 -> 10 over 1 s per loop
    [Theory]
    [InlineData(2, LoopType.Restart, 2.5f, 10f)]
    [InlineData(2, LoopType.Yoyo, 7.5f, 0f)]
    [InlineData(3, LoopType.Yoyo, 7.5f, 10f)]
    [InlineData(3, LoopType.Incremental, 12.5f, 30f)]
    [InlineData(1, LoopType.Yoyo, 2.5f, 10f)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float atOneAndAQuarter, float end)
    {
        var b = new Box();
        int steps = 0, completes = 0;
        var t = Count(b, 10f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // A single loop is already over at 1.25 s, so its middle value is not checked.
        if (loops > 1)
        {
            Seconds(1.25f);
            Near(atOneAndAQuarter, b.Value);
            Assert.Equal(1, t.CompletedLoops);
        }
        Seconds(loops + 1f);
        Near(end, b.Value);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// After 10.5 s ten loops are done, and the eleventh runs forward and is half way, at 5.
    /// Completing by hand finishes that loop only, so the value lands on its end, 10.
    /// </summary>
    [Fact]
    public void Endless_loops_never_complete_until_completed_by_hand_at_the_end_of_their_loop()
    {
        var b = new Box();
        bool completed = false;
        var t = Count(b, 10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        Seconds(10.5f);
        Assert.False(completed);
        Assert.Equal(10, t.CompletedLoops);
        Near(5f, b.Value);
        t.Complete();
        Assert.True(completed);
        Near(10f, b.Value);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// At 1 s half of the first 2 s loop has passed, a quarter of all 4 s, while OutQuad has
    /// already covered 0.75 of the way (6 of 8). At 2.5 s the returning loop is 0.25 through,
    /// LegFraction runs back to 0.75, and the whole stands at 2.5 / 4 = 0.625.
    /// </summary>
    [Fact]
    public void Progress_fractions_count_time_not_eased_distance_and_run_back_on_a_yoyo_return()
    {
        var mover = NewObject();
        var t = mover.MoveTo(new Vector3(8, 0, 0), 2f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        Seconds(1f);
        Near(0.5f, t.LoopFraction);
        Near(0.25f, t.Fraction);
        Near(6f, mover.Position.X);
        Seconds(1.5f);
        Near(0.25f, t.LoopFraction);
        Near(0.75f, t.LegFraction);
        Near(0.625f, t.Fraction);
    }

    /// <summary>
    /// With SetSpeedBased the last argument is read as units per second, and the duration follows
    /// from the distance. All three come to 2 s, so they are still active after 15 frames and end
    /// in the 16th.
    /// </summary>
    [Fact]
    public void Speed_based_tweens_take_distance_over_speed()
    {
        var mover = NewObject();
        var move = mover.MoveTo(new Vector3(6, 8, 0), 5f).SetSpeedBased().SetEase(Ease.Linear);     // 10 units at 5/s
        var b = new Box();
        var count = Count(b, -6f, 3f).SetSpeedBased();                                           // 6 at 3/s
        var turner = NewObject("turner");
        var turn = turner.RotateTo(new Vector3(0, 90, 0), 45f).SetSpeedBased();                     // 90 degrees at 45/s
        Seconds(1.875f);
        Assert.True(move.IsActive && count.IsActive && turn.IsActive);
        Near(2f, move.Duration);
        Near(2f, count.Duration);
        Near(2f, turn.Duration, 1e-3f);
        Seconds(0.125f);
        Assert.False(move.IsActive || count.IsActive || turn.IsActive);
        Near(new Vector3(6, 8, 0), mover.Position);
        Assert.Equal(-6f, b.Value);
    }

    /// <summary>
    /// The path is 20 units long however many points divide it, so at 5 units per second it takes 4
    /// s and is at 10 after 2 s.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_speed_based_path_takes_its_length_over_speed_whatever_the_number_of_waypoints(int waypoints)
    {
        var mover = NewObject();
        var points = Enumerable.Range(1, waypoints).Select(i => new Vector3(0, 0, 20f * i / waypoints)).ToArray();
        var t = mover.FollowPath(points, 5f, PathType.CatmullRom).SetSpeedBased().SetEase(Ease.Linear);
        Seconds(2f);
        Near(4f, t.Duration, 1e-3f);
        Near(new Vector3(0, 0, 10), mover.Position, 1e-2f);
        Seconds(2f);
        Assert.False(t.IsActive);
        Near(new Vector3(0, 0, 20), mover.Position);
    }

    // frames of 1/8 s needed for a 1-second tween
    [Theory]
    [InlineData(1f, false, 1f, 8)]
    [InlineData(0.5f, false, 1f, 16)]
    [InlineData(0.5f, true, 1f, 8)]
    [InlineData(1f, false, 2f, 4)]
    [InlineData(0.5f, true, 0.5f, 16)]
    public void Game_time_scale_slows_scaled_tweens_only_and_each_tween_has_its_own_scale(float gameScale, bool unscaled, float tweenScale, int frames)
    {
        Time.TimeScale = gameScale;
        var b = new Box();
        var t = Count(b, 1f, 1f).SetUnscaledTime(unscaled).SetTimeScale(tweenScale);
        Frames(frames - 1);
        Assert.True(t.IsActive);
        Frames(1);
        Assert.False(t.IsActive);
        Assert.Equal(1f, b.Value);
    }

    /// <summary>
    /// Four frames bring the unscaled tween half way, while the scaled one gets no time at all and
    /// stays at 0.
    /// </summary>
    [Fact]
    public void A_stopped_game_clock_freezes_scaled_tweens_while_unscaled_ones_run()
    {
        Time.TimeScale = 0f;
        var scaled = new Box();
        var real = new Box();
        Count(scaled, 1f, 1f);
        Count(real, 1f, 1f).SetUnscaledTime();
        Frames(4);
        Assert.Equal(0f, scaled.Value);
        Near(0.5f, real.Value);
    }

    [Fact]
    public void The_engine_time_scale_speeds_up_every_tween()
    {
        Engine.TimeScale = 2f;
        var b = new Box();
        var t = Count(b, 1f, 1f);
        // At double speed four frames cover the whole second.
        Frames(4);
        Assert.False(t.IsActive);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.TimeScale = -1f);
    }

    /// <summary>
    /// Calls Tweens.To directly because Count would override the default ease. Half way through,
    /// the curve has reached its key of 1 and the cube gives 0.5 * 0.5 * 0.5 = 0.125. The first
    /// value is compared with whatever DefaultEase is, so changing the default does not break the
    /// test.
    /// </summary>
    [Fact]
    public void The_default_ease_applies_to_new_tweens_and_a_custom_curve_shapes_the_motion()
    {
        var b = new Box();
        Tweens.To(b, static x => x.Value, static (x, v) => x.Value = v, 1f, 1f);
        var c = new Box();
        Tweens.To(c, static x => x.Value, static (x, v) => x.Value = v, 1f, 1f)
            .SetEase(new EaseCurve(new EaseKey(0f, 0f), new EaseKey(0.5f, 1f), new EaseKey(1f, 1f)));
        var d = new Box();
        Tweens.To(d, static x => x.Value, static (x, v) => x.Value = v, 1f, 1f).SetEase(static t => t * t * t);
        Frames(4);
        Near(Eases.Evaluate(Engine.DefaultEase, 0.5f), b.Value);
        Near(1f, c.Value);
        Near(0.125f, d.Value);
    }

    /// <summary>
    /// The exception comes from the call that passes the bad value, not from a later frame. NaN
    /// needs a case of its own because it compares false with every bound.
    /// </summary>
    [Fact]
    public void Bad_timing_values_are_refused_with_a_clear_error()
    {
        var mover = NewObject();
        Assert.Throws<ArgumentOutOfRangeException>(() => mover.MoveTo(Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => mover.MoveTo(Vector3.One, float.NaN));
        var t = mover.MoveTo(Vector3.One, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetTimeScale(float.NaN));
    }

    public override void Dispose()
    {
        // The scale outlives this host; left at 0 or 0.5 it could slow the tweens of a later test.
        Time.TimeScale = 1f;
        base.Dispose();
    }
}
