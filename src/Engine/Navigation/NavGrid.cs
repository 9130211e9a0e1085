using System.Numerics;

namespace Engine.Navigation;

/// <summary>One convex walkable piece of a surface: a rectangle of grid cells.</summary>
internal readonly record struct NavRect(int X0, int Z0, int X1, int Z1);

/// <summary>The opening between two neighbouring rectangles, as a segment on the ground (x, z).</summary>
internal readonly record struct NavPortal(int A, int B, Vector2 P0, Vector2 P1);

/// <summary>
/// A built walkable surface: a height per cell, which cells an agent's centre may occupy (already
/// kept an agent radius away from edges and walls), and the cells grouped into rectangles joined
/// by portals, which is what paths are searched over.
/// </summary>
internal sealed class NavGrid
{
    public readonly float OriginX, OriginZ, CellSize, MaxClimb;
    public readonly int Width, Depth;
    public readonly float[] Height;
    public readonly bool[] Walkable;
    public int[] RectOf = Array.Empty<int>();
    public NavRect[] Rects = Array.Empty<NavRect>();
    public NavPortal[] Portals = Array.Empty<NavPortal>();
    /// <summary>Portals of rectangle r are <see cref="RectPortals"/>[PortalStart[r] .. PortalStart[r + 1]].</summary>
    public int[] PortalStart = Array.Empty<int>();
    public int[] RectPortals = Array.Empty<int>();

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth, float maxClimb)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClimb = maxClimb;
        Height = new float[width * depth];
        Walkable = new bool[width * depth];
    }

    public int Index(int x, int z) => z * Width + x;

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public void CellOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
    }

    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Height[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>Two cells an agent can step between: both walkable, heights within the climb.</summary>
    public bool Connected(int a, int b) => Walkable[a] && Walkable[b] && MathF.Abs(Height[a] - Height[b]) <= MaxClimb;

    /// <summary>The walkable cell under a point, or -1.</summary>
    public int WalkableCellAt(float x, float z)
    {
        CellOf(x, z, out int cx, out int cz);
        if (!InGrid(cx, cz)) return -1;
        int i = Index(cx, cz);
        return Walkable[i] ? i : -1;
    }

    /// <summary>Nearest walkable cell within <paramref name="maxDistance"/> (ring by ring), or -1.</summary>
    public int NearestWalkable(Vector3 p, float maxDistance)
    {
        CellOf(p.X, p.Z, out int cx, out int cz);
        int rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= rings; r++)
        {
            // a ring further out cannot beat what an inner ring found by more than one cell
            if (best >= 0 && (r - 1) * CellSize > MathF.Sqrt(bestD)) break;
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (System.Math.Max(System.Math.Abs(dx), System.Math.Abs(dz)) != r) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!InGrid(x, z)) continue;
                    int i = Index(x, z);
                    if (!Walkable[i]) continue;
                    var c = CellCenter(i);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z) + (c.Y - p.Y) * (c.Y - p.Y) * 0.25f;
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best >= 0 && MathF.Sqrt(bestD) <= maxDistance + CellSize ? best : -1;
    }

    /// <summary>The point itself when it is over walkable ground, else the nearest point of the nearest walkable cell.</summary>
    public bool Snap(Vector3 p, float maxDistance, out Vector3 onSurface, out int cell)
    {
        cell = WalkableCellAt(p.X, p.Z);
        if (cell < 0) cell = NearestWalkable(p, maxDistance);
        if (cell < 0) { onSurface = p; return false; }
        int x = cell % Width, z = cell / Width;
        float x0 = OriginX + x * CellSize, z0 = OriginZ + z * CellSize;
        // a hair inside the cell, so the point reads back as this cell
        float m = CellSize * 1e-3f;
        float sx = System.Math.Clamp(p.X, x0 + m, x0 + CellSize - m);
        float sz = System.Math.Clamp(p.Z, z0 + m, z0 + CellSize - m);
        onSurface = new Vector3(sx, SampleHeight(sx, sz, cell), sz);
        return true;
    }

    /// <summary>Ground height at a point: blended between connected neighbouring cells, so slopes read smooth.</summary>
    public float SampleHeight(float x, float z, int cell)
    {
        float fx = (x - OriginX) / CellSize - 0.5f, fz = (z - OriginZ) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0f, weight = 0f;
        for (int k = 0; k < 4; k++)
        {
            int xi = x0 + (k & 1), zi = z0 + (k >> 1);
            if (!InGrid(xi, zi)) continue;
            int i = Index(xi, zi);
            if (i != cell && !Connected(i, cell)) continue;
            float w = ((k & 1) == 1 ? tx : 1f - tx) * ((k >> 1) == 1 ? tz : 1f - tz);
            sum += Height[i] * w;
            weight += w;
        }
        return weight > 1e-6f ? sum / weight : Height[cell];
    }

    /// <summary>Whether an agent can walk the straight line: every cell it crosses is walkable and steps from the last (grid traversal).</summary>
    public bool StraightWalkable(Vector3 from, Vector3 to)
    {
        CellOf(from.X, from.Z, out int x, out int z);
        CellOf(to.X, to.Z, out int ex, out int ez);
        if (!InGrid(x, z) || !InGrid(ex, ez)) return false;
        int prev = Index(x, z);
        if (!Walkable[prev]) return false;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float fx = (from.X - OriginX) / CellSize, fz = (from.Z - OriginZ) / CellSize;
        // parameter along the line at which it crosses the next cell border on each axis
        float tMaxX = dx != 0f ? ((stepX > 0 ? x + 1 - fx : fx - x) * CellSize) / MathF.Abs(dx) : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? ((stepZ > 0 ? z + 1 - fz : fz - z) * CellSize) / MathF.Abs(dz) : float.PositiveInfinity;
        float tDeltaX = dx != 0f ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        int guard = System.Math.Abs(ex - x) + System.Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!InGrid(x, z)) return false;
            int c = Index(x, z);
            if (!Connected(prev, c)) return false;
            prev = c;
        }
        return true;
    }
}
