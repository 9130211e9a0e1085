using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>The simulation constraints the joints are made of.</summary>
internal static class JointParts
{
    public static BallSocket Socket(JWorld world, JBody other, JBody own, Vector3 worldAnchor)
    {
        var socket = world.CreateConstraint<BallSocket>(other, own);
        socket.Initialize(worldAnchor);
        return socket;
    }

    /// <summary>A degree range as the simulation takes it: finite, lowest first.</summary>
    public static AngularLimit Limits(Vector2 degrees)
    {
        float a = float.IsFinite(degrees.X) ? degrees.X : 0f, b = float.IsFinite(degrees.Y) ? degrees.Y : 0f;
        return AngularLimit.FromDegree(MathF.Min(a, b), MathF.Max(a, b));
    }
}
