using Engine.Hosting;

namespace Game.Tests.Toolkit;

/// <summary>A running toolkit scene (states ticking modules, obstacle bridges, texts) allocates nothing per frame.</summary>
public sealed class ToolkitAllocationTests : IDisposable
{
    readonly ToolkitRun run = new("content/toolkit");

    public void Dispose() => run.Dispose();

    [Fact]
    public void Steady_play_frames_allocate_nothing()
    {
        // into play, then far enough that no coin or obstacle is near for a while
        run.Launch(script: new[] { new PointerEvent(0.5, PointerAction.Down, 0.5f, 0.3f), new PointerEvent(0.6, PointerAction.Up, 0.5f, 0.3f) });
        while (run.Platform.Now < 0.9) run.Host.Frame();
        long used = Allocations.OnThisThread(() =>
        {
            for (int i = 0; i < 20; i++) run.Host.Frame();
        });
        Assert.True(used == 0, $"{used} bytes in 20 frames");
    }
}
