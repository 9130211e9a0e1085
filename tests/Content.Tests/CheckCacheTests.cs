/*
 * Exercises the content check record by opening several libraries in turn over the same in-memory
 * files and the same record folder. The first clean CheckScene leaves a record; a later library
 * with unchanged files may then skip compiling the arena template, which CompiledTemplates
 * reveals. Tests compare the object trees built both ways, edit files after a clean check, damage
 * the record or forge one. Built and Dump turn a running world into text, so one string comparison
 * covers names, transforms and component values.
 */
using System.Globalization;
using System.Text;
using Content.Tests.Kit;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace Content.Tests;

/// <summary>
/// A clean check kept in the data folder lets unchanged content leave its inactive levels
/// uncompiled until they are used; any change, a broken record or the check command sees everything.
/// </summary>
public sealed class CheckCacheTests : IDisposable
{
    /// <summary>
    /// Arena is placed twice, once renamed and once moved, so overrides can be told apart from the
    /// template's own values. Nothing outside points into arena, while the menu's probe reaches
    /// into the side level.
    /// </summary>
    const string Scene = """
        objects:
          - name: Menu
            components:
              - type: Counter
                fields: {counter: 1}
              - type: CreateProbe
                fields: {other: {path: Levels/Side/Score, component: Counter}}
          - name: Levels
            children:
              - template: levels/arena
                name: First
                active: false
              - template: levels/arena
                active: false
                position: [0, 0, 9]
              - template: levels/side
                active: false
        """;

    const string Arena = """
        name: Arena
        tag: Level
        position: [1, 2, 3]
        scale: 2
        components:
          - type: Counter
            fields: {counter: 5, purpose: arena}
        children:
          - name: Score
            components:
              - type: Counter
                fields: {counter: 7}
              - type: CreateProbe
                fields: {other: {path: Arena, component: Counter}, later: Arena/Inner/Deep}
          - name: Inner
            active: false
            children:
              - name: Deep
                components:
                  - type: Counter
                    fields: {counter: 3}
        """;

    const string Side = """
        name: Side
        children:
          - name: Score
            components:
              - type: Counter
                fields: {counter: 11}
        """;

    const string ArenaFile = "templates/levels/arena.yaml";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// empty folder and unedited files.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("check-cache-").FullName;
    readonly ContentCheckCache cache;
    readonly MemoryContentFiles files = new MemoryContentFiles()
        .Set("build.yaml", "scenes: [scenes/main.yaml]")
        .Set("scenes/main.yaml", Scene)
        .Set(ArenaFile, Arena)
        .Set("templates/levels/side.yaml", Side);

    public CheckCacheTests()
    {
        Registry.Ensure();
        cache = new ContentCheckCache(data);
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Each call gives a library with no compiled templates of its own, much like a restart; only
    /// the files and the record carry over.
    /// </summary>
    ContentLibrary Open() => new(files) { CheckCache = cache };

    /// <summary>The level roots as the scene leaves them, then every object after each level was switched on.</summary>
    static string Built(ContentLibrary library)
    {
        using var host = Fixtures.Host(library);
        var levels = host.World.Lifecycle.Roots.Single(r => r.Name == "Levels").Transform;
        var text = new StringBuilder();
        // The level roots are gathered and written down before any is switched on, because the
        // inactive state is part of what must match.
        var roots = Enumerable.Range(0, levels.ChildCount).Select(i => levels.GetChild(i).SceneObject).ToArray();
        foreach (var r in roots) text.Append(Line(r)).Append('\n');
        foreach (var r in roots) r.SetActive(true);
        host.Frame();
        foreach (var root in host.World.Lifecycle.Roots) Dump(root, "", text);
        return text.ToString();
    }

    /// <summary>
    /// Invariant culture keeps the number format the same on every machine, as the tests search for
    /// literal text such as "at=&lt;1, 2, 3&gt;".
    /// </summary>
    static string Line(SceneObject o) => string.Create(CultureInfo.InvariantCulture,
        $"{o.Name} active={o.ActiveSelf} tag={o.Tag} layer={o.Layer} at={o.Transform.LocalPosition} scale={o.Transform.LocalScale}");

    /// <summary>
    /// The indent grows by two spaces per level, so an object under the wrong parent changes the
    /// text even if its own values are right.
    /// </summary>
    static void Dump(SceneObject o, string indent, StringBuilder text)
    {
        text.Append(indent).Append(Line(o));
        foreach (var c in o.Components)
        {
            text.Append(" | ").Append(c.GetType().Name);
            if (c is Counter k) text.Append(CultureInfo.InvariantCulture, $" {k.counter} {k.purpose}");
            if (c is CreateProbe p) text.Append(CultureInfo.InvariantCulture, $" saw {p.seenCounter} {p.sawLater} later={p.later?.Name}");
        }
        text.Append('\n');
        foreach (var child in o.Transform.Children) Dump(child.SceneObject, indent + "  ", text);
    }

    [Fact]
    public void A_level_left_uncompiled_builds_the_same_objects_as_one_compiled_at_once()
    {
        // The folder holds no record yet, so this library has to compile everything, and its clean
        // check writes the record the lazy one relies on.
        var eager = Open();
        Assert.Empty(eager.CheckScene(0));
        Assert.Contains(ArenaFile, eager.CompiledTemplates);
        var eagerTree = Built(eager);

        var lazy = Open();
        Assert.Empty(lazy.CheckScene(0));
        // Side is seen into by the menu, so it is compiled with the scene
        Assert.DoesNotContain(ArenaFile, lazy.CompiledTemplates);
        Assert.Contains("templates/levels/side.yaml", lazy.CompiledTemplates);
        var lazyTree = Built(lazy);
        // Building switched the levels on, which forced the skipped template to be compiled after
        // all.
        Assert.Contains(ArenaFile, lazy.CompiledTemplates);

        Assert.Equal(eagerTree, lazyTree);
        // First keeps the template's position and scale under a new name; the second copy keeps
        // the name Arena but takes its position from the scene.
        Assert.Contains("First active=False tag=Level layer=0 at=<1, 2, 3> scale=<2, 2, 2>", lazyTree);
        Assert.Contains("Arena active=False tag=Level layer=0 at=<0, 0, 9>", lazyTree);
    }

    [Fact]
    public void An_edit_after_a_clean_check_is_reported_where_it_is()
    {
        Assert.Empty(Open().CheckScene(0));
        files.Set(ArenaFile, Arena.Replace("type: Counter\n    fields: {counter: 5", "type: NoSuchThing\n    fields: {counter: 5"));

        var errors = Open().CheckScene(0);
        var e = errors.First(x => x.File == ArenaFile);
        // The position is that of the type's value: four characters of indent and dash, then
        // "type: ", put it at column 11.
        Assert.Equal((6, 11), (e.Line, e.Column));
        Assert.Contains("NoSuchThing", e.Message);
    }

    [Fact]
    public void An_edit_while_running_on_a_kept_check_is_reported_and_its_fix_builds()
    {
        // This first library only leaves the record; the second one runs on it and has not
        // compiled arena when the edit arrives.
        Assert.Empty(Open().CheckScene(0));
        var lazy = Open();
        Assert.Empty(lazy.CheckScene(0));
        files.Set(ArenaFile, Arena.Replace("counter: 7", "counter: seven"));
        var errors = lazy.Reload(new[] { ArenaFile });
        Assert.Contains(errors, e => e.File == ArenaFile && e.Line == 12);

        files.Set(ArenaFile, Arena.Replace("counter: 7", "counter: 8"));
        Assert.Empty(lazy.Reload(new[] { ArenaFile }));
        Assert.Contains("Score active=True tag=Untagged layer=0 at=<0, 0, 0> scale=<1, 1, 1> | Counter 8", Built(lazy));
    }

    /// <summary>
    /// In order: an empty file, unreadable text, a foreign key without an end line, the right key
    /// without an end line, and a complete record with an unknown entry. The test replaces {key}
    /// with the real key, so the last two rows cannot be turned down for a wrong key.
    /// </summary>
    public static TheoryData<string> BrokenRecords => new()
    {
        { "" },
        { "\u0001\u0002 not a record" },
        { "content-check\t1\nkey\tABC\nscene\tscenes/main.yaml\n" },
        { "content-check\t1\nkey\t{key}\nroot\ttemplates/levels/arena.yaml\tArena\n" },
        { "content-check\t1\nkey\t{key}\nuses\tscenes/main.yaml\nbogus\t1\nend\n" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_record_is_ignored_and_written_again(string record)
    {
        // The probe keeps its record in a folder of its own, so it can work out the content key
        // without touching the record under test.
        var probe = new ContentLibrary(files) { CheckCache = new ContentCheckCache(Path.Combine(data, "probe")) };
        probe.CheckScene(0);
        File.WriteAllText(cache.Path, record.Replace("{key}", probe.ContentKey));

        var library = Open();
        Assert.Empty(library.CheckScene(0));
        // A compiled arena shows the record was not relied on; the key read back next shows a good
        // one took its place.
        Assert.Contains(ArenaFile, library.CompiledTemplates);
        Assert.Equal(probe.ContentKey, cache.Read()?.Key);
    }

    [Fact]
    public void The_check_command_checks_everything_whatever_the_record_says()
    {
        Assert.Empty(Open().CheckScene(0));
        // Read before the edit, so the forged record can carry the scenes, uses and roots of a
        // clean check.
        var good = cache.Read()!;
        files.Set(ArenaFile, Arena.Replace("counter: 7", "counter: seven"));
        var broken = Open();
        // The check must run on the broken files first, because the forged record needs the key of
        // exactly that content.
        Assert.NotEmpty(broken.CheckScene(0));
        // a record that vouches for the broken files, as a stale or tampered one might
        var forged = new ContentCheckCache.Record(broken.ContentKey!);
        forged.Scenes.UnionWith(good.Scenes);
        foreach (var (f, u) in good.Uses) forged.Uses[f] = u;
        foreach (var (f, r) in good.Roots) forged.Roots[f] = r;
        cache.Write(forged);

        var output = new StringWriter();
        Assert.Equal(ContentCheck.Failed, ContentCheck.Run(Open(), output));
        Assert.Contains($"{ArenaFile}:12:", output.ToString());
    }
}
