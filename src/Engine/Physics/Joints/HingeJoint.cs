using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// An elbow, knee or door: the bodies stay together at the anchor and turn only about
/// <see cref="axis"/>, within <see cref="limits"/> when <see cref="useLimits"/> is set.
/// </summary>
public sealed class HingeJoint : Joint
{
    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;
    public bool useLimits = true;
    /// <summary>Lowest and highest angle about the axis in degrees, from where the joint took hold.</summary>
    public Vector2 limits = new(-90f, 90f);

    internal override void Build(JWorld world, JBody other, JBody own, Vector3 worldAnchor, List<Constraint> into)
    {
        into.Add(JointParts.Socket(world, other, own, worldAnchor));
        var hinge = world.CreateConstraint<HingeAngle>(other, own);
        into.Add(hinge);
        hinge.Initialize(WorldAxis(axis), useLimits ? JointParts.Limits(limits) : AngularLimit.Full);
    }
}
