/*
 * Checks that the editor overlay calls OnEditorDraw on live components and gathers the lines they
 * draw. Small nested components play the parts: one draws a line, one throws and one has no hook.
 * The hooks run during a host frame, so a test sets up the scene and Visible, runs a frame, and
 * then reads the overlay's drawing.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class EditorOverlayTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    sealed class Gizmo : Component
    {
        public Vector3 at;
        protected internal override void OnEditorDraw(EditorDrawing draw)
        {
            // The matrix is left changed below, so with two gizmos this also shows that each hook
            // starts from the identity again.
            Assert.Equal(Matrix4x4.Identity, draw.Matrix);
            draw.Matrix = Matrix4x4.CreateTranslation(at);
            draw.DrawLine(Vector3.Zero, Vector3.UnitX);
        }
    }

    sealed class Broken : Component
    {
        protected internal override void OnEditorDraw(EditorDrawing draw) => throw new InvalidOperationException("boom");
    }

    sealed class Plain : Component { }

    [Fact]
    public void Hidden_by_default_then_collects_the_hooks_of_live_components_each_frame()
    {
        var overlay = RenderWorld.Current.EditorOverlay;
        var a = new SceneObject("a").AddComponent<Gizmo>();
        a.at = new Vector3(0, 1, 0);
        var b = new SceneObject("b").AddComponent<Gizmo>();
        b.at = new Vector3(0, 2, 0);
        new SceneObject("c").AddComponent<Plain>();
        // Plain does not override the hook and is not counted. The count holds while the overlay
        // is still hidden.
        Assert.Equal(2, overlay.DrawerCount);

        host.Frame();
        Assert.False(overlay.Visible);
        Assert.Empty(overlay.Drawing.Lines);

        overlay.Visible = true;
        host.Frame();
        Assert.Equal(2, overlay.Drawing.Lines.Count);
        Assert.Contains(overlay.Drawing.Lines, l => l.From == new Vector3(0, 2, 0) && l.To == new Vector3(1, 2, 0));

        b.Enabled = false;
        host.Frame();
        // One line, not three: the lines of the previous frame are dropped before new ones are
        // collected.
        Assert.Single(overlay.Drawing.Lines);
    }

    [Fact]
    public void A_failing_hook_is_logged_with_its_object_and_the_others_still_draw()
    {
        var overlay = RenderWorld.Current.EditorOverlay;
        overlay.Visible = true;
        // The failing object is made before the good one, whose line must still appear.
        new SceneObject("bad").AddComponent<Broken>();
        new SceneObject("good").AddComponent<Gizmo>();
        var errors = new List<LogEntry>();
        void Sink(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e); }
        Log.AddSink(Sink);
        // The log is static, so the sink is removed even if the frame throws.
        try { host.Frame(); }
        finally { Log.RemoveSink(Sink); }
        Assert.Single(overlay.Drawing.Lines);
        var error = Assert.Single(errors);
        Assert.Equal("bad", error.ObjectPath);
        Assert.Contains("OnEditorDraw", error.Message);
    }
}
