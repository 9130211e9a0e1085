using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>A reload of the 2,000-object scene (see <see cref="ReloadBenchScene"/>); counterpart of `--bench reload`.</summary>
[MemoryDiagnoser]
public class ContentBench
{
    GameHost? host;

    [GlobalSetup]
    public void Setup() => host = ReloadBenchScene.OpenHost();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Reload() => ReloadBenchScene.Reload(host!);
}
