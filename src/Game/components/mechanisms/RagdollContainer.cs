using System.Numerics;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>
/// Turns a character into a ragdoll and back. In ragdoll mode every part is driven by physics
/// with a solid collider and gets a push; otherwise every part is kinematic (it follows its bone)
/// and its collider is a disabled trigger. The parts are usually held together by joints.
/// </summary>
public class RagdollContainer : Component
{
    public RigidBody[] parts = Array.Empty<RigidBody>();
    /// <summary>Paired with <see cref="parts"/> by index.</summary>
    public Collider[] colliderParts = Array.Empty<Collider>();
    /// <summary>The velocity change each part gets when the ragdoll starts: the up part, then the rest.</summary>
    public Vector3 push = new(0f, 25f, -25f);

    bool ragDollStatus;

    public bool ActivateRagDoll
    {
        get => ragDollStatus;
        set
        {
            ragDollStatus = value;
            DoRagDoll();
        }
    }

    public void DoRagDoll()
    {
        bool s = ragDollStatus;
        for (int i = 0; i < parts.Length; i++)
        {
            if ((uint)i >= (uint)colliderParts.Length)
            {
                Log.Error($"DoRagDoll: index {i} out of range, there are {colliderParts.Length} collider parts for {parts.Length} parts", this);
                return;
            }
            if (colliderParts[i].Alive() is not { } collider || parts[i].Alive() is not { } body)
            {
                ReportMissing(nameof(DoRagDoll), $"part {i}");
                return;
            }
            collider.Enabled = s;
            collider.isTrigger = !s;
            body.isKinematic = !s;
        }
        if (!s) return;
        foreach (var body in parts)
        {
            body.AddForce(new Vector3(0f, push.Y, 0f), ForceMode.VelocityChange);
            body.AddForce(new Vector3(push.X, 0f, push.Z), ForceMode.VelocityChange);
        }
    }
}
