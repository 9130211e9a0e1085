/*
 * Checks how often content files are read and which objects survive a reload. Tests usually copy
 * the basic fixture into memory, edit its text with Set, pass the changed paths to Reload, and
 * then inspect the library or the running scene. Paths are relative to the content root with
 * forward slashes, as Fixtures.InMemory stores them. CountingFiles wraps the memory files where
 * the number of reads matters, and the watcher test uses a temporary folder on disk instead.
 */
using Content.Tests.Kit;
using Engine.Content;
using Engine.Scenes;

namespace Content.Tests;

public sealed class ReloadTests
{
    /// <summary>
    /// Some tests check or parse content before Fixtures.Host runs, so the types must be registered
    /// by then.
    /// </summary>
    public ReloadTests() => Registry.Ensure();

    [Fact]
    public void Each_file_is_read_once_however_often_the_scene_loads()
    {
        var files = new CountingFiles(Fixtures.InMemory("basic"));
        var library = new ContentLibrary(files);
        using var host = Fixtures.Host(library);
        // Host has already started scene 0, so these three loads come on top of the first one.
        for (int i = 0; i < 3; i++)
        {
            host.Scenes.Load(0);
            host.Frame();
        }
        // Assert.All passes on an empty collection, so this guards the next check.
        Assert.NotEmpty(files.Reads);
        Assert.All(files.Reads, r => Assert.Equal(1, r.Value));
        // A single Manager shows that the roots of the earlier loads are gone.
        Assert.Single(host.World.Lifecycle.Roots, r => r.Name == "Manager");
    }

    [Fact]
    public void Reload_reparses_changed_files_only_and_keeps_asset_and_template_identity()
    {
        var mem = Fixtures.InMemory("basic");
        var files = new CountingFiles(mem);
        var library = new ContentLibrary(files);
        using var host = Fixtures.Host(library);
        var table = library.Asset<ScoreTable>("scores");
        var more = library.Asset<ScoreTable>("more");
        var template = library.Template("props/coin");
        // Set only in memory: if the reload also rebuilt this unchanged asset, the 55 would be
        // lost.
        more.best = 55;

        // The text is read through mem, not files, so the edit itself does not count as a read.
        mem.Set("assets/scores.yaml", mem.Read("assets/scores.yaml").Replace("best: 10", "best: 12"));
        mem.Set("templates/props/coin.yaml", mem.Read("templates/props/coin.yaml").Replace("counter: 1,", "counter: 2,"));
        Assert.Empty(library.Reload(new[] { "assets/scores.yaml", "templates/props/coin.yaml" }));
        host.Scenes.Load(0);
        host.Frame();

        // One read for the first load and one for the reload; files not named in Reload stay at 1.
        Assert.Equal(2, files.Reads["assets/scores.yaml"]);
        Assert.Equal(1, files.Reads["assets/more.yaml"]);
        Assert.Equal(1, files.Reads["scenes/main.yaml"]);
        Assert.Same(table, library.Asset<ScoreTable>("scores"));
        Assert.Equal(12, table.best);
        Assert.Equal(55, more.best);
        Assert.Same(template, library.Template("props/coin"));
        Assert.Equal(2f, template.GetComponent<Counter>()!.counter);
        // The template object is kept and given its content anew, so a second Counter would mean
        // the old components were left on it.
        Assert.Single(template.GetComponents<Counter>());
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(2f, copy.GetComponent<Counter>()!.counter);
    }

    [Fact]
    public void A_reload_builds_again_only_the_templates_that_depend_on_a_changed_file()
    {
        var mem = Fixtures.InMemory("basic");
        mem.Set("templates/props/gem.yaml", "name: Gem\nchildren:\n  - name: Facet\n");
        mem.Set("templates/props/chest.yaml", "name: Chest\nchildren:\n  - template: props/coin\n    name: Loot\n");
        var library = new ContentLibrary(mem);
        using var host = Fixtures.Host(library);
        var gem = library.Template("props/gem");
        var chest = library.Template("props/chest");
        // Children are remembered because a template's root keeps its identity across a reload and
        // so cannot show a rebuild. Chest places coin as Loot and must be rebuilt; gem does not
        // use coin, so its Facet must stay the same object.
        var facet = gem.Transform.Find("Facet")!.SceneObject;
        var loot = chest.Transform.Find("Loot")!.SceneObject;

        mem.Set("templates/props/coin.yaml", mem.Read("templates/props/coin.yaml").Replace("counter: 1,", "counter: 3,"));
        Assert.Empty(library.Reload(new[] { "templates/props/coin.yaml" }));

        Assert.Same(facet, library.Template("props/gem").Transform.Find("Facet")!.SceneObject);
        var newLoot = library.Template("props/chest").Transform.Find("Loot")!.SceneObject;
        Assert.NotSame(loot, newLoot);
        Assert.Equal(3f, newLoot.GetComponent<Counter>()!.counter);
    }

    [Fact]
    public void Files_parsed_ahead_are_read_once_and_a_reload_reads_the_changed_one_again()
    {
        var mem = Fixtures.InMemory("basic");
        var files = new CountingFiles(mem);
        var library = new ContentLibrary(files);
        library.ParseAhead();
        Assert.Empty(library.CheckScene(0));
        using var host = Fixtures.Host(library);
        Assert.Equal(10, library.Asset<ScoreTable>("scores").best);
        // ReadsNow copies the counts under the lock, since worker threads may still be adding to
        // them. A file parsed ahead must not be read again when the check or the host needs it.
        Assert.All(files.ReadsNow(), r => Assert.Equal(1, r.Value));

        mem.Set("assets/scores.yaml", mem.Read("assets/scores.yaml").Replace("best: 10", "best: 14"));
        Assert.Empty(library.Reload(new[] { "assets/scores.yaml" }));
        Assert.Equal(14, library.Asset<ScoreTable>("scores").best);
        Assert.Equal(2, files.ReadsNow()["assets/scores.yaml"]);
    }

    [Fact]
    public void A_reload_that_breaks_a_file_reports_and_the_scene_does_not_build()
    {
        var mem = Fixtures.InMemory("basic");
        var library = new ContentLibrary(mem);
        using var host = Fixtures.Host(library);
        mem.Set("scenes/second.yaml", "objects:\n  - name: Only\n    components:\n      - type: Nope\n");
        var errors = library.Reload(new[] { "scenes/second.yaml" });
        Assert.Contains(errors, e => e.File == "scenes/second.yaml" && e.Line == 4 && e.Message.Contains("unknown component type 'Nope'"));
        Assert.Throws<ContentException>(() => library.BuildScene(1, host.World));
    }

    [Fact]
    public void Watcher_flags_a_changed_file_and_reload_picks_it_up()
    {
        // The random name keeps parallel or repeated runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "content-watch-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDir(Fixtures.Folder("basic"), dir);
            var library = new ContentLibrary(dir);
            using var host = Fixtures.Host(library);
            using var watcher = new ContentWatcher(library, dir) { Settle = TimeSpan.FromMilliseconds(20) };
            Assert.False(watcher.TryTakeChange());
            var file = Path.Combine(dir, "assets", "scores.yaml");
            File.WriteAllText(file, File.ReadAllText(file).Replace("best: 10", "best: 11"));
            // Change notices arrive asynchronously, so the flag is polled every 20 ms. The loop
            // ends at the first change, or after ten seconds, when the assertion fails.
            var until = DateTime.UtcNow.AddSeconds(10);
            bool seen = false;
            while (!seen && DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
                seen = watcher.TryTakeChange();
            }
            Assert.True(seen);
            // Taking a change clears it, so one edit must not be reported twice.
            Assert.False(watcher.TryTakeChange());
            Assert.True(watcher.ReloadCurrentScene(host));
            host.Frame();
            Assert.Equal(11, library.Asset<ScoreTable>("scores").best);
        }
        finally
        {
            // The host and watcher are declared inside the try block, so they are disposed before
            // the folder is deleted. An IOException is swallowed to keep failed cleanup from
            // hiding the test's result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Creates each parent folder first, because File.Copy does not. Copying without overwrite
    /// throws if a target exists, so the destination should be new.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// Compute, Weigh and Twice return int or bool, yet are bound as event calls. Only the log can
    /// show that they ran: Twice gets the dynamic 4 and logs Twice(4), and its result of 8 goes
    /// nowhere.
    /// </summary>
    [Fact]
    public void Operations_with_a_result_bind_from_content_and_drop_the_result()
    {
        var files = Fixtures.InMemory("basic");
        files.Set("scenes/main.yaml",
            "objects:\n  - name: Manager\n    components:\n      - type: Receiver\n        id: r\n      - type: Source\n        fields:\n" +
            "          Event:\n            - {target: {id: r}, call: Compute()}\n            - {target: {id: r}, call: Weigh(float), arg: 2.5}\n" +
            "          IntEvent:\n            - {target: {id: r}, call: Twice(int), dynamic: true}\n");
        var library = new ContentLibrary(files);
        Assert.Empty(library.CheckAll());
        using var host = Fixtures.Host(library);
        var m = host.World.Lifecycle.Roots.Single(r => r.Name == "Manager");
        m.GetComponent<Source>()!.Event.Invoke();
        m.GetComponent<Source>()!.IntEvent.Invoke(4);
        Assert.Equal(new[] { "Compute()", "Weigh(2.5)", "Twice(4)" }, m.GetComponent<Receiver>()!.calls);
    }
}
