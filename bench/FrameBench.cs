using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>The frame loop itself (see <see cref="FrameBenchScene"/>); counterpart of `--bench frame`.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBench
{
    GameHost host = null!;

    [GlobalSetup]
    public void Setup() => host = FrameBenchScene.Build();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "frame with 10,000 updates and 10,000 waiting routines")]
    public void Frame() => host.Frame();
}
