using System.Diagnostics;
using System.Numerics;
using Engine.Diagnostics;

namespace Game.App.BenchScenes;

/// <summary>
/// Quick runs for `--bench navigation`: 200 agents re-planning their paths in one frame (target:
/// at most 4 ms, no allocation), and a frame of 1,000 agents walking among each other (target:
/// at most 2 ms).
/// </summary>
public static class NavigationBenchRun
{
    public const int Rounds = 16;

    /// <summary>Median milliseconds for one frame's 200 re-plans.</summary>
    public static double RunQuickReplanMs()
    {
        using var scene = new NavigationBenchScene();
        var sets = Destinations(scene, Rounds);
        int round = 0;
        Warmup.For(Warmup.Default, () => scene.ReplanAll(sets[round++ % Rounds]), 40);
        var times = new TimingSamples(60);
        for (int i = 0; i < 60; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.ReplanAll(sets[i % Rounds]);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times.Median;
    }

    public const int WalkingAgents = 1000;

    /// <summary>Median milliseconds of a frame in which 1,000 agents walk their paths and step around each other.</summary>
    public static double RunQuickAgentsMs()
    {
        using var scene = new NavigationBenchScene(WalkingAgents);
        scene.KeepWalking();
        Warmup.For(Warmup.Default, () => WalkFrame(scene), 60);
        var times = new TimingSamples(240);
        for (int i = 0; i < 240; i++)
        {
            scene.KeepWalking();
            long start = Stopwatch.GetTimestamp();
            scene.Frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times.Median;
    }

    public static void WalkFrame(NavigationBenchScene scene)
    {
        scene.KeepWalking();
        scene.Frame();
    }

    /// <summary>Rounds of fresh destinations, one per agent, from the scene's fixed seed.</summary>
    public static Vector3[][] Destinations(NavigationBenchScene scene, int rounds)
    {
        var sets = new Vector3[rounds][];
        for (int r = 0; r < rounds; r++)
        {
            sets[r] = new Vector3[NavigationBenchScene.Agents];
            for (int i = 0; i < sets[r].Length; i++) sets[r][i] = scene.RandomPoint();
        }
        return sets;
    }
}
