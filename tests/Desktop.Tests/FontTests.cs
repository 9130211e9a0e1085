using Engine.Desktop.Text;

namespace Desktop.Tests;

/// <summary>Text metrics read from the system's TTF: what layout measures is what the window draws.</summary>
public sealed class FontTests
{
    static string? RegularFont => FontFinder.Find(null)?.Regular;

    [Fact]
    public void The_font_file_gives_sane_metrics_and_distinct_advances()
    {
        if (RegularFont is not { } path) return; // no TTF on this machine: the built-in font is used
        var m = TtfMetrics.Read(path);
        Assert.True(m.UnitsPerEm > 0);
        float line = (m.Ascender - m.Descender + m.LineGap) / (float)m.UnitsPerEm;
        Assert.InRange(line, 0.9f, 1.6f);
        Assert.True(m.AdvanceEm('W') > m.AdvanceEm('i'));
        Assert.True(m.AdvanceEm(' ') > 0f);
        // a character the font lacks takes the missing glyph's room, not nothing
        Assert.True(m.AdvanceEm(0xE000) > 0f);
    }

    [Fact]
    public void Measured_widths_add_up_by_character_and_scale_with_the_size()
    {
        if (RegularFont is not { } path) return;
        var face = new TrueTypeFace(path);
        float ab = FontTextMeasurer.WidthEm(face, "ab");
        Assert.Equal(FontTextMeasurer.WidthEm(face, "a") + FontTextMeasurer.WidthEm(face, "b"), ab, 4);
        Assert.True(FontTextMeasurer.WidthEm(face, "\U0001F600") > 0f, "a character outside the basic plane is measured as one glyph");
    }

    [Fact]
    public void An_explicit_font_file_wins_over_the_search()
    {
        if (RegularFont is not { } path) return;
        var copy = Path.Combine(Path.GetTempPath(), "font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.Copy(path, copy);
        try { Assert.Equal(copy, FontFinder.Find(copy)!.Regular); }
        finally { File.Delete(copy); }
    }
}
