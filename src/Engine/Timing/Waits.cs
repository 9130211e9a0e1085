using System.Collections.Concurrent;

namespace Engine.Timing;

/// <summary>Base of the values a routine yields to say what it waits for.</summary>
public abstract class RoutineWait { }

public sealed class WaitSeconds : RoutineWait
{
    public float Seconds { get; }
    public WaitSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitRealSeconds : RoutineWait
{
    public float Seconds { get; }
    public WaitRealSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitUntil : RoutineWait
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitEndOfFrame : RoutineWait { internal WaitEndOfFrame() { } }
public sealed class WaitPhysicsStep : RoutineWait { internal WaitPhysicsStep() { } }
public sealed class WaitFrame : RoutineWait { internal WaitFrame() { } }

/// <summary>
/// Wait values. The untimed ones are shared; timed ones are immutable (the deadline is taken
/// when the routine yields), so the same value can be reused and common delays come from a cache:
/// a routine looping on `Wait.Seconds(0.5f)` allocates nothing.
/// </summary>
public static class Wait
{
    public static readonly WaitFrame Frame = new();
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitPhysicsStep PhysicsStep = new();

    const int CacheLimit = 1024;
    static readonly ConcurrentDictionary<float, WaitSeconds> seconds = new();
    static readonly ConcurrentDictionary<float, WaitRealSeconds> realSeconds = new();

    public static WaitSeconds Seconds(float s)
    {
        if (seconds.TryGetValue(s, out var w)) return w;
        w = new WaitSeconds(s);
        // random delays would grow the cache without end; past the limit they are simply made
        if (seconds.Count < CacheLimit) seconds.TryAdd(s, w);
        return w;
    }

    public static WaitRealSeconds RealSeconds(float s)
    {
        if (realSeconds.TryGetValue(s, out var w)) return w;
        w = new WaitRealSeconds(s);
        if (realSeconds.Count < CacheLimit) realSeconds.TryAdd(s, w);
        return w;
    }

    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
