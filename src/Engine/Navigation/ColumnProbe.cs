using System.Numerics;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Navigation;

/// <summary>Where a vertical line crosses a posed shape: the inside interval and the slope of its top.</summary>
internal static class ColumnProbe
{
    public static bool Probe(in ShapeSpec spec, Vector3 position, Quaternion rotation, float x, float z,
        out float bottom, out float top, out float topNormalY)
    {
        switch (spec.Kind)
        {
            case ShapeKind.Box: return Box(spec.HalfExtents, position, rotation, x, z, out bottom, out top, out topNormalY);
            case ShapeKind.Sphere: return Sphere(spec.Radius, position, x, z, out bottom, out top, out topNormalY);
            default: return Capsule(spec, position, rotation, x, z, out bottom, out top, out topNormalY);
        }
    }

    static bool Box(Vector3 half, Vector3 position, Quaternion rotation, float x, float z, out float bottom, out float top, out float topNormalY)
    {
        bottom = top = topNormalY = 0f;
        var inv = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(new Vector3(x, 0f, z) - position, inv);
        var d = Vector3.Transform(Vector3.UnitY, inv);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int exitAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-7f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) { tMax = t2; exitAxis = i; }
        }
        if (tMin > tMax || exitAxis < 0) return false;
        var n = Vector3.Zero;
        n[exitAxis] = d[exitAxis] > 0f ? 1f : -1f;
        topNormalY = Vector3.Transform(n, rotation).Y;
        bottom = tMin;
        top = tMax;
        return true;
    }

    static bool Sphere(float r, Vector3 c, float x, float z, out float bottom, out float top, out float topNormalY)
    {
        float q = r * r - (x - c.X) * (x - c.X) - (z - c.Z) * (z - c.Z);
        if (q < 0f) { bottom = top = topNormalY = 0f; return false; }
        float s = MathF.Sqrt(q);
        bottom = c.Y - s;
        top = c.Y + s;
        topNormalY = s / r;
        return true;
    }

    static bool Capsule(in ShapeSpec spec, Vector3 position, Quaternion rotation, float x, float z, out float bottom, out float top, out float topNormalY)
    {
        bottom = top = topNormalY = 0f;
        var capsule = SupportPrimitives.CreateCapsule(spec.Radius, spec.HalfLength);
        float reach = spec.Radius + spec.HalfLength + 1f;
        JQuaternion rot = rotation;
        JVector pos = position;
        JVector above = new(x, position.Y + reach, z), below = new(x, position.Y - reach, z);
        JVector down = new(0, -1, 0), up = new(0, 1, 0);
        if (!NarrowPhase.RayCast(capsule, rot, pos, above, down, out float l1, out JVector n1) || n1 == JVector.Zero) return false;
        if (!NarrowPhase.RayCast(capsule, rot, pos, below, up, out float l2, out JVector n2) || n2 == JVector.Zero) return false;
        top = above.Y - l1;
        bottom = below.Y + l2;
        topNormalY = n1.Y;
        return top >= bottom;
    }
}
