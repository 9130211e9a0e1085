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
        if (GetComponent<RigidBody>() is not { } body)
        {
            ReportMissing(nameof(DoEvent), "the object's rigid body");
            return;
        }
        body.isKinematic = b;
    }
}
