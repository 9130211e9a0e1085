/*
 * Compiles references written in content into plans that fetch the object, transform, component,
 * template or asset at build time. Compile sorts out the written form: assets go to Asset,
 * templates are handled on the spot, and paths and ids go to InTree, which needs a tree scope.
 * InTree uses Locate to turn a path or id into a slot number, and ListenerCompiler calls Locate
 * for its targets too. Each failure is reported through cx.Error and returned as null or false.
 * Files that templates and assets come from are added to cx.Dependencies.
 */
using Engine.Content.Yaml;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>
/// References: objects and transforms by path or id, components by object and type (or id),
/// templates by {template: path} and assets by path.
/// </summary>
public static class ReferenceCompiler
{
    static readonly string[] objectKeys = { "path", "id", "template", "component" };
    /// <summary>
    /// Feeds only the spelling hint; Asset compares keys with the literal "asset", so the two must
    /// change together.
    /// </summary>
    static readonly string[] assetKeys = { "asset" };

    /// <summary>
    /// Null means an error was reported. A reference written as null succeeds and gives
    /// ConstPlan.Null, so callers must not confuse the two.
    /// </summary>
    public static ValuePlan? Compile(YamlNode node, Type type, ValueKind kind, CompileContext cx)
    {
        if (node is YamlScalar { IsNull: true }) return ConstPlan.Null;
        // Must come before the scalar case below, which would read an asset path as an object path
        // in the tree.
        if (kind == ValueKind.AssetRef) return Asset(node, type, cx);

        if (node is YamlScalar s) return InTree(node, s.Value, null, null, type, kind, cx);
        if (node is not YamlMapping map)
        {
            cx.Error(node, $"expected a reference to {ContentKind.Describe(type)}: a path, {{id: ...}} or {{path: ..., component: ...}}");
            return null;
        }
        foreach (var (key, _) in map.Entries)
            if (!objectKeys.Contains(key.Value))
            {
                cx.Error(key, $"'{key.Value}' is not part of a reference; use path, id, template or component" + NameSuggest.Hint(key.Value, objectKeys));
                return null;
            }
        var path = Text(map, "path", cx);
        var id = Text(map, "id", cx);
        var template = Text(map, "template", cx);
        var component = Text(map, "component", cx);
        // 'component' is not counted, as it only narrows a path or id. {path: Door, id: d1} counts
        // 2 and {component: Light} counts 0; both are refused. A key whose value Text turned down
        // counts as missing.
        int given = (path is null ? 0 : 1) + (id is null ? 0 : 1) + (template is null ? 0 : 1);
        if (given != 1)
        {
            cx.Error(node, "a reference names exactly one of path, id or template");
            return null;
        }
        if (template is not null)
        {
            if (kind is not (ValueKind.ObjectRef or ValueKind.TransformRef))
            {
                cx.Error(map.KeyNode("template")!, $"a template can go only in a SceneObject or Transform field, not in {ContentKind.Describe(type)}");
                return null;
            }
            if (component is not null)
            {
                cx.Error(map.KeyNode("component")!, "a template reference takes no component");
                return null;
            }
            var handle = cx.Resolver.Template(template.Value, out var error);
            if (handle is null)
            {
                cx.Error(map["template"]!, error ?? $"no template '{template.Value}'");
                return null;
            }
            cx.Dependencies.Add(handle.File);
            // No scope is needed on this route, so a template reference also works inside an
            // asset.
            return new TemplateRefPlan(handle, kind == ValueKind.TransformRef);
        }
        // Exactly one of path and id is set here, since the count was 1 and template is null.
        return InTree(path ?? id!, path?.Value, id?.Value, component, type, kind, cx);
    }

    /// <summary>
    /// Null means either that the key is absent, with no error, or that its value is unusable, with
    /// an error already reported.
    /// </summary>
    static YamlScalar? Text(YamlMapping map, string key, CompileContext cx)
    {
        var v = map[key];
        if (v is null) return null;
        if (v is YamlScalar { IsNull: false } s) return s;
        cx.Error(v, $"'{key}' needs a name, found {v.Describe()}");
        return null;
    }

    static ValuePlan? InTree(YamlNode at, string? path, string? id, YamlScalar? componentName, Type type, ValueKind kind, CompileContext cx)
    {
        if (cx.Scope is not { } scope)
        {
            cx.Error(at, "an asset can refer only to assets and templates, not to scene objects");
            return null;
        }
        if (!Locate(at, path, id, scope, cx, out int slot, out int comp)) return null;

        if (kind == ValueKind.ObjectRef || kind == ValueKind.TransformRef)
        {
            // comp is not looked at for these kinds, so an id that names a component is accepted
            // and gives the object, or transform, of that component's slot.
            if (componentName is not null)
            {
                cx.Error(componentName, $"a {ContentKind.Describe(type)} field takes an object, not a component");
                return null;
            }
            return kind == ValueKind.ObjectRef ? new ObjectRefPlan(slot) : new TransformRefPlan(slot);
        }

        // a component: the one the id names, else the first of the wanted type on the object
        var wanted = type;
        if (componentName is not null)
        {
            var named = TypeErrors.Component(componentName, cx);
            if (named is null) return null;
            // The named type must fit the field, so 'component' can only narrow the search, never
            // widen it.
            if (!type.IsAssignableFrom(named))
            {
                cx.Error(componentName, $"{ContentTypes.ShortName(named)} is not a {ContentTypes.ShortName(type)}");
                return null;
            }
            wanted = named;
        }
        var comps = scope.ComponentsOf(slot);
        // An id that names a component settles the choice: if it has the wrong type this is an
        // error, even when another component on the object would fit.
        if (comp >= 0)
        {
            if (!wanted.IsAssignableFrom(comps[comp].Type))
            {
                cx.Error(at, $"'{id}' is a {ContentTypes.ShortName(comps[comp].Type)}, not a {ContentTypes.ShortName(wanted)}");
                return null;
            }
            return new ComponentRefPlan(slot, comp);
        }
        // Takes the first fitting component in order. To reach a later one of the same type,
        // content has to use that component's id.
        for (int i = 0; i < comps.Count; i++)
            if (wanted.IsAssignableFrom(comps[i].Type)) return new ComponentRefPlan(slot, i);
        cx.Error(at, $"'{scope.Slots[slot].Name}' has no {ContentTypes.ShortName(wanted)} component", scope.Slots[slot].BrokenBy);
        return null;
    }

    /// <summary>Finds the object (and component, for component ids) a path or id names.</summary>
    public static bool Locate(YamlNode at, string? path, string? id, TreeScope scope, CompileContext cx, out int slot, out int comp)
    {
        // Set up front for the path route, which finds objects only; TryId sets its own value.
        comp = -1;
        // The id wins if both are given. Without an id, path must not be null.
        if (id is not null)
        {
            if (scope.TryId(id, out slot, out comp)) return true;
            cx.Error(at, $"no object or component with id '{id}' in this file" + NameSuggest.Hint(id, scope.Ids));
            return false;
        }
        // A negative slot means failure, with problem and cause saying why; callers must not use
        // slot after a false result.
        slot = scope.Resolve(path!, cx.Slot, out var problem, out var cause);
        if (slot >= 0) return true;
        cx.Error(at, $"missing reference '{path}': {problem}", cause);
        return false;
    }

    static AssetRefPlan? Asset(YamlNode node, Type type, CompileContext cx)
    {
        // Null for a mapping or a sequence; a mapping gets its name below, and a sequence falls
        // through to the error.
        YamlScalar? name = node as YamlScalar;
        if (node is YamlMapping map)
        {
            foreach (var (key, _) in map.Entries)
                if (key.Value != "asset")
                {
                    cx.Error(key, $"'{key.Value}' is not part of an asset reference; write {{asset: path}} or just the path" + NameSuggest.Hint(key.Value, assetKeys));
                    return null;
                }
            name = Text(map, "asset", cx);
            if (name is null)
            {
                // Text has already reported a bad value, so only a missing key is reported here;
                // otherwise one mistake would give two errors.
                if (map["asset"] is null) cx.Error(node, "an asset reference needs {asset: path}");
                return null;
            }
        }
        if (name is null)
        {
            cx.Error(node, $"expected an asset path for {ContentKind.Describe(type)}, found {node.Describe()}");
            return null;
        }
        var handle = cx.Resolver.Asset(name.Value, out var assetType, out var error);
        if (handle is null)
        {
            cx.Error(name, error ?? $"no asset '{name.Value}'");
            return null;
        }
        // A handle with neither type nor error passes this test and also skips the type check
        // below, so the plan is made with the asset's type unchecked.
        if (assetType is null && error is not null)
        {
            // the asset's own errors are reported with this file's
            cx.Dependencies.Add(handle.File);
            cx.Error(name, error, handle.File);
            return null;
        }
        // Recorded before the type check, so an asset of the wrong type still counts as a
        // dependency.
        cx.Dependencies.Add(handle.File);
        if (assetType is not null && !type.IsAssignableFrom(assetType))
        {
            cx.Error(name, $"'{name.Value}' is a {ContentTypes.ShortName(assetType)}, not a {ContentTypes.ShortName(type)}");
            return null;
        }
        return new AssetRefPlan(handle);
    }
}

/// <summary>
/// Component name lookup and its error wording, shared by ReferenceCompiler and ListenerCompiler so
/// that both report a bad name alike.
/// </summary>
static class TypeErrors
{
    /// <summary>
    /// An ambiguous name lists the full names to choose from; an unknown one gets a spelling hint
    /// from the known names.
    /// </summary>
    public static string Unknown(string what, string name, ContentTypes.LookupResult found, IEnumerable<string> known) =>
        found.Ambiguous
            ? $"'{name}' names several {what} types; write the full name: {string.Join(" or ", found.Candidates.Select(ContentTypes.FullName))}"
            : $"unknown {what} type '{name}'" + NameSuggest.Hint(name, known);

    /// <summary>The component type <paramref name="name"/> names, or null once the reason is reported.</summary>
    public static Type? Component(YamlScalar name, CompileContext cx)
    {
        var found = ContentTypes.FindComponent(name.Value);
        // Reports before returning null, so callers just stop.
        if (found.Type is null) cx.Error(name, Unknown("component", name.Value, found, ContentTypes.ComponentNames));
        return found.Type;
    }
}
