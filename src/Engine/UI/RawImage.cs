using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>A texture shown as it is, through a window of it (for scrolling or cropping).</summary>
public sealed class RawImage : Graphic
{
    [ContentField] Texture? texture;
    [ContentField] Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture { get => texture; set => texture = value; }

    /// <summary>The part of the texture shown, in fractions (origin bottom left); may reach outside 0..1 to tile.</summary>
    public Rect UvRect { get => uvRect; set => uvRect = value; }

    internal override void BuildDraw(UiDrawList list, in UiQuad quad, Color tint, float pixelsPerUnit)
    {
        var color = Color * tint;
        if (color.A > 0f) list.Add(new UiDrawItem { Kind = UiDrawKind.Quad, Source = this, Quad = quad, Color = color, Texture = texture, Uv = uvRect });
    }
}
