/*
 * Walks the draw lists in order and turns each item into rlgl triangles or glyphs. Draw stores the
 * screen height and shake offset, then sends each item by its kind to Quad, Fan or Texts. Those
 * three place their output through Screen, which reads both stored values, so they give right
 * positions only inside a Draw call. Rounded quads build their own outline here, while rounded
 * fans get theirs from RoundedOutline.Bend through a shared scratch list.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Desktop.Text;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Math.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the canvases' draw lists over the 3D view, back to front: plain, textured and rounded
/// quads, radial fills as fans, and texts with the real font.
/// </summary>
internal sealed class UiRenderer
{
    readonly FontSet fonts;
    readonly TextureCache textures;
    /// <summary>
    /// Scratch outline reused by each rounded fan to avoid a new list per item. Bend clears it
    /// first, so its contents last only until the next rounded fan.
    /// </summary>
    readonly List<Vector2> bent = new();
    float height;
    Vector2 shake;

    public UiRenderer(FontSet fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <summary>
    /// Counts items visited in the last Draw, including those that emit nothing, such as a fan with
    /// two points.
    /// </summary>
    public int ItemsDrawn { get; private set; }

    public void Draw(IReadOnlyList<UiDrawList> lists, int screenHeight, Vector2 shakeOffset)
    {
        ItemsDrawn = 0;
        if (lists.Count == 0) return;
        height = screenHeight;
        shake = shakeOffset;
        // Screen flips y, which reverses the winding of triangles, so culling has to be off for
        // them to show. With depth testing off as well, paint order alone decides what covers
        // what.
        Immediate.Culling(false);
        Immediate.DepthTest(false);
        for (int l = 0; l < lists.Count; l++)
        {
            var list = lists[l];
            var items = list.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                switch (item.Kind)
                {
                    case UiDrawKind.Quad: Quad(item); break;
                    case UiDrawKind.Fan: Fan(list, item); break;
                    case UiDrawKind.Text: Texts(list, item); break;
                }
                ItemsDrawn++;
            }
        }
        // The flush comes before culling returns, so triangles still waiting in the batch are
        // drawn with the state they were written for.
        Rlgl.SetTexture(0);
        Immediate.Flush();
        Immediate.Culling(true);
    }

    // engine screen (origin bottom left) to raylib's (origin top left)
    Vector3 Screen(Vector2 p) => new(p.X + shake.X, height - p.Y - shake.Y, 0f);

    void Quad(in UiDrawItem item)
    {
        Rlgl.SetTexture(textures.IdOf(item.Texture));
        var q = item.Quad;
        float w = q.Width, h = q.Height;
        // Caps the radius at half the shorter side so neighbouring arcs meet without crossing: a
        // 100 by 40 quad asking for 30 gets 20.
        float r = MathF.Min(item.CornerRadius, 0.5f * MathF.Min(w, h));
        Rlgl.Begin(DrawMode.Triangles);
        Immediate.Color(item.Color);
        // A radius under half a pixel would not be visible, so two plain triangles do. Quads
        // without area also end here, which keeps them out of RoundedFan and its divisions by w
        // and h.
        if (r < 0.5f || w <= 0f || h <= 0f)
        {
            Vertex(item, 0f, 0f);
            Vertex(item, 1f, 0f);
            Vertex(item, 1f, 1f);
            Vertex(item, 0f, 0f);
            Vertex(item, 1f, 1f);
            Vertex(item, 0f, 1f);
        }
        else RoundedFan(item, w, h, r);
        Rlgl.End();
    }

    // a fan from the centre round the outline: four corner arcs joined by the straight edges
    void RoundedFan(in UiDrawItem item, float w, float h, float r)
    {
        // Larger corners get more segments: radius 10 gives 5 per arc, and radius 40 would give 20
        // but is held to 12.
        int steps = System.Math.Clamp((int)(r * 0.5f), 3, 12);
        // Vertex works in fractions of the quad, so one pixel radius becomes two fractions. Radius
        // 10 on 100 by 40 gives 0.1 and 0.25, which is round again once scaled.
        float ru = r / w, rv = r / h;
        // Arc centres run counter-clockwise from the top right, in step with the angles below,
        // where corner c starts at c * 90 degrees. Reordering them would twist the outline.
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(1f - ru, 1f - rv), new(ru, 1f - rv), new(ru, rv), new(1f - ru, rv),
        };
        var prev = Vector2.Zero;
        bool first = true;
        var start = Vector2.Zero;
        for (int c = 0; c < 4; c++)
        {
            for (int s = 0; s <= steps; s++)
            {
                float a = (c * 90f + 90f * s / steps) * (MathF.PI / 180f);
                var p = new Vector2(centres[c].X + MathF.Cos(a) * ru, centres[c].Y + MathF.Sin(a) * rv);
                // The first point has no predecessor to form a triangle with, so it is kept for
                // closing the ring. At each later corner, the triangle from the previous arc's
                // last point covers the straight edge.
                if (first) { start = p; first = false; }
                else Triangle(item, prev, p);
                prev = p;
            }
        }
        // Joins the end of the bottom right arc to the first point, which fills the wedge along
        // the right edge.
        Triangle(item, prev, start);
    }

    void Triangle(in UiDrawItem item, Vector2 a, Vector2 b)
    {
        Vertex(item, 0.5f, 0.5f);
        Vertex(item, a.X, a.Y);
        Vertex(item, b.X, b.Y);
    }

    // (u, v): fractions of the quad, origin bottom left
    void Vertex(in UiDrawItem item, float u, float v)
    {
        var uv = item.Uv;
        // The v coordinate is flipped because fractions count up from the bottom while the texture
        // is sampled from the top: v = 0 on a full Uv gives 1.
        Rlgl.TexCoord2f(uv.X + u * uv.Width, 1f - (uv.Y + v * uv.Height));
        var p = Screen(item.Quad.At(u, v));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void Fan(UiDrawList list, in UiDrawItem item)
    {
        if (item.Count < 3) return;
        var points = list.Points;
        var uvs = list.Uvs;
        var q = item.Quad;
        Rlgl.SetTexture(textures.IdOf(item.Texture));
        Rlgl.Begin(DrawMode.Triangles);
        Immediate.Color(item.Color);
        if (item.CornerRadius >= 0.5f && q.Width > 0f && q.Height > 0f)
        {
            // the uvs are fractions of the element: bend them round its rounded corners
            Span<Vector2> fan = item.Count <= 16 ? stackalloc Vector2[item.Count] : new Vector2[item.Count];
            for (int i = 0; i < item.Count; i++) fan[i] = uvs[item.First + i];
            RoundedOutline.Bend(fan, new Vector2(q.Width, q.Height), item.CornerRadius, bent);
            // Bend adds points along the arcs, so the loop runs to bent.Count and not item.Count.
            // Each bent point serves twice, as a position through q.At and as the texture
            // coordinate.
            for (int i = 1; i < bent.Count - 1; i++)
            {
                FanVertex(q.At(bent[0]), bent[0]);
                FanVertex(q.At(bent[i]), bent[i]);
                FanVertex(q.At(bent[i + 1]), bent[i + 1]);
            }
        }
        else
        {
            // Points and uvs share the same indices, starting at item.First, the hub of all
            // triangles. A Count of 5 gives 3 triangles.
            for (int i = item.First + 1; i < item.First + item.Count - 1; i++)
            {
                FanVertex(points[item.First], uvs[item.First]);
                FanVertex(points[i], uvs[i]);
                FanVertex(points[i + 1], uvs[i + 1]);
            }
        }
        Rlgl.End();
    }

    void FanVertex(Vector2 point, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        var p = Screen(point);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void Texts(UiDrawList list, in UiDrawItem item)
    {
        var texts = list.Texts;
        for (int i = item.First; i < item.First + item.Count; i++)
        {
            var piece = texts[i];
            if (string.IsNullOrEmpty(piece.Text) || piece.FontSize <= 0f) continue;
            float a = piece.Rotation * (MathF.PI / 180f);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // y runs down on raylib's screen, so the engine's counter-clockwise turn flips
            var right = new Vector3(c, -s, 0f);
            // A quarter turn from right: at 0 degrees right is (1, 0) and down is (0, 1), while at
            // 90 degrees the text runs up the screen and down becomes (1, 0).
            var down = new Vector3(s, c, 0f);
            var face = fonts.Face(piece.Bold, piece.Italic);
            bool slant = piece.Italic && fonts.SlantsItalic;
            GlyphWriter.Write(face, piece.Text, piece.FontSize, piece.FontSize, Screen(piece.Position), right, down, piece.Color, slant);
        }
    }
}
