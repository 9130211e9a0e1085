/*
 * Holds what TextReveal needs between writes; Clear resets the strings and settings but keeps the
 * buffer, so a reused object keeps its grown capacity.
 */
namespace Engine.Tweening;

/// <summary>The strings and settings of a text tween; kept on its pooled core and reused.</summary>
internal sealed class TextData
{
    internal string from = "", to = "";
    internal ScrambleMode scramble;
    internal string? scrambleChars;
    internal bool richText;
    internal int toVisible;
    /// <summary>
    /// Visible characters last written; -1 matches no real count, so the next write is never
    /// skipped as unchanged.
    /// </summary>
    internal int lastCount = -1;
    internal char[] buffer = new char[32];

    internal void Set(string target, bool rich, ScrambleMode mode, string? chars)
    {
        to = target;
        richText = rich;
        scramble = mode;
        scrambleChars = string.IsNullOrEmpty(chars) ? null : chars;
        toVisible = TextReveal.VisibleLength(target, rich);
        lastCount = -1;
    }

    internal void Clear()
    {
        from = to = "";
        scramble = ScrambleMode.None;
        scrambleChars = null;
        richText = false;
        toVisible = 0;
        lastCount = -1;
    }
}
