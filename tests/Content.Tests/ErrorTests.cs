/*
 * Feeds small in-memory content sets, most with one deliberate mistake, to ContentLibrary and
 * checks the file, line, column and wording of what it reports. Content supplies the build list
 * and a few valid neighbours, Check runs CheckAll over them, and the theories compare the single
 * resulting error with their table row. The remaining tests cover several errors at once, template
 * cycles, errors that merely follow from others, and the refusal to build a scene that has errors.
 */
using Content.Tests.Kit;
using Engine.Content;

namespace Content.Tests;

public sealed class ErrorTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so Ensure is called many times in one run and
    /// must bear repetition.
    /// </summary>
    public ErrorTests() => Registry.Ensure();

    // lines 1-9; a case's own lines start at line 10, as fields of the Source
    const string Head =
        "objects:\n" +
        "  - name: Manager\n" +
        "    id: manager\n" +
        "    components:\n" +
        "      - type: Receiver\n" +
        "        id: receiver\n" +
        "      - type: Counter\n" +
        "      - type: Source\n" +
        "        fields:\n";

    /// <summary>
    /// The asset scores and the template coin are there to be referred to, misused or nearly named:
    /// 'coins' gets the suggestion 'coin' because coin.yaml exists. The file set is returned rather
    /// than a library, so a test can add or replace files before anything reads them.
    /// </summary>
    static MemoryContentFiles Content(string scene) => new MemoryContentFiles()
        .Set("build.yaml", "scenes:\n  - scenes/s.yaml\n")
        .Set("scenes/s.yaml", scene)
        .Set("assets/scores.yaml", "type: ScoreTable\n")
        .Set("templates/coin.yaml", "name: Coin\n");

    /// <summary>
    /// CheckAll covers the neighbouring files as well as the scene, so an error in one of those
    /// would break the Assert.Single of the callers.
    /// </summary>
    static IReadOnlyList<ContentError> Check(string scene) => new ContentLibrary(Content(scene)).CheckAll();

    public static TheoryData<string, int, int, string> FieldCases => new()
    {
        { "          target: Manager/Foot\n", 10, 19, "missing reference 'Manager/Foot': 'Manager' has no child 'Foot'" },
        { "          target: {id: nobody}\n", 10, 24, "no object or component with id 'nobody'" },
        { "          counterRef: {path: Manager, component: Receiver}\n", 10, 50, "Receiver is not a Counter" },
        { "          anchor: ../Up\n", 10, 19, "missing reference '../Up': '../Up' climbs above the top of this file" },
        { "          callbacks: x\n", 10, 22, "field 'callbacks' (Action (not settable from content)) cannot be set from content" },
        { "          lookup: {a: 1}\n", 10, 19, "cannot be set from content" },
        { "          table: nope\n", 10, 18, "missing asset 'nope' (no assets/nope.yaml)" },
        { "          channel: scores\n", 10, 20, "'scores' is a ScoreTable, not a SceneObjectChannel" },
        { "          prefabs: [{template: coins}]\n", 10, 32, "missing template 'coins' (no templates/coins.yaml) (did you mean 'coin'?)" },
        { "          prefabs: [{template: ../../etc/passwd}]\n", 10, 32, "is not a content path" },
        { "          counterRef: {template: coin}\n", 10, 24, "a template can go only in a SceneObject or Transform field" },
        { "          tagret: Manager\n", 10, 11, "Source has no field 'tagret' (did you mean 'target'?)" },
        { "          entries: [{tagName: [1]}]\n", 10, 31, "expected a text, found a list" },
        { "          entries: [{tagNme: a}]\n", 10, 22, "Entry has no field 'tagNme' (did you mean 'tagName'?)" },
        { "          entries: 3\n", 10, 20, "expected a list of record Source.Entry, found '3'" },
        { "          Event:\n            - {target: {id: receiver}, call: DoEvnt()}\n", 11, 46, "Receiver has no operation 'DoEvnt' (did you mean 'DoEvent'?)" },
        { "          Event:\n            - {target: {id: receiver}, call: DoEvent(string)}\n", 11, 46, "Receiver.DoEvent has no form taking string; it has DoEvent(), DoEvent(float), DoEvent(int)" },
        { "          Event:\n            - {target: {id: receiver}, call: Say}\n", 11, 46, "Receiver.Say takes an argument: write its type in the call (Say(string))" },
        { "          Event:\n            - {target: {id: receiver}, call: Say(string)}\n", 11, 46, "Say(string) needs 'arg': a string" },
        { "          Event:\n            - {target: {id: receiver}, call: DoEvent(), arg: 1}\n", 11, 62, "DoEvent() takes no argument" },
        { "          Event:\n            - {target: {id: receiver}, call: DoEvent(int), arg: 1.5}\n", 11, 65, "expected a whole number, found '1.5'" },
        { "          Event:\n            - {target: {id: receiver}, call: Spin()}\n", 11, 46, "Receiver has no operation 'Spin'" },
        { "          Event:\n            - {target: {id: receiver}, call: Two(int)}\n", 11, 46, "Receiver has no operation 'Two'" },
        { "          Event:\n            - {target: {id: receiver}, call: Touch(Collider), arg: Manager}\n", 11, 68, "'Manager' has no Collider component" },
        { "          Event:\n            - {target: {id: receiver}, call: Take(SceneObject), dynamic: true}\n", 11, 74, "this event list carries no argument to pass on" },
        { "          IntEvent:\n            - {target: {id: receiver}, call: Take(SceneObject), dynamic: true}\n", 11, 74, "this event list carries int, which Take(SceneObject) cannot take" },
        { "          Event:\n            - {target: Manager, component: Recever, call: DoEvent()}\n", 11, 44, "unknown component type 'Recever' (did you mean 'Receiver'?)" },
        { "          Event:\n            - {target: Manager, call: Destroy()}\n", 11, 39, "SceneObject has no operation 'Destroy'" },
        { "          Event:\n            - {target: Manager, calls: SetActive(bool)}\n", 11, 33, "'calls' is not part of a listener" },
        { "          Event:\n            - {call: SetActive(bool), arg: true}\n", 11, 15, "a listener needs exactly one of 'target' (an object or component) or 'asset'" },
        { "          Event:\n            - {target: Manager, call: 'Set Active(bool)'}\n", 11, 39, "is not an operation" },
        { "          Event:\n            - {asset: scores, call: Bump(int)}\n", 11, 37, "ScoreTable.Bump has no form taking int" },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void Field_errors_are_located_and_plain(string lines, int line, int column, string message)
    {
        var errors = Check(Head + lines);
        // One mistake must give one error; a second message that only follows from the first fails
        // the case.
        var e = Assert.Single(errors);
        Assert.Equal("scenes/s.yaml", e.File);
        // Contains lets a row quote just the telling part of a message, as the 'lookup' row does
        // with 'cannot be set from content'.
        Assert.Contains(message, e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
    }

    public static TheoryData<string, int, int, string> ObjectCases => new()
    {
        { "objects:\n  - name: A\n    components:\n      - type: Spiner\n", 4, 15, "unknown component type 'Spiner' (did you mean 'Spinner'?)" },
        { "objects:\n  - name: A\n    components:\n      - type: Twin\n", 4, 15, "'Twin' names several component types; write the full name: Content.Tests.Kit.Alpha.Twin or Content.Tests.Kit.Beta.Twin" },
        { "objects:\n  - name: A\n    positon: [1, 2, 3]\n", 3, 5, "unknown object key 'positon' (did you mean 'position'?)" },
        { "objects:\n  - name: A\n    position: [1, 2]\n", 3, 15, "expected vector3 [x, y, z]: 3 numbers, found 2" },
        { "objects:\n  - name: A\n    layer: 40\n", 3, 12, "'layer' is a number from 0 to 31" },
        { "objects:\n  - name: A\n    id: x\n  - name: B\n    id: x\n", 5, 9, "duplicate id 'x' in this file" },
        { "objects:\n  - name: A\n    components:\n      - type: Spinner\n        speed: 2\n", 5, 9, "unknown component key 'speed' (fields go under 'fields:')" },
        { "objects:\n  - name: A\n    components:\n      - type: Spinner\n        fields: {mode: Spinn}\n", 5, 24, "'Spinn' is not a value of Spinner.Mode; it has Idle, Spin, Wobble (did you mean 'Spin'?)" },
        { "objects:\n  - name: A\n    components:\n      - type: Spinner\n        fields: {mode: 1}\n", 5, 24, "'1' is not a value of Spinner.Mode" },
        { "objects:\n  - name: A\n    components:\n      - type: Spinner\n        fields: {count: 99999999999}\n", 5, 25, "out of range for Int32" },
        { "objects:\n  - name: A\n    components:\n      - type: Spinner\n        fields: {speed: 1, speed: 2}\n", 5, 28, "'speed' is set twice in this mapping" },
        { "objects:\n  - name: A\n    template: coin\n    override:\n      - component: Spinner\n        fields: {speed: 1}\n", 5, 20, "'A' has no Spinner component" },
        { "objects:\n  - name: A\n    override: []\n", 3, 15, "'override' works only on a template instance" },
        { "objects:\n  - name: A\n    template: nothing\n", 3, 15, "missing template 'nothing'" },
        { "objects:\n  - name: [A\n", 3, 1, "YAML syntax" },
        { "objects:\n  - &a {name: A}\n  - *a\n", 2, 5, "anchors (&name) are not supported" },
        { "objects:\n  - !!python/object {name: A}\n", 2, 5, "tags (!name) are not supported" },
        { "objcts: []\n", 1, 1, "unknown scene key 'objcts' (did you mean 'objects'?)" },
        { "objects:\n  - name: A/B\n", 2, 11, "object name 'A/B' contains '/'" },
        { "objects:\n  - name: ..\n", 2, 11, "'..' cannot be an object name" },
        { "objects:\n  - name: ''\n", 2, 11, "an object name cannot be empty" },
        { "objects:\n  - name: \"a\\tb\"\n", 2, 11, "an object name cannot contain control characters" },
        { "objects:\n  - name: A\n    position: [1e39, 0, 0]\n", 3, 16, "1e39 is beyond the range of a float" },
        { "objects:\n  - name: A\n    scale: -4e40\n", 3, 12, "-4e40 is beyond the range of a float" },
        { "objects:\n  - name: A\n    components:\n\t- type: Spinner\n", 4, 1, "a tab is used for indentation: indent with spaces" },
        { "objects:\n  - name: A\n    components:\n      - type: Spinner\n        fields:\n    \t  speed: 2\n", 6, 5, "a tab is used for indentation" },
    };

    [Theory]
    [MemberData(nameof(ObjectCases))]
    public void Object_errors_are_located_and_plain(string scene, int line, int column, string message)
    {
        // The row is the complete scene, without Head, so mistakes in top-level keys and in the
        // YAML itself can be tried too.
        var errors = Check(scene);
        var e = Assert.Single(errors);
        Assert.Contains(message, e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_at_once()
    {
        var errors = Check(Head + "          tagret: a\n          table: nope\n          Event: [{target: Nobody, call: X()}]\n");
        Assert.Equal(new[] { 10, 11, 12 }, errors.Select(e => e.Line));
    }

    /// <summary>
    /// Twin alone is rejected in ObjectCases because two namespaces hold one. The full name and the
    /// shorter 'Alpha.Twin' must both pick a single type. The doubled braces in the interpolated
    /// string come out as '{a: 1}', which also proves that the chosen type has a field 'a'.
    /// </summary>
    [Theory]
    [InlineData("Content.Tests.Kit.Alpha.Twin")]
    [InlineData("Alpha.Twin")]
    public void A_qualified_name_settles_an_ambiguous_type(string name) =>
        Assert.Empty(Check($"objects:\n  - name: A\n    components:\n      - type: {name}\n        fields: {{a: 1}}\n"));

    [Fact]
    public void Template_cycles_are_reported()
    {
        // The scene includes a, a includes b, and b includes a again, so the chain can be entered
        // from the scene or from either template file.
        var files = Content("objects:\n  - template: a\n")
            .Set("templates/a.yaml", "name: A\nchildren:\n  - template: b\n")
            .Set("templates/b.yaml", "name: B\nchildren:\n  - template: a\n");
        var errors = new ContentLibrary(files).CheckAll();
        // once, where the loop closes; the includes that only fail because of it say nothing more
        var e = Assert.Single(errors);
        Assert.Equal(("templates/b.yaml", 3, "template cycle: a -> b -> a"), (e.File, e.Line, e.Message));
    }

    [Fact]
    public void A_broken_template_reports_its_own_errors_and_nothing_that_only_follows_from_them()
    {
        var files = Content("objects:\n  - name: Root\n    components:\n      - type: Receiver\n        id: r\n" +
                            "  - name: Levels\n    children:\n      - template: level\n        name: Level\n" +
                            "  - name: Manager\n    components:\n      - type: Source\n        fields:\n" +
                            "          target: Levels/Level/Box\n          Event:\n            - {target: Levels/Level, component: Receiver, call: DoEvent()}\n")
            .Set("templates/level.yaml", "name: Level\ncomponents:\n  - type: Spinner\nchildren:\n  - template: box\n    override:\n      - component: Spinner\n        fields: {speed: 2}\n")
            .Set("templates/box.yaml", "name: Box\ncomponents:\n  - type: Spinnr\n");
        var library = new ContentLibrary(files);
        // Both ways of checking run on the same library, so the second must neither lose the error
        // nor report it twice.
        foreach (var errors in new[] { library.CheckAll(), library.CheckScene(0) })
        {
            var e = Assert.Single(errors);
            Assert.Equal(("templates/box.yaml", 3), (e.File, e.Line));
            Assert.Contains("unknown component type 'Spinnr'", e.Message);
        }
    }

    [Fact]
    public void Fields_referring_to_templates_may_form_loops()
    {
        // The same a and b loop as in the cycle test, but through fields instead of children. A
        // field only points at a template and does not copy it into the tree, so building either
        // one comes to an end.
        var files = Content("objects:\n  - template: a\n")
            .Set("templates/a.yaml", "name: A\ncomponents:\n  - type: Source\n    fields: {prefabs: [{template: b}]}\n")
            .Set("templates/b.yaml", "name: B\ncomponents:\n  - type: Source\n    fields: {prefabs: [{template: a}]}\n");
        var library = new ContentLibrary(files);
        Assert.Empty(library.CheckAll());
        var a = library.Template("a");
        var b = library.Template("b");
        // Assert.Same requires one shared object per template: what Template returns is the very
        // object the other template's field holds. A loader that built a new one for each
        // reference would never finish this loop.
        Assert.Same(b, a.GetComponent<Source>()!.prefabs[0]);
        Assert.Same(a, b.GetComponent<Source>()!.prefabs[0]);
    }

    [Theory]
    [InlineData("scenes:\n  - scenes/missing.yaml\n", 2, 5, "missing scene file 'scenes/missing.yaml'")]
    [InlineData("scenes:\n  - ../outside.yaml\n", 2, 5, "is not a content file")]
    [InlineData("scene: []\n", 1, 1, "unknown key 'scene' (did you mean 'scenes'?)")]
    [InlineData("scenes: []\n", 1, 9, "'scenes' is empty")]
    public void Build_list_errors_are_located(string build, int line, int column, string message)
    {
        // Content is not used, because it would bring its own valid build list and scene file.
        var files = new MemoryContentFiles().Set("build.yaml", build);
        var errors = new ContentLibrary(files).CheckAll();
        // Only the first error is examined, so the build list's own error has to come before any
        // others.
        var e = errors[0];
        Assert.Equal(ContentPaths.BuildList, e.File);
        Assert.Contains(message, e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
    }

    /// <summary>
    /// A null message marks a row that must load without errors; its line and column are then
    /// ignored. That row has one asset refer to another, which is allowed, while 'Manager' in the
    /// row before it is rejected because an asset cannot refer to a scene object.
    /// </summary>
    [Theory]
    [InlineData("type: Nope\n", 1, 7, "unknown asset type 'Nope'")]
    [InlineData("type: ScoreTable\nfields: {bset: 1}\n", 2, 10, "ScoreTable has no field 'bset' (did you mean 'best'?)")]
    [InlineData("type: ScoreTable\nfields: {templates: [Manager]}\n", 2, 22, "an asset can refer only to assets and templates")]
    [InlineData("type: ScoreTable\nfields: {next: scores}\n", 1, 1, null)]
    [InlineData("type: ChannelBase\n", 1, 7, "unknown asset type 'ChannelBase'")]
    public void Asset_errors_are_located(string asset, int line, int column, string? message)
    {
        // The scene is empty and nothing refers to x.yaml, so an error here also shows that
        // CheckAll reads assets no scene uses.
        var files = Content("objects: []\n").Set("assets/x.yaml", asset);
        var errors = new ContentLibrary(files).CheckAll();
        if (message is null) { Assert.Empty(errors); return; }
        var e = Assert.Single(errors);
        Assert.Equal("assets/x.yaml", e.File);
        Assert.Contains(message, e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
    }

    [Fact]
    public void A_scene_with_errors_builds_nothing()
    {
        var library = new ContentLibrary(Content(Head + "          tagret: a\n"));
        using var host = new Engine.Hosting.GameHost(new Engine.Hosting.HeadlessPlatform(), new ContentScenes(library));
        // Start does not throw on bad content: it leaves the world without root objects. Calling
        // BuildScene directly does throw, and the exception carries the same single error.
        host.Start(0);
        Assert.Empty(host.World.Lifecycle.Roots);
        var ex = Assert.Throws<ContentException>(() => library.BuildScene(0, host.World));
        Assert.Single(ex.Errors);
    }
}
