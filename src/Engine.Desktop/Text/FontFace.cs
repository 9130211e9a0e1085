using Raylib_cs;

namespace Engine.Desktop.Text;

/// <summary>
/// One typeface: metrics in ems for layout, and atlases at a few pixel sizes for drawing.
/// Drawing places each glyph by the same advances layout measured with, whatever atlas it
/// samples, so what is drawn lines up with what was laid out.
/// </summary>
internal abstract class FontFace : IDisposable
{
    /// <summary>Top of the line box to the baseline, in ems.</summary>
    public abstract float AscentEm { get; }
    /// <summary>Line box height at line spacing 1, in ems.</summary>
    public abstract float LineHeightEm { get; }
    /// <summary>Ems from the top of the line box down to the atlas glyphs' reference line.</summary>
    public abstract float GlyphTopEm { get; }
    public abstract float AdvanceEm(int codepoint);
    /// <summary>The atlas that draws an em of this many pixels best.</summary>
    public abstract FontAtlas AtlasFor(float pixelsPerEm);
    public abstract string Name { get; }
    public abstract void Dispose();
}

/// <summary>A TTF file, rasterised lazily at a ladder of sizes.</summary>
internal sealed class TrueTypeFace : FontFace
{
    static readonly int[] PixelHeights = { 16, 24, 34, 48, 68, 96, 136 };
    readonly string path;
    readonly TtfMetrics metrics;
    readonly FontAtlas?[] atlases = new FontAtlas?[PixelHeights.Length];
    readonly float emPerPixelHeight;

    public TrueTypeFace(string path)
    {
        this.path = path;
        metrics = TtfMetrics.Read(path);
        // raylib sizes a font by ascender minus descender, not by the em
        emPerPixelHeight = (float)metrics.UnitsPerEm / (metrics.Ascender - metrics.Descender);
        if (metrics.Ascender - metrics.Descender <= 0) throw new FormatException($"'{path}' has no vertical metrics");
    }

    public override string Name => Path.GetFileName(path);
    public override float AscentEm => (metrics.Ascender + metrics.LineGap * 0.5f) / metrics.UnitsPerEm;
    public override float LineHeightEm => (metrics.Ascender - metrics.Descender + metrics.LineGap) / (float)metrics.UnitsPerEm;
    public override float GlyphTopEm => metrics.LineGap * 0.5f / metrics.UnitsPerEm;
    public override float AdvanceEm(int codepoint) => metrics.AdvanceEm(codepoint);

    public override FontAtlas AtlasFor(float pixelsPerEm)
    {
        float height = pixelsPerEm / emPerPixelHeight;
        int pick = PixelHeights.Length - 1;
        for (int i = 0; i < PixelHeights.Length; i++)
        {
            if (PixelHeights[i] >= height * 0.92f) { pick = i; break; }
        }
        return atlases[pick] ??= Load(PixelHeights[pick]);
    }

    FontAtlas Load(int pixelHeight)
    {
        var cps = Codepoints.Wanted(metrics);
        var font = Raylib.LoadFontEx(path, pixelHeight, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
            throw new InvalidOperationException($"raylib could not rasterise '{path}' at {pixelHeight} px");
        return new FontAtlas(font, pixelHeight * emPerPixelHeight, owned: true);
    }

    public override void Dispose()
    {
        for (int i = 0; i < atlases.Length; i++)
        {
            atlases[i]?.Dispose();
            atlases[i] = null;
        }
    }
}

/// <summary>raylib's built-in bitmap font, when the system has no usable TTF.</summary>
internal sealed unsafe class BuiltinFace : FontFace
{
    readonly FontAtlas atlas;

    public BuiltinFace()
    {
        var font = Raylib.GetFontDefault();
        atlas = new FontAtlas(font, font.BaseSize, owned: false);
    }

    public override string Name => "raylib built-in";
    public override float AscentEm => 1f;
    public override float LineHeightEm => 1.25f;
    public override float GlyphTopEm => 0.125f;

    public override float AdvanceEm(int codepoint)
    {
        int g = atlas.GlyphIndex(codepoint);
        var info = atlas.Info(g);
        float px = info.AdvanceX > 0 ? info.AdvanceX : atlas.Rect(g).Width + 1f;
        return px / atlas.PixelsPerEm;
    }

    public override FontAtlas AtlasFor(float pixelsPerEm) => atlas;

    public override void Dispose() { }
}
