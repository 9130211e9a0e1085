/*
 * Wraps a raylib font so that glyphs can be found by character, with '?' or else glyph 0 standing
 * in for missing ones. GlyphIndex gives the index that Rect and Info expect; those two read
 * raylib's native arrays without a bounds check, so they must not be used after an owned atlas is
 * disposed.
 */
using Raylib_cs;

namespace Engine.Desktop.Text;

/// <summary>A face rasterised at one pixel size: raylib's font, and where each character sits in it.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    readonly Dictionary<int, int> index = new();
    readonly int fallback;

    public FontAtlas(Font font, float pixelsPerEm, bool owned)
    {
        Font = font;
        PixelsPerEm = pixelsPerEm;
        Owned = owned;
        for (int i = 0; i < font.GlyphCount; i++) index.TryAdd(font.Glyphs[i].Value, i);
        fallback = index.TryGetValue('?', out var q) ? q : 0;
        if (owned)
        {
            var tex = font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            // Font is a struct, so the texture with its new mipmap count has to be written back.
            Font = font with { Texture = tex };
        }
    }

    public Font Font { get; }
    /// <summary>Pixels of one em in the atlas.</summary>
    public float PixelsPerEm { get; }
    public bool Owned { get; }
    public uint TextureId => Font.Texture.Id;
    public int Padding => Font.GlyphPadding;
    public float TextureWidth => Font.Texture.Width;
    public float TextureHeight => Font.Texture.Height;

    public int GlyphIndex(int codepoint) => index.TryGetValue(codepoint, out var i) ? i : fallback;

    public Rectangle Rect(int glyph) => Font.Recs[glyph];
    public GlyphInfo Info(int glyph) => Font.Glyphs[glyph];

    public void Dispose()
    {
        // The built-in font belongs to raylib and is left loaded.
        if (Owned) Raylib.UnloadFont(Font);
    }
}
