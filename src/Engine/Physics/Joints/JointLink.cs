using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>A joint that holds: the bodies it joined and the constraints it made for them.</summary>
internal sealed class JointLink(Joint joint, BodyBinding own, BodyBinding? other, RigidBody? connected, Constraint[] constraints)
{
    public readonly Joint Joint = joint;
    public readonly BodyBinding Own = own;
    public readonly BodyBinding? Other = other;
    /// <summary>The component <see cref="Joint.connectedBody"/> named when the joint took hold.</summary>
    public readonly RigidBody? Connected = connected;
    public readonly Constraint[] Constraints = constraints;
    public bool Holding = true;
}
