using System.Diagnostics;
using Engine.Diagnostics;

namespace Game.App.BenchScenes;

/// <summary>
/// Quick side-by-side run for `--bench physics`: both worlds step alternately and the ratio of
/// the median step times is returned. Each side is timed from the game's pushes and moves to the
/// end of its step (ours: to the last contact hook). Target: at most 1.3.
/// </summary>
public static class PhysicsBenchRun
{
    public static double RunQuickRatio(int steps = 600)
    {
        using var scene = new PhysicsBenchScene();
        Warmup.For(Warmup.Default, () => Both(scene), 300);
        var ours = new TimingSamples(steps);
        var bare = new TimingSamples(steps);
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.MoveOurs();
            scene.StepOurs();
            ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            scene.MoveBare();
            scene.StepBare();
            bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            scene.Advance();
        }
        if (scene.OurContacts == 0) throw new InvalidOperationException("the physics bench made no contacts");
        return ours.Median / bare.Median;
    }

    static void Both(PhysicsBenchScene scene)
    {
        scene.MoveOurs();
        scene.StepOurs();
        scene.MoveBare();
        scene.StepBare();
        scene.Advance();
    }
}
