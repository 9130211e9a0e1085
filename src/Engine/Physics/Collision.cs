using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// What a collision hook learns about the contact, seen from the receiving side. The engine
/// reuses one record per touching pair: read it inside the hook, copy what you keep.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    readonly ContactPoint[] contacts = new ContactPoint[MaxContacts];

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other side's rigid body, or null when it is static scenery.</summary>
    public RigidBody? RigidBody { get; internal set; }
    /// <summary>The object hit: the other body's object when it has one, else the other collider's object.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    /// <summary>This side's velocity minus the other side's, at the contact's start or latest step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Normal of the first contact, pointing from the other side toward this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>World position of the first contact.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact points of the latest step (none once the contact has ended).</summary>
    public int ContactCount { get; internal set; }
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void SetContact(int index, in ContactPoint point) => contacts[index] = point;
}

/// <summary>One point of a collision contact.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
