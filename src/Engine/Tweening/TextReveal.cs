namespace Engine.Tweening;

/// <summary>
/// Builds the in-between strings of a text tween: the new text is written over the old one
/// character by character; the part not yet written shows the rest of the old text, or
/// random characters when scrambling. With rich text, tags such as &lt;b&gt; are copied whole,
/// never counted as characters and never cut.
/// </summary>
internal static class TextReveal
{
    const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    const string Lower = "abcdefghijklmnopqrstuvwxyz";
    const string Digits = "0123456789";
    const string Every = Upper + Lower + Digits;

    internal static void Write(TweenCore c, float e)
    {
        var d = c.x.text!;
        int n = e >= 1f ? d.toVisible : e <= 0f ? 0 : System.Math.Min(d.toVisible, (int)(e * d.toVisible));
        bool scrambling = d.scramble != ScrambleMode.None || d.scrambleChars is not null;
        if (n == d.lastCount && (!scrambling || n == d.toVisible)) return;
        d.lastCount = n;
        if (n >= d.toVisible) { TweenAccess.SetString(c, d.to); return; }
        if (n == 0 && !scrambling) { TweenAccess.SetString(c, d.from); return; }
        TweenAccess.SetString(c, Compose(d, n, scrambling, c.engine.Random));
    }

    static string Compose(TextData d, int n, bool scrambling, Engine.Math.RngStream random)
    {
        int most = d.to.Length + System.Math.Max(d.from.Length, d.toVisible);
        if (d.buffer.Length < most) d.buffer = new char[System.Math.Max(most, d.buffer.Length * 2)];
        var buf = d.buffer;
        int len = 0, visible = 0;
        bool filled = false;
        var to = d.to;
        for (int i = 0; i < to.Length; i++)
        {
            if (d.richText && to[i] == '<')
            {
                int close = TagEnd(to, i);
                if (close > 0)
                {
                    to.CopyTo(i, buf, len, close - i + 1);
                    len += close - i + 1;
                    i = close;
                    continue;
                }
            }
            if (visible < n) buf[len++] = to[i];
            else if (!filled) { len = Fill(d, n, scrambling, random, buf, len); filled = true; }
            visible++;
        }
        if (!filled) len = Fill(d, n, scrambling, random, buf, len);
        return new string(buf, 0, len);
    }

    // what stands where the new text is not written yet
    static int Fill(TextData d, int n, bool scrambling, Engine.Math.RngStream random, char[] buf, int len)
    {
        if (scrambling)
        {
            var set = d.scrambleChars ?? d.scramble switch
            {
                ScrambleMode.Uppercase => Upper,
                ScrambleMode.Lowercase => Lower,
                ScrambleMode.Numerals => Digits,
                _ => Every,
            };
            for (int i = n; i < d.toVisible; i++) buf[len++] = set[random.Next(set.Length)];
            return len;
        }
        var from = d.from;
        int visible = 0;
        for (int i = 0; i < from.Length; i++)
        {
            if (d.richText && from[i] == '<')
            {
                int close = TagEnd(from, i);
                if (close > 0) { i = close; continue; }
            }
            if (visible++ >= n) buf[len++] = from[i];
        }
        return len;
    }

    internal static int VisibleLength(string s, bool rich)
    {
        if (!rich) return s.Length;
        int count = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int close = TagEnd(s, i);
                if (close > 0) { i = close; continue; }
            }
            count++;
        }
        return count;
    }

    /// <summary>Index of the '&gt;' closing a tag that opens at <paramref name="open"/>, or -1.</summary>
    static int TagEnd(string s, int open)
    {
        for (int i = open + 1; i < s.Length; i++)
        {
            if (s[i] == '>') return i > open + 1 ? i : -1;
            if (s[i] == '<') return -1;
        }
        return -1;
    }
}
