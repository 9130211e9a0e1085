/*
 * Tests RichText.Parse, which returns the visible text and fills a list with styled runs over it.
 * Describe writes both as one short string, so a table of markup and expected output covers the
 * tag rules. The remaining tests check that the runs join without gaps, and that text without
 * markup is handed back as it is with no allocation.
 */
using Engine.Math;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Writes each run as [text|style], with the style always in the order colour, size, b, i, and
    /// no bar when it is plain. Empty input has no runs and gives an empty string.
    /// </summary>
    static string Describe(string raw)
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse(raw, runs);
        var parts = runs.Select(r =>
        {
            // Start and Length count in the visible text, not in the raw markup.
            var s = plain.Substring(r.Start, r.Length);
            var style = "";
            if (r.Color is Color c) style += c.ToHex();
            if (r.Size is float f) style += "@" + f;
            if (r.Bold) style += "b";
            if (r.Italic) style += "i";
            return style.Length == 0 ? $"[{s}]" : $"[{s}|{style}]";
        });
        return string.Join("", parts);
    }

    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("<color=#FF0000>red</color> rest", "[red|#FF0000FF][ rest]")]
    [InlineData("<color=#00FF0080>half</color>", "[half|#00FF0080]")]
    [InlineData("<color=red>a</color><color=\"#0000FF\">b</color>", "[a|#FF0000FF][b|#0000FFFF]")]
    [InlineData("<size=40>big</size>small", "[big|@40][small]")]
    [InlineData("<b>bold <i>both</i></b>", "[bold |b][both|bi]")]
    [InlineData("<color=#FFFFFF>a<color=#000000>b</color>c</color>", "[a|#FFFFFFFF][b|#000000FF][c|#FFFFFFFF]")]
    [InlineData("<size=20><color=#112233>x</color></size>", "[x|#112233FF@20]")]
    [InlineData("unclosed <b>tag", "[unclosed ][tag|b]")]                    // open to the end
    [InlineData("stray </b> close", "[stray </b> close]")]                    // nothing open: kept as written
    [InlineData("<color=nope>x</color>", "[<color=nope>x</color>]")]          // a bad value is not a tag
    [InlineData("<size=-3>x</size>", "[<size=-3>x</size>]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("1 <2", "[1 <2]")]
    [InlineData("<u>x</u>", "[<u>x</u>]")]                                    // unknown tags stay text
    [InlineData("Head Hit!\n +15 Coins", "[Head Hit!\n +15 Coins]")]
    [InlineData("", "")]
    public void Markup_becomes_styled_runs_over_the_visible_text(string raw, string expected)
    {
        Assert.Equal(expected, Describe(raw));
    }

    [Fact]
    public void Runs_cover_the_visible_text_exactly()
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse("<b>a</b>bc<size=9>d</size>", runs);
        Assert.Equal("abcd", plain);
        Assert.Equal(plain.Length, runs.Sum(r => r.Length));
        // Each run must start where the lengths before it add up to: lengths 1, 2, 1 give starts
        // 0, 1, 3.
        Assert.Equal(Enumerable.Range(0, runs.Count).Select(i => runs.Take(i).Sum(r => r.Length)), runs.Select(r => r.Start));
    }

    [Fact]
    public void A_text_without_markup_is_its_own_plain_text_and_parses_without_garbage()
    {
        var runs = new List<TextRun>();
        // These two calls let the list grow and both paths run once, so that first-time costs are
        // not counted below.
        RichText.Parse("<b>warm</b>", runs);
        RichText.Parse("60", runs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var plain = RichText.Parse("57", runs);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Equal literals share one string object, so this holds only if Parse returns its input
        // and not a copy. The single run below also shows that each call replaces the earlier
        // runs.
        Assert.Same("57", plain);
        Assert.Equal(new TextRun(0, 2, null, null, false, false), Assert.Single(runs));
    }
}
