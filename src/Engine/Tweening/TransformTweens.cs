using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform: moves, jumps, paths, rotations and scales, in world or local terms.
/// Start values are read when the tween starts (after its delay); end positions given here
/// are fixed at the call. A tween whose object is destroyed ends quietly.
/// </summary>
public static class TransformTweens
{
    // ---- moves ----------------------------------------------------------------------------------

    public static Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Make(transform, TweenKind.Position, TweenAccess.Pack(position), duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Make(transform, TweenKind.LocalPosition, TweenAccess.Pack(localPosition), duration);

    public static Tween MoveXTo(this Transform transform, float x, float duration) => Axis(transform, TweenKind.PositionAxis, 0, x, duration);
    public static Tween MoveYTo(this Transform transform, float y, float duration) => Axis(transform, TweenKind.PositionAxis, 1, y, duration);
    public static Tween MoveZTo(this Transform transform, float z, float duration) => Axis(transform, TweenKind.PositionAxis, 2, z, duration);
    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 0, x, duration);
    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 1, y, duration);
    public static Tween LocalMoveZTo(this Transform transform, float z, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 2, z, duration);

    // ---- jumps ----------------------------------------------------------------------------------

    /// <summary>Travels to <paramref name="position"/> while rising and falling <paramref name="jumps"/> times by <paramref name="height"/>; the ease covers the whole jump.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 position, float height, int jumps, float duration) =>
        Jump(transform, TweenKind.Jump, position, height, jumps, duration);

    public static Tween LocalJumpTo(this Transform transform, Vector3 localPosition, float height, int jumps, float duration) =>
        Jump(transform, TweenKind.LocalJump, localPosition, height, jumps, duration);

    // ---- paths ----------------------------------------------------------------------------------

    /// <summary>
    /// Follows a path from the present position through the waypoints (copied now), at constant
    /// speed along the curve. <paramref name="resolution"/> is the number of samples per curved
    /// segment used to measure it. Turn to look ahead with <see cref="Tween.SetLookAhead"/>.
    /// </summary>
    public static Tween FollowPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration,
        PathType type = PathType.CatmullRom, PathOrientation orientation = PathOrientation.None, int resolution = 10) =>
        Path(transform, TweenKind.Path, waypoints, duration, type, orientation, resolution);

    public static Tween LocalFollowPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration,
        PathType type = PathType.CatmullRom, PathOrientation orientation = PathOrientation.None, int resolution = 10) =>
        Path(transform, TweenKind.LocalPath, waypoints, duration, type, orientation, resolution);

    // ---- rotations --------------------------------------------------------------------------------

    /// <summary>Turns to world Euler angles (degrees); <see cref="RotationMode.Beyond360"/> turns through the numbers as given.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotationMode mode = RotationMode.Shortest) =>
        Make(transform, mode == RotationMode.Shortest ? TweenKind.Rotation : TweenKind.RotationEuler, TweenAccess.Pack(eulerAngles), duration);

    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotationMode mode = RotationMode.Shortest) =>
        Make(transform, mode == RotationMode.Shortest ? TweenKind.LocalRotation : TweenKind.LocalRotationEuler, TweenAccess.Pack(eulerAngles), duration);

    public static Tween RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Quat(transform, TweenKind.Rotation, rotation, duration);

    public static Tween LocalRotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Quat(transform, TweenKind.LocalRotation, rotation, duration);

    /// <summary>Adds Euler angles to the rotation, about the object's own axes (or the world's); 360 and more turn fully.</summary>
    public static Tween RotateBy(this Transform transform, Vector3 eulerAngles, float duration, Space space = Space.Self) =>
        Make(transform, space == Space.Self ? TweenKind.RotateBySelf : TweenKind.RotateByWorld, TweenAccess.Pack(eulerAngles), duration);

    /// <summary>Turns the shortest way until forward points at a world point (read where the object is when it starts).</summary>
    public static Tween TurnToward(this Transform transform, Vector3 point, float duration, Vector3? up = null)
    {
        var t = Make(transform, TweenKind.TurnToward, TweenAccess.Pack(point), duration);
        t.Core!.x.up = up ?? Vector3.UnitY;
        return t;
    }

    // ---- scale ------------------------------------------------------------------------------------

    public static Tween ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Make(transform, TweenKind.Scale, TweenAccess.Pack(localScale), duration);

    public static Tween ScaleTo(this Transform transform, float uniformScale, float duration) =>
        ScaleTo(transform, new Vector3(uniformScale), duration);

    public static Tween ScaleXTo(this Transform transform, float x, float duration) => Axis(transform, TweenKind.ScaleAxis, 0, x, duration);
    public static Tween ScaleYTo(this Transform transform, float y, float duration) => Axis(transform, TweenKind.ScaleAxis, 1, y, duration);
    public static Tween ScaleZTo(this Transform transform, float z, float duration) => Axis(transform, TweenKind.ScaleAxis, 2, z, duration);

    // ---- control ----------------------------------------------------------------------------------

    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenEngine.For(transform.SceneObject.World).KillTarget(transform, complete);

    public static bool IsTweening(this Transform transform) =>
        TweenEngine.For(transform.SceneObject.World).IsTweening(transform);

    // ---- building ---------------------------------------------------------------------------------

    static Tween Make(Transform transform, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = TweenEngine.For(transform.SceneObject.World).CreateFor(transform, kind, duration);
        c.x.to = end;
        return new Tween(c);
    }

    static Tween Axis(Transform transform, TweenKind kind, byte axis, float value, float duration)
    {
        var t = Make(transform, kind, new Vector4(value, 0f, 0f, 0f), duration);
        t.Core!.axis = axis;
        return t;
    }

    static Tween Quat(Transform transform, TweenKind kind, Quaternion rotation, float duration)
    {
        var t = Make(transform, kind, TweenAccess.Pack(Quaternion.Normalize(rotation)), duration);
        t.Core!.axis = 1;
        return t;
    }

    static Tween Jump(Transform transform, TweenKind kind, Vector3 end, float height, int jumps, float duration)
    {
        var t = Make(transform, kind, TweenAccess.Pack(end), duration);
        var c = t.Core!;
        c.x.jumpHeight = height;
        c.x.jumpCount = System.Math.Max(0, jumps);
        return t;
    }

    static Tween Path(Transform transform, TweenKind kind, ReadOnlySpan<Vector3> waypoints, float duration,
        PathType type, PathOrientation orientation, int resolution)
    {
        var t = Make(transform, kind, default, duration);
        var c = t.Core!;
        c.x.path ??= new PathData();
        var p = c.x.path;
        p.SetWaypoints(waypoints);
        p.type = type;
        p.resolution = System.Math.Max(1, resolution);
        p.orientation = orientation;
        return t;
    }
}
