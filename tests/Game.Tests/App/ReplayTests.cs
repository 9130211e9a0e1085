/*
 * Runs recorded input files through the app's command line and judges the runs by the trace they
 * print. ReplayKit turns a file into arguments, plays it and reduces the trace to an outcome
 * string, while AppRun starts the app and hands out data directories. The recorded-play theory
 * compares that outcome with the file's "expect:" line. The other tests cut one replay to 240
 * frames and compare whole traces between runs, after WithoutRealTime has been applied to both
 * sides.
 */
using System.Globalization;
using System.Text.Json;

namespace Game.Tests.App;

/// <summary>
/// Recorded plays under tests/replays/: each file names in its header how to replay it and what
/// must come of it. The same seed and input give the same game in every run, window or not.
/// </summary>
public class ReplayTests
{
    static string ReplayDir => Path.Combine(AppRun.Repository, "tests", "replays");

    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the case order independent of the machine's culture, and the bare
        // file name keeps local paths out of the test names.
        foreach (var file in Directory.GetFiles(ReplayDir, "*.jsonl").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_recorded_play_ends_as_recorded(string replay)
    {
        var path = Path.Combine(ReplayDir, replay);
        var (exit, trace, errors) = ReplayKit.Play(path);
        // The exit code is checked first, so a run that failed reports its error output instead of
        // a puzzling outcome mismatch.
        Assert.True(exit == 0, errors);
        Assert.Equal(ReplayKit.Header(path).expected, ReplayKit.Outcome(trace));
        Assert.DoesNotContain("\"type\":\"error\"", trace);
    }

    /// <summary>
    /// Header appends "--frames" and a count to the arguments, so the flag is present and the
    /// element after it can be overwritten.
    /// </summary>
    static string[] ShortReplay(string dataDir)
    {
        var (args, _) = ReplayKit.Header(Path.Combine(ReplayDir, "crowd-runner-lost.jsonl"));
        // start, tap and the drag that follows are enough to tell two runs apart
        args[Array.IndexOf(args, "--frames") + 1] = "240";
        return args.Concat(new[] { "--trace", "--data-dir", dataDir }).ToArray();
    }

    [Fact]
    public void The_same_seed_and_input_give_byte_identical_traces_in_two_headless_runs()
    {
        var first = AppRun.Cli(ShortReplay(AppRun.FreshDataDir()).Append("--headless").ToArray());
        var second = AppRun.Cli(ShortReplay(AppRun.FreshDataDir()).Append("--headless").ToArray());
        Assert.Equal(0, first.exit);
        Assert.StartsWith("{\"type\":\"seed\",\"frame\":0,\"t\":0,\"seed\":11}\n", first.stdout);
        // Shows that 240 frames get as far as play; otherwise two idle runs could match and prove
        // little.
        Assert.Contains("\"state\":\"Play\"", first.stdout);
        Assert.Equal(AppRun.WithoutRealTime(first.stdout), AppRun.WithoutRealTime(second.stdout));
    }

    [WindowFact]
    public void A_window_run_of_the_same_seed_and_input_gives_the_headless_trace()
    {
        var headless = AppRun.Cli(ShortReplay(AppRun.FreshDataDir()).Append("--headless").ToArray());
        var shot = Path.Combine(AppRun.FreshDataDir(), "frame.png");
        var window = AppRun.Cli(ShortReplay(AppRun.FreshDataDir()).Concat(new[] { "--screenshot", shot, "--screenshot-frame", "240" }).ToArray());
        Assert.True(window.exit == 0, window.stderr);
        Assert.Equal(AppRun.WithoutRealTime(headless.stdout), AppRun.WithoutRealTime(window.stdout));
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public void Without_a_seed_the_trace_names_the_one_picked_and_it_replays_the_run()
    {
        var args = ShortReplay(AppRun.FreshDataDir()).ToList();
        int at = args.IndexOf("--seed");
        // Drops the flag together with its value. The replay's header must therefore carry
        // "--seed", or the index is -1 and RemoveRange throws.
        args.RemoveRange(at, 2);
        var unseeded = AppRun.Cli(args.Append("--headless").ToArray());
        using var first = JsonDocument.Parse(unseeded.stdout.Split('\n')[0]);
        Assert.Equal("seed", first.RootElement.GetProperty("type").GetString());
        long seed = first.RootElement.GetProperty("seed").GetInt64();

        // A new data directory keeps anything the first run saved from influencing the second.
        args[args.IndexOf("--data-dir") + 1] = AppRun.FreshDataDir();
        var again = AppRun.Cli(args.Concat(new[] { "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture) }).ToArray());
        Assert.Equal(AppRun.WithoutRealTime(unseeded.stdout), AppRun.WithoutRealTime(again.stdout));
    }
}
