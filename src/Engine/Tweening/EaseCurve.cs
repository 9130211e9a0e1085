/*
 * Interpolates a value over progress from a sorted, private copy of the keys. The constructor sets
 * up what Evaluate relies on: at least one key, finite times and values, and ascending times.
 * Smooth only works out tangents and hands its keys to that constructor, which also rejects an
 * empty point list.
 */
namespace Engine.Tweening;

/// <summary>
/// A keyframed ease: cubic Hermite segments between keys, flat before the first key and after
/// the last. Progress and values are usually 0..1, but values may overshoot.
/// </summary>
public sealed class EaseCurve
{
    readonly EaseKey[] keys;

    public EaseCurve(params EaseKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("an ease curve needs at least one key", nameof(keys));
        // Copying keeps the sort from reordering the caller's array, and later edits to that array
        // from breaking the order.
        this.keys = (EaseKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < this.keys.Length; i++)
            if (!float.IsFinite(this.keys[i].Time) || !float.IsFinite(this.keys[i].Value))
                throw new ArgumentException($"ease key {i} is not a finite number", nameof(keys));
    }

    /// <summary>A curve through the points with tangents chosen so it passes through them smoothly.</summary>
    public static EaseCurve Smooth(params (float time, float value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var sorted = (ValueTuple<float, float>[])points.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        var k = new EaseKey[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            // The slope runs from the previous point to the next, one-sided at the ends: (0,0),
            // (0.5,1), (1,0) get slopes 2, 0 and -2.
            var prev = sorted[System.Math.Max(0, i - 1)];
            var next = sorted[System.Math.Min(sorted.Length - 1, i + 1)];
            float dt = next.Item1 - prev.Item1;
            float slope = dt > 0f ? (next.Item2 - prev.Item2) / dt : 0f;
            k[i] = new EaseKey(sorted[i].Item1, sorted[i].Item2, slope, slope);
        }
        return new EaseCurve(k);
    }

    public static EaseCurve Linear { get; } = new(new EaseKey(0f, 0f, 1f, 1f), new EaseKey(1f, 1f, 1f, 1f));

    public IReadOnlyList<EaseKey> Keys => keys;

    public float Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        // The scan stops at or before the last key, because t is known to be below its time here.
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        // Tangents are slopes per unit of time, so span scales them to the segment. Linear at 0.25
        // sums 0 + 0.140625 + 0.15625 - 0.046875 = 0.25.
        float u = (t - a.Time) / span;
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * a.Value
             + (u3 - 2f * u2 + u) * span * a.OutTangent
             + (-2f * u3 + 3f * u2) * b.Value
             + (u3 - u2) * span * b.InTangent;
    }
}
