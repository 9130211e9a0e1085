using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Vector4 ShapeFields => new(size, 0f);

    internal override ShapeSpec Shape(Vector3 absScale) => ShapeSpec.Box(Vector3.Abs(size) * absScale);
}
