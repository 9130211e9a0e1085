/*
 * Measures text by summing the faces' advances in ems and scaling by font size, so 2.5 ems at size
 * 20 are 50 wide.
 */
using System.Text;
using Engine.UI;

namespace Engine.Desktop.Text;

/// <summary>The UI's text metrics from the faces the desktop draws with.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    readonly FontSet fonts;

    public FontTextMeasurer(FontSet fonts) => this.fonts = fonts;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => WidthEm(fonts.Face(bold, false), text) * fontSize;

    public float LineHeight(float fontSize) => fonts.Face(false, false).LineHeightEm * fontSize;

    public static float WidthEm(FontFace face, ReadOnlySpan<char> text)
    {
        float w = 0f;
        int i = 0;
        while (i < text.Length)
        {
            // A surrogate pair counts as one character, and a lone surrogate as U+FFFD;
            // GlyphWriter steps the same way.
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            w += face.AdvanceEm(rune.Value);
            i += System.Math.Max(1, used);
        }
        return w;
    }
}
