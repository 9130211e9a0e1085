using BenchmarkDotNet.Attributes;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>
/// Tween engine costs: one frame of 10,000 position tweens (target at most 0.5 ms), one frame
/// of 64,000 float tweens (at most 1 ms), both allocating nothing, and creating and starting
/// tweens from the warm pool (no allocation per tween).
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int Batch = 1_000;
    TweenBenchScene scene = null!;

    [GlobalSetup(Target = nameof(PositionTweens10k))]
    public void SetupPositions()
    {
        scene = new TweenBenchScene();
        scene.StartPositions();
    }

    [GlobalSetup(Target = nameof(FloatTweens64k))]
    public void SetupFloats()
    {
        scene = new TweenBenchScene();
        scene.StartFloats();
    }

    [GlobalSetup(Target = nameof(CreateFromWarmPool))]
    public void SetupPool()
    {
        scene = new TweenBenchScene();
        scene.StartPositions(Batch);
        scene.Recycle();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Description = "frame of 10k position tweens")]
    public void PositionTweens10k() => scene.Frame();

    [Benchmark(Description = "frame of 64k float tweens")]
    public void FloatTweens64k() => scene.Frame();

    [Benchmark(Description = "create + start a position tween", OperationsPerInvoke = Batch)]
    public void CreateFromWarmPool()
    {
        scene.StartPositions(Batch);
        scene.Frame();
        scene.Recycle();
    }
}
