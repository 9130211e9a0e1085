using Game.components.mechanisms;
using Game.player;
using Game.shell;
using Game.Tests.Levels;

namespace Game.Tests.App;

/// <summary>
/// The level tests' scripted players on the physics levels, written out as replay files and
/// played again through the app's command line: the same seed and input give the same game.
/// </summary>
public class LevelReplayTests
{
    public static TheoryData<string, int> Plays => new()
    {
        { "Meteor Guard", 7 },
        { "Parcel Tower", 11 },
        { LevelRun.CrowdRunner, 2 },
    };

    static float FrameTime(string level) => level == LevelRun.CrowdRunner ? 1f / 60f : 1f / 30f;

    /// <summary>The level test's own player, until the level is won or lost.</summary>
    static void Play(string level, LevelRun run)
    {
        double started = run.Now;
        switch (level)
        {
            case "Meteor Guard":
                while (run.State == GameState.Play && run.Now - started < 90) MeteorGuardTests.Guard(run);
                break;
            case "Parcel Tower":
                new ParcelTowerTests.Driver(run).Drive(55f);
                break;
            case LevelRun.CrowdRunner:
                var runner = run.Find("Runner").Transform;
                var side = run.Find("Runner/Side").Transform;
                float perPixel = run.Get<playerC>("Runner").speed / 1000f;
                while (run.State == GameState.Play && run.Now - started < 60)
                    run.SteerToward(side, CrowdRunnerTests.LaneAt(runner.Position.Z), perPixel, CrowdRunnerTests.FingerStep);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(level), level, "no player for this level");
        }
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_level_tests_winning_play_replays_through_the_command_line_to_the_same_end_and_trace(string level, int seed)
    {
        var file = Path.Combine(AppRun.FreshDataDir(), "play.jsonl");
        string expected;
        string[] played;
        long last;
        using (var run = LevelRun.Open(level, FrameTime(level), seed, trace: true))
        {
            run.StartPlaying();
            Play(level, run);
            Assert.Equal(GameState.Win, run.State);
            // the result screen and what it pays out
            run.Seconds(3f);
            expected = ReplayKit.Save(run, file);
            played = run.TraceLines!.ToArray();
            last = run.Host.World.Clock.FrameCount;
        }
        Assert.StartsWith("won, ", expected);

        var (exit, trace, errors) = ReplayKit.Play(file);
        Assert.True(exit == 0, errors);
        Assert.Equal(expected, ReplayKit.Header(file).expected);
        Assert.Equal(expected, ReplayKit.Outcome(trace));
        // the replay runs on a little past the end of the play: the same lines up to there
        var replayed = ReplayKit.Lines(AppRun.WithoutRealTime(trace)).Where(l => FrameOf(l) <= last);
        Assert.Equal(played.Select(AppRun.WithoutRealTime), replayed);
    }

    static long FrameOf(string line)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("frame").GetInt64();
    }
}
