/*
 * Prints a plain-text reference of the content types to a writer, built by reflection. Write runs
 * the sections in order: components, assets, records, enums. Type prints one component or asset
 * and hands its members to Fields, which prints them and passes each member's type to Note. Note
 * collects the records and enums it meets in two dictionaries shared by all these calls, so the
 * enum section has to come last, once the record loop has stopped adding to them.
 */
using Engine.Content.Binding;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The `components` command: every component and asset type designers can use, with its fields,
/// their types and its bindable operations, generated from the code so it never drifts.
/// </summary>
public static class ComponentsSheet
{
    public static void Write(TextWriter output)
    {
        // Keyed by full name in ordinal order, so the output doesn't depend on the order of
        // discovery or on the culture.
        var records = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var enums = new SortedDictionary<string, Type>(StringComparer.Ordinal);

        output.WriteLine("# Components");
        output.WriteLine();
        output.WriteLine("Every component also has: " + string.Join(", ", Operations.Of(typeof(Component)).Select(o => o.Signature)) + ".");
        output.WriteLine("Scene objects have: " + string.Join(", ", Operations.Of(typeof(SceneObject)).Select(o => o.Signature)) + ".");
        foreach (var t in ContentTypes.ComponentTypes)
            if (t != typeof(Component)) Type(output, t, records, enums);
        output.WriteLine();
        output.WriteLine("# Assets");
        foreach (var t in ContentTypes.AssetTypes)
            if (t != typeof(Asset)) Type(output, t, records, enums);

        output.WriteLine();
        output.WriteLine("# Records (written as mappings of their fields)");
        // Each pass searches from the start again, because Fields may add to records and a live
        // enumeration would then throw. A record that refers to itself is printed once, since it
        // is already in this set.
        var done = new HashSet<Type>();
        // records can name further records and enums: keep going until nothing new turns up
        while (records.Values.FirstOrDefault(r => !done.Contains(r)) is { } r)
        {
            done.Add(r);
            output.WriteLine();
            output.WriteLine($"## {ContentTypes.FullName(r)}");
            Fields(output, r, records, enums);
        }

        output.WriteLine();
        output.WriteLine("# Enums (written by name)");
        foreach (var (name, e) in enums) output.WriteLine($"- {name}: {string.Join(", ", Enum.GetNames(e))}");
    }

    static void Type(TextWriter output, Type t, SortedDictionary<string, Type> records, SortedDictionary<string, Type> enums)
    {
        output.WriteLine();
        // GetConstructor sees only public constructors here, so a concrete type whose
        // parameterless constructor is not public is also marked as a base type.
        var kind = t.IsAbstract || t.GetConstructor(System.Type.EmptyTypes) is null ? " (base type: not placed itself)" : "";
        var baseName = t.BaseType is { } b && b != typeof(Component) && b != typeof(Asset) && b != typeof(object) ? " : " + ContentTypes.ShortName(b) : "";
        output.WriteLine($"## {ContentTypes.FullName(t)}{baseName}{kind}");
        Fields(output, t, records, enums);
        var common = Operations.Of(typeof(Component));
        // Leaves out operations whose method is in Component's own list, as the head of the sheet
        // has printed those.
        var ops = Operations.Of(t).Where(o => !common.Any(c => c.Method == o.Method)).ToList();
        if (ops.Count > 0) output.WriteLine("  operations: " + string.Join(", ", ops.Select(o => o.Signature)));
    }

    static void Fields(TextWriter output, Type t, SortedDictionary<string, Type> records, SortedDictionary<string, Type> enums)
    {
        var members = ContentFields.AccessOf(t).Select(f => (f.Name, Type: f.FieldType)).ToList();
        // Structs also list their public settable properties; indexers are skipped because they
        // need an argument.
        if (t.IsValueType)
            members.AddRange(t.GetProperties(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
                .Where(p => p.CanWrite && p.GetIndexParameters().Length == 0).Select(p => (p.Name, Type: p.PropertyType)));
        if (members.Count == 0) output.WriteLine("  (no fields)");
        foreach (var (name, type) in members)
        {
            output.WriteLine($"  {name}: {ContentKind.Describe(type)}");
            Note(type, records, enums);
        }
    }

    /// <summary>
    /// Unwraps arrays, lists and nullables by recursion until a named type is left: a list of
    /// arrays of an enum takes three calls and adds that enum. Other kinds add nothing.
    /// </summary>
    static void Note(Type t, SortedDictionary<string, Type> records, SortedDictionary<string, Type> enums)
    {
        switch (ContentKind.Of(t))
        {
            case ValueKind.Record or ValueKind.Struct: records.TryAdd(ContentTypes.FullName(t), t); break;
            case ValueKind.Enum: enums.TryAdd(ContentTypes.FullName(t), t); break;
            case ValueKind.Array: Note(t.GetElementType()!, records, enums); break;
            case ValueKind.List: Note(t.GetGenericArguments()[0], records, enums); break;
            case ValueKind.Nullable: Note(Nullable.GetUnderlyingType(t)!, records, enums); break;
        }
    }
}
