using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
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

    /// <summary>
    /// Set on the world that keeps content templates: it never runs, so copies of its objects
    /// go to the parent's world, or the current one.
    /// </summary>
    internal bool IsTemplateStore { get; set; }

    /// <summary>The working state of one copy, kept for the next (copies may nest, from creation hooks).</summary>
    sealed class CopyScope
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component from, Component to)> Components = new();
        public readonly Func<object, object> Remap;

        public CopyScope() => Remap = t => Map.TryGetValue(t, out var m) ? m : t;

        public void Clear()
        {
            Map.Clear();
            Components.Clear();
        }
    }

    readonly Stack<CopyScope> scopes = new();

    public SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var into = IsTemplateStore ? parent?.SceneObject.World ?? World.Current : world;
        var scope = scopes.Count > 0 ? scopes.Pop() : new CopyScope();
        try
        {
            SceneObject copy;
            using (into.Lifecycle.BeginBuild())
            {
                copy = CopyTree(into, original, null, scope.Map, scope.Components);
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
                foreach (var (from, to) in scope.Components) CopyFields(from, to, scope);
            }
            return copy;
        }
        finally
        {
            scope.Clear();
            scopes.Push(scope);
        }
    }

    static SceneObject CopyTree(World into, SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        src.EnsureBuilt();
        var dst = new SceneObject(into, src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (!src.ActiveSelf) dst.SetActive(false);
        // parent before the children exist, so no subtree is walked when it moves
        if (parent is not null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = ComponentFactory.Create(c.GetType());
            map[c] = nc;
            nc.Enabled = c.Enabled;
            dst.AddComponent(nc);
            components.Add((c, nc));
        }
        foreach (var child in src.Transform.children)
            CopyTree(into, child.SceneObject, dst.Transform, map, components);
        return dst;
    }

    static void CopyFields(object src, object dst, CopyScope scope)
    {
        var copier = FieldCopier.Of(src.GetType());
        copier.Plain?.Invoke(src, dst);
        foreach (var f in copier.Rest)
        {
            var value = f.Get(src);
            // event lists are filled in place: read-only ones cannot be replaced
            if (value is EventListBase list && f.Get(dst) is EventListBase own && own.GetType() == list.GetType())
            {
                own.CopyPersistentFrom(list, scope.Remap);
                continue;
            }
            if (!f.CanSet) continue;
            f.Set(dst, CopyValue(f.FieldType, value, scope.Map));
        }
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in ContentFields.AccessOf(src.GetType()))
        {
            var value = f.Get(src);
            if (value is EventListBase list && f.Get(dst) is EventListBase own && own.GetType() == list.GetType())
            {
                own.CopyPersistentFrom(list, t => map.TryGetValue(t, out var m) ? m : t);
                continue;
            }
            if (!f.CanSet) continue;
            f.Set(dst, CopyValue(f.FieldType, value, map));
        }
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
            if (IsPlainData(et)) Array.Copy(arr, copy, arr.Length);
            else for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(et, arr.GetValue(i), map), i);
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

    static bool IsPlainData(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion);
}

/// <summary>Makes components of a type by its constructor without arguments (the runtime caches how, per type).</summary>
public static class ComponentFactory
{
    public static Component Create(Type type) => (Component)Activator.CreateInstance(type)!;
}
