using Engine.Content.Binding;
using Engine.Content.Yaml;
using Engine.Diagnostics;

namespace Engine.Content;

/// <summary>
/// The kept check: a clean check of the content is recorded in the data folder, and a launch
/// whose files hash the same leaves each inactive template instance uncompiled until it is made.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>
    /// Where the last clean check is kept (the data folder). With one, an unchanged content folder
    /// that was found clean before is not checked again in full; any change checks it in full.
    /// </summary>
    public ContentCheckCache? CheckCache { get; init; }

    // the files as hashed, taken by the parser so nothing is read twice
    ContentFingerprint? fingerprint;
    bool consulted;
    string? contentKey;
    ContentCheckCache.Record? knownGood;
    string? lastOpened;
    internal IReadOnlyCollection<string> CompiledTemplates => templates.Keys;
    internal string? ContentKey => contentKey;

    // files reloaded since the kept check: a template whose files are among them is compiled again in full
    readonly HashSet<string> changedSinceCheck = new(StringComparer.Ordinal);

    /// <summary>
    /// The files a scene's first build needs when its uncompiled templates wait: what it uses,
    /// short of those, then the one compiled last time (most likely the level the player is on).
    /// </summary>
    static List<string> FirstNeeded(ContentCheckCache.Record known, string[] scenes, string? opened)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(scenes, StringComparer.Ordinal);
        var waiting = scenes.SelectMany(s => known.Defers.TryGetValue(s, out var later) ? later : Array.Empty<string>()).ToHashSet(StringComparer.Ordinal);
        seen.UnionWith(waiting);
        var todo = new Queue<string>(scenes);
        void Walk()
        {
            while (todo.TryDequeue(out var f))
            {
                if (!known.Uses.TryGetValue(f, out var uses)) continue;
                foreach (var u in uses)
                    if (seen.Add(u))
                    {
                        order.Add(u);
                        todo.Enqueue(u);
                    }
            }
        }
        Walk();
        if (opened is not null && waiting.Contains(opened))
        {
            order.Add(opened);
            todo.Enqueue(opened);
            Walk();
        }
        return order;
    }

    SlotPlan? IContentResolver.Defer(string reference, CompileContext cx, YamlMapping instance)
    {
        var path = ContentPaths.InFolder(ContentPaths.Templates, reference, out _);
        if (path is null || !Exists(path) || cx.IncludeChain.Contains(path)) return null;
        bool? active = instance["active"] switch
        {
            null => null,
            YamlScalar a when bool.TryParse(a.Value, out var v) => v,
            _ => true,
        };
        if (active == true) return null;
        // once every file is known clean, an instance left inactive waits for its first use
        if (knownGood is not { } known || !known.Roots.TryGetValue(path, out var root))
        {
            if (active == false) cx.Deferrable.Add(path);
            return null;
        }
        if ((active ?? root.Active) || StaleSinceCheck(known, path)) return null;
        cx.Deferred.Add(path);
        return new SlotPlan
        {
            Name = root.Name, Tag = root.Tag, Layer = root.Layer, Active = root.Active,
            Position = root.Position, Rotation = root.Rotation, Scale = root.Scale,
            Deferred = new DeferredTemplate(path, instance["template"]!, () => OpenDeferred(path)),
        };
    }

    bool StaleSinceCheck(ContentCheckCache.Record known, string template) =>
        known.Closure(template) is not { } closure || closure.Overlaps(changedSinceCheck);

    /// <summary>A template left uncompiled, compiled and made ready to build now; null (logged) if it has errors after all.</summary>
    TreePlan? OpenDeferred(string path)
    {
        var unit = TemplateUnit(path, new List<string>());
        if (unit.Tree is null || ClosureHasErrors(path, new HashSet<string>(StringComparer.Ordinal)))
        {
            Log.Error($"template '{ContentPaths.NameOf(path)}' has errors:\n" + string.Join("\n", ErrorsOf(path)));
            return null;
        }
        Materialize(Closure(unit));
        if (lastOpened != path) CheckCache?.NoteOpened(lastOpened = path);
        return unit.Tree;
    }

    /// <summary>Hashes the content as it is now and looks for a clean check of exactly these files.</summary>
    void Consult()
    {
        if (consulted || CheckCache is null) return;
        consulted = true;
        var print = fingerprint ??= new ContentFingerprint(files);
        var cache = CheckCache;
        // workers list and hash the folder while this thread parses the scene list and the scenes
        var listed = System.Threading.Tasks.Task.Run(() =>
        {
            var found = new List<string> { ContentPaths.BuildList };
            var seen = new HashSet<string>(found, StringComparer.Ordinal);
            foreach (var folder in new[] { ContentPaths.Scenes, ContentPaths.Templates, ContentPaths.Assets })
                foreach (var f in files.List(folder)) if (seen.Add(f)) found.Add(f);
            print.Add(found);
            return (found, seen, cache.Read(), cache.LastOpened());
        });
        var scenesListed = List().Files;
        foreach (var s in scenesListed) Parse(s);
        var (paths, known, record, opened) = listed.Result;
        lastOpened = opened;
        // a scene may be kept outside the scenes folder
        foreach (var s in scenesListed) if (known.Add(s)) paths.Add(s);
        contentKey = print.Key(paths, ContentTypes.Assemblies.Append(typeof(ContentLibrary).Assembly).Distinct());
        knownGood = contentKey is not null && record?.Key == contentKey ? record : null;
    }

    /// <summary>Keeps a clean check of a scene: every file it uses and the root objects of its templates.</summary>
    void Remember(string scene, List<Unit> closure)
    {
        if (CheckCache is null || contentKey is null || knownGood?.Scenes.Contains(scene) == true) return;
        var record = new ContentCheckCache.Record(contentKey);
        if (knownGood is { } before)
        {
            record.Scenes.UnionWith(before.Scenes);
            foreach (var (f, u) in before.Uses) record.Uses[f] = u;
            foreach (var (f, r) in before.Roots) record.Roots[f] = r;
            foreach (var (f, d) in before.Defers) record.Defers[f] = d;
        }
        record.Scenes.Add(scene);
        if (closure[0].Deferrable.Count > 0) record.Defers[scene] = closure[0].Deferrable.Order(StringComparer.Ordinal).ToArray();
        foreach (var u in closure)
        {
            record.Uses[u.File] = u.Dependencies.Order(StringComparer.Ordinal).ToArray();
            if (u.Tree is { Slots.Length: > 0 } tree && templates.ContainsKey(u.File))
            {
                var r = tree.Slots[0];
                record.Roots[u.File] = new ContentCheckCache.RootObject(r.Name, r.Tag, r.Layer, r.Active, r.Position, r.Rotation, r.Scale);
            }
        }
        CheckCache.Write(record);
        knownGood = record;
    }
}
