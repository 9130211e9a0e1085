/*
 * Checks how playerC turns pointer movement into a sideways shift of its pivot, and how it pauses
 * the path it follows. A controlledUpdate calls CrowdMovement on each frame, while Drag presses,
 * moves and releases the pointer one frame at a time. The shift is 0.006 units per pixel, limited
 * to 0.216 per frame, and the pivot is held between minMove and maxMove.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.components.events;
using Game.components.motion;
using Game.player;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Player;

public class RunnerControlTests : MotionHost
{
    readonly SceneObject pivot;
    readonly playerC runner;

    public RunnerControlTests()
    {
        var root = At("runner", Vector3.Zero);
        pivot = At("side", new Vector3(0f, 0.5f, 1f), root);
        runner = root.AddComponent<playerC>();
        runner.sidePivot = pivot.Transform;
        // the scene drives the steering every frame
        var tick = root.AddComponent<controlledUpdate>();
        tick.updateEvent.AddListener(runner.CrowdMovement);
    }

    float X => pivot.Transform.LocalPosition.X;

    /// <summary>Presses at the screen centre, moves the pointer by each step, one frame apiece, and lets go.</summary>
    void Drag(params float[] steps)
    {
        // A new drag starts again from the centre wherever the last one ended, so the press frame
        // must not count that jump as movement.
        float x = 270f;
        Pointer(PointerAction.Down, x, 480f);
        host.Frame();
        foreach (var dx in steps)
        {
            x += dx;
            Pointer(PointerAction.Move, x, 480f);
            host.Frame();
        }
        Pointer(PointerAction.Up, x, 480f);
        host.Frame();
    }

    /// <summary>
    /// 10 pixels give 0.06. The limit of 0.216 is reached at 36 pixels, so 100 pixels shift no
    /// further. The frames for press and release add nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.06f)]
    [InlineData(36f, 0.216f)]
    [InlineData(100f, 0.216f)]
    [InlineData(-100f, -0.216f)]
    [InlineData(-20f, -0.12f)]
    public void A_moving_finger_shifts_the_pivot_by_its_clamped_movement(float dx, float shift)
    {
        Drag(dx);
        Assert.Equal(shift, X, 4);
        Assert.Equal(new Vector3(shift, 0.5f, 1f), pivot.Transform.LocalPosition);
    }

    [Fact]
    public void A_touch_that_begins_or_stays_still_does_not_move()
    {
        Drag(0f, 0f, 0f);
        Assert.Equal(0f, X);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void The_pivot_never_leaves_its_range(float dx)
    {
        // Thirty steps at the limit would add up to 6.48, far beyond the default range of 2.8 to
        // either side.
        Drag(Enumerable.Repeat(dx, 30).ToArray());
        Assert.Equal(MathF.Sign(dx) * 2.8f, X, 4);
    }

    [Fact]
    public void A_range_beside_zero_is_entered_from_the_near_side_and_then_steered_both_ways()
    {
        runner.minMove = 0.5f;
        runner.maxMove = 3f;
        // The pivot starts at 0, outside the range 0.5 to 3. Moving away from the range leaves it
        // there and does not snap it to the minimum.
        Drag(-30f, -30f);
        Assert.Equal(0f, X);
        // The first step only brings the pivot to the edge at 0.5; the other three add 0.18 each,
        // giving 1.04.
        Drag(30f, 30f, 30f, 30f);
        Assert.Equal(0.5f + 3 * 0.18f, X, 4);
        Drag(-30f);
        Assert.Equal(0.5f + 2 * 0.18f, X, 4);
        Drag(Enumerable.Repeat(-30f, 20).ToArray());
        Assert.Equal(0.5f, X, 4);
    }

    [Fact]
    public void StopAndResumePath_pauses_and_resumes_the_followers_path()
    {
        var follower = At("crowd", Vector3.Zero).AddComponent<WaypointFollower>();
        follower.wayPoints = new Transform?[] { At("end", new Vector3(0f, 0f, 50f)).Transform };
        runner.pathFollower = follower;
        RunUntil(1f);
        float z = follower.Transform.Position.Z;
        Assert.True(z > 1f);

        runner.StopAndResumePath(true);
        RunUntil(2f);
        // Compared without a tolerance, as a paused follower must not creep at all.
        Assert.Equal(z, follower.Transform.Position.Z);
        runner.StopAndResumePath(false);
        RunUntil(3f);
        Assert.True(follower.Transform.Position.Z > z + 1f);
    }

    /// <summary>
    /// No pathFollower was assigned, so the call logs one error and does not throw.
    /// </summary>
    [Fact]
    public void StopAndResumePath_without_a_path_is_reported()
    {
        runner.StopAndResumePath(true);
        Assert.Single(Errors);
    }
}
