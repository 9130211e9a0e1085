using System.Numerics;
using Engine.Math;

namespace Engine.UI;

/// <summary>
/// The part of an image a fill amount shows, in fractions of the image (0..1, origin bottom
/// left): a sub-rectangle for linear fills, a triangle fan for radial ones.
/// </summary>
public static class ImageFill
{
    public static bool IsRadial(FillMethod m) => m is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360;

    /// <summary>The filled rectangle of a horizontal or vertical fill.</summary>
    public static Rect Linear(FillMethod method, int origin, float amount)
    {
        float a = MathX.Clamp01(amount);
        bool far = (origin & 1) == 1;
        return method switch
        {
            FillMethod.Horizontal => new Rect(far ? 1f - a : 0f, 0f, a, 1f),
            FillMethod.Vertical => new Rect(0f, far ? 1f - a : 0f, 1f, a),
            _ => throw new ArgumentOutOfRangeException(nameof(method), method, "not a linear fill"),
        };
    }

    /// <summary>
    /// Writes the fan of a radial fill: the centre, then the outline from where the fill
    /// starts to where it ends. Nothing for an empty fill.
    /// </summary>
    public static void Radial(FillMethod method, int origin, bool clockwise, float amount, List<Vector2> fan)
    {
        float a = MathX.Clamp01(amount);
        if (a <= 0f) return;
        int o = ((origin % 4) + 4) % 4;
        Vector2 centre;
        float from, span;
        switch (method)
        {
            case FillMethod.Radial90:
                // corner o; the quarter it sees starts at this angle
                (centre, from) = o switch { 0 => (new Vector2(0, 0), 0f), 1 => (new Vector2(0, 1), -90f), 2 => (new Vector2(1, 1), 180f), _ => (new Vector2(1, 0), 90f) };
                span = 90f;
                break;
            case FillMethod.Radial180:
                (centre, from) = o switch { 0 => (new Vector2(0.5f, 0), 0f), 1 => (new Vector2(0, 0.5f), -90f), 2 => (new Vector2(0.5f, 1), 180f), _ => (new Vector2(1, 0.5f), 90f) };
                span = 180f;
                break;
            case FillMethod.Radial360:
                centre = new Vector2(0.5f, 0.5f);
                from = o switch { 0 => -90f, 1 => 180f, 2 => 90f, _ => 0f };
                span = 360f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(method), method, "not a radial fill");
        }
        // screen y is up, so clockwise turns the angle down; a partial span fills clockwise from its far end
        float start = method == FillMethod.Radial360 || !clockwise ? from : from + span;
        float sweep = (clockwise ? -1f : 1f) * span * a;

        fan.Add(centre);
        fan.Add(Edge(centre, start));
        Span<float> cornerOffsets = stackalloc float[4];
        Span<int> cornerIndex = stackalloc int[4];
        int n = 0;
        ReadOnlySpan<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        float total = MathF.Abs(sweep);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-12f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float off = Wrap((angle - start) * MathF.Sign(sweep));
            if (off <= 1e-4f || off >= total - 1e-4f) continue;
            int k = n++;
            while (k > 0 && cornerOffsets[k - 1] > off) { cornerOffsets[k] = cornerOffsets[k - 1]; cornerIndex[k] = cornerIndex[k - 1]; k--; }
            cornerOffsets[k] = off;
            cornerIndex[k] = i;
        }
        for (int k = 0; k < n; k++) fan.Add(corners[cornerIndex[k]]);
        fan.Add(Edge(centre, start + sweep));
    }

    static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }

    /// <summary>Where a ray from a point inside the unit square leaves it.</summary>
    static Vector2 Edge(Vector2 from, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (MathF.Abs(dir.X) < 1e-6f) dir.X = 0f;
        if (MathF.Abs(dir.Y) < 1e-6f) dir.Y = 0f;
        float t = float.PositiveInfinity;
        if (dir.X > 0f) t = MathF.Min(t, (1f - from.X) / dir.X);
        else if (dir.X < 0f) t = MathF.Min(t, -from.X / dir.X);
        if (dir.Y > 0f) t = MathF.Min(t, (1f - from.Y) / dir.Y);
        else if (dir.Y < 0f) t = MathF.Min(t, -from.Y / dir.Y);
        var p = from + dir * t;
        return new Vector2(MathX.Clamp01(p.X), MathX.Clamp01(p.Y));
    }
}
