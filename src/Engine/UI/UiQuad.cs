using System.Numerics;
using Engine.Math;

namespace Engine.UI;

/// <summary>A UI element's four corners on the screen: bottom left, top left, top right, bottom right.</summary>
public readonly record struct UiQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The point at fractions (u, v) of the element, (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 At(float u, float v)
    {
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, u);
        var top = Vector2.Lerp(TopLeft, TopRight, u);
        return Vector2.Lerp(bottom, top, v);
    }

    public Vector2 At(Vector2 uv) => At(uv.X, uv.Y);

    /// <summary>Degrees from the screen's x axis to the element's bottom edge.</summary>
    public float RotationDegrees
    {
        get
        {
            var e = BottomRight - BottomLeft;
            return MathF.Atan2(e.Y, e.X) * (180f / MathF.PI);
        }
    }

    public float Width => Vector2.Distance(BottomLeft, BottomRight);
    public float Height => Vector2.Distance(BottomLeft, TopLeft);

    /// <summary>Inside the (convex) quad, edges included; a collapsed quad contains nothing.</summary>
    public bool Contains(Vector2 p)
    {
        float a = Cross(TopLeft - BottomLeft, p - BottomLeft);
        float b = Cross(TopRight - TopLeft, p - TopLeft);
        float c = Cross(BottomRight - TopRight, p - TopRight);
        float d = Cross(BottomLeft - BottomRight, p - BottomRight);
        bool anyNeg = a < 0 || b < 0 || c < 0 || d < 0;
        bool anyPos = a > 0 || b > 0 || c > 0 || d > 0;
        if (!anyNeg && !anyPos) return false;
        return !(anyNeg && anyPos);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
