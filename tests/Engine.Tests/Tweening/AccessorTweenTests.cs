/*
 * Checks tweens that read and write a value through getter and setter delegates or component
 * interfaces, along with timers, global pausing and null checks. A test makes a Box or Meter,
 * starts tweens on it, moves time on with Frames and then reads the target back. A frame lasts an
 * eighth of a second, as the one-second countdown shows by taking eight steps, so Frames(4) is
 * half of a one-second tween.
 */
using System.Numerics;
using Engine.Math;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class AccessorTweenTests : TweenTestHost
{
    [Fact]
    public void Vectors_and_colours_tween_through_plain_getters_and_setters()
    {
        // Half way, a channel is the mean of its start and target: Flat goes from (0, 2) to (2,
        // 4), and black's alpha of 1 drops to 0.5 on its way to 0.
        var b = new Box { Flat = new Vector2(0, 2), Point = new Vector3(1, 1, 1), Tint = Color.Black };
        Tweens.To(() => b.Flat, v => b.Flat = v, new Vector2(4, 6), 1f).SetEase(Ease.Linear);
        Tweens.To(() => b.Point, v => b.Point = v, new Vector3(3, 1, -1), 1f).SetEase(Ease.Linear);
        Tweens.To(() => b.Tint, v => b.Tint = v, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        Frames(4);
        Near(2f, b.Flat.X);
        Near(4f, b.Flat.Y);
        Near(new Vector3(2, 1, 0), b.Point);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), b.Tint);
    }

    [Fact]
    public void An_alpha_tween_leaves_the_colour_to_others()
    {
        var meter = new Engine.Scenes.SceneObject("m").AddComponent<Meter>();
        meter.Color = new Color(1, 0, 0, 1);
        meter.FadeTo(0f, 1f).SetEase(Ease.Linear);
        Frames(4);
        // Green changes while the fade runs. A fade that wrote back the whole colour it found at
        // its start would reset green to 0.
        meter.Color = meter.Color with { G = 1 };
        Frames(4);
        Assert.Equal(new Color(1, 1, 0, 0), meter.Color);
    }

    [Fact]
    public void Fill_and_colour_targets_tween_through_their_interfaces()
    {
        var meter = new Engine.Scenes.SceneObject("m").AddComponent<Meter>();
        meter.FillTo(1f, 0.5f).SetEase(Ease.Linear);
        meter.ColorTo(Color.Black, 0.5f).SetEase(Ease.Linear);
        Frames(2);
        Near(0.5f, meter.FillAmount);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), meter.Color);
        Frames(2);
        Near(1f, meter.FillAmount);
        Assert.Equal(Color.Black, meter.Color);
    }

    [Fact]
    public void A_value_tween_counts_down_and_reports_every_step()
    {
        var seen = new List<float>();
        bool done = false;
        // The starting 1 is not reported; the first call comes after one step, with 1 - 0.125 =
        // 0.875.
        Tweens.Value(1f, 0f, 1f, v => seen.Add(v)).SetEase(Ease.Linear).OnComplete(() => done = true);
        Frames(8);
        Assert.Equal(new[] { 0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f, 0f }, seen);
        Assert.True(done);
    }

    [Fact]
    public void A_relative_float_tween_adds_to_the_value_it_finds_when_it_starts()
    {
        var b = new Box { Value = 10f };
        Tweens.To(b, static x => x.Value, static (x, v) => x.Value = v, 5f, 0.5f).SetRelative().SetDelay(0.25f);
        Frames(1);
        // The two-frame delay is still running here, so the tween must start from 20 and end at
        // 25. A start value read at creation would give 15.
        b.Value = 20f;
        Frames(7);
        Assert.Equal(25f, b.Value);
    }

    [Fact]
    public void A_wait_calls_back_after_its_time()
    {
        var b = new Box();
        Tweens.After(0.5f, static x => x.Writes++, b);
        // Three frames make 0.375 s, short of the wait; the fourth lands on 0.5 s exactly.
        Frames(3);
        Assert.Equal(0, b.Writes);
        Frames(1);
        Assert.Equal(1, b.Writes);
    }

    [Fact]
    public void Callbacks_may_kill_their_own_tween_or_make_and_kill_others_during_the_pass()
    {
        var a = new Box();
        var b = new Box();
        Tween self = default;
        int updates = 0;
        // The lambda captures the variable self, not its value, so by the time it runs in a later
        // frame it sees the assigned handle.
        self = Tweens.To(a, static x => x.Value, static (x, v) => x.Value = v, 1f, 1f).OnUpdate(() => { if (++updates == 2) self.Kill(); });
        Tween made = default;
        Tweens.After(0.25f, () =>
        {
            made = Tweens.To(b, static x => x.Value, static (x, v) => x.Value = v, 1f, 0.25f).SetEase(Ease.Linear);
            // Killed before it has run a step, so its setter must not touch Writes.
            Tweens.To(b, static x => x.Writes, static (x, v) => x.Writes = (int)v, 100f, 1f).Kill();
        });
        Frames(6);
        Assert.Equal(2, updates);
        Assert.False(self.IsActive);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0, b.Writes);
        Assert.False(made.IsActive);
        Assert.Equal(0, Engine.ActiveCount);
    }

    [Fact]
    public void Pause_all_and_play_all_hold_and_release_every_tween()
    {
        var b = new Box();
        Tweens.To(b, static x => x.Value, static (x, v) => x.Value = v, 1f, 0.5f).SetEase(Ease.Linear);
        Frames(2);
        Assert.Equal(1, Tweens.PauseAll());
        // Four running frames would have finished the tween, so staying at 0.5 proves the hold.
        Frames(4);
        Near(0.5f, b.Value);
        Assert.Equal(1, Tweens.PlayAll());
        Frames(2);
        Assert.Equal(1f, b.Value);
    }

    [Fact]
    public void Null_targets_and_accessors_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Tweens.To<Box>(null!, static x => x.Value, static (x, v) => x.Value = v, 1f, 1f));
        // The cast fixes the value type, which a null getter cannot supply when the overload is
        // chosen.
        Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, (Action<float>)(_ => { }), 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.Text(() => "", _ => { }, null!, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.KillTarget(null!));
    }
}
