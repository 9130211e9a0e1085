using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The geometry of a path: waypoints joined by linear, Catmull-Rom or cubic Bézier segments,
/// open or closed, measured by arc length so a fraction of the path is a fraction of its
/// length. Every segment is held as a cubic Bézier (Catmull-Rom converts exactly), and
/// <c>resolution</c> samples per curved segment make the length table. Buffers are kept
/// between builds, so rebuilding does not allocate once they are big enough.
/// </summary>
public sealed class TweenPath
{
    Vector3[] anchors = new Vector3[8];
    Vector3[] handles = new Vector3[16];   // two per segment
    float[] lengths = new float[64];       // cumulative arc length at each sample
    int anchorCount, segments, samplesPerSegment;

    public TweenPath() { }

    /// <summary>A path through <paramref name="points"/>, the first of which is its start.</summary>
    public TweenPath(ReadOnlySpan<Vector3> points, PathType type = PathType.CatmullRom, bool closed = false, int resolution = 10)
    {
        if (points.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        Build(points[0], points[1..], type, closed, resolution);
    }

    public PathType Type { get; private set; }
    public bool Closed { get; private set; }
    public float Length { get; private set; }

    /// <summary>Points the path passes through: its start, then each waypoint (segment end for Bézier triples).</summary>
    public int WaypointCount => anchorCount;
    public Vector3 GetWaypoint(int index) => (uint)index < (uint)anchorCount ? anchors[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Vector3 Start => anchors[0];
    public Vector3 End => Closed ? anchors[0] : anchors[anchorCount - 1];

    /// <summary>Rebuilds the path from a start point and the waypoints after it.</summary>
    public void Build(Vector3 start, ReadOnlySpan<Vector3> waypoints, PathType type, bool closed, int resolution)
    {
        Type = type;
        bool triples = type == PathType.CubicBezier && waypoints.Length > 0 && waypoints.Length % 3 == 0;
        anchorCount = 1 + (triples ? waypoints.Length / 3 : waypoints.Length);
        Ensure(ref anchors, anchorCount);
        anchors[0] = start;
        if (triples)
            for (int i = 0; i < waypoints.Length / 3; i++) anchors[i + 1] = waypoints[i * 3 + 2];
        else
            waypoints.CopyTo(anchors.AsSpan(1));

        Closed = closed && anchorCount > 1;
        segments = anchorCount < 2 ? 0 : Closed ? anchorCount : anchorCount - 1;
        Ensure(ref handles, segments * 2);
        for (int s = 0; s < segments; s++)
        {
            if (triples && s < waypoints.Length / 3)
            {
                handles[s * 2] = waypoints[s * 3];
                handles[s * 2 + 1] = waypoints[s * 3 + 1];
            }
            else if (type == PathType.Linear)
            {
                var a = Anchor(s);
                var b = Anchor(s + 1);
                handles[s * 2] = a + (b - a) / 3f;
                handles[s * 2 + 1] = a + (b - a) * (2f / 3f);
            }
            else SmoothHandles(s);
        }
        if (triples && Closed) CloseWithMirroredHandles();

        samplesPerSegment = type == PathType.Linear ? 1 : System.Math.Max(1, resolution);
        Measure();
    }

    /// <summary>The point at a fraction (0..1) of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (segments == 0) return anchors[0];
        if (!(fraction > 0f)) return anchors[0];
        if (fraction >= 1f) return End;
        float want = fraction * Length;
        int total = segments * samplesPerSegment;
        // last sample whose cumulative length is <= want
        int lo = 0, hi = total;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= want) lo = mid; else hi = mid;
        }
        float span = lengths[lo + 1] - lengths[lo];
        float u = span > 0f ? (want - lengths[lo]) / span : 0f;
        int seg = lo / samplesPerSegment;
        float t = (lo - seg * samplesPerSegment + u) / samplesPerSegment;
        return Evaluate(seg, t);
    }

    /// <summary>Like <see cref="PointAt"/>, but fractions past the end wrap round a closed path.</summary>
    public Vector3 PointAtWrapped(float fraction)
    {
        if (Closed) fraction -= MathF.Floor(fraction);
        return PointAt(fraction);
    }

    /// <summary>Fraction of the length at which the path passes waypoint <paramref name="index"/>.</summary>
    public float FractionAtWaypoint(int index)
    {
        if ((uint)index >= (uint)anchorCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Length > 0f ? lengths[index * samplesPerSegment] / Length : 0f;
    }

    Vector3 Anchor(int i)
    {
        if (Closed) return anchors[((i % anchorCount) + anchorCount) % anchorCount];
        if (i < 0) return 2f * anchors[0] - anchors[System.Math.Min(1, anchorCount - 1)];
        if (i >= anchorCount) return 2f * anchors[anchorCount - 1] - anchors[System.Math.Max(0, anchorCount - 2)];
        return anchors[i];
    }

    // Catmull-Rom through the anchors, written as Bézier handles
    void SmoothHandles(int s)
    {
        var p0 = Anchor(s - 1);
        var p1 = Anchor(s);
        var p2 = Anchor(s + 1);
        var p3 = Anchor(s + 2);
        handles[s * 2] = p1 + (p2 - p0) / 6f;
        handles[s * 2 + 1] = p2 - (p3 - p1) / 6f;
    }

    void CloseWithMirroredHandles()
    {
        int last = segments - 1;
        var end = anchors[anchorCount - 1];
        handles[last * 2] = 2f * end - handles[(last - 1 + segments) % segments * 2 + 1];
        handles[last * 2 + 1] = 2f * anchors[0] - handles[0];
    }

    Vector3 Evaluate(int seg, float t)
    {
        var a = Anchor(seg);
        var b = Anchor(seg + 1);
        var c1 = handles[seg * 2];
        var c2 = handles[seg * 2 + 1];
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * b;
    }

    void Measure()
    {
        int total = segments * samplesPerSegment;
        Ensure(ref lengths, total + 1);
        lengths[0] = 0f;
        float sum = 0f;
        var prev = anchors[0];
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= samplesPerSegment; k++)
            {
                var p = k == samplesPerSegment ? Anchor(s + 1) : Evaluate(s, (float)k / samplesPerSegment);
                sum += Vector3.Distance(prev, p);
                lengths[s * samplesPerSegment + k] = sum;
                prev = p;
            }
        }
        Length = sum;
    }

    static void Ensure<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[System.Math.Max(size, buffer.Length * 2)];
    }
}
