/*
 * Loads up to four faces through FontFinder and TrueTypeFace and picks among them by bold and
 * italic. Load falls back to the built-in face when no regular face can be used, so Face has a
 * face for every style. Slots may share one object, which matters for Dispose.
 */
using Engine.Diagnostics;

namespace Engine.Desktop.Text;

/// <summary>The game's faces by style; a style without its own file borrows the nearest one.</summary>
internal sealed class FontSet : IDisposable
{
    readonly FontFace regular, bold, italic, boldItalic;

    FontSet(FontFace regular, FontFace bold, FontFace italic, FontFace boldItalic, bool slantItalic)
    {
        this.regular = regular;
        this.bold = bold;
        this.italic = italic;
        this.boldItalic = boldItalic;
        SlantsItalic = slantItalic;
    }

    /// <summary>No italic file was found: italic text is slanted by the drawing.</summary>
    public bool SlantsItalic { get; }
    public string Description => regular.Name + (bold != regular ? " + " + bold.Name : "");

    public FontFace Face(bool isBold, bool isItalic) =>
        isBold ? (isItalic ? boldItalic : bold) : (isItalic ? italic : regular);

    public static FontSet Load(string? preferred)
    {
        var files = FontFinder.Find(preferred);
        // Only the regular face decides on the fallback; a styled file that fails is just replaced
        // by another face.
        FontFace? reg = files is null ? null : TryFace(files.Regular);
        if (reg is null)
        {
            Log.Machine(LogLevel.Warning, "no TTF font found among the system's fonts: texts use raylib's built-in font");
            var builtin = new BuiltinFace();
            return new FontSet(builtin, builtin, builtin, builtin, true);
        }
        var b = TryFace(files!.Bold) ?? reg;
        var i = TryFace(files.Italic);
        var bi = TryFace(files.BoldItalic);
        // Bold italic prefers the italic face, then bold, which may itself be the regular one.
        return new FontSet(reg, b, i ?? reg, bi ?? i ?? b, i is null);
    }

    static TrueTypeFace? TryFace(string? path)
    {
        if (path is null) return null;
        // A truncated file makes the span reads in TtfMetrics throw out-of-range exceptions, hence
        // their place in the filter.
        try { return new TrueTypeFace(path); }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            Log.Machine(LogLevel.Warning, $"font '{path}' cannot be used: {ex.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        // Borrowed styles repeat a face, and the set disposes it once.
        var seen = new HashSet<FontFace>();
        foreach (var f in new[] { regular, bold, italic, boldItalic })
            if (seen.Add(f)) f.Dispose();
    }
}
