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

    NavigationBenchScene walking = null!;

    [GlobalSetup(Target = nameof(WalkAgents1000))]
    public void SetupWalking()
    {
        walking = new NavigationBenchScene(NavigationBenchRun.WalkingAgents);
        walking.KeepWalking();
    }

    /// <summary>A frame of 1,000 agents walking among each other; target at most 2 ms.</summary>
    [Benchmark]
    public void WalkAgents1000() => NavigationBenchRun.WalkFrame(walking);

    [GlobalSetup(Targets = new[] { nameof(ReplanAllAgents), nameof(RebuildSurface) })]
    public void Setup()
    {
        scene = new NavigationBenchScene();
        destinations = NavigationBenchRun.Destinations(scene, Rounds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene?.Dispose();
        walking?.Dispose();
    }

    [Benchmark]
    public int ReplanAllAgents() => scene.ReplanAll(destinations[round++ % Rounds]);

    [Benchmark]
    public void RebuildSurface() => scene.Surface.BuildNavMesh();
}
