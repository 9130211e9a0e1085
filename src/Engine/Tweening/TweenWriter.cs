/*
 * Turns the from and change values left by TweenStartup into the value at an eased progress and
 * stores it on the target. Write selects the branch by kind; small helpers do the arithmetic,
 * while paths, text and sequences are passed on to PathMover, TextReveal and SequenceDriver.
 * Values are worked out from the stored start rather than added to the last write, so steps do not
 * accumulate error. TweenStartup.Run has to come first for kinds that read their start from the
 * target.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Tweening;

/// <summary>Writes a tween's value for an eased progress; one branch per kind, no virtual calls.</summary>
internal static class TweenWriter
{
    internal static void Write(TweenCore c, float e, int loop)
    {
        // incremental loops carry on from where the previous loop ended
        float k = c.loopType == LoopType.Incremental ? e + loop : e;
        // Interval has no case, so a pure wait writes nothing.
        switch (c.kind)
        {
            case TweenKind.Float:
            case TweenKind.FloatValue:
                TweenAccess.SetFloat(c, Scalar(c, k));
                return;
            case TweenKind.Vector2:
                TweenAccess.SetVector2(c, new Vector2(c.from.X + c.change.X * k, c.from.Y + c.change.Y * k));
                return;
            case TweenKind.Vector3:
                TweenAccess.SetVector3(c, Lerp(c, k));
                return;
            case TweenKind.Color:
            {
                var v = c.from + c.change * k;
                TweenAccess.SetColor(c, new Color(v.X, v.Y, v.Z, v.W));
                return;
            }
            case TweenKind.Alpha:
                TweenAccess.SetColor(c, TweenAccess.GetColor(c) with { A = Scalar(c, k) });
                return;
            case TweenKind.Position:
                c.transform!.Position = Lerp(c, k);
                return;
            case TweenKind.LocalPosition:
                c.transform!.LocalPosition = Lerp(c, k);
                return;
            // The live position is read back and one component replaced, so something else may
            // move the other two axes meanwhile.
            case TweenKind.PositionAxis:
            {
                var t = c.transform!;
                t.Position = OnAxis(c, t.Position, k);
                return;
            }
            case TweenKind.LocalPositionAxis:
            {
                var t = c.transform!;
                t.LocalPosition = OnAxis(c, t.LocalPosition, k);
                return;
            }
            case TweenKind.Scale:
                c.transform!.LocalScale = Lerp(c, k);
                return;
            case TweenKind.ScaleAxis:
            {
                var t = c.transform!;
                t.LocalScale = OnAxis(c, t.LocalScale, k);
                return;
            }
            // Rotations take e and loop separately, because change holds an end rotation here and
            // cannot be scaled by k.
            case TweenKind.Rotation:
            case TweenKind.TurnToward:
                c.transform!.Rotation = Turn(c, e, loop);
                return;
            case TweenKind.LocalRotation:
                c.transform!.LocalRotation = Turn(c, e, loop);
                return;
            case TweenKind.RotationEuler:
                c.transform!.Rotation = Rotations.Euler(Lerp(c, k));
                return;
            case TweenKind.LocalRotationEuler:
                c.transform!.LocalRotation = Rotations.Euler(Lerp(c, k));
                return;
            // The angles are scaled before they become a quaternion, so 720 degrees really makes
            // two turns. With the base on the left, the turn is about the object's own axes.
            case TweenKind.RotateBySelf:
                c.transform!.LocalRotation = c.x.baseRotation * Rotations.Euler(TweenAccess.AsVector3(c.change) * k);
                return;
            // With the base on the right, the same turn is about the outer, fixed axes.
            case TweenKind.RotateByWorld:
                c.transform!.Rotation = Rotations.Euler(TweenAccess.AsVector3(c.change) * k) * c.x.baseRotation;
                return;
            case TweenKind.Jump:
                c.transform!.Position = JumpPoint(c, e, loop);
                return;
            case TweenKind.LocalJump:
                c.transform!.LocalPosition = JumpPoint(c, e, loop);
                return;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                PathMover.Write(c, e, loop);
                return;
            case TweenKind.Text:
                TextReveal.Write(c, e);
                return;
            // Progress becomes a time within the sequence: 0.25 of an 8 second duration drives it
            // to 2 seconds.
            case TweenKind.Sequence:
                SequenceDriver.Drive(c, e * (double)c.duration);
                return;
        }
    }

    /// <summary>
    /// Nothing clamps k, so values above 1 run past the end. From 2 with a change of 3, an
    /// incremental loop 2 at e 0.5 has k 2.5 and gives 9.5.
    /// </summary>
    static float Scalar(TweenCore c, float k) => c.from.X + c.change.X * k;

    /// <summary><paramref name="v"/> with the tween's axis moved to its value at <paramref name="k"/>.</summary>
    static Vector3 OnAxis(TweenCore c, Vector3 v, float k) => TweenAccess.WithComponent(v, c.axis, Scalar(c, k));

    static Vector3 Lerp(TweenCore c, float k) =>
        new(c.from.X + c.change.X * k, c.from.Y + c.change.Y * k, c.from.Z + c.change.Z * k);

    /// <summary>
    /// Incremental loops put the whole from-to turn, repeated loop times, in front of the slerp, so
    /// each loop starts where the last ended. For 0 to 90 degrees, loop 2 at e 0.5 gives 180 + 45 =
    /// 225.
    /// </summary>
    static Quaternion Turn(TweenCore c, float e, int loop)
    {
        var from = TweenAccess.AsQuaternion(c.from);
        var to = TweenAccess.AsQuaternion(c.change);
        var q = Quaternion.Slerp(from, to, e);
        if (c.loopType == LoopType.Incremental && loop > 0)
            q = Power(to * Quaternion.Inverse(from), loop) * q;
        return q;
    }

    /// <summary>The rotation <paramref name="q"/> applied <paramref name="n"/> times.</summary>
    static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        // A quaternion and its negative are the same rotation; a non-negative W selects the turn
        // of at most half a circle, so 270 degrees is handled as 90 the other way.
        if (q.W < 0f) q = -q;
        // W is the cosine of half the angle. Rounding can push it just past 1, where Acos would
        // return NaN, hence the clamp.
        float half = MathF.Acos(System.Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sin(half);
        // With almost no turn the axis is undefined, and dividing by s would blow up.
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }

    /// <summary>
    /// The straight line follows k across loops, but the hops depend on e alone, so they repeat in
    /// every loop.
    /// </summary>
    static Vector3 JumpPoint(TweenCore c, float e, int loop)
    {
        float k = c.loopType == LoopType.Incremental ? e + loop : e;
        var p = Lerp(c, k);
        // one parabola per jump, each peaking at the jump height
        float u = e * c.x.jumpCount;
        // Only the fraction within the current hop is kept. With 2 jumps, e 0.25 gives u 0.5 and
        // the full height, while e 0.5 and e 1 wrap to 0 and land exactly on the line.
        u -= MathF.Floor(u);
        p.Y += c.x.jumpHeight * 4f * u * (1f - u);
        return p;
    }
}
