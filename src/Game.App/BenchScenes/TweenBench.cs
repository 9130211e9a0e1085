using System.Globalization;
using Engine.Diagnostics;

namespace Game.App.BenchScenes;

/// <summary>
/// The quick tween measurement behind <c>--bench tweens</c>: median frame times of 10,000
/// position tweens and of 64,000 float tweens, bytes allocated by a steady-state frame, and
/// bytes allocated per tween created and started from the warm pool.
/// </summary>
public static class TweenBench
{
    const int TimedFrames = 301;
    const int CreateBatch = 2_000;

    public static string RunQuick()
    {
        using var scene = new TweenBenchScene();

        scene.StartPositions();
        Warm(scene);
        double positions = scene.MedianFrameMicros(TimedFrames);
        scene.Recycle();

        scene.StartFloats();
        Warm(scene);
        double floats = scene.MedianFrameMicros(TimedFrames);

        // steady state: both sets running
        scene.StartPositions();
        Warm(scene);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) scene.Frame();
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        // create and start from the warm pool (the creation path warmed up first)
        for (int round = 0; round < 3; round++) CreateAndStart(scene);
        before = GC.GetAllocatedBytesForCurrentThread();
        CreateAndStart(scene);
        long perCreate = (GC.GetAllocatedBytesForCurrentThread() - before) / CreateBatch;

        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "tweens-10k-us={0:0.#} floats-64k-us={1:0.#} alloc-bytes-per-frame={2} alloc-bytes-per-create={3}",
            positions, floats, perFrame, perCreate);
    }

    // the first warm-up lets the runtime reach its optimised code; the later ones only settle a new set of tweens
    static bool warmed;

    static void Warm(TweenBenchScene scene)
    {
        Warmup.For(warmed ? TimeSpan.FromSeconds(0.3) : Warmup.Default, scene.Frame, 60);
        warmed = true;
    }

    static void CreateAndStart(TweenBenchScene scene)
    {
        scene.Recycle();
        scene.StartPositions(CreateBatch / 2);
        scene.StartFloats(CreateBatch / 2);
        scene.Frame();
    }
}
