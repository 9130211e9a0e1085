using System.Numerics;

namespace Engine.Tweening;

/// <summary>The settings and waypoints of a path tween; kept on its pooled core and reused.</summary>
internal sealed class PathData
{
    internal const float DefaultLookAhead = 0.05f;

    internal readonly TweenPath curve = new();
    internal Vector3[] waypoints = new Vector3[8];
    internal int count;
    internal PathType type;
    internal bool closed;
    internal int resolution = 10;
    internal PathOrientation orientation;
    internal float lookAhead = DefaultLookAhead;
    internal Vector3 up = Vector3.UnitY;

    internal void SetWaypoints(ReadOnlySpan<Vector3> points)
    {
        if (waypoints.Length < points.Length) waypoints = new Vector3[System.Math.Max(points.Length, waypoints.Length * 2)];
        points.CopyTo(waypoints);
        count = points.Length;
    }

    /// <summary>Builds the curve from the mover's start; relative waypoints are offsets from it.</summary>
    internal void Build(Vector3 start, bool relative)
    {
        if (relative)
            for (int i = 0; i < count; i++) waypoints[i] += start;
        curve.Build(start, waypoints.AsSpan(0, count), type, closed, resolution);
    }

    internal void Clear()
    {
        count = 0;
        type = PathType.Linear;
        closed = false;
        resolution = 10;
        orientation = PathOrientation.None;
        lookAhead = DefaultLookAhead;
        up = Vector3.UnitY;
    }
}
