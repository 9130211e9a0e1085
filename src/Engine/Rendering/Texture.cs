using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>An image by content-relative path; the platform loads the pixels when it draws.</summary>
public sealed class Texture : Asset
{
    static readonly Dictionary<string, Texture> byPath = new(StringComparer.Ordinal);

    public string path = "";

    public Texture() { }

    public Texture(string path)
    {
        this.path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>One shared texture per path, so materials that name the same file share it.</summary>
    public static Texture Get(string path)
    {
        if (!byPath.TryGetValue(path, out var t))
        {
            t = new Texture(path);
            byPath[path] = t;
        }
        return t;
    }
}
