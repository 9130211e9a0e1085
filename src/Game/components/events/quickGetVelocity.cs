using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Holds the speed of a physics body, updated every physics step.</summary>
public class quickGetVelocity : countObj
{
    public RigidBody? rb;

    protected override void OnPhysicsStep()
    {
        if (Require(rb, nameof(OnPhysicsStep)) is not { } body) return;
        counter = body.Velocity.Length();
    }
}
