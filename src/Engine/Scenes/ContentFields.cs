using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Events;

namespace Engine.Scenes;

/// <summary>
/// The fields of a type that content sets and copies carry: public ones and marked ones, plus
/// read-only event lists (filled in place). Accessors are compiled once per field.
/// </summary>
public static class ContentFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();
    static readonly ConcurrentDictionary<Type, FieldAccess[]> access = new();

    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var chain = new Stack<Type>();
        for (var b = t; b is not null && b != typeof(object) && b != typeof(Component) && b != typeof(Asset) && b != typeof(ValueType); b = b.BaseType) chain.Push(b);
        foreach (var b in chain)
        {
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !typeof(EventListBase).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(RuntimeOnlyAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>Compiled get and set of every content field of a type, in declaration order.</summary>
    public static FieldAccess[] AccessOf(Type type) => access.GetOrAdd(type, static t => Of(t).Select(f => new FieldAccess(f)).ToArray());

    public static FieldAccess? Find(Type type, string name)
    {
        foreach (var f in AccessOf(type))
            if (f.Name == name) return f;
        return null;
    }
}

/// <summary>
/// Access to one content field: plain reflection for its first uses (a load sets most fields
/// once, and compiling costs as much as thousands of reflected sets), a compiled accessor once
/// the field proves busy (copies made over and over). The accessor is compiled on a worker
/// thread, reflection serving until it is ready: the first compile of a process readies the
/// whole expression compiler, tens of milliseconds a scene build would otherwise wait for.
/// </summary>
public sealed class FieldAccess
{
    const int UsesBeforeCompiling = 32;

    Func<object, object?>? getter;
    Action<object, object?>? setter;
    int gets, sets;

    internal FieldAccess(FieldInfo field) => Field = field;

    public FieldInfo Field { get; }
    public string Name => Field.Name;
    public Type FieldType => Field.FieldType;

    /// <summary>Read-only fields (event lists) are filled in place, never replaced.</summary>
    public bool CanSet => !Field.IsInitOnly;

    public object? Get(object target)
    {
        if (Volatile.Read(ref getter) is { } compiled) return compiled(target);
        if (++gets == UsesBeforeCompiling) Task.Run(() => Volatile.Write(ref getter, MakeGetter(Field)));
        return Field.GetValue(target);
    }

    public void Set(object target, object? value)
    {
        if (!CanSet) throw new InvalidOperationException($"{Field.DeclaringType?.Name}.{Name} is read-only");
        if (Volatile.Read(ref setter) is { } compiled)
        {
            compiled(target, value);
            return;
        }
        if (++sets == UsesBeforeCompiling) Task.Run(() => Volatile.Write(ref setter, MakeSetter(Field)));
        Field.SetValue(target, value);
    }

    internal bool GetterCompiled => Volatile.Read(ref getter) is not null;
    internal bool SetterCompiled => Volatile.Read(ref setter) is not null;

    static Func<object, object?> MakeGetter(FieldInfo f)
    {
        if (f.DeclaringType is not { IsValueType: false } declaring) return f.GetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var body = Expression.Convert(Expression.Field(Expression.Convert(o, declaring), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }

    static Action<object, object?> MakeSetter(FieldInfo f)
    {
        // fields of boxed structs are set on the box itself
        if (f.DeclaringType is not { IsValueType: false } declaring) return f.SetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var body = Expression.Assign(Expression.Field(Expression.Convert(o, declaring), f), Expression.Convert(v, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }

    public override string ToString() => $"{Field.DeclaringType?.Name}.{Name}";
}
