using Game.App;

namespace Game.Tests.App;

public class CommandLineTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cli-" + Guid.NewGuid().ToString("N"));
    readonly TextWriter stdout = Console.Out, stderr = Console.Error;
    readonly StringWriter output = new(), errors = new();

    public CommandLineTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetOut(output);
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Directory.Delete(dir, true);
    }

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
    public void Bad_arguments_print_one_error_line_and_exit_with_2(params string[] args)
    {
        Assert.Equal(2, new Game.App.CommandLine().Run(args));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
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
    public void Check_locates_an_error_and_exits_with_2()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "build.yaml"), "scenes:\n  - scenes/main.yaml\n");
        File.WriteAllText(Path.Combine(dir, "scenes", "main.yaml"), "objects:\n  - name: A\n    components:\n      - type: NoSuchComponent\n");

        Assert.Equal(2, new Game.App.CommandLine().Run(new[] { "check", dir }));
        Assert.Contains("scenes/main.yaml:4:", output.ToString());
    }
}
