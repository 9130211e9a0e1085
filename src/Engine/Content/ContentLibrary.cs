using Engine.Content.Binding;
using Engine.Content.Yaml;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The content of one run: each file parsed once and kept, compiled plans, one instance per
/// asset file and one root object per template file. Scenes build from the kept plans.
/// </summary>
public sealed partial class ContentLibrary : IContentResolver
{
    sealed class Parsed(YamlNode? root, IReadOnlyList<ContentError> errors, int version)
    {
        public YamlNode? Root { get; } = root;
        public IReadOnlyList<ContentError> Errors { get; } = errors;
        public int Version { get; } = version;
    }

    sealed class Unit(string file)
    {
        public string File { get; } = file;
        public TreePlan? Tree { get; set; }
        public AssetPlan? Asset { get; set; }
        public ContentError[] Errors { get; set; } = Array.Empty<ContentError>();
        public HashSet<string> Dependencies { get; set; } = new();
        /// <summary>Templates this scene left uncompiled: known clean, compiled when first made.</summary>
        public HashSet<string> Deferred { get; set; } = new();
        public HashSet<string> Deferrable { get; set; } = new();
    }

    readonly IContentFiles files;
    readonly Dictionary<string, Parsed> parsed = new(StringComparer.Ordinal);
    readonly Dictionary<string, Unit> scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Unit> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Unit> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, TemplateHandle> templateHandles = new(StringComparer.Ordinal);
    readonly Dictionary<string, AssetHandle> assetHandles = new(StringComparer.Ordinal);
    // a file is looked for by every reference to it; asked of the disk once per reload
    readonly Dictionary<string, bool> existing = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> failing = new(StringComparer.Ordinal);
    SceneList? sceneList;
    World? templateWorld;
    int versions;

    public ContentLibrary(string contentFolder) : this(new DiskContentFiles(contentFolder)) { }

    public ContentLibrary(IContentFiles files) => this.files = files;

    public IContentFiles Files => files;

    bool Exists(string path)
    {
        if (!existing.TryGetValue(path, out var found)) existing[path] = found = files.Exists(path);
        return found;
    }

    // ---- scene list -----------------------------------------------------------------------

    sealed record SceneList(IReadOnlyList<string> Files, IReadOnlyList<ContentError> Errors);

    /// <summary>The scene files of build.yaml, by build index.</summary>
    public IReadOnlyList<string> Scenes => List().Files;

    public IReadOnlyList<ContentError> SceneListErrors => List().Errors;

    SceneList List()
    {
        if (sceneList is not null) return sceneList;
        var errors = new ContentErrors();
        var list = new List<string>();
        const string file = ContentPaths.BuildList;
        var p = Parse(file);
        if (p is null) errors.Add(file, 1, 1, $"no {file} in {files.Root}: it lists the scenes by build index");
        else
        {
            errors.AddRange(p.Errors);
            if (p.Root is YamlMapping map)
            {
                foreach (var (key, _) in map.Entries)
                    if (key.Value != "scenes") errors.Add(file, key.Line, key.Column, $"unknown key '{key.Value}'" + NameSuggest.Hint(key.Value, new[] { "scenes" }));
                switch (map["scenes"])
                {
                    case YamlSequence { Items.Count: 0 } empty:
                        // the game starts scene 0, so a build without one cannot run
                        errors.Add(file, empty.Line, empty.Column, "'scenes' is empty: list at least the game scene (build index 0)");
                        break;
                    case YamlSequence seq:
                        foreach (var item in seq.Items)
                        {
                            if (item is not YamlScalar { IsNull: false } s)
                            {
                                errors.Add(file, item.Line, item.Column, $"expected a scene file path, found {item.Describe()}");
                                continue;
                            }
                            var path = ContentPaths.File(s.Value, out var problem);
                            if (path is null) errors.Add(file, s.Line, s.Column, problem!);
                            else if (!Exists(path)) errors.Add(file, s.Line, s.Column, $"missing scene file '{path}'");
                            else
                            {
                                list.Add(path);
                                continue;
                            }
                            list.Add(s.Value);
                        }
                        break;
                    case null:
                        errors.Add(file, map.Line, map.Column, "build.yaml needs 'scenes:', the list of scene files by build index");
                        break;
                    case var other:
                        errors.Add(file, other.Line, other.Column, "'scenes' is a list of scene files");
                        break;
                }
            }
            else if (p.Errors.Count == 0)
                errors.Add(file, p.Root?.Line ?? 1, p.Root?.Column ?? 1, "build.yaml is a mapping with 'scenes:', the list of scene files");
        }
        return sceneList = new SceneList(list, errors.List.ToArray());
    }

    // ---- parsing ----------------------------------------------------------------------------

    Parsed? Parse(string path)
    {
        if (parsed.TryGetValue(path, out var p)) return p;
        if (!Exists(path)) return null;
        // taken from the workers, or parsed here and marked so that they leave it
        var read = ahead is { } table ? table.GetOrAdd(path, f => new Lazy<(YamlNode?, ContentError[])>(() => Read(f))).Value : Read(path);
        p = new Parsed(read.Item1, read.Item2, ++versions);
        parsed[path] = p;
        return p;
    }

    (YamlNode? root, ContentError[] errors) Read(string path)
    {
        var errors = new ContentErrors();
        YamlNode? root = null;
        try
        {
            var text = fingerprint?.Take(path) is { } bytes ? ContentText.Decode(bytes) : files.Read(path);
            root = YamlReader.Read(text, path, errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(path, 1, 1, "cannot read the file: " + ex.Message);
        }
        return (root, errors.List.ToArray());
    }

    // files read and parsed on worker threads while the first scene compiles; each is taken once, when first asked for
    System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<(YamlNode?, ContentError[])>>? ahead;

    /// <summary>
    /// Starts reading and parsing every scene, template and asset file on worker threads, so a
    /// first check or build finds most of them parsed. Parsing is pure: what a file says does not
    /// depend on when or where it was read. A reload drops what was read ahead.
    /// </summary>
    public void ParseAhead()
    {
        if (ahead is not null) return;
        var table = new System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<(YamlNode?, ContentError[])>>(StringComparer.Ordinal);
        ahead = table;
        // made first, so what the workers parse is what gets hashed
        if (CheckCache is not null) fingerprint ??= new ContentFingerprint(files);
        var source = files;
        var queue = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Offer(string path)
        {
            if (table.TryAdd(path, new Lazy<(YamlNode?, ContentError[])>(() => Read(path)))) queue.Enqueue(path);
        }
        void OfferFolders()
        {
            foreach (var folder in new[] { ContentPaths.Templates, ContentPaths.Assets })
                foreach (var f in source.List(folder)) Offer(f);
        }
        void Start(Action offer) => System.Threading.Tasks.Task.Run(() =>
        {
            offer();
            int workers = System.Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
            System.Threading.Tasks.Parallel.For(0, workers, worker =>
            {
                while (queue.TryDequeue(out var path))
                    if (table.TryGetValue(path, out var lazy)) _ = lazy.Value;
            });
        });
        // with no kept check at all everything will be checked, so reading it all starts at once
        bool whole = CheckCache?.Exists != true;
        if (whole) Start(OfferFolders);
        Consult();
        var scenesFirst = List().Files.ToArray();
        var firstNeeded = knownGood is { } known ? FirstNeeded(known, scenesFirst, lastOpened) : null;
        Start(() =>
        {
            foreach (var s in scenesFirst) Offer(s);
            // with a kept check the rest waits until it is played: parsing it all now would only compete with the first frame
            if (firstNeeded is not null)
                foreach (var f in firstNeeded) Offer(f);
            else if (!whole) OfferFolders();
        });
    }

    // ---- compiling --------------------------------------------------------------------------

    Unit SceneUnit(string path) => Tree(scenes, path, scene: true, new List<string>());

    Unit TemplateUnit(string path, List<string> chain) => Tree(templates, path, scene: false, chain);

    Unit Tree(Dictionary<string, Unit> cache, string path, bool scene, List<string> chain)
    {
        if (cache.TryGetValue(path, out var unit)) return unit;
        // a reference that must see inside an uncompiled instance has it included whole in another pass
        var whole = new HashSet<object>();
        while (true)
        {
            unit = new Unit(path);
            var cx = Compile(unit,
                errors => new CompileContext(path, errors, this, new TreeScope()) { IncludeChain = new List<string>(chain) { path }, Deferring = scene ? whole : null },
                (u, root, cx) => u.Tree = scene ? TreeCompiler.CompileScene(root, cx) : TreeCompiler.CompileTemplate(root, cx, ContentPaths.Stem(path)));
            if (cx?.Scope is { } scope && !whole.IsSupersetOf(scope.Opened))
            {
                whole.UnionWith(scope.Opened);
                continue;
            }
            if (cx is not null) (unit.Deferred, unit.Deferrable) = (cx.Deferred, cx.Deferrable);
            break;
        }
        cache[path] = unit;
        return unit;
    }

    Unit AssetUnit(string path)
    {
        if (assets.TryGetValue(path, out var unit)) return unit;
        unit = new Unit(path);
        assets[path] = unit;
        Compile(unit,
            errors => new CompileContext(path, errors, this, null),
            static (u, root, cx) => u.Asset = AssetCompiler.Compile(root, cx));
        return unit;
    }

    // fills the unit's errors and dependencies; a file with parse errors is not compiled at all
    CompileContext? Compile(Unit unit, Func<ContentErrors, CompileContext> context, Action<Unit, YamlNode?, CompileContext> compile)
    {
        CompileContext? made = null;
        var path = unit.File;
        var errors = new ContentErrors();
        var p = Parse(path);
        if (p is null) errors.Add(path, 1, 1, "the file is missing");
        else
        {
            errors.AddRange(p.Errors);
            if (p.Errors.Count == 0)
            {
                var cx = made = context(errors);
                try
                {
                    compile(unit, p.Root, cx);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException and not ContentException)
                {
                    Internal(errors, path, ex);
                }
                unit.Dependencies = cx.Dependencies;
            }
        }
        unit.Errors = errors.List.ToArray();
        return made;
    }

    /// <summary>Starts the message of a fault in the loader itself, never in the content.</summary>
    public const string InternalError = "internal error";

    // a loader fault must not take the check down; it still names the file
    static void Internal(ContentErrors errors, string path, Exception ex)
    {
        errors.Add(path, 1, 1, $"{InternalError} while reading this file: {ex.GetType().Name}: {ex.Message}");
        Log.Exception(ex, null, "content " + path);
    }

    /// <summary>The type an asset file declares, read without compiling its fields (assets may refer to each other).</summary>
    Type? PeekAssetType(string path, out string? problem)
    {
        problem = null;
        var p = Parse(path);
        if (p?.Root is YamlMapping map && map["type"] is YamlScalar { IsNull: false } name)
        {
            var found = ContentTypes.FindAsset(name.Value);
            if (found.Type is null) problem = $"asset '{ContentPaths.NameOf(path)}' has errors (see {path})";
            return found.Type;
        }
        problem = $"asset '{ContentPaths.NameOf(path)}' has errors (see {path})";
        return null;
    }

    AssetHandle? IContentResolver.Asset(string reference, out Type? type, out string? error)
    {
        type = null;
        var path = ContentPaths.InFolder(ContentPaths.Assets, reference, out error);
        if (path is null) return null;
        if (!Exists(path))
        {
            error = $"missing asset '{reference}' (no {path})" + NameSuggest.Hint(ContentPaths.NameOf(path), files.List(ContentPaths.Assets).Select(ContentPaths.NameOf));
            return null;
        }
        type = PeekAssetType(path, out error);
        if (!assetHandles.TryGetValue(path, out var handle)) assetHandles[path] = handle = new AssetHandle(path);
        error = type is null ? error : null;
        return handle;
    }

    TemplateHandle? IContentResolver.Template(string reference, out string? error)
    {
        var path = ContentPaths.InFolder(ContentPaths.Templates, reference, out error);
        if (path is null) return null;
        if (!Exists(path))
        {
            error = $"missing template '{reference}' (no {path})" + NameSuggest.Hint(ContentPaths.NameOf(path), files.List(ContentPaths.Templates).Select(ContentPaths.NameOf));
            return null;
        }
        return TemplateHandleOf(path);
    }

    TemplateHandle TemplateHandleOf(string path)
    {
        if (!templateHandles.TryGetValue(path, out var handle)) templateHandles[path] = handle = new TemplateHandle(path);
        return handle;
    }

    TreePlan? IContentResolver.Include(string reference, CompileContext cx, YamlNode at, out string? failedFile)
    {
        failedFile = null;
        var path = ContentPaths.InFolder(ContentPaths.Templates, reference, out var problem);
        if (path is null)
        {
            cx.Error(at, problem!);
            return null;
        }
        if (!Exists(path))
        {
            cx.Error(at, $"missing template '{reference}' (no {path})" + NameSuggest.Hint(ContentPaths.NameOf(path), files.List(ContentPaths.Templates).Select(ContentPaths.NameOf)));
            return null;
        }
        int inChain = cx.IncludeChain.IndexOf(path);
        if (inChain >= 0)
        {
            var cycle = cx.IncludeChain.Skip(inChain).Append(path).Select(ContentPaths.NameOf);
            cx.Error(at, "template cycle: " + string.Join(" -> ", cycle));
            return null;
        }
        var unit = TemplateUnit(path, cx.IncludeChain);
        cx.Dependencies.Add(path);
        if (unit.Tree is null || ClosureHasErrors(path, new HashSet<string>(StringComparer.Ordinal)))
        {
            // point at the file with the first error of its own, however deep the include chain
            failedFile = ErrorsOf(path) is { Count: > 0 } own ? own[0].File : path;
            cx.Error(at, $"template '{reference}' has errors (see {path})", failedFile);
            return null;
        }
        return unit.Tree;
    }

    // ---- errors -----------------------------------------------------------------------------

    Unit UnitOf(string path) =>
        path.StartsWith(ContentPaths.Assets + "/", StringComparison.Ordinal) ? AssetUnit(path) : TemplateUnit(path, new List<string>());

    /// <summary>Every file a unit depends on, itself first.</summary>
    List<Unit> Closure(Unit start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { start.File };
        var order = new List<Unit> { start };
        for (int i = 0; i < order.Count; i++)
        {
            foreach (var dep in order[i].Dependencies.OrderBy(d => d, StringComparer.Ordinal))
                if (seen.Add(dep)) order.Add(UnitOf(dep));
        }
        return order;
    }

    static IReadOnlyList<ContentError> Errors(IEnumerable<Unit> units)
    {
        var all = new ContentErrors();
        foreach (var u in units) all.AddRange(u.Errors);
        return all.Sorted();
    }

    /// <summary>Errors of a template or asset file and of everything it uses.</summary>
    IReadOnlyList<ContentError> ErrorsOf(string path) => Errors(Closure(UnitOf(path)));

    /// <summary>
    /// Whether a file or anything it uses has errors: asked at every include, so answered from
    /// the answers of its dependencies and kept until a reload.
    /// </summary>
    bool ClosureHasErrors(string path, HashSet<string> asking) => ClosureHasErrors(path, asking, out _);

    // a "no" that leaned on a file still being asked (a cycle) is not kept: that file may yet say yes
    bool ClosureHasErrors(string path, HashSet<string> asking, out bool leaned)
    {
        leaned = false;
        if (failing.TryGetValue(path, out var known)) return known;
        if (!asking.Add(path))
        {
            leaned = true;
            return false;
        }
        var unit = UnitOf(path);
        bool bad = unit.Errors.Length > 0;
        foreach (var dep in unit.Dependencies)
        {
            if (bad) break;
            bad = ClosureHasErrors(dep, asking, out var depLeaned);
            leaned |= depLeaned;
        }
        asking.Remove(path);
        // a template still being compiled (an include cycle) is not settled yet
        if ((bad || !leaned) && (templates.ContainsKey(path) || assets.ContainsKey(path))) failing[path] = bad;
        return bad;
    }

    /// <summary>Errors of the scene with this build index and of every template and asset it uses.</summary>
    public IReadOnlyList<ContentError> CheckScene(int index)
    {
        Consult();
        var list = List();
        if (index < 0 || index >= list.Files.Count) return new[] { new ContentError(ContentPaths.BuildList, 1, 1, $"no scene with build index {index}") };
        if (list.Errors.Count > 0) return list.Errors;
        var closure = Closure(SceneUnit(list.Files[index]));
        var errors = Errors(closure);
        if (errors.Count == 0) Remember(list.Files[index], closure);
        return errors;
    }

    /// <summary>Everything: build.yaml, every scene it lists, every template and asset file.</summary>
    public IReadOnlyList<ContentError> CheckAll()
    {
        var all = new ContentErrors();
        all.AddRange(List().Errors);
        foreach (var s in List().Files)
            if (Exists(s)) all.AddRange(Errors(Closure(SceneUnit(s))));
        foreach (var t in files.List(ContentPaths.Templates)) all.AddRange(ErrorsOf(t));
        foreach (var a in files.List(ContentPaths.Assets)) all.AddRange(ErrorsOf(a));
        return all.Sorted();
    }

    // ---- making -----------------------------------------------------------------------------

    /// <summary>Builds a scene into a world; throws <see cref="ContentException"/> (building nothing) when it has errors.</summary>
    public SceneObject[] BuildScene(int index, World world)
    {
        var errors = CheckScene(index);
        if (errors.Count > 0) throw new ContentException($"scene {index}", errors);
        var unit = SceneUnit(Scenes[index]);
        Materialize(Closure(unit));
        return TreeBuilder.Build(unit.Tree!, world, deferInactive: true);
    }

    /// <summary>The root object of a template, kept outside every scene; copy it with SceneObject.Instantiate.</summary>
    public SceneObject Template(string reference)
    {
        var path = ContentPaths.InFolder(ContentPaths.Templates, reference, out var problem) ?? throw new ArgumentException(problem);
        var errors = ErrorsOf(path);
        if (errors.Count > 0) throw new ContentException($"template '{reference}'", errors);
        var unit = TemplateUnit(path, new List<string>());
        var handle = TemplateHandleOf(path);
        Materialize(Closure(unit));
        return handle.Root!;
    }

    /// <summary>The run's single instance of an asset file.</summary>
    public T Asset<T>(string reference) where T : Asset
    {
        var path = ContentPaths.InFolder(ContentPaths.Assets, reference, out var problem) ?? throw new ArgumentException(problem);
        var errors = ErrorsOf(path);
        if (errors.Count > 0) throw new ContentException($"asset '{reference}'", errors);
        var unit = AssetUnit(path);
        Materialize(Closure(unit));
        var instance = assetHandles[path].Instance;
        return instance as T ?? throw new InvalidCastException($"asset '{reference}' is a {instance?.GetType().Name}, not a {typeof(T).Name}");
    }

    World TemplateWorld()
    {
        if (templateWorld is not null) return templateWorld;
        templateWorld = new World();
        templateWorld.Cloner.IsTemplateStore = true;
        // never closed: no hook ever runs on a template, only on its copies
        templateWorld.Lifecycle.BeginBuild();
        return templateWorld;
    }

    /// <summary>Makes (or refreshes) the asset instances and template objects a build needs.</summary>
    void Materialize(List<Unit> closure)
    {
        var recreated = new HashSet<string>(StringComparer.Ordinal);
        var toBind = new List<(AssetHandle handle, Unit unit)>();
        foreach (var u in closure)
        {
            if (u.Asset is not { } plan) continue;
            var handle = assetHandles.TryGetValue(u.File, out var h) ? h : assetHandles[u.File] = new AssetHandle(u.File);
            if (handle.Instance is null || handle.Instance.GetType() != plan.Type)
            {
                handle.Instance = (Asset)RecordFactory.For(plan.Type)();
                handle.Instance.Name = ContentPaths.NameOf(u.File);
                handle.BoundVersion = -1;
                recreated.Add(u.File);
            }
        }
        foreach (var u in closure)
        {
            if (u.Asset is null) continue;
            var handle = assetHandles[u.File];
            int version = parsed[u.File].Version;
            if (handle.BoundVersion != version || u.Dependencies.Overlaps(recreated))
            {
                handle.BoundVersion = version;
                toBind.Add((handle, u));
            }
        }

        var fill = new List<(TemplateHandle handle, TreePlan plan)>();
        foreach (var u in closure)
        {
            // spliced-in templates need no object of their own, only those copied at run time
            if (u.Tree is null || !templates.ContainsKey(u.File) || !templateHandles.TryGetValue(u.File, out var handle)) continue;
            handle.Root ??= new SceneObject(TemplateWorld(), u.Tree.Slots.Length > 0 ? u.Tree.Slots[0].Name : ContentPaths.Stem(u.File));
            if (handle.FilledWith != u.Tree) fill.Add((handle, u.Tree));
        }

        foreach (var (handle, unit) in toBind) TreeBuilder.Bind(handle.Instance!, unit.Asset!);
        foreach (var (handle, plan) in fill)
        {
            handle.FilledWith = plan;
            TreeBuilder.Build(plan, TemplateWorld(), handle.Root);
        }
        foreach (var (handle, _) in toBind)
        {
            try { handle.Instance!.OnLoaded(); }
            catch (Exception ex) { Log.Exception(ex, null, $"asset '{handle.Instance!.Name}' OnLoaded"); }
        }
    }

    // ---- reloading --------------------------------------------------------------------------

    /// <summary>
    /// Drops the compiled units of the changed files and of every unit that depends on one,
    /// however indirectly, and of those with errors (a new file may mend them); the rest keep
    /// their plans, so their templates are not built again.
    /// </summary>
    void ForgetStale(HashSet<string> stale)
    {
        var caches = new[] { scenes, templates, assets };
        if (stale.Contains(ContentPaths.BuildList))
        {
            foreach (var cache in caches) cache.Clear();
            return;
        }
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var cache in caches)
                foreach (var (path, unit) in cache)
                    if (!stale.Contains(path) && (unit.Errors.Length > 0 || unit.Dependencies.Overlaps(stale) || unit.Deferred.Any(t => knownGood is null || StaleSinceCheck(knownGood, t))))
                    {
                        stale.Add(path);
                        grew = true;
                    }
        }
        foreach (var cache in caches)
            foreach (var path in stale) cache.Remove(path);
    }

    /// <summary>
    /// Forgets the changed files (paths relative to the content folder) so they are parsed again;
    /// the rest stay parsed. Assets keep their instance and are refilled if their file changed;
    /// templates keep their root object. Returns the errors the scenes now have.
    /// </summary>
    public IReadOnlyList<ContentError> Reload(IEnumerable<string> changed)
    {
        var stale = new HashSet<string>(StringComparer.Ordinal);
        existing.Clear();
        failing.Clear();
        ahead = null;
        foreach (var path in changed)
        {
            changedSinceCheck.Add(path);
            parsed.Remove(path);
            fingerprint?.Forget(path);
            stale.Add(path);
            if (path == ContentPaths.BuildList) sceneList = null;
        }
        ForgetStale(stale);
        var all = new ContentErrors();
        all.AddRange(List().Errors);
        foreach (var s in List().Files)
            if (Exists(s)) all.AddRange(Errors(Closure(SceneUnit(s))));
        return all.Sorted();
    }
}
