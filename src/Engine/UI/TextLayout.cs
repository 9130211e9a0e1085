/*
 * Breaks styled text into lines and places them in a rectangle. Build and Measure both start with
 * BreakLines, which cuts the text into segments (words or stretches of spaces, split again where
 * the run changes) and groups them into lines. Build then aligns the lines and joins neighbouring
 * segments of one run into pieces, while BestFit repeats Measure at different font sizes. The
 * segment and line lists are shared per thread and overwritten by each call, so nothing may hold
 * on to them between calls.
 */
namespace Engine.UI;

/// <summary>How a text is set inside its rectangle (sizes in canvas units).</summary>
public readonly record struct TextSettings(
    float FontSize,
    bool Bold,
    TextAnchor Alignment,
    bool Wrap,
    bool Truncate,
    float LineSpacing,
    float Width,
    float Height);

/// <summary>One laid-out piece: its characters, the top left of its line box (x right, y down from the rectangle's top left), its size and run (-1: none).</summary>
public readonly record struct LaidPiece(string Text, float X, float Y, float Size, int Run);

/// <summary>
/// Sets styled runs into lines: breaks at newlines, wraps at spaces (a word longer than the
/// line keeps a line of its own), drops the lines that do not fit when truncating, aligns.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Start and End index the plain text, with End exclusive; X counts from the left edge of the
    /// line, before alignment.
    /// </summary>
    struct Segment { public int Start, End, Run; public float X, Width, Size; public bool Space; }
    /// <summary>
    /// First and Count select a range of the segment list; Size is the largest font size on the
    /// line and sets its height.
    /// </summary>
    struct Line { public int First, Count; public float Width, Size; }

    [ThreadStatic] static List<Segment>? segments;
    [ThreadStatic] static List<Line>? lines;

    /// <summary>Writes the pieces; returns the height all lines take (before truncation).</summary>
    public static float Build(string plain, IReadOnlyList<TextRun> runs, in TextSettings s, ITextMeasurer m, List<LaidPiece> pieces)
    {
        pieces.Clear();
        var segs = segments ??= new List<Segment>();
        var ls = lines ??= new List<Line>();
        BreakLines(plain, runs, s, m, segs, ls);

        float total = 0f;
        for (int i = 0; i < ls.Count; i++) total += LineBox(ls[i].Size, s, m);

        int shown = ls.Count;
        float shownHeight = total;
        if (s.Truncate)
        {
            shown = 0;
            shownHeight = 0f;
            // Stops at the first line that does not fit: with boxes of 20 and a height of 50, two
            // lines show and shownHeight is 40. The small tolerance absorbs float rounding.
            while (shown < ls.Count && shownHeight + LineBox(ls[shown].Size, s, m) <= s.Height + 1e-3f)
                shownHeight += LineBox(ls[shown++].Size, s, m);
        }

        // Relies on TextAnchor counting left, centre, right within top, middle, bottom: value 5
        // gives row 1 and column 2, so half the spare height and all the spare width go before the
        // text.
        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        // Spare height can be negative when not truncating: 70 of text in 50, set in the middle,
        // starts at -10 and spills equally at both ends.
        float y = (s.Height - shownHeight) * (row * 0.5f);
        for (int li = 0; li < shown; li++)
        {
            var line = ls[li];
            float box = LineBox(line.Size, s, m);
            float x = (s.Width - line.Width) * (col * 0.5f);
            int k = line.First, last = line.First + line.Count;
            while (k < last)
            {
                // one piece per stretch of a run; pieces of a smaller size sit on the line's bottom
                var first = segs[k];
                int j = k + 1;
                while (j < last && segs[j].Run == first.Run) j++;
                var end = segs[j - 1];
                float drop = box - LineBox(first.Size, s, m);
                // Segments of one line follow each other without gaps in the plain text, so one
                // Substring from the first to the last covers them all.
                pieces.Add(new LaidPiece(plain.Substring(first.Start, end.End - first.Start), x + first.X, y + drop, first.Size, first.Run));
                k = j;
            }
            y += box;
        }
        return total;
    }

    /// <summary>The widest line and the height of all lines.</summary>
    public static (float width, float height) Measure(string plain, IReadOnlyList<TextRun> runs, in TextSettings s, ITextMeasurer m)
    {
        var segs = segments ??= new List<Segment>();
        var ls = lines ??= new List<Line>();
        BreakLines(plain, runs, s, m, segs, ls);
        float w = 0f, h = 0f;
        foreach (var l in ls)
        {
            w = MathF.Max(w, l.Width);
            h += LineBox(l.Size, s, m);
        }
        return (w, h);
    }

    /// <summary>The largest whole font size in [min, max] at which the text fits its rectangle; min when none does.</summary>
    public static float BestFit(string plain, IReadOnlyList<TextRun> runs, in TextSettings s, int minSize, int maxSize, ITextMeasurer m)
    {
        // The search never goes below 1, and a maximum under the minimum is raised to it.
        int lo = System.Math.Max(1, minSize), hi = System.Math.Max(lo, maxSize);
        if (Fits(plain, runs, s with { FontSize = hi }, m)) return hi;
        while (lo < hi)
        {
            // Rounds up so that lo = mid always makes progress; with lo 4 and hi 5, rounding down
            // would try 4 forever. Halving also assumes that a text fitting at one size fits at
            // the smaller ones.
            int mid = (lo + hi + 1) / 2;
            if (Fits(plain, runs, s with { FontSize = mid }, m)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    static bool Fits(string plain, IReadOnlyList<TextRun> runs, in TextSettings s, ITextMeasurer m)
    {
        var (w, h) = Measure(plain, runs, s, m);
        return w <= s.Width + 1e-3f && h <= s.Height + 1e-3f;
    }

    static float LineBox(float size, in TextSettings s, ITextMeasurer m) => m.LineHeight(size) * s.LineSpacing;

    static void BreakLines(string plain, IReadOnlyList<TextRun> runs, in TextSettings s, ITextMeasurer m, List<Segment> segs, List<Line> ls)
    {
        segs.Clear();
        ls.Clear();
        if (plain.Length == 0) return;
        // The text's own size gives an empty line its height.
        var line = new Line { First = 0, Size = s.FontSize };
        float x = 0f;
        int i = 0;
        // Runs one step past the end so that the last line is closed too; "a\n" therefore gives
        // two lines, the second one empty.
        while (i <= plain.Length)
        {
            if (i == plain.Length || plain[i] == '\n')
            {
                ls.Add(Close(line));
                line = new Line { First = segs.Count, Size = s.FontSize };
                x = 0f;
                i++;
                continue;
            }
            bool space = plain[i] == ' ';
            int end = i;
            while (end < plain.Length && plain[end] != '\n' && (plain[end] == ' ') == space) end++;
            // Spaces never start a wrap, and the line.Count test lets an overlong word stay on a
            // line that is still empty.
            if (!space && s.Wrap && line.Count > 0 && x + Width(plain, runs, i, end, s, m) > s.Width + 1e-3f)
            {
                // spaces before the wrap take no room at the end of the line
                while (line.Count > 0 && segs[line.First + line.Count - 1].Space)
                {
                    // The open line's segments are the last in the list, so removing from the end
                    // leaves other lines' indices intact.
                    segs.RemoveAt(line.First + line.Count - 1);
                    line.Count--;
                }
                // With words of 20, a space of 5 and a limit of 30, the width drops from 25 back
                // to 20, so alignment ignores the removed space.
                line.Width = line.Count > 0 ? segs[line.First + line.Count - 1].X + segs[line.First + line.Count - 1].Width : 0f;
                ls.Add(Close(line));
                line = new Line { First = segs.Count, Size = s.FontSize };
                x = 0f;
            }
            x = Add(plain, runs, i, end, space, x, s, m, segs, ref line);
            i = end;
        }
    }

    static Line Close(Line line)
    {
        if (line.Count == 0) line.Width = 0f;
        return line;
    }

    static float Add(string plain, IReadOnlyList<TextRun> runs, int start, int end, bool space, float x, in TextSettings s, ITextMeasurer m, List<Segment> segs, ref Line line)
    {
        int p = start;
        while (p < end)
        {
            int r = RunAt(runs, p);
            // The stretch ends at the run's end or the word's, whichever comes first, so a word
            // with two styles becomes two segments that still wrap together.
            int stop = r < 0 ? end : System.Math.Min(end, runs[r].Start + runs[r].Length);
            float size = SizeOf(runs, r, s);
            float w = m.Width(plain.AsSpan(p, stop - p), size, BoldOf(runs, r, s));
            segs.Add(new Segment { Start = p, End = stop, Run = r, X = x, Width = w, Size = size, Space = space });
            // The first segment replaces the default size, so a line holding only small text is
            // lower than a normal one.
            line.Size = line.Count == 0 ? size : MathF.Max(line.Size, size);
            line.Count++;
            x += w;
            line.Width = x;
            p = stop;
        }
        return x;
    }

    /// <summary>
    /// Must split at runs exactly as Add does, or the wrap test would disagree with the width
    /// placed.
    /// </summary>
    static float Width(string plain, IReadOnlyList<TextRun> runs, int start, int end, in TextSettings s, ITextMeasurer m)
    {
        float w = 0f;
        int p = start;
        while (p < end)
        {
            int r = RunAt(runs, p);
            int stop = r < 0 ? end : System.Math.Min(end, runs[r].Start + runs[r].Length);
            w += m.Width(plain.AsSpan(p, stop - p), SizeOf(runs, r, s), BoldOf(runs, r, s));
            p = stop;
        }
        return w;
    }

    static int RunAt(IReadOnlyList<TextRun> runs, int index)
    {
        for (int i = 0; i < runs.Count; i++)
            if (index >= runs[i].Start && index < runs[i].Start + runs[i].Length) return i;
        return -1;
    }

    static float SizeOf(IReadOnlyList<TextRun> runs, int r, in TextSettings s) => r >= 0 && runs[r].Size is float f ? f : s.FontSize;
    /// <summary>
    /// A run can add bold but cannot switch off the text's own.
    /// </summary>
    static bool BoldOf(IReadOnlyList<TextRun> runs, int r, in TextSettings s) => s.Bold || (r >= 0 && runs[r].Bold);
}
