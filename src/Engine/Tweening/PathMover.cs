/*
 * Samples the tween's curve at e, writes the world or local position, then takes a second sample
 * further along to find a facing direction. Orient turns that direction into a rotation for the
 * chosen mode and returns false when it is too short to use. In that case, the position is still
 * written but the rotation stays as it was.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Tweening;

/// <summary>Places a path tween's mover on its path and turns it to look ahead.</summary>
internal static class PathMover
{
    internal static void Write(TweenCore c, float e, int loop)
    {
        var d = c.x.path!;
        var curve = d.curve;
        // Each incremental loop continues from the previous end: a curve from x = 0 to x = 5 is
        // shifted by 10 in loop 2.
        var offset = c.loopType == LoopType.Incremental && loop != 0 ? (curve.End - curve.Start) * loop : Vector3.Zero;
        var p = curve.PointAt(e) + offset;
        bool local = c.kind == TweenKind.LocalPath;
        var t = c.transform!;
        if (local) t.LocalPosition = p; else t.Position = p;
        if (d.orientation == PathOrientation.None) return;

        // look the way the mover travels: backwards on the return leg of a yoyo
        bool back = c.loopType == LoopType.Yoyo && (loop & 1) != 0;
        float ahead = back ? e - d.lookAhead : e + d.lookAhead;
        // An open curve clamps the look-ahead, so at e = 1 going forward both points coincide and
        // the last rotation is kept.
        var look = (curve.Closed ? curve.PointAtWrapped(ahead) : curve.PointAt(MathX.Clamp01(ahead))) + offset;
        var dir = look - p;
        if (dir.LengthSquared() < 1e-10f) return;
        if (!Orient(d.orientation, dir, d.up, out var q)) return;
        if (local) t.LocalRotation = q; else t.Rotation = q;
    }

    static bool Orient(PathOrientation mode, Vector3 dir, Vector3 up, out Quaternion q)
    {
        switch (mode)
        {
            case PathOrientation.TopDown2D:
                dir.Y = 0f;
                q = dir.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(dir, Vector3.UnitY);
                return dir.LengthSquared() >= 1e-10f;
            case PathOrientation.SideScroller2D:
                q = Rotations.Euler(0f, 0f, MathF.Atan2(dir.Y, dir.X) * Rotations.Rad2Deg);
                return dir.X * dir.X + dir.Y * dir.Y >= 1e-10f;
            default:
                q = Rotations.LookRotation(dir, up);
                return true;
        }
    }
}
