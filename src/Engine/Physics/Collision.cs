using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>What a collision hook learns about the contact.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 Point { get; internal set; }
}
