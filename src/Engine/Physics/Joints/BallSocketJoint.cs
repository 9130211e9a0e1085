using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Keeps the two bodies together at the anchor and lets them turn freely about it.</summary>
public sealed class BallSocketJoint : Joint
{
    internal override void Build(JWorld world, JBody other, JBody own, Vector3 worldAnchor, List<Constraint> into) =>
        into.Add(JointParts.Socket(world, other, own, worldAnchor));
}
