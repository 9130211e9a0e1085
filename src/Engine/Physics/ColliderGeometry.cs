/*
 * Answers geometric questions about a single shape from its pose and spec alone, keeping no state
 * and needing no simulation body. Each method branches on the shape kind, and the last branch is
 * the capsule: a segment along local Y reaching HalfLength either side of the centre, thickened by
 * Radius. Bounds and closest points are computed directly, while ray tests go to Jitter's narrow
 * phase.
 */
using System.Numerics;
using Engine.Math;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Bounds, closest points and single-shape ray tests on a posed shape.</summary>
internal static class ColliderGeometry
{
    public static Bounds WorldBounds(in ShapePose pose, in ShapeSpec spec)
    {
        var rot = Matrix4x4.CreateFromQuaternion(pose.ShapeRotation(spec));
        var h = spec.LocalHalfExtents;
        if (spec.Kind == ShapeKind.Sphere) return new Bounds(pose.Position, h * 2f);
        if (spec.Kind == ShapeKind.Capsule)
        {
            // two end spheres
            var axis = Vector3.TransformNormal(Vector3.UnitY, rot) * spec.HalfLength;
            // The box must hold both end spheres: HalfLength 1 and Radius 0.5 standing upright
            // give half extents (0.5, 1.5, 0.5).
            var ext = Vector3.Abs(axis) + new Vector3(spec.Radius);
            return new Bounds(pose.Position, ext * 2f);
        }
        // Matrix rows are the turned local axes, so each world extent sums one column's absolute
        // values times the half extents. Half extents (2, 1, 1) turned 90 degrees about Z give (1,
        // 2, 1).
        var e = new Vector3(
            MathF.Abs(rot.M11) * h.X + MathF.Abs(rot.M21) * h.Y + MathF.Abs(rot.M31) * h.Z,
            MathF.Abs(rot.M12) * h.X + MathF.Abs(rot.M22) * h.Y + MathF.Abs(rot.M32) * h.Z,
            MathF.Abs(rot.M13) * h.X + MathF.Abs(rot.M23) * h.Y + MathF.Abs(rot.M33) * h.Z);
        return new Bounds(pose.Position, e * 2f);
    }

    public static Vector3 ClosestPoint(in ShapePose pose, in ShapeSpec spec, Vector3 point)
    {
        var rot = pose.ShapeRotation(spec);
        // The conjugate undoes the rotation only for a unit quaternion.
        var local = Vector3.Transform(point - pose.Position, Quaternion.Conjugate(rot));
        Vector3 closest;
        switch (spec.Kind)
        {
            case ShapeKind.Box:
                closest = Vector3.Clamp(local, -spec.HalfExtents, spec.HalfExtents);
                break;
            case ShapeKind.Sphere:
                // An inside point comes back unchanged, which also keeps a point at the centre
                // away from Normalize, where zero length gives NaN.
                closest = local.LengthSquared() <= spec.Radius * spec.Radius ? local : Vector3.Normalize(local) * spec.Radius;
                break;
            default:
                // With Radius 0.5 and HalfLength 1, local (0, 3, 0) clamps to (0, 1, 0) and ends
                // at (0, 1.5, 0).
                var onAxis = new Vector3(0f, MathX.Clamp(local.Y, -spec.HalfLength, spec.HalfLength), 0f);
                var d = local - onAxis;
                closest = d.LengthSquared() <= spec.Radius * spec.Radius ? local : onAxis + Vector3.Normalize(d) * spec.Radius;
                break;
        }
        return pose.Position + Vector3.Transform(closest, rot);
    }

    /// <summary>First hit of a ray entering the shape; a ray starting inside does not hit it.</summary>
    public static bool Raycast(in ShapePose pose, in ShapeSpec spec, Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        JQuaternion rot = pose.ShapeRotation(spec);
        JVector pos = pose.Position, origin = ray.Origin, dir = ray.Direction;
        bool hit;
        float lambda;
        JVector n;
        switch (spec.Kind)
        {
            case ShapeKind.Box:
                var box = SupportPrimitives.CreateBox(spec.HalfExtents);
                hit = NarrowPhase.RayCast(box, rot, pos, origin, dir, out lambda, out n);
                break;
            case ShapeKind.Sphere:
                var sphere = SupportPrimitives.CreateSphere(spec.Radius);
                hit = NarrowPhase.RayCast(sphere, rot, pos, origin, dir, out lambda, out n);
                break;
            default:
                var capsule = SupportPrimitives.CreateCapsule(spec.Radius, spec.HalfLength);
                hit = NarrowPhase.RayCast(capsule, rot, pos, origin, dir, out lambda, out n);
                break;
        }
        distance = lambda;
        normal = n;
        // A zero normal marks a start inside the shape. Lambda counts lengths of the ray's
        // direction, so it is a distance only when that is a unit vector.
        return hit && n != JVector.Zero && lambda <= maxDistance;
    }
}
