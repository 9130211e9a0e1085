using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Mesh files by content-relative path, each read once. Paths may not leave the content
/// folder. A file that fails to load is reported once and yields null.
/// </summary>
public static class MeshLibrary
{
    static readonly Dictionary<string, Mesh?> cache = new(StringComparer.Ordinal);
    static string root = System.IO.Path.GetFullPath("content");

    /// <summary>The content folder that mesh paths are relative to.</summary>
    public static string ContentRoot
    {
        get => root;
        set
        {
            root = System.IO.Path.GetFullPath(value);
            cache.Clear();
        }
    }

    /// <summary>The mesh of a content-relative ".obj" path, or null (logged once) when it cannot be read.</summary>
    public static Mesh? Load(string relativePath, object? context = null)
    {
        if (cache.TryGetValue(relativePath, out var known)) return known;
        Mesh? mesh = null;
        try
        {
            mesh = ObjMeshLoader.Load(Resolve(relativePath));
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"mesh file '{relativePath}' could not be loaded: {ex.Message}", context);
        }
        cache[relativePath] = mesh;
        return mesh;
    }

    /// <summary>Registers a mesh under a path, as if it had been read from there.</summary>
    public static void Register(string relativePath, Mesh mesh) => cache[relativePath] = mesh;

    static string Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || System.IO.Path.IsPathRooted(relativePath))
            throw new ArgumentException("expected a path relative to the content folder");
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relativePath));
        var prefix = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException("the path leads outside the content folder");
        return full;
    }
}
