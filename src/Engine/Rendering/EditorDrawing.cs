/*
 * Collects world-space lines and filled boxes in two lists that a reader takes through read-only
 * views. Each draw call applies the matrix and colour current at that moment, so changing either
 * later leaves recorded items as they were. Wire shapes are broken into single lines that all pass
 * through DrawLine, while solid cubes are stored as one matrix each.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Rendering;

/// <summary>Lines and boxes that editor-drawing hooks add each frame; the platform shows them on request.</summary>
public sealed class EditorDrawing
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);

    /// <summary>A filled box: <see cref="Matrix"/> takes the unit cube (corners at ±0.5) to the world.</summary>
    public readonly record struct Box(Matrix4x4 Matrix, Color Color);

    readonly List<Line> lines = new();
    readonly List<Box> boxes = new();

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public Color Color { get; set; } = Color.White;
    public IReadOnlyList<Line> Lines => lines;
    public IReadOnlyList<Box> Boxes => boxes;

    /// <summary>
    /// Also resets matrix and colour, so one round's settings don't leak into the next.
    /// </summary>
    public void Clear()
    {
        lines.Clear();
        boxes.Clear();
        Matrix = Matrix4x4.Identity;
        Color = Color.White;
    }

    public void DrawLine(Vector3 from, Vector3 to) =>
        lines.Add(new Line(Vector3.Transform(from, Matrix), Vector3.Transform(to, Matrix), Color));

    /// <summary>
    /// The direction's length sets the line's length; it is not normalised.
    /// </summary>
    public void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);

    public void DrawWireCube(Vector3 center, Vector3 size)
    {
        var e = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of i choose the x, y and z side: corner 5 (binary 101) is +x, -y, +z.
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
        // Index pairs differing in one bit: four edges along x, then y, then z.
        ReadOnlySpan<int> edges = stackalloc int[] { 0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7 };
        for (int i = 0; i < edges.Length; i += 2) DrawLine(c[edges[i]], c[edges[i + 1]]);
    }

    /// <summary>A solid box of <paramref name="size"/> around <paramref name="center"/>, under the present matrix.</summary>
    public void DrawCube(Vector3 center, Vector3 size) =>
        boxes.Add(new Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * Matrix, Color));

    public void DrawWireSphere(Vector3 center, float radius)
    {
        const int n = 24;
        for (int axis = 0; axis < 3; axis++)
        {
            // The last segment ends at a full turn, closing the circle; three circles make 72
            // lines.
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                DrawLine(center + Circle(axis, a0) * radius, center + Circle(axis, a1) * radius);
            }
        }
    }

    /// <summary>
    /// Unit circle in the plane perpendicular to the axis.
    /// </summary>
    static Vector3 Circle(int axis, float a) => axis switch
    {
        0 => new Vector3(0, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0),
    };
}
