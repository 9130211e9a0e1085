using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Hooks physics into the frame loop: the world step with its contact hooks, and pointer hooks.</summary>
public static class PhysicsSystem
{
    public static void Install(GameHost host)
    {
        var world = host.World;
        var physics = PhysicsWorld.Of(world);
        var pointer = new PointerHits(host, physics);
        world.SetService(pointer);
        host.AddSystem(FramePhase.PhysicsStep, () => physics.Step(world.Clock.FixedDeltaTime));
        host.AddSystem(FramePhase.PointerHits, pointer.Tick);
        host.AddSystem(FramePhase.Shutdown, physics.Dispose);
    }
}
