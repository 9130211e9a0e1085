using Engine.Content.Yaml;

namespace Engine.Content.Binding;

/// <summary>What the compilers ask of the library: other files by the names content uses.</summary>
public interface IContentResolver
{
    /// <summary>The handle and type of the asset at a content path ("channels/hit"), or an error text.</summary>
    AssetHandle? Asset(string reference, out Type? type, out string? error);

    /// <summary>The handle of the template at a content path ("props/coin"), or an error text.</summary>
    TemplateHandle? Template(string reference, out string? error);

    /// <summary>
    /// The flattened plan of a template spliced into the tree being compiled; null on error or
    /// cycle. <paramref name="failedFile"/> names the template's file when the file itself has errors.
    /// </summary>
    TreePlan? Include(string reference, CompileContext cx, YamlNode at, out string? failedFile);

    /// <summary>
    /// The root of a template instance left uncompiled (its inside is compiled when first made),
    /// or null to include it whole. Asked only of plain inactive instances in a scene file.
    /// </summary>
    SlotPlan? Defer(string reference, CompileContext cx, YamlMapping instance);
}

/// <summary>State of compiling one file: where errors go and what references can see.</summary>
public sealed class CompileContext
{
    public CompileContext(string file, ContentErrors errors, IContentResolver resolver, TreeScope? scope)
    {
        File = file;
        Errors = errors;
        Resolver = resolver;
        Scope = scope;
    }

    public string File { get; }
    public ContentErrors Errors { get; }
    public IContentResolver Resolver { get; }

    /// <summary>The object tree references resolve in; null for assets, which see no scene objects.</summary>
    public TreeScope? Scope { get; }

    /// <summary>The object whose component is being compiled, for "./child" and "../sibling" paths.</summary>
    public int Slot { get; set; } = -1;

    /// <summary>Files this one refers to or includes, so their errors count as this file's too.</summary>
    public HashSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

    /// <summary>Templates being spliced into this one, outermost first, to find cycles.</summary>
    public List<string> IncludeChain { get; init; } = new();

    /// <summary>Set when inactive template instances may be left uncompiled: the includes that must be included whole all the same.</summary>
    public HashSet<object>? Deferring { get; init; }

    /// <summary>Templates left uncompiled in this file.</summary>
    public HashSet<string> Deferred { get; } = new(StringComparer.Ordinal);

    /// <summary>Templates this file places where they could be left uncompiled, once the content is known clean.</summary>
    public HashSet<string> Deferrable { get; } = new(StringComparer.Ordinal);

    public void Error(YamlNode at, string message) => Errors.Add(File, at.Line, at.Column, message);

    /// <summary>An error that only follows from the errors of another file.</summary>
    public void Error(YamlNode at, string message, string? cause) =>
        Errors.Add(new ContentError(File, System.Math.Max(1, at.Line), System.Math.Max(1, at.Column), message) { Cause = cause });
}

/// <summary>The objects of one file as references see them: names for paths, ids, component types.</summary>
public sealed class TreeScope
{
    readonly Dictionary<string, (int slot, int component)> ids = new(StringComparer.Ordinal);
    List<int>[]? children;
    List<int>? roots;

    public List<SlotPlan> Slots { get; } = new();

    /// <summary>Uncompiled template instances a reference needed to see inside: the file is compiled again with them whole.</summary>
    public HashSet<object> Opened { get; } = new();

    /// <summary>The components of a slot as a reference looks for them.</summary>
    public List<ComponentPlan> ComponentsOf(int slot)
    {
        if (Slots[slot].Deferred is { } d) Opened.Add(d.Source);
        return Slots[slot].Components;
    }

    public bool AddId(string id, int slot, int component) => ids.TryAdd(id, (slot, component));

    public bool TryId(string id, out int slot, out int component)
    {
        if (ids.TryGetValue(id, out var r)) { slot = r.slot; component = r.component; return true; }
        slot = component = -1;
        return false;
    }

    public IEnumerable<string> Ids => ids.Keys;

    /// <summary>Called once every object is known, before any reference is resolved.</summary>
    public void Seal()
    {
        children = new List<int>[Slots.Count];
        roots = new List<int>();
        for (int i = 0; i < Slots.Count; i++) children[i] = new List<int>();
        for (int i = 0; i < Slots.Count; i++)
        {
            int p = Slots[i].Parent;
            if (p < 0) roots.Add(i);
            else children[p].Add(i);
        }
    }

    /// <summary>
    /// "Root/Child" from the top of the file; "." is the object itself, "./x" and "../x" start
    /// from it. The first object of a name wins, like a lookup at run time.
    /// </summary>
    public int Resolve(string path, int from, out string? problem) => Resolve(path, from, out problem, out _);

    /// <summary>As <see cref="Resolve(string, int, out string?)"/>; a miss inside or beside a broken template instance names that template's file.</summary>
    public int Resolve(string path, int from, out string? problem, out string? cause)
    {
        problem = null;
        cause = null;
        if (children is null || roots is null) Seal();
        var parts = path.Split('/');
        int at;
        int i = 0;
        if (parts[0] is "." or "..")
        {
            if (from < 0) { problem = "relative paths work only inside an object"; return -1; }
            at = from;
        }
        else
        {
            at = FindAmong(roots!, parts[0]);
            if (at < 0) { problem = $"no object '{parts[0]}' at the top of this file" + NameSuggest.Hint(parts[0], roots!.Select(r => Slots[r].Name)); return -1; }
            i = 1;
        }
        for (; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == "." || (part.Length == 0 && i == parts.Length - 1)) continue;
            if (part == "..")
            {
                at = Slots[at].Parent;
                if (at < 0) { problem = $"'{path}' climbs above the top of this file"; return -1; }
                continue;
            }
            if (Slots[at].Deferred is { } d) Opened.Add(d.Source);
            int next = FindAmong(children![at], part);
            if (next < 0)
            {
                cause = Slots[at].BrokenBy ?? BrokenAmong(children[at]);
                problem = $"'{Slots[at].Name}' has no child '{part}'" + NameSuggest.Hint(part, children[at].Select(c => Slots[c].Name));
                return -1;
            }
            at = next;
        }
        return at;
    }

    // an instance whose template failed may have been meant to carry the missing name
    string? BrokenAmong(List<int> candidates)
    {
        foreach (var c in candidates)
            if (Slots[c].BrokenBy is { } file && !Slots[c].Named) return file;
        return null;
    }

    int FindAmong(List<int> candidates, string name)
    {
        foreach (var c in candidates)
            if (Slots[c].Name == name) return c;
        return -1;
    }
}
