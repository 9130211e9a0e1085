using Engine.Diagnostics;
using Engine.Physics;

namespace Game.components.events;

/// <summary>DoEvent() switches the own physics body between kinematic and dynamic; the list is not fired.</summary>
public class quickKinematics : customEvent
{
    /// <summary>The kinematic flag DoEvent() applies.</summary>
    public bool b;

    public void SetBool(bool x) => b = x;

    public override void DoEvent()
    {
        var body = GetComponent<RigidBody>();
        if (body is null)
        {
            Log.Error("quickKinematics: no physics body on the object", this);
            return;
        }
        body.isKinematic = b;
    }
}
