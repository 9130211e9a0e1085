/*
 * Puts a kinematic body into its dormant state and checks what it reads while there and where it
 * is once something wakes it. MovedPart is the common start: it waits for the body to go dormant
 * and then moves it by its transform alone. The tests then wake it in different ways, switch its
 * collider on and off again, or hang a dynamic body on a kinematic one that must not go dormant.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>
/// A kinematic body whose colliders are all off (a ragdoll's part while it is animated) touches
/// nothing: the steps pass it by, and whatever brings it back finds it where its transform stands.
/// </summary>
public class DormantBodyTests : PhysicsFixture
{
    static readonly Vector3 Away = new(3, 2, 1);
    static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);

    // a kinematic part with its collider off, left alone long enough to go dormant, then moved by its transform
    (SceneObject part, RigidBody body, BoxCollider collider) MovedPart()
    {
        var o = Box("part", Vector3.Zero);
        var collider = o.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        var rb = Body(o, kinematic: true, gravity: false);
        host.RunFrames(3);
        // Without this check the tests could pass on a body that had never gone dormant.
        Assert.Equal(1, World.DormantBodyCount);
        // The last round has a factor of exactly 1, so the part ends precisely at Away and can be
        // compared without a tolerance.
        for (int f = 1; f <= 10; f++)
        {
            o.Transform.SetPositionAndRotation(Away * (f / 10f), Quaternion.Slerp(Quaternion.Identity, Turned, f / 10f));
            host.Frame();
        }
        return (o, rb, collider);
    }

    static void AssertAt(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"at {actual}, expected {expected}");

    [Fact]
    public void A_moved_part_stays_out_of_the_steps_and_reads_where_its_transform_is()
    {
        var (part, rb, _) = MovedPart();
        Assert.Equal(1, World.DormantBodyCount);
        // A dormant body is still counted among the world's bodies.
        Assert.Equal(1, World.BodyCount);
        Assert.True(rb.IsSleeping);
        AssertAt(Away, rb.Position);
        // A quaternion and its negative are the same rotation, hence Abs. 0.9999 allows about 1.6
        // degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(Turned, rb.Rotation)) > 0.9999f);
        Assert.Equal(Away, part.Transform.Position);
    }

    [Theory]
    [InlineData("collider on")]
    [InlineData("made dynamic")]
    [InlineData("given a speed")]
    [InlineData("moved by MovePosition")]
    public void Whatever_brings_a_part_back_finds_it_where_its_transform_stands(string how)
    {
        var (part, rb, collider) = MovedPart();
        var expected = Away;
        switch (how)
        {
            case "collider on": collider.Enabled = true; break;
            case "made dynamic": rb.isKinematic = false; break;
            case "given a speed":
                // A kinematic body is carried by its speed: 5 m/s for one frame of 0.02 s is 0.1 m
                // beyond Away.
                rb.Velocity = new Vector3(0, 0, 5);
                expected += new Vector3(0, 0, 5 * 0.02f);
                break;
            case "moved by MovePosition":
                // Carried out by the frame below, so the part is expected one unit further along
                // x.
                rb.MovePosition(Away + Vector3.UnitX);
                expected += Vector3.UnitX;
                break;
            default: throw new ArgumentException($"no such case: {how}");
        }
        // A single frame: waking and catching up with the transform must both happen in it.
        host.Frame();
        Assert.Equal(0, World.DormantBodyCount);
        AssertAt(expected, part.Transform.Position);
        // the simulation's own pose
        AssertAt(expected, rb.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Turned, rb.Rotation)) > 0.9999f, $"turned {rb.Rotation}");
        if (how == "collider on")
        {
            // the shape stands there too
            Assert.True(Engine.Physics.Physics.Raycast(new Ray(Away + new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
            Assert.Equal("part", hit.Collider.Name);
            // The turn is about y, so the top face stays level at 2 + 0.5 = 2.5.
            Assert.Equal(Away.Y + 0.5f, hit.Point.Y, 3);
        }
    }

    [Fact]
    public void A_part_goes_dormant_again_once_its_collider_is_off()
    {
        var (_, _, collider) = MovedPart();
        collider.Enabled = true;
        host.Frame();
        Assert.Equal(0, World.DormantBodyCount);
        collider.Enabled = false;
        // Going dormant is given two frames, where waking is given one.
        host.RunFrames(2);
        Assert.Equal(1, World.DormantBodyCount);
    }

    [Fact]
    public void A_dynamic_body_hanging_on_a_collider_less_kinematic_one_follows_it_as_it_is_moved()
    {
        // the holder: kinematic, no collider; the rod: dynamic, hanging from the holder's origin
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(0, 5, 0);
        Body(holder, kinematic: true);
        var rod = Box("rod", new Vector3(0, 4, 0), new Vector3(0.2f, 2f, 0.2f));
        Body(rod);
        var joint = rod.AddComponent<BallSocketJoint>();
        joint.connectedBody = holder.GetComponent<RigidBody>();
        // In the rod's own space: the top of a rod 2 high, which stands at y = 5 on the holder's
        // origin.
        joint.anchor = new Vector3(0, 1, 0);
        host.RunFrames(5);
        Assert.True(joint.IsConnected);
        for (int f = 0; f < 100; f++)
        {
            // 0.03 a frame is 1.5 m/s; the holder ends at x = 2.97.
            holder.Transform.Position = new Vector3(f * 0.03f, 5, 0);
            host.Frame();
        }
        // Gives the rod time to stop swinging before its top is measured.
        host.RunFrames(100);
        // The holder has no collider, yet it must not count as dormant: the rod hanging on it has
        // to feel it move.
        Assert.Equal(0, World.DormantBodyCount);
        AssertAt(holder.Transform.Position, rod.Transform.TransformPoint(new Vector3(0, 1, 0)), 0.08f);
    }
}
