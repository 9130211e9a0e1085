/*
 * Checks how a navMeshMachine picks targets and steers a NavAgent, how BakeNavMesh turns objects
 * and rebuilds a NavSurface, and how getNearest finds and faces the closest object. Ground, Block
 * and Point lay out a small scene, and Machine puts a walker at the origin with its near list
 * silenced. Tests that walk or search for paths run a frame after the scene is built and before
 * they ask for anything. Contacts, beams and listeners are not simulated: their result fields are
 * filled in by hand and passed to the setters.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

/// <summary>The navigation machine, the surface bake and the nearest-object tracker.</summary>
public class NavigationMachineTests : IDisposable
{
    /// <summary>
    /// Steps 1/30 of a second at a time, so 30 frames are one second of walking.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform(1f / 30f));

    public void Dispose() => host.Dispose();

    static SceneObject Block(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    static NavSurface Ground()
    {
        // The block is 1 high and centred at -0.5, which puts its top at height 0, where the
        // points and the walker stand. It reaches 15 to each side of the origin.
        Block("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        return new SceneObject("surface").AddComponent<NavSurface>();
    }

    /// <summary>
    /// Returns the Transform, which is what destination lists hold. An inactive point stands for a
    /// destination that is out of play.
    /// </summary>
    static Transform Point(string name, Vector3 at, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.SetActive(active);
        return o.Transform;
    }

    // an agent at the origin steered by a machine on the same object
    static navMeshMachine Machine(params Transform[] destinations)
    {
        var o = new SceneObject("walker");
        var machine = o.AddComponent<navMeshMachine>();
        // The agent is on the machine's own object, so the distance the machine measures shrinks
        // as the agent walks.
        machine.player = o.AddComponent<NavAgent>();
        machine.destionations.AddRange(destinations);
        // No distance is as low as -1, so the near list stays silent unless a test sets its own
        // limit.
        machine.maxNear = -1f;
        return machine;
    }

    /// <summary>
    /// In the first row 3 is nearest but inactive, so 4 beats 5 and index 2 is chosen.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 3f, 4f }, new[] { true, false, true }, 2)]
    [InlineData(new[] { 1f, 3f, 4f }, new[] { false, true, true }, 0)]  // the first counts even when inactive
    [InlineData(new[] { 6f, 2f, 2f }, new[] { true, true, true }, 1)]   // ties keep the earlier one
    public void GetToNearest_picks_the_nearest_active_destination(float[] distances, bool[] active, int chosen)
    {
        Ground();
        // Every other point goes to the negative side, for example x 5, -3 and 4, so comparing
        // plain coordinates in place of distances would pick wrongly.
        var points = distances.Select((d, i) => Point("d" + i, new Vector3(i % 2 == 0 ? d : -d, 0, 0), active[i])).ToArray();
        var machine = Machine(points);
        host.Frame();
        machine.GetToNearest();
        Assert.Equal(points[chosen], machine.CurrentTarget);
        Assert.Equal(points[chosen].Position.X, machine.player!.Destination.X, 3);
    }

    [Fact]
    public void The_agent_walks_to_the_destination_and_the_near_list_fires_while_it_is_close()
    {
        Ground();
        var goal = Point("goal", new Vector3(0, 0, 8));
        var machine = Machine(goal);
        machine.maxNear = 1f;
        int near = 0;
        machine.nearEvent.AddListener(() => near++);
        host.Frame();
        Assert.Equal(1, near); // no target yet: near by definition
        machine.SetDestinations(0);
        host.RunFrames(30);
        // Having a target ends the "near by definition" state, so the count stays at 1 while the
        // walker is still on its way.
        Assert.Equal(1, near);
        Assert.True(machine.MeasuredDistance is > 1f and < 8f);
        host.RunSeconds(4f);
        // More than ten calls show that the list fires again on each frame spent close by, and not
        // just once on arrival.
        Assert.True(near > 10, $"near {near} times at {machine.MeasuredDistance}");
        Assert.True(machine.MeasuredDistance <= 1f);
    }

    [Fact]
    public void Without_a_target_the_near_list_fires_every_frame()
    {
        // Needs no ground, because nothing walks. With no target the distance reads 0, which is
        // within the limit of 1.
        var machine = Machine();
        machine.maxNear = 1f;
        int near = 0;
        machine.nearEvent.AddListener(() => near++);
        host.RunFrames(5);
        Assert.Equal(5, near);
        Assert.Equal(0f, machine.MeasuredDistance);
    }

    [Fact]
    public void Setters_that_test_the_component_ignore_a_disabled_machine_and_the_index_setter_tests_the_object()
    {
        Ground();
        var goal = Point("goal", new Vector3(0, 0, 8));
        var machine = Machine(goal);
        host.Frame();
        // Only the component is switched off and its object stays active. That stops
        // SetDestinationDirect but not SetDestinations.
        machine.Enabled = false;
        machine.SetDestinationDirect(goal);
        Assert.Null(machine.CurrentTarget);
        machine.SetDestinations(0);
        Assert.Equal(goal, machine.CurrentTarget);

        var other = Machine(goal);
        // The reverse case: the component is enabled but its object is inactive, and now the index
        // setter refuses.
        other.SceneObject.SetActive(false);
        other.SetDestinations(0);
        Assert.Null(other.CurrentTarget);
    }

    [Fact]
    public void Contact_and_beam_setters_walk_to_what_was_reported()
    {
        Ground();
        var machine = Machine();
        host.Frame();

        var hitter = new SceneObject("hitter").AddComponent<tagHitMachine>();
        var thing = Point("thing", new Vector3(3, 0, 3)).SceneObject;
        // Filled in by hand, as if a contact had just been reported.
        hitter.theObjectHit = thing;
        machine.SetDestinationByTagHit(hitter);
        Assert.Equal(thing.Transform, machine.CurrentTarget);
        Assert.Equal(3f, machine.player!.Destination.X, 3);

        // the listener's own transform becomes the target, its item the destination
        var listener = Point("listener", new Vector3(-6, 0, 0)).SceneObject.AddComponent<customListenerEvent>();
        // Listener and item stand in different places, so the check on Z, 5 for the item and 0 for
        // the listener, tells which one the agent walks to.
        listener.itemHere = Point("item", new Vector3(-2, 0, 5)).SceneObject;
        machine.SetDestinationByListener(listener);
        Assert.Equal(listener.Transform, machine.CurrentTarget);
        Assert.Equal(5f, machine.player.Destination.Z, 3);

        var beam = new SceneObject("beam").AddComponent<quickBeamHit>();
        machine.SetDestinationByBeamHit(beam);
        Assert.Equal(listener.Transform, machine.CurrentTarget); // the beam hit nothing: nothing changes
        beam.theObjectHit = thing.Transform;
        machine.SetDestinationByBeamHit(beam);
        Assert.Equal(thing.Transform, machine.CurrentTarget);
    }

    [Fact]
    public void RemoveFromList_drops_the_first_occurrence_and_keeps_the_target()
    {
        var a = Point("a", Vector3.One);
        var b = Point("b", Vector3.One * 2);
        // The same point is listed twice, to show that one call removes a single entry.
        var machine = Machine(a, b, a);
        machine.CurrentTarget = a;
        var hitter = new SceneObject("hitter").AddComponent<tagHitMachine>();
        hitter.theObjectHit = Point("stranger", Vector3.Zero).SceneObject;
        // The stranger is not in the list, so the list stays as it is.
        machine.RemoveFromList(hitter);
        Assert.Equal(new[] { a, b, a }, machine.destionations);
        hitter.theObjectHit = a.SceneObject;
        machine.RemoveFromList(hitter);
        Assert.Equal(new[] { b, a }, machine.destionations);
        // Removing a point from the list does not clear it as the current target.
        Assert.Equal(a, machine.CurrentTarget);
    }

    /// <summary>
    /// A negative index is only a switch here that makes the test call GetToNearest, which starts
    /// from index 0 and so fails on an empty list.
    /// </summary>
    [Theory]
    [InlineData(5, "SetDestinations(5): index out of range")]
    [InlineData(-1, "GetToNearest: index 0 out of range")]
    public void Indexes_outside_the_list_are_logged_and_change_nothing(int index, string message)
    {
        using var log = new LogCapture();
        var machine = Machine();
        if (index >= 0) machine.SetDestinations(index);
        else machine.GetToNearest();
        Assert.Contains(log.Errors, e => e.Message.Contains(message));
        Assert.Null(machine.CurrentTarget);
    }

    [Fact]
    public void Bake_turns_the_objects_by_whole_degrees_and_rebuilds_the_surface_around_them()
    {
        var surface = Ground();
        // a long wall across the floor, on a pivot that the bake turns
        var pivot = new SceneObject("pivot");
        // The wall is as wide as the floor and 1 thick. Raised by 1 it stands on the floor and
        // cuts it in two along z = 0.
        var wall = Block("wall", Vector3.Zero, new Vector3(30, 2, 1));
        wall.Transform.SetParent(pivot.Transform, false);
        wall.Transform.LocalPosition = new Vector3(0, 1, 0);
        host.Frame();
        int version = surface.Version;
        // Partial means that the path starts but cannot reach the far side, which proves that the
        // wall blocks before anything is turned.
        Assert.Equal(NavPathStatus.Partial, NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), new List<Vector3>()));

        var bake = new SceneObject("bake").AddComponent<BakeNavMesh>();
        bake.surfaces = new NavSurface?[] { surface };
        bake.objectsToRotate = new Transform?[] { pivot.Transform };
        var headings = new HashSet<float>();
        // Six seeds give six bakes. Each must raise the version by one, and more than three
        // different headings rule out a fixed turn.
        for (int seed = 1; seed <= 6; seed++)
        {
            Rng.Seed(seed);
            bake.Bake();
            float y = pivot.Transform.LocalEulerAngles.Y;
            // A whole number of degrees equals its own rounding, with two decimals allowed for the
            // conversion from a rotation.
            Assert.Equal(MathF.Round(y), y, 2);
            headings.Add(MathF.Round(y));
        }
        Assert.True(headings.Count > 3);
        Assert.Equal(version + 6, surface.Version);

        // turned along the path, the wall no longer blocks it
        Rng.Seed(1);
        // Set by hand to a known heading: the wall now runs along z at x = 0, and the path at x =
        // -3 passes beside it.
        pivot.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        surface.BuildNavMesh();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, NavMesh.CalculatePath(new Vector3(-3, 0, -5), new Vector3(-3, 0, 5), corners));
    }

    [Fact]
    public void Bake_without_surfaces_only_turns_the_objects()
    {
        var surface = Ground();
        host.Frame();
        int version = surface.Version;
        var turned = Point("turned", Vector3.Zero);
        var bake = new SceneObject("bake").AddComponent<BakeNavMesh>();
        bake.objectsToRotate = new Transform?[] { turned };
        Rng.Seed(3);
        bake.Bake();
        Assert.Equal(version, surface.Version);
        // The seed settles the heading, since a random one could come out as 0 and look like no
        // turn at all.
        Assert.NotEqual(Quaternion.Identity, turned.LocalRotation);
    }

    [Fact]
    public void The_nearest_of_objects_at_2_5_1_1_is_the_third_and_a_destroyed_one_drops_out()
    {
        var tracker = new SceneObject("tracker").AddComponent<getNearest>();
        // The last two are equally far away, so the third wins by coming first.
        var objects = new[] { 2f, 5f, 1f, 1f }.Select((d, i) => Point("o" + i, new Vector3(0, 0, d)).SceneObject).ToList();
        tracker.objects.AddRange(objects);
        host.Frame();
        Assert.Equal(objects[2].Transform, tracker.closest);
        Assert.Equal(1f, tracker.Distance, 4);
        SceneObject.Destroy(objects[2]);
        // The destroyed object goes at the end of a frame, so a second frame is run for a search
        // without it.
        host.RunFrames(2);
        Assert.Equal(objects[3].Transform, tracker.closest);
    }

    [Fact]
    public void With_no_objects_the_tracker_keeps_its_last_answer_and_says_so_once()
    {
        using var log = new LogCapture();
        var tracker = new SceneObject("tracker").AddComponent<getNearest>();
        var last = Point("last", Vector3.One);
        tracker.closest = last;
        host.RunFrames(4);
        Assert.Equal(last, tracker.closest);
        // Four frames searched an empty list, yet the error was logged once.
        Assert.Single(log.Errors, e => e.Message.Contains("index 0 out of range"));
    }

    [Fact]
    public void LookAtClosest_says_should_look_and_turns_the_object_to_face_the_nearest_in_half_a_second()
    {
        using var log = new LogCapture();
        var tracker = new SceneObject("tracker").AddComponent<getNearest>();
        tracker.objects.Add(Point("target", new Vector3(4, 3, 0)).SceneObject);
        var turret = Point("turret", Vector3.Zero).SceneObject;
        // Called before any search has run: the message is logged, but there is no closest object
        // to turn to.
        tracker.LookAtClosest(turret);
        Assert.Contains("should look", log.Infos);
        Assert.Equal(Quaternion.Identity, turret.Transform.Rotation); // nothing found yet
        host.Frame();
        tracker.LookAtClosest(turret);
        host.RunSeconds(0.25f);
        var halfway = turret.Transform.Forward;
        // Together with the 0.25 above this makes 0.55 seconds, just past the half second that the
        // turn takes.
        host.RunSeconds(0.3f);
        var facing = turret.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(4, 3, 0)), facing) < 1e-3f, $"faces {facing}");
        // The direction at the halfway point must still differ clearly from the final one, which
        // shows a gradual turn and not a jump.
        Assert.True(Vector3.Distance(facing, halfway) > 0.1f);
        Assert.Equal(2, log.Infos.Count(i => i == "should look"));
    }
}
