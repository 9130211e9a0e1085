using Engine.Physics;

namespace Engine.Tests.Physics;

public class WarmupTests : PhysicsFixture
{
    // the warm-up only saves time, so nothing else would notice if a newer simulation broke it
    [Fact]
    public async Task The_first_world_starts_the_warm_up_once_and_it_runs_to_the_end()
    {
        _ = PhysicsWorld.Of(host.World);
        var first = PhysicsWarmup.Running;
        Assert.NotNull(first);
        PhysicsWarmup.Start();
        Assert.Same(first, PhysicsWarmup.Running);
        await first!.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(first.IsCompletedSuccessfully);
    }
}
