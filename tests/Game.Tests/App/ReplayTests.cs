using System.Globalization;
using System.Text.Json;
using Game.shell;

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
        foreach (var file in Directory.GetFiles(ReplayDir, "*.jsonl").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>The header's "replay with:" arguments and "expect:" result, and a frame count that plays the input out.</summary>
    static (string[] args, string expected) Header(string path)
    {
        var lines = File.ReadAllLines(path);
        string Comment(string key) => lines.Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("// " + key, StringComparison.Ordinal))?["// ".Length..][key.Length..].Trim()
            ?? throw new InvalidOperationException($"{path} has no '// {key}' line");
        var args = Comment("replay with:").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        int at = args.IndexOf("FILE");
        if (at < 0) throw new InvalidOperationException($"{path}: the replay line must end in --input FILE");
        args[at] = path;
        float dt = args.IndexOf("--dt") is int i and >= 0 ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : 1f / 60f;
        double last = Engine.Hosting.ScriptedInput.Parse(File.ReadAllText(path), path).Select(e => e.T).DefaultIfEmpty(0).Max();
        // as long as the recording went on, and a little more
        if (lines.FirstOrDefault(l => l.StartsWith(Engine.Hosting.PointerRecorder.EndComment, StringComparison.Ordinal)) is { } end)
            last = Math.Max(last, double.Parse(end[Engine.Hosting.PointerRecorder.EndComment.Length..], CultureInfo.InvariantCulture));
        args.AddRange(new[] { "--frames", ((int)Math.Ceiling((last + 1) / dt)).ToString(CultureInfo.InvariantCulture) });
        return (args.ToArray(), Comment("expect:"));
    }

    /// <summary>"won, level 1, coins 100250": the first win or loss, the level it ended, the coin total at the end.</summary>
    static string Outcome(string trace)
    {
        string? result = null;
        int level = 0, resultLevel = 0, coins = UiManager.StartingCoins;
        foreach (var line in trace.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            switch (e.GetProperty("type").GetString())
            {
                case "level":
                    level = int.Parse(e.GetProperty("name").GetString()![LevelManager.LevelNamePrefix.Length..], CultureInfo.InvariantCulture);
                    break;
                case "coins":
                    coins = e.GetProperty("total").GetInt32();
                    break;
                case "state" when result is null && !e.TryGetProperty("machine", out _):
                    var state = e.GetProperty("state").GetString();
                    if (state is "Win" or "Loss") (result, resultLevel) = (state == "Win" ? "won" : "lost", level);
                    break;
            }
        }
        return $"{result ?? "no result"}, level {resultLevel}, coins {coins}";
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_recorded_play_ends_as_recorded(string replay)
    {
        var (args, expected) = Header(Path.Combine(ReplayDir, replay));
        var (exit, trace, errors) = AppRun.Cli(args.Concat(new[] { "--headless", "--trace", "--data-dir", AppRun.FreshDataDir() }).ToArray());
        Assert.True(exit == 0, errors);
        Assert.Equal(expected, Outcome(trace));
        Assert.DoesNotContain("\"type\":\"error\"", trace);
    }

    static string[] ShortReplay(string dataDir)
    {
        var (args, _) = Header(Path.Combine(ReplayDir, "crowd-runner-lost.jsonl"));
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
        args.RemoveRange(at, 2);
        var unseeded = AppRun.Cli(args.Append("--headless").ToArray());
        using var first = JsonDocument.Parse(unseeded.stdout.Split('\n')[0]);
        Assert.Equal("seed", first.RootElement.GetProperty("type").GetString());
        long seed = first.RootElement.GetProperty("seed").GetInt64();

        args[args.IndexOf("--data-dir") + 1] = AppRun.FreshDataDir();
        var again = AppRun.Cli(args.Concat(new[] { "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture) }).ToArray());
        Assert.Equal(AppRun.WithoutRealTime(unseeded.stdout), AppRun.WithoutRealTime(again.stdout));
    }
}
