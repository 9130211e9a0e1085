using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Math.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Paints the sky behind a camera: each vertex of a grid over the view takes the sky colour
/// of the direction it looks in, so the horizon stays where the world's horizon is.
/// </summary>
internal static class SkyPainter
{
    const int Columns = 4, Rows = 24;

    public static void Paint(in ViewState view, RenderSettings settings)
    {
        var (top, horizon, bottom) = settings.Sky;
        if (!Matrix4x4.Invert(view.ViewProjection, out var inverse)) return;
        Immediate.Flush();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        // the sky covers the view: blending it with the cleared buffer would only cost time
        Rlgl.DisableColorBlend();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Quads);
        for (int r = 0; r < Rows; r++)
        {
            float y0 = -1f + 2f * r / Rows, y1 = -1f + 2f * (r + 1) / Rows;
            for (int c = 0; c < Columns; c++)
            {
                float x0 = -1f + 2f * c / Columns, x1 = -1f + 2f * (c + 1) / Columns;
                Corner(inverse, x0, y0, top, horizon, bottom);
                Corner(inverse, x1, y0, top, horizon, bottom);
                Corner(inverse, x1, y1, top, horizon, bottom);
                Corner(inverse, x0, y1, top, horizon, bottom);
            }
        }
        Rlgl.End();
        Immediate.Flush();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    static void Corner(in Matrix4x4 inverse, float x, float y, EngineColor top, EngineColor horizon, EngineColor bottom)
    {
        // near to far through the pixel: right for perspective and orthographic views alike
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var dir = far.W != 0f && near.W != 0f ? new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W : Vector3.UnitZ;
        float up = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir).Y : 0f;
        Immediate.Color(Of(up, top, horizon, bottom));
        // counter-clockwise in NDC, which is what GL keeps
        Rlgl.Vertex3f(x, y, 0f);
    }

    /// <summary>The sky's colour at a direction's height: horizon at 0, top at +1, bottom at -1.</summary>
    public static EngineColor Of(float up, EngineColor top, EngineColor horizon, EngineColor bottom)
    {
        // a curve keeps the horizon band soft and lets the top colour show above it
        float t = MathF.Pow(MathF.Min(1f, MathF.Abs(up) * 1.6f), 0.7f);
        return up >= 0f ? EngineColor.Lerp(horizon, top, t) : EngineColor.Lerp(horizon, bottom, t);
    }
}
