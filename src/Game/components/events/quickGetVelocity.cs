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
        var body = rb.Alive();
        if (body is null)
        {
            Log.Error("quickGetVelocity has no physics body", this);
            return;
        }
        counter = body.Velocity.Length();
    }
}
