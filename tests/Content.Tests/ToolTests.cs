/*
 * Runs the content checker and the component sheet writer on test content and compares the text
 * they print, along with the code the checker returns. Output goes to a StringWriter, so a test
 * reads it back as one string. The checker is tried on a sound folder, on an in-memory copy with a
 * faulty asset added, and on a path that does not exist.
 */
using Content.Tests.Kit;
using Engine.Content;

namespace Content.Tests;

public sealed class ToolTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so Ensure runs before every one of them and must
    /// bear repeated calls.
    /// </summary>
    public ToolTests() => Registry.Ensure();

    [Fact]
    public void Check_prints_ok_for_sound_content()
    {
        var output = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(Fixtures.Folder("basic"), output));
        Assert.Equal("ok", output.ToString().Trim());
    }

    [Fact]
    public void Check_prints_every_located_error_and_returns_2()
    {
        var files = Fixtures.InMemory("basic");
        files.Set("assets/more.yaml", "type: ScoreTable\nfields:\n  bset: 1\n  next: nowhere\n");
        var output = new StringWriter();
        Assert.Equal(2, ContentCheck.Run(new ContentLibrary(files), output));
        // Trimming '\r' lets the comparison hold where the writer ends its lines with "\r\n".
        var lines = output.ToString().Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(new[]
        {
            "assets/more.yaml:3:3: ScoreTable has no field 'bset' (did you mean 'best'?)",
            "assets/more.yaml:4:9: missing asset 'nowhere' (no assets/nowhere.yaml)",
            "2 error(s)",
        }, lines);
    }

    [Fact]
    public void Check_of_a_missing_folder_fails()
    {
        var output = new StringWriter();
        Assert.Equal(2, ContentCheck.Run(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()), output));
        Assert.Contains("no such content folder", output.ToString());
    }

    [Fact]
    public void Components_sheet_lists_types_fields_records_enums_and_operations()
    {
        var output = new StringWriter();
        ComponentsSheet.Write(output);
        var sheet = output.ToString();
        // The bare '\n' here needs the sheet to end its lines that way on any platform, though a
        // StringWriter's own default is Environment.NewLine.
        Assert.Contains("## Content.Tests.Kit.Receiver\n", sheet);
        Assert.Contains("  operations: Compute(), DoEvent(), DoEvent(float), DoEvent(int), Flag(bool), Paint(Color)", sheet);
        Assert.Contains("Every component also has: CancelInvoke(), CancelInvoke(string), Enabled(bool), StopAllRoutines().", sheet);
        Assert.Contains("Scene objects have: SetActive(bool).", sheet);
        Assert.Contains("## Engine.Math.Bounds\n  Center: vector3\n  Size: vector3\n", sheet);
        // The parentheses matter, because Spin also stands in the sheet as a value of
        // Spinner.Mode.
        Assert.DoesNotContain("Spin()", sheet);
        Assert.Contains("## Content.Tests.Kit.BigCounter : Counter\n", sheet);
        Assert.Contains("  entries: list of record Source.Entry\n", sheet);
        Assert.Contains("  Event: EventList\n", sheet);
        Assert.Contains("  IntEvent: EventList<int>\n", sheet);
        Assert.Contains("  table: asset ScoreTable\n", sheet);
        Assert.Contains("  callbacks: Action (not settable from content)\n", sheet);
        Assert.Contains("## Content.Tests.Kit.Source.Entry\n  active: bool\n  tagName: string\n  OnHit: EventList\n  target: SceneObject\n", sheet);
        Assert.Contains("- Content.Tests.Kit.Spinner.Mode: Idle, Spin, Wobble", sheet);
        Assert.Contains("# Assets", sheet);
        Assert.Contains("## Engine.Events.SceneObjectChannel", sheet);
        Assert.Contains("operations: Raise(SceneObject)", sheet);
        Assert.Contains("## Content.Tests.Kit.ScoreTable\n", sheet);
        Assert.DoesNotContain("OnLoaded()", sheet);
    }
}
