/*
 * Gives the pathfinder its search graph: rectangles are the nodes, portals the links between them.
 * Build claims cells in row order, stores RectOf and Rects on the grid, and only then calls
 * BuildPortals, which reads both. Walkable and Height must be final by then, since later changes
 * to them would not reach the rectangles.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Cuts a grid's walkable cells into rectangles whose cells all connect (greedy: widest run
/// first, then as many rows as fit) and joins touching rectangles with portals.
/// </summary>
internal static class NavRectBuilder
{
    public static void Build(NavGrid g)
    {
        int w = g.Width, d = g.Depth;
        var rectOf = new int[w * d];
        // -1 means no rectangle; blocked cells keep it to the end, while free cells lose it once
        // claimed.
        Array.Fill(rectOf, -1);
        var rects = new List<NavRect>();
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = g.Index(x, z);
                if (!g.Walkable[i] || rectOf[i] >= 0) continue;
                // The run is fixed before rows are added. In a 3 x 2 grid with only cell (2, 1)
                // blocked, the first rectangle is the whole first row and the second is the two
                // cells left below it.
                int x1 = x;
                while (x1 + 1 < w && Free(g, rectOf, x1 + 1, z) && g.Connected(g.Index(x1, z), g.Index(x1 + 1, z))) x1++;
                int z1 = z;
                while (z1 + 1 < d && RowFits(g, rectOf, x, x1, z1, z1 + 1)) z1++;
                // The id is the index into Rects, and the stored corners are inclusive.
                int id = rects.Count;
                rects.Add(new NavRect(x, z, x1, z1));
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++)
                        rectOf[g.Index(xx, zz)] = id;
            }
        }
        g.RectOf = rectOf;
        g.Rects = rects.ToArray();
        BuildPortals(g);
    }

    static bool Free(NavGrid g, int[] rectOf, int x, int z)
    {
        int i = g.Index(x, z);
        return g.Walkable[i] && rectOf[i] < 0;
    }

    // the next row under [x0, x1] is free and steps from the row above and along itself
    static bool RowFits(NavGrid g, int[] rectOf, int x0, int x1, int z, int nz)
    {
        // Checking steps both down and along keeps neighbouring cells connected throughout, which
        // NavPathfinder.Find relies on when it joins two points in one rectangle with a straight
        // line.
        for (int x = x0; x <= x1; x++)
        {
            if (!Free(g, rectOf, x, nz)) return false;
            int below = g.Index(x, nz);
            if (!g.Connected(g.Index(x, z), below)) return false;
            if (x > x0 && !g.Connected(g.Index(x - 1, nz), below)) return false;
        }
        return true;
    }

    /// <summary>
    /// Only the right and far sides are walked, so a shared border is found once, from the
    /// rectangle on its lower side, which becomes A.
    /// </summary>
    static void BuildPortals(NavGrid g)
    {
        var portals = new List<NavPortal>();
        float cs = g.CellSize;
        for (int r = 0; r < g.Rects.Length; r++)
        {
            var rect = g.Rects[r];
            // right side: runs of one neighbour along z
            if (rect.X1 + 1 < g.Width)
            {
                int x = rect.X1 + 1;
                float wx = g.OriginX + x * cs;
                // k1 is inclusive, so the portal ends at k1 + 1: cells 2 to 4 at size 0.25 span
                // 0.5 to 1.25 from the origin.
                Runs(g, rect.Z0, rect.Z1, k => Across(g, g.Index(rect.X1, k), g.Index(x, k)),
                    (n, k0, k1) => portals.Add(new NavPortal(r, n, new Vector2(wx, g.OriginZ + k0 * cs), new Vector2(wx, g.OriginZ + (k1 + 1) * cs))));
            }
            // far side: runs of one neighbour along x
            if (rect.Z1 + 1 < g.Depth)
            {
                int z = rect.Z1 + 1;
                float wz = g.OriginZ + z * cs;
                Runs(g, rect.X0, rect.X1, k => Across(g, g.Index(k, rect.Z1), g.Index(k, z)),
                    (n, k0, k1) => portals.Add(new NavPortal(r, n, new Vector2(g.OriginX + k0 * cs, wz), new Vector2(g.OriginX + (k1 + 1) * cs, wz))));
            }
        }
        g.Portals = portals.ToArray();

        // Lists portal indices by rectangle, each portal under both its ends. Portals 0-1 and 0-2
        // give starts 0, 2, 3, 4 and the list 0, 1, 0, 1.
        var count = new int[g.Rects.Length + 1];
        foreach (var p in portals) { count[p.A + 1]++; count[p.B + 1]++; }
        for (int i = 0; i < g.Rects.Length; i++) count[i + 1] += count[i];
        var fill = (int[])count.Clone();
        var list = new int[portals.Count * 2];
        for (int i = 0; i < portals.Count; i++)
        {
            list[fill[portals[i].A]++] = i;
            list[fill[portals[i].B]++] = i;
        }
        g.PortalStart = count;
        g.RectPortals = list;
    }

    // the rectangle across the border, when the step over it is allowed
    static int Across(NavGrid g, int from, int to) => g.Connected(from, to) ? g.RectOf[to] : -1;

    /// <summary>
    /// Merges consecutive cells with the same neighbour into one emit. Neighbours 4, 4, -1, 7 from
    /// k = 0 emit (4, 0, 1) and (7, 3, 3); a gap can thus give one pair of rectangles several
    /// portals.
    /// </summary>
    static void Runs(NavGrid g, int k0, int k1, Func<int, int> neighbour, Action<int, int, int> emit)
    {
        int runStart = k0, current = neighbour(k0);
        for (int k = k0 + 1; k <= k1 + 1; k++)
        {
            // One step past the end, -2 matches neither an id nor -1, so the last run is flushed.
            int n = k <= k1 ? neighbour(k) : -2;
            if (n == current) continue;
            if (current >= 0) emit(current, runStart, k - 1);
            current = n;
            runStart = k;
        }
    }
}
