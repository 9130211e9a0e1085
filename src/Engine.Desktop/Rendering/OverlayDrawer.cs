using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>The designers' editor lines, over everything (F3).</summary>
internal static class OverlayDrawer
{
    public static void Draw(EditorOverlay overlay)
    {
        var lines = overlay.Drawing.Lines;
        if (!overlay.Visible || lines.Count == 0) return;
        Immediate.DepthTest(false);
        Rlgl.Begin(DrawMode.Lines);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Immediate.Color(l.Color);
            Immediate.Vertex(l.From);
            Immediate.Vertex(l.To);
        }
        Rlgl.End();
        Immediate.DepthTest(true);
    }
}
