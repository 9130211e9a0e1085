using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>One operation an event list entry may call: a public instance method (or property setter).</summary>
public sealed record Operation(string Name, Type? Parameter, MethodInfo Method)
{
    public string Signature => Parameter is null ? Name + "()" : $"{Name}({Operations.TypeWord(Parameter)})";
    public override string ToString() => Signature;
}

/// <summary>
/// The public operations of component and asset types (and SceneObject's SetActive) that content
/// may bind: at most one argument of a bindable type; a result is dropped by the call. Found once per type.
/// </summary>
public static class Operations
{
    static readonly ConcurrentDictionary<Type, Operation[]> cache = new();

    public static IReadOnlyList<Operation> Of(Type type) => cache.GetOrAdd(type, Find);

    public static IEnumerable<Operation> Named(Type type, string name) => Of(type).Where(o => o.Name == name);

    static Operation[] Find(Type type)
    {
        if (type == typeof(SceneObject))
            return new[] { new Operation("SetActive", typeof(bool), typeof(SceneObject).GetMethod(nameof(SceneObject.SetActive))!) };
        var found = new List<Operation>();
        var seen = new HashSet<(string, Type?)>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!ReturnsBindable(m) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].IsOut || !IsBindable(ps[0].ParameterType)))) continue;
                string name;
                if (m.IsSpecialName)
                {
                    // property setters bind like operations with one argument
                    if (!m.Name.StartsWith("set_", StringComparison.Ordinal) || ps.Length != 1) continue;
                    name = m.Name[4..];
                }
                else name = m.Name;
                if (!Allowed(t, name)) continue;
                var p = ps.Length == 1 ? ps[0].ParameterType : null;
                // the most derived declaration wins (overrides and hiding members)
                if (seen.Add((name, p))) found.Add(new Operation(name, p, m));
            }
        }
        return found.OrderBy(o => o.Name, StringComparer.Ordinal).ThenBy(o => o.Parameter is null ? "" : TypeWord(o.Parameter), StringComparer.Ordinal).ToArray();
    }

    // a routine method only builds an iterator, so binding it would silently do nothing; object's
    // own members (ToString and the like) are not game operations
    static bool ReturnsBindable(MethodInfo m)
    {
        var r = m.ReturnType;
        if (r == typeof(void)) return true;
        if (r.IsByRef || r.IsPointer || typeof(System.Collections.IEnumerator).IsAssignableFrom(r) || typeof(System.Collections.IEnumerable).IsAssignableFrom(r)) return false;
        return m.GetBaseDefinition().DeclaringType != typeof(object);
    }

    static bool Allowed(Type declaring, string name)
    {
        if (declaring == typeof(Component)) return name is "Enabled" or "StopAllRoutines" or "CancelInvoke";
        if (declaring == typeof(Asset)) return false;
        return !(typeof(Asset).IsAssignableFrom(declaring) && name == nameof(Asset.OnLoaded));
    }

    /// <summary>Types an operation may take: constants content can write, plus what event lists carry.</summary>
    public static bool IsBindable(Type t) => IsConstantType(t) || t == typeof(Collision);

    public static bool IsConstantType(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color)
        || t == typeof(SceneObject) || t == typeof(Transform)
        || (typeof(Component).IsAssignableFrom(t) && t.IsVisible)
        || (typeof(Asset).IsAssignableFrom(t) && t.IsVisible);

    static readonly (Type type, string word)[] keywords =
    {
        (typeof(bool), "bool"), (typeof(int), "int"), (typeof(float), "float"), (typeof(string), "string"),
        (typeof(Vector2), "Vector2"), (typeof(Vector3), "Vector3"), (typeof(Color), "Color"),
        (typeof(SceneObject), "SceneObject"), (typeof(Transform), "Transform"),
    };

    /// <summary>The word for a parameter type in a call signature: "float", "Vector3", "countObj".</summary>
    public static string TypeWord(Type t)
    {
        foreach (var (kt, word) in keywords)
            if (kt == t) return word;
        return ContentTypes.ShortName(t);
    }

    /// <summary>Does the word written in a signature name this parameter type?</summary>
    public static bool Names(string word, Type t)
    {
        foreach (var (kt, w) in keywords)
            if (kt == t) return string.Equals(word, w, StringComparison.OrdinalIgnoreCase) || word == t.Name;
        var full = ContentTypes.FullName(t);
        return word == ContentTypes.ShortName(t) || word == full || (full.EndsWith("." + word, StringComparison.Ordinal));
    }

    /// <summary>Parses "Name", "Name()" or "Name(type)"; false when the text is none of these.</summary>
    public static bool TryParseSignature(string text, out string name, out string? parameter, out bool parens)
    {
        text = text.Trim();
        name = text;
        parameter = null;
        parens = false;
        int open = text.IndexOf('(');
        if (open >= 0)
        {
            if (!text.EndsWith(')') || text.IndexOf('(', open + 1) >= 0) return false;
            parens = true;
            name = text[..open].Trim();
            var inside = text[(open + 1)..^1].Trim();
            parameter = inside.Length == 0 ? null : inside;
            if (parameter is not null && (parameter.Contains(',') || parameter.Contains(' '))) return false;
        }
        return name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c == '_');
    }
}
