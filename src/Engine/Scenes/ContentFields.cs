using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>The fields of a type that content sets and copies carry: public ones and marked ones.</summary>
public static class ContentFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var chain = new Stack<Type>();
        for (var b = t; b is not null && b != typeof(object) && b != typeof(Component) && b != typeof(Asset); b = b.BaseType) chain.Push(b);
        foreach (var b in chain)
        {
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(RuntimeOnlyAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
