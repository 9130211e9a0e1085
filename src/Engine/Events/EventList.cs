using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Events;

/// <summary>Shared storage and invocation rules of event lists.</summary>
public abstract class EventListBase
{
    internal readonly List<PersistentCall> persistent = new();
    PersistentCall[]? persistentSnapshot;

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;
    public int PersistentCount => persistent.Count;

    public void AddPersistent(PersistentCall call)
    {
        persistent.Add(call);
        persistentSnapshot = persistent.ToArray();
    }

    public void ClearPersistent()
    {
        persistent.Clear();
        persistentSnapshot = null;
    }

    /// <summary>
    /// The listeners as they were when an invoke began: a listener that adds or removes
    /// listeners changes the next invoke, never the running one. Taken when the list changes
    /// (content binds and copies it as objects are made), so an invoke in play allocates nothing.
    /// </summary>
    protected PersistentCall[] PersistentSnapshot => persistentSnapshot ??= persistent.ToArray();

    /// <summary>A listener on a destroyed target is skipped; one that throws is logged and the rest still run.</summary>
    protected static bool Guard(Exception ex, object target)
    {
        Log.Exception(ex, target, "event listener");
        return true;
    }

    /// <summary>Code listeners that are operations of a destroyed component read as missing.</summary>
    protected static bool TargetGone(Delegate d) => d.Target is Component c && !c.IsAlive;

    /// <summary>Copies the content-bound listeners, retargeted through <paramref name="remap"/>.</summary>
    internal void CopyPersistentFrom(EventListBase source, Func<object, object> remap)
    {
        persistent.Clear();
        foreach (var p in source.persistent) persistent.Add(p.Remapped(remap));
        persistentSnapshot = persistent.ToArray();
    }
}

/// <summary>
/// Listeners added in code beside the content-bound ones, and the one invoke rule of both:
/// content listeners first, then code listeners, each on the list as it was when the invoke
/// began, a destroyed target skipped and a throwing listener logged.
/// </summary>
public abstract class EventListBase<TAction> : EventListBase where TAction : Delegate
{
    readonly List<TAction> runtime = new();
    TAction[]? snapshot;

    // taken at each change, which code makes while setting up, not in the invokes of play
    public void AddListener(TAction a)
    {
        runtime.Add(a);
        snapshot = runtime.ToArray();
    }

    public void RemoveListener(TAction a)
    {
        if (runtime.Remove(a)) snapshot = runtime.ToArray();
    }

    public void RemoveAllListeners()
    {
        runtime.Clear();
        snapshot = null;
    }

    public int Count => persistent.Count + runtime.Count;

    // the callers pass static lambdas, so an invoke allocates nothing
    protected void Raise<TArg>(TArg arg, Action<PersistentCall, TArg> callBound, Action<TAction, TArg> callCode)
    {
        var bound = PersistentSnapshot;
        for (int i = 0; i < bound.Length; i++)
        {
            var p = bound[i];
            if (!p.TargetAlive) continue;
            try { callBound(p, arg); }
            catch (Exception ex) { Guard(ex, p.Target); }
        }
        var code = snapshot ??= runtime.ToArray();
        for (int i = 0; i < code.Length; i++)
        {
            var a = code[i];
            if (TargetGone(a)) continue;
            try { callCode(a, arg); }
            catch (Exception ex) { Guard(ex, a.Target ?? this); }
        }
    }
}

/// <summary>An ordered list of listener calls without argument.</summary>
public sealed class EventList : EventListBase<Action>
{
    public void Invoke() => Raise(false, static (p, _) => p.Invoke(), static (a, _) => a());
}

/// <summary>An ordered list of listener calls that carries one argument.</summary>
public sealed class EventList<T> : EventListBase<Action<T>>
{
    public void Invoke(T arg) => Raise(arg, static (p, x) => p.Invoke(x), static (a, x) => a(x));
}
