namespace Engine.Desktop.Text;

/// <summary>The files of one font family: a regular face and whichever styled faces exist beside it.</summary>
internal sealed record FontFiles(string Regular, string? Bold, string? Italic, string? BoldItalic);

/// <summary>Looks for a clear sans-serif TTF among the system's fonts.</summary>
internal static class FontFinder
{
    // regular, bold, italic, bold italic. The game's texts are sized for an Arial-wide sans
    // serif (as the headless estimate is), so families of those widths come first; DejaVu
    // Sans Condensed is close to them, plain DejaVu Sans about a tenth wider.
    static readonly string[][] Families =
    {
        new[] { "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf", "LiberationSans-Italic.ttf", "LiberationSans-BoldItalic.ttf" },
        new[] { "Arimo-Regular.ttf", "Arimo-Bold.ttf", "Arimo-Italic.ttf", "Arimo-BoldItalic.ttf" },
        new[] { "arial.ttf", "arialbd.ttf", "ariali.ttf", "arialbi.ttf" },
        new[] { "Arial.ttf", "Arial Bold.ttf", "Arial Italic.ttf", "Arial Bold Italic.ttf" },
        new[] { "DejaVuSansCondensed.ttf", "DejaVuSansCondensed-Bold.ttf", "DejaVuSansCondensed-Oblique.ttf", "DejaVuSansCondensed-BoldOblique.ttf" },
        new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" },
        new[] { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", "NotoSans-BoldItalic.ttf" },
        new[] { "OpenSans-Regular.ttf", "OpenSans-Bold.ttf", "OpenSans-Italic.ttf", "OpenSans-BoldItalic.ttf" },
        new[] { "Roboto-Regular.ttf", "Roboto-Bold.ttf", "Roboto-Italic.ttf", "Roboto-BoldItalic.ttf" },
        new[] { "segoeui.ttf", "segoeuib.ttf", "segoeuii.ttf", "segoeuiz.ttf" },
    };

    public static IEnumerable<string> Folders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, ".local/share/fonts");
            yield return Path.Combine(home, "Library/Fonts");
        }
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0) yield return windows;
    }

    /// <summary>The first family found (an explicit file wins); null when there is none.</summary>
    public static FontFiles? Find(string? preferred)
    {
        if (preferred is not null && File.Exists(preferred)) return new FontFiles(preferred, null, null, null);
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in Folders())
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 5 };
                foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", options))
                    byName.TryAdd(Path.GetFileName(file), file);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        foreach (var family in Families)
        {
            if (!byName.TryGetValue(family[0], out var regular)) continue;
            return new FontFiles(regular, byName.GetValueOrDefault(family[1]), byName.GetValueOrDefault(family[2]), byName.GetValueOrDefault(family[3]));
        }
        return null;
    }
}
