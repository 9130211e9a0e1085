/*
 * Feeds engine colours and vectors to rlgl's active batch, and draws that batch before switching
 * depth or culling so vertices already queued keep their earlier state.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Math.Color;

namespace Engine.Desktop.Rendering;

/// <summary>Small helpers over rlgl's immediate batch: state changes flush what is queued first.</summary>
internal static class Immediate
{
    public static void Color(EngineColor c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamps to 0..1, then adds 0.5 so the truncating cast rounds: 0.5 gives 128, and 1 gives
    /// 255.5, cut to 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)(System.Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public static void Vertex(Vector3 v, float u, float t)
    {
        // Must precede the vertex, which takes the texture coordinate current when it is issued.
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public static void Flush() => Rlgl.DrawRenderBatchActive();

    public static void DepthWrite(bool on)
    {
        Flush();
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    public static void DepthTest(bool on)
    {
        Flush();
        if (on) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
    }

    public static void Culling(bool on)
    {
        Flush();
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Surfaces other than Additive get alpha blending; rlgl itself draws the queued batch when the
    /// mode changes.
    /// </summary>
    public static void Blend(Engine.Rendering.SurfaceMode surface) =>
        Rlgl.SetBlendMode(surface == Engine.Rendering.SurfaceMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
}
