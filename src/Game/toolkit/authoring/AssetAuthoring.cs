/*
 * Creates a starter YAML file for an asset type. WriteAssetFile registers the content types,
 * resolves the name to a type, settles the path, then builds the text and writes it, stopping at
 * the first step that reports an error. FileText reads the defaults from a fresh instance, so the
 * file shows what the type's constructor and initialisers set. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.Content;
using Engine.Content.Binding;
using Engine.Math;
using Engine.Scenes;

namespace Quorvel.authoring;

/// <summary>
/// The "new asset" command: writes an asset file of a type from the components listing (or its
/// asset-creation menu path), with the type's default field values filled in to edit.
/// </summary>
public static class AssetAuthoring
{
    /// <summary>Writes the file; returns the error, or null when written.</summary>
    public static string? WriteAssetFile(string typeName, string path) => WriteAssetFile(typeName, path, out _);

    /// <summary>As above, telling where the file went (a folder gets the type's default file name).</summary>
    public static string? WriteAssetFile(string typeName, string path, out string? written)
    {
        written = null;
        Game.Boot.GameSetup.RegisterContentTypes();
        var type = Resolve(typeName, out var error);
        if (type is null) return error;
        var menu = type.GetCustomAttribute<CreateAssetMenuAttribute>();
        // The default name counts only when path is a folder. Otherwise "hard" becomes
        // "hard.yaml", and "hard.txt" is refused.
        var file = ContentYaml.ResolveNewFile(path, menu?.FileName ?? "New " + ContentTypes.ShortName(type), out error);
        if (file is null) return error;
        error = ContentYaml.WriteNew(file, FileText(type));
        if (error is null) written = file;
        return error;
    }

    /// <summary>An asset type by menu path, class name or namespace-qualified name.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        // Menu paths are tried before type names, and the first match decides: if Placeable
        // refuses it, the name search below is not reached.
        foreach (var t in ContentTypes.AssetTypes)
            if (t.GetCustomAttribute<CreateAssetMenuAttribute>()?.MenuName == name) return Placeable(t, out error);
        var found = ContentTypes.FindAsset(name);
        if (found.Type is { } type) return Placeable(type, out error);
        error = found.Ambiguous
            ? $"'{name}' names several asset types: {string.Join(", ", found.Candidates.Select(ContentTypes.FullName))}; add the namespace"
            : $"no asset type is called '{name}'" + NameSuggest.Hint(name, ContentTypes.AssetNames) + "; see the components listing";
        return null;
    }

    /// <summary>
    /// FileText creates an instance through Activator, so a type passes only if it is not abstract
    /// and has a public parameterless constructor.
    /// </summary>
    static Type? Placeable(Type t, out string? error)
    {
        error = t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null ? $"{ContentTypes.FullName(t)} is a base type; pick one of its kinds" : null;
        return error is null ? t : null;
    }

    /// <summary>The file: the type, then the fields a designer edits, at their defaults.</summary>
    public static string FileText(Type type)
    {
        var defaults = Activator.CreateInstance(type)!;
        var written = new StringBuilder();
        var other = new List<string>();
        foreach (var f in ContentFields.AccessOf(type))
        {
            // A null from Value means the default has no plain text form; the field is then named
            // with its kind in the trailing comment instead of being dropped.
            if (Value(f.FieldType, f.Get(defaults)) is { } text) written.Append("  ").Append(f.Name).Append(": ").Append(text).Append('\n');
            else other.Add($"{f.Name} ({ContentKind.Describe(f.FieldType)})");
        }
        var sb = new StringBuilder();
        sb.Append("type: ").Append(ContentTypes.FullName(type)).Append('\n');
        // The heading is left out when no field was written, since a bare "fields:" would be a key
        // with a null value.
        if (written.Length > 0) sb.Append("fields:\n").Append(written);
        if (other.Count > 0) sb.Append("# also settable: ").Append(string.Join(", ", other)).Append('\n');
        return sb.ToString();
    }

    static string? Value(Type t, object? v)
    {
        var c = CultureInfo.InvariantCulture;
        switch (ContentKind.Of(t))
        {
            case ValueKind.Bool: return (bool)v! ? "true" : "false";
            case ValueKind.Integer: return Convert.ToString(v, c);
            case ValueKind.Real: return Real(Convert.ToDouble(v, c));
            case ValueKind.Text: return ContentYaml.Quote((string?)v ?? "");
            // Flags enums may hold combinations and an undefined value has no name, so both yield
            // null and are only listed.
            case ValueKind.Enum: return t.IsDefined(typeof(FlagsAttribute)) || !Enum.IsDefined(t, v!) ? null : v!.ToString();
            case ValueKind.Vector2: { var x = (Vector2)v!; return $"[{Real(x.X)}, {Real(x.Y)}]"; }
            case ValueKind.Vector3: { var x = (Vector3)v!; return $"[{Real(x.X)}, {Real(x.Y)}, {Real(x.Z)}]"; }
            case ValueKind.Colour: { var x = (Color)v!; return $"[{Real(x.R)}, {Real(x.G)}, {Real(x.B)}, {Real(x.A)}]"; }
            case ValueKind.AssetRef: return v is null ? "~" : null;
            case ValueKind.ObjectRef: return v is null ? "~" : null;
            // An empty or null collection becomes "[]"; one with default elements is only listed,
            // as its contents are not written out.
            case ValueKind.Array or ValueKind.List: return v is System.Collections.ICollection { Count: 0 } or null ? "[]" : null;
            default: return null;
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: with a comma culture, 0.5 would become 0,5
    /// and split into two entries inside a vector's brackets.
    /// </summary>
    static string Real(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}
