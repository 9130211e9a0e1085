/*
 * Fills the timeline in sequence.seq until the sequence starts; after that CanChange logs an error
 * and the call changes nothing. Each successful addition copies the timeline's length into
 * sequence.duration, which the sequence then plays as one loop. Tweens and intervals also move
 * lastStart, the time a joined tween starts at, while callbacks leave it alone.
 */
using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>Places tweens, intervals and callbacks on a sequence's timeline, refusing what cannot go there.</summary>
internal static class SequenceBuilder
{
    internal static void AddTween(TweenCore sequence, TweenCore? child, double? at, bool join)
    {
        if (!CanChange(sequence)) return;
        if (child is null) { Log.Error("a sequence was given an empty or killed tween", sequence.LogContext); return; }
        if (child.parent is not null) { Log.Error("this tween is already in a sequence", child.LogContext); return; }
        if (child.startFired) { Log.Error("a tween that already played cannot join a sequence", child.LogContext); return; }
        for (var p = sequence; p is not null; p = p.parent)
            if (p == child) { Log.Error("a sequence cannot contain itself", sequence.LogContext); return; }

        // its length must be known now
        if (child.x.speedBased && !child.started) child.Startup();
        // A negative loop count would give the entry a negative length: 2 seconds times -1 is -2.
        if (child.loops < 0)
        {
            Log.Warning("endless loops inside a sequence play once", child.LogContext);
            child.loops = 1;
        }
        child.parent = sequence;
        child.playing = true;
        // The delay is not lost: it is part of the entry's length, and SequenceDriver subtracts
        // x.delay from the local time.
        child.delayLeft = 0f;
        var s = sequence.seq!;
        // After appending 2 and then 3 seconds, lastStart is 2 and length is 5, so a join starts
        // at 2 and an append at 5.
        double start = at ?? (join ? s.lastStart : s.length);
        if (start < 0) start = 0;
        s.Add(start, child.x.delay + (double)child.duration * child.loops).Tween = child;
        s.lastStart = start;
        sequence.duration = (float)s.length;
    }

    internal static void AddInterval(TweenCore sequence, float seconds)
    {
        if (!CanChange(sequence)) return;
        // The negated comparison also rejects NaN, which would pass a plain seconds < 0 test.
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "interval must be a finite number, 0 or more");
        var s = sequence.seq!;
        s.lastStart = s.length;
        s.length += seconds;
        sequence.duration = (float)s.length;
    }

    internal static void AddCallback(TweenCore sequence, double? at, Delegate callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange(sequence)) return;
        var s = sequence.seq!;
        double when = at is { } a ? System.Math.Max(0, a) : s.length;
        // Fill the entry through this reference before adding another, since Add may move the
        // entries to a larger array.
        ref var e = ref s.Add(when, 0);
        if (state is null) e.Callback.Set((Action)callback);
        else e.Callback.Set(callback, state);
        sequence.duration = (float)s.length;
    }

    static bool CanChange(TweenCore sequence)
    {
        if (!sequence.started) return true;
        Log.Error("a sequence cannot change once it has started playing", sequence.LogContext);
        return false;
    }
}
