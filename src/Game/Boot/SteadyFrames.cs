using Engine.Physics;
using Engine.Scenes;

namespace Game.Boot;

/// <summary>
/// Tells a level's steady frames from its spawns and counts what the steady ones allocate. A
/// frame that makes objects (or the components of a part loaded hollow) is a spawn, and so are
/// the frames after it until the new objects have started (the next frame) and what their start
/// switched on has joined the physics (the next physics step after that). A frame whose physics
/// step makes a body or shape, for a collider switched on for the first time, is a spawn too:
/// spawning may allocate, a steady frame must not.
/// </summary>
public sealed class SteadyFrames(World world)
{
    readonly PhysicsWorld physics = PhysicsWorld.Of(world);
    long made, built, bindings, steps, before;
    bool starting, joining;

    /// <summary>Bytes allocated by the steady frames so far.</summary>
    public long Bytes { get; private set; }
    /// <summary>How many of the frames were steady.</summary>
    public int Count { get; private set; }

    /// <summary>Call just before the frame runs.</summary>
    public void Begin()
    {
        made = world.Lifecycle.ObjectsMade;
        built = world.Lifecycle.PartsBuilt;
        bindings = physics.BindingsMade;
        steps = world.Clock.PhysicsStepCount;
        before = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call just after the frame ran: the bytes it allocated if it was steady, otherwise null.</summary>
    public long? End()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        bool makes = world.Lifecycle.ObjectsMade != made || world.Lifecycle.PartsBuilt != built;
        bool spawn = makes || starting || joining || physics.BindingsMade != bindings;
        if (starting) (starting, joining) = (false, true);
        else if (joining && world.Clock.PhysicsStepCount != steps) joining = false;
        if (makes) (starting, joining) = (true, false);
        if (spawn) return null;
        Count++;
        Bytes += bytes;
        return bytes;
    }
}
