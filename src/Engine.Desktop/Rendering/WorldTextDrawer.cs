/*
 * Draws text meshes as glyph quads in world space, through the batch that GlyphWriter fills. Draw
 * filters the texts by the camera's layer mask, Parse supplies plain text and style runs from a
 * cache, and DrawText measures the block, places its lines and hands them to WriteLine. The view
 * serves only the mask and the atlas choice here, so the batch must already carry this camera's
 * matrices. The cache holds its meshes strongly until ForgetGone drops those long undrawn.
 */
using System.Numerics;
using Engine.Desktop.Text;
using Engine.Rendering;
using Engine.UI;
using EngineColor = Engine.Math.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// 3D texts on their objects' XY planes: lines aligned and the block anchored as the text
/// mesh asks, its style, colour and bold tags honoured. The markup is parsed again only when the text changes.
/// </summary>
internal sealed class WorldTextDrawer
{
    sealed class Parsed
    {
        public string? Source;
        public bool Rich;
        public string Plain = "";
        public readonly List<TextRun> Runs = new();
        public int LastFrame;
    }

    readonly FontSet fonts;
    readonly Dictionary<TextMesh, Parsed> parsed = new(ReferenceEqualityComparer.Instance);
    readonly List<TextMesh> gone = new();
    /// <summary>
    /// Counts calls of Draw, so it advances once per drawn view.
    /// </summary>
    int frame;

    public WorldTextDrawer(FontSet fonts) => this.fonts = fonts;

    public void Draw(in ViewState view, RenderWorld world)
    {
        frame++;
        var texts = world.Texts;
        if (texts.Count > 0)
        {
            var mask = view.Camera.cullingMask;
            // Without culling the texts show from behind too; without depth writes the transparent
            // parts of a glyph's quad cannot hide what is drawn later.
            Immediate.Culling(false);
            Immediate.DepthWrite(false);
            for (int i = 0; i < texts.Count; i++)
            {
                var t = texts[i];
                if (string.IsNullOrEmpty(t.text) || !mask.Contains(t.SceneObject.Layer)) continue;
                DrawText(view, t, Parse(t));
            }
            // The batched quads must go out while culling and depth writes are still off, so the
            // flush comes before both are restored.
            Immediate.Flush();
            Immediate.DepthWrite(true);
            Immediate.Culling(true);
        }
        if (frame % 300 == 0) ForgetGone();
    }

    Parsed Parse(TextMesh t)
    {
        if (!parsed.TryGetValue(t, out var p))
        {
            p = new Parsed();
            parsed[t] = p;
        }
        p.LastFrame = frame;
        // Compares the string by reference, which costs nothing per draw; an equal but newly built
        // string is merely parsed again.
        if (ReferenceEquals(p.Source, t.text) && p.Rich == t.richText) return p;
        p.Source = t.text;
        p.Rich = t.richText;
        if (t.richText) p.Plain = RichText.Parse(t.text, p.Runs);
        else
        {
            p.Plain = t.text;
            p.Runs.Clear();
            // One run over the whole text, with no colour or style of its own, lets plain text
            // take the same path as markup.
            p.Runs.Add(new TextRun(0, t.text.Length, null, null, false, false));
        }
        return p;
    }

    void DrawText(in ViewState view, TextMesh t, Parsed p)
    {
        var regular = fonts.Face(false, false);
        // Ems in local units: a line height of 1 with a face of 1.25 ems per line gives 0.8.
        float em = t.LineHeight / regular.LineHeightEm;
        float lineStep = t.LineHeight * t.lineSpacing;
        var m = t.Transform.LocalToWorld;
        var right = Vector3.TransformNormal(Vector3.UnitX, m);
        var down = Vector3.TransformNormal(-Vector3.UnitY, m);
        // pick the atlas by how big an em looks from here
        float distance = MathF.Max(0.1f, view.DistanceTo(m.Translation));
        // The view is 2 * distance * tan(fov / 2) units high at that depth: 1080 pixels, distance
        // 10 and 90 degrees give 54 pixels per unit. The floor of 0.1 above keeps the divisor
        // positive for texts at or behind the camera.
        float pixelsPerUnit = view.Pixels.Height / (2f * distance * MathF.Tan(view.Camera.fieldOfView * 0.5f * Engine.Math.Rotations.Deg2Rad));
        if (view.Camera.orthographic) pixelsPerUnit = view.Pixels.Height / (2f * view.Camera.orthographicSize);
        float pixelsPerEm = em * right.Length() * pixelsPerUnit;

        var text = p.Plain.AsSpan();
        int lines = 1;
        float widest = 0f;
        // The bound includes text.Length so that a trailing newline still yields an empty last
        // line, and empty text one line.
        for (int start = 0; start <= text.Length;)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            widest = MathF.Max(widest, LineWidth(t, p, start, end, em));
            if (end == text.Length) break;
            lines++;
            start = end + 1;
        }
        float blockHeight = lines * lineStep;
        // Anchors run row by row, three to a row. Value 4 gives column 1 and row 1, so a block 6
        // wide and 2 high starts at left -3 and top 1, centred on the object.
        int col = (int)t.anchor % 3, row = (int)t.anchor / 3;
        float left = -widest * col * 0.5f;
        float top = blockHeight * row * 0.5f;

        int line = 0;
        // Must split lines just as the measuring pass does, or the block's height and widths no
        // longer fit.
        for (int start = 0; start <= text.Length;)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            float width = LineWidth(t, p, start, end, em);
            // Alignment 0, 1 or 2 shifts a line by none, half or all of its slack: width 4 in a
            // block of 6 moves by 0, 1 or 2.
            float x = left + (widest - width) * (int)t.alignment * 0.5f;
            float y = top - line * lineStep;
            var origin = Vector3.Transform(new Vector3(x, y, 0f), m);
            WriteLine(t, p, start, end, em, pixelsPerEm, origin, right, down);
            if (end == text.Length) break;
            line++;
            start = end + 1;
        }
    }

    float LineWidth(TextMesh t, Parsed p, int start, int end, float em)
    {
        float w = 0f;
        for (int r = 0; r < p.Runs.Count; r++)
        {
            var run = p.Runs[r];
            // Clips the run to the line: a run over 3..7 in a line over 5..9 leaves 5..7, and no
            // overlap gives b <= a.
            int a = System.Math.Max(start, run.Start), b = System.Math.Min(end, run.Start + run.Length);
            if (b > a) w += FontTextMeasurer.WidthEm(fonts.Face(run.Bold || t.Bold, false), p.Plain.AsSpan(a, b - a)) * em;
        }
        return w;
    }

    void WriteLine(TextMesh t, Parsed p, int start, int end, float em, float pixelsPerEm, Vector3 origin, Vector3 right, Vector3 down)
    {
        var color = t.color;
        var unitRight = Vector3.Normalize(right);
        var unitDown = Vector3.Normalize(down);
        float scaleX = right.Length(), scaleY = down.Length();
        float pen = 0f;
        for (int r = 0; r < p.Runs.Count; r++)
        {
            var run = p.Runs[r];
            int a = System.Math.Max(start, run.Start), b = System.Math.Min(end, run.Start + run.Length);
            if (b <= a) continue;
            bool italic = run.Italic || t.Italic;
            var face = fonts.Face(run.Bold || t.Bold, italic);
            var c = run.Color is EngineColor rc ? rc : color;
            c.A *= color.A;
            // the glyph writer works in unscaled units: scale the axes instead
            var o = origin + unitRight * (pen * scaleX);
            // Write returns the advance before the object's scale, so pen stays in local units and
            // is scaled only when the next origin is placed.
            pen += GlyphWriter.Write(face, p.Plain.AsSpan(a, b - a), em, pixelsPerEm, o, unitRight * scaleX, unitDown * scaleY, c, italic && fonts.SlantsItalic);
        }
    }

    void ForgetGone()
    {
        gone.Clear();
        // Checked every 300 calls, so an unused entry goes between 301 and 600 calls after its
        // last use.
        foreach (var (t, p) in parsed)
            if (frame - p.LastFrame > 300) gone.Add(t);
        foreach (var t in gone) parsed.Remove(t);
    }
}
