using Engine.Events;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>
/// The objects and components of one tree being built. References in plans are slot numbers
/// relative to the file they were written in; the offset says where that file's tree starts.
/// </summary>
public sealed class BuildContext
{
    public static readonly BuildContext Empty = new(Array.Empty<SceneObject>(), Array.Empty<Component?[]>());

    readonly IDeferredSlots? deferred;

    public BuildContext(SceneObject[] objects, Component?[][] components, IDeferredSlots? deferred = null)
    {
        Objects = objects;
        Components = components;
        this.deferred = deferred;
    }

    public SceneObject[] Objects { get; }
    public Component?[][] Components { get; }

    /// <summary>The object of a slot, made now if it waited inside an inactive one.</summary>
    public SceneObject Object(int slot)
    {
        if (Objects[slot] is null) deferred?.Need(slot);
        return Objects[slot];
    }

    public Component? Component(int slot, int index)
    {
        if (Components[slot] is null) deferred?.Need(slot);
        return Components[slot]?[index];
    }
}

/// <summary>Slots a build left unmade inside inactive objects; a reference to one makes it.</summary>
public interface IDeferredSlots
{
    void Need(int slot);
}

/// <summary>A value ready to be made: constants are made once, everything else per instance.</summary>
public abstract class ValuePlan
{
    public abstract object? Build(BuildContext ctx, int offset);
}

public sealed class ConstPlan(object? value) : ValuePlan
{
    public static readonly ConstPlan Null = new(null);
    public object? Value { get; } = value;
    public override object? Build(BuildContext ctx, int offset) => Value;
}

public sealed class ObjectRefPlan(int slot) : ValuePlan
{
    public int Slot { get; } = slot;
    public override object? Build(BuildContext ctx, int offset) => ctx.Object(offset + Slot);
}

public sealed class TransformRefPlan(int slot) : ValuePlan
{
    public override object? Build(BuildContext ctx, int offset) => ctx.Object(offset + slot)?.Transform;
}

public sealed class ComponentRefPlan(int slot, int index) : ValuePlan
{
    public override object? Build(BuildContext ctx, int offset) => ctx.Component(offset + slot, index);
}

public sealed class TemplateRefPlan(TemplateHandle handle, bool transform) : ValuePlan
{
    public TemplateHandle Handle { get; } = handle;
    public override object? Build(BuildContext ctx, int offset) => transform ? Handle.Root?.Transform : Handle.Root;
}

public sealed class AssetRefPlan(AssetHandle handle) : ValuePlan
{
    public AssetHandle Handle { get; } = handle;
    public override object? Build(BuildContext ctx, int offset) => Handle.Instance;
}

public sealed class ArrayPlan<T>(ValuePlan[] items) : ValuePlan
{
    public override object? Build(BuildContext ctx, int offset)
    {
        var arr = new T[items.Length];
        for (int i = 0; i < arr.Length; i++) arr[i] = (T)items[i].Build(ctx, offset)!;
        return arr;
    }
}

public sealed class ListPlan<T>(ValuePlan[] items) : ValuePlan
{
    public override object? Build(BuildContext ctx, int offset)
    {
        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++) list.Add((T)items[i].Build(ctx, offset)!);
        return list;
    }
}

/// <summary>A nested plain record: a fresh one per instance, with the written fields set.</summary>
public sealed class RecordPlan(Func<object> create, Assign[] assigns) : ValuePlan
{
    public override object? Build(BuildContext ctx, int offset)
    {
        var record = create();
        for (int i = 0; i < assigns.Length; i++) assigns[i].Apply(record, ctx, offset);
        return record;
    }
}

/// <summary>A struct with references in it; structs of plain values become constants instead.</summary>
public sealed class StructPlan(Type type, Assign[] assigns) : ValuePlan
{
    public override object? Build(BuildContext ctx, int offset)
    {
        var box = Activator.CreateInstance(type)!;
        for (int i = 0; i < assigns.Length; i++) assigns[i].Apply(box, ctx, offset);
        return box;
    }
}

/// <summary>One bound listener: target, operation and argument, resolved when the file was read.</summary>
public sealed class ListenerPlan(ValuePlan target, Operation operation, CallArgument argument, ValuePlan? constant)
{
    public Operation Operation { get; } = operation;

    public PersistentCall? Build(BuildContext ctx, int offset)
    {
        var t = target.Build(ctx, offset);
        if (t is null) return null;
        return new PersistentCall(t, Operation.Method, argument, constant?.Build(ctx, offset));
    }
}

public sealed class EventListPlan(Type listType, ListenerPlan[] listeners) : ValuePlan
{
    public override object? Build(BuildContext ctx, int offset)
    {
        var list = (EventListBase)Activator.CreateInstance(listType)!;
        Fill(list, ctx, offset);
        return list;
    }

    public void Fill(EventListBase list, BuildContext ctx, int offset)
    {
        list.ClearPersistent();
        foreach (var l in listeners)
            if (l.Build(ctx, offset) is { } call) list.AddPersistent(call);
    }
}

/// <summary>Sets one member of a component, record or asset.</summary>
public abstract class Assign
{
    public abstract string Member { get; }
    public abstract void Apply(object target, BuildContext ctx, int offset);
}

public sealed class FieldAssign(FieldAccess access, ValuePlan value) : Assign
{
    public override string Member => access.Name;
    public override void Apply(object target, BuildContext ctx, int offset) => access.Set(target, value.Build(ctx, offset));
}

/// <summary>Event lists are filled in place (the constructor's list, read-only or not).</summary>
public sealed class EventListAssign(FieldAccess access, EventListPlan plan) : Assign
{
    public override string Member => access.Name;

    public override void Apply(object target, BuildContext ctx, int offset)
    {
        if (access.Get(target) is EventListBase own && own.GetType() == access.FieldType) plan.Fill(own, ctx, offset);
        else if (access.CanSet) access.Set(target, plan.Build(ctx, offset));
    }
}

/// <summary>Struct properties (Bounds.Center...), set on the box.</summary>
public sealed class PropertyAssign(System.Reflection.PropertyInfo property, ValuePlan value) : Assign
{
    public override string Member => property.Name;
    public override void Apply(object target, BuildContext ctx, int offset) => property.SetValue(target, value.Build(ctx, offset));
}
