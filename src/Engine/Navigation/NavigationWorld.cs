using System.Numerics;
using SceneWorld = Engine.Scenes.World;

namespace Engine.Navigation;

/// <summary>The surfaces and agents live in one scene world.</summary>
internal sealed class NavigationWorld
{
    public readonly List<NavSurface> Surfaces = new();
    public readonly List<NavAgent> Agents = new();
    readonly AgentGrid grid = new();

    /// <summary>This frame's agents filed by place; filed on the first ask of each frame.</summary>
    public AgentGrid Neighbours(int frame, float frameTime)
    {
        if (grid.BuiltFrame != frame)
        {
            float radius = 0f, speed = 0f;
            foreach (var a in Agents)
            {
                radius = MathF.Max(radius, a.radius);
                speed = MathF.Max(speed, a.speed);
            }
            // the farthest two agents look for each other, and how far one walks before the other looks
            grid.Build(Agents, frame, NavAgent.AvoidanceReach(radius, speed) + speed * MathF.Max(frameTime, 0f));
        }
        return grid;
    }

    public void Enable(NavAgent agent)
    {
        Agents.Add(agent);
        grid.Invalidate();
    }

    public void Disable(NavAgent agent)
    {
        Agents.Remove(agent);
        grid.Invalidate();
    }

    public static NavigationWorld Of(SceneWorld world) => world.GetService(static _ => new NavigationWorld());

    /// <summary>The built surface under a point, else the one whose area is nearest to it.</summary>
    public NavSurface? SurfaceAt(Vector3 p)
    {
        NavSurface? best = null;
        float bestD = float.MaxValue;
        foreach (var s in Surfaces)
        {
            var g = s.EnsureBuilt();
            if (g is null) continue;
            if (g.WalkableCellAt(p.X, p.Z) >= 0) return s;
            float dx = MathF.Max(0f, MathF.Max(g.OriginX - p.X, p.X - (g.OriginX + g.Width * g.CellSize)));
            float dz = MathF.Max(0f, MathF.Max(g.OriginZ - p.Z, p.Z - (g.OriginZ + g.Depth * g.CellSize)));
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }
}
