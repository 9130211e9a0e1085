using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The lit instancing shaders (per pixel, and per corner for copies a few pixels across) and
/// the depth-only one, with the sun, ambient light and fog of the render settings.
/// </summary>
internal sealed class LitShading : IDisposable
{
    readonly LitProgram perPixel;
    readonly LitProgram perVertex;
    readonly ShaderProgram depth;
    readonly int depthViewProjection;
    bool vertexLitOn;

    public LitShading()
    {
        perPixel = new LitProgram(SceneShaders.LitVertex, SceneShaders.LitFragment, "lit");
        perVertex = new LitProgram(SceneShaders.VertexLitVertex, SceneShaders.VertexLitFragment, "vertex lit");
        depth = new ShaderProgram(SceneShaders.DepthVertex, SceneShaders.DepthFragment, "shadow depth");
        depthViewProjection = depth.Location("viewProjection");
    }

    /// <summary>Draws the casters into the shadow map.</summary>
    public void DrawDepth(MeshPass pass, ShadowMap map)
    {
        map.Begin();
        depth.Enable();
        ShaderProgram.Set(depthViewProjection, map.ViewProjection);
        var draws = pass.Casters;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            pass.Stream.Bind(d.Gpu, d.First);
            d.Gpu.DrawInstanced(d.Count);
        }
        InstanceStream.Unbind();
        ShaderProgram.Disable();
        map.End();
    }

    /// <summary>Enables the lit shaders with this frame's light for a view; <paramref name="map"/> null: no shadows.</summary>
    public void Begin(in ViewState view, RenderSettings settings, ShadowMap? map)
    {
        // a program keeps its uniforms: both get the frame's light once, and draws switch between them
        perVertex.Begin(view, settings, map);
        perPixel.Begin(view, settings, map);
        vertexLitOn = false;
    }

    public void DrawOpaque(MeshPass pass)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        DrawAll(pass, pass.Opaque);
        Rlgl.EnableColorBlend();
    }

    public void DrawTransparent(MeshPass pass)
    {
        var draws = pass.TransparentDraws;
        if (draws.Count == 0) return;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        var current = (SurfaceMode)(-1);
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Surface != current)
            {
                current = d.Surface;
                Immediate.Blend(current);
            }
            Draw(pass, d);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    void DrawAll(MeshPass pass, IReadOnlyList<MeshPass.Draw> draws)
    {
        for (int i = 0; i < draws.Count; i++) Draw(pass, draws[i]);
    }

    void Draw(MeshPass pass, in MeshPass.Draw d)
    {
        if (d.VertexLit != vertexLitOn)
        {
            vertexLitOn = d.VertexLit;
            (vertexLitOn ? perVertex : perPixel).Enable();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(d.TextureId);
        pass.Stream.Bind(d.Gpu, d.First);
        d.Gpu.DrawInstanced(d.Count);
    }

    public void End()
    {
        InstanceStream.Unbind();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        ShaderProgram.Disable();
    }

    public void Dispose()
    {
        perPixel.Dispose();
        perVertex.Dispose();
        depth.Dispose();
    }
}
