using Engine.Diagnostics;

namespace Engine.Events;

/// <summary>Shared storage and invocation rules of event lists.</summary>
public abstract class EventListBase
{
    internal readonly List<PersistentCall> persistent = new();

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;
    public int PersistentCount => persistent.Count;

    public void AddPersistent(PersistentCall call) => persistent.Add(call);
    public void ClearPersistent() => persistent.Clear();

    /// <summary>A listener on a destroyed target is skipped; one that throws is logged and the rest still run.</summary>
    protected static bool Guard(Exception ex, object target)
    {
        Log.Exception(ex, target, "event listener");
        return true;
    }

    /// <summary>Copies the content-bound listeners, retargeted through <paramref name="remap"/>.</summary>
    internal void CopyPersistentFrom(EventListBase source, Func<object, object> remap)
    {
        persistent.Clear();
        foreach (var p in source.persistent) persistent.Add(p.WithTarget(remap(p.Target)));
    }
}

/// <summary>An ordered list of listener calls without argument.</summary>
public sealed class EventList : EventListBase
{
    readonly List<Action> runtime = new();

    public void AddListener(Action a) => runtime.Add(a);
    public void RemoveListener(Action a) => runtime.Remove(a);
    public void RemoveAllListeners() => runtime.Clear();
    public int Count => persistent.Count + runtime.Count;

    public void Invoke()
    {
        // content listeners first, then code listeners, each isolated
        for (int i = 0; i < persistent.Count; i++)
        {
            var p = persistent[i];
            if (!p.TargetAlive) continue;
            try { p.Invoke(); }
            catch (Exception ex) { Guard(ex, p.Target); }
        }
        for (int i = 0; i < runtime.Count; i++)
        {
            var a = runtime[i];
            try { a(); }
            catch (Exception ex) { Guard(ex, a.Target ?? this); }
        }
    }
}

/// <summary>An ordered list of listener calls that carries one argument.</summary>
public sealed class EventList<T> : EventListBase
{
    readonly List<Action<T>> runtime = new();

    public void AddListener(Action<T> a) => runtime.Add(a);
    public void RemoveListener(Action<T> a) => runtime.Remove(a);
    public void RemoveAllListeners() => runtime.Clear();
    public int Count => persistent.Count + runtime.Count;

    public void Invoke(T arg)
    {
        for (int i = 0; i < persistent.Count; i++)
        {
            var p = persistent[i];
            if (!p.TargetAlive) continue;
            try { p.Invoke(arg); }
            catch (Exception ex) { Guard(ex, p.Target); }
        }
        for (int i = 0; i < runtime.Count; i++)
        {
            var a = runtime[i];
            try { a(arg); }
            catch (Exception ex) { Guard(ex, a.Target ?? this); }
        }
    }
}
