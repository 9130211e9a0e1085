using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; non-uniform scale uses the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector4 ShapeFields => new(radius, 0f, 0f, 0f);

    internal override ShapeSpec Shape(Vector3 absScale) =>
        ShapeSpec.Sphere(MathF.Abs(radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));
}
