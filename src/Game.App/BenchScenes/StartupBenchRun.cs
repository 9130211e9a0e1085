using System.Diagnostics;
using System.Text;
using Engine.Diagnostics;

namespace Game.App.BenchScenes;

/// <summary>
/// `--bench startup`: this executable launched afresh, headless, until it logs that its first
/// frame is done, against the same executable listing its components (the runtime's own
/// start-up and the type scan, nothing of the game's content) to its exit, taken in turns in one
/// run. Target: at most 2.5 times the listing. The launches share one data folder, as a player's
/// do, so they start from the compile profile the one before left (<see cref="JitProfile"/>); a
/// launch on a new data folder each time (a first launch after install) is timed beside them,
/// and so is the one-frame run to its exit. The launches log where their time went (see
/// <see cref="StartupPhases"/>); the medians of those steps come back as the breakdown.
/// </summary>
public static class StartupBenchRun
{
    const int Runs = 7;

    public sealed record Result(double FirstFrameMs, double ComponentsMs, double FirstLaunchMs, double ExitMs, IReadOnlyList<(string Name, double Ms)> Steps);

    public static Result Run(string contentDir)
    {
        var dataDir = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            string[] play = Play(dataDir, contentDir);
            string[] components = { "components" };
            // the first launches fill the disk cache
            UntilFirstFrame(play).Finish(out _);
            Launch(components, out _);
            var first = new TimingSamples(Runs);
            var floor = new TimingSamples(Runs);
            var fresh = new TimingSamples(Runs);
            var exit = new TimingSamples(Runs);
            var steps = new Dictionary<string, TimingSamples>();
            var order = new List<string>();
            for (int i = 0; i < Runs; i++)
            {
                using var launch = UntilFirstFrame(play);
                first.Add(launch.FirstFrameMs);
                exit.Add(launch.Finish(out var log));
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
                // the runtime's start before Main, and the line on its way to this process
                if (before > 0) Add(steps, order, "before-main-ms", launch.FirstFrameMs - before);
            }
            return new Result(first.Median, floor.Median, fresh.Median, exit.Median, order.Select(n => (n, steps[n].Median)).ToArray());
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    public static string[] Play(string dataDir, string contentDir) => new[] { "--headless", "--frames", "1", "--data-dir", dataDir, "--content", contentDir };

    static double LaunchOnNewDataFolder(string contentDir)
    {
        var dataDir = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            using var launch = UntilFirstFrame(Play(dataDir, contentDir));
            launch.Finish(out _);
            return launch.FirstFrameMs;
        }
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
    public static double Launch(string[] args, out string errors, string? app = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        using var process = Process.Start(StartInfo(args, app)) ?? throw new InvalidOperationException("the app did not start");
        var err = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        errors = err.Result;
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{string.Join(' ', args)}' exited with {process.ExitCode}: {errors.Trim()}");
        return ms;
    }

    /// <summary>Starts this executable (or <paramref name="app"/>) with <paramref name="args"/> and returns once it has logged its first frame (or ended without one).</summary>
    public static Launched UntilFirstFrame(string[] args, string? app = null) => new Launched(args, app);

    /// <summary>A launch of the game, timed to the start-up line it logs at the end of its first frame.</summary>
    public sealed class Launched : IDisposable
    {
        readonly string[] args;
        readonly Process process;
        readonly long t0;
        readonly StringBuilder errors = new();
        readonly ManualResetEventSlim lineSeen = new();
        double firstFrameMs = double.NaN;

        internal Launched(string[] args, string? app)
        {
            this.args = args;
            process = new Process { StartInfo = StartInfo(args, app) };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    lineSeen.Set();
                    return;
                }
                if (!lineSeen.IsSet && e.Data.Contains(StartupPhases.Prefix, StringComparison.Ordinal))
                {
                    firstFrameMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    lineSeen.Set();
                }
                lock (errors) errors.AppendLine(e.Data);
            };
            process.OutputDataReceived += static (_, _) => { };
            t0 = Stopwatch.GetTimestamp();
            if (!process.Start()) throw new InvalidOperationException("the app did not start");
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            lineSeen.Wait();
        }

        /// <summary>Milliseconds from the start to the logged end of the first frame; NaN when none was logged.</summary>
        public double FirstFrameMs => firstFrameMs;

        /// <summary>Waits for the exit: milliseconds from the start to it, and what went to standard error. Throws when the run failed.</summary>
        public double Finish(out string log)
        {
            process.WaitForExit();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            lock (errors) log = errors.ToString();
            int code = process.ExitCode;
            Dispose();
            if (code != 0) throw new InvalidOperationException($"'{string.Join(' ', args)}' exited with {code}: {log.Trim()}");
            if (double.IsNaN(firstFrameMs)) throw new InvalidOperationException($"'{string.Join(' ', args)}' logged no first frame: {log.Trim()}");
            return ms;
        }

        /// <summary>Ends a launch that was not waited for.</summary>
        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
            lineSeen.Dispose();
        }
    }

    /// <summary>The app's own launcher beside <paramref name="app"/> (by default this assembly), else the runtime with the assembly.</summary>
    static ProcessStartInfo StartInfo(string[] args, string? app)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var assembly = app ?? typeof(StartupBenchRun).Assembly.Location;
        var launcher = Path.Combine(Path.GetDirectoryName(assembly)!, Path.GetFileNameWithoutExtension(assembly) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (File.Exists(launcher)) start.FileName = launcher;
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(assembly);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
