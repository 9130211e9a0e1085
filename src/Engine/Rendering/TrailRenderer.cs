using System.Numerics;
using Engine.Math;

namespace Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: a point is dropped each time it has moved
/// <see cref="minVertexDistance"/>, and points fade out after <see cref="time"/> seconds.
/// Points live in a fixed ring, so a long trail drops its oldest points instead of allocating.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int MaxPoints = 512;

    /// <summary>Seconds a point lives.</summary>
    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.5f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public bool emitting = true;

    readonly Vector3[] points = new Vector3[MaxPoints];
    readonly double[] born = new double[MaxPoints];
    int head;   // index of the oldest point
    int count;
    double now;

    /// <summary>Points from the oldest to the newest; the ribbon ends at the object's position.</summary>
    public int PointCount => count;

    public Vector3 GetPoint(int index) => points[Slot(index)];

    /// <summary>Seconds since the point was dropped.</summary>
    public float GetPointAge(int index) => (float)(now - born[Slot(index)]);

    /// <summary>Share of its life a point has used: 0 new, 1 about to go.</summary>
    public float GetPointFade(int index) => time > 0f ? MathX.Clamp01(GetPointAge(index) / time) : 1f;

    public Vector3 HeadPosition => Transform.Position;

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    int Slot(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail has {count} points");
        return (head + index) % MaxPoints;
    }

    protected internal override void OnEnable() => Clear();

    internal void Step(double clock)
    {
        now = clock;
        while (count > 0 && now - born[head] >= time)
        {
            head = (head + 1) % MaxPoints;
            count--;
        }
        if (!emitting) return;
        var pos = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(points[(head + count - 1) % MaxPoints], pos) < minVertexDistance * minVertexDistance) return;
        if (count == MaxPoints)
        {
            head = (head + 1) % MaxPoints;
            count--;
        }
        int slot = (head + count) % MaxPoints;
        points[slot] = pos;
        born[slot] = now;
        count++;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(HeadPosition, Vector3.Zero);
            for (int i = 0; i < count; i++) b = b.Encapsulate(GetPoint(i));
            return b;
        }
    }
}
