namespace Engine.Tweening;

/// <summary>
/// Drives the tweens and callbacks of a sequence to a sequence time. Moving forward visits
/// items in order, moving back in reverse, so the earliest item writes last when going back.
/// A nested tween takes its start values when the sequence first reaches it.
/// </summary>
internal static class SequenceDriver
{
    internal static void Drive(TweenCore sequence, double time)
    {
        var s = sequence.seq!;
        double prev = s.time;
        s.time = time;
        bool callbacks = !sequence.silent;
        if (time >= prev)
            for (int i = 0; i < s.count; i++) Visit(sequence, ref s.entries[i], prev, time, callbacks);
        else
            for (int i = s.count - 1; i >= 0; i--) Visit(sequence, ref s.entries[i], prev, time, callbacks);
    }

    static void Visit(TweenCore sequence, ref SequenceEntry e, double prev, double time, bool callbacks)
    {
        var child = e.Tween;
        if (child is null)
        {
            if (!callbacks || !e.Callback.IsSet) return;
            bool crossed = time >= prev ? prev < e.At && e.At <= time : time < e.At && e.At <= prev;
            if (crossed) e.Callback.Invoke(sequence, "sequence callback");
            return;
        }
        if (child.killed) return;
        double local = time - e.At;
        if (local < 0 || local == 0 && e.Length > 0)
        {
            if (!child.started || child.AtStart) return;
            local = 0;
        }
        else if (local >= e.Length)
        {
            if (child.complete) return;
            local = e.Length;
        }
        if (!child.TargetAlive()) { child.engine.Kill(child, false); return; }
        local -= child.x.delay;
        if (local < 0)
        {
            if (!child.started) return;
            local = 0;
        }
        child.SetTime(local, callbacks);
    }

    /// <summary>
    /// Called when a sequence passes from loop <paramref name="from"/> to loop <paramref name="to"/>:
    /// each loop left is played to its end, and a restarting loop puts its items back at their start.
    /// </summary>
    internal static void CrossLoops(TweenCore sequence, int from, int to)
    {
        if (to < from)
        {
            Reset(sequence);
            return;
        }
        bool yoyo = sequence.loopType == LoopType.Yoyo;
        for (int loop = from; loop < to; loop++)
        {
            bool backward = yoyo && (loop & 1) != 0;
            Drive(sequence, backward ? 0 : sequence.duration);
            if (sequence.killed) return;
            if (!yoyo) Reset(sequence);
        }
    }

    /// <summary>Puts every item back at its start (latest first) without callbacks.</summary>
    internal static void Reset(TweenCore sequence)
    {
        var s = sequence.seq!;
        for (int i = s.count - 1; i >= 0; i--)
        {
            var child = s.entries[i].Tween;
            if (child is null || child.killed || !child.started) continue;
            child.SetTime(0, false);
            if (child.seq is not null) child.seq.time = -1;
        }
        s.time = -1;
    }
}
