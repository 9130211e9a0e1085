/*
 * Finds the world heights between which a vertical line runs inside a box, sphere or capsule, and
 * how level the surface is at the upper one. The constructor works out once what depends on the
 * pose alone; Probe then picks a method by shape kind. Boxes and spheres are solved directly,
 * capsules by two Jitter ray casts. The outputs count only when the result is true.
 */
using System.Numerics;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Navigation;

/// <summary>
/// Where vertical lines cross one posed shape: the inside interval and the slope of its top.
/// Made once per shape, then probed at many columns.
/// </summary>
internal readonly struct ColumnProbe
{
    readonly ShapeSpec spec;
    readonly Vector3 position;
    readonly Quaternion rotation, inverse;
    readonly Vector3 up; // world up in the shape's frame
    readonly bool upright;

    public ColumnProbe(in ShapeSpec spec, Vector3 position, Quaternion rotation)
    {
        this.spec = spec;
        this.position = position;
        this.rotation = rotation;
        // The conjugate is the inverse only for a unit rotation, so callers must pass one.
        inverse = Quaternion.Conjugate(rotation);
        up = Vector3.Transform(Vector3.UnitY, inverse);
        // turned about y only (or not at all): the line runs along the box's own y axis
        upright = MathF.Abs(up.Y) > 1f - 1e-6f;
    }

    public bool Probe(float x, float z, out float bottom, out float top, out float topNormalY)
    {
        switch (spec.Kind)
        {
            case ShapeKind.Box: return Box(x, z, out bottom, out top, out topNormalY);
            case ShapeKind.Sphere: return Sphere(x, z, out bottom, out top, out topNormalY);
            default: return Capsule(x, z, out bottom, out top, out topNormalY);
        }
    }

    bool Box(float x, float z, out float bottom, out float top, out float topNormalY)
    {
        bottom = top = topNormalY = 0f;
        var half = spec.HalfExtents;
        // The world point (x, 0, z) in the box's frame. Moving from height 0 along unit up makes
        // the line parameter the world height itself: an unturned box at y 5 with half height 1
        // gives 4 and 6.
        var o = Vector3.Transform(new Vector3(x - position.X, -position.Y, z - position.Z), inverse);
        if (upright)
        {
            if (MathF.Abs(o.X) > half.X || MathF.Abs(o.Z) > half.Z) return false;
            bottom = position.Y - half.Y;
            top = position.Y + half.Y;
            topNormalY = 1f;
            return true;
        }
        var d = up;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int exitAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-7f)
            {
                // Parallel to this pair of faces, the line either misses or is not limited by
                // them.
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            // The nearest exit bounds the top, and its axis tells which face is up there.
            if (t2 < tMax) { tMax = t2; exitAxis = i; }
        }
        // Leaving one pair of faces before entering another is a miss.
        if (tMin > tMax || exitAxis < 0) return false;
        var n = Vector3.Zero;
        n[exitAxis] = d[exitAxis] > 0f ? 1f : -1f;
        topNormalY = Vector3.Transform(n, rotation).Y;
        bottom = tMin;
        top = tMax;
        return true;
    }

    bool Sphere(float x, float z, out float bottom, out float top, out float topNormalY)
    {
        float r = spec.Radius;
        float q = r * r - (x - position.X) * (x - position.X) - (z - position.Z) * (z - position.Z);
        if (q < 0f) { bottom = top = topNormalY = 0f; return false; }
        float s = MathF.Sqrt(q);
        bottom = position.Y - s;
        top = position.Y + s;
        // Radius 1 probed 0.6 off centre gives s 0.8 and a normal y of 0.8; at the rim it falls to
        // 0.
        topNormalY = s / r;
        return true;
    }

    bool Capsule(float x, float z, out float bottom, out float top, out float topNormalY)
    {
        bottom = top = topNormalY = 0f;
        var capsule = SupportPrimitives.CreateCapsule(spec.Radius, spec.HalfLength);
        // The extra unit starts both rays outside the capsule however it is turned.
        float reach = spec.Radius + spec.HalfLength + 1f;
        JQuaternion rot = rotation;
        JVector pos = position;
        JVector above = new(x, position.Y + reach, z), below = new(x, position.Y - reach, z);
        JVector down = new(0, -1, 0), upward = new(0, 1, 0);
        if (!NarrowPhase.RayCast(capsule, rot, pos, above, down, out float l1, out JVector n1) || n1 == JVector.Zero) return false;
        if (!NarrowPhase.RayCast(capsule, rot, pos, below, upward, out float l2, out JVector n2) || n2 == JVector.Zero) return false;
        // The ray directions have unit length, so l1 and l2 are distances.
        top = above.Y - l1;
        bottom = below.Y + l2;
        topNormalY = n1.Y;
        return top >= bottom;
    }
}
