using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>Shape dimensions in world units. Capsules are stored along local Y and turned by <see cref="AxisRotation"/>.</summary>
internal readonly record struct ShapeSpec(ShapeKind Kind, Vector3 HalfExtents, float Radius, float HalfLength, int Axis)
{
    // the physics engine rejects zero-sized shapes; a flattened collider stays a thin one
    internal const float MinExtent = 1e-4f;

    public static ShapeSpec Box(Vector3 size) => new(ShapeKind.Box, Vector3.Max(size * 0.5f, new Vector3(MinExtent)), 0f, 0f, 1);
    public static ShapeSpec Sphere(float radius) => new(ShapeKind.Sphere, Vector3.Zero, MathF.Max(radius, MinExtent), 0f, 1);
    public static ShapeSpec Capsule(float radius, float length, int axis) =>
        new(ShapeKind.Capsule, Vector3.Zero, MathF.Max(radius, MinExtent), MathF.Max(length, 0f) * 0.5f, axis);

    public Quaternion AxisRotation => Kind != ShapeKind.Capsule || Axis == 1 ? Quaternion.Identity
        : Axis == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
        : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>Half extents of the shape's own box in its local frame (capsules along local Y).</summary>
    public Vector3 LocalHalfExtents => Kind switch
    {
        ShapeKind.Box => HalfExtents,
        ShapeKind.Sphere => new Vector3(Radius),
        _ => new Vector3(Radius, Radius + HalfLength, Radius),
    };
}

/// <summary>World position and rotation of a shape's centre (before the capsule axis turn).</summary>
internal readonly record struct ShapePose(Vector3 Position, Quaternion Rotation)
{
    public Quaternion ShapeRotation(in ShapeSpec spec) => Rotation * spec.AxisRotation;
}
