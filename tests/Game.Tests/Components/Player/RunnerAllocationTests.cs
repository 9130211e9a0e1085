/*
 * Guards the per-frame path of twenty steered runners against heap allocation. It builds the
 * crowd, schedules the whole drag in advance, runs 80 warm-up frames and then measures 120 more on
 * the current thread.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.components.events;
using Game.components.motion;
using Game.player;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Player;

public class RunnerAllocationTests : MotionHost
{
    [Fact]
    public void Steering_a_running_crowd_allocates_nothing_per_frame()
    {
        // The waypoints alternate between x = 4 and x = 0 at 30-unit steps in z, so the followers
        // keep changing direction. The one array is shared by the whole crowd.
        var track = Enumerable.Range(1, 6).Select(i => At("wp" + i, new Vector3((i % 2) * 4f, 0f, 30f * i)).Transform).ToArray<Transform?>();
        var runners = new List<playerC>();
        for (int n = 0; n < 20; n++)
        {
            var crowd = At("crowd" + n, Vector3.Zero);
            var side = At("side", Vector3.Zero, crowd);
            var follower = crowd.AddComponent<WaypointFollower>();
            follower.wayPoints = track;
            var runner = crowd.AddComponent<playerC>();
            runner.pathFollower = follower;
            runner.sidePivot = side.Transform;
            crowd.AddComponent<controlledUpdate>().updateEvent.AddListener(runner.CrowdMovement);
            runners.Add(runner);
        }
        // the whole drag is scripted up front: scheduling during the measured frames would allocate
        platform.Schedule(new PointerEvent(Dt * 0.5, PointerAction.Down, 0.5f, 0.5f));
        float x = 270f;
        for (int i = 1; i <= 200; i++)
        {
            // The pointer reverses about every 20 frames, which keeps the steering busy. The
            // half-frame offset below places each move between two frames, so one is consumed per
            // frame.
            x += i % 40 < 20 ? 15f : -15f;
            platform.Schedule(new PointerEvent(Dt * (i + 0.5), PointerAction.Move, x / 540f, 0.5f));
        }
        // One-time costs of the first frames fall outside the measurement. Together with the 120
        // measured frames this uses up the 200 scheduled moves.
        Frames(80);
        long allocated = Allocations.OnThisThread(() => Frames(120));

        // These two checks show that steering and path following really ran; without them, zero
        // allocations could simply mean that nothing happened.
        Assert.True(runners[0].sidePivot!.LocalPosition.X != 0f);
        Assert.True(runners[0].Transform.Position.Z > 10f);
        Assert.Equal(0, allocated);
    }
}
