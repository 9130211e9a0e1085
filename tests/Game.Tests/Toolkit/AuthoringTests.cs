/*
 * Checks the authoring commands that write module templates and asset files as YAML, and that the
 * content system accepts what they write. Each test writes into a temporary folder of its own. The
 * stronger tests feed the written text into an in-memory ContentLibrary, run its check and, for
 * modules, build the scene from it. The writers return null on success and a message when they
 * refuse.
 */
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Game.Boot;
using Quorvel.authoring;
using Quorvel.modules;
using Quorvel.StateMachine;

namespace Game.Tests.Toolkit;

public sealed class AuthoringTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test a separate folder, so files from one cannot make another
    /// fail with an "already exists" refusal.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "toolkit-authoring-" + Guid.NewGuid().ToString("N"));

    public AuthoringTests()
    {
        // Content types are registered before any test body, because the tests name, list and
        // build them through the content system.
        GameSetup.RegisterContentTypes();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// One case per entry in ModuleAuthoring.Modules, so a module added to that list is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> DisplayNames()
    {
        var d = new TheoryData<string>();
        foreach (var (name, _) in ModuleAuthoring.Modules) d.Add(name);
        return d;
    }

    /// <summary>A content folder around one written template, as a designer would place it.</summary>
    static ContentLibrary LibraryWith(string templateText) => new(new MemoryContentFiles()
        .Set("build.yaml", "scenes:\n  - scenes/main.yaml\n")
        .Set("scenes/main.yaml", "objects:\n  - template: made\n")
        .Set("templates/made.yaml", templateText));

    /// <summary>
    /// Builds the same module twice in one world, once from the written file and once through
    /// CreateAsset, and compares the two trees by their Shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(DisplayNames))]
    public void A_written_module_file_is_valid_content_that_builds_what_CreateAsset_builds(string displayName)
    {
        var path = Path.Combine(dir, "made.yaml");
        Assert.Null(ModuleAuthoring.WriteModuleFile(displayName, path));
        var library = LibraryWith(File.ReadAllText(path));
        Assert.Empty(library.CheckAll());

        var type = ModuleAuthoring.Modules.Single(m => m.DisplayName == displayName).Type;
        using var host = new GameHost(new HeadlessPlatform(), new ContentScenes(library));
        host.Start(0);
        // Must be read before CreateAsset runs: Single relies on the template's object being the
        // sole root. The command then adds its own root, which is taken from the end of the list.
        var fromFile = host.World.Lifecycle.Roots.Single();
        // CreateAsset is a static method without parameters on each module type, so it is reached
        // by reflection with no target and no arguments.
        type.GetMethod("CreateAsset")!.Invoke(null, null);
        var fromCommand = host.World.Lifecycle.Roots[^1];
        Assert.Equal(Shape(fromCommand), Shape(fromFile));
        Assert.Equal(displayName, fromFile.Name);
        if (type == typeof(Quorvel.StateMachine.StateMachine))
        {
            // Shape lists the names of the states but not which one is current, so the starting
            // state is checked separately.
            var machine = fromFile.GetComponent<Quorvel.StateMachine.StateMachine>()!;
            Assert.Equal("idle", Fields.Get<StateClass>(machine, "CurrentState").StateName);
        }
    }

    // names, component types and state names down the tree
    static string Shape(SceneObject o) =>
        o.Name + "[" + string.Join(",", o.Components.Select(c => c.GetType().Name + (c is StateClass s ? ":" + s.StateName : ""))) + "]"
        + "(" + string.Join(";", o.Transform.Children.Select(c => Shape(c.SceneObject))) + ")";

    [Theory]
    [InlineData("coins module")]
    [InlineData("CoinsModule")]
    [InlineData("Quorvel.modules.CoinsModule")]
    public void A_module_may_be_named_loosely_when_that_names_one(string name)
    {
        // The trailing separator marks the path as a folder, so the file takes the module's
        // display name, whichever loose form was asked for.
        Assert.Null(ModuleAuthoring.WriteModuleFile(name, dir + Path.DirectorySeparatorChar, out var written));
        Assert.Equal(Path.Combine(dir, "Coins Module.yaml"), written);
        Assert.Contains("name: \"Coins Module\"", File.ReadAllText(written!));
    }

    [Fact]
    public void Bad_requests_are_refused_with_a_reason_and_lose_nothing()
    {
        // One letter short of "Coins Module" is not a match: loose naming covers case, spacing and
        // type names, not near misses. The message lists the valid names, and no file is made.
        var error = ModuleAuthoring.WriteModuleFile("Coin Module", Path.Combine(dir, "x.yaml"));
        Assert.StartsWith("no module is called 'Coin Module'; the modules are \"Audio Module\"", error);
        Assert.False(File.Exists(Path.Combine(dir, "x.yaml")));

        var existing = Path.Combine(dir, "keep.yaml");
        File.WriteAllText(existing, "mine");
        Assert.Contains("already exists", ModuleAuthoring.WriteModuleFile("Coins Module", existing));
        Assert.Equal("mine", File.ReadAllText(existing));

        Assert.Contains("content files end in .yaml", ModuleAuthoring.WriteModuleFile("Coins Module", Path.Combine(dir, "x.txt")));
    }

    [Fact]
    public void Paths_without_an_extension_get_one_and_missing_folders_are_made()
    {
        Assert.Null(ModuleAuthoring.WriteModuleFile("hit Module", Path.Combine(dir, "modules", "hits")));
        Assert.True(File.Exists(Path.Combine(dir, "modules", "hits.yaml")));
    }

    /// <summary>
    /// An empty file argument makes Path.Combine return the folder itself, and the writer then
    /// picks the name. For LevelBatches that name comes from the last part of the menu path, giving
    /// "New LevelBatch.yaml".
    /// </summary>
    [Theory]
    [InlineData("LevelBatches", "batch.yaml", "batch.yaml")]
    [InlineData("Quorvel_V3/ModuleData/LevelBatch", "", "New LevelBatch.yaml")]
    [InlineData("Quorvel.modules.LevelBatches", "", "New LevelBatch.yaml")]
    [InlineData("SceneObjectChannel", "", "New SceneObjectChannel.yaml")]
    public void New_asset_files_by_type_or_menu_path(string type, string file, string expected)
    {
        Assert.Null(AssetAuthoring.WriteAssetFile(type, Path.Combine(dir, file), out var written));
        Assert.Equal(Path.Combine(dir, expected), written);
        var text = File.ReadAllText(written!);
        // Three of the four cases name the same type and must give identical text; for
        // SceneObjectChannel just the path is checked.
        if (type.Contains("LevelBatch"))
            Assert.Equal("type: Quorvel.modules.LevelBatches\nfields:\n  calledTimes: 0\n  sendRandom: false\n  levels: []\n", text);
    }

    [Fact]
    public void Every_asset_type_gets_a_file_the_content_check_accepts()
    {
        var files = new MemoryContentFiles().Set("build.yaml", "scenes:\n  - scenes/main.yaml\n").Set("scenes/main.yaml", "objects: []\n");
        int n = 0;
        foreach (var t in ContentTypes.AssetTypes)
        {
            // Abstract types and those without a public parameterless constructor are skipped,
            // since no default instance can be made from them.
            if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null) continue;
            // The running number keeps file names distinct without depending on type names.
            var path = Path.Combine(dir, $"a{n++}.yaml");
            Assert.Null(AssetAuthoring.WriteAssetFile(ContentTypes.FullName(t), path));
            files.Set($"assets/{Path.GetFileName(path)}", File.ReadAllText(path));
        }
        Assert.Empty(new ContentLibrary(files).CheckAll());
    }

    /// <summary>
    /// "LevelBatch" alone is refused although the full menu path ending in it is accepted above. A
    /// base type is found but refused with a different message.
    /// </summary>
    [Theory]
    [InlineData("LevelBatch", "no asset type is called 'LevelBatch'")]
    [InlineData("Asset", "Engine.Scenes.Asset is a base type")]
    [InlineData("Mesh", "Engine.Rendering.Mesh is a base type")]
    public void Unknown_or_base_asset_types_are_refused(string type, string expected)
    {
        Assert.StartsWith(expected, AssetAuthoring.WriteAssetFile(type, Path.Combine(dir, "x.yaml")));
        Assert.False(File.Exists(Path.Combine(dir, "x.yaml")));
    }

    [Fact]
    public void A_name_that_looks_like_yaml_stays_one_string()
    {
        // The colon, line break and inner quote all end up inside one double-quoted scalar, with
        // the last two escaped, so none of them can be read as YAML structure.
        Assert.Equal("\"a: b\\n  c\\\"d\"", ContentYaml.Quote("a: b\n  c\"d"));
    }
}
