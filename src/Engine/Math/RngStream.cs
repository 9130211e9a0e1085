namespace Engine.Math;

/// <summary>
/// A named random sequence under the run's seed (SplitMix64). Safe to draw from any thread;
/// its draws never move the game's own sequence.
/// </summary>
public sealed class RngStream
{
    readonly object gate = new();
    ulong state;

    internal RngStream(ulong state) => this.state = state;

    internal void Reseed(ulong value)
    {
        lock (gate) state = value;
    }

    public ulong NextUInt64()
    {
        lock (gate)
        {
            state += 0x9E3779B97F4A7C15UL;
            return Finish(state);
        }
    }

    /// <summary>Integer in [0, max); 0 when max &lt;= 0.</summary>
    public int Next(int max) => max <= 0 ? 0 : (int)((NextUInt64() >> 33) % (ulong)max);

    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => Rng.Between(NextDouble(), min, max);

    /// <summary>A version-4 style id: 122 drawn bits, so ids of runs with different seeds do not meet.</summary>
    public Guid NextGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        BitConverter.TryWriteBytes(bytes, NextUInt64());
        BitConverter.TryWriteBytes(bytes[8..], NextUInt64());
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }

    /// <summary>The start state of stream <paramref name="name"/> under <paramref name="seed"/>.</summary>
    internal static ulong Mix(long seed, string name)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (var c in name) h = (h ^ c) * 0x100000001B3UL;
        return Finish(h ^ (ulong)seed);
    }

    static ulong Finish(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
