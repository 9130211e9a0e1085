using Engine.Math;

namespace Engine.Rendering;

/// <summary>A colour picked at random between two ends (both the same: a constant).</summary>
public struct ColorRange
{
    public Color min;
    public Color max;

    public ColorRange(Color value) : this(value, value) { }

    public ColorRange(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator ColorRange(Color value) => new(value);

    public readonly Color Lerp(float t) => Color.LerpUnclamped(min, max, t);
}
