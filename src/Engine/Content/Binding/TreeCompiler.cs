/*
 * Turns a parsed scene or template into a flat array of SlotPlans in which an object points to its
 * parent by index. CompileScene and CompileTemplate walk the nodes depth first through Object,
 * which adds slots and components to the shared scope and queues component fields and overrides
 * instead of compiling them. Finish then seals the scope, compiles the queued fields, and applies
 * the overrides last. Mistakes go to the CompileContext while the walk carries on, so one run can
 * report several, and a non-null plan does not by itself mean the content was right.
 */
using System.Globalization;
using System.Numerics;
using Engine.Content.Yaml;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>
/// Compiles a scene file (objects: [...]) or a template file (one object) into a flattened
/// tree plan. First every object is laid out (templates spliced in, ids noted, component types
/// found), then every field is compiled, so references may point forwards.
/// </summary>
public sealed class TreeCompiler
{
    static readonly string[] objectKeys = { "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "override" };
    static readonly string[] componentKeys = { "type", "id", "enabled", "fields" };
    static readonly string[] overrideKeys = { "path", "component", "fields" };
    static readonly string[] sceneKeys = { "objects" };

    readonly CompileContext cx;
    readonly TreeScope scope;
    /// <summary>
    /// The slot travels with the fields because cx.Slot has to name the owning object again when
    /// Finish gets to them.
    /// </summary>
    readonly List<(ComponentPlan plan, int slot, YamlMapping fields)> pendingFields = new();
    /// <summary>
    /// instanceRoot is the slot an override's path starts from, and the target itself when no path
    /// is written.
    /// </summary>
    readonly List<(YamlMapping entry, int instanceRoot)> pendingOverrides = new();

    TreeCompiler(CompileContext cx)
    {
        this.cx = cx;
        // The context must arrive with its Scope set: slots and ids collected here are the ones
        // later lookups go through.
        scope = cx.Scope!;
    }

    public static TreePlan? CompileScene(YamlNode? root, CompileContext cx)
    {
        var c = new TreeCompiler(cx);
        if (root is not YamlMapping map)
        {
            // Written to Errors directly because an empty file may have no node to point at; the
            // position then falls back to 1:1.
            cx.Errors.Add(cx.File, root?.Line ?? 1, root?.Column ?? 1, "a scene file is a mapping with 'objects:', a list of objects");
            return null;
        }
        foreach (var (key, _) in map.Entries)
            if (!sceneKeys.Contains(key.Value)) cx.Error(key, $"unknown scene key '{key.Value}'" + NameSuggest.Hint(key.Value, sceneKeys));
        switch (map["objects"])
        {
            // A missing or null 'objects' is an empty scene: the plan comes out with no slots and
            // no error.
            case null: break;
            case YamlScalar { IsNull: true }: break;
            case YamlSequence objects:
                // Parent -1 marks a root; a scene may have many, while a template has the one made
                // from its top node.
                foreach (var o in objects.Items) c.Object(o, -1, 0);
                break;
            case var other:
                cx.Error(other, "'objects' is a list of objects");
                break;
        }
        return c.Finish();
    }

    /// <summary>
    /// defaultName serves only a root that is not itself an instance of another template; an
    /// instance starts with the name its template gave it, and a written 'name' replaces either.
    /// </summary>
    public static TreePlan? CompileTemplate(YamlNode? root, CompileContext cx, string defaultName)
    {
        var c = new TreeCompiler(cx);
        if (root is not YamlMapping)
        {
            cx.Errors.Add(cx.File, root?.Line ?? 1, root?.Column ?? 1, "a template file is one object: a mapping with name, components, children...");
            return null;
        }
        c.Object(root, -1, 0, defaultName);
        return c.Finish();
    }

    /// <summary>
    /// Runs once, after the last slot and id were added. Compiling fields earlier would make a
    /// reference to an object further down the file fail, as its slot would not exist yet.
    /// </summary>
    TreePlan? Finish()
    {
        scope.Seal();
        foreach (var (plan, slot, fields) in pendingFields)
        {
            cx.Slot = slot;
            // Fields is all or nothing: one wrong value leaves this component without any of the
            // assignments written here, though the component stays in the plan.
            var assigns = ValueCompiler.Fields(fields, plan.Type, cx);
            // Offset 0 means slot numbers are those of this tree. Shifted adds to it at each
            // splice: placed at 5 in one template, which is then placed at 10, the offset becomes
            // 15.
            if (assigns is not null)
                foreach (var a in assigns) plan.Assigns.Add(new Bound(a, 0));
        }
        // Overrides come after the loop above so that their assignments land behind all others on
        // the same component.
        foreach (var (entry, root) in pendingOverrides) Override(entry, root);
        cx.Slot = -1;
        return new TreePlan(cx.File, scope.Slots.ToArray());
    }

    /// <summary>
    /// Adds the object's own slot before those of its children, so a child can name its parent by
    /// an index that already exists. A node that is not a mapping is reported and adds nothing.
    /// </summary>
    void Object(YamlNode node, int parent, int depth, string? defaultName = null)
    {
        if (node is not YamlMapping map)
        {
            cx.Error(node, $"expected an object (a mapping with name, components...), found {node.Describe()}");
            return;
        }
        foreach (var (key, _) in map.Entries)
            if (!objectKeys.Contains(key.Value)) cx.Error(key, $"unknown object key '{key.Value}'" + NameSuggest.Hint(key.Value, objectKeys));

        int slot;
        if (map["template"] is { } templateNode)
        {
            // Deferring is tried first and answers -1 when the template has to be spliced in now.
            // If Include fails as well there is no slot to fill, so the rest of this object,
            // children included, is skipped.
            slot = Defer(templateNode, map, parent);
            if (slot < 0) slot = Include(templateNode, parent);
            if (slot < 0) return;
        }
        else
        {
            if (map["override"] is { } ov) cx.Error(ov, "'override' works only on a template instance");
            slot = scope.Slots.Count;
            scope.Slots.Add(new SlotPlan { Name = defaultName ?? "Object", Parent = parent });
        }
        // From here on a plain object and an instance are treated alike: only keys that are
        // written replace what the slot holds. For a spliced template the slot is a copy made by
        // Shifted, so these edits do not reach the template's own plan.
        var s = scope.Slots[slot];
        if (map["name"] is { } name)
        {
            // Named is set only for a name that passed the check; a rejected one leaves the
            // default or the template's name in place.
            if (name is YamlScalar { IsNull: false } n && NameProblem(n.Value) is { } bad) cx.Error(name, bad);
            else if (name is YamlScalar { IsNull: false } n2) (s.Name, s.Named) = (n2.Value, true);
            else cx.Error(name, $"'name' is a text, found {name.Describe()}");
        }
        if (map["tag"] is { } tag)
        {
            // A null or empty tag resets to Untagged, which lets an instance drop the tag its
            // template set.
            if (tag is YamlScalar t) s.Tag = t.IsNull || t.Value.Length == 0 ? "Untagged" : t.Value;
            else cx.Error(tag, $"'tag' is a text, found {tag.Describe()}");
        }
        if (map["layer"] is { } layer)
        {
            // NumberStyles.None admits digits only, so '-1' and '+3' fail to parse and the upper
            // bound is the only range check needed.
            if (layer is YamlScalar l && int.TryParse(l.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var li) && li <= 31) s.Layer = li;
            else cx.Error(layer, $"'layer' is a number from 0 to 31, found {layer.Describe()}");
        }
        if (map["active"] is { } active)
        {
            if (active is YamlScalar a && bool.TryParse(a.Value, out var av)) s.Active = av;
            else cx.Error(active, $"'active' is true or false, found {active.Describe()}");
        }
        // A value that fails to compile leaves the slot as it was, with the default or the
        // template's value.
        if (map["position"] is { } pos && Const<Vector3>(pos) is { } p) s.Position = p;
        if (map["rotation"] is { } rot && Const<Quaternion>(rot) is { } r) s.Rotation = r;
        if (map["scale"] is { } scale)
        {
            // A single number scales evenly: 2 becomes (2, 2, 2). A null scalar goes to the vector
            // branch instead, which reports it.
            if (scale is YamlScalar { IsNull: false } uniform)
            {
                if (Const<float>(uniform) is { } u) s.Scale = new Vector3(u);
            }
            else if (Const<Vector3>(scale) is { } sc) s.Scale = sc;
        }
        // Component index -1 ties the id to the object itself.
        if (map["id"] is { } idNode) Id(idNode, slot, -1);

        switch (map["components"])
        {
            case null or YamlScalar { IsNull: true }: break;
            case YamlSequence comps:
                // On an instance these are appended behind the template's own components.
                foreach (var c in comps.Items) Component(c, slot);
                break;
            case var other:
                cx.Error(other, "'components' is a list of components");
                break;
        }
        switch (map["children"])
        {
            case null or YamlScalar { IsNull: true }: break;
            case YamlSequence kids:
                foreach (var k in kids.Items) Object(k, slot, depth + 1);
                break;
            case var other:
                cx.Error(other, "'children' is a list of objects");
                break;
        }
        // Queued with the root slot because targets are looked up by path, which has to wait for
        // the sealed scope. An 'override' without a template was already reported above.
        if (map["override"] is { } overrides && map["template"] is not null)
        {
            if (overrides is YamlSequence list)
            {
                foreach (var o in list.Items)
                {
                    if (o is YamlMapping m) pendingOverrides.Add((m, slot));
                    else cx.Error(o, "an override is {component: Type, path: child (optional), fields: {...}}");
                }
            }
            else if (overrides is not YamlScalar { IsNull: true }) cx.Error(overrides, "'override' is a list of {component: Type, fields: {...}}");
        }
    }

    // names are steps of the paths references and lookups walk, so they must not look like paths
    static string? NameProblem(string name)
    {
        // '.' and '..' are refused only as the whole name, so 'v1.2' passes, while a slash is
        // refused anywhere: 'Body/Wheel' would read as Wheel under Body.
        if (name.Trim().Length == 0) return "an object name cannot be empty";
        if (name is "." or "..") return $"'{name}' cannot be an object name: it reads as a step of a path";
        if (name.Contains('/')) return $"object name '{name}' contains '/', which separates the steps of a path";
        if (name.Any(char.IsControl)) return "an object name cannot contain control characters";
        return null;
    }

    /// <summary>
    /// For values stored straight on the slot, which has no place for a plan to be built later.
    /// Anything but a constant of exactly type T gives null.
    /// </summary>
    T? Const<T>(YamlNode node) where T : struct =>
        ValueCompiler.Compile(node, typeof(T), cx) is ConstPlan { Value: T v } ? v : null;

    /// <summary>
    /// component is an index into the slot's component list, or -1 for the object. Ids share one
    /// set per file, so an object and a component cannot both use the same one.
    /// </summary>
    void Id(YamlNode node, int slot, int component)
    {
        if (node is not YamlScalar { IsNull: false } id)
        {
            cx.Error(node, $"'id' is a name, found {node.Describe()}");
            return;
        }
        if (!scope.AddId(id.Value, slot, component)) cx.Error(node, $"duplicate id '{id.Value}' in this file");
    }

    static readonly string[] addsToInstance = { "components", "children", "override" };

    /// <summary>Places the root of an instance whose template is compiled later; -1 to include it now.</summary>
    int Defer(YamlNode node, YamlMapping instance, int parent)
    {
        // what the including file adds to the instance is compiled against the template's objects
        if (cx.Deferring is not { } whole || whole.Contains(node) || node is not YamlScalar { IsNull: false } name) return -1;
        // The key's presence is enough: 'children:' with nothing after it still forces a full
        // include. Name, tag, position and the like touch only the root slot and so do not stand
        // in the way.
        foreach (var key in addsToInstance)
            if (instance[key] is not null) return -1;
        var root = cx.Resolver.Defer(name.Value, cx, instance);
        if (root is null) return -1;
        // The resolver builds the root without knowing where it goes, so the parent is set here.
        // Only this one slot is added; objects inside the template get no index in this tree.
        root.Parent = parent;
        scope.Slots.Add(root);
        return scope.Slots.Count - 1;
    }

    /// <summary>Splices a template's tree in; returns the slot of its root, or -1.</summary>
    int Include(YamlNode node, int parent)
    {
        if (node is not YamlScalar { IsNull: false } name)
        {
            cx.Error(node, $"'template' is a template path, found {node.Describe()}");
            return -1;
        }
        var plan = cx.Resolver.Include(name.Value, cx, node, out var failedFile);
        if (failedFile is not null)
        {
            // a stand-in keeps the rest of this file checkable without echoing the template's errors
            int stand = scope.Slots.Count;
            // BrokenBy travels as the cause when an override later finds a component missing on
            // this slot, tying that error to the failed template.
            scope.Slots.Add(new SlotPlan { Name = ContentPaths.Stem(failedFile), Parent = parent, BrokenBy = failedFile });
            return stand;
        }
        if (plan is null || plan.Slots.Length == 0) return -1;
        cx.Dependencies.Add(plan.File);
        // The count before appending is both the new index of the template's root and the shift
        // for its slots. With at = 5, the root's parent -1 becomes the given parent, a child with
        // parent 0 gets 5, and one with parent 2 gets 7.
        int at = scope.Slots.Count;
        foreach (var s in plan.Slots) scope.Slots.Add(s.Shifted(at, parent));
        return at;
    }

    /// <summary>
    /// The type is settled before anything is added, so a component that fails there leaves no plan
    /// behind, and its id and fields are not looked at.
    /// </summary>
    void Component(YamlNode node, int slot)
    {
        if (node is not YamlMapping map)
        {
            cx.Error(node, $"expected a component {{type: ..., fields: {{...}}}}, found {node.Describe()}");
            return;
        }
        foreach (var (key, _) in map.Entries)
            if (!componentKeys.Contains(key.Value)) cx.Error(key, $"unknown component key '{key.Value}' (fields go under 'fields:')" + NameSuggest.Hint(key.Value, componentKeys));
        if (map["type"] is not YamlScalar { IsNull: false } typeName)
        {
            cx.Error(map["type"] ?? node, "a component needs 'type': its class name");
            return;
        }
        var type = TypeErrors.Component(typeName, cx);
        if (type is null) return;
        if (type.IsAbstract)
        {
            cx.Error(typeName, $"{ContentTypes.ShortName(type)} is a base type and cannot be put on an object; use one of its kinds");
            return;
        }
        // GetConstructor with no types finds only a public constructor without parameters.
        // Checking here turns a failure at build time into an error at the line of content.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            cx.Error(typeName, $"{ContentTypes.ShortName(type)} has no constructor without arguments, so content cannot make one");
            return;
        }
        var plan = new ComponentPlan { Type = type };
        var comps = scope.Slots[slot].Components;
        // Added before the id is read, since the id points at the last index: on an instance that
        // already has two components, this one is 2.
        comps.Add(plan);
        if (map["enabled"] is { } enabled)
        {
            if (enabled is YamlScalar e && bool.TryParse(e.Value, out var ev)) plan.Enabled = ev;
            else cx.Error(enabled, $"'enabled' is true or false, found {enabled.Describe()}");
        }
        if (map["id"] is { } id) Id(id, slot, comps.Count - 1);
        switch (map["fields"])
        {
            case null or YamlScalar { IsNull: true }: break;
            case YamlMapping fields:
                pendingFields.Add((plan, slot, fields));
                break;
            case var other:
                cx.Error(other, "'fields' is a mapping of field names to values");
                break;
        }
    }

    /// <summary>Field values for a component inside a template instance; written after the template's own.</summary>
    void Override(YamlMapping entry, int instanceRoot)
    {
        foreach (var (key, _) in entry.Entries)
            if (!overrideKeys.Contains(key.Value)) cx.Error(key, $"unknown override key '{key.Value}'" + NameSuggest.Hint(key.Value, overrideKeys));
        int slot = instanceRoot;
        if (entry["path"] is { } pathNode)
        {
            if (pathNode is not YamlScalar { IsNull: false } path)
            {
                cx.Error(pathNode, "'path' is a path inside the template instance, e.g. Body/Wheel");
                return;
            }
            // The path is anchored at the instance root: 'Body/Wheel' is resolved as
            // './Body/Wheel' from instanceRoot. A negative slot means not found, with problem and
            // cause saying why.
            slot = scope.Resolve("./" + path.Value, instanceRoot, out var problem, out var cause);
            if (slot < 0)
            {
                cx.Error(pathNode, $"missing reference '{path.Value}': {problem}", cause);
                return;
            }
        }
        if (entry["component"] is not YamlScalar { IsNull: false } typeName)
        {
            cx.Error(entry["component"] ?? entry, "an override needs 'component': the type whose fields change");
            return;
        }
        var type = TypeErrors.Component(typeName, cx);
        if (type is null) return;
        // A base type matches too, and the first match in list order wins, so of two components of
        // one type only the earlier can be reached.
        var target = scope.Slots[slot].Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type));
        if (target is null)
        {
            cx.Error(typeName, $"'{scope.Slots[slot].Name}' has no {ContentTypes.ShortName(type)} component", scope.Slots[slot].BrokenBy);
            return;
        }
        if (entry["fields"] is not YamlMapping fields)
        {
            cx.Error(entry["fields"] ?? entry, "an override needs 'fields': the values that change");
            return;
        }
        cx.Slot = slot;
        // Checked against the component's real type, not the one named in the entry, so an
        // override that names a base type may still set fields of the derived one.
        var assigns = ValueCompiler.Fields(fields, target.Type, cx);
        if (assigns is null) return;
        // Offset 0 is right even on a spliced component: the override's slot numbers belong to
        // this tree, while the template's own assignments beside it carry their shifted offset.
        foreach (var a in assigns) target.Assigns.Add(new Bound(a, 0));
    }
}
