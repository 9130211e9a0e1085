using BenchmarkDotNet.Attributes;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>
/// The content loop a designer feels: a saved level file to the first frame of the rebuilt
/// scene (counterpart of `--bench hot-reload`, target under 30 ms), and the game started afresh
/// to its first frame against the runtime's own start-up (counterpart of `--bench startup`).
/// </summary>
[MedianColumn]
public class ContentLoopBenchmarks
{
    HotReloadBenchRun.HotReloadSession? reload;
    string dataDir = "";

    [GlobalSetup(Target = nameof(HotReload))]
    public void SetupReload() => reload = new HotReloadBenchRun.HotReloadSession(Game.App.ContentLocator.Find());

    [GlobalSetup(Targets = new[] { nameof(StartToFirstFrame), nameof(StartAndListComponents) })]
    public void SetupStart() => dataDir = Directory.CreateTempSubdirectory("startup-benchmark-").FullName;

    [GlobalCleanup]
    public void Cleanup()
    {
        reload?.Dispose();
        if (dataDir.Length > 0) Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public double HotReload() => reload!.Save();

    [Benchmark]
    public double StartToFirstFrame() =>
        StartupBenchRun.Launch(new[] { "--headless", "--frames", "1", "--data-dir", dataDir, "--content", Game.App.ContentLocator.Find() }, out _);

    [Benchmark(Baseline = true)]
    public double StartAndListComponents() => StartupBenchRun.Launch(new[] { "components" }, out _);
}
