/*
 * Builds the engine's basic shapes in code and hands them out through Get, AtDetail and Blob.
 * Nothing is generated until a shape is first asked for: each table entry wraps a generator call
 * in a Lazy, and later requests return the same Mesh. The generators feed a MeshBuilder with
 * vertices and then join them by index: Sphere and Capsule through Ring and Band, Cylinder's wall
 * and Plane through Grid, discs as fans around a centre. They count on vertex indices rising one
 * by one from 0 in the order of the Vertex calls.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Generators of the built-in meshes, each built once and shared.</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Indexed by the numeric value of PrimitiveType, so the entries must stay in the enum's order:
    /// a new shape goes at the same place in both.
    /// </summary>
    static readonly Lazy<Mesh>[] cache =
    {
        new(() => Cube()), new(() => Sphere()), new(() => Capsule()),
        new(() => Cylinder()), new(() => Plane()), new(() => Quad()),
    };

    // the round ones again with fewer facets, by level of detail (low, then lowest), each row
    // sphere, capsule, cylinder. Low: eight sides keep the outline round, and caps of one ring are
    // all a crowd member's head shows. Lowest, for copies a few pixels across: a six-sided body
    // with pointed caps and a head of eight faces still read as a little figure
    static readonly Lazy<Mesh>[,] coarse =
    {
        { new(() => Sphere(8, 4, "Sphere (low detail)")), new(() => Capsule(8, 1, "Capsule (low detail)")), new(() => Cylinder(8, "Cylinder (low detail)")) },
        { new(() => Sphere(6, 3, "Sphere (lowest detail)")), new(() => Capsule(6, 1, "Capsule (lowest detail)")), new(() => Cylinder(6, "Cylinder (lowest detail)")) },
    };

    static readonly Lazy<Mesh> blob = new(() => Disc(8));

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison rejects both
    /// ends of the range.
    /// </summary>
    public static Mesh Get(PrimitiveType type) =>
        (uint)type < (uint)cache.Length ? cache[(int)type].Value : throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive mesh");

    /// <summary>A built-in mesh's form at a level of detail; flat ones are their own at every level.</summary>
    public static Mesh AtDetail(PrimitiveType type, DetailLevel level)
    {
        // The numbers are the columns of the coarse table; -1 marks shapes with no coarser form.
        int round = type switch { PrimitiveType.Sphere => 0, PrimitiveType.Capsule => 1, PrimitiveType.Cylinder => 2, _ => -1 };
        // The row is the level minus one, so the two levels below full must have the values 1 and
        // 2; another value fails on the array index. Unknown shapes fall through to Get, which
        // throws.
        return round < 0 || level == DetailLevel.Full ? Get(type) : coarse[(int)level - 1, round].Value;
    }

    /// <summary>A flat disc of diameter 1 facing up, for blob shadows.</summary>
    public static Mesh Blob => blob.Value;

    static Mesh Cube()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Each face adds four corners of its own, 24 in all, because a corner shared between faces
        // could carry only one normal and the edges would shade round.
        foreach (var n in axes)
        {
            // two axes spanning the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For n = +X, u is +Y and v is +Z, so the first corner is (0.5, -0.5, -0.5).
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube", PrimitiveType.Cube);
    }

    static Mesh Sphere(int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new MeshBuilder();
        int[]? above = null;
        // Runs to rings inclusive: 4 rings give five rows, at 0, 45, 90, 135 and 180 degrees from
        // the top.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            // The callback reads the loop variable r, which all iterations share, so Ring has to
            // call it before returning, as it does.
            var row = Ring(b, segments, r == 0 || r == rings, s =>
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                return (n * 0.5f, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            });
            if (above is not null) Band(b, above, row);
            above = row;
        }
        return b.Build(name, PrimitiveType.Sphere);
    }

    static Mesh Capsule(int segments = 24, int capRings = 8, string name = "Capsule")
    {
        // radius 0.5, total height 2: hemispheres centred at y = +-0.5
        var b = new MeshBuilder();
        // Kept across both halves, so the last row of the upper cap (y = 0.5) is banded to the
        // first row of the lower one (y = -0.5). That band is the straight wall; resetting this
        // per half would leave a gap.
        int[]? above = null;
        for (int half = 0; half < 2; half++)
        {
            for (int r = 0; r <= capRings; r++)
            {
                float phi = half == 0 ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f + MathF.PI * 0.5f * r / capRings;
                float cy = half == 0 ? 0.5f : -0.5f;
                bool pole = (half == 0 && r == 0) || (half == 1 && r == capRings);
                var row = Ring(b, segments, pole, s =>
                {
                    float theta = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * 0.5f + new Vector3(0, cy, 0);
                    // Maps the height from -1..1 to 0..1, so texture follows height and not angle:
                    // the upper cap's rim at y = 0.5 gets 0.75.
                    return (p, n, new Vector2((float)s / segments, (p.Y + 1f) * 0.5f));
                });
                if (above is not null) Band(b, above, row);
                above = row;
            }
        }
        return b.Build(name, PrimitiveType.Capsule);
    }

    // one ring of a round mesh, seam vertex included; a pole is a single vertex, so the
    // triangles around it cost no copies of it
    static int[] Ring(MeshBuilder b, int segments, bool pole, Func<int, (Vector3 position, Vector3 normal, Vector2 uv)> at)
    {
        var row = new int[segments + 1];
        if (pole)
        {
            var (p, n, uv) = at(0);
            // Every slot of the row holds the same index, so a pole row is as long as the others
            // and Band needs no special case for it.
            Array.Fill(row, b.Vertex(p, n, new Vector2(0.5f, uv.Y)));
            return row;
        }
        // The last vertex lies where the first does but has u = 1 instead of 0; without it the
        // closing strip would run the texture backwards from nearly 1 to 0.
        for (int s = 0; s <= segments; s++)
        {
            var (p, n, uv) = at(s);
            row[s] = b.Vertex(p, n, uv);
        }
        return row;
    }

    static void Band(MeshBuilder b, int[] above, int[] below)
    {
        // Both rows need the same length; 25 entries make 24 quads.
        for (int s = 0; s + 1 < above.Length; s++) b.Quad(above[s], above[s + 1], below[s + 1], below[s]);
    }

    static Mesh Cylinder(int segments = 24, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? 1f : -1f;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex(n * 0.5f + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row == 0 ? 1f : 0f));
            }
        }
        // Grid counts rows from vertex 0, so the wall must be added before the caps.
        Grid(b, 0, 1, segments);
        // The caps repeat the rim positions because their normals point up or down, while the
        // wall's point outwards.
        foreach (float y in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Vertex(n, n, new Vector2(0.5f, 0.5f));
            // Read after the centre is added, so it is the first rim vertex: with 24 segments the
            // wall takes 0 to 49, the upper centre is 50 and its rim starts at 51.
            int first = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
                b.Vertex(new Vector3(cx * 0.5f, y, cz * 0.5f), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
        }
        return b.Build(name, PrimitiveType.Cylinder);
    }

    static Mesh Disc(int segments)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        int centre = b.Vertex(Vector3.Zero, up, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            b.Vertex(new Vector3(cx * 0.5f, 0, cz * 0.5f), up, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
        // Null because no PrimitiveType stands for this disc.
        return b.Build("Blob", null);
    }

    static Mesh Plane(int cells = 10)
    {
        var b = new MeshBuilder();
        // Rows run along z with x innermost, the layout Grid expects: 11 x 11 vertices for 10 x 10
        // cells of one unit.
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * 10f, 0, (v - 0.5f) * 10f), Vector3.UnitY, new Vector2(u, v));
            }
        }
        Grid(b, 0, cells, cells);
        return b.Build("Plane", PrimitiveType.Plane);
    }

    static Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build("Quad", PrimitiveType.Quad);
    }

    /// <summary>Triangles between rows of (columns + 1) vertices laid out one after another.</summary>
    static void Grid(MeshBuilder b, int firstRow, int lastRow, int columns)
    {
        int stride = columns + 1;
        for (int r = firstRow; r < lastRow; r++)
        {
            for (int s = 0; s < columns; s++)
            {
                // For the plane the stride is 11, so row 1, column 2 joins vertices 13, 14, 25 and
                // 24.
                int i0 = r * stride + s, i1 = i0 + 1, i2 = i0 + stride + 1, i3 = i0 + stride;
                b.Quad(i0, i1, i2, i3);
            }
        }
    }
}
