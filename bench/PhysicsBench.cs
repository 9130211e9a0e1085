using BenchmarkDotNet.Attributes;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>
/// Our physics step against a bare Jitter2 step of the same bodies (see <see cref="PhysicsBenchScene"/>),
/// measured side by side; each invocation pushes, moves and steps 50 times. Counterpart of
/// `--bench physics`. Target: ours at most 1.3 times bare, no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    const int StepsPerInvocation = 50;
    PhysicsBenchScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new PhysicsBenchScene();
        for (int i = 0; i < 200; i++)
        {
            scene.MoveOurs();
            scene.StepOurs();
            scene.MoveBare();
            scene.StepBare();
            scene.Advance();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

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
}
