/*
 * Tests Component.Require, which returns a usable reference or gives null and logs an error. Needy
 * exposes it for two fields and a free choice of operation, and LogCapture collects what is
 * reported. Together the tests fix when a report is repeated, what counts as missing, and that a
 * copied component keeps its own record of reports.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Hosting;

namespace Engine.Tests.Scenes;

public class MissingReferenceTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    public void Dispose() => host.Dispose();

    sealed class Needy : Component
    {
        public SceneObject? target;
        public Transform? other;
        /// <summary>
        /// The report names the field passed here, so renaming target or other changes the messages
        /// expected below.
        /// </summary>
        public SceneObject? Use(string operation) => Require(target, operation);
        public Transform? UseOther(string operation) => Require(other, operation);
    }

    [Fact]
    public void A_missing_field_is_reported_once_per_component_operation_and_field_with_the_object_path()
    {
        using var logs = new LogCapture();
        var level = new SceneObject("Level");
        var a = new SceneObject("a");
        a.Transform.SetParent(level.Transform, false);
        var needy = a.AddComponent<Needy>();
        var twin = new SceneObject("b").AddComponent<Needy>();

        // Twenty calls in all, but only four different combinations of component, operation and
        // field, hence four errors in the order they first occur.
        for (int i = 0; i < 5; i++)
        {
            Assert.Null(needy.Use("OnUpdate"));
            needy.UseOther("OnUpdate");
            needy.Use("Spawn");
            twin.Use("OnUpdate");
        }

        Assert.Equal(new (string?, string)[]
        {
            ("Level/a", "OnUpdate: target is missing"),
            ("Level/a", "OnUpdate: other is missing"),
            ("Level/a", "Spawn: target is missing"),
            ("b", "OnUpdate: target is missing"),
        }, logs.Errors.Select(e => (e.ObjectPath, e.Message)));
    }

    [Fact]
    public void A_destroyed_reference_reads_as_missing_and_a_live_one_passes_silently()
    {
        using var logs = new LogCapture();
        var needy = new SceneObject("a").AddComponent<Needy>();
        var target = new SceneObject("t");
        needy.target = target;
        needy.other = target.Transform;
        Assert.Same(target, needy.Use("Go"));
        Assert.Same(target.Transform, needy.UseOther("Go"));
        Assert.Empty(logs.Entries);

        // The fields still hold their objects afterwards; Require must treat a destroyed one like
        // null, and a destroyed object takes its Transform with it.
        SceneObject.DestroyImmediate(target);
        Assert.Null(needy.Use("Go"));
        Assert.Null(needy.UseOther("Go"));
        // One for each field, as the earlier calls with the same operation succeeded and reported
        // nothing.
        Assert.Equal(2, logs.Errors.Count());
    }

    [Fact]
    public void A_copy_reports_for_itself()
    {
        using var logs = new LogCapture();
        var needy = new SceneObject("a").AddComponent<Needy>();
        // The original reports first. The copy has the same name and thus the same path, so a
        // second error shows that reports are remembered by component and that this memory isn't
        // copied.
        needy.Use("Go");
        var copy = SceneObject.Instantiate(needy.SceneObject).GetComponent<Needy>()!;
        copy.Use("Go");
        Assert.Equal(2, logs.Errors.Count());
    }
}
