using System.Diagnostics;
using Engine.Diagnostics;

namespace Game.App.BenchScenes;

/// <summary>
/// `--bench startup`: this executable launched afresh, headless, until its first frame is done,
/// against the same executable listing its components (the runtime's own start-up and the type
/// scan, nothing of the game's content), taken in turns in one run. Target: at most 2.5 times
/// the listing. The launches share one data folder, as a player's do, so they start from the
/// compile profile the one before left (<see cref="JitProfile"/>); a launch on a new data folder
/// each time (a first launch after install) is timed beside them. The launches log where their
/// time went (see <see cref="StartupPhases"/>); the medians of those steps come back as the breakdown.
/// </summary>
public static class StartupBenchRun
{
    const int Runs = 7;

    public sealed record Result(double FirstFrameMs, double ComponentsMs, double FirstLaunchMs, IReadOnlyList<(string Name, double Ms)> Steps);

    public static Result Run(string contentDir)
    {
        var dataDir = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            string[] play = { "--headless", "--frames", "1", "--data-dir", dataDir, "--content", contentDir };
            string[] components = { "components" };
            // the first launches fill the disk cache
            Launch(play, out _);
            Launch(components, out _);
            var first = new TimingSamples(Runs);
            var floor = new TimingSamples(Runs);
            var fresh = new TimingSamples(Runs);
            var steps = new Dictionary<string, TimingSamples>();
            var order = new List<string>();
            for (int i = 0; i < Runs; i++)
            {
                double total = Launch(play, out var log);
                first.Add(total);
                floor.Add(Launch(components, out _));
                fresh.Add(LaunchOnNewDataFolder(contentDir));
                double before = 0;
                foreach (var (name, at) in StartupPhases.Parse(log))
                {
                    if (name is StartupPhases.JitMs or StartupPhases.JitMethods)
                    {
                        Add(steps, order, name, at);
                        continue;
                    }
                    Add(steps, order, name, at - before);
                    before = at;
                }
                // the runtime's start before Main and the exit after the frame
                if (before > 0) Add(steps, order, "outside-main-ms", total - before);
            }
            return new Result(first.Median, floor.Median, fresh.Median, order.Select(n => (n, steps[n].Median)).ToArray());
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    static double LaunchOnNewDataFolder(string contentDir)
    {
        var dataDir = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try { return Launch(new[] { "--headless", "--frames", "1", "--data-dir", dataDir, "--content", contentDir }, out _); }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Add(Dictionary<string, TimingSamples> steps, List<string> order, string name, double ms)
    {
        if (!steps.TryGetValue(name, out var samples))
        {
            steps[name] = samples = new TimingSamples(Runs);
            order.Add(name);
        }
        samples.Add(ms);
    }

    /// <summary>Milliseconds from starting this executable with <paramref name="args"/> to its exit; <paramref name="errors"/> is what it wrote to standard error.</summary>
    public static double Launch(string[] args, out string errors)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // the app's own launcher beside its assembly, else the runtime with the assembly
        var assembly = typeof(StartupBenchRun).Assembly.Location;
        var launcher = Path.Combine(Path.GetDirectoryName(assembly)!, Path.GetFileNameWithoutExtension(assembly) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (File.Exists(launcher)) start.FileName = launcher;
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(assembly);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var err = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        errors = err.Result;
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{string.Join(' ', args)}' exited with {process.ExitCode}: {errors.Trim()}");
        return ms;
    }
}
