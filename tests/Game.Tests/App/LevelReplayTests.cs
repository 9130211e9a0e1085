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
        { "Laser Chase", 3 },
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
            case "Laser Chase":
                LaserChaseTests.KiteIntoTheYard(run, 65f, () => { });
                break;
            default: throw new ArgumentOutOfRangeException(nameof(level), level, "no player for this level");
        }
    }

    /// <summary>A level test's winning play, saved as a replay file, with the outcome and the trace it had and its last frame.</summary>
    static (string file, string expected, string[] played, long last) SavedWin(string level, int seed)
    {
        var file = Path.Combine(AppRun.FreshDataDir(), "play.jsonl");
        using var run = LevelRun.Open(level, FrameTime(level), seed, trace: true);
        run.StartPlaying();
        Play(level, run);
        Assert.Equal(GameState.Win, run.State);
        // the result screen and what it pays out
        run.Seconds(3f);
        var expected = ReplayKit.Save(run, file);
        Assert.StartsWith("won, ", expected);
        return (file, expected, run.TraceLines!.Select(AppRun.WithoutRealTime).ToArray(), run.Host.World.Clock.FrameCount);
    }

    /// <summary>The trace's lines up to <paramref name="last"/>: a replay runs on a little past the end of the play.</summary>
    static IEnumerable<string> Until(string trace, long last) =>
        ReplayKit.Lines(AppRun.WithoutRealTime(trace)).Where(l => FrameOf(l) <= last);

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_level_tests_winning_play_replays_through_the_command_line_to_the_same_end_and_trace(string level, int seed)
    {
        var (file, expected, played, last) = SavedWin(level, seed);

        var (exit, trace, errors) = ReplayKit.Play(file);
        Assert.True(exit == 0, errors);
        Assert.Equal(expected, ReplayKit.Header(file).expected);
        Assert.Equal(expected, ReplayKit.Outcome(trace));
        Assert.Equal(played, Until(trace, last));
    }

    [Fact]
    public void Online_or_offline_the_same_play_gives_the_same_game()
    {
        var (file, expected, played, last) = SavedWin("Meteor Guard", 7);
        using var probe = Game.Boot.LocalProbe.Start();
        var (args, _) = ReplayKit.Header(file);
        args[Array.IndexOf(args, "--probe-url") + 1] = probe.Url;
        var (exit, trace, errors) = AppRun.Cli(args.Concat(new[] { "--headless", "--trace", "--data-dir", AppRun.FreshDataDir() }).ToArray());
        Assert.True(exit == 0, errors);

        Assert.True(probe.Answered >= 1);
        Assert.Equal(expected, ReplayKit.Outcome(trace));
        // only the no-internet dialog tells the two apart
        static bool Dialog(string line) => line.Contains("\"screen\":\"noInternet\"", StringComparison.Ordinal);
        Assert.Contains(played, Dialog);
        Assert.Equal(played.Where(l => !Dialog(l)), Until(trace, last));
    }

    [WindowFact]
    public void A_level_tests_play_replayed_in_the_window_gives_the_headless_trace()
    {
        var (file, _, played, _) = SavedWin("Meteor Guard", 7);
        // a quarter of a minute in the window: the first meteors stopped, the first to get through
        const long Frames = 450;
        var (args, _) = ReplayKit.Header(file);
        args[Array.IndexOf(args, "--frames") + 1] = Frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (exit, trace, errors) = AppRun.Cli(args.Concat(new[] { "--trace", "--data-dir", AppRun.FreshDataDir() }).ToArray());
        Assert.True(exit == 0, errors);
        var window = Until(trace, Frames).ToArray();
        Assert.Contains(window, l => l.Contains("Blockedblockedcounter", StringComparison.Ordinal));
        Assert.Equal(played.Where(l => FrameOf(l) <= Frames), window);
    }

    static long FrameOf(string line)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("frame").GetInt64();
    }
}
