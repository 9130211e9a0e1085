using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>The lit instancing shader and the depth-only one, with the sun, ambient light and fog of the render settings.</summary>
internal sealed class LitShading : IDisposable
{
    // Content pairs bright pastel ambient colours with a full sun; added as they are they
    // wash every colour out to white. These shares keep a face square to the sun close to its
    // material colour and the faces turned away at about half of it.
    const float AmbientShare = 0.55f;
    const float SunShare = 0.7f;

    readonly ShaderProgram lit;
    readonly ShaderProgram depth;
    readonly int viewProjection, lightViewProjection, texture0, shadowMap, shadowsOn, shadowTexel;
    readonly int lightDirection, lightColor, ambientSky, ambientEquator, ambientGround, cameraPosition, fogColor, fogParams, lightBalance;
    readonly int depthViewProjection;

    public LitShading()
    {
        lit = new ShaderProgram(SceneShaders.LitVertex, SceneShaders.LitFragment, "lit");
        depth = new ShaderProgram(SceneShaders.DepthVertex, SceneShaders.DepthFragment, "shadow depth");
        viewProjection = lit.Location("viewProjection");
        lightViewProjection = lit.Location("lightViewProjection");
        texture0 = lit.Location("texture0");
        shadowMap = lit.Location("shadowMap");
        shadowsOn = lit.Location("shadowsOn");
        shadowTexel = lit.Location("shadowTexel");
        lightDirection = lit.Location("lightDirection");
        lightColor = lit.Location("lightColor");
        ambientSky = lit.Location("ambientSky");
        ambientEquator = lit.Location("ambientEquator");
        ambientGround = lit.Location("ambientGround");
        cameraPosition = lit.Location("cameraPosition");
        fogColor = lit.Location("fogColor");
        fogParams = lit.Location("fogParams");
        lightBalance = lit.Location("lightBalance");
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

    /// <summary>Enables the lit shader with this frame's light for a view; <paramref name="map"/> null: no shadows.</summary>
    public void Begin(in ViewState view, RenderSettings settings, ShadowMap? map)
    {
        lit.Enable();
        ShaderProgram.Set(viewProjection, view.ViewProjection);
        ShaderProgram.Set(cameraPosition, view.Position);
        var sun = settings.sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(settings.sunDirection) : -Vector3.UnitY;
        ShaderProgram.Set(lightDirection, sun);
        var sc = settings.sunColor;
        ShaderProgram.Set(lightColor, new Vector3(sc.R, sc.G, sc.B) * MathF.Max(0f, settings.sunIntensity));
        ShaderProgram.Set(lightBalance, new Vector2(AmbientShare, SunShare));
        var (sky, equator, ground) = settings.Ambient;
        ShaderProgram.Set(ambientSky, Rgb(sky));
        ShaderProgram.Set(ambientEquator, Rgb(equator));
        ShaderProgram.Set(ambientGround, Rgb(ground));
        var fc = settings.fogColor;
        ShaderProgram.Set(fogColor, new Vector4(fc.R, fc.G, fc.B, settings.fog ? 1f : 0f));
        ShaderProgram.Set(fogParams, new Vector4((int)settings.fogMode, settings.fogStart, settings.fogEnd, settings.fogDensity));
        bool shadows = map is { Ready: true };
        ShaderProgram.Set(shadowsOn, shadows ? 1 : 0);
        if (shadows)
        {
            ShaderProgram.Set(lightViewProjection, map!.ViewProjection);
            ShaderProgram.Set(shadowTexel, new Vector2(1f / map.Size));
            ShaderProgram.Texture(shadowMap, 1, map.DepthTexture);
        }
        else ShaderProgram.Set(lightViewProjection, Matrix4x4.Identity);
        Rlgl.ActiveTextureSlot(0);
        ShaderProgram.Set(texture0, 0);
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

    static void Draw(MeshPass pass, in MeshPass.Draw d)
    {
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

    static Vector3 Rgb(Engine.Math.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        lit.Dispose();
        depth.Dispose();
    }
}
