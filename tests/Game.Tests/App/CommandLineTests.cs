/*
 * Runs the game's command line inside the test process and checks its exit code, its output and
 * the files it leaves. Standard output and error are redirected to string writers for the length
 * of a test, and a temporary folder of its own serves as data or content folder. Exit code 0
 * stands for a clean run and 2 for refused arguments, scripts or content, with a message that says
 * what was wrong.
 */
using Game.App;

namespace Game.Tests.App;

public class CommandLineTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cli-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the real console writers
    /// and not the replacements set there.
    /// </summary>
    readonly TextWriter stdout = Console.Out, stderr = Console.Error;
    readonly StringWriter output = new(), errors = new();

    public CommandLineTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetOut(output);
        Console.SetError(errors);
    }

    /// <summary>
    /// The console is shared by the whole process. It is restored before the folder is deleted, so
    /// a failing delete cannot leave later tests writing into this one's buffers.
    /// </summary>
    public void Dispose()
    {
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Some values parse as numbers and must still be refused, such as a frame time of 0 or
    /// Infinity; "0,5" has a decimal comma. {file} is a placeholder, because attribute arguments
    /// are constants and the temporary path is known only at run time.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    [InlineData("--dt", "0")]
    [InlineData("--headless", "--input", "/no/such/script.jsonl")]
    [InlineData("--bench", "no-such-bench")]
    [InlineData("--headless", "--build", "no-such-build")]
    [InlineData("--headless", "--level", "0")]
    [InlineData("--headless", "--level", "99", "--frames", "1")]
    [InlineData("--headless", "--record", "out.jsonl")]
    [InlineData("--headless", "--frames", "-5")]
    [InlineData("--headless", "--frames", "0")]
    [InlineData("--headless", "--dt", "0,5")]
    [InlineData("--headless", "--dt", "Infinity")]
    [InlineData("--headless", "--seed", "xyz")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--screenshot", "shot.png", "--screenshot-frame", "-1")]
    [InlineData("--bench", "level", "abc")]
    [InlineData("--bench", "level", "999")]
    [InlineData("--headless", "--frames", "1", "--data-dir", "/dev/null")]
    [InlineData("--headless", "--frames", "1", "--data-dir", "{file}")]
    [InlineData("--headless", "--frames", "1", "--data-dir", "{file}/under")]
    public void Bad_arguments_print_one_error_line_and_exit_with_2(params string[] args)
    {
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        args = args.Select(a => a.Replace("{file}", file)).ToArray();
        Assert.Equal(2, new Game.App.CommandLine().Run(args));
        // Lines that begin with a bracket are not counted, so the single line left must be the
        // error itself.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('[')).ToArray();
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
        // An exception's type name, such as System.IO.IOException, must not reach the user.
        Assert.DoesNotContain("System.", lines[0]);
        // A data folder that names an existing file, or a path below it, must leave that file as
        // it was.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_bench_of_a_level_beyond_the_catalogue_says_how_many_levels_it_has()
    {
        Assert.Equal(2, new Game.App.CommandLine().Run(new[] { "--bench", "level", "999" }));
        // the error alone: no note of the shell's about the stored level before it
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The count is matched as digits, so adding levels to the game does not break the test.
        Assert.Matches(@"^error: --bench level 999: the catalogue holds \d+ levels$", line);
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void A_settings_file_moved_aside_at_start_is_warned_in_the_trace_and_the_log()
    {
        // A fixed pattern of bytes that is no valid settings file. The run must still end with 0,
        // having put the file aside.
        File.WriteAllBytes(Path.Combine(dir, "settings.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 13)).ToArray());
        Assert.Equal(0, new Game.App.CommandLine().Run(new[] { "--headless", "--frames", "2", "--trace", "--data-dir", dir, "--probe-url", "http://127.0.0.1:9/" }));
        var warning = output.ToString().Split('\n').First(l => l.Contains("\"type\":\"warning\""));
        Assert.Contains("moved it to", warning);
        var logFile = Directory.GetFiles(dir, "*.log").Single();
        Assert.Contains("moved it to", File.ReadAllText(logFile));
    }

    [Fact]
    public void A_malformed_input_script_names_file_and_line()
    {
        var script = Path.Combine(dir, "input.jsonl");
        File.WriteAllText(script, "{\"t\": 0.5, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5}\n{\"t\": 1, \"type\": \"tap\", \"x\": 0.5, \"y\": 0.5}\n");

        Assert.Equal(2, new Game.App.CommandLine().Run(new[] { "--headless", "--input", script, "--data-dir", dir }));
        Assert.Contains("input.jsonl:2:", errors.ToString());
    }

    [Fact]
    public void Check_reports_ok_for_the_game_content()
    {
        Assert.Equal(0, new Game.App.CommandLine().Run(new[] { "check", ContentLocator.Find() }));
        Assert.Equal("ok", output.ToString().Trim());
    }

    [Fact]
    public void A_level_edited_after_a_clean_launch_stops_the_next_one_with_its_located_error()
    {
        var content = Path.Combine(dir, "content");
        var data = Path.Combine(dir, "data");
        // Works on a copy, so the edit below never touches the game's own content. Folders come
        // first because File.Copy does not create them.
        foreach (var d in Directory.GetDirectories(ContentLocator.Find(), "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(content, Path.GetRelativePath(ContentLocator.Find(), d)));
        foreach (var f in Directory.GetFiles(ContentLocator.Find(), "*.yaml", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(content, Path.GetRelativePath(ContentLocator.Find(), f)));
        string[] play = { "--headless", "--frames", "1", "--content", content, "--data-dir", data, "--probe-url", "http://127.0.0.1:9/" };
        Assert.Equal(0, new Game.App.CommandLine().Run(play));
        // The clean launch has stored its check result in the data folder. The second launch uses
        // the same folder and must notice the edit in spite of it.
        Assert.True(File.Exists(Path.Combine(data, Engine.Content.ContentCheckCache.FileName)));

        var level = Path.Combine(content, "templates", "levels", "frog_hop.yaml");
        File.AppendAllText(level, "oops: 1\n");
        // The appended line is the last one, so the line count is its number: a file of 40 lines
        // gives 41. This relies on the level file ending in a newline.
        int line = File.ReadAllLines(level).Length;
        Assert.Equal(2, new Game.App.CommandLine().Run(play));
        Assert.Contains($"templates/levels/frog_hop.yaml:{line}:1: ", errors.ToString());
        Assert.Contains("content error(s) and cannot load", errors.ToString());
    }

    [Fact]
    public void Check_locates_an_error_and_exits_with_2()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "build.yaml"), "scenes:\n  - scenes/main.yaml\n");
        File.WriteAllText(Path.Combine(dir, "scenes", "main.yaml"), "objects:\n  - name: A\n    components:\n      - type: NoSuchComponent\n");

        Assert.Equal(2, new Game.App.CommandLine().Run(new[] { "check", dir }));
        // The unknown component type is on the fourth line of the scene. The check command reports
        // to standard output, unlike a refused launch, which writes to standard error.
        Assert.Contains("scenes/main.yaml:4:", output.ToString());
    }
}
