/*
 * Checks raycasts and sphere overlaps against layer masks, trigger choices, scene changes and
 * transformed shapes. Most tests cast the Down ray at the stack built by Slabs and compare
 * collider names in hit order. Queries run directly on the scene, often without any frame stepped
 * before them. P aliases the static physics class because the plain name would resolve to the
 * enclosing namespace.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;
using P = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Starts at y 10, so a hit distance is 10 minus the height of the surface.
    /// </summary>
    static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    // three slabs stacked under the ray: solid (layer 1) at y 6, trigger (layer 2 "ignore raycast") at 4, solid (layer 3) at 2
    void Slabs()
    {
        Box("high", new Vector3(0, 6, 0), new Vector3(4, 1, 4)).Layer = 1;
        // The trigger sits on layer 5, so the mask 1 << 5 selects it.
        Box("mid", new Vector3(0, 4, 0), new Vector3(4, 1, 4), trigger: true).Layer = 5;
        Box("low", new Vector3(0, 2, 0), new Vector3(4, 1, 4)).Layer = 3;
        // The topmost slab, which the default mask must leave out; with all layers included it
        // becomes the first hit.
        Box("hidden", new Vector3(0, 8, 0), new Vector3(4, 1, 4)).Layer = P.IgnoreRaycastLayer;
    }

    [Fact]
    public void Raycast_reports_the_first_hit_with_distance_point_normal_and_collider()
    {
        Slabs();
        Assert.True(P.Raycast(Down, out var hit));
        Assert.Equal("high", hit.Collider.Name);
        // The top of "high" is at 6 + 0.5 = 6.5, and 10 - 6.5 = 3.5.
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 6.5f, 0), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-4f);
        Assert.False(P.Raycast(Down, out _, maxDistance: 3f));
        // The maximum distance is inclusive: a surface at exactly 3.5 is still hit.
        Assert.True(P.Raycast(Down, out _, maxDistance: 3.5f));
    }

    /// <summary>
    /// Each row gives mask, trigger choice and the names expected from top to bottom. No slab is on
    /// layer 4, so the last row expects no hit.
    /// </summary>
    [Theory]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "high,mid,low")]
    [InlineData(P.AllLayers, QueryTriggerInteraction.UseGlobal, "hidden,high,mid,low")]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "high,low")]
    [InlineData(1 << 3 | 1 << 5, QueryTriggerInteraction.Collide, "mid,low")]
    [InlineData(1 << 4, QueryTriggerInteraction.Collide, "")]
    public void RaycastAll_hits_nearest_first_within_mask_and_trigger_choice(int mask, QueryTriggerInteraction triggers, string expected)
    {
        Slabs();
        var names = string.Join(",", P.RaycastAll(Down, float.PositiveInfinity, mask, triggers).Select(h => h.Collider.Name));
        Assert.Equal(expected, names);
        // The single-hit query must agree with the first element of the full list, or report false
        // when that list is empty.
        bool any = P.Raycast(Down, out var first, float.PositiveInfinity, mask, triggers);
        Assert.Equal(expected.Length > 0, any);
        if (any) Assert.Equal(expected.Split(',')[0], first.Collider.Name);
    }

    [Fact]
    public void The_global_trigger_switch_applies_when_a_query_does_not_choose()
    {
        Slabs();
        P.QueriesHitTriggers = false;
        Assert.Equal("high,low", string.Join(",", P.RaycastAll(Down).Select(h => h.Collider.Name)));
        // An explicit Collide overrides the switch, so the trigger is back and three slabs are
        // hit.
        Assert.Equal(3, P.RaycastAll(Down, float.PositiveInfinity, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide).Length);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        Slabs();
        // The start is the centre of "high", which spans 5.5 to 6.5, so the next surface down is
        // the top of "mid" at 4.5.
        Assert.True(P.Raycast(new Ray(new Vector3(0, 6, 0), -Vector3.UnitY), out var hit));
        Assert.Equal("mid", hit.Collider.Name);
    }

    [Theory]
    [InlineData(P.AllLayers, QueryTriggerInteraction.UseGlobal, "a,b,t")]
    [InlineData(1 << 7, QueryTriggerInteraction.UseGlobal, "b")]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Ignore, "a,b")]
    public void OverlapSphere_finds_touching_colliders_by_mask_and_trigger_choice(int mask, QueryTriggerInteraction triggers, string expected)
    {
        // The nearest surfaces of "a" and "t" are 1.2 - 0.5 = 0.7 away and that of "b" 0.9, all
        // within the radius of 1. "far" starts at 2.5, and the turned box has its near face at z
        // 2.1.
        Ball("a", new Vector3(1.2f, 0, 0));
        Box("b", new Vector3(0, 0, -1.4f)).Layer = 7;
        Ball("t", new Vector3(-1.2f, 0, 0), trigger: true);
        Ball("far", new Vector3(3f, 0, 0));
        Box("rotatedFar", new Vector3(0, 0, 2.2f), new Vector3(0.2f, 0.2f, 2f)).Transform.Rotation = Rotations.Euler(0, 90, 0);
        // Sorted by name so that the test does not depend on the order in which overlaps are
        // returned.
        var names = P.OverlapSphere(Vector3.Zero, 1f, mask, triggers).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void Queries_see_objects_moved_added_and_removed_by_code_in_an_earlier_frame()
    {
        var o = Box("box", new Vector3(0, 0, 0));
        // The box is already visible to queries before the first frame.
        Assert.True(P.Raycast(Down, out _));
        host.Frame();
        o.Transform.Position = new Vector3(5, 0, 0);
        host.Frame();
        Assert.False(P.Raycast(Down, out _));
        o.SetActive(false);
        // Aims at the box's new place, x 5, so the miss comes from the deactivation, which counts
        // without a frame in between.
        Assert.False(P.Raycast(new Ray(new Vector3(5, 10, 0), -Vector3.UnitY), out _));
        var rb = Body(Box("crate", new Vector3(0, 0, 0)), kinematic: true);
        Assert.True(P.Raycast(Down, out var hit));
        // The hit hands back the very body the collider belongs to, not only the collider.
        Assert.Same(rb, hit.RigidBody);
        Assert.Same(rb.SceneObject, hit.SceneObject);
    }

    [Fact]
    public void Scaled_and_rotated_colliders_are_hit_where_they_appear()
    {
        var o = Box("slab", new Vector3(0, 1, 0));
        o.Transform.LocalScale = new Vector3(1, 2, 1);
        // The centre offset is scaled too: 0.5 * 2 = 1 puts the box's middle at y 2, and its
        // half-height of 1 puts the top at 3.
        o.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.5f, 0);
        Assert.True(P.Raycast(Down, out var hit));
        Assert.Equal(10f - 3f, hit.Distance, 3);
        var cap = new SceneObject("cap");
        cap.Transform.Position = new Vector3(10, 0, 0);
        cap.Transform.Rotation = Rotations.Euler(0, 0, 90);
        var c = cap.AddComponent<CapsuleCollider>();
        // Height includes the round caps. If they were added on top, the ends would reach 12.5 and
        // the last ray below would hit.
        c.height = 4;
        c.radius = 0.5f;
        // lying along world x: its ends reach x = 8 and 12
        Assert.True(P.Raycast(new Ray(new Vector3(11.8f, 10, 0), -Vector3.UnitY), out var capHit));
        Assert.Same(c, capHit.Collider);
        Assert.False(P.Raycast(new Ray(new Vector3(12.2f, 10, 0), -Vector3.UnitY), out _));
    }
}
