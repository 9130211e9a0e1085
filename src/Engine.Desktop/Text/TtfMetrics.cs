/*
 * Reads a font file whole and keeps only its vertical metrics, glyph advances and character map.
 * Read finds the tables, fills the advances and then lets ReadCmap build the map that AdvanceEm
 * and Has look up. Numbers are big-endian, and a read past the end of the data throws, which
 * FontSet catches to reject the file.
 */
using System.Buffers.Binary;

namespace Engine.Desktop.Text;

/// <summary>
/// The few numbers of a TrueType file that layout needs: units per em, the vertical
/// metrics (as raylib's rasteriser reads them, from 'hhea') and glyph advances through the
/// Unicode 'cmap' (format 4, the basic plane).
/// </summary>
internal sealed class TtfMetrics
{
    readonly ushort[] advances;
    readonly Dictionary<int, int> glyphOf = new();

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    TtfMetrics(int upem, int asc, int desc, int gap, ushort[] advances)
    {
        UnitsPerEm = upem;
        Ascender = asc;
        Descender = desc;
        LineGap = gap;
        this.advances = advances;
    }

    /// <summary>Horizontal advance of a character in ems (the missing glyph's for unknown ones).</summary>
    public float AdvanceEm(int codepoint)
    {
        // Glyph 0 is the missing glyph. With 2048 units per em, an advance of 1024 gives 0.5.
        int g = glyphOf.TryGetValue(codepoint, out var found) ? found : 0;
        int a = g < advances.Length ? advances[g] : advances.Length > 0 ? advances[^1] : 0;
        return a / (float)UnitsPerEm;
    }

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    public static TtfMetrics Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        int tables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: the tag comes first, and
            // the table's offset from the start of the file is at byte 8.
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new FormatException($"'{path}' is not a TrueType font with the usual tables");

        int upem = U16(span, head + 18);
        int asc = I16(span, hhea + 4), desc = I16(span, hhea + 6), gap = I16(span, hhea + 8);
        int hmetrics = U16(span, hhea + 34);
        int glyphs = U16(span, maxp + 4);
        var adv = new ushort[System.Math.Max(glyphs, hmetrics)];
        // The table may hold fewer advances than there are glyphs, and the last one then serves
        // the rest: with 3 entries, glyph 4 reads entry 2.
        for (int g = 0; g < adv.Length; g++)
            adv[g] = (ushort)U16(span, hmtx + 4 * System.Math.Min(g, hmetrics - 1));
        if (upem <= 0) throw new FormatException($"'{path}' has no units per em");

        var m = new TtfMetrics(upem, asc, desc, gap, adv);
        m.ReadCmap(span, cmap);
        return m;
    }

    void ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        int count = U16(s, cmap + 2);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            if (U16(s, offset) != 4) continue;
            // The first format 4 table for Unicode wins, in file order.
            if ((platform == 3 && encoding == 1) || platform == 0) { best = offset; break; }
        }
        if (best < 0) throw new FormatException("the font has no Unicode character map");

        int segX2 = U16(s, best + 6);
        // Four parallel arrays of segX2 bytes follow the 14-byte header, with two bytes of padding
        // between ends and starts.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int seg = 0; seg < segX2 / 2; seg++)
        {
            int end = U16(s, ends + 2 * seg), start = U16(s, starts + 2 * seg);
            int delta = I16(s, deltas + 2 * seg);
            int ro = U16(s, rangeOffsets + 2 * seg);
            // A start of 0xFFFF marks the closing segment, which maps no real character.
            if (start == 0xFFFF) break;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // Glyph numbers wrap at 16 bits: character 65 with delta -29 is glyph 36, and
                // 0xF000 with delta 0x1003 is glyph 3.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the array, not from the
                    // start of the table.
                    int at = rangeOffsets + 2 * seg + ro + 2 * (c - start);
                    glyph = U16(s, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Characters mapped to glyph 0 are left out, so Has is false for them and
                // Codepoints does not request the optional ones.
                if (glyph != 0) glyphOf[c] = glyph;
            }
        }
    }

    static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);
}
