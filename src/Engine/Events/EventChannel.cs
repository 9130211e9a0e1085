/*
 * Carries a notification, with or without a payload, from whoever calls Raise to two kinds of
 * receivers. Raise first runs the delegates subscribed to Raised in subscription order, then hands
 * a cached delegate to RaiseEach, which walks the registered listeners newest first. An exception
 * from a receiver is logged under the channel's name and the next receiver still runs. The code
 * takes no locks, so calls on one channel must not overlap across threads.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Events;

/// <summary>Listener of a payload-carrying channel.</summary>
public interface IChannelListener<in T>
{
    void OnChannelRaised(T payload);
}

/// <summary>Listener of a channel without payload.</summary>
public interface IChannelListener
{
    void OnChannelRaised();
}

/// <summary>
/// Shared event asset. Registering twice has no effect; raising calls the most recently
/// registered first, and listeners may unregister (or be destroyed) during a raise.
/// </summary>
public abstract class ChannelBase<TListener> : Asset where TListener : class
{
    readonly List<TListener> listeners = new();
    /// <summary>
    /// A raise pops its buffer for as long as it runs, so a nested raise on the same channel cannot
    /// overwrite it.
    /// </summary>
    readonly Stack<TListener[]> buffers = new();

    public int ListenerCount => listeners.Count;

    public void Register(TListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void Unregister(TListener listener) => listeners.Remove(listener);

    public bool IsRegistered(TListener listener) => listeners.Contains(listener);

    protected void RaiseEach(Action<TListener> call)
    {
        int n = listeners.Count;
        if (n == 0) return;
        // snapshot into a pooled buffer so nested raises and unregistering stay safe
        var buf = buffers.Count > 0 && buffers.Peek().Length >= n ? buffers.Pop() : new TListener[System.Math.Max(n, 4)];
        listeners.CopyTo(buf, 0);
        try
        {
            // Counts down from n - 1, not from the buffer's end: three listeners get a buffer of
            // four, whose last slot is unused.
            for (int i = n - 1; i >= 0; i--)
            {
                var l = buf[i];
                // Checked against the live list, so a listener removed by an earlier one is
                // skipped; one added meanwhile is not in the snapshot and waits for the next
                // raise.
                if (!listeners.Contains(l)) continue;
                if (l is Component c && !c.IsAlive) continue;
                try { call(l); }
                catch (Exception ex) { Log.Exception(ex, l, $"channel '{Name}'"); }
            }
        }
        finally
        {
            // Without this the pooled buffer would keep unregistered listeners reachable.
            Array.Clear(buf, 0, n);
            buffers.Push(buf);
        }
    }
}

/// <summary>Channel without payload.</summary>
public sealed class EventChannel : ChannelBase<IChannelListener>
{
    static readonly Action<IChannelListener> raise = l => l.OnChannelRaised();
    public event Action? Raised;
    public void Raise()
    {
        if (Raised is { } subscribers)
        {
            foreach (var s in Delegate.EnumerateInvocationList(subscribers))
            {
                try { s(); }
                catch (Exception ex) { Log.Exception(ex, s.Target, $"channel '{Name}'"); }
            }
        }
        RaiseEach(raise);
    }
}

/// <summary>Channel with one payload (scene object, int, string).</summary>
public abstract class EventChannel<T> : ChannelBase<IChannelListener<T>>
{
    /// <summary>
    /// Read by the cached delegate at each call, so a raise needs no new closure for its payload.
    /// </summary>
    T current = default!;
    readonly Action<IChannelListener<T>> raise;
    public event Action<T>? Raised;

    protected EventChannel() => raise = l => l.OnChannelRaised(current);

    public void Raise(T payload)
    {
        // If a listener of Raise(1) calls Raise(2), restoring 1 afterwards lets the remaining
        // outer listeners still receive 1.
        var outer = current;
        current = payload;
        try
        {
            if (Raised is { } subscribers)
            {
                foreach (var s in Delegate.EnumerateInvocationList(subscribers))
                {
                    try { s(payload); }
                    catch (Exception ex) { Log.Exception(ex, s.Target, $"channel '{Name}'"); }
                }
            }
            RaiseEach(raise);
        }
        finally { current = outer; }
    }
}

public sealed class SceneObjectChannel : EventChannel<SceneObject?> { }
public sealed class IntChannel : EventChannel<int> { }
public sealed class StringChannel : EventChannel<string> { }
