using System.Diagnostics;
using Engine.Diagnostics;

namespace Game.App.BenchScenes;

/// <summary>
/// `--bench startup`: this executable launched afresh, headless on a fresh data folder, until
/// its first frame is done, against the same executable listing its components (the runtime's
/// own start-up and the type scan, nothing of the game's content), taken in turns in one run.
/// Target: at most 2.5 times the listing.
/// </summary>
public static class StartupBenchRun
{
    const int Runs = 7;

    public static (double FirstFrameMs, double ComponentsMs) Run(string contentDir)
    {
        var dataDir = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            string[] play = { "--headless", "--frames", "1", "--data-dir", dataDir, "--content", contentDir };
            string[] components = { "components" };
            // the first launches fill the disk cache
            Launch(play);
            Launch(components);
            var first = new TimingSamples(Runs);
            var floor = new TimingSamples(Runs);
            for (int i = 0; i < Runs; i++)
            {
                first.Add(Launch(play));
                floor.Add(Launch(components));
            }
            return (first.Median, floor.Median);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Milliseconds from starting this executable with <paramref name="args"/> to its exit.</summary>
    public static double Launch(string[] args)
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
        process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{string.Join(' ', args)}' exited with {process.ExitCode}: {errors.Trim()}");
        return ms;
    }
}
