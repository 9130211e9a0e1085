using System.Collections;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;

namespace Bench;

/// <summary>
/// The cost of the frame loop itself: 10,000 objects, each with one updating component and
/// one routine waiting for seconds. Target: at most 1 ms and 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBench
{
    public const int Objects = 10_000;

    GameHost host = null!;

    /// <summary>Does a little work each frame, so the hook call is not the only thing measured.</summary>
    public sealed class Spinner : Component
    {
        public float angle;
        public int wakeUps;

        protected internal override void OnUpdate() => angle += 90f * Time.DeltaTime;

        public IEnumerator Wake(float every)
        {
            while (true)
            {
                yield return Wait.Seconds(every);
                wakeUps++;
            }
        }
    }

    [GlobalSetup]
    public void Setup() => host = BuildScene();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "frame with 10,000 updates and 10,000 waiting routines")]
    public void Frame() => host.Frame();

    /// <summary>
    /// The median frame time in microseconds over 1,000 frames, after warm-up frames so the
    /// timed ones run the optimised code a game runs after its first seconds.
    /// </summary>
    public static double RunQuick()
    {
        using var host = BuildScene();
        const int frames = 1000;
        var times = new double[frames];
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Frame();
            times[i] = watch.Elapsed.TotalMicroseconds;
        }
        Array.Sort(times);
        return (times[frames / 2 - 1] + times[frames / 2]) / 2;
    }

    static GameHost BuildScene()
    {
        var host = new GameHost(new HeadlessPlatform());
        using (host.World.Lifecycle.BeginBuild())
        {
            for (int i = 0; i < Objects; i++)
            {
                var o = new SceneObject(host.World, "spinner");
                o.AddComponent<Spinner>();
            }
        }
        int n = 0;
        foreach (var root in host.World.Lifecycle.Roots)
        {
            var s = root.GetComponent<Spinner>()!;
            // spread the wake-ups so some routines resume every frame
            s.StartRoutine(s.Wake(0.2f + n++ % 40 * 0.02f));
        }
        // starts, list growth and the JIT's later tiers happen here, not in the timed frames
        for (int i = 0; i < 600; i++) host.Frame();
        return host;
    }
}
