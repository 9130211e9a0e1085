using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Particle buffers of the systems switched off, kept by size for the next ones switched on:
/// a pooled box coming back or the next face of a box shown takes one instead of making its
/// own. A switched-off system holds no particles, so its buffer is free. Bounded, so a level
/// full of big systems does not keep its buffers for good.
/// </summary>
internal sealed class ParticleBuffers
{
    const long MaxKeptBytes = 8L << 20;
    readonly Dictionary<int, Stack<Particle[]>> spare = new();
    long keptBytes;

    static long Bytes(int capacity) => (long)capacity * Unsafe.SizeOf<Particle>();

    /// <summary>Bytes in buffers waiting to be taken.</summary>
    public long KeptBytes => keptBytes;

    public Particle[] Take(int capacity)
    {
        if (spare.TryGetValue(capacity, out var kept))
        {
            if (kept.Count > 0)
            {
                keptBytes -= Bytes(capacity);
                return kept.Pop();
            }
        }
        // room to keep it is made with the buffer, so giving it back later makes nothing
        else spare[capacity] = new Stack<Particle[]>(8);
        return new Particle[capacity];
    }

    public void Give(Particle[] buffer)
    {
        long bytes = Bytes(buffer.Length);
        if (buffer.Length == 0 || keptBytes + bytes > MaxKeptBytes) return;
        if (!spare.TryGetValue(buffer.Length, out var kept)) spare[buffer.Length] = kept = new Stack<Particle[]>(8);
        kept.Push(buffer);
        keptBytes += bytes;
    }
}
