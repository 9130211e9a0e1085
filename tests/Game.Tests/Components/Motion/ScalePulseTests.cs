/*
 * Checks quickScaleTween, which scales another object and fires its event list for some of its
 * tweens. The constructor links the component to a separate target and sets a show time of 0.5 s,
 * so 0.25 s is half way and 0.6 s is past the end. The tests differ in what they expect of the
 * event list: the pop-in fires nothing, while the axis tweens fire once, twice or not at all.
 */
using System.Numerics;
using Engine.Scenes;
using Game.components.motion;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Motion;

public class ScalePulseTests : MotionHost
{
    readonly quickScaleTween pulse;
    readonly SceneObject target;
    readonly Fired fired;

    public ScalePulseTests()
    {
        target = new SceneObject("Block");
        pulse = new SceneObject("Pulse").AddComponent<quickScaleTween>();
        pulse.ToScale = target;
        pulse.showtime = 0.5f;
        fired = Fired.On(pulse.Event);
    }

    [Fact]
    public void DoEvent_pops_the_target_in_from_zero_to_its_x_size_even_when_disabled()
    {
        // Three different sizes show which one counts: only x is read, so the target ends at 2 on
        // all three axes and its y and z of 1 and 3 are lost.
        target.Transform.LocalScale = new Vector3(2, 1, 3);
        pulse.Enabled = false;

        pulse.DoEvent();
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
        RunUntil(0.25f);
        Near(new Vector3(1f), target.Transform.LocalScale, 0.05f);       // linear: halfway at half time
        RunUntil(0.6f);

        Assert.Equal(new Vector3(2f), target.Transform.LocalScale);
        Assert.Equal(2f, pulse.scale);
        Assert.Equal(0, fired.Count);
    }

    /// <summary>
    /// ScaleX runs two tweens, one for x and one for z, and each fires, so its row expects two
    /// firings and both axes at 0.5. ScaleY changes y and fires nothing; ScaleZ changes z and fires
    /// once.
    /// </summary>
    [Theory]
    [InlineData("x", 0.5f, 2, 0.5f, 1f, 0.5f)]
    [InlineData("y", 2f, 0, 1f, 2f, 1f)]
    [InlineData("z", 2f, 1, 1f, 1f, 2f)]
    public void Axis_tweens_end_at_the_value_and_fire_the_list_per_tween_of_x_and_z(string axis, float to, int fires, float x, float y, float z)
    {
        switch (axis)
        {
            case "x": pulse.ScaleX(to); break;
            case "y": pulse.ScaleY(to); break;
            default: pulse.ScaleZ(to); break;
        }
        RunUntil(0.4f);
        Assert.Equal(0, fired.Count);
        RunUntil(0.6f);

        Assert.Equal(new Vector3(x, y, z), target.Transform.LocalScale);
        Assert.Equal(fires, fired.Count);
    }

    [Fact]
    public void StopScale_leaves_the_target_where_it_is_and_fires_nothing()
    {
        pulse.DoEvent();
        RunUntil(0.25f);
        pulse.StopScale();
        var mid = target.Transform.LocalScale;
        RunUntil(1f);

        Assert.Equal(mid, target.Transform.LocalScale);
        Assert.InRange(mid.X, 0.3f, 0.7f);

        // after ScaleX only the z half is stopped
        target.Transform.LocalScale = Vector3.One;
        pulse.ScaleX(0f);
        pulse.StopScale();
        RunUntil(2f);
        Assert.Equal(new Vector3(0f, 1f, 1f), target.Transform.LocalScale);
        // The one firing comes from the x tween, which ran on to 0. The z tween was stopped before
        // its first frame, so z stays at 1 and it fires nothing.
        Assert.Equal(1, fired.Count);
    }

    [Fact]
    public void Show_and_hide_switch_the_target_and_a_missing_target_is_reported()
    {
        pulse.DisableScaledObj();
        Assert.False(target.ActiveSelf);
        pulse.EnableScaledObj();
        Assert.True(target.ActiveSelf);

        pulse.ToScale = null;
        pulse.DoEvent();
        pulse.ScaleX(1f);
        pulse.checkIfLess(1f, 2f);
        // DoEvent reports under the name Scale, ScaleX under its own, and checkIfLess logs nothing
        // for these values.
        Assert.Equal(new[] { "Scale: ToScale is missing", "ScaleX(float): ToScale is missing" }, Errors);
    }
}
