using System.Numerics;

namespace Engine.Desktop.UI;

/// <summary>
/// Bends a radial fill's outline (points on a rectangle's edge, seen from the fan's centre)
/// onto the rectangle with rounded corners, so a round sprite fills as a pie.
/// </summary>
internal static class RoundedOutline
{
    const float StepRadians = 0.12f;

    /// <summary>
    /// Writes the bent outline in fractions of the rectangle. <paramref name="fan"/> holds the
    /// centre first, then the outline, all in fractions; the size and radius are in pixels.
    /// </summary>
    public static void Bend(ReadOnlySpan<Vector2> fan, Vector2 size, float radius, List<Vector2> into)
    {
        into.Clear();
        var c = fan[0] * size;
        into.Add(fan[0]);
        for (int i = 1; i < fan.Length - 1; i++)
        {
            var a = fan[i] * size - c;
            var b = fan[i + 1] * size - c;
            float from = MathF.Atan2(a.Y, a.X);
            float span = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
            int steps = System.Math.Max(1, (int)MathF.Ceiling(MathF.Abs(span) / StepRadians));
            for (int s = i == 1 ? 0 : 1; s <= steps; s++)
            {
                float angle = from + span * s / steps;
                into.Add(Exit(c, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), size, radius) / size);
            }
        }
    }

    // where a ray from inside leaves the rounded rectangle [0, size]
    static Vector2 Exit(Vector2 c, Vector2 d, Vector2 size, float r)
    {
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (size.X - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (size.Y - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (!float.IsFinite(t)) return c;
        var hit = c + d * t;
        bool left = hit.X < r, right = hit.X > size.X - r, bottom = hit.Y < r, top = hit.Y > size.Y - r;
        if (!((left || right) && (bottom || top))) return hit;
        var k = new Vector2(left ? r : size.X - r, bottom ? r : size.Y - r);
        // |c + d t - k| = r, the far root
        var o = c - k;
        float bq = Vector2.Dot(o, d);
        float disc = bq * bq - (o.LengthSquared() - r * r);
        if (disc < 0f) return hit;
        return c + d * (-bq + MathF.Sqrt(disc));
    }
}
