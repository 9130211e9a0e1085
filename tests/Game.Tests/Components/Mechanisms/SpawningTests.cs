/*
 * Checks the code that lays out points in formations and the components that spawn copies of a
 * template. FormationTests calls the shape generators of SpawnRelatedUtility with a list that they
 * fill, then compares count, order and coordinates with values worked out by hand. SpawnerTests
 * builds small scenes, triggers a spawner by a call or a simulated pointer, and searches the world
 * for the copies. Both classes take their host, frame stepping and collected errors from
 * MotionHost.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.Tests.Components.Events;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Mechanisms;

/// <summary>
/// The generators append to the list passed in, so the tests start from a fresh list unless earlier
/// contents are the point. Order matters throughout, as the comparisons go index by index.
/// </summary>
public class FormationTests : MotionHost
{
    readonly SpawnRelatedUtility utility;

    /// <summary>
    /// The utility lives on a scene object of its own, and xUnit builds the class anew for each
    /// test, so state such as the ring multiplier does not carry over.
    /// </summary>
    public FormationTests() => utility = new SceneObject("Utility").AddComponent<SpawnRelatedUtility>();

    static void Near(Vector3[] expected, List<Vector3> actual)
    {
        // Counts are compared first, so a list that is too short fails here and not with an index
        // error in the loop.
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++) MotionHost_Near(expected[i], actual[i]);
    }

    static void MotionHost_Near(Vector3 e, Vector3 a) =>
        Assert.True(Vector3.Distance(e, a) <= 1e-3f, $"expected {e}, got {a}");

    /// <summary>
    /// A hexagon of size n holds 3n(n + 1) + 1 points, which for n = 12 is 3 · 12 · 13 + 1 = 469.
    /// Each run creates that many anchors under parentObj, but a list that is already filled does
    /// not grow.
    /// </summary>
    [Fact]
    public void The_hex_grid_names_its_anchors_in_order_and_a_second_run_adds_no_positions()
    {
        var parent = new SceneObject("Anchors").Transform;
        // Raising the parent to y = 5 tells world from local coordinates: the first anchor is
        // expected at world y = 0, so the parent's height must not be added.
        parent.Position = new Vector3(0f, 5f, 0f);
        utility.parentObj = parent;
        var positions = new List<Vector3>();

        utility.GenHexShape(0.175f, 12, 12, positions, false);

        Assert.Equal(469, positions.Count);
        Assert.Equal(469, parent.ChildCount);
        Assert.Equal(Enumerable.Range(1, 469).Select(i => "P_" + i), Enumerable.Range(0, 469).Select(i => parent.GetChild(i).Name));
        MotionHost_Near(new Vector3(0f, 0f, -3.637307f), parent.GetChild(0).Position);    // i = −12, j = 0, in world terms
        // Neighbouring columns lie 1.5 · 0.175 = 0.2625 apart. Distinct compares floats exactly,
        // so points of one column must share the very same X, or the second smallest value would
        // lie almost on the first.
        Assert.Equal(0.2625f, positions.Select(p => p.X).Distinct().OrderBy(x => x).Skip(1).First() - positions.Min(p => p.X), 4);

        utility.GenHexShape(0.175f, 12, 12, positions, false);
        Assert.Equal(469, positions.Count);
        Assert.Equal(938, parent.ChildCount);
        // The second run names all its anchors P_470: the list stays at 469 entries, so the next
        // number never moves on.
        Assert.All(Enumerable.Range(469, 469), i => Assert.Equal("P_470", parent.GetChild(i).Name));
    }

    /// <summary>
    /// GenerateHex acts as a one-shot trigger: it is back to false after the frames, and HexPos
    /// holds one layout, not three.
    /// </summary>
    [Fact]
    public void The_hex_switch_lays_out_469_anchors_once_and_the_larger_size_sets_the_hexagon()
    {
        utility.GenerateHex = true;
        Frames(3);
        Assert.False(utility.GenerateHex);
        Assert.Equal(469, utility.HexPos.Count);

        var small = new List<Vector3>();
        utility.GenHexShape(1f, 2, 1, small, false);
        // Sizes 2 and 1 give 3 · 2 · 3 + 1 = 19 points, so the larger one counts; size 1 alone
        // would give 7.
        Assert.Equal(19, small.Count);
    }

    /// <summary>
    /// The first ring has four points 90 degrees apart at radius 0.45, the second has room for
    /// eight, 45 degrees apart at radius 1.05, and the run stops after three of those. The
    /// comparison is exact, so the coordinates must come rounded to two decimals: 1.05 · cos 45° =
    /// 0.7425 is expected as 0.74.
    /// </summary>
    [Fact]
    public void Rings_fill_four_then_eight_points_and_a_completed_ring_adds_two()
    {
        var positions = new List<Vector3>();
        utility.GenCircleShape(10f, 99f, 6, 99, positions);

        Assert.Equal(new[]
        {
            new Vector3(0.45f, 0f, 0f), new Vector3(0f, 0.45f, 0f), new Vector3(-0.45f, 0f, 0f), new Vector3(0f, -0.45f, 0f),
            new Vector3(1.05f, 0f, 0f), new Vector3(0.74f, 0.74f, 0f), new Vector3(0f, 1.05f, 0f),
        }, positions);
        // One ring was completed, which took the multiplier from 0 to 2; the unfinished second
        // ring adds nothing.
        Assert.Equal(2, utility._pointsmultiplier);
    }

    /// <summary>
    /// Each row is a shape name with its arguments, separated by spaces, and the points in the
    /// order expected. In the three grid shapes columns lie 1.5 apart, points within a column √3 =
    /// 1.7320508 apart, and every second column sits half a step (0.8660254) higher. The rectangle
    /// starts at x = −1, and the triangle is shifted by −0.5 in x and y, so 1.7320508 becomes
    /// 1.2320508.
    /// </summary>
    public static TheoryData<string, Vector3[]> Shapes => new()
    {
        { "circle 2 90", new[] { new Vector3(2, 0, 0), new Vector3(0, 2, 0), new Vector3(-2, 0, 0), new Vector3(0, -2, 0) } },
        { "parallelogram 1 1 1", new[] { Vector3.Zero, new Vector3(0, 1.7320508f, 0), new Vector3(1.5f, 0.8660254f, 0), new Vector3(1.5f, 2.598076f, 0) } },
        { "rectangle 1 2 2", new[] { new Vector3(-1, 0, 0), new Vector3(-1, 1.7320508f, 0), new Vector3(0.5f, 0.8660254f, 0), new Vector3(0.5f, 2.598076f, 0) } },
        { "rectangle 1 1 3", new[] { new Vector3(-1, 0, 0), new Vector3(0.5f, 0.8660254f, 0), new Vector3(2f, 0f, 0) } },
        { "triangle 1 1 1", new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 1.2320508f, 0), new Vector3(1f, 0.3660254f, 0) } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_fill_the_list_in_order(string call, Vector3[] expected)
    {
        var p = call.Split(' ');
        var positions = new List<Vector3>();
        switch (p[0])
        {
            case "circle": utility.GenSpiralShape(4, float.Parse(p[1]), float.Parse(p[2]), positions); break;
            case "parallelogram": utility.GenParrallShape(float.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), positions); break;
            case "rectangle": utility.GenRectShape(float.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), positions, null); break;
            // Any name not matched above ends up here, so a new shape in the table needs a case of
            // its own.
            default: utility.GenTriShape(float.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), positions); break;
        }
        Near(expected, positions);
    }

    /// <summary>
    /// Sizes of 0 still yield one point at the origin, which the shift moves to (−0.5, −0.5, 0).
    /// The shift runs over the whole list, so the entry from before goes from (5, 5, 5) to (4.5,
    /// 4.5, 5), with z untouched.
    /// </summary>
    [Fact]
    public void The_triangle_also_shifts_what_the_list_held_before()
    {
        var positions = new List<Vector3> { new(5f, 5f, 5f) };
        utility.GenTriShape(1f, 0, 0, positions);
        Assert.Equal(new[] { new Vector3(4.5f, 4.5f, 5f), new Vector3(-0.5f, -0.5f, 0f) }, positions);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 270f)]
    public void Half_arcs_step_ten_degrees_round_half_a_turn_then_start_over_a_little_wider(bool right, float start)
    {
        var positions = new List<Vector3>();
        if (right) utility.GetHalfRightStart(1f, 20, positions);
        else utility.GetHalfStart(1f, 20, positions);

        Assert.Equal(20, positions.Count);
        // Points 0 to 18 cover the half turn in 18 steps of 10 degrees, from 90 to 270 or from 270
        // to 450, and the radius grows by 0.001 per point.
        for (int k = 0; k < 19; k++)
        {
            float a = (start + 10f * k) * MathF.PI / 180f, r = 1f + 0.001f * k;
            MotionHost_Near(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f), positions[k]);
        }
        float a0 = start * MathF.PI / 180f;
        // Point 19 is back at the start angle, but its radius goes on growing to 1.019, so a
        // second pass does not land on the first.
        MotionHost_Near(new Vector3(1.019f * MathF.Cos(a0), 1.019f * MathF.Sin(a0), 0f), positions[19]);
    }

    [Theory]
    [InlineData(10, 10)]     // main 4 + 1 + 1 + 1 + 1, tail 2 + 0 + 0 + 0
    [InlineData(25, 25)]     // main 4 + 4 + 4 + 4 + 4, tail 1 + 1 + 1 + 1 + (5 mod 4 = 1)
    [InlineData(0, 0)]
    public void The_half_bow_splits_its_length_between_the_columns(int length, int points)
    {
        var positions = new List<Vector3>();
        utility.GenHalfBowShape(length, 99f, positions);
        Assert.Equal(points, positions.Count);
        // A length of 0 gives an empty list, which has no first entry to look at.
        if (points == 0) return;
        MotionHost_Near(new Vector3(0f, 0.5f, 0f), positions[0]);             // the top of the first column
        // The whole shape lies within 0.5 of the origin; the extra 0.0001 is for float rounding.
        Assert.All(positions, p => Assert.InRange(p.Length(), 0f, 0.5001f));
    }

    [Fact]
    public void The_centre_is_the_middle_of_the_box_around_the_entries_and_an_empty_list_is_reported()
    {
        Assert.Equal(new Vector3(1, 2, 3), utility.GetCenterPoint(new() { new(1, 2, 3) }));
        // Tells the middle of the box from the average: the y values 0, 1 and 0.2 have their
        // middle at 0.5 but average 0.4.
        Assert.Equal(new Vector3(1, 0.5f, 0), utility.GetCenterPoint(new() { new(0, 0, 0), new(2, 1, 0), new(1, 0.2f, 0) }));

        Assert.Equal(Vector3.Zero, utility.GetCenterPoint(new()));
        Assert.Contains("empty", Assert.Single(Errors));
    }

    /// <summary>
    /// a and b are both 1 away from the origin and a comes first in the list, so a wins the tie. c
    /// is nearer at 0.5 but inactive, so the active query must pass over it. With no active entry
    /// left the result is null.
    /// </summary>
    [Fact]
    public void Nearest_queries_pick_by_activity_and_the_earlier_of_equals()
    {
        var a = At("a", new Vector3(1, 0, 0)).Transform;
        var b = At("b", new Vector3(-1, 0, 0)).Transform;
        var c = At("c", new Vector3(0.5f, 0, 0)).Transform;
        c.SceneObject.SetActive(false);
        var list = new List<Transform> { a, b, c };

        Assert.Same(a, utility.GetClosestActiveDoll(list, Vector3.Zero));
        Assert.Same(c, utility.GetClosestInActiveDoll(list, Vector3.Zero));
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);
        Assert.Null(utility.GetClosestActiveDoll(list, Vector3.Zero));
    }

    /// <summary>
    /// World (11, 2, 0) seen from a parent at (10, 0, 0) is (1, 2, 0). The same anchor is listed
    /// twice but its position is stored once.
    /// </summary>
    [Fact]
    public void Anchor_positions_are_taken_in_the_parent_space_once_each()
    {
        var parent = At("parent", new Vector3(10, 0, 0)).Transform;
        var a = At("a", new Vector3(11, 2, 0)).Transform;
        var positions = new List<Vector3>();
        utility.AssignMyPositions(parent, new() { a, a }, positions);
        Assert.Equal(new[] { new Vector3(1, 2, 0) }, positions);
    }
}

/// <summary>
/// Covers quickSpawn, duplicate and RayCastSpawn. Copies are found by name prefix or component with
/// the source object left out, since a copy shares both with it.
/// </summary>
public class SpawnerTests : MotionHost
{
    [Fact]
    public void Quick_spawn_places_a_copy_here_facing_its_target_even_when_disabled()
    {
        var template = new SceneObject("Coin");
        template.SetActive(false);
        // The spawner has a parent, so the test can tell that the copy takes the world position
        // and still ends up without a parent.
        var spawner = At("Spawner", new Vector3(2, 0, 0), At("Parent", new Vector3(5, 0, 0))).AddComponent<quickSpawn>();
        spawner.spawn = template;
        spawner.LookAt = At("Target", new Vector3(2, 0, 10));
        // DoEvent is called directly, so a disabled component must still spawn; its own Event
        // stays silent, as the count of 0 shows.
        spawner.Enabled = false;
        var fired = Fired.On(spawner.Event);

        spawner.DoEvent();

        var copy = Assert.Single(host.World.AllObjects(true), o => o.Name.StartsWith("Coin") && o != template);
        Assert.Equal(new Vector3(2, 0, 0), copy.Transform.Position);
        Assert.Null(copy.Transform.Parent);
        Near(Vector3.UnitZ, copy.Transform.Forward);
        Assert.Equal(0, fired.Count);

        spawner.spawn = null;
        spawner.Spawn();
        // Assert.Single also proves that the successful spawn before this logged no error.
        Assert.Contains("spawn is missing", Assert.Single(Errors));
    }

    /// <summary>
    /// The crate stands at world (11, 0, 0) but has local position (1, 0, 0). Adding the offset (0,
    /// 2, 0) gives (1, 2, 0), which the parentless copy takes as its world position, so it does not
    /// appear right above the original.
    /// </summary>
    [Fact]
    public void Duplicate_copies_the_object_to_its_local_position_plus_the_offset_in_world_terms()
    {
        var parent = At("Parent", new Vector3(10, 0, 0));
        var original = new SceneObject("Crate");
        original.Transform.SetParent(parent.Transform, false);
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var d = original.AddComponent<duplicate>();
        d.offset = new Vector3(0, 2, 0);
        d.Enabled = false;
        var fired = Fired.On(d.Event);

        d.DoEvent();

        var copies = host.World.AllObjects(true).Where(o => o.GetComponent<duplicate>() is not null && o != original).ToList();
        var copy = Assert.Single(copies);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(0, fired.Count);
    }

    SceneObject Camera(bool orthographic)
    {
        var cam = At("Camera", new Vector3(0, 0, -10));
        // The full name is needed because the method Camera hides the type of that name in this
        // expression. The tag lets Camera.Main find the object, which the pointer tests depend on.
        cam.Tag = Engine.Rendering.Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// Set by Spawner and left out by Shields, so that the template is not counted as a copy.
    /// </summary>
    SceneObject? template;

    RayCastSpawn Spawner(float time)
    {
        // Parked far below the scene, well away from where the copies are expected.
        template = At("Shield", new Vector3(0, -100, 0));
        var s = new SceneObject("Pointer Spawner").AddComponent<RayCastSpawn>();
        s.spawnable = template;
        s.time = time;
        return s;
    }

    List<SceneObject> Shields() => host.World.AllObjects(false).Where(o => o.Name.StartsWith("Shield") && o != template).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_pointer_keeps_one_copy_under_it_offset_deep_and_release_removes_it(bool orthographic)
    {
        Camera(orthographic);
        var s = Spawner(2f);
        var moving = Fired.On(s.moving);
        var cam = Engine.Rendering.Camera.Main!;

        Pointer(Engine.Hosting.PointerAction.Down, 400, 700);
        Frames(3);
        var shield = Assert.Single(Shields());
        Assert.False(s.canSpawn);
        // A perspective camera gets the depth of 15 as the z of the screen point, because the
        // world position under a pixel depends on depth. For an orthographic one the point is
        // taken at depth 0 and moved 15 along z afterwards.
        var under = cam.ScreenToWorldPoint(new Vector3(400, 700, orthographic ? 0f : 15f));
        if (orthographic) under.Z += 15f;
        Near(under, shield.Transform.Position, 0.01f);

        Pointer(Engine.Hosting.PointerAction.Move, 100, 200);
        Frames(10);
        var moved = cam.ScreenToWorldPoint(new Vector3(100, 200, orthographic ? 0f : 15f));
        if (orthographic) moved.Z += 15f;
        Near(moved, Assert.Single(Shields()).Transform.Position, 0.01f);
        // The pointer was held for 3 + 10 = 13 frames, and moving has to fire in at least 12 of
        // them, so it also fires while the pointer rests.
        Assert.True(moving.Count >= 12);

        Pointer(Engine.Hosting.PointerAction.Up, 100, 200);
        Frames(2);
        Assert.Empty(Shields());
        Assert.Null(s.spawned);

        // the wait goes on after the release: no copy until it ends
        Pointer(Engine.Hosting.PointerAction.Down, 100, 200);
        Frames(5);
        Assert.Empty(Shields());
        // The 2 s wait began with the first copy, near time 0, so by 2.2 s it is over and the
        // pointer, still held, gets a new copy.
        RunUntil(2.2f);
        Assert.Single(Shields());
    }

    [Fact]
    public void Held_past_its_time_a_copy_is_replaced_at_the_next_frame()
    {
        Camera(false);
        var s = Spawner(2f);
        Pointer(Engine.Hosting.PointerAction.Down, 270, 480);
        var seen = new List<(float, SceneObject?)>();
        while (Now < 5f)
        {
            host.Frame();
            // SingleOrDefault throws if two copies exist at once, so this line also checks that
            // the old one is gone before the next appears.
            seen.Add((Now, Shields().SingleOrDefault()));
        }
        var copies = seen.Select(x => x.Item2).Where(x => x is not null).Distinct().ToList();
        // With 2 s per copy, 5 s of holding gives copies starting near 0, 2 and 4 s.
        Assert.Equal(3, copies.Count);
        Assert.True(seen.Count(x => x.Item2 is null) <= 4);    // one frame between each copy and the next
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The pointer stays down for ten frames, yet one error is logged, not one per frame.
    /// </summary>
    [Fact]
    public void A_missing_template_is_reported_once()
    {
        Camera(false);
        var s = Spawner(2f);
        s.spawnable = null;
        Pointer(Engine.Hosting.PointerAction.Down, 270, 480);
        Frames(10);
        Assert.Contains("spawnable is missing", Assert.Single(Errors));
    }
}
