/*
 * Compares the world bounds and closest points of box, capsule and sphere colliders with values
 * worked out by hand. Those tests run no frame: they set the transform and the collider's fields
 * and read the answers straight away. The last test does run frames, and uses the entries counted
 * by HookLog to see whether a contact survives while its collider changes size.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class ColliderGeometryTests : PhysicsFixture
{
    [Fact]
    public void Box_bounds_and_closest_points_follow_position_rotation_scale_and_centre()
    {
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 2);
        box.center = new Vector3(0.5f, 0, 0);
        // scaled size (2, 1, 2) turned a quarter about y: still 2 x 1 x 2, centre moved along world -z or +z by 1
        var b = box.Bounds;
        Assert.True(Vector3.Distance(new Vector3(2, 1, 2), b.Size) < 1e-4f, $"size {b.Size}");
        // The local centre offset of 0.5 times the scale of 2 is 1, so the centre lies at z = 2 or
        // z = 4; Abs accepts either turning direction.
        Assert.Equal(1f, MathF.Abs(b.Center.Z - 3f), 4);
        Assert.Equal(b.ClosestPoint(new Vector3(10, 10, 10)), box.ClosestPointOnBounds(new Vector3(10, 10, 10)));
        // A point inside the shape is its own closest point.
        Assert.Equal(b.Center, box.ClosestPoint(b.Center));
        // 5 above the centre of a box 1 high, so the closest point is on the top face, 0.5 up.
        var outside = b.Center + new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(b.Center + new Vector3(0, 0.5f, 0), box.ClosestPoint(outside)) < 1e-4f);
    }

    [Fact]
    public void A_turned_box_has_a_closest_point_inside_its_bounds_but_not_always_on_them()
    {
        var o = new SceneObject("diamond");
        o.Transform.Rotation = Rotations.Euler(0, 45, 0);
        var box = o.AddComponent<BoxCollider>();
        var p = new Vector3(1, 0, 1);
        var onShape = box.ClosestPoint(p);
        var onBounds = box.ClosestPointOnBounds(p);
        // the point lies straight out from a face of the turned box
        Assert.Equal(0.5f, onShape.Length(), 4);
        // The turned unit box has bounds reaching 0.707 along x and z, so the closest point on
        // them is the corner (0.707, 0, 0.707), at length 1 against 0.5 on the shape.
        Assert.True(onBounds.Length() > onShape.Length());
    }

    [Theory]
    [InlineData(0, 2f, 1f, 1f)]
    [InlineData(1, 1f, 2f, 1f)]
    [InlineData(2, 1f, 1f, 2f)]
    public void Capsule_bounds_follow_its_direction(int direction, float x, float y, float z)
    {
        var o = new SceneObject("cap");
        var c = o.AddComponent<CapsuleCollider>();
        // 0, 1 and 2 stand for the x, y and z axes.
        c.direction = (CapsuleDirection)direction;
        c.radius = 0.5f;
        c.height = 2f;
        // The height of 2 includes both caps, so the bounds measure 2 along the axis and twice the
        // radius, 1, across it.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), c.Bounds.Size) < 1e-4f, $"{c.Bounds.Size}");
        // far out along its axis the closest point is the tip of a cap
        var axis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Assert.True(Vector3.Distance(axis, c.ClosestPoint(axis * 10f)) < 1e-4f);
    }

    [Fact]
    public void Sphere_uses_the_largest_scale_axis()
    {
        var o = new SceneObject("ball");
        o.Transform.LocalScale = new Vector3(1, 3, 2);
        var s = o.AddComponent<SphereCollider>();
        // A radius of 0.5 times the largest scale, 3, is 1.5 on every axis, even along x where the
        // scale is 1.
        Assert.True(Vector3.Distance(new Vector3(3, 3, 3), s.Bounds.Size) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0, 0), s.ClosestPoint(new Vector3(9, 0, 0))) < 1e-4f);
    }

    [Fact]
    public void A_collider_resized_mid_contact_keeps_its_contact()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<HookLog>();
        var mover = Ball("mover", new Vector3(0.5f, 0, 0), 0.25f);
        Body(mover, kinematic: true);
        host.RunFrames(2);
        // The zone's half width grows from 1 to 1.9 and the mover stays inside, so a second begin
        // or an end could only come from the resizing itself.
        for (int i = 0; i < 10; i++)
        {
            zone.Transform.LocalScale = new Vector3(1f + 0.1f * i, 1, 1);
            host.Frame();
        }
        Assert.Equal(1, HookLog.Count("zone:TB:mover"));
        Assert.Equal(0, HookLog.Count("zone:TE:mover"));
        // a resting collider's fields are read within two steps
        zone.GetComponent<BoxCollider>()!.size = new Vector3(0.2f, 0.2f, 0.2f);
        // 0.2 times the last x scale of 1.9 gives a half width of 0.19, while the mover's near
        // side is at 0.5 - 0.25 = 0.25, so the two are now apart.
        host.RunFrames(2);
        Assert.Equal(1, HookLog.Count("zone:TE:mover"));
    }
}
