/*
 * Turns lines and trails into flat ribbons of quads. Draw samples each visible one into three
 * parallel scratch arrays, then Strip reads the first n entries and widens the path towards the
 * eye. The arrays are shared by all ribbons, so one must be emitted before the next is sampled.
 * Blending, culling and depth writes are changed for the whole run and restored after the flush.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Math.Color;

namespace Engine.Desktop.Rendering;

/// <summary>Line and trail ribbons, turned to face the camera along their length, unlit.</summary>
internal sealed class StripDrawer
{
    Vector3[] points = new Vector3[64];
    float[] widths = new float[64];
    EngineColor[] colors = new EngineColor[64];

    public void Draw(in ViewState view, RenderWorld world)
    {
        var lines = world.Lines;
        var trails = world.Trails;
        if (lines.Count == 0 && trails.Count == 0) return;
        var mask = view.Camera.cullingMask;
        Immediate.Culling(false);
        Immediate.DepthWrite(false);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!mask.Contains(l.SceneObject.Layer) || l.PositionCount < 2) continue;
            // A loop gets one extra sample that wraps to the start: 4 positions give n = 5, and k
            // = 4 reads position 0 at t = 1.
            int n = l.PositionCount + (l.loop ? 1 : 0);
            Ensure(n);
            var tint = l.SharedMaterial?.color ?? EngineColor.White;
            for (int k = 0; k < n; k++)
            {
                float t = n > 1 ? k / (float)(n - 1) : 0f;
                points[k] = l.GetWorldPosition(k % l.PositionCount);
                widths[k] = l.WidthAt(t);
                colors[k] = l.ColorAt(t) * tint;
            }
            Strip(view, n, l.SharedMaterial?.surface ?? SurfaceMode.Transparent);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (!mask.Contains(tr.SceneObject.Layer) || tr.PointCount == 0) continue;
            // The extra point is the object's present position, so the ribbon reaches it and a
            // trail with a single stored point still has a segment.
            int n = tr.PointCount + 1;
            Ensure(n);
            var tint = tr.SharedMaterial?.color ?? EngineColor.White;
            for (int k = 0; k < tr.PointCount; k++)
            {
                // start values at the object, end values at the oldest point
                float fade = tr.GetPointFade(k);
                points[k] = tr.GetPoint(k);
                widths[k] = tr.startWidth + (tr.endWidth - tr.startWidth) * fade;
                colors[k] = EngineColor.Lerp(tr.startColor, tr.endColor, fade) * tint;
            }
            points[n - 1] = tr.HeadPosition;
            widths[n - 1] = tr.startWidth;
            colors[n - 1] = tr.startColor * tint;
            Strip(view, n, tr.SharedMaterial?.surface ?? SurfaceMode.Transparent);
        }
        Immediate.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Immediate.DepthWrite(true);
        Immediate.Culling(true);
    }

    void Ensure(int n)
    {
        if (points.Length >= n) return;
        // At least doubles, so slowly growing trails do not reallocate each time: 65 points give
        // 128, 200 give 200.
        int size = System.Math.Max(n, points.Length * 2);
        Array.Resize(ref points, size);
        Array.Resize(ref widths, size);
        Array.Resize(ref colors, size);
    }

    void Strip(in ViewState view, int n, SurfaceMode surface)
    {
        Immediate.Blend(surface);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var prevLeft = Vector3.Zero;
        var prevRight = Vector3.Zero;
        for (int k = 0; k < n; k++)
        {
            var before = points[k > 0 ? k - 1 : k];
            var after = points[k < n - 1 ? k + 1 : k];
            var along = after - before;
            var toEye = view.Position - points[k];
            var side = Vector3.Cross(along, toEye);
            // A path running straight at the eye has no sideways direction, so the camera's up
            // helps out; if that fails too, as with coinciding points, the ribbon pinches to zero
            // width.
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, view.Up);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (widths[k] * 0.5f) : Vector3.Zero;
            var left = points[k] - side;
            var right = points[k] + side;
            if (k > 0)
            {
                // Corners go round the quad, since left, right, left, right would cross over
                // itself. Reusing the previous pair leaves no gap at bends, and colours blend from
                // point to point.
                Immediate.Color(colors[k - 1]);
                Immediate.Vertex(prevLeft);
                Immediate.Vertex(prevRight);
                Immediate.Color(colors[k]);
                Immediate.Vertex(right);
                Immediate.Vertex(left);
            }
            prevLeft = left;
            prevRight = right;
        }
        Rlgl.End();
    }
}
