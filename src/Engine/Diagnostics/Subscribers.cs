namespace Engine.Diagnostics;

/// <summary>
/// Raises a notification subscriber by subscriber: one that throws is logged under
/// <c>what</c> and the ones after it still hear the news. Walking the invocation list
/// this way allocates nothing.
/// </summary>
public static class Subscribers
{
    public static void Notify(Action? subscribers, object? context, string what)
    {
        if (subscribers is null) return;
        foreach (var s in Delegate.EnumerateInvocationList(subscribers))
        {
            try { s(); }
            catch (Exception ex) { Log.Exception(ex, context, what); }
        }
    }

    public static void Notify<T>(Action<T>? subscribers, T arg, object? context, string what)
    {
        if (subscribers is null) return;
        foreach (var s in Delegate.EnumerateInvocationList(subscribers))
        {
            try { s(arg); }
            catch (Exception ex) { Log.Exception(ex, context, what); }
        }
    }

    public static void Notify<T1, T2>(Action<T1, T2>? subscribers, T1 arg1, T2 arg2, object? context, string what)
    {
        if (subscribers is null) return;
        foreach (var s in Delegate.EnumerateInvocationList(subscribers))
        {
            try { s(arg1, arg2); }
            catch (Exception ex) { Log.Exception(ex, context, what); }
        }
    }
}
