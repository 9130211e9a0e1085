using Engine.Rendering;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.player;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>
/// Level 01, the crowd runner, played through the main scene with a dragging finger, at the
/// game's own frame rate (the crowd's count text counts up one number per frame).
/// </summary>
public class CrowdRunnerTests
{
    // where to hold the crowd until the leader passes each z: the good gate of every pair, the
    // rail beside the spinners, the open half beside the walls
    static readonly (float untilZ, float x)[] Route =
    {
        (22f, -2.8f), (40f, 2.8f), (62f, 3f), (76f, 2.8f), (108f, -2.8f), (130f, 0f), (142f, -2.8f), (170f, 2.8f), (186f, 3f), (999f, 0f),
    };

    [Fact]
    public void Steering_through_the_gates_grows_the_crowd_and_the_finish_line_wins()
    {
        using var run = LevelRun.Open(LevelRun.CrowdRunner, frameTime: 1f / 60f);
        var crowd = run.Get<multiplierSystem>("Crowd");
        var runner = run.Find("Runner").Transform;
        var side = run.Find("Runner/Side").Transform;
        float perPixel = run.Get<playerC>("Runner").speed / 1000f;
        run.StartPlaying();
        double started = run.Now;
        var badge = run.Find("Runner/Side/Badge").Transform;
        int most = 0;
        float widest = 0f, badgeLeft = float.MaxValue, badgeRight = float.MinValue;
        while (run.State == GameState.Play && run.Now - started < 60)
        {
            int leg = 0;
            while (runner.Position.Z > Route[leg].untilZ) leg++;
            run.SteerToward(side, Route[leg].x, perPixel);
            most = Math.Max(most, crowd.Spawned.Count);
            foreach (var member in crowd.Spawned)
                if (member.Alive() is { } m) widest = Math.Max(widest, Math.Abs(runner.InverseTransformPoint(m.Transform.Position).X));
            var onScreen = run.ScreenOf(badge.Position);
            badgeLeft = Math.Min(badgeLeft, onScreen.X);
            badgeRight = Math.Max(badgeRight, onScreen.X);
        }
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

    [Fact]
    public void A_crowd_left_to_run_down_the_middle_is_swept_away_by_the_spinner_and_loses()
    {
        using var run = LevelRun.Open(LevelRun.CrowdRunner, frameTime: 1f / 60f);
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
}
