using Engine.Content;
using Engine.Content.Yaml;
using Engine.Scenes;

namespace Content.Tests;

/// <summary>
/// Every component of the game's library is played in at least one shipped level: the files
/// reached from the scenes of the main and the toolkit build name each component type, except
/// the pure bases below and the types still waiting for their level in NotYetInALevel.txt.
/// </summary>
public sealed class ShippedComponentsTests
{
    // bases that only lend behaviour to the components derived from them
    static readonly string[] PureBases = { "myTween" };


    static string[] Builds => new[]
    {
        Path.Combine(Repository.Root, "content"),
        Path.Combine(Repository.Root, "content", "toolkit"),
    };

    static string WaitingListFile => Path.Combine(Repository.Root, "tests", "Content.Tests", "NotYetInALevel.txt");

    /// <summary>The names on the waiting list, one per line; '#' starts a comment.</summary>
    static List<string> WaitingList() => File.ReadAllLines(WaitingListFile)
        .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToList();

    static readonly Lazy<HashSet<string>> used = new(() =>
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var build in Builds) ShippedFiles.Walk(build, names);
        return names;
    });

    /// <summary>The component types of the library: the game's components and player folders.</summary>
    static IEnumerable<Type> LibraryComponents() => typeof(Game.Boot.GameSetup).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Component)) && t.Namespace is { } ns
            && (ns.StartsWith("Game.components", StringComparison.Ordinal) || ns == "Game.player" || ns.StartsWith("Game.player.", StringComparison.Ordinal)));

    static bool IsUsed(Type t) => used.Value.Contains(ContentTypes.ShortName(t)) || used.Value.Contains(ContentTypes.FullName(t));

    [Fact]
    public void Every_library_component_is_in_a_shipped_level_or_on_the_waiting_list()
    {
        var waiting = WaitingList().ToHashSet(StringComparer.Ordinal);
        var unused = LibraryComponents().Where(t => !IsUsed(t)).Select(ContentTypes.ShortName)
            .Where(n => !PureBases.Contains(n) && !waiting.Contains(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(unused.Count == 0,
            "no shipped level uses these components (put them in a level, or on NotYetInALevel.txt while their level is being made):\n  "
            + string.Join("\n  ", unused));
    }

    [Fact]
    public void The_waiting_list_names_only_library_components_that_no_level_uses_yet()
    {
        var list = WaitingList();
        var library = LibraryComponents().ToDictionary(ContentTypes.ShortName, StringComparer.Ordinal);
        var unknown = list.Where(n => !library.ContainsKey(n)).ToList();
        Assert.True(unknown.Count == 0, "NotYetInALevel.txt names no library component: " + string.Join(", ", unknown));
        var inPlay = list.Where(n => library.TryGetValue(n, out var t) && IsUsed(t)).ToList();
        Assert.True(inPlay.Count == 0, "a shipped level uses these now, take them off NotYetInALevel.txt: " + string.Join(", ", inPlay));
        Assert.Equal(list.Distinct().OrderBy(n => n, StringComparer.Ordinal), list);
    }

    [Fact]
    public void The_walk_reaches_scenes_placed_templates_and_the_templates_of_level_batches()
    {
        Assert.Contains("LevelManager", used.Value);       // the main scene
        Assert.Contains("twoZeroMachine", used.Value);     // a template placed in a level template
        Assert.Contains("ObstacleModule", used.Value);     // only in toolkit levels that a batch asset lists
    }
}

/// <summary>
/// Walks the files one content build ships: its scenes, then every template and asset they
/// reach, and collects the component type names those files place.
/// </summary>
static class ShippedFiles
{
    public static void Walk(string root, HashSet<string> names)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        void Reach(string file)
        {
            if (File.Exists(Path.Combine(root, file)) && seen.Add(file)) queue.Enqueue(file);
        }

        var build = Read(root, ContentPaths.BuildList) as YamlMapping;
        if (build?["scenes"] is YamlSequence scenes)
            foreach (var s in scenes.Items.OfType<YamlScalar>()) Reach(s.Value);
        Assert.NotEmpty(seen);
        while (queue.Count > 0)
            Visit(Read(root, queue.Dequeue()), names, Reach);
    }

    static YamlNode? Read(string root, string file)
    {
        var errors = new ContentErrors();
        var node = YamlReader.Read(File.ReadAllText(Path.Combine(root, file)), file, errors);
        Assert.True(errors.List.Count == 0, string.Join("\n", errors.List));
        return node;
    }

    static void Visit(YamlNode? node, HashSet<string> names, Action<string> reach)
    {
        switch (node)
        {
            case YamlMapping map:
                if (map["components"] is YamlSequence components)
                    foreach (var c in components.Items.OfType<YamlMapping>())
                        if (c["type"] is YamlScalar { IsNull: false } type) names.Add(type.Value);
                if (map["template"] is YamlScalar { IsNull: false } template) reach($"templates/{template.Value}.yaml");
                if (map["asset"] is YamlScalar { IsNull: false } asset) reach($"assets/{asset.Value}.yaml");
                foreach (var (_, value) in map.Entries) Visit(value, names, reach);
                break;
            case YamlSequence seq:
                foreach (var item in seq.Items) Visit(item, names, reach);
                break;
            // a plain asset reference is its path under assets/
            case YamlScalar { IsNull: false } scalar when scalar.Value.Contains('/'):
                reach($"assets/{scalar.Value}.yaml");
                break;
        }
    }
}
