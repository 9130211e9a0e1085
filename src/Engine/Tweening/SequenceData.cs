namespace Engine.Tweening;

/// <summary>One item of a sequence: a nested tween placed at a time, or a callback.</summary>
internal struct SequenceEntry
{
    public double At;
    public double Length;
    public TweenCore? Tween;
    public TweenCallback Callback;
}

/// <summary>The timeline of a sequence core; the entry array is kept when the core is pooled.</summary>
internal sealed class SequenceData
{
    internal SequenceEntry[] entries = new SequenceEntry[8];
    internal int count;
    internal double length;
    internal double lastStart;
    internal double time = -1;   // sequence time last driven; -1 before the start so callbacks at 0 fire

    internal ref SequenceEntry Add(double at, double itemLength)
    {
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        ref var e = ref entries[count++];
        e.At = at;
        e.Length = itemLength;
        if (at + itemLength > length) length = at + itemLength;
        return ref e;
    }

    internal void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        length = 0;
        lastStart = 0;
        time = -1;
    }
}
