/*
 * Turns marked-up text into its visible characters plus a list of runs that say how each stretch
 * is styled. Parse scans the string once: TryTag checks only the shape of a tag, and the switch in
 * Parse decides whether that tag means anything in the current state. Open colours and sizes are
 * stacks whose top entry applies, while bold and italic are depth counters. Flush closes the
 * current run, so it has to happen before a style changes. The working lists belong to the thread
 * and are emptied at the start of each tagged parse.
 */
using System.Text;
using Engine.Math;

namespace Engine.UI;

/// <summary>
/// Reads the markup of UI texts: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=n&gt;,
/// &lt;b&gt; and &lt;i&gt;, each closed by its end tag. Anything that is not a well-formed tag,
/// and an end tag with nothing open, stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// An initializer on a ThreadStatic field would run on one thread only, so these start as null
    /// and Parse creates them on first use in each thread.
    /// </summary>
    [ThreadStatic] static StringBuilder? scratch;
    [ThreadStatic] static List<Color>? colorScratch;
    [ThreadStatic] static List<float>? sizeScratch;

    /// <summary>The visible characters; the styled runs that cover them are written to <paramref name="runs"/>.</summary>
    public static string Parse(string raw, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(raw)) return "";
        // no tag at all (a clock, a score): the text itself, in one plain run, and no garbage
        if (!raw.Contains('<'))
        {
            runs.Add(new TextRun(0, raw.Length, null, null, false, false));
            return raw;
        }
        var plain = scratch ??= new StringBuilder();
        plain.Clear();
        var colors = colorScratch ??= new List<Color>();
        var sizes = sizeScratch ??= new List<float>();
        colors.Clear();
        sizes.Clear();
        int bold = 0, italic = 0;
        int runStart = 0;

        void Flush()
        {
            // Covers the characters added since runStart; two tags in a row leave a length of 0,
            // and no empty run is written.
            int len = plain.Length - runStart;
            if (len <= 0) return;
            var run = new TextRun(runStart, len, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null, bold > 0, italic > 0);
            // Flush also happens before a tag that turns out to be unknown. In "a<x>b" it writes
            // "a" as run (0, 1), the tag stays as text, and the last Flush extends that run to (0,
            // 5) instead of adding a second one.
            if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { Length = runs[^1].Length + len };
            else runs.Add(run);
            runStart = plain.Length;
        }

        int i = 0;
        while (i < raw.Length)
        {
            if (raw[i] == '<' && TryTag(raw, i, out int end, out var name, out var value, out bool closing))
            {
                bool applied = true;
                // The pending characters still carry the old style, so they must be written before
                // the switch changes it.
                Flush();
                switch (name)
                {
                    case "b" when !closing && value is null: bold++; break;
                    case "b" when closing && bold > 0: bold--; break;
                    case "i" when !closing && value is null: italic++; break;
                    case "i" when closing && italic > 0: italic--; break;
                    case "color" when !closing && value is not null && TryColor(value, out var c): colors.Add(c); break;
                    // Each kind of tag closes independently of the others, so in
                    // "<b><color=red></b>" the bold ends while the colour stays open.
                    case "color" when closing && colors.Count > 0: colors.RemoveAt(colors.Count - 1); break;
                    case "size" when !closing && value is not null && TrySize(value, out var s): sizes.Add(s); break;
                    case "size" when closing && sizes.Count > 0: sizes.RemoveAt(sizes.Count - 1); break;
                    default: applied = false; break;
                }
                if (applied)
                {
                    i = end + 1;
                    continue;
                }
            }
            // Only the '<' is consumed after a rejected tag, so a later '<' inside the same
            // stretch still gets its own try.
            plain.Append(raw[i]);
            i++;
        }
        Flush();
        return plain.ToString();
    }

    static bool SameStyle(TextRun a, TextRun b) => a.Color == b.Color && a.Size == b.Size && a.Bold == b.Bold && a.Italic == b.Italic;

    /// <summary>Reads "&lt;name&gt;", "&lt;/name&gt;" or "&lt;name=value&gt;" starting at a '&lt;'.</summary>
    static bool TryTag(string s, int at, out int end, out string name, out string? value, out bool closing)
    {
        name = "";
        value = null;
        closing = false;
        end = s.IndexOf('>', at + 1);
        if (end < 0) return false;
        int p = at + 1;
        if (p < end && s[p] == '/') { closing = true; p++; }
        int nameStart = p;
        while (p < end && char.IsAsciiLetter(s[p])) p++;
        // Needs at least one letter, which leaves "<>", "</>" and "<3" as plain text.
        if (p == nameStart) return false;
        name = s.Substring(nameStart, p - nameStart).ToLowerInvariant();
        if (p == end) return true;
        if (closing || s[p] != '=') return false;
        var v = s.AsSpan(p + 1, end - p - 1).Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        // In "<color=<b>" the first '>' belongs to the inner tag; refusing a value with '<' keeps
        // "<color=" as text and lets "<b>" be read on its own.
        if (v.Length == 0 || v.IndexOf('<') >= 0) return false;
        value = v.ToString();
        return true;
    }

    /// <summary>
    /// The invariant culture makes "12.5" mean the same under every system language; zero,
    /// negative, NaN and infinite sizes are refused.
    /// </summary>
    static bool TrySize(string v, out float size) =>
        float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size) && size > 0f && float.IsFinite(size);

    /// <summary>
    /// Names match in any letter case, and an unknown name gives false with a default colour, which
    /// makes Parse keep the tag as text.
    /// </summary>
    public static bool TryColor(string v, out Color c)
    {
        if (v.StartsWith('#')) return Color.TryParseHex(v, out c);
        c = default;
        switch (v.ToLowerInvariant())
        {
            case "aqua": case "cyan": c = new Color(0, 1, 1); return true;
            case "black": c = Color.Black; return true;
            case "blue": c = Color.Blue; return true;
            case "brown": c = Color.FromBytes(0xa5, 0x2a, 0x2a); return true;
            case "darkblue": c = Color.FromBytes(0, 0, 0xa0); return true;
            case "fuchsia": case "magenta": c = new Color(1, 0, 1); return true;
            case "green": c = Color.FromBytes(0, 0x80, 0); return true;
            case "grey": case "gray": c = Color.FromBytes(0x80, 0x80, 0x80); return true;
            case "lightblue": c = Color.FromBytes(0xad, 0xd8, 0xe6); return true;
            case "lime": c = new Color(0, 1, 0); return true;
            case "maroon": c = Color.FromBytes(0x80, 0, 0); return true;
            case "navy": c = Color.FromBytes(0, 0, 0x80); return true;
            case "olive": c = Color.FromBytes(0x80, 0x80, 0); return true;
            case "orange": c = Color.FromBytes(0xff, 0xa5, 0); return true;
            case "purple": c = Color.FromBytes(0x80, 0, 0x80); return true;
            case "red": c = Color.Red; return true;
            case "silver": c = Color.FromBytes(0xc0, 0xc0, 0xc0); return true;
            case "teal": c = Color.FromBytes(0, 0x80, 0x80); return true;
            case "white": c = Color.White; return true;
            case "yellow": c = new Color(1, 1, 0); return true;
            default: return false;
        }
    }
}
