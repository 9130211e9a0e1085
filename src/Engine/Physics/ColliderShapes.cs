using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A simulation shape that knows which collider it stands for (read from worker threads too).</summary>
internal interface IColliderShape
{
    ColliderBinding Owner { get; }
}

internal sealed class BoxProxy(ColliderBinding owner, JVector size) : BoxShape(size), IColliderShape
{
    public ColliderBinding Owner { get; } = owner;
}

internal sealed class SphereProxy(ColliderBinding owner, float radius) : SphereShape(radius), IColliderShape
{
    public ColliderBinding Owner { get; } = owner;
}

internal sealed class CapsuleProxy(ColliderBinding owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public ColliderBinding Owner { get; } = owner;
}

/// <summary>A shape placed off the body's origin (a centre, a child collider, a turned capsule).</summary>
internal sealed class OffsetProxy(ColliderBinding owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public ColliderBinding Owner { get; } = owner;
}

/// <summary>Builds and reshapes the simulation shapes of colliders.</summary>
internal static class ColliderShapes
{
    // poses this close to the body's origin use the plain shape, which is cheaper to collide
    const float OffsetEpsilon = 1e-5f;

    public static bool NeedsOffset(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() > OffsetEpsilon * OffsetEpsilon || MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;

    public static RigidBodyShape Create(ColliderBinding owner, in ShapeSpec spec, Vector3 offset, Quaternion rotation, bool withOffset)
    {
        if (!withOffset) return Plain(owner, spec);
        return new OffsetProxy(owner, Plain(null, spec), offset, JMatrix.CreateFromQuaternion(rotation));
    }

    static RigidBodyShape Plain(ColliderBinding? owner, in ShapeSpec spec) => spec.Kind switch
    {
        ShapeKind.Box when owner is not null => new BoxProxy(owner, spec.HalfExtents * 2f),
        ShapeKind.Box => new BoxShape(spec.HalfExtents * 2f),
        ShapeKind.Sphere when owner is not null => new SphereProxy(owner, spec.Radius),
        ShapeKind.Sphere => new SphereShape(spec.Radius),
        _ when owner is not null => new CapsuleProxy(owner, spec.Radius, spec.HalfLength * 2f),
        _ => new CapsuleShape(spec.Radius, spec.HalfLength * 2f),
    };

    /// <summary>Whether <paramref name="shape"/> can be reshaped (<see cref="Update"/>) into one of this kind, offset or not.</summary>
    public static bool Fits(RigidBodyShape? shape, in ShapeSpec spec, bool withOffset)
    {
        if (shape is null || shape.RigidBody is not null || (shape is OffsetProxy) != withOffset) return false;
        var inner = shape is OffsetProxy o ? o.OriginalShape : shape;
        return spec.Kind switch
        {
            ShapeKind.Box => inner is BoxShape,
            ShapeKind.Sphere => inner is SphereShape,
            _ => inner is CapsuleShape,
        };
    }

    /// <summary>Reshapes in place, so the contacts of the shape live on.</summary>
    public static void Update(RigidBodyShape shape, in ShapeSpec spec, Vector3 offset, Quaternion rotation)
    {
        var inner = shape;
        if (shape is OffsetProxy o)
        {
            inner = o.OriginalShape;
            o.Translation = offset;
            o.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        switch (inner)
        {
            case BoxShape box: box.Size = spec.HalfExtents * 2f; break;
            case SphereShape sphere: sphere.Radius = spec.Radius; break;
            case CapsuleShape capsule:
                capsule.Radius = spec.Radius;
                capsule.Length = spec.HalfLength * 2f;
                break;
        }
    }
}
