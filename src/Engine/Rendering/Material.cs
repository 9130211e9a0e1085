/*
 * Stores a surface's look as a few fixed fields plus lists of named entries that are searched in
 * order by exact name. Getters never add an entry and return a default for an unknown name, while
 * setters create the entry on first use. The main colour is the exception: it is a field that the
 * name "_Color" is routed to, whereas the main texture is an ordinary slot named "_MainTex".
 * Overloads taking an id turn it back into a name through ShaderProperty and then follow the same
 * path.
 */
using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Surface look: main colour, surface mode, named texture slots (with offset and scale),
/// named colours and numbers. Renderers that share a material are drawn in one batch;
/// <see cref="Renderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    public Color color = Color.White;
    public SurfaceMode surface = SurfaceMode.Opaque;
    /// <summary>False: drawn at full colour without lighting (sky, glows, flat effects).</summary>
    public bool lit = true;
    public List<TextureSlot> textures = new();
    public List<ColorProperty> colors = new();
    public List<FloatProperty> floats = new();

    public Material() { }

    public Material(Color color, SurfaceMode surface = SurfaceMode.Opaque)
    {
        this.color = color;
        this.surface = surface;
    }

    /// <summary>A copy that can change without touching the source.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        color = source.color;
        surface = source.surface;
        lit = source.lit;
        // Slots and properties are classes, so each is rebuilt here; copying the references would
        // let an edit to the copy show in the source. The Texture itself stays shared by both.
        foreach (var t in source.textures) textures.Add(new TextureSlot { name = t.name, texture = t.texture, offset = t.offset, scale = t.scale });
        foreach (var c in source.colors) colors.Add(new ColorProperty { name = c.name, color = c.color });
        foreach (var f in source.floats) floats.Add(new FloatProperty { name = f.name, value = f.value });
    }

    public bool IsTransparent => surface != SurfaceMode.Opaque;

    public static int PropertyToId(string name) => ShaderProperty.ToId(name);

    // ---- textures ----------------------------------------------------------------------------

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    public Texture? GetTexture(string name) => FindSlot(name)?.texture;
    /// <summary>
    /// Throws ArgumentOutOfRangeException for an id that ShaderProperty.ToId never handed out,
    /// whereas an unknown name just gives null.
    /// </summary>
    public Texture? GetTexture(int id) => GetTexture(ShaderProperty.NameOf(id));
    public void SetTexture(string name, Texture? texture) => Slot(name).texture = texture;
    public void SetTexture(int id, Texture? texture) => SetTexture(ShaderProperty.NameOf(id), texture);
    public Vector2 GetTextureOffset(string name) => FindSlot(name)?.offset ?? Vector2.Zero;
    public Vector2 GetTextureOffset(int id) => GetTextureOffset(ShaderProperty.NameOf(id));
    public void SetTextureOffset(string name, Vector2 offset) => Slot(name).offset = offset;
    public void SetTextureOffset(int id, Vector2 offset) => SetTextureOffset(ShaderProperty.NameOf(id), offset);
    public Vector2 GetTextureScale(string name) => FindSlot(name)?.scale ?? Vector2.One;
    public void SetTextureScale(string name, Vector2 scale) => Slot(name).scale = scale;

    TextureSlot? FindSlot(string name)
    {
        for (int i = 0; i < textures.Count; i++)
            if (textures[i].name == name) return textures[i];
        return null;
    }

    /// <summary>
    /// Finds the slot or appends an empty one, so setting just an offset leaves a slot with no
    /// texture and scale one, and even setting a null texture makes HasProperty true for that name.
    /// </summary>
    TextureSlot Slot(string name)
    {
        var s = FindSlot(name);
        if (s is null)
        {
            s = new TextureSlot { name = name };
            textures.Add(s);
        }
        return s;
    }

    // ---- colours and numbers ---------------------------------------------------------------------

    public Color GetColor(string name)
    {
        // Checked before the list, so an entry named "_Color" placed directly in colors is not
        // read here.
        if (name == ColorName) return color;
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].name == name) return colors[i].color;
        return Color.White;
    }

    public Color GetColor(int id) => GetColor(ShaderProperty.NameOf(id));

    public void SetColor(string name, Color value)
    {
        if (name == ColorName) { color = value; return; }
        for (int i = 0; i < colors.Count; i++)
        {
            // Writes through the reference into the existing entry, so setting a name twice does
            // not add a second one.
            if (colors[i].name == name) { colors[i].color = value; return; }
        }
        colors.Add(new ColorProperty { name = name, color = value });
    }

    public void SetColor(int id, Color value) => SetColor(ShaderProperty.NameOf(id), value);

    public bool HasColor(string name) => name == ColorName || colors.Exists(c => c.name == name);

    /// <summary>
    /// Gives 0 both for a missing name and for a stored 0; HasProperty tells them apart unless a
    /// colour or texture slot has the same name.
    /// </summary>
    public float GetFloat(string name)
    {
        for (int i = 0; i < floats.Count; i++)
            if (floats[i].name == name) return floats[i].value;
        return 0f;
    }

    public void SetFloat(string name, float value)
    {
        for (int i = 0; i < floats.Count; i++)
        {
            if (floats[i].name == name) { floats[i].value = value; return; }
        }
        floats.Add(new FloatProperty { name = name, value = value });
    }

    /// <summary>
    /// "_Color" always counts as present, but "_MainTex" only once an entry of that name exists.
    /// </summary>
    public bool HasProperty(string name) =>
        HasColor(name) || FindSlot(name) is not null || floats.Exists(f => f.name == name);
}
