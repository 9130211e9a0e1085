/*
 * Measures the cost and the result of agents avoiding each other on a large flat floor. The
 * constructor seeds the generator, lays the floor and builds the navigation surface, in that
 * order, because the surface is made from colliders that already exist. One test counts how many
 * neighbours the grid visits in a wide crowd, the other checks that agents starting almost on top
 * of each other spread out.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

/// <summary>Agents find the others to step around through a grid of neighbours, so a crowd costs in proportion to its size.</summary>
public class AgentAvoidanceTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public AgentAvoidanceTests()
    {
        Rng.Seed(3);
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(120, 1, 120);
        new SceneObject("surface").AddComponent<NavSurface>().BuildNavMesh();
    }

    public void Dispose() => host.Dispose();

    static NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("agent");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    [Fact]
    public void Each_agent_of_a_spread_out_crowd_looks_only_at_its_neighbours()
    {
        const int Side = 30;
        var agents = new List<NavAgent>();
        for (int i = 0; i < Side * Side; i++)
        {
            // Thirty by thirty agents, 3.5 apart, from -50 to 51.5 on both axes, inside the
            // floor's edge at 60.
            var a = Agent(new Vector3(i % Side * 3.5f - 50f, 0, i / Side * 3.5f - 50f));
            a.SetDestination(new Vector3(50f - i / Side * 3.5f, 0, 50f - i % Side * 3.5f));
            agents.Add(a);
        }
        host.Frame();
        var grid = NavigationWorld.Of(host.World).Neighbours(host.World.Clock.FrameCount, host.World.Clock.DeltaTime);
        // Visits keeps a running total, so only the difference over the ten frames counts.
        long before = grid.Visits;
        host.RunFrames(10);

        // An average per agent and frame, rounded down. Comparing everyone with everyone would
        // give 899.
        long perAgentAndFrame = (grid.Visits - before) / (10L * agents.Count);
        Assert.InRange(perAgentAndFrame, 1, 12);
        Assert.All(agents, a => Assert.True(a.Velocity.LengthSquared() > 0.1f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.37f, -7.9f)]
    public void Agents_packed_on_one_spot_all_step_apart(float x, float z)
    {
        var agents = new List<NavAgent>();
        // around a corner of the grid: the agents are filed in four cells
        for (int i = 0; i < 24; i++) agents.Add(Agent(new Vector3(x - 0.1f + i % 5 * 0.05f, 0, z - 0.1f + i / 5 * 0.05f)));
        host.RunFrames(180);

        float closest = float.MaxValue;
        // Starting j at i + 1 takes each pair once and never measures an agent against itself.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        Assert.True(closest > 0.6f, $"two agents still stand {closest} apart");
    }
}
