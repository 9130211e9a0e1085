using System.Collections;
using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;

namespace Game.App.BenchScenes;

/// <summary>
/// The cost of the frame loop itself: 10,000 objects, each with one updating component and
/// one routine waiting for seconds. Target: at most 1 ms and 0 bytes allocated per frame.
/// </summary>
public static class FrameBenchScene
{
    public const int Objects = 10_000;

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

    /// <summary>The median frame time in microseconds over 1,000 frames, after a warm-up.</summary>
    public static double RunQuick()
    {
        using var host = Build();
        Warmup.For(Warmup.Default, host.Frame, 600);
        const int frames = 1000;
        var times = new TimingSamples(frames);
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        return times.Median;
    }

    /// <summary>The scene, its routines started; starts and list growth run in its first frame.</summary>
    public static GameHost Build()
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
        host.Frame();
        return host;
    }
}
