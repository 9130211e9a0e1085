/*
 * Captures where a tween begins and how far it has to go, leaving both in the core for
 * TweenWriter. Run picks a case by kind, stores the target's current value in from, and usually
 * ends in Scalar, Vector, Turn or Spin, which set change and return the distance. For number and
 * vector kinds change is a difference, but for Rotation, LocalRotation and TurnToward it is the
 * end rotation itself, and the writer relies on that split. Path and text tweens keep their start
 * in their own data instead.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Tweening;

/// <summary>
/// Reads a tween's start values when it first plays (after its delay), applies "relative",
/// and returns the distance a speed-based tween divides by its speed.
/// </summary>
internal static class TweenStartup
{
    internal static float Run(TweenCore c)
    {
        var t = c.transform;
        switch (c.kind)
        {
            case TweenKind.Float: c.from = new Vector4(TweenAccess.GetFloat(c), 0f, 0f, 0f); return Scalar(c);
            // The start was stored when the tween was made, and the getter slot holds the onValue
            // callback, so there is nothing to read here.
            case TweenKind.FloatValue: return Scalar(c);
            case TweenKind.Alpha: c.from = new Vector4(TweenAccess.GetColor(c).A, 0f, 0f, 0f); return Scalar(c);
            case TweenKind.Vector2:
            {
                var v = TweenAccess.GetVector2(c);
                c.from = new Vector4(v.X, v.Y, 0f, 0f);
                return Vector(c);
            }
            case TweenKind.Vector3: c.from = TweenAccess.Pack(TweenAccess.GetVector3(c)); return Vector(c);
            case TweenKind.Color: c.from = TweenAccess.GetColor(c).ToVector4(); return Vector(c);
            case TweenKind.Position: c.from = TweenAccess.Pack(t!.Position); return Vector(c);
            case TweenKind.LocalPosition: c.from = TweenAccess.Pack(t!.LocalPosition); return Vector(c);
            case TweenKind.PositionAxis: c.from = new Vector4(TweenAccess.Component(t!.Position, c.axis), 0f, 0f, 0f); return Scalar(c);
            case TweenKind.LocalPositionAxis: c.from = new Vector4(TweenAccess.Component(t!.LocalPosition, c.axis), 0f, 0f, 0f); return Scalar(c);
            case TweenKind.Scale: c.from = TweenAccess.Pack(t!.LocalScale); return Vector(c);
            case TweenKind.ScaleAxis: c.from = new Vector4(TweenAccess.Component(t!.LocalScale, c.axis), 0f, 0f, 0f); return Scalar(c);
            case TweenKind.Rotation: return Turn(c, t!.Rotation);
            case TweenKind.LocalRotation: return Turn(c, t!.LocalRotation);
            // Angles are subtracted one by one: from 350 to 10 gives a change of -340, the long
            // way round, where Rotation would take the short arc.
            case TweenKind.RotationEuler: c.from = TweenAccess.Pack(t!.EulerAngles); return Vector(c);
            case TweenKind.LocalRotationEuler: c.from = TweenAccess.Pack(t!.LocalEulerAngles); return Vector(c);
            case TweenKind.RotateBySelf: c.x.baseRotation = t!.LocalRotation; return Spin(c);
            case TweenKind.RotateByWorld: c.x.baseRotation = t!.Rotation; return Spin(c);
            // The end is a point, not a rotation. Within about 1e-6 units of it there is no usable
            // direction, so the current rotation is kept and the tween turns nowhere.
            case TweenKind.TurnToward:
            {
                var q = t!.Rotation;
                var dir = TweenAccess.AsVector3(c.x.to) - t.Position;
                var aim = dir.LengthSquared() > 1e-12f ? Rotations.LookRotation(dir, c.x.up) : q;
                c.from = TweenAccess.Pack(q);
                c.change = TweenAccess.Pack(aim);
                return Rotations.Angle(q, aim);
            }
            case TweenKind.Jump: c.from = TweenAccess.Pack(t!.Position); return Vector(c);
            case TweenKind.LocalJump: c.from = TweenAccess.Pack(t!.LocalPosition); return Vector(c);
            case TweenKind.Path:
            case TweenKind.LocalPath:
            {
                var start = c.kind == TweenKind.Path ? t!.Position : t!.LocalPosition;
                c.x.path!.Build(start, c.x.relative);
                return c.x.path.curve.Length;
            }
            case TweenKind.Text:
                c.x.text!.from = TweenAccess.GetString(c);
                return c.x.text.toVisible;
            // Interval and Sequence land here: neither has a start value to read.
            default:
                return 0f;
        }
    }

    /// <summary>
    /// A relative end is made absolute in place, so a second call would add the start again. From 3
    /// with a relative end of 5, the end becomes 8 and the distance 5.
    /// </summary>
    static float Scalar(TweenCore c)
    {
        if (c.x.relative) c.x.to.X += c.from.X;
        c.change = new Vector4(c.x.to.X - c.from.X, 0f, 0f, 0f);
        return MathF.Abs(c.change.X);
    }

    static float Vector(TweenCore c)
    {
        if (c.x.relative) c.x.to += c.from;
        c.change = c.x.to - c.from;
        return c.change.Length();
    }

    static float Turn(TweenCore c, Quaternion current)
    {
        // the end is Euler degrees unless a quaternion was given (axis 1); it is kept in `change`
        var aim = c.axis == 1 ? TweenAccess.AsQuaternion(c.x.to) : Rotations.Euler(TweenAccess.AsVector3(c.x.to));
        if (c.x.relative) aim = current * aim;
        c.from = TweenAccess.Pack(current);
        c.change = TweenAccess.Pack(Quaternion.Normalize(aim));
        c.axis = 1;
        return Rotations.Angle(current, aim);
    }

    /// <summary>
    /// The end is already an offset in Euler degrees, so relative is not consulted; (0, 720, 0)
    /// gives a distance of 720.
    /// </summary>
    static float Spin(TweenCore c)
    {
        c.from = default;
        c.change = c.x.to;
        return c.change.Length();
    }
}
