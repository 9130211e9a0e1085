namespace Engine.Math;

/// <summary>
/// The engine's one random source. One seed per run drives the game's draws and, through named
/// streams, the draws that must not shift the game's sequence (scrambled text, ids, retry jitter).
/// A run that is never seeded picks a seed at start, so <see cref="CurrentSeed"/> always replays it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "the one seedable source every other draw goes through")]
public static class Rng
{
    static readonly object gate = new();
    static readonly Dictionary<string, RngStream> streams = new(StringComparer.Ordinal);
    static Random source = null!;
    static long seed;

    static Rng() => Seed(NewSeed());

    /// <summary>The seed of the running sequence: give it back to <see cref="Seed"/> to draw the same numbers.</summary>
    public static long CurrentSeed => seed;

    /// <summary>A fresh seed from the machine; the only draw that is not itself seeded.</summary>
    public static long NewSeed() => Random.Shared.NextInt64(1, long.MaxValue);

    /// <summary>Restarts the game's sequence and every named stream from <paramref name="value"/>.</summary>
    public static void Seed(long value)
    {
        lock (gate)
        {
            seed = value;
            // seeds that fit an int keep the sequences that levels and tests were tuned with
            source = new Random(value is >= int.MinValue and <= int.MaxValue ? (int)value : (int)(value ^ (value >> 32)));
            foreach (var (name, stream) in streams) stream.Reseed(RngStream.Mix(value, name));
        }
    }

    /// <summary>
    /// A sequence of its own under the run's seed, for draws made off the main thread or that
    /// must not disturb the game's: the same name always gives the same stream.
    /// </summary>
    public static RngStream Stream(string name)
    {
        lock (gate)
        {
            if (!streams.TryGetValue(name, out var stream))
                streams[name] = stream = new RngStream(RngStream.Mix(seed, name));
            return stream;
        }
    }

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Between(source.NextDouble(), min, max);

    /// <summary>A draw in [0, 1) as a float in [min, max], both ends included.</summary>
    internal static float Between(double unit, float min, float max)
    {
        // the draw is [0,1): stretch by a hair so the upper end can be drawn too
        double t = System.Math.Min(1.0, unit * (1.0 + 1e-7));
        float v = (float)(min + ((double)max - min) * t);
        // rounding to float must not step outside the ends
        return min <= max ? System.Math.Clamp(v, min, max) : System.Math.Clamp(v, max, min);
    }

    /// <summary>Float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
