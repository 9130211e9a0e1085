using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The agents of a world filed once per frame by where they stand, in square cells as wide as
/// the farthest an agent looks for others plus a frame's walk, so finding the agents near one
/// reads the nine cells around it instead of every agent. Buckets are a hash of the cell, so
/// a bucket may hold agents of other cells too; callers test the distance anyway.
/// </summary>
internal sealed class AgentGrid
{
    int[] heads = new int[64];
    int[] next = new int[64];
    NavAgent[] agents = new NavAgent[64];
    int count;
    int mask = 63;
    float cellSize = 1f;
    int builtFrame = -1;

    public int BuiltFrame => builtFrame;
    /// <summary>Agents handed to visitors since the world began; tests read it to see the work stays local.</summary>
    public long Visits { get; private set; }

    /// <summary>Files the agents for frame <paramref name="frame"/>; <paramref name="reach"/> is the farthest any of them looks.</summary>
    public void Build(List<NavAgent> all, int frame, float reach)
    {
        builtFrame = frame;
        cellSize = MathF.Max(reach, 0.1f);
        if (agents.Length < all.Count)
        {
            int n = System.Math.Max(all.Count, agents.Length * 2);
            agents = new NavAgent[n];
            next = new int[n];
        }
        int buckets = 64;
        while (buckets < all.Count * 2) buckets <<= 1;
        if (heads.Length != buckets) heads = new int[buckets];
        mask = buckets - 1;
        Array.Fill(heads, -1);
        Array.Clear(agents, 0, count);
        count = 0;
        foreach (var a in all) Add(a);
    }

    /// <summary>Agents came or went: file them again at the next ask.</summary>
    public void Invalidate() => builtFrame = -1;

    void Add(NavAgent a)
    {
        if (count == agents.Length)
        {
            Array.Resize(ref agents, count * 2);
            Array.Resize(ref next, count * 2);
        }
        var p = a.FeetPosition;
        int bucket = Bucket(Cell(p.X), Cell(p.Z));
        agents[count] = a;
        next[count] = heads[bucket];
        heads[bucket] = count;
        count++;
    }

    int Cell(float v) => (int)MathF.Floor(v / cellSize);

    int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)mask);

    /// <summary>Calls <paramref name="visit"/> with every agent filed in the nine cells around <paramref name="at"/> (and any sharing their buckets).</summary>
    public void ForEachNear<T>(Vector3 at, ref T visit) where T : struct, INeighbourVisitor
    {
        int cx = Cell(at.X), cz = Cell(at.Z);
        // nine cells may share buckets: visit each bucket once
        Span<int> seen = stackalloc int[9];
        int seenCount = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int bucket = Bucket(cx + dx, cz + dz);
                if (seen[..seenCount].Contains(bucket)) continue;
                seen[seenCount++] = bucket;
                for (int i = heads[bucket]; i >= 0; i = next[i])
                {
                    Visits++;
                    visit.Visit(agents[i]);
                }
            }
        }
    }
}

/// <summary>What to do with each agent an <see cref="AgentGrid"/> query finds (a struct, so nothing is allocated).</summary>
internal interface INeighbourVisitor
{
    void Visit(NavAgent other);
}
