using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Events;

namespace Engine.Scenes;

/// <summary>
/// Deep-copies object trees: objects, transforms and the content fields of components;
/// references into the copied tree are remapped to the copy, others are kept.
/// </summary>
public sealed class Cloner
{
    readonly World world;

    internal Cloner(World world) => this.world = world;

    public SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy;
        using (world.Lifecycle.BeginBuild())
        {
            copy = CopyTree(original, map);
            if (original.Transform.Parent is not null && (parent is null || worldPositionStays))
            {
                // a copy of a child starts where the original is in the world
                var from = original.Transform;
                copy.Transform.LocalScale = from.LossyScale;
                copy.Transform.LocalRotation = from.Rotation;
                copy.Transform.LocalPosition = from.Position;
            }
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
            foreach (var (from, to) in map)
                if (from is Component fc) CopyFields(fc, (Component)to, map);
        }
        return copy;
    }

    SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(world, src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = nc;
            nc.Enabled = c.Enabled;
            dst.AddComponent(nc);
        }
        foreach (var child in src.Transform.children)
        {
            var cc = CopyTree(child.SceneObject, map);
            cc.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in ContentFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.FieldType, f.GetValue(src), map));
    }

    internal static object? CopyValue(Type declared, object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Asset: return value;
            case Delegate: return null;
            case EventListBase list:
            {
                var copy = (EventListBase)Activator.CreateInstance(list.GetType())!;
                copy.CopyPersistentFrom(list, t => map.TryGetValue(t, out var m) ? m : t);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value; // plain structs of numbers, vectors, colours
        if (type.IsArray)
        {
            var arr = (Array)value;
            var et = type.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(et, arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(et, item, map));
            return copy;
        }
        if (type.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // nested plain record: a fresh one with its content fields copied
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}
