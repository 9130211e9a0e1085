using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Gathers, once per frame while shown, what the live components that override
/// OnEditorDraw draw into one <see cref="EditorDrawing"/>. Hidden by default; nothing runs then.
/// </summary>
public sealed class EditorOverlay
{
    readonly List<Component> drawers = new();

    public EditorDrawing Drawing { get; } = new();
    public bool Visible { get; set; }
    public int DrawerCount => drawers.Count;

    internal void Add(Component c) => drawers.Add(c);
    internal void Remove(Component c) => drawers.Remove(c);

    internal void Collect()
    {
        Drawing.Clear();
        if (!Visible) return;
        for (int i = 0; i < drawers.Count; i++)
        {
            var c = drawers[i];
            // each hook starts from the identity matrix and white, whatever the last one left
            Drawing.Matrix = System.Numerics.Matrix4x4.Identity;
            Drawing.Color = Math.Color.White;
            Lifecycle.Call(c, Hooks.EditorDraw, Drawing);
        }
        Drawing.Matrix = System.Numerics.Matrix4x4.Identity;
        Drawing.Color = Math.Color.White;
    }
}
