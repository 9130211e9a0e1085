namespace Engine.Rendering;

/// <summary>A number picked at random between two bounds (both the same: a constant).</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float value) : this(value, value) { }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator FloatRange(float value) => new(value);

    public readonly float Lerp(float t) => min + (max - min) * t;
}
