/*
 * Turns a component and a method name into a delegate and calls it when the world's scaled clock
 * reaches a due time, once or repeatedly. Schedule resolves the name and appends an entry, and
 * RunDue calls the entries that are due. Cancelling only marks an entry and RunDue alone removes
 * it, so a running call may schedule or cancel without disturbing the loop over the list.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Timing;

/// <summary>Operations invoked by name after a scaled delay; each name is resolved once per type.</summary>
public sealed class DelayedInvokes
{
    sealed class Pending
    {
        public required Component Target;
        public required string Name;
        public required Action Call;
        public double At;
        public float Interval;
        public bool Cancelled;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    readonly World world;
    readonly List<Pending> pending = new();

    internal DelayedInvokes(World world) => this.world = world;

    public static MethodInfo? Resolve(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        // DeclaredOnly at each level lets private methods of base classes be found, nearest type
        // first; a same-named method that returns a value is passed over. A miss is cached as null
        // too.
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    });

    internal void Schedule(Component target, string name, float delay, float interval)
    {
        var m = Resolve(target.GetType(), name);
        if (m is null)
        {
            Log.Error($"Trying to invoke method {target.GetType().Name}.{name} couldn't be called.", target);
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        pending.Add(new Pending { Target = target, Name = name, Call = call, At = world.Clock.Time + MathF.Max(0f, delay), Interval = interval });
    }

    internal void Cancel(Component target, string? name)
    {
        foreach (var p in pending)
            if (p.Target == target && (name is null || p.Name == name)) p.Cancelled = true;
    }

    internal bool IsPending(Component target, string name)
    {
        foreach (var p in pending)
            if (!p.Cancelled && p.Target == target && p.Name == name) return true;
        return false;
    }

    internal void RunDue()
    {
        if (pending.Count == 0) return;
        double now = world.Clock.Time;
        // The count is taken first, so an entry added by a call waits for a later pass, even with
        // zero delay.
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var p = pending[i];
            if (p.Cancelled || !Clock.Reached(now, p.At)) continue;
            if (!p.Target.IsAlive) { p.Cancelled = true; continue; }
            try { p.Call(); }
            catch (Exception ex) { Log.Exception(ex, p.Target, p.Name); }
            // Stepping from the due time avoids drift: due at 1.0 with interval 0.1 but run at
            // 1.35, it is next due at 1.1 and catches up one call per pass.
            if (p.Interval > 0f) p.At += p.Interval;
            else p.Cancelled = true;
        }
        pending.RemoveAll(static p => p.Cancelled);
    }
}
