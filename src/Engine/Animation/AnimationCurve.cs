namespace Engine.Animation;

/// <summary>
/// A float over time through keys, cubic (Hermite) between them, holding the first and last
/// values outside. Keys left with zero slopes ease in and out of each key.
/// </summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys = Array.Empty<Keyframe>();

    Keyframe[]? sortedFor;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public int Length => keys.Length;
    public float StartTime => keys.Length == 0 ? 0f : Sorted()[0].time;
    public float EndTime => keys.Length == 0 ? 0f : Sorted()[^1].time;

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys from (time, value) pairs with flat slopes: each key is eased into and out of.</summary>
    public static AnimationCurve Keys(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) k[i] = new Keyframe(points[i].time, points[i].value);
        return new AnimationCurve(k);
    }

    /// <summary>Replaces every slope with the smooth one through the neighbouring keys (ends stay flat).</summary>
    public AnimationCurve Smoothed()
    {
        var k = (Keyframe[])Sorted().Clone();
        for (int i = 1; i < k.Length - 1; i++)
        {
            float dt = k[i + 1].time - k[i - 1].time;
            float s = dt > 0f ? (k[i + 1].value - k[i - 1].value) / dt : 0f;
            k[i].inTangent = k[i].outTangent = s;
        }
        return new AnimationCurve(k);
    }

    public void AddKey(float time, float value)
    {
        var list = new List<Keyframe>(keys) { new(time, value) };
        list.Sort((a, b) => a.time.CompareTo(b.time));
        keys = list.ToArray();
    }

    public float Evaluate(float t)
    {
        var k = Sorted();
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;

        // the last key at or before t
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float u = (t - a.time) / span;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    // content may hand over keys in any order; sort once per array
    Keyframe[] Sorted()
    {
        if (ReferenceEquals(sortedFor, keys)) return keys;
        bool inOrder = true;
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time) { inOrder = false; break; }
        }
        if (!inOrder)
        {
            var copy = (Keyframe[])keys.Clone();
            Array.Sort(copy, (a, b) => a.time.CompareTo(b.time));
            keys = copy;
        }
        sortedFor = keys;
        return keys;
    }
}
