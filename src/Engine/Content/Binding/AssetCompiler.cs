/*
 * Turns an asset file's parsed root into a plan: it checks the keys, finds the class named by
 * 'type', then compiles the fields against that class. A bad root or type ends in null. Unknown
 * keys and bad fields are only reported and a plan still comes back, so callers must look at the
 * context's errors too.
 */
using Engine.Content.Yaml;

namespace Engine.Content.Binding;

/// <summary>An asset file: "type: LevelBatches" and "fields: {...}".</summary>
public static class AssetCompiler
{
    static readonly string[] keys = { "type", "fields" };

    public static AssetPlan? Compile(YamlNode? root, CompileContext cx)
    {
        if (root is not YamlMapping map)
        {
            cx.Errors.Add(cx.File, root?.Line ?? 1, root?.Column ?? 1, "an asset file is a mapping with 'type:' and 'fields:'");
            return null;
        }
        foreach (var (key, _) in map.Entries)
            if (!keys.Contains(key.Value)) cx.Error(key, $"unknown asset key '{key.Value}' (fields go under 'fields:')" + NameSuggest.Hint(key.Value, keys));
        if (map["type"] is not YamlScalar { IsNull: false } typeName)
        {
            cx.Error(map["type"] ?? map, "an asset needs 'type': its class name");
            return null;
        }
        var found = ContentTypes.FindAsset(typeName.Value);
        if (found.Type is null)
        {
            cx.Error(typeName, TypeErrors.Unknown("asset", typeName.Value, found, ContentTypes.AssetNames));
            return null;
        }
        // GetConstructor sees public constructors only, so a class needs a public parameterless
        // one to pass.
        if (found.Type.IsAbstract || found.Type.GetConstructor(Type.EmptyTypes) is null)
        {
            cx.Error(typeName, $"{ContentTypes.ShortName(found.Type)} is a base type; use one of its kinds");
            return null;
        }
        var assigns = Array.Empty<Assign>();
        switch (map["fields"])
        {
            // A 'fields:' key with nothing after it counts as absent.
            case null or YamlScalar { IsNull: true }: break;
            case YamlMapping fields:
                assigns = ValueCompiler.Fields(fields, found.Type, cx) ?? Array.Empty<Assign>();
                break;
            case var other:
                cx.Error(other, "'fields' is a mapping of field names to values");
                break;
        }
        return new AssetPlan(cx.File, found.Type, assigns.Select(a => new Bound(a, 0)).ToArray());
    }
}
