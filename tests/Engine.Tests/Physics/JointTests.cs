/*
 * Exercises ball, cone and hinge joints by building small rigs, running frames and measuring where
 * the bodies end up. Rod makes a box with a body, Join attaches a joint, and Pendulum combines
 * both into a rod hung from a point in the world. Results are judged by the gap at the pivot, the
 * tilt, the bodies' speeds and the world's joint count. Joint settings are made before the first
 * frame that is to use them.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class JointTests : PhysicsFixture
{
    static SceneObject Rod(string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var o = Box(name, position, size, parent: parent);
        Body(o);
        return o;
    }

    /// <summary>
    /// The fields are filled in after AddComponent, so no frame may run in between. A null `to`
    /// ties the joint to a fixed point in the world instead of a body.
    /// </summary>
    static T Join<T>(SceneObject o, RigidBody? to, Vector3 anchor) where T : Joint, new()
    {
        var j = o.AddComponent<T>();
        j.connectedBody = to;
        j.anchor = anchor;
        return j;
    }

    // a rod hanging from a world pivot at (0, 5, 0), its top at the pivot, pushed sideways
    (SceneObject rod, Joint joint) Pendulum<T>(Vector3 push) where T : Joint, new()
    {
        var rod = Rod("rod", new Vector3(0, 4, 0), new Vector3(0.2f, 2f, 0.2f));
        var j = Join<T>(rod, null, new Vector3(0, 1, 0));
        // VelocityChange sets the speed directly, so the swing does not depend on the rod's mass.
        rod.GetComponent<RigidBody>()!.AddForce(push, ForceMode.VelocityChange);
        return (rod, j);
    }

    /// <summary>
    /// Measures the same local point that Pendulum uses as anchor, so it is 0 while the pivot
    /// holds. Only valid for a rod 2 high hung at (0, 5, 0).
    /// </summary>
    static float TopDistance(SceneObject rod) => Vector3.Distance(rod.Transform.TransformPoint(new Vector3(0, 1, 0)), new Vector3(0, 5, 0));

    /// <summary>
    /// Degrees from upright, without a sign. Rounding can take the dot product just past 1, where
    /// Acos gives NaN, hence the clamp. System.Math is written out because a bare Math would mean
    /// the Engine.Math namespace here.
    /// </summary>
    static float Tilt(SceneObject rod) =>
        MathF.Acos(System.Math.Clamp(Vector3.Dot(rod.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData("ball")]
    [InlineData("cone")]
    [InlineData("hinge")]
    public void A_jointed_rod_swings_about_its_pivot_and_the_pivot_holds(string kind)
    {
        // A push along both x and z: the ball and cone joints can follow it, while a hinge about x
        // can only use the z part.
        var push = new Vector3(6, 0, 3);
        var (rod, joint) = kind switch
        {
            "ball" => Pendulum<BallSocketJoint>(push),
            "cone" => Pendulum<ConeJoint>(push),
            "hinge" => Pendulum<HingeJoint>(push),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        if (joint is ConeJoint cone) cone.swingLimit = 30f;
        if (joint is HingeJoint hinge) hinge.useLimits = false;

        // The worst values over all frames are kept, since a pivot that opened in mid-swing could
        // be closed again at the end.
        float worstGap = 0f, widest = 0f, offPlane = 0f;
        for (int f = 0; f < 150; f++)
        {
            host.Frame();
            worstGap = MathF.Max(worstGap, TopDistance(rod));
            widest = MathF.Max(widest, Tilt(rod));
            offPlane = MathF.Max(offPlane, MathF.Abs(rod.Transform.Position.X));
        }
        Assert.True(joint.IsConnected);
        Assert.True(worstGap < 0.08f, $"the pivot opened by {worstGap}");
        switch (kind)
        {
            case "ball": Assert.True(widest > 45f, $"swung {widest}"); break;
            // the cone stops the swing a little past its limit (the limit is soft)
            case "cone": Assert.InRange(widest, 20f, 36f); break;
            // the hinge turns about x only: the sideways push is lost
            case "hinge": Assert.True(offPlane < 0.05f && widest > 20f, $"off the hinge plane by {offPlane}, swung {widest}"); break;
            default: throw new ArgumentException($"no such case: {kind}");
        }
    }

    [Fact]
    public void A_hinge_stops_at_its_limits()
    {
        // The push is along z only, the direction in which this hinge can swing.
        var (rod, joint) = Pendulum<HingeJoint>(new Vector3(0, 0, 8));
        ((HingeJoint)joint).limits = new Vector2(-20f, 20f);
        float widest = 0f;
        for (int f = 0; f < 100; f++)
        {
            host.Frame();
            widest = MathF.Max(widest, Tilt(rod));
        }
        // The limit is soft, so the rod may pass 20 degrees a little; the lower bound shows that
        // it did swing. Tilt has no sign, so both limits are covered.
        Assert.InRange(widest, 12f, 26f);
    }

    [Fact]
    public void Joined_bodies_that_overlap_at_the_pivot_do_not_push_each_other_unless_asked()
    {
        // two boxes overlapping by half, joined where they overlap, floating
        SceneObject Pair(string name, float z, bool collide)
        {
            var a = Rod(name + "A", new Vector3(0, 3, z), Vector3.One);
            var b = Rod(name + "B", new Vector3(0.5f, 3, z), Vector3.One);
            a.GetComponent<RigidBody>()!.useGravity = false;
            b.GetComponent<RigidBody>()!.useGravity = false;
            // The boxes span x = -0.5 to 0.5 and 0 to 1. The anchor lies at 0.5 - 0.25 = 0.25, the
            // middle of the overlap.
            Join<BallSocketJoint>(b, a.GetComponent<RigidBody>(), new Vector3(-0.25f, 0, 0)).enableCollision = collide;
            return b;
        }
        // The pairs stand 5 apart in z so that they cannot meet, and gravity is off, so any
        // movement comes from the pair itself.
        var quiet = Pair("quiet", 0f, false);
        var pushy = Pair("pushy", 5f, true);
        host.RunFrames(30);
        Assert.True(quiet.GetComponent<RigidBody>()!.Velocity.Length() < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 3, 0), quiet.Transform.Position) < 1e-3f);
        // the colliding pair is pushed apart until the pivot stops it: it turns about the joint
        Assert.True(Vector3.Distance(new Vector3(0.5f, 3, 5), pushy.Transform.Position) > 0.01f);
    }

    [Fact]
    public void Bodies_joined_through_other_bodies_do_not_collide_until_the_chain_breaks()
    {
        // a and c overlap but are only joined through b, far above them
        SceneObject Floating(string name, Vector3 at, Vector3 size)
        {
            var o = Rod(name, at, size);
            o.GetComponent<RigidBody>()!.useGravity = false;
            return o;
        }
        var a = Floating("a", new Vector3(0, 3, 0), Vector3.One);
        var b = Floating("b", new Vector3(0, 6, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var c = Floating("c", new Vector3(0.5f, 3, 0), Vector3.One);
        // Both anchors come out at (0, 6, 0), the centre of b: 3 above a, and for c 0.5 back along
        // x and 3 up.
        Join<BallSocketJoint>(a, b.GetComponent<RigidBody>(), new Vector3(0, 3, 0));
        var bc = Join<BallSocketJoint>(c, b.GetComponent<RigidBody>(), new Vector3(-0.5f, 3, 0));
        host.RunFrames(20);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 3, 0), c.Transform.Position) < 1e-3f, $"c moved to {c.Transform.Position}");

        // Only c is cut loose; a stays joined to b. With no chain left between them, the
        // overlapping a and c must now push each other apart.
        bc.Enabled = false;
        host.RunFrames(20);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 3, 0), c.Transform.Position) > 0.05f, "c and a still pass through each other");
    }

    [Fact]
    public void A_joint_waits_for_its_bodies_lets_go_with_them_and_takes_hold_again()
    {
        var anchorBox = Box("post", new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var post = Body(anchorBox, kinematic: true);
        // The post is switched off before the joint exists, so the joint starts out with a body it
        // cannot yet hold.
        anchorBox.SetActive(false);
        var rod = Rod("rod", new Vector3(0, 4, 0), new Vector3(0.2f, 2f, 0.2f));
        var joint = Join<BallSocketJoint>(rod, post, new Vector3(0, 1, 0));
        host.RunFrames(3);
        Assert.False(joint.IsConnected);
        Assert.True(rod.Transform.Position.Y < 4f); // falls while its post is away

        rod.Transform.Position = new Vector3(0, 4, 0);
        // The rod has fallen meanwhile. Putting it back and stopping it closes the pivot before
        // the joint takes hold.
        rod.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        anchorBox.SetActive(true);
        host.RunFrames(20);
        Assert.True(joint.IsConnected);
        Assert.Equal(1, World.JointCount);
        Assert.True(TopDistance(rod) < 0.05f);

        anchorBox.SetActive(false);
        // One frame is enough to let go, and one more after the post returns to take hold again.
        host.Frame();
        Assert.False(joint.IsConnected);
        Assert.Equal(0, World.JointCount);
        anchorBox.SetActive(true);
        host.Frame();
        Assert.True(joint.IsConnected);

        joint.Enabled = false;
        host.Frame();
        Assert.Equal(0, World.JointCount);
        SceneObject.Destroy(joint);
        host.RunFrames(40);
        // 40 frames of free fall are a little over 3 m, so from about 4 the rod ends below 1.
        Assert.True(rod.Transform.Position.Y < 1f, $"at {rod.Transform.Position}");
    }

    [Fact]
    public void A_joint_without_a_body_on_its_object_reports_it_once()
    {
        using var log = new LogCapture();
        var o = new SceneObject("loose");
        o.AddComponent<BallSocketJoint>();
        // Several frames run so that an error repeated on each of them would fail the Single
        // below.
        host.RunFrames(5);
        Assert.Equal("OnEnable: the rigid body on the joint's own object is missing", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void A_body_under_a_falling_body_keeps_its_place_in_the_hierarchy_each_step()
    {
        // a chain of three nested boxes, each joined to the one above it, falling together
        var top = Rod("top", new Vector3(0, 6, 0), new Vector3(0.3f, 1f, 0.3f));
        var mid = Rod("mid", new Vector3(0, 5, 0), new Vector3(0.3f, 1f, 0.3f), parent: top);
        var low = Rod("low", new Vector3(0, 4, 0), new Vector3(0.3f, 1f, 0.3f), parent: mid);
        // Half of a box's height up, so each joint sits where a box meets the one above it: y =
        // 5.5 and 4.5.
        Join<BallSocketJoint>(mid, top.GetComponent<RigidBody>(), new Vector3(0, 0.5f, 0));
        Join<BallSocketJoint>(low, mid.GetComponent<RigidBody>(), new Vector3(0, 0.5f, 0));
        // The turn matters: moving or turning a parent's transform carries its children along, so
        // a child's pose written before its parent's would be shifted away from its body.
        top.GetComponent<RigidBody>()!.AddTorque(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        for (int f = 0; f < 40; f++)
        {
            host.Frame();
            foreach (var o in new[] { top, mid, low })
            {
                var rb = o.GetComponent<RigidBody>()!;
                // Checked on each frame and for each box, since a later frame could hide a drift.
                Assert.True(Vector3.Distance(rb.Position, o.Transform.Position) < 1e-4f, $"{o.Name} drifted at frame {f}");
            }
        }
    }
}
