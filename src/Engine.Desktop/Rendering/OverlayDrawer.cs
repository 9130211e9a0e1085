using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The designers' editor aids (F3): filled boxes sit in the scene, hidden by what stands in
/// front of them, and the lines go over everything.
/// </summary>
internal static class OverlayDrawer
{
    // the unit cube's corners (bit 0: x, bit 1: y, bit 2: z) and its faces as two triangles each
    static readonly Vector3[] Corners = MakeCorners();
    static readonly int[] Faces =
    {
        0, 2, 3, 0, 3, 1,  4, 5, 7, 4, 7, 6,   // -z, +z
        0, 4, 6, 0, 6, 2,  1, 3, 7, 1, 7, 5,   // -x, +x
        0, 1, 5, 0, 5, 4,  2, 6, 7, 2, 7, 3,   // -y, +y
    };

    public static void Draw(EditorOverlay overlay)
    {
        if (!overlay.Visible) return;
        DrawBoxes(overlay.Drawing.Boxes);
        DrawLines(overlay.Drawing.Lines);
    }

    static void DrawBoxes(IReadOnlyList<EditorDrawing.Box> boxes)
    {
        if (boxes.Count == 0) return;
        // see-through boxes show their far faces too and leave the depth as it was
        Immediate.Culling(false);
        Immediate.DepthWrite(false);
        Immediate.Blend(SurfaceMode.Transparent);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            Immediate.Color(b.Color);
            for (int k = 0; k < Faces.Length; k++) Immediate.Vertex(Vector3.Transform(Corners[Faces[k]], b.Matrix));
        }
        Rlgl.End();
        Immediate.DepthWrite(true);
        Immediate.Culling(true);
    }

    static void DrawLines(IReadOnlyList<EditorDrawing.Line> lines)
    {
        if (lines.Count == 0) return;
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

    static Vector3[] MakeCorners()
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        return c;
    }
}
