/*
 * Turns static colliders into a NavGrid in one call to Build, which keeps nothing between calls.
 * Collect copies out the matching colliders and Area sets the extent, then Ground, Erode and
 * NavRectBuilder.Build work in turn on the same grid. Their order matters: Ground writes Height
 * and Walkable, Erode only clears Walkable, and the rectangles must be cut from the final cells. A
 * surface with too many cells throws InvalidOperationException, which NavSurface.BuildNavMesh logs
 * while keeping its previous grid.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Builds a surface's grid from static scenery: each cell's column is probed against the
/// colliders above it, the highest flat enough top with head room becomes the ground, ground
/// within an agent radius of an edge or wall is dropped, and the rest is cut into rectangles.
/// </summary>
internal static class NavGridBuilder
{
    /// <summary>Above this many cells a surface is refused rather than eating the memory.</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>
    /// The vertical span of one collider at one cell's centre; NormalY is compared with the cosine
    /// of the slope limit.
    /// </summary>
    readonly record struct Column(int Cell, float Bottom, float Top, float NormalY);

    /// <summary>
    /// The pose is the static body's, already at the shape's centre and turned by its axis
    /// rotation, so the collider's own centre must not be added again.
    /// </summary>
    readonly record struct Source(ShapeSpec Spec, Vector3 Position, Quaternion Rotation, Bounds Bounds);

    public static NavGrid Build(NavSurface surface, PhysicsWorld physics)
    {
        // Collect reads body poses and specs from the simulation, so transforms moved since the
        // last sync have to reach it first.
        physics.SyncTransforms();
        var sources = Collect(surface, physics);
        var area = Area(surface, sources);
        float cs = surface.cellSize;
        // Rounding up keeps a partly covered last cell: 10.1 wide at 0.25 is 40.4, so 41 cells. A
        // flat or empty extent still gets one.
        int width = System.Math.Max(1, (int)MathF.Ceiling(area.Size.X / cs));
        int depth = System.Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cs));
        // Widened to long because 100,000 x 100,000 would overflow an int and could slip under the
        // limit.
        if ((long)width * depth > MaxCells)
            throw new InvalidOperationException($"surface of {width} x {depth} cells is too large (at most {MaxCells}); raise the cell size or shrink the volume");

        var grid = new NavGrid(area.Min.X, area.Min.Z, cs, width, depth, MathF.Max(0f, surface.maxClimb));
        Ground(grid, surface, sources, area.Max.Y);
        Erode(grid, surface.agentRadius);
        NavRectBuilder.Build(grid);
        return grid;
    }

    static List<Source> Collect(NavSurface surface, PhysicsWorld physics)
    {
        var list = new List<Source>();
        foreach (var b in physics.StaticColliders)
        {
            var c = b.Collider;
            // The mask has one bit per layer: layer 3 is kept when the bit of value 8 is set.
            if (c.isTrigger || (surface.layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (surface.collectChildrenOnly && !c.Transform.IsChildOf(surface.Transform)) continue;
            var body = b.Body.Body;
            list.Add(new Source(b.Spec, body.Position, body.Orientation, c.Bounds));
        }
        return list;
    }

    /// <summary>
    /// The volume is used only when both X and Z are above zero. Just its centre goes through the
    /// transform; the size is taken as it stands, so rotating or scaling the surface does not
    /// change it.
    /// </summary>
    static Bounds Area(NavSurface surface, List<Source> sources)
    {
        if (surface.size.X > 0f && surface.size.Z > 0f)
        {
            var height = surface.size.Y > 0f ? surface.size.Y : 1000f;
            return new Bounds(surface.Transform.TransformPoint(surface.center), new Vector3(surface.size.X, height, surface.size.Z));
        }
        // With no colliders a cell-sized area still yields a valid grid, only with nothing
        // walkable, so the build counts as done.
        if (sources.Count == 0) return new Bounds(surface.Transform.Position, new Vector3(surface.cellSize, 0f, surface.cellSize));
        var area = sources[0].Bounds;
        foreach (var s in sources) area = area.Encapsulate(s.Bounds);
        // head room above the highest top
        return area.Encapsulate(area.Max + new Vector3(0f, surface.agentHeight, 0f));
    }

    /// <summary>
    /// Gives an inclusive cell range clamped to the grid. A box wholly outside comes back reversed
    /// (cells -5 to -2 give x0 = 0, x1 = -2), so the callers' loops and size check skip it.
    /// </summary>
    static void Footprint(NavGrid grid, Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        grid.CellOf(b.Min.X, b.Min.Z, out x0, out z0);
        grid.CellOf(b.Max.X, b.Max.Z, out x1, out z1);
        x0 = System.Math.Max(x0, 0); z0 = System.Math.Max(z0, 0);
        x1 = System.Math.Min(x1, grid.Width - 1); z1 = System.Math.Min(z1, grid.Depth - 1);
    }

    static void Ground(NavGrid grid, NavSurface surface, List<Source> sources, float ceiling)
    {
        // The first pass adds up the footprints as an upper bound. The second uses the same
        // footprints and stores at most one column per cell, so the array cannot overrun.
        long capacity = 0;
        foreach (var s in sources)
        {
            Footprint(grid, s.Bounds, out int x0, out int z0, out int x1, out int z1);
            if (x1 >= x0 && z1 >= z0) capacity += (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        }
        var columns = new Column[capacity];
        int count = 0;
        float cs = grid.CellSize;
        foreach (var s in sources)
        {
            Footprint(grid, s.Bounds, out int x0, out int z0, out int x1, out int z1);
            var probe = new ColumnProbe(s.Spec, s.Position, s.Rotation);
            for (int z = z0; z <= z1; z++)
            {
                // Cells are sampled at their centre only, so a collider thin enough to pass
                // between centres leaves no column.
                float wz = grid.OriginZ + (z + 0.5f) * cs;
                for (int x = x0; x <= x1; x++)
                {
                    float wx = grid.OriginX + (x + 0.5f) * cs;
                    if (probe.Probe(wx, wz, out float bottom, out float top, out float ny))
                        columns[count++] = new Column(grid.Index(x, z), bottom, top, ny);
                }
            }
        }

        // group by cell (counting sort)
        int cells = grid.Width * grid.Depth;
        // The extra slot lets cell c own the range start[c] to start[c + 1] - 1. Columns in cells
        // 0, 2 and 2 of three give 0, 1, 1, 3: cell 1 is empty and cell 2 holds entries 1 and 2.
        var start = new int[cells + 1];
        for (int i = 0; i < count; i++) start[columns[i].Cell + 1]++;
        for (int i = 0; i < cells; i++) start[i + 1] += start[i];
        var sorted = new Column[count];
        // The write cursors advance as columns are placed, so they are a copy; start is still
        // needed to read the groups below.
        var fill = (int[])start.Clone();
        for (int i = 0; i < count; i++) sorted[fill[columns[i].Cell]++] = columns[i];

        // A slope limit of 45 degrees asks for a normal Y of about 0.707; the small slack lets
        // ground exactly at the limit pass despite rounding.
        float minNormalY = MathF.Cos(System.Math.Clamp(surface.maxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        float headRoom = MathF.Max(0f, surface.agentHeight);
        for (int cell = 0; cell < cells; cell++)
        {
            float best = float.NegativeInfinity;
            for (int i = start[cell]; i < start[cell + 1]; i++)
            {
                var c = sorted[i];
                // Tops that are too steep or above the ceiling cannot be ground, but they stay in
                // the column and still block lower tops in Clear.
                if (c.Top <= best || c.Top > ceiling || c.NormalY < minNormalY) continue;
                if (Clear(sorted, start[cell], start[cell + 1], i, c.Top, headRoom)) best = c.Top;
            }
            if (float.IsNegativeInfinity(best)) continue;
            grid.Height[cell] = best;
            grid.Walkable[cell] = true;
        }
    }

    // nothing else in the column between the top and head height
    static bool Clear(Column[] columns, int from, int to, int self, float top, float headRoom)
    {
        for (int i = from; i < to; i++)
        {
            if (i == self) continue;
            var o = columns[i];
            // With a top at 0 and head room 2, a slab from 1.5 to 1.8 blocks and one from 2.5 to
            // 2.7 does not. A low step from 0 to 0.2 blocks too, leaving its own top as the
            // candidate. The 1e-3 tolerance lets near-level colliders overlap.
            if (o.Top > top + 1e-3f && o.Bottom < top + headRoom) return false;
        }
        return true;
    }

    /// <summary>Drops ground closer than the radius to an edge, a wall or a step too high (chamfer distance).</summary>
    static void Erode(NavGrid grid, float radius)
    {
        int w = grid.Width, d = grid.Depth;
        // Distances are in cells, and Walkable is cleared only once they are complete. At cell
        // size 0.25 and radius 0.5, cells at distance 0 (0.125) and 1 (0.375) are dropped, and
        // those at 2 (0.625) stay.
        var dist = new float[w * d];
        const float Far = float.MaxValue / 4f;
        var walkable = grid.Walkable;
        var height = grid.Height;
        float climb = grid.MaxClimb;
        // an edge cell: at the grid's border, or a neighbour it cannot step to
        bool Blocked(int i, int n) => !walkable[n] || MathF.Abs(height[n] - height[i]) > climb;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                // Half a cell below an edge cell's 0, so a blocked cell touching only at a corner
                // gives 1.414 - 0.5 = 0.914, less than the 1 reached through an edge cell.
                if (!walkable[i]) { dist[i] = -0.5f; continue; }
                // The border tests come first so that Blocked is not asked about an index outside
                // the grid or wrapped into the next row.
                bool edge = x == 0 || x == w - 1 || z == 0 || z == d - 1
                    || Blocked(i, i - 1) || Blocked(i, i + 1) || Blocked(i, i - w) || Blocked(i, i + w);
                dist[i] = edge ? 0f : Far;
            }
        }
        const float Diagonal = 1.41421356f;
        // This pass carries distances from the left and the previous row, the next one from the
        // right and the following row. Both are needed, as an edge may lie on either side.
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = grid.Index(x, z);
                // Edge and blocked cells are the seeds and keep their values.
                if (dist[i] <= 0f) continue;
                float v = dist[i];
                if (x > 0) v = MathF.Min(v, dist[i - 1] + 1f);
                if (z > 0)
                {
                    v = MathF.Min(v, dist[i - w] + 1f);
                    if (x > 0) v = MathF.Min(v, dist[i - w - 1] + Diagonal);
                    if (x < w - 1) v = MathF.Min(v, dist[i - w + 1] + Diagonal);
                }
                dist[i] = v;
            }
        for (int z = d - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = grid.Index(x, z);
                if (dist[i] <= 0f) continue;
                float v = dist[i];
                if (x < w - 1) v = MathF.Min(v, dist[i + 1] + 1f);
                if (z < d - 1)
                {
                    v = MathF.Min(v, dist[i + w] + 1f);
                    if (x < w - 1) v = MathF.Min(v, dist[i + w + 1] + Diagonal);
                    if (x > 0) v = MathF.Min(v, dist[i + w - 1] + Diagonal);
                }
                dist[i] = v;
            }
        // a cell's centre is half a cell inside its edge
        for (int i = 0; i < dist.Length; i++)
            if (grid.Walkable[i] && (dist[i] + 0.5f) * grid.CellSize < radius - 1e-4f) grid.Walkable[i] = false;
    }

}
