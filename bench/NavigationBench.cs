using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>
/// 200 agents re-planning paths on a 100 x 100 m surface with obstacles, all in one frame.
/// Counterpart of `--bench navigation`. Target: at most 4 ms for the 200 plans; planning allocates nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBench
{
    const int Rounds = 16;
    NavigationBenchScene scene = null!;
    Vector3[][] destinations = null!;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        scene = new NavigationBenchScene();
        destinations = NavigationBenchRun.Destinations(scene, Rounds);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int ReplanAllAgents() => scene.ReplanAll(destinations[round++ % Rounds]);

    [Benchmark]
    public void RebuildSurface() => scene.Surface.BuildNavMesh();
}
