using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// 200 agents re-planning paths on a 100 x 100 m surface with obstacles, all in one frame.
/// Target: at most 4 ms for the 200 plans; planning allocates nothing.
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
        destinations = Destinations(scene, Rounds);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int ReplanAllAgents() => scene.ReplanAll(destinations[round++ % Rounds]);

    [Benchmark]
    public void RebuildSurface() => scene.Surface.BuildNavMesh();

    static Vector3[][] Destinations(NavigationBenchScene scene, int rounds)
    {
        var sets = new Vector3[rounds][];
        for (int r = 0; r < rounds; r++)
        {
            sets[r] = new Vector3[NavigationBenchScene.Agents];
            for (int i = 0; i < sets[r].Length; i++) sets[r][i] = scene.RandomPoint();
        }
        return sets;
    }

    /// <summary>Quick run for `--bench navigation`: median milliseconds for one frame's 200 re-plans.</summary>
    public static double RunQuickReplanMs()
    {
        using var scene = new NavigationBenchScene();
        var sets = Destinations(scene, Rounds);
        // let the JIT reach its optimised code before timing
        for (int i = 0; i < 40; i++) scene.ReplanAll(sets[i % Rounds]);
        Thread.Sleep(200);
        for (int i = 0; i < 20; i++) scene.ReplanAll(sets[i % Rounds]);
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 60; i++)
        {
            sw.Restart();
            scene.ReplanAll(sets[i % Rounds]);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
