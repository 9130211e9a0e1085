/*
 * Turns an image's settings into at most one draw item per BuildDraw call. The item starts as the
 * whole quad; a filled image then narrows it to a sub-rectangle or swaps it for a triangle fan.
 * ImageFill works out either shape in 0..1 fractions, which serve both as places within the quad
 * and as texture coordinates, so a partial fill crops the picture instead of squeezing it.
 */
using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A coloured rectangle, optionally showing a sprite (texture and/or rounded corners). A
/// filled image shows only its fill amount, along one of the fill methods.
/// </summary>
public sealed class Image : Graphic, Engine.Tweening.IFillTarget
{
    public enum ImageType { Simple, Filled }

    [ContentField] Sprite? sprite;
    [ContentField] ImageType type = ImageType.Simple;
    [ContentField] FillMethod fillMethod = FillMethod.Radial360;
    [ContentField] float fillAmount = 1f;
    [ContentField] bool fillClockwise = true;
    [ContentField] int fillOrigin;

    // drawing runs on the main thread only, so one scratch list serves every image
    static readonly List<Vector2> fan = new(8);

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public ImageType Type { get => type; set => type = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => MathX.Clamp01(fillAmount);
        // NaN is stored as 0, which draws nothing.
        set => fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for what each number means.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value is >= 0 and <= 3 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "fill origins are 0 to 3");
    }

    internal override void BuildDraw(UiDrawList list, in UiQuad quad, Color tint, float pixelsPerUnit)
    {
        var color = Color * tint;
        if (color.A <= 0f) return;
        var texture = sprite?.texture;
        // Scaled by pixelsPerUnit to match the quad; 0 without a sprite.
        float radius = MathF.Max(0f, (sprite?.cornerRadius ?? 0f) * pixelsPerUnit);
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Quad, Source = this, Quad = quad, Color = color, Texture = texture,
            Uv = new Rect(0f, 0f, 1f, 1f), CornerRadius = ClampRadius(radius, quad.Width, quad.Height),
        };
        if (type == ImageType.Filled)
        {
            float a = FillAmount;
            if (a <= 0f) return;
            if (!ImageFill.IsRadial(fillMethod))
            {
                // Horizontal from origin 1 at 0.25 gives x 0.75 to 1 over the full height.
                var part = ImageFill.Linear(fillMethod, fillOrigin, a);
                item.Uv = part;
                item.Quad = new UiQuad(quad.At(part.X, part.Y), quad.At(part.X, part.YMax), quad.At(part.XMax, part.YMax), quad.At(part.XMax, part.Y));
                // Clamped again because the part can be narrower than the whole quad.
                item.CornerRadius = ClampRadius(radius, item.Quad.Width, item.Quad.Height);
            }
            else if (a < 1f)
            {
                fan.Clear();
                // Radial only appends, hence the Clear. Radial360 from origin 2, clockwise at
                // 0.25, yields four points: centre, top middle, top right corner, right middle.
                ImageFill.Radial(fillMethod, fillOrigin, fillClockwise, a, fan);
                item.Kind = UiDrawKind.Fan;
                // Read before the points are added, so it indexes this fan's first point in the
                // shared list.
                item.First = list.points.Count;
                item.Count = fan.Count;
                for (int i = 0; i < fan.Count; i++)
                {
                    list.points.Add(quad.At(fan[i]));
                    list.uvs.Add(fan[i]);
                }
            }
        }
        list.Add(item);
    }

    /// <summary>
    /// At most half the shorter side: radius 30 on 100 by 40 becomes 20.
    /// </summary>
    static float ClampRadius(float r, float w, float h) => MathF.Min(r, 0.5f * MathF.Min(w, h));
}
