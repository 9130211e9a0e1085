using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>
/// Free tween and sequence cores. Running out raises the capacity (doubling, with a log
/// line) instead of failing, so a burst of tweens only costs one allocation round.
/// </summary>
internal sealed class TweenPool
{
    readonly TweenEngine engine;
    readonly Stack<TweenCore> freeTweens = new();
    readonly Stack<TweenCore> freeSequences = new();

    internal TweenPool(TweenEngine engine) => this.engine = engine;

    internal int TweenCapacity { get; private set; }
    internal int SequenceCapacity { get; private set; }
    internal int FreeTweens => freeTweens.Count;
    internal int FreeSequences => freeSequences.Count;

    /// <summary>Makes sure this many cores exist in all; never shrinks.</summary>
    internal void Reserve(int tweens, int sequences)
    {
        if (tweens > TweenCapacity) Fill(freeTweens, false, tweens - TweenCapacity);
        TweenCapacity = System.Math.Max(TweenCapacity, tweens);
        if (sequences > SequenceCapacity) Fill(freeSequences, true, sequences - SequenceCapacity);
        SequenceCapacity = System.Math.Max(SequenceCapacity, sequences);
    }

    internal TweenCore Rent(bool sequence)
    {
        var free = sequence ? freeSequences : freeTweens;
        if (free.Count == 0)
        {
            int had = sequence ? SequenceCapacity : TweenCapacity;
            int grown = System.Math.Max(8, had * 2);
            if (sequence) Reserve(TweenCapacity, grown); else Reserve(grown, SequenceCapacity);
            Log.Info($"tween capacity raised to {grown} {(sequence ? "sequences" : "tweens")}");
        }
        return free.Pop();
    }

    internal void Return(TweenCore core)
    {
        core.Reset();
        (core.IsSequence ? freeSequences : freeTweens).Push(core);
    }

    void Fill(Stack<TweenCore> free, bool sequence, int count)
    {
        // the cores one after another in memory, so the frame loop streams through them
        var extras = new TweenExtras[count];
        for (int i = 0; i < count; i++) extras[i] = new TweenExtras(engine, sequence);
        var made = new TweenCore[count];
        for (int i = 0; i < count; i++)
        {
            made[i] = new TweenCore(extras[i]);
            made[i].Reset();
        }
        // pushed last to first, so tweens are handed out in memory order
        for (int i = count - 1; i >= 0; i--) free.Push(made[i]);
    }
}
