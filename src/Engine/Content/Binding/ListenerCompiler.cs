/*
 * Turns the YAML written for an event list into an EventListPlan, checking each listener before
 * anything is built. Compile passes each item to Entry, which first asks Target what the listener
 * acts on, since the type found there decides which operations exist. Entry then parses the call,
 * picks the overload and settles the argument: none, a constant, or the one the list passes on.
 * Failures are reported through cx.Error and returned as null or false, so callers only stop and
 * add no message of their own.
 */
using Engine.Content.Yaml;
using Engine.Events;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>
/// Event list entries: target, operation and argument, each resolved and type-checked here so
/// nothing is looked up by name while the game runs. Overloads are told apart only by the
/// argument type the entry writes in its call, e.g. "DoEvent(int)".
/// </summary>
public static class ListenerCompiler
{
    /// <summary>
    /// Both the key check and its message use this list, so a key newly read in Entry or Target
    /// must be added here or it is rejected.
    /// </summary>
    static readonly string[] entryKeys = { "target", "component", "asset", "call", "arg", "dynamic" };

    public static EventListPlan? Compile(Type listType, YamlNode node, CompileContext cx)
    {
        // listArg stays null for a list that carries nothing; Entry then refuses 'dynamic: true'.
        ContentKind.EventArgument(listType, out var listArg);
        var listeners = new List<ListenerPlan>();
        // A written null is a valid empty list, not a failure. Filling from a plan clears the
        // persistent listeners first, so this also removes those a constructor added.
        if (node is YamlScalar { IsNull: true }) return new EventListPlan(listType, listeners.ToArray());
        if (node is not YamlSequence seq)
        {
            cx.Error(node, "expected a list of listeners: - {target: ..., component: ..., call: ...}");
            return null;
        }
        // A bad entry does not end the loop, so one pass reports errors from all entries; still, a
        // single failure voids the whole plan.
        bool ok = true;
        foreach (var item in seq.Items)
        {
            var l = Entry(item, listArg, cx);
            if (l is null) ok = false;
            else listeners.Add(l);
        }
        return ok ? new EventListPlan(listType, listeners.ToArray()) : null;
    }

    /// <summary>
    /// Stops at the first problem in the entry. Null is returned only after an error has been
    /// reported.
    /// </summary>
    static ListenerPlan? Entry(YamlNode node, Type? listArg, CompileContext cx)
    {
        if (node is not YamlMapping map)
        {
            cx.Error(node, $"expected a listener {{target: ..., call: ...}}, found {node.Describe()}");
            return null;
        }
        // Unknown keys fail before anything is resolved, so a misspelt 'dynamic' is reported
        // instead of being silently ignored.
        foreach (var (key, _) in map.Entries)
            if (!entryKeys.Contains(key.Value))
            {
                cx.Error(key, $"'{key.Value}' is not part of a listener; use {string.Join(", ", entryKeys)}" + NameSuggest.Hint(key.Value, entryKeys));
                return null;
            }

        if (!Target(map, cx, out var targetPlan, out var targetType)) return null;

        if (map["call"] is not YamlScalar { IsNull: false } call)
        {
            cx.Error(map["call"] ?? node, "a listener needs 'call': the operation, e.g. SetActive(bool)");
            return null;
        }
        // The parentheses flag is dropped, so "Fire" and "Fire()" mean the same: paramWord is null
        // for both.
        if (!Operations.TryParseSignature(call.Value, out var name, out var paramWord, out _))
        {
            cx.Error(call, $"'{call.Value}' is not an operation; write Name() or Name(type), e.g. DoEvent(float)");
            return null;
        }
        var named = Operations.Named(targetType!, name).ToList();
        var typeName = targetType == typeof(SceneObject) ? "SceneObject" : ContentTypes.ShortName(targetType!);
        if (named.Count == 0)
        {
            // Overloads share a name, hence Distinct before the names are offered as suggestions.
            cx.Error(call, $"{typeName} has no operation '{name}'" + NameSuggest.Hint(name, Operations.Of(targetType!).Select(o => o.Name).Distinct()));
            return null;
        }
        // The overload is chosen by the written type alone, never by the value in 'arg'. With only
        // DoEvent(int) declared, "DoEvent(int)" matches, while "DoEvent" and "DoEvent(float)"
        // leave op null and the error lists the forms there are.
        Operation? op = paramWord is null
            ? named.FirstOrDefault(o => o.Parameter is null)
            : named.FirstOrDefault(o => o.Parameter is not null && Operations.Names(paramWord, o.Parameter));
        if (op is null)
        {
            var forms = string.Join(", ", named.Select(o => o.Signature));
            cx.Error(call, paramWord is null
                ? $"{typeName}.{name} takes an argument: write its type in the call ({forms})"
                : $"{typeName}.{name} has no form taking {paramWord}; it has {forms}");
            return null;
        }

        var argNode = map["arg"];
        var dynamicNode = map["dynamic"];
        bool dynamic = false;
        if (dynamicNode is not null)
        {
            if (dynamicNode is not YamlScalar d || !bool.TryParse(d.Value, out dynamic))
            {
                cx.Error(dynamicNode, $"'dynamic' is true or false, found {dynamicNode.Describe()}");
                return null;
            }
        }
        // 'dynamic: false' is accepted here, being the same as leaving it out. If argNode is null
        // then dynamic is true, so dynamicNode exists for the error.
        if (op.Parameter is null)
        {
            if (argNode is not null || dynamic)
            {
                cx.Error(argNode ?? dynamicNode!, $"{op.Signature} takes no argument");
                return null;
            }
            return new ListenerPlan(targetPlan!, op, CallArgument.None, null);
        }
        if (dynamic)
        {
            if (argNode is not null)
            {
                cx.Error(argNode, "a listener takes either 'arg' or 'dynamic: true', not both");
                return null;
            }
            if (listArg is null)
            {
                cx.Error(dynamicNode!, "this event list carries no argument to pass on");
                return null;
            }
            // The list's argument type is known now, so a mismatch is reported while reading
            // content and not when the event fires.
            if (!Passes(listArg, op.Parameter))
            {
                cx.Error(dynamicNode!, $"this event list carries {Operations.TypeWord(listArg)}, which {op.Signature} cannot take");
                return null;
            }
            return new ListenerPlan(targetPlan!, op, CallArgument.Dynamic, null);
        }
        if (argNode is null)
        {
            // The hint appears only when 'dynamic: true' would pass the check above.
            var hint = listArg is not null && Passes(listArg, op.Parameter) ? " or 'dynamic: true' to pass the list's own argument" : "";
            cx.Error(call, $"{op.Signature} needs 'arg': a {Operations.TypeWord(op.Parameter)}" + hint);
            return null;
        }
        // Operations admits one type that content cannot write, Collision, so an operation taking
        // it can be bound only with 'dynamic: true'.
        if (!Operations.IsConstantType(op.Parameter))
        {
            cx.Error(argNode, $"a {Operations.TypeWord(op.Parameter)} cannot be written as a constant; it can only come from the list (dynamic: true)");
            return null;
        }
        // A null plan means the value failed to compile. That differs from a plan that builds
        // null, such as ConstPlan.Null.
        var constant = ValueCompiler.Compile(argNode, op.Parameter, cx);
        return constant is null ? null : new ListenerPlan(targetPlan!, op, CallArgument.Constant, constant);
    }

    /// <summary>
    /// Same type, or a reference type passed to one of its bases. Value types must match exactly:
    /// int does not pass to float, nor to object, which IsAssignableFrom alone would allow.
    /// </summary>
    static bool Passes(Type listArg, Type parameter) =>
        parameter == listArg || (!listArg.IsValueType && !parameter.IsValueType && parameter.IsAssignableFrom(listArg));

    /// <summary>The target: an asset, an object, or a component of an object.</summary>
    static bool Target(YamlMapping map, CompileContext cx, out ValuePlan? plan, out Type? type)
    {
        plan = null;
        type = null;
        var targetNode = map["target"];
        var assetNode = map["asset"];
        var componentNode = map["component"];
        // The two null tests are equal when both keys are given or both are missing, and either
        // case is an error.
        if ((targetNode is null) == (assetNode is null))
        {
            cx.Error(targetNode ?? assetNode ?? map, "a listener needs exactly one of 'target' (an object or component) or 'asset'");
            return false;
        }
        if (assetNode is not null)
        {
            if (componentNode is not null)
            {
                cx.Error(componentNode, "an asset target takes no component");
                return false;
            }
            if (assetNode is not YamlScalar { IsNull: false } a)
            {
                cx.Error(assetNode, "'asset' needs an asset path");
                return false;
            }
            var handle = cx.Resolver.Asset(a.Value, out var assetType, out var error);
            // A handle without a type is an asset that exists but has errors. Its type is needed
            // to look up operations, so the listener fails, but the file is still recorded as a
            // dependency.
            if (handle is null || assetType is null)
            {
                if (handle is not null) cx.Dependencies.Add(handle.File);
                cx.Error(a, error ?? $"asset '{a.Value}' has errors", handle?.File);
                return false;
            }
            cx.Dependencies.Add(handle.File);
            plan = new AssetRefPlan(handle);
            type = assetType;
            return true;
        }

        // Without a scope there is no object tree in which to look up a path or id.
        if (cx.Scope is not { } scope)
        {
            cx.Error(targetNode!, "an asset's listeners can target only assets");
            return false;
        }
        string? path = null, id = null;
        // A bare scalar is a path. A mapping must hold exactly one entry, so {id: door} sets id to
        // "door", while {id: door, path: Hall} is refused.
        if (targetNode is YamlScalar { IsNull: false } ts) path = ts.Value;
        else if (targetNode is YamlMapping tm && tm.Entries.Count == 1 && tm.Entries[0].Value is YamlScalar { IsNull: false } tv && tm.Entries[0].Key.Value is "id" or "path")
        {
            if (tm.Entries[0].Key.Value == "id") id = tv.Value;
            else path = tv.Value;
        }
        else
        {
            cx.Error(targetNode!, "'target' is an object path or {id: ...}");
            return false;
        }
        // comp is 0 or more only when an id names a component; a path always leaves it at -1.
        if (!ReferenceCompiler.Locate(targetNode!, path, id, scope, cx, out int slot, out int comp)) return false;
        var comps = scope.ComponentsOf(slot);
        if (componentNode is null)
        {
            if (comp >= 0)
            {
                plan = new ComponentRefPlan(slot, comp);
                // The component's own type, not a base, so operations declared on the derived
                // class can be called.
                type = comps[comp].Type;
            }
            else
            {
                plan = new ObjectRefPlan(slot);
                type = typeof(SceneObject);
            }
            return true;
        }
        if (componentNode is not YamlScalar { IsNull: false } cn)
        {
            cx.Error(componentNode, "'component' needs a component type name");
            return false;
        }
        var named = TypeErrors.Component(cn, cx);
        if (named is null) return false;
        // The id has already picked the component, so 'component' only checks its type and does
        // not search for another.
        if (comp >= 0)
        {
            if (!named.IsAssignableFrom(comps[comp].Type))
            {
                cx.Error(cn, $"'{id}' is a {ContentTypes.ShortName(comps[comp].Type)}, not a {ContentTypes.ShortName(named)}");
                return false;
            }
            plan = new ComponentRefPlan(slot, comp);
            type = comps[comp].Type;
            return true;
        }
        // The first match in component order wins, and derived types count: if components 1 and 3
        // both derive from the named type, index 1 is used. The index is stored in the plan, so it
        // must be the position in comps.
        for (int i = 0; i < comps.Count; i++)
        {
            if (!named.IsAssignableFrom(comps[i].Type)) continue;
            plan = new ComponentRefPlan(slot, i);
            type = comps[i].Type;
            return true;
        }
        cx.Error(cn, $"'{scope.Slots[slot].Name}' has no {ContentTypes.ShortName(named)} component", scope.Slots[slot].BrokenBy);
        return false;
    }
}
