using Engine.Diagnostics;

namespace Game.shell;

/// <summary>
/// Ordered parameterless callbacks appended at run time. Each runs on its own: one that
/// throws is logged and the rest still run.
/// </summary>
public sealed class CallbackChain
{
    readonly List<Action> calls = new();

    public int Count => calls.Count;

    public void Add(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        calls.Add(call);
    }

    public void Remove(Action call) => calls.Remove(call);

    public void Invoke(object? context = null)
    {
        // a callback may append to the chain; those wait for the next call
        for (int i = 0, n = calls.Count; i < n; i++)
        {
            try { calls[i](); }
            catch (Exception ex) { Log.Exception(ex, context, "callback chain"); }
        }
    }
}
