using System.Numerics;
using System.Text;
using Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Engine.Math.Color;

namespace Engine.Desktop.Text;

/// <summary>
/// Emits glyph quads into rlgl's batch. A line starts at <c>origin</c> (top left of its box);
/// <c>right</c> and <c>down</c> are unit vectors of the output space (screen pixels or world
/// units), so the same code writes UI text, turned UI text and text in the 3D world.
/// </summary>
internal static class GlyphWriter
{
    /// <summary>Writes one run; returns its advance in output units.</summary>
    public static float Write(FontFace face, ReadOnlySpan<char> text, float em, float pixelsPerEm, Vector3 origin, Vector3 right, Vector3 down,
        EngineColor color, bool slant)
    {
        var atlas = face.AtlasFor(pixelsPerEm);
        float k = em / atlas.PixelsPerEm;  // output units per atlas pixel
        float pad = atlas.Padding;
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        float glyphTop = face.GlyphTopEm * em;
        // a slant of about 12 degrees, leaning right about the baseline
        float shear = slant ? 0.21f : 0f;
        float baseline = face.AscentEm * em;

        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Immediate.Color(color);
        float pen = 0f;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += System.Math.Max(1, used);
            int cp = rune.Value;
            float advance = face.AdvanceEm(cp) * em;
            if (cp != ' ')
            {
                int g = atlas.GlyphIndex(cp);
                var rec = atlas.Rect(g);
                var info = atlas.Info(g);
                if (rec.Width > 0 && rec.Height > 0)
                {
                    float x0 = pen + (info.OffsetX - pad) * k;
                    float y0 = glyphTop + (info.OffsetY - pad) * k;
                    float x1 = x0 + (rec.Width + 2f * pad) * k;
                    float y1 = y0 + (rec.Height + 2f * pad) * k;
                    float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                    float s0 = shear * (baseline - y0), s1 = shear * (baseline - y1);
                    Corner(origin, right, down, x0 + s0, y0, u0, v0);
                    Corner(origin, right, down, x0 + s1, y1, u0, v1);
                    Corner(origin, right, down, x1 + s1, y1, u1, v1);
                    Corner(origin, right, down, x1 + s0, y0, u1, v0);
                }
            }
            pen += advance;
        }
        Rlgl.End();
        return pen;
    }

    static void Corner(Vector3 origin, Vector3 right, Vector3 down, float x, float y, float u, float v)
    {
        var p = origin + right * x + down * y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
