using System.Runtime.CompilerServices;
using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>A callback slot of a tween: a plain action, or an action with a state argument (no closure needed).</summary>
internal struct TweenCallback
{
    Delegate? fn;
    object? state;
    bool withState;

    public readonly bool IsSet => fn is not null;

    public void Set(Action? action)
    {
        fn = action;
        state = null;
        withState = false;
    }

    // The delegate is an Action<T> for a reference type T; the state is that T, never null.
    public void Set(Delegate? action, object state)
    {
        fn = action;
        this.state = action is null ? null : state;
        withState = action is not null;
    }

    public void Clear() => this = default;

    /// <summary>Runs the callback; an exception is logged against the tween's target and ends only this call.</summary>
    public readonly void Invoke(TweenCore owner, string where)
    {
        try
        {
            if (withState) Unsafe.As<Action<object>>(fn!)(state!);
            else Unsafe.As<Action>(fn!)();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, owner.LogContext, where);
        }
    }
}
