/*
 * Sorts a .NET type into the ValueKind that says how its values are written in content, and words
 * that type for designers. Of is the centre: a chain of tests in which the first match wins,
 * calling itself for the inner type of arrays, lists and nullables. Describe switches on what Of
 * returns and recurses in the same way, so the two must cover the same kinds. EventArgument serves
 * both by finding what an event list carries. No state is kept here; which plain classes and
 * structs count is decided by the ContentTypes registry.
 */
using System.Numerics;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>How a field type is written in content.</summary>
public enum ValueKind
{
    /// <summary>
    /// First, so it is also the zero value: a ValueKind left at its default reads as unsupported.
    /// </summary>
    Unsupported,
    Bool,
    Integer,
    Real,
    Text,
    Char,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Rotation,
    Colour,
    Mask,
    ObjectRef,
    TransformRef,
    ComponentRef,
    AssetRef,
    Events,
    Array,
    List,
    Nullable,
    Record,
    Struct,
}

public static class ContentKind
{
    /// <summary>
    /// Order matters, as broad tests come after narrow ones. A wrapper is supported only if its
    /// inner type is: List&lt;int[]&gt; gives List, because int[] gives Array, because int gives
    /// Integer.
    /// </summary>
    public static ValueKind Of(Type t)
    {
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return ValueKind.Real;
        if (t == typeof(string)) return ValueKind.Text;
        if (t == typeof(char)) return ValueKind.Char;
        // Enums are value types too, so this must come before the struct branch, which would take
        // a registered enum for a Struct.
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Rotation;
        if (t == typeof(Color)) return ValueKind.Colour;
        if (t == typeof(LayerMask)) return ValueKind.Mask;
        if (t == typeof(SceneObject)) return ValueKind.ObjectRef;
        if (t == typeof(Transform)) return ValueKind.TransformRef;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.ComponentRef;
        if (typeof(Asset).IsAssignableFrom(t)) return ValueKind.AssetRef;
        // A type derived from EventListBase alone, with neither EventList nor EventList<T> among
        // its bases, is unsupported.
        if (typeof(EventListBase).IsAssignableFrom(t)) return EventArgument(t, out _) ? ValueKind.Events : ValueKind.Unsupported;
        // Rank 1 only: int[,] is refused, while int[][] passes as an array whose elements are
        // arrays.
        if (t.IsArray) return t.GetArrayRank() == 1 && Of(t.GetElementType()!) != ValueKind.Unsupported ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Of(t.GetGenericArguments()[0]) != ValueKind.Unsupported ? ValueKind.List : ValueKind.Unsupported;
        // Must stay above the generic type test below, which would turn int? away.
        if (Nullable.GetUnderlyingType(t) is { } under) return Of(under) != ValueKind.Unsupported ? ValueKind.Nullable : ValueKind.Unsupported;
        // records and structs are reached only through fields of registered types, so they may be private
        if (!ContentTypes.IsRegistered(t) || t.IsGenericType) return ValueKind.Unsupported;
        if (t.IsValueType) return t.IsPrimitive ? ValueKind.Unsupported : ValueKind.Struct;
        if (t.IsAbstract || t.IsInterface || typeof(Delegate).IsAssignableFrom(t) || typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return ValueKind.Unsupported;
        // GetConstructor sees public constructors only, so a class needs a public parameterless
        // one; its fields are set after it is made.
        return t.GetConstructor(Type.EmptyTypes) is not null ? ValueKind.Record : ValueKind.Unsupported;
    }

    /// <summary>The argument an event list carries: false for types that are not event lists.</summary>
    public static bool EventArgument(Type listType, out Type? argument)
    {
        argument = null;
        if (listType == typeof(EventList)) return true;
        // Walks up the base types, so a class derived from EventList<float> reports float. A true
        // result with a null argument means a list that carries nothing.
        for (var t = listType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EventList<>))
            {
                argument = t.GetGenericArguments()[0];
                return true;
            }
            if (t == typeof(EventList)) return true;
        }
        return false;
    }

    /// <summary>The name designers read in the reference sheet and in errors.</summary>
    public static string Describe(Type t)
    {
        switch (Of(t))
        {
            case ValueKind.Bool: return "bool";
            // Only int goes by its plain name; other widths add the .NET name, so long reads "int
            // (Int64)".
            case ValueKind.Integer: return t == typeof(int) ? "int" : "int (" + t.Name + ")";
            case ValueKind.Real: return "float";
            case ValueKind.Text: return "string";
            case ValueKind.Char: return "char";
            case ValueKind.Enum: return "enum " + ContentTypes.ShortName(t);
            case ValueKind.Vector2: return "vector2";
            case ValueKind.Vector3: return "vector3";
            case ValueKind.Vector4: return "vector4";
            case ValueKind.Rotation: return "rotation";
            case ValueKind.Colour: return "color";
            case ValueKind.Mask: return "layer mask";
            case ValueKind.ObjectRef: return "SceneObject";
            case ValueKind.TransformRef: return "Transform";
            case ValueKind.ComponentRef: return ContentTypes.ShortName(t);
            case ValueKind.AssetRef: return "asset " + ContentTypes.ShortName(t);
            case ValueKind.Events:
                EventArgument(t, out var arg);
                // Of has already proved this is an event list, so a null arg can only mean one
                // without an argument.
                return arg is null ? "EventList" : $"EventList<{Operations.TypeWord(arg)}>";
            // Each call strips one layer, so int[][] reads "list of list of int".
            case ValueKind.Array: return "list of " + Describe(t.GetElementType()!);
            case ValueKind.List: return "list of " + Describe(t.GetGenericArguments()[0]);
            case ValueKind.Nullable: return Describe(Nullable.GetUnderlyingType(t)!) + " or nothing";
            case ValueKind.Record: return "record " + ContentTypes.ShortName(t);
            case ValueKind.Struct: return "struct " + ContentTypes.ShortName(t);
            default: return ContentTypes.ShortName(t) + " (not settable from content)";
        }
    }
}
