/*
 * Exercises navigation from end to end: box colliders form a level, a NavSurface builds a walkable
 * mesh from them, and NavAgents plan and walk paths across it as the host runs frames. Tests place
 * their blocks first, call BuildNavMesh and only then ask for paths, since later changes to the
 * level count only after another build. Expected values come from the geometry, with y = 0 as the
 * floor's top, and from frames of 1/60 s. Corner counts serve as the sign of a detour: two
 * corners, start and goal, mean a straight line.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

public class NavigationTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is the centre of the box, so a floor 1 thick at y = -0.5 has its top at 0.
    /// </summary>
    static SceneObject Block(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    // a 20 x 20 floor with a wall across the middle, open past z = +-5
    NavSurface Level(bool wall = true)
    {
        Block("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        if (wall) Block("wall", new Vector3(0, 1, 0), new Vector3(1, 2, 10));
        var s = new SceneObject("surface").AddComponent<NavSurface>();
        // Has to follow the blocks: the surface is built from the colliders present at this
        // moment.
        s.BuildNavMesh();
        return s;
    }

    static NavAgent Agent(Vector3 at, string name = "agent")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Leaves height out, so small differences in ground level do not count as distance to the
    /// goal.
    /// </summary>
    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination_on_a_smoothed_path()
    {
        Level();
        var agent = Agent(new Vector3(-5, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // pulled taut: start, the corners of the clearance around one end of the wall, goal
        var path = string.Join(" ", agent.Corners);
        Assert.True(agent.Corners.Count is >= 3 and <= 6, path);
        // Start and goal are left out; the corners between must lie beyond the wall's ends at z =
        // 5 or z = -5, or the path would cut through it.
        Assert.All(agent.Corners.Skip(1).SkipLast(1), c => Assert.True(MathF.Abs(c.Z) > 5f, path));
        // the shortest way keeps an agent radius from the wall's end: about 15.6
        Assert.InRange(agent.RemainingDistance, 15f, 16.2f);
        // Allows at most twelve seconds and ends early on arrival, when the agent drops its path.
        for (int f = 0; f < 60 * 12 && agent.HasPath; f++)
        {
            host.Frame();
            // Each axis counts only what lies beyond the wall's half size, so at x = -1, z = 3 the
            // distance is 0.5, and inside the wall it is 0, which fails the check.
            var p = agent.Transform.Position;
            // never closer to the wall than about its radius
            float dx = MathF.Max(0f, MathF.Abs(p.X) - 0.5f), dz = MathF.Max(0f, MathF.Abs(p.Z) - 5f);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.45f, $"into the wall at {p}");
        }
        Assert.False(agent.HasPath);
        Assert.True(FlatDistance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.1f, $"at {agent.Transform.Position}");
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void Rebuilding_at_run_time_takes_new_and_removed_obstacles_into_account()
    {
        var s = Level(wall: false);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.Equal(2, agent.Corners.Count);

        var wall = Block("late wall", new Vector3(0, 1, 0), new Vector3(1, 2, 10));
        s.BuildNavMesh();
        // No new SetDestination here: the agent has to notice the rebuilt surface by itself within
        // one frame.
        host.Frame();
        Assert.True(agent.Corners.Count > 2, "the agent re-planned around the new wall");

        // An inactive object no longer shapes the surface, so after the rebuild the straight line
        // is free again.
        wall.SetActive(false);
        s.BuildNavMesh();
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.Equal(2, agent.Corners.Count);
    }

    [Fact]
    public void A_surface_rebuilt_after_objects_turned_sees_their_new_pose()
    {
        Block("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // At 30 long the wall sticks out past both edges of the 20-wide floor, so there is no way
        // around it.
        var wall = Block("wall", new Vector3(0, 1, 0), new Vector3(1, 2, 30));
        var s = new SceneObject("surface").AddComponent<NavSurface>();
        s.BuildNavMesh();
        Assert.Equal(NavPathStatus.Partial, NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new List<Vector3>()));
        // A quarter turn lays the wall along the x axis, which leaves the line z = 3 clear. No
        // frame runs before the rebuild, so the build must pick up the new pose on its own.
        wall.Transform.Rotation = Rotations.Euler(0, 90, 0);
        s.BuildNavMesh();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, NavMesh.CalculatePath(new Vector3(-5, 0, 3), new Vector3(5, 0, 3), corners));
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        Block("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Block("wall", new Vector3(0, 1, 0), new Vector3(1, 2, 20));
        new SceneObject("surface").AddComponent<NavSurface>().BuildNavMesh();
        var agent = Agent(new Vector3(-5, 0, 0));
        // A partial path still counts as accepted; only PathStatus tells it from a complete one.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        host.RunSeconds(6);
        // The wall's face is at x = -0.5 and the agent keeps about its radius of 0.5 from it, so
        // it comes to rest near -1.
        Assert.InRange(agent.Transform.Position.X, -1.6f, -0.9f);
    }

    [Fact]
    public void A_destination_far_from_any_ground_is_refused()
    {
        Level();
        var agent = Agent(new Vector3(-5, 0, 0));
        // The floor ends at x = 10, so no ground lies anywhere near the goal. Unlike a blocked
        // goal, this leaves the agent without any path.
        Assert.False(agent.SetDestination(new Vector3(500, 0, 0)));
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
    }

    [Fact]
    public void Speed_acceleration_and_angular_speed_limit_the_motion()
    {
        Level(wall: false);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.speed = 2f;
        agent.acceleration = 4f;
        agent.angularSpeed = 90f;
        // Faces directly away from the goal, so the agent needs a half turn, which takes two
        // seconds at 90 degrees per second.
        agent.Transform.Rotation = Rotations.Euler(0, -90, 0);
        agent.SetDestination(new Vector3(5, 0, 0));
        host.RunFrames(6);
        // Six frames are 0.1 s, and 4 * 0.1 = 0.4, still well below the top speed of 2.
        Assert.Equal(4f * 6f / 60f, agent.Velocity.Length(), 2);
        float turned = Rotations.Angle(Rotations.Euler(0, -90, 0), agent.Transform.Rotation);
        // In the same 0.1 s the agent may turn 9 degrees at most.
        Assert.True(turned <= 90f * 6f / 60f + 0.01f, $"turned {turned}");
        // Brings the total to 2.1 s: top speed is reached after 0.5 s and the half turn after 2 s,
        // while the goal 10 units away is still ahead.
        host.RunFrames(120);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0, 90, 0), agent.Transform.Rotation), 1);
    }

    [Fact]
    public void Stopping_distance_stop_and_resume()
    {
        Level(wall: false);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.stoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(5, 0, 0));
        host.RunFrames(30);
        agent.Stop();
        // Gives the agent a second to come to rest before its position is taken as the reference.
        host.RunFrames(60);
        var held = agent.Transform.Position;
        host.RunFrames(30);
        Assert.Equal(held, agent.Transform.Position);
        // Stop only pauses: the path is kept, so Resume needs no new destination.
        Assert.True(agent.HasPath);
        agent.Resume();
        host.RunSeconds(8);
        Assert.False(agent.HasPath);
        float left = FlatDistance(agent.Transform.Position, new Vector3(5, 0, 0));
        // The agent ends its path about 1.5 short of the goal; the range lets it roll up to 0.2
        // closer while braking.
        Assert.InRange(left, 1.3f, 1.55f);
        Assert.InRange(agent.RemainingDistance, 1.3f, 1.55f);
    }

    [Fact]
    public void Agents_meeting_head_on_step_around_each_other()
    {
        Level(wall: false);
        var a = Agent(new Vector3(-5, 0, 0), "a");
        var b = Agent(new Vector3(5, 0, 0), "b");
        a.SetDestination(new Vector3(5, 0, 0));
        b.SetDestination(new Vector3(-5, 0, 0));
        float closest = float.MaxValue;
        for (int f = 0; f < 60 * 10; f++)
        {
            host.Frame();
            // Sampled in every frame, because the narrowest moment comes midway and the final
            // positions would not show it.
            closest = MathF.Min(closest, FlatDistance(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(closest > 0.8f, $"came within {closest}");
        Assert.True(FlatDistance(a.Transform.Position, new Vector3(5, 0, 0)) < 0.3f);
        Assert.True(FlatDistance(b.Transform.Position, new Vector3(-5, 0, 0)) < 0.3f);
    }

    [Fact]
    public void Only_colliders_on_the_chosen_layers_shape_the_surface()
    {
        Block("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Block("decor", new Vector3(0, 1, 0), new Vector3(1, 2, 20), layer: 6);
        var s = new SceneObject("surface").AddComponent<NavSurface>();
        // Clears bit 6 and leaves the others set, so every layer but the decor's takes part.
        s.layerMask = ~(1 << 6);
        s.BuildNavMesh();
        var corners = new List<Vector3>();
        // The decor spans the whole floor, so a complete path with two corners is possible only if
        // it was ignored.
        Assert.Equal(NavPathStatus.Complete, NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners));
        Assert.Equal(2, corners.Count);
        // -1 has all bits set, which brings the decor's layer back in and splits the floor.
        s.layerMask = -1;
        s.BuildNavMesh();
        Assert.Equal(NavPathStatus.Partial, NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners));
    }

    [Fact]
    public void Agents_climb_a_ramp_and_follow_its_height()
    {
        Block("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 10));
        var ramp = Block("ramp", new Vector3(0, 0, 0), new Vector3(10, 1, 4));
        // A tilt of 10 degrees about the z axis makes the ramp rise towards positive x.
        ramp.Transform.Rotation = Rotations.Euler(0, 0, 10);
        var s = new SceneObject("surface").AddComponent<NavSurface>();
        s.BuildNavMesh();
        // The query point is more than four units above the ramp with a range of 2, so this relies
        // on height not being held to that range.
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 5, 0), out var onRamp, 2f));
        // the ramp's top face at x = 2: half its thickness above its centre line, raised by the tilt
        float expected = MathF.Tan(10f * MathF.PI / 180f) * 2f + 0.5f / MathF.Cos(10f * MathF.PI / 180f);
        // About 0.35 from the tilt plus 0.51 from the thickness gives 0.86; both sides are
        // compared rounded to one decimal.
        Assert.Equal(expected, onRamp.Y, 1);
    }

    [Fact]
    public void A_bad_cell_size_is_reported_and_keeps_the_surface_it_had()
    {
        var s = Level();
        var logs = new List<string>();
        Action<Engine.Diagnostics.LogEntry> sink = e => logs.Add(e.Message);
        // The log is shared by the whole process, so the sink is taken off again in the finally
        // block, even when an assertion fails.
        Engine.Diagnostics.Log.AddSink(sink);
        try
        {
            s.cellSize = 0f;
            s.BuildNavMesh();
            Assert.Contains(logs, m => m.Contains("cell size"));
            // The refused build must leave the earlier surface in place, not clear it.
            Assert.True(s.IsBuilt);
            // Positive but tiny: a 20 by 20 floor would need 200,000 cells a side, 40 billion in
            // all, more than an int can count.
            s.cellSize = 0.0001f;
            s.BuildNavMesh();
            Assert.Contains(logs, m => m.Contains("too large"));
            // The surface from Level still answers queries after two refused builds.
            Assert.True(NavMesh.SamplePosition(new Vector3(-5, 0, 0), out _, 1f));
        }
        finally { Engine.Diagnostics.Log.RemoveSink(sink); }
    }
}
