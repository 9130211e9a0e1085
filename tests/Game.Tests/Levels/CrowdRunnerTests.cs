using Engine.Rendering;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.player;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>
/// The crowd runner played through the main scene with a dragging finger, at the game's own
/// frame rate (the crowd's count text counts up one number per frame).
/// </summary>
public class CrowdRunnerTests
{
    const string Name = LevelRun.CrowdRunner;

    // where to hold the leader until it passes each z: the better gate of every pair, a rail
    // beside the spinners and the saw, the open half beside the walls
    static readonly (float untilZ, float x)[] Route =
    {
        (22f, -2.8f), (40f, -2.8f), (62f, -3.5f), (76f, 2.8f), (108f, -2.8f), (130f, -3.5f), (142f, -2.8f), (158f, 2.8f), (170f, -2.8f), (186f, -3.5f), (999f, 0f),
    };

    internal static float LaneAt(float z) => Route.First(leg => z <= leg.untilZ).x;

    // a careful finger: across the track in about half a second
    internal const float FingerStep = 15f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Steered_through_the_gates_the_crowd_grows_and_the_finish_line_wins(int seed)
    {
        using var run = LevelRun.Open(Name, frameTime: 1f / 60f, seed: seed);
        var crowd = run.Get<multiplierSystem>("Crowd");
        var runner = run.Find("Runner").Transform;
        var side = run.Find("Runner/Side").Transform;
        float perPixel = run.Get<playerC>("Runner").speed / 1000f;
        Assert.True(run.Find("Hud/Goal").ActiveInHierarchy);          // the hint is up on the home screen
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);      // and the finger shows the drag
        double started = run.Now;
        var badge = run.Find("Runner/Side/Badge").Transform;
        int most = 0;
        float widest = 0f, badgeLeft = float.MaxValue, badgeRight = float.MinValue;
        while (run.State == GameState.Play && run.Now - started < 60)
        {
            run.SteerToward(side, LaneAt(runner.Position.Z), perPixel, FingerStep);
            most = Math.Max(most, crowd.Spawned.Count);
            foreach (var member in crowd.Spawned)
                if (member.Alive() is { } m) widest = Math.Max(widest, Math.Abs(runner.InverseTransformPoint(m.Transform.Position).X));
            var onScreen = run.ScreenOf(badge.Position);
            badgeLeft = Math.Min(badgeLeft, onScreen.X);
            badgeRight = Math.Max(badgeRight, onScreen.X);
        }
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);
        // the crowd keeps between the rails (their inside faces at 5), and its count in view
        Assert.InRange(widest, 2f, 5f);
        Assert.InRange(badgeLeft, 0.1f * run.Platform.ScreenWidth, badgeRight);
        Assert.InRange(badgeRight, badgeLeft, 0.9f * run.Platform.ScreenWidth);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(run.Now - started, 20, 60);
        Assert.InRange(runner.Position.Z, 193f, 197f);
        Assert.True(most >= 100, $"the crowd only reached {most}");
        Assert.True(run.Buzzes(15) >= 1 + 6, $"{run.Buzzes(15)} ticks for the start and six gates");
        Assert.True(run.Buzzes(25) >= 2, "nothing bumped when obstacles took runners");   // besides the win
        run.AssertSuccessScreen();
        Assert.InRange(crowd.Spawned.Count, 1, most);
        Assert.Equal(crowd.Spawned.Count.ToString(), run.Get<TextMesh>("Runner/Side/Badge/Count").text);
        Assert.Equal(crowd.Spawned.Count, (int)run.Get<Game.components.events.activeChildCount>("Runner/Side/Members").counter);
    }

    // Runners come and go by the hundred (gates, spinners, walls, the saw), all from the crowd's
    // pool: a whole winning run, spawns and puffs included, makes next to no garbage.
    [Fact]
    public void A_whole_winning_run_averages_under_a_kilobyte_a_frame_with_every_spawn()
    {
        using var run = LevelRun.Open(Name, frameTime: 1f / 60f, seed: 2);
        var runner = run.Find("Runner").Transform;
        var side = run.Find("Runner/Side").Transform;
        float perPixel = run.Get<playerC>("Runner").speed / 1000f;
        // a first run warms the code and the lists the level grows; the second one counts
        run.StartPlaying();
        run.Seconds(3f);
        run.Host.Scenes.Load(0);
        run.Frames(2);
        runner = run.Find("Runner").Transform;
        side = run.Find("Runner/Side").Transform;
        var crowd = run.Get<multiplierSystem>("Crowd");
        run.StartPlaying();
        run.Seconds(1f);

        long made = run.Host.World.Lifecycle.ObjectsMade;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0, most = 0;
        double started = run.Now;
        while (run.State == GameState.Play && run.Now - started < 60)
        {
            run.SteerToward(side, LaneAt(runner.Position.Z), perPixel, FingerStep);
            most = Math.Max(most, crowd.Spawned.Count);
            frames++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameState.Win, run.State);
        Assert.True(most >= 100, $"the crowd only reached {most}");
        Assert.True(allocated / frames < 1024, $"{allocated / frames} bytes a frame over {frames} frames");
        // the reserve covers the crowd: no runner was made during the run
        Assert.True(run.Host.World.Lifecycle.ObjectsMade - made < most / 4, $"{run.Host.World.Lifecycle.ObjectsMade - made} objects made");
    }

    [Fact]
    public void A_crowd_left_to_run_down_the_middle_is_swept_away_by_the_spinner_and_loses()
    {
        using var run = LevelRun.Open(Name, frameTime: 1f / 60f);
        var crowd = run.Get<multiplierSystem>("Crowd");
        var runner = run.Find("Runner").Transform;
        run.StartPlaying();
        Assert.Single(crowd.Spawned);

        Assert.True(run.RunUntil(() => run.State != GameState.Play, 20f));
        Assert.Equal(GameState.Loss, run.State);
        Assert.Empty(crowd.Spawned);
        float stoppedAt = runner.Position.Z;
        Assert.InRange(stoppedAt, 50f, 62f);     // at the first spinner
        run.AssertGameOverScreen();
        Assert.Equal(stoppedAt, runner.Position.Z);
    }

    // A runner on the route's lane gets past every moving obstacle if it comes at any moment of
    // a third of a second or more, and a finger has time to change lanes between one gate or
    // obstacle and the next.
    [Fact]
    public void The_route_leaves_a_window_of_at_least_0_3_s_at_every_obstacle_and_time_to_change_lanes()
    {
        using var run = LevelRun.Open(Name, frameTime: 1f / 60f);
        var runner = run.Find("Runner").Transform;
        float perPixel = run.Get<playerC>("Runner").speed / 1000f;
        run.StartPlaying();
        float from = runner.Position.Z;
        run.Seconds(1f);
        float speed = runner.Position.Z - from;
        var course = new CrowdCourse(run, speed, seconds: 12f);
        Assert.Equal(5, course.Stretches.Count);      // two spinners, two walls and the saw
        Assert.Equal(6, course.Gates.Count);

        foreach (var stretch in course.Stretches)
        {
            Assert.Equal(LaneAt(stretch.Near), LaneAt(stretch.Far));
            float window = stretch.CrossingWindow(LaneAt(stretch.Near));
            Assert.True(window >= 0.3f, $"{stretch.Name}: a runner in lane {LaneAt(stretch.Near)} has {window:0.00} s to come through");
        }

        // the points where the leader must be in a lane: every gate pair (its depth and the leader's) and every stretch
        var marks = course.Gates.Select(z => (name: $"gates at {z}", near: z - 0.35f, far: z + 0.35f))
            .Concat(course.Stretches.Select(s => (name: s.Name, near: s.Near, far: s.Far)))
            .OrderBy(m => m.near).ToList();
        float fingerSpeed = FingerStep / run.Platform.FrameTime * perPixel;
        for (int i = 1; i < marks.Count; i++)
        {
            float move = Math.Abs(LaneAt(marks[i].near) - LaneAt(marks[i - 1].far)) / fingerSpeed;
            float room = (marks[i].near - marks[i - 1].far) / speed;
            Assert.True(room - move >= 0.3f, $"from {marks[i - 1].name} to {marks[i].name}: {room:0.00} s to change lanes in {move:0.00} s");
        }
    }
}
