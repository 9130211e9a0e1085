using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A depth texture seen from the sun. Its box covers the near part of the camera's view,
/// snapped to whole texels so the shadows do not crawl while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>How far from the camera shadows reach, in world units.</summary>
    public const float Distance = 30f;
    const float CasterReach = 40f;

    readonly uint fbo, depthTexture, colorTexture;

    public ShadowMap(int size)
    {
        Size = size;
        fbo = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            // some drivers want a colour target beside the depth
            unsafe { colorTexture = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1); }
            Rlgl.FramebufferAttach(fbo, colorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        Ready = Rlgl.FramebufferComplete(fbo);
        if (!Ready) Log.Machine(LogLevel.Warning, "shadow map framebuffer is incomplete: drawing without shadows");
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_S, 0x812F); // clamp to edge
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_T, 0x812F);
        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }
    public bool Ready { get; }
    public uint DepthTexture => depthTexture;
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;
    /// <summary>How many of the map's texels one world unit spans, as last fitted.</summary>
    public float TexelsPerUnit { get; private set; } = 1f;

    /// <summary>Fits the light's box around the camera's view up to <see cref="Distance"/>.</summary>
    public void Fit(Camera camera, Vector3 lightDirection)
    {
        var dir = MathX.SafeNormalize(lightDirection);
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        float near = camera.nearClipPlane;
        float far = MathF.Min(camera.farClipPlane, near + Distance);

        // a sphere around the slice of the view keeps the box the same size as the camera turns
        var center = Vector3.Zero;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = camera.ViewportToWorldPoint(new Vector3(i & 1, (i >> 1) & 1, (i & 4) == 0 ? near : far));
            center += corners[i];
        }
        center /= 8f;
        float radius = 0f;
        for (int i = 0; i < 8; i++) radius = MathF.Max(radius, Vector3.Distance(center, corners[i]));
        radius = MathF.Ceiling(radius);

        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Rotations.LookRotation(dir, up);
        var toLight = Quaternion.Inverse(rotation);

        // snap the centre to the texel grid in light space
        var c = Vector3.Transform(center, toLight);
        float texel = 2f * radius / Size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        var eye = c - new Vector3(0f, 0f, radius + CasterReach);

        var view = Matrix4x4.CreateFromQuaternion(toLight) * Matrix4x4.CreateTranslation(-eye);
        float depth = 2f * radius + CasterReach;
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        ViewProjection = view * proj;
        TexelsPerUnit = Size / (2f * radius);
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // back faces into the map: lit faces do not shadow themselves
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(depthTexture);
        if (colorTexture != 0) Rlgl.UnloadTexture(colorTexture);
    }
}
