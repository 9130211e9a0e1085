using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>One lit shader program and its uniforms: the sun, ambient light, fog and shadow map of a frame.</summary>
internal sealed class LitProgram : IDisposable
{
    // Content pairs bright pastel ambient colours with a full sun; added as they are they
    // wash every colour out to white. These shares keep a face square to the sun close to its
    // material colour and the faces turned away at about half of it.
    const float AmbientShare = 0.55f;
    const float SunShare = 0.7f;

    readonly ShaderProgram program;
    readonly int viewProjection, lightViewProjection, texture0, shadowMap, shadowsOn, shadowTexel;
    readonly int lightDirection, lightColor, ambientSky, ambientEquator, ambientGround, cameraPosition, fogColor, fogParams, lightBalance;

    public LitProgram(string vertex, string fragment, string name)
    {
        program = new ShaderProgram(vertex, fragment, name);
        viewProjection = program.Location("viewProjection");
        lightViewProjection = program.Location("lightViewProjection");
        texture0 = program.Location("texture0");
        shadowMap = program.Location("shadowMap");
        shadowsOn = program.Location("shadowsOn");
        shadowTexel = program.Location("shadowTexel");
        lightDirection = program.Location("lightDirection");
        lightColor = program.Location("lightColor");
        ambientSky = program.Location("ambientSky");
        ambientEquator = program.Location("ambientEquator");
        ambientGround = program.Location("ambientGround");
        cameraPosition = program.Location("cameraPosition");
        fogColor = program.Location("fogColor");
        fogParams = program.Location("fogParams");
        lightBalance = program.Location("lightBalance");
    }

    public void Enable() => program.Enable();

    /// <summary>Enables the program and gives it this frame's light for a view; <paramref name="map"/> null: no shadows.</summary>
    public void Begin(in ViewState view, RenderSettings settings, ShadowMap? map)
    {
        program.Enable();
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

    static Vector3 Rgb(Engine.Math.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => program.Dispose();
}
