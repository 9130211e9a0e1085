/*
 * Draws particle systems as camera-facing quads through the batched immediate mode. The
 * constructor bakes one soft white disc on the GPU, used for systems whose material has no
 * texture, so raylib's window must exist before construction. Draw handles one camera per call,
 * filters the systems by that camera's culling mask and leaves its count in Drawn, which the
 * caller must read before the next call resets it.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Billboard particles: soft discs (or the material's texture) facing the camera.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    readonly TextureCache textures;
    readonly Texture2D disc;

    public ParticleDrawer(TextureCache textures)
    {
        this.textures = textures;
        disc = MakeDisc(64);
    }

    public int Drawn { get; private set; }

    static Texture2D MakeDisc(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                // solid middle, soft rim
                float a = d < 0.55f ? 1f : MathF.Max(0f, 1f - (d - 0.55f) / 0.45f);
                // Smoothstep, a * a * (3 - 2a), eases both ends of the ramp: d = 0.775 gives a =
                // 0.5 and stays 0.5, d = 0.8875 gives 0.25 and drops to about 0.16.
                a *= a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, Immediate.ToByte(a)));
            }
        }
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Passed by ref because raylib records the new mip count in the struct; trilinear
        // filtering needs the mips to exist first.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        return t;
    }

    public void Draw(in ViewState view, RenderWorld world)
    {
        Drawn = 0;
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        var mask = view.Camera.cullingMask;
        Immediate.DepthWrite(false);
        Immediate.Culling(false);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.renderMode != ParticleRenderMode.Billboard || ps.ParticleCount == 0 || !mask.Contains(ps.SceneObject.Layer)) continue;
            var material = ps.material;
            var tint = material?.color ?? Engine.Math.Color.White;
            Immediate.Blend(material?.surface ?? SurfaceMode.Transparent);
            uint tex = material?.MainTexture is { } mt ? textures.IdOf(mt) : disc.Id;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                float half = p.size * 0.5f;
                float a = p.rotation * Rotations.Deg2Rad;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                // Turns the camera's axes by the particle's angle, so the quad spins in the view
                // plane: at 90 degrees right becomes the camera's up and up becomes its left.
                var right = (view.Right * c + view.Up * sn) * half;
                var up = (view.Up * c - view.Right * sn) * half;
                Immediate.Color(p.color * tint);
                Immediate.Vertex(p.position - right - up, 0f, 1f);
                Immediate.Vertex(p.position + right - up, 1f, 1f);
                Immediate.Vertex(p.position + right + up, 1f, 0f);
                Immediate.Vertex(p.position - right + up, 0f, 0f);
            }
            Rlgl.End();
            Drawn += ps.ParticleCount;
        }
        Rlgl.SetTexture(0);
        // Batched quads must go out while blending, culling and depth writes are still set for
        // particles, so the flush comes before the restore.
        Immediate.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Immediate.Culling(true);
        Immediate.DepthWrite(true);
    }

    public void Dispose() => Raylib.UnloadTexture(disc);
}
