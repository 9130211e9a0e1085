/*
 * Turns a position along 0..1 into a colour by scanning a key list for the pair of keys around it.
 * Nothing here sorts that list, so whoever fills it must add keys in rising time order.
 */
using Engine.Math;

namespace Engine.Rendering;

/// <summary>A colour key of a <see cref="Gradient"/>; time runs 0 to 1.</summary>
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}

/// <summary>Colours along 0..1, blended linearly between keys (kept in time order).</summary>
public sealed class Gradient
{
    public List<GradientKey> keys = new();

    public Gradient() { }

    public Gradient(params GradientKey[] keys) => this.keys.AddRange(keys);

    public static Gradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public Color Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return Color.White;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t <= b.time)
            {
                // t is already past keys[i - 1] here, so with keys at 0.2 and 0.6, t = 0.3 blends
                // a quarter of the way.
                var a = keys[i - 1];
                float span = b.time - a.time;
                return Color.LerpUnclamped(a.color, b.color, span > 0f ? (t - a.time) / span : 1f);
            }
        }
        return keys[n - 1].color;
    }
}
