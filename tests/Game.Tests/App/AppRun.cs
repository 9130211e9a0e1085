using System.Text.RegularExpressions;

namespace Game.Tests.App;

/// <summary>One run of the game's command line in this process, its standard output kept.</summary>
static class AppRun
{
    public static (int exit, string stdout, string stderr) Cli(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (output, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int exit = new Game.App.CommandLine().Run(args);
            return (exit, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>A fresh data folder per run: every replay starts from a new install.</summary>
    public static string FreshDataDir() => Directory.CreateTempSubdirectory("app-run-").FullName;

    /// <summary>The trace with its wall-clock fields taken out: what must match between runs.</summary>
    public static string WithoutRealTime(string trace) => Regex.Replace(trace, @",""realMs"":[-0-9.eE+]+", "");

    public static string Repository => TestSupport.Repository.Root;
}

/// <summary>A test that opens the game window: skipped, with the reason, where there is no display.</summary>
sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Engine.Desktop.DisplayCheck.WhyNoDisplay() is { } why)
            Skip = $"the window tests need a display ({why}); .ci/run runs them under xvfb-run";
    }
}
