using System.Globalization;
using System.Text;

namespace Quorvel.authoring;

/// <summary>Writes the small content files of the authoring commands: safe scalars and files that never overwrite.</summary>
public static class ContentYaml
{
    /// <summary>A double-quoted YAML scalar: whatever the text holds, it stays one string value.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Where a new content file goes: a folder (existing, or written with a trailing separator)
    /// gets <paramref name="defaultName"/>; ".yaml" is added when the name has no extension.
    /// Returns null and the reason when the path cannot take a new file.
    /// </summary>
    public static string? ResolveNewFile(string path, string defaultName, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "no path given";
            return null;
        }
        bool folder = Directory.Exists(path) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar);
        var file = folder ? Path.Combine(path, SafeFileName(defaultName) + ".yaml") : path;
        var ext = Path.GetExtension(file);
        if (ext.Length == 0) file += ".yaml";
        else if (!string.Equals(ext, ".yaml", StringComparison.OrdinalIgnoreCase))
        {
            error = $"'{path}': content files end in .yaml";
            return null;
        }
        if (File.Exists(file) || Directory.Exists(file))
        {
            error = $"'{file}' already exists; it was left as it is";
            return null;
        }
        return file;
    }

    /// <summary>Writes a new file (creating its folder); the error text, or null when written.</summary>
    public static string? WriteNew(string file, string text)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // CreateNew: a file that appeared meanwhile is never overwritten
            using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            writer.Write(text);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write '{file}': {ex.Message}";
        }
    }

    static string SafeFileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var sb = new StringBuilder(name.Length);
        foreach (var c in name) sb.Append(Array.IndexOf(invalid, c) >= 0 || c == '/' || c == '\\' ? '_' : c);
        return sb.Length > 0 ? sb.ToString() : "New";
    }
}
