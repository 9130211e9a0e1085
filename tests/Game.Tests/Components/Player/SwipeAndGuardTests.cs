/*
 * Checks how a held or dragged pointer turns a transform through SwipeControls, and how BodyGuard
 * turns its police transform according to the side those controls report. The pointer tests queue
 * an action with Pointer, run one or more frames on the inherited host, then assert, because the
 * action only shows its effect once a frame has run. Swiper and Guard build a fresh set of objects
 * for each case. The guard tests write the side directly, so they don't depend on swipe detection.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.player;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Player;

public class SwipeAndGuardTests : MotionHost
{
    // ---- SwipeControls --------------------------------------------------------------------------

    (SwipeControls swipe, Transform turned) Swiper()
    {
        var turned = At("turned", Vector3.Zero).Transform;
        var s = new SceneObject("swipe").AddComponent<SwipeControls>();
        s.Rotatable = turned;
        return (s, turned);
    }

    /// <summary>
    /// Signed yaw in degrees: an Euler Y of 357 reads as -3, so negative turns can be compared
    /// directly.
    /// </summary>
    static float Yaw(Transform t) => MathX.DeltaAngle(0f, t.LocalEulerAngles.Y);

    [Fact]
    public void Holding_still_turns_negatively_and_a_right_swipe_turns_positively_from_the_next_frame()
    {
        var (s, turned) = Swiper();
        Pointer(PointerAction.Down, 200f, 300f);
        host.Frame();
        Assert.True(s.startR);
        Assert.Equal(0f, Yaw(turned), 3);
        // The press frame only raised startR; each of these three frames then turns by -1 degree.
        Frames(3);
        Assert.Equal(-3f, Yaw(turned), 3);
        Assert.Null(s.sides);

        Pointer(PointerAction.Move, 211f, 300f);
        host.Frame();
        Assert.Equal("right", s.sides);
        // The frame that detects the swipe still turns by -1, from -3 to -4; the new side reverses
        // the turn one frame later.
        Assert.Equal(-4f, Yaw(turned), 3);
        host.Frame();
        Assert.Equal(-3f, Yaw(turned), 3);
    }

    /// <summary>
    /// The threshold is strict in both directions: exactly 10 pixels leaves the side null, while 11
    /// sets it.
    /// </summary>
    [Theory]
    [InlineData(-11f, "left")]
    [InlineData(10f, null)]
    [InlineData(-10f, null)]
    [InlineData(25f, "right")]
    public void Only_a_move_of_more_than_ten_pixels_sets_a_side(float dx, string? side)
    {
        var (s, _) = Swiper();
        Pointer(PointerAction.Down, 200f, 300f);
        host.Frame();
        Pointer(PointerAction.Move, 200f + dx, 300f);
        host.Frame();
        Assert.Equal(side, s.sides);
    }

    [Fact]
    public void Releasing_clears_the_side_but_the_hold_flag_stays_and_the_next_press_turns_at_once()
    {
        var (s, turned) = Swiper();
        Pointer(PointerAction.Down, 200f, 300f);
        host.Frame();
        Pointer(PointerAction.Move, 240f, 300f);
        host.Frame();
        Assert.Equal("right", s.sides);
        Pointer(PointerAction.Up, 240f, 300f);
        host.Frame();
        Assert.Null(s.sides);
        Assert.True(s.startR);

        // Because startR survived the release, the next press skips the idle first frame and turns
        // by -1 within its own frame.
        float before = Yaw(turned);
        Pointer(PointerAction.Down, 240f, 300f);
        host.Frame();
        Assert.Equal(before - 1f, Yaw(turned), 3);
    }

    [Fact]
    public void SetSidesNull_clears_the_side()
    {
        var (s, _) = Swiper();
        s.sides = "left";
        s.SetSidesNull();
        Assert.Null(s.sides);
    }

    // ---- BodyGuard ----------------------------------------------------------------------------------

    BodyGuard Guard(bool isLeft, string? side, out Transform police)
    {
        var controls = new SceneObject("controls").AddComponent<SwipeControls>();
        controls.Enabled = false; // the side is set by hand
        controls.sides = side;
        var g = At("guard", Vector3.Zero).AddComponent<BodyGuard>();
        police = At("police", Vector3.Zero, g.SceneObject).Transform;
        g.police = police;
        g.controls = controls;
        g.isLeft = isLeft;
        g.rotSpeed = 1f;
        // Seen from the guard at the origin, back lies half a turn from the initial +Z facing and
        // front a quarter turn.
        g.back = At("back", new Vector3(0f, 0f, -10f)).Transform;
        g.front = At("front", new Vector3(10f, 0f, 0f)).Transform;
        return g;
    }

    /// <summary>
    /// A swipe to the guard's own side selects back, and one to the opposite side selects front.
    /// </summary>
    [Theory]
    [InlineData(true, "left", "back")]
    [InlineData(true, "right", "front")]
    [InlineData(false, "left", "front")]
    [InlineData(false, "right", "back")]
    public void The_guard_turns_to_the_marker_its_side_means_at_its_turn_rate(bool isLeft, string side, string marker)
    {
        var g = Guard(isLeft, side, out var police);
        var goal = Vector3.Normalize((marker == "back" ? g.back! : g.front!).Position);
        host.Frame();
        float step = MathX.Angle(Vector3.UnitZ, police.Forward);
        // rotSpeed is in radians per second, so one frame may turn at most Dt radians, converted
        // here to degrees.
        Assert.InRange(step, 0.5f, Dt * 1f * 180f / MathF.PI + 1e-3f);
        // The longest case, half a turn at 1 radian per second, needs about 3.14 seconds.
        RunUntil(4f);
        Assert.True(Vector3.Dot(goal, police.Forward) > 0.9999f, $"faces {police.Forward}");
    }

    [Fact]
    public void Without_a_swipe_the_guard_faces_the_head_of_its_stack_and_counts_the_held_time()
    {
        var g = Guard(true, null, out var police);
        var holder = At("holder", Vector3.Zero);
        var stack = holder.AddComponent<stackMachine>();
        stack.stacks.Add(At("head", new Vector3(-5f, 0f, 0f)).Transform);
        // The stack is found through the parent, so the guard must hang under the holder for its
        // head to become the target.
        g.Transform.SetParent(holder.Transform, true);

        Pointer(PointerAction.Down, 100f, 100f);
        Frames(30);
        Near(new Vector3(-1f, 0f, 0f), police.Forward);
        Assert.Equal(30 * Dt, g.timeCount, 3);

        Pointer(PointerAction.Up, 100f, 100f);
        host.Frame();
        Assert.Equal(0f, g.timeCount);
    }

    [Fact]
    public void A_guard_without_a_parent_counts_nothing()
    {
        var g = Guard(true, null, out _);
        g.Transform.SetParent(null, true);
        Pointer(PointerAction.Down, 100f, 100f);
        Frames(10);
        Assert.Equal(0f, g.timeCount);
    }
}
