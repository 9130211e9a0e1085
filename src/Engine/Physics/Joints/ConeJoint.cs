using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// A shoulder, hip or neck: the bodies stay together at the anchor, <see cref="axis"/> swings at
/// most <see cref="swingLimit"/> degrees away from where it started and twists about itself
/// within <see cref="twistLimits"/>.
/// </summary>
public sealed class ConeJoint : Joint
{
    /// <summary>The axis that swings inside the cone, in this object's local space (a limb's length).</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Widest swing in degrees, from 1 to 179.</summary>
    public float swingLimit = 45f;
    /// <summary>Lowest and highest twist about the axis in degrees.</summary>
    public Vector2 twistLimits = new(-30f, 30f);

    internal override void Build(JWorld world, JBody other, JBody own, Vector3 worldAnchor, List<Constraint> into)
    {
        into.Add(JointParts.Socket(world, other, own, worldAnchor));
        var a = WorldAxis(axis);
        var cone = world.CreateConstraint<ConeLimit>(other, own);
        into.Add(cone);
        // the cone cannot pin the axis at 0 or 180 degrees
        cone.Initialize(a, AngularLimit.FromDegree(0f, System.Math.Clamp(swingLimit, 1f, 179f)));
        var twist = world.CreateConstraint<TwistAngle>(other, own);
        into.Add(twist);
        twist.Initialize(a, a, JointParts.Limits(twistLimits));
    }
}
