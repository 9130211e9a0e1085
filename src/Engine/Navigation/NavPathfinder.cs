using System.Numerics;

namespace Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: no surface, or the start or destination is too far from walkable ground.</summary>
    Invalid,
}

/// <summary>
/// Path search on one grid: A* over its rectangles (each entered at the point of its portal
/// nearest the straight line on to the goal), then the corridor is pulled taut (funnel), so the
/// path keeps only the corners it must turn at. Reuses its buffers: main thread only.
/// </summary>
internal sealed class NavPathfinder
{
    /// <summary>How far from walkable ground a start or destination may be and still be snapped onto it.</summary>
    public const float SnapDistance = 5f;

    // a slightly greedy search: fewer rectangles opened, and the taut pull evens out the corridor
    const float HeuristicWeight = 1.1f;

    readonly NavGrid grid;
    // per rectangle search state, together so a visit touches one place
    struct Node
    {
        public Vector2 Entry;
        public float Cost;
        public int Via, Seen, Closed;
    }

    readonly Node[] nodes;
    int generation;
    int[] heapRect = new int[64];
    float[] heapKey = new float[64];
    int heapCount;
    readonly List<int> route = new();
    readonly List<(Vector2 Left, Vector2 Right)> funnel = new();

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        nodes = new Node[grid.Rects.Length];
    }

    /// <summary>Fills <paramref name="corners"/> with the path from start to goal (both snapped to the ground).</summary>
    public NavPathStatus Find(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        if (!grid.Snap(start, SnapDistance, out var from, out int fromCell)) return NavPathStatus.Invalid;
        if (!grid.Snap(goal, SnapDistance, out var to, out int toCell)) return NavPathStatus.Invalid;
        int startRect = grid.RectOf[fromCell], goalRect = grid.RectOf[toCell];
        var status = NavPathStatus.Complete;
        // open ground between the two: no search needed
        if (startRect == goalRect || grid.StraightWalkable(from, to))
        {
            corners.Add(from);
            corners.Add(to);
            return status;
        }
        int reached = Search(startRect, goalRect, Flat(from), Flat(to));
        if (reached != goalRect)
        {
            // unreachable: go as near as the reachable part allows
            status = NavPathStatus.Partial;
            to = NearestIn(reached, to);
            goalRect = reached;
        }
        Route(startRect, goalRect);
        Pull(from, to, corners);
        return status;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    int Search(int startRect, int goalRect, Vector2 start, Vector2 goal)
    {
        generation++;
        heapCount = 0;
        Open(startRect, 0f, start, -1, Vector2.Distance(start, goal));
        int best = startRect;
        float bestH = float.MaxValue;
        while (heapCount > 0)
        {
            int r = Pop();
            ref var node = ref nodes[r];
            if (node.Closed == generation) continue;
            node.Closed = generation;
            if (r == goalRect) return r;
            var at = node.Entry;
            float h = Vector2.Distance(at, goal);
            if (h < bestH) { bestH = h; best = r; }
            float baseCost = node.Cost;
            var portals = grid.Portals;
            var links = grid.RectPortals;
            for (int k = grid.PortalStart[r], end = grid.PortalStart[r + 1]; k < end; k++)
            {
                int pi = links[k];
                ref readonly var portal = ref portals[pi];
                int n = portal.A == r ? portal.B : portal.A;
                ref var next = ref nodes[n];
                if (next.Closed == generation) continue;
                var q = Crossing(portal, at, goal);
                float g = baseCost + Vector2.Distance(at, q);
                if (next.Seen == generation && g >= next.Cost) continue;
                Open(n, g, q, pi, g + HeuristicWeight * Vector2.Distance(q, goal));
            }
        }
        return best;
    }

    void Open(int r, float g, Vector2 at, int portal, float f)
    {
        ref var node = ref nodes[r];
        node.Seen = generation;
        node.Cost = g;
        node.Entry = at;
        node.Via = portal;
        Push(r, f);
    }

    /// <summary>The point of the portal where the line from <paramref name="from"/> to the goal meets it, kept off its ends.</summary>
    Vector2 Crossing(in NavPortal p, Vector2 from, Vector2 goal)
    {
        // portals run along an axis, so their length is one coordinate's span
        float margin = MathF.Min(grid.CellSize * 0.25f, (MathF.Abs(p.P1.X - p.P0.X) + MathF.Abs(p.P1.Y - p.P0.Y)) * 0.5f);
        if (p.P0.X == p.P1.X)
        {
            float x = p.P0.X, dx = goal.X - from.X;
            float z = MathF.Abs(dx) > 1e-6f ? from.Y + (x - from.X) / dx * (goal.Y - from.Y) : from.Y;
            return new Vector2(x, System.Math.Clamp(z, MathF.Min(p.P0.Y, p.P1.Y) + margin, MathF.Max(p.P0.Y, p.P1.Y) - margin));
        }
        float pz = p.P0.Y, dz = goal.Y - from.Y;
        float px = MathF.Abs(dz) > 1e-6f ? from.X + (pz - from.Y) / dz * (goal.X - from.X) : from.X;
        return new Vector2(System.Math.Clamp(px, MathF.Min(p.P0.X, p.P1.X) + margin, MathF.Max(p.P0.X, p.P1.X) - margin), pz);
    }

    Vector3 NearestIn(int rect, Vector3 p)
    {
        var r = grid.Rects[rect];
        float cs = grid.CellSize;
        float x = System.Math.Clamp(p.X, grid.OriginX + (r.X0 + 0.5f) * cs, grid.OriginX + (r.X1 + 0.5f) * cs);
        float z = System.Math.Clamp(p.Z, grid.OriginZ + (r.Z0 + 0.5f) * cs, grid.OriginZ + (r.Z1 + 0.5f) * cs);
        grid.CellOf(x, z, out int cx, out int cz);
        int cell = grid.Index(cx, cz);
        return new Vector3(x, grid.SampleHeight(x, z, cell), z);
    }

    // the portals from the start rectangle to the goal one, in walking order
    void Route(int startRect, int goalRect)
    {
        route.Clear();
        if (startRect == goalRect) return;
        for (int r = goalRect; r != startRect;)
        {
            int pi = nodes[r].Via;
            route.Add(pi);
            ref readonly var p = ref grid.Portals[pi];
            r = p.A == r ? p.B : p.A;
        }
        route.Reverse();
    }

    /// <summary>Simple stupid funnel: the taut string through the portals, left being counter-clockwise of travel.</summary>
    void Pull(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        funnel.Clear();
        var s = Flat(start);
        var e = Flat(goal);
        funnel.Add((s, s));
        int rect = grid.RectOf[grid.WalkableCellAt(start.X, start.Z)];
        foreach (int pi in route)
        {
            ref readonly var p = ref grid.Portals[pi];
            int next = p.A == rect ? p.B : p.A;
            var d = RectCenter(next) - RectCenter(rect);
            var mid = (p.P0 + p.P1) * 0.5f;
            bool p0Left = d.X * (p.P0.Y - mid.Y) - d.Y * (p.P0.X - mid.X) > 0f;
            funnel.Add(p0Left ? (p.P0, p.P1) : (p.P1, p.P0));
            rect = next;
        }
        funnel.Add((e, e));

        corners.Add(start);
        Vector2 apex = s, left = s, right = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < funnel.Count; i++)
        {
            var (l, r) = funnel[i];
            if (Tri(apex, right, r) <= 0f)
            {
                if (apex == right || Tri(apex, left, r) > 0f) { right = r; rightIndex = i; }
                else
                {
                    Corner(left, corners);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Tri(apex, left, l) >= 0f)
            {
                if (apex == left || Tri(apex, right, l) < 0f) { left = l; leftIndex = i; }
                else
                {
                    Corner(right, corners);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        corners.Add(goal);
    }

    static float Tri(Vector2 a, Vector2 b, Vector2 c) => (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);

    void Corner(Vector2 p, List<Vector3> corners)
    {
        // corners sit on cell borders: take the height of the walkable cell nearest to them
        int cell = grid.NearestWalkable(new Vector3(p.X, 0f, p.Y), grid.CellSize * 2f);
        float y = cell >= 0 ? grid.Height[cell] : corners[^1].Y;
        corners.Add(new Vector3(p.X, y, p.Y));
    }

    Vector2 RectCenter(int r)
    {
        var rect = grid.Rects[r];
        float cs = grid.CellSize;
        return new Vector2(grid.OriginX + (rect.X0 + rect.X1 + 1) * 0.5f * cs, grid.OriginZ + (rect.Z0 + rect.Z1 + 1) * 0.5f * cs);
    }

    // ---- binary heap on f ---------------------------------------------------------------------

    void Push(int rect, float key)
    {
        if (heapCount == heapRect.Length)
        {
            Array.Resize(ref heapRect, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKey[parent] <= key) break;
            heapRect[i] = heapRect[parent];
            heapKey[i] = heapKey[parent];
            i = parent;
        }
        heapRect[i] = rect;
        heapKey[i] = key;
    }

    int Pop()
    {
        int top = heapRect[0];
        int lastRect = heapRect[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heapRect[i] = heapRect[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapRect[i] = lastRect;
            heapKey[i] = lastKey;
        }
        return top;
    }
}
