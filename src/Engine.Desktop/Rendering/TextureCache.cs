using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Pixels of the engine's textures, loaded from the content folder the first time they are
/// drawn. A file that cannot be read is reported once and drawn as plain white.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<Texture, Texture2D?> loaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GL id to bind for a texture (the white default for none or a broken file).</summary>
    public uint IdOf(Texture? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (!loaded.TryGetValue(texture, out var t))
        {
            t = Load(texture);
            loaded[texture] = t;
        }
        return t?.Id ?? Rlgl.GetTextureIdDefault();
    }

    static Texture2D? Load(Texture texture)
    {
        string? full = Resolve(texture.path);
        if (full is null || !File.Exists(full))
        {
            Log.Error($"texture '{texture.path}' was not found in the content folder", texture.Name);
            return null;
        }
        var t = Raylib.LoadTexture(full);
        if (t.Id == 0)
        {
            Log.Error($"texture '{texture.path}' could not be read as an image", texture.Name);
            return null;
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    static string? Resolve(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative)) return null;
        var root = MeshLibrary.ContentRoot;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        loaded.Clear();
    }
}
