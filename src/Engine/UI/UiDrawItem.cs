using Engine.Math;
using Engine.Rendering;

namespace Engine.UI;

public enum UiDrawKind
{
    /// <summary>The quad in <see cref="UiDrawItem.Color"/>, textured when a texture is set, rounded by the corner radius.</summary>
    Quad,
    /// <summary>A triangle fan: points [First, First + Count) of the list, the first one the centre (radial fills).</summary>
    Fan,
    /// <summary>Text pieces [First, First + Count) of the list.</summary>
    Text,
}

/// <summary>One thing the platform draws for a UI element, in screen pixels (origin bottom left).</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Graphic Source;
    /// <summary>Where to draw: the element's corners, or the filled part for a linear fill.</summary>
    public UiQuad Quad;
    /// <summary>Final colour: the element's colour, its tint and the canvas groups' alpha.</summary>
    public Color Color;
    public Texture? Texture;
    /// <summary>The part of the texture mapped onto the quad (fractions, origin bottom left).</summary>
    public Rect Uv;
    /// <summary>Corner radius in screen pixels; 0 for square corners.</summary>
    public float CornerRadius;
    public int First;
    public int Count;
}
