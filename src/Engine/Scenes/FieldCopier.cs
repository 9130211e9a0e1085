using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>
/// How a copy takes the content fields of one type: the plain ones (numbers, vectors, colours,
/// enums and other structs, texts, asset references), which a copy shares as they are, in one
/// compiled assignment of them all with no boxing; the rest (references into the tree, arrays,
/// lists, event lists, nested records) one by one, as <see cref="Cloner"/> copies them.
/// </summary>
internal sealed class FieldCopier
{
    static readonly ConcurrentDictionary<Type, FieldCopier> cache = new();

    FieldCopier(Action<object, object>? plain, FieldAccess[] rest)
    {
        Plain = plain;
        Rest = rest;
    }

    /// <summary>Assigns every plain field of the source to the copy; null when the type has none.</summary>
    public Action<object, object>? Plain { get; }
    /// <summary>The fields that need copying value by value.</summary>
    public FieldAccess[] Rest { get; }

    public static FieldCopier Of(Type type) => cache.GetOrAdd(type, static t => Make(t));

    static bool IsPlain(FieldAccess f) =>
        f.CanSet && (f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Asset).IsAssignableFrom(f.FieldType));

    static FieldCopier Make(Type type)
    {
        var all = ContentFields.AccessOf(type);
        // fields of a boxed struct are copied on the box, one by one
        if (type.IsValueType) return new FieldCopier(null, all);
        var plain = new List<FieldInfo>();
        var rest = new List<FieldAccess>();
        foreach (var f in all)
        {
            if (IsPlain(f)) plain.Add(f.Field);
            else rest.Add(f);
        }
        return new FieldCopier(plain.Count == 0 ? null : Compile(type, plain), rest.ToArray());
    }

    static Action<object, object> Compile(Type type, List<FieldInfo> fields)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(src, type)),
            Expression.Assign(to, Expression.Convert(dst, type)),
        };
        foreach (var f in fields) body.Add(Expression.Assign(Expression.Field(to, f), Expression.Field(from, f)));
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { from, to }, body), src, dst).Compile();
    }
}
