/*
 * Runs the game headless through AppRun.Cli with a fixed seed and reads its trace, one JSON object
 * per line, to see which level was opened. Whether two runs share a data folder decides what a
 * test shows: a shared one reveals what was stored, a fresh one starts from a new install.
 */
using System.Text.Json;

namespace Game.Tests.App;

/// <summary>--level: a designer opens any level for one run; what the player has stored stays as it was.</summary>
public class LevelOptionTests
{
    /// <summary>
    /// Parses every line before filtering, so a line that is not JSON or has no type fails the
    /// test.
    /// </summary>
    static List<JsonElement> Events(string trace, string type) => trace.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("type").GetString() == type).ToList();

    /// <summary>
    /// A failed run stops here with its error output as the message, so callers get a trace only
    /// from a run that exited with 0.
    /// </summary>
    static (int exit, string trace) Run(string dataDir, params string[] args)
    {
        var (exit, trace, errors) = AppRun.Cli(args.Concat(new[] { "--headless", "--trace", "--seed", "3", "--data-dir", dataDir }).ToArray());
        Assert.True(exit == 0, errors);
        return (exit, trace);
    }

    [Fact]
    public void The_main_build_opens_the_level_asked_for_and_the_next_run_is_back_at_the_stored_one()
    {
        var data = AppRun.FreshDataDir();
        var picked = Events(Run(data, "--level", "3", "--frames", "3").trace, "level").Single();
        // The option counts from 1 and the trace index from 0, so level 3 is index 2.
        Assert.Equal(("LEVEL_03", 2), (picked.GetProperty("name").GetString(), picked.GetProperty("index").GetInt32()));

        // Same data folder, no option: the first level shows that the picked one was not stored.
        var next = Events(Run(data, "--frames", "3").trace, "level").Single();
        Assert.Equal(("LEVEL_01", 0), (next.GetProperty("name").GetString(), next.GetProperty("index").GetInt32()));
    }

    [Fact]
    public void The_toolkit_build_serves_its_batch_levels_in_order()
    {
        // the level manager names the template it serves in an info line
        string Served(params string[] args) => Events(Run(AppRun.FreshDataDir(), args.Concat(new[] { "--build", "toolkit", "--frames", "2" }).ToArray()).trace, "log")
            .First(e => e.GetProperty("object").GetString()!.Contains("Level Manager", StringComparison.Ordinal)).GetProperty("message").GetString()!;

        // Each call has a fresh data folder, so the option alone can make the difference.
        Assert.Equal(Served(), Served("--level", "1"));
        Assert.NotEqual(Served("--level", "1"), Served("--level", "2"));
    }

    [Fact]
    public void Toolkit_state_switches_come_as_state_lines_with_their_machine()
    {
        var states = Events(Run(AppRun.FreshDataDir(), "--build", "toolkit", "--frames", "2").trace, "state");
        // State lines need not name a machine, hence the TryGetProperty.
        Assert.Contains(states, e => e.TryGetProperty("machine", out var m) && m.GetString() == "StateMachine" && e.GetProperty("state").GetString()!.Length > 0);
    }
}
