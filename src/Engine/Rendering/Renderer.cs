using Engine.Animation;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn with a material. <see cref="SharedMaterial"/> is the material as
/// assigned (possibly shared with other renderers); reading <see cref="Material"/> first makes
/// a copy that only this renderer uses, so changing it leaves the others alone.
/// </summary>
public abstract class Renderer : Component, IAnimatedProperties
{
    [ContentField] Material? sharedMaterial;
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>Draw order among transparent surfaces; higher draws later (on top).</summary>
    public int sortingOrder;

    bool ownsMaterial;

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (ReferenceEquals(sharedMaterial, value)) return;
            sharedMaterial = value;
            ownsMaterial = false;
            MaterialChanged();
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || sharedMaterial is null)
            {
                var source = sharedMaterial ?? new Material { Name = "Default" };
                sharedMaterial = new Material(source) { Name = source.Name + " (Instance)" };
                ownsMaterial = true;
                MaterialChanged();
            }
            return sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once <see cref="Material"/> has given this renderer a copy of its own.</summary>
    public bool HasOwnMaterial => ownsMaterial;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    private protected virtual void MaterialChanged() { }

    // ---- animated properties: "color.r/g/b/a", "textureOffset.x/y" of the own material ----------

    const int OffsetX = 4, OffsetY = 5;

    public virtual int FindAnimatedProperty(string name)
    {
        int c = AnimatedColor.Channel(name, "color");
        if (c >= 0) return c;
        return name switch { "textureOffset.x" => OffsetX, "textureOffset.y" => OffsetY, _ => -1 };
    }

    public virtual float GetAnimatedProperty(int handle)
    {
        var m = sharedMaterial;
        if (m is null) return handle < 4 ? 1f : 0f;
        return handle switch
        {
            OffsetX => m.MainTextureOffset.X,
            OffsetY => m.MainTextureOffset.Y,
            _ => AnimatedColor.Get(m.color, handle),
        };
    }

    public virtual void SetAnimatedProperty(int handle, float value)
    {
        var m = Material;
        switch (handle)
        {
            case OffsetX: m.MainTextureOffset = m.MainTextureOffset with { X = value }; break;
            case OffsetY: m.MainTextureOffset = m.MainTextureOffset with { Y = value }; break;
            default: m.color = AnimatedColor.With(m.color, handle, value); break;
        }
    }
}
