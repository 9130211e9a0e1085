using System.Globalization;
using System.Text.Json;
using Engine.Hosting;
using Game.shell;
using Game.Tests.Levels;

namespace Game.Tests.App;

/// <summary>
/// Replay files: their header ("// replay with:" arguments, "// expect:" result), their run
/// through the app's command line, and a level test's play written out as one.
/// </summary>
static class ReplayKit
{
    /// <summary>The header's "replay with:" arguments and "expect:" result, and a frame count that plays the input out.</summary>
    public static (string[] args, string expected) Header(string path)
    {
        var lines = File.ReadAllLines(path);
        string Comment(string key) => lines.Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("// " + key, StringComparison.Ordinal))?["// ".Length..][key.Length..].Trim()
            ?? throw new InvalidOperationException($"{path} has no '// {key}' line");
        var args = Comment("replay with:").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        int at = args.IndexOf("FILE");
        if (at < 0) throw new InvalidOperationException($"{path}: the replay line must end in --input FILE");
        args[at] = path;
        float dt = args.IndexOf("--dt") is int i and >= 0 ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : 1f / 60f;
        double last = ScriptedInput.Parse(File.ReadAllText(path), path).Select(e => e.T).DefaultIfEmpty(0).Max();
        // as long as the recording went on, and a little more
        if (lines.FirstOrDefault(l => l.StartsWith(PointerRecorder.EndComment, StringComparison.Ordinal)) is { } end)
            last = Math.Max(last, double.Parse(end[PointerRecorder.EndComment.Length..], CultureInfo.InvariantCulture));
        args.AddRange(new[] { "--frames", ((int)Math.Ceiling((last + 1) / dt)).ToString(CultureInfo.InvariantCulture) });
        return (args.ToArray(), Comment("expect:"));
    }

    /// <summary>The replay headless with its trace, from a fresh install.</summary>
    public static (int exit, string trace, string errors) Play(string path)
    {
        var (args, _) = Header(path);
        return AppRun.Cli(args.Concat(new[] { "--headless", "--trace", "--data-dir", AppRun.FreshDataDir() }).ToArray());
    }

    /// <summary>"won, level 1, coins 100250": the first win or loss, the level it ended, the coin total at the end.</summary>
    public static string Outcome(IEnumerable<string> trace)
    {
        string? result = null;
        int level = 0, resultLevel = 0, coins = UiManager.StartingCoins;
        foreach (var line in trace)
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

    public static string Outcome(string trace) => Outcome(Lines(trace));

    public static string[] Lines(string trace) => trace.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Writes what a level test's run played as a replay file: its seed, clock and level, every
    /// pointer event it sent, how long it went on, and the outcome its trace shows. The run must
    /// have been opened with a trace; returns the outcome.
    /// </summary>
    public static string Save(LevelRun run, string path)
    {
        var trace = run.TraceLines ?? throw new InvalidOperationException("open the level run with trace: true to save its play");
        string expected = Outcome(trace);
        string dt = run.Platform.FrameTime.ToString("R", CultureInfo.InvariantCulture);
        using var file = PointerRecorder.Create(path,
            $"replay with: --seed {run.Seed} --dt {dt} --level {run.CatalogueNumber} --probe-url {LevelRun.Offline} --input FILE");
        file.Comment("expect: " + expected);
        foreach (var e in run.Sent) file.Add(e);
        file.Finish(run.Platform.Now);
        return expected;
    }
}
