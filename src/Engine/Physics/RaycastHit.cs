using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>One hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    /// <summary>The object hit: the body's object when the collider has one, else the collider's.</summary>
    public SceneObject SceneObject => Collider.HitObject;
    public Transform Transform => SceneObject.Transform;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
