using BenchmarkDotNet.Attributes;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>
/// The content loop a designer feels: a saved level file to the first frame of the rebuilt
/// scene (counterpart of `--bench hot-reload`, target under 30 ms), and the game started afresh
/// to its first frame against the runtime's own start-up (counterpart of `--bench startup`; an
/// iteration cleanup waits for each launch to end, so the runs never overlap).
/// </summary>
[MedianColumn]
// one run per iteration: a launch is waited for outside its measurement, and the two launches compare in one job
[InvocationCount(1)]
public class ContentLoopBenchmarks
{
    HotReloadBenchRun.HotReloadSession? reload;
    string dataDir = "";

    [GlobalSetup(Target = nameof(HotReload))]
    public void SetupReload() => reload = new HotReloadBenchRun.HotReloadSession(Game.App.ContentLocator.Find());

    string app = "";

    [GlobalSetup(Targets = new[] { nameof(StartToFirstFrame), nameof(StartAndListComponents) })]
    public void SetupStart()
    {
        // the app's own Release build, compiled ahead to native code as players get it; the copy
        // beside this benchmark is plain IL and would time the JIT instead
        var root = Path.GetDirectoryName(Game.App.ContentLocator.Find())!;
        app = Path.Combine(root, "src", "Game.App", "bin", "Release", "net10.0", "Game.App.dll");
        if (!File.Exists(app)) throw new InvalidOperationException($"no Release build of the app at {app}: run 'dotnet build -c Release src/Game.App' first");
        dataDir = Directory.CreateTempSubdirectory("startup-benchmark-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        reload?.Dispose();
        if (dataDir.Length > 0) Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public double HotReload() => reload!.Save();

    StartupBenchRun.Launched? launched;

    // the launch is timed to its first frame; its exit is waited for outside the measurement
    [IterationCleanup(Target = nameof(StartToFirstFrame))]
    public void WaitForExit()
    {
        launched?.Finish(out _);
        launched = null;
    }

    [Benchmark]
    public double StartToFirstFrame() =>
        (launched = StartupBenchRun.UntilFirstFrame(StartupBenchRun.Play(dataDir, Game.App.ContentLocator.Find()), app)).FirstFrameMs;

    [Benchmark(Baseline = true)]
    public double StartAndListComponents() => StartupBenchRun.Launch(new[] { "components" }, out _, app);
}
