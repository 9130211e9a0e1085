using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;

namespace Game.App.BenchScenes;

/// <summary>
/// A 100 x 100 m floor with 60 blocks and 8 long walls on it, one navigation surface over it,
/// and 200 agents (or as many as asked) standing on it. Layout from a fixed seed, so every run
/// plans the same paths.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "a fixed layout for the bench, the same whatever the run's seed")]
public sealed class NavigationBenchScene : IDisposable
{
    public const int Agents = 200;

    readonly GameHost host;
    readonly List<NavAgent> agents = new();
    readonly Random random = new(1234);

    public NavSurface Surface { get; }
    public IReadOnlyList<NavAgent> All => agents;

    public NavigationBenchScene(int agentCount = Agents)
    {
        host = new GameHost(new HeadlessPlatform());
        Block(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        for (int i = 0; i < 60; i++)
            Block(new Vector3(Range(-45, 45), 1, Range(-45, 45)), new Vector3(Range(1, 5), 2, Range(1, 5)));
        for (int i = 0; i < 8; i++)
        {
            bool alongX = i % 2 == 0;
            var size = alongX ? new Vector3(30, 2, 1) : new Vector3(1, 2, 30);
            Block(new Vector3(Range(-30, 30), 1, Range(-30, 30)), size);
        }
        Surface = new SceneObject("surface").AddComponent<NavSurface>();
        Surface.BuildNavMesh();
        for (int i = 0; i < agentCount; i++)
        {
            var o = new SceneObject("agent" + i);
            o.Transform.Position = RandomPoint();
            agents.Add(o.AddComponent<NavAgent>());
        }
    }

    float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    static void Block(Vector3 position, Vector3 size)
    {
        var o = new SceneObject("block");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
    }

    public Vector3 RandomPoint()
    {
        for (int tries = 0; ; tries++)
        {
            var p = new Vector3(Range(-48, 48), 0, Range(-48, 48));
            if (Surface.SamplePosition(p, out var on, 0.01f) || tries > 100) return on;
        }
    }

    /// <summary>New destinations for every agent, planned now.</summary>
    public int ReplanAll(Vector3[] destinations)
    {
        int planned = 0;
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].SetDestination(destinations[i])) planned++;
        return planned;
    }

    /// <summary>Sends every agent that has no path left somewhere new, so the crowd keeps walking.</summary>
    public void KeepWalking()
    {
        foreach (var a in agents)
            if (!a.HasPath) a.SetDestination(RandomPoint());
    }

    /// <summary>One frame of the world: every agent steps along its path, around the others.</summary>
    public void Frame() => host.Frame();

    public void Dispose() => host.Dispose();
}
