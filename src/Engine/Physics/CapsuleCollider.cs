using System.Numerics;

namespace Engine.Physics;

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) along a local axis. The radius scales
/// with the larger of the two other axes, the height with the capsule's own axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    internal override Vector4 ShapeFields => new(radius, height, (float)direction, 0f);

    internal override ShapeSpec Shape(Vector3 absScale)
    {
        int axis = (int)direction is >= 0 and <= 2 ? (int)direction : 1;
        float along = axis == 0 ? absScale.X : axis == 1 ? absScale.Y : absScale.Z;
        float across = axis switch
        {
            0 => MathF.Max(absScale.Y, absScale.Z),
            1 => MathF.Max(absScale.X, absScale.Z),
            _ => MathF.Max(absScale.X, absScale.Y),
        };
        float r = MathF.Abs(radius) * across;
        float h = MathF.Abs(height) * along;
        return ShapeSpec.Capsule(r, MathF.Max(0f, h - 2f * r), axis);
    }
}
