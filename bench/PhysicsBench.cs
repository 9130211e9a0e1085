using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Our physics step against a bare Jitter2 step of the same bodies (1,000 boxes on a floor,
/// 200 kinematic balls through 200 triggers), measured side by side. Each invocation moves the
/// balls and steps 50 times. Target: ours at most 1.3 times bare, no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    const int StepsPerInvocation = 50;
    PhysicsBenchScene scene = null!;

    /// <summary>Awake: every box simulated each step. Asleep: the pile rests and only the balls move.</summary>
    [Params(false, true)]
    public bool AllowSleep;

    [GlobalSetup]
    public void Setup()
    {
        scene = new PhysicsBenchScene(AllowSleep);
        for (int i = 0; i < 200; i++) Both();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    void Both()
    {
        scene.MoveOurs();
        scene.StepOurs();
        scene.MoveBare();
        scene.StepBare();
        scene.Advance();
    }

    [Benchmark(Baseline = true)]
    public void BareJitter()
    {
        for (int i = 0; i < StepsPerInvocation; i++)
        {
            scene.MoveBare();
            scene.StepBare();
            scene.Advance();
        }
    }

    [Benchmark]
    public void OurLayer()
    {
        for (int i = 0; i < StepsPerInvocation; i++)
        {
            scene.MoveOurs();
            scene.StepOurs();
            scene.Advance();
        }
    }

    /// <summary>
    /// Quick side-by-side run for `--bench physics`: both worlds step alternately and the ratio
    /// of the median step times is returned. Ours is timed from moved transforms to the last
    /// contact hook; bare from setting the balls' body positions to the end of its step, since
    /// our step includes handing the moved transforms to the simulation. The pile is left free
    /// to sleep, as in the game.
    /// </summary>
    public static double RunQuickRatio() => RunQuickRatio(allowSleep: true, steps: 600);

    public static double RunQuickRatio(bool allowSleep, int steps)
    {
        using var scene = new PhysicsBenchScene(allowSleep);
        // let the pile settle and the JIT reach its optimised code before timing
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 300; i++)
            {
                scene.MoveOurs();
                scene.StepOurs();
                scene.MoveBare();
                scene.StepBare();
                scene.Advance();
            }
            Thread.Sleep(200);
        }
        var sw = new Stopwatch();
        var ours = new List<double>(steps);
        var bare = new List<double>(steps);
        for (int i = 0; i < steps + 100; i++)
        {
            scene.MoveOurs();
            sw.Restart();
            scene.StepOurs();
            sw.Stop();
            if (i >= 100) ours.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            scene.MoveBare();
            scene.StepBare();
            sw.Stop();
            if (i >= 100) bare.Add(sw.Elapsed.TotalMilliseconds);
            scene.Advance();
        }
        return Median(ours) / Median(bare);
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
