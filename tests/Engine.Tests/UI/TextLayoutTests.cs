
using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character is half the font size wide; lines are exactly the font size tall.</summary>
    sealed class Mono : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize;
    }

    static readonly Mono mono = new();

    static string Lay(string raw, float width, float height, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true, bool truncate = true, float size = 10f)
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse(raw, runs);
        var pieces = new List<LaidPiece>();
        TextLayout.Build(plain, runs, new TextSettings(size, false, align, wrap, truncate, 1f, width, height), mono, pieces);
        return string.Join(" | ", pieces.Select(p => $"{p.Text}@{p.X:0.#},{p.Y:0.#}"));
    }

    [Theory]
    // 5 units per character at size 10
    [InlineData("hello world", 100, 100, "hello world@0,0")]
    [InlineData("hello world", 40, 100, "hello@0,0 | world@0,10")]                 // wraps at the space, which takes no room
    [InlineData("hello world", 40, 15, "hello@0,0")]                               // the second line does not fit
    [InlineData("abcdefghij xy", 30, 100, "abcdefghij@0,0 | xy@0,10")]             // a long word keeps a line of its own
    [InlineData("one\ntwo", 100, 100, "one@0,0 | two@0,10")]
    [InlineData("a\n\nb", 100, 100, "a@0,0 | b@0,20")]                             // an empty line still takes its height
    public void Lines_wrap_at_spaces_and_break_at_newlines(string text, float w, float h, string expected)
    {
        Assert.Equal(expected, Lay(text, w, h));
    }

    // "ab" is 10 wide and 10 tall in a 100 x 50 rectangle
    [Theory]
    [InlineData(TextAnchor.UpperLeft, "ab@0,0")]
    [InlineData(TextAnchor.UpperCenter, "ab@45,0")]
    [InlineData(TextAnchor.MiddleCenter, "ab@45,20")]
    [InlineData(TextAnchor.LowerRight, "ab@90,40")]
    [InlineData(TextAnchor.MiddleLeft, "ab@0,20")]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor a, string expected)
    {
        Assert.Equal(expected, Lay("ab", 100, 50, a));
    }

    [Fact]
    public void Overflowing_text_runs_past_the_rectangle_when_asked()
    {
        Assert.Equal("hello world@0,0", Lay("hello world", 20, 5, wrap: false, truncate: false));
        Assert.Equal("hello@-5,-7.5 | world@-5,2.5", Lay("hello world", 15, 5, TextAnchor.MiddleCenter, truncate: false));
    }

    [Fact]
    public void Sized_runs_share_the_line_bottom_and_split_into_pieces()
    {
        // "ab" at 10 is 10 wide, "CD" at 20 is 20 wide; the line is 20 tall
        Assert.Equal("ab@0,10 | CD@10,0 | e@30,10", Lay("ab<size=20>CD</size>e", 100, 100));
    }

    [Theory]
    [InlineData("hello", 100, 20, 20)]     // fits at the largest size
    [InlineData("hello", 50, 100, 20)]     // 5 chars x 0.5 x 20 = 50
    [InlineData("hello", 40, 100, 16)]
    [InlineData("hello world", 60, 30, 15)] // two lines of 5 chars at 15: 37.5 wide, 30 tall
    [InlineData("hello", 1, 1, 4)]          // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits(string text, float w, float h, float expected)
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse(text, runs);
        var s = new TextSettings(10f, false, TextAnchor.UpperLeft, true, true, 1f, w, h);
        Assert.Equal(expected, TextLayout.BestFit(plain, runs, s, 4, 20, mono));
    }
}
