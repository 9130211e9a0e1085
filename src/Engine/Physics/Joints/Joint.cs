using System.Numerics;
using Engine.Scenes;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Base of the joints: holds the rigid body on its own object to <see cref="connectedBody"/> (or
/// to a fixed point of the world when that is empty) at <see cref="anchor"/>. The joint takes hold
/// once both bodies are in the simulation; its limits count from the pose the two bodies have
/// then (for a rig, the pose of its template). Fields are read when it takes hold: disable and
/// enable it to apply changes. Joined bodies do not collide with each other unless
/// <see cref="enableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The body this one hangs on; empty pins it to the world.</summary>
    public RigidBody? connectedBody;
    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 anchor;
    public bool enableCollision;

    internal JointLink? link;

    /// <summary>True while the joint holds its bodies in the simulation.</summary>
    public bool IsConnected => link is not null;

    /// <summary>
    /// Where the pivot sits on the connected body, in its local space (in world space when pinned
    /// to the world), as it was when the joint took hold.
    /// </summary>
    public Vector3 ConnectedAnchor { get; internal set; }

    /// <summary>The pivot in world space, as the scene has it now.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>Makes the constraints between <paramref name="own"/> and <paramref name="other"/>, posed as they are now.</summary>
    internal abstract void Build(JWorld world, JBody other, JBody own, Vector3 worldAnchor, List<Constraint> into);

    /// <summary>A local axis of this object in world space; a zero axis falls back to up.</summary>
    internal Vector3 WorldAxis(Vector3 local)
    {
        var d = Transform.TransformDirection(local);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(SceneObject.World).Joints.Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(SceneObject.World).Joints.Remove(this);
}
