using System.Reflection;
using Engine.Scenes;

namespace Engine.Events;

/// <summary>How a bound listener gets its argument.</summary>
public enum CallArgument
{
    /// <summary>The operation takes no argument.</summary>
    None,
    /// <summary>A constant set in the content file.</summary>
    Constant,
    /// <summary>The argument the list itself is invoked with.</summary>
    Dynamic,
}

/// <summary>
/// A listener bound from content: target, public operation and argument, compiled to a
/// delegate once when bound. Copies of an object rebind against the copied target.
/// </summary>
public sealed class PersistentCall
{
    Action? call;
    Delegate? dynamicCall;

    public object Target { get; }
    public MethodInfo Method { get; }
    public CallArgument Argument { get; }
    public object? Constant { get; }

    public PersistentCall(object target, MethodInfo method, CallArgument argument, object? constant)
    {
        Target = target;
        Method = method;
        Argument = argument;
        Constant = constant;
        Bind();
    }

    void Bind()
    {
        var ps = Method.GetParameters();
        switch (Argument)
        {
            case CallArgument.None:
                if (ps.Length != 0) throw new ArgumentException($"{Method.Name} takes an argument");
                call = (Action)ActionOf(null);
                break;
            case CallArgument.Constant:
                if (ps.Length != 1) throw new ArgumentException($"{Method.Name} takes no single argument");
                call = MakeConstantCall(ps[0].ParameterType);
                break;
            case CallArgument.Dynamic:
                if (ps.Length != 1) throw new ArgumentException($"{Method.Name} takes no single argument");
                dynamicCall = ActionOf(ps[0].ParameterType);
                break;
        }
    }

    /// <summary>An Action or Action&lt;T&gt; over the operation; an operation with a result drops it.</summary>
    Delegate ActionOf(Type? parameterType)
    {
        var result = Method.ReturnType;
        if (result == typeof(void))
            return parameterType is null
                ? Delegate.CreateDelegate(typeof(Action), Target, Method)
                : Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(parameterType), Target, Method);
        var flags = BindingFlags.NonPublic | BindingFlags.Static;
        if (parameterType is null)
        {
            var f = Delegate.CreateDelegate(typeof(Func<>).MakeGenericType(result), Target, Method);
            return (Delegate)typeof(PersistentCall).GetMethod(nameof(Drop), flags)!.MakeGenericMethod(result).Invoke(null, new object[] { f })!;
        }
        var g = Delegate.CreateDelegate(typeof(Func<,>).MakeGenericType(parameterType, result), Target, Method);
        return (Delegate)typeof(PersistentCall).GetMethod(nameof(DropWith), flags)!.MakeGenericMethod(parameterType, result).Invoke(null, new object[] { g })!;
    }

    static Action Drop<R>(Func<R> f) => () => f();

    static Action<T> DropWith<T, R>(Func<T, R> f) => x => f(x);

    Action MakeConstantCall(Type parameterType)
    {
        var typed = ActionOf(parameterType);
        var make = typeof(PersistentCall).GetMethod(nameof(Close), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(parameterType);
        return (Action)make.Invoke(null, new[] { typed, Constant })!;
    }

    static Action Close<T>(Action<T> typed, object? constant)
    {
        var value = (T)constant!;
        return () => typed(value);
    }

    /// <summary>The operation's parameter type when it takes one.</summary>
    public Type? ParameterType => Method.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null;

    public bool TargetAlive => !MissingReferences.IsMissing(Target);

    internal void Invoke() => call?.Invoke();

    internal void Invoke<T>(T arg)
    {
        if (dynamicCall is Action<T> typed) typed(arg);
        else if (dynamicCall is not null) dynamicCall.DynamicInvoke(arg);
        else call?.Invoke();
    }

    public PersistentCall WithTarget(object newTarget) =>
        ReferenceEquals(newTarget, Target) ? this : new PersistentCall(newTarget, Method, Argument, Constant);

    /// <summary>A copy's listener: target and any object constant pointing into the copied tree follow the copy.</summary>
    public PersistentCall Remapped(Func<object, object> remap)
    {
        var target = remap(Target);
        var constant = Constant is SceneObject or Component or Transform ? remap(Constant) : Constant;
        return ReferenceEquals(target, Target) && ReferenceEquals(constant, Constant)
            ? this
            : new PersistentCall(target, Method, Argument, constant);
    }

    public override string ToString() => $"{Target}.{Method.Name}";
}
