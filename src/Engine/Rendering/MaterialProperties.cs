using System.Numerics;
using Engine.Math;

namespace Engine.Rendering;

/// <summary>A named texture slot of a material, with its tiling.</summary>
public sealed class TextureSlot
{
    public string name = "";
    public Texture? texture;
    public Vector2 offset;
    public Vector2 scale = Vector2.One;
}

/// <summary>A named colour of a material beside its main colour.</summary>
public sealed class ColorProperty
{
    public string name = "";
    public Color color = Color.White;
}

/// <summary>A named number of a material.</summary>
public sealed class FloatProperty
{
    public string name = "";
    public float value;
}

/// <summary>Material property names by number, so hot code looks a name up once.</summary>
public static class ShaderProperty
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    public static int ToId(string name)
    {
        if (!ids.TryGetValue(name, out int id))
        {
            id = names.Count;
            names.Add(name);
            ids[name] = id;
        }
        return id;
    }

    public static string NameOf(int id) =>
        (uint)id < (uint)names.Count ? names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "no material property has this id");
}
