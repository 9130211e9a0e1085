/*
 * Follows collisions from the first touch to the end through whole frames of the host. Each test
 * places a floor and bodies, attaches HookLog before anything touches, runs frames of 0.02 s and
 * then counts entries such as "ball:CB:floor", in which CB, CS and CE mark begin, stay and end.
 * Where both objects carry a log, both sides of the contact are checked. Frame counts are chosen
 * from fall times, so changing a start height means changing them too.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class CollisionTests : PhysicsFixture
{
    [Fact]
    public void A_falling_ball_begins_once_with_an_upward_normal_then_stays_and_ends_when_thrown_off()
    {
        var floor = Floor();
        floor.AddComponent<HookLog>();
        var ball = Ball("ball", new Vector3(0, 1.5f, 0));
        var rb = Body(ball);
        var log = ball.AddComponent<HookLog>();
        // The ball's underside is 1 m up and lands after about 23 frames, which leaves some 17
        // frames of contact for the stays.
        host.RunFrames(40);
        Assert.Equal(1, HookLog.Count("ball:CB:floor"));
        Assert.Equal(1, HookLog.Count("floor:CB:ball"));
        Assert.True(HookLog.Count("ball:CS:floor") > 5);
        var c = log.lastCollision!;
        // The record handed to the ball describes the other side: the floor's collider and object,
        // and a null body because the floor has none.
        Assert.Same(floor.GetComponent<Collider>(), c.Collider);
        Assert.Same(floor, c.SceneObject);
        Assert.Null(c.RigidBody);
        Assert.True(c.ContactCount > 0);
        Assert.True(Vector3.Distance(c.Normal, Vector3.UnitY) < 1e-3f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // 8 m/s over five frames lifts the ball about 0.75 m, well clear of the floor.
        rb.Velocity = new Vector3(0, 8, 0);
        host.RunFrames(5);
        Assert.Equal(1, HookLog.Count("ball:CE:floor"));
        Assert.Equal(1, HookLog.Count("floor:CE:ball"));
    }

    [Fact]
    public void The_begin_record_carries_the_impact_speed()
    {
        Floor();
        var ball = Ball("ball", new Vector3(0, 3.5f, 0));
        Body(ball);
        var log = ball.AddComponent<HookLog>();
        // The 3 m fall takes about 39 frames.
        host.RunFrames(60);
        Assert.Equal(1, HookLog.Count("ball:CB:floor"));
        // after a 3 m fall: about sqrt(2 g h) = 7.7 m/s downward, seen from the ball
        Assert.InRange(log.beginVelocity.Y, -8.5f, -6.5f);
    }

    [Fact]
    public void The_body_object_hears_collisions_of_a_child_collider_and_the_record_names_the_body_object()
    {
        Floor().AddComponent<HookLog>();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        Body(crate);
        crate.AddComponent<HookLog>();
        // The crate has no collider of its own. The part stands on the crate's origin, so the
        // crate comes to rest half a box height up, at 0.5.
        var part = Box("part", new Vector3(0, 2, 0), parent: crate);
        part.AddComponent<HookLog>();
        host.RunFrames(60);
        Assert.Equal(1, HookLog.Count("crate:CB:floor"));
        Assert.Equal(1, HookLog.Count("part:CB:floor"));
        Assert.Equal(1, HookLog.Count("floor:CB:part"));
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignored_layers_let_a_body_fall_through_the_floor()
    {
        Floor(layer: 3);
        var ball = Ball("ball", new Vector3(0, 1, 0));
        ball.Layer = 4;
        Body(ball);
        // The full name is needed because inside this namespace a bare Physics means
        // Engine.Tests.Physics.
        Engine.Physics.Physics.IgnoreLayerCollision(3, 4);
        host.RunFrames(40);
        // 40 frames of free fall are about 3 m, which would take the ball from 1 to near -2;
        // resting on the floor it would stay at 0.5.
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void Disabling_a_collider_or_deactivating_its_object_ends_the_collision(string how)
    {
        var floor = Floor();
        floor.AddComponent<HookLog>();
        var ball = Ball("ball", new Vector3(0, 0.6f, 0));
        Body(ball);
        ball.AddComponent<HookLog>();
        // A gap of 0.1 closes in about 7 frames, so the collision has begun before the floor is
        // taken away.
        host.RunFrames(10);
        Assert.Equal(1, HookLog.Count("ball:CB:floor"));
        if (how == "disable") floor.GetComponent<Collider>()!.Enabled = false;
        else floor.SetActive(false);
        // One frame must be enough for both sides to hear the end.
        host.Frame();
        Assert.Equal(1, HookLog.Count("ball:CE:floor"));
        Assert.Equal(1, HookLog.Count("floor:CE:ball"));
        host.RunFrames(20);
        Assert.True(ball.Transform.Position.Y < 0f, "the ball falls once the floor is gone");
        Assert.Equal(0, World.CollisionContactCount);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        Floor();
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0));
        var kin = Body(pusher, kinematic: true);
        var crate = Box("crate", new Vector3(0, 0.5f, 0));
        Body(crate);
        host.RunFrames(5);
        for (int i = 0; i < 50; i++)
        {
            // The target is taken from the current transform, so each move needs its own frame. 50
            // moves of 0.05 carry the pusher from -2 to 0.5.
            kin.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            host.Frame();
        }
        Assert.InRange(pusher.Transform.Position.X, 0.49f, 0.51f);
        // The pusher's front face ends at x = 1 and the crate's half width is 0.5, so the crate
        // should be near 1.5; 1.2 leaves some slack.
        Assert.True(crate.Transform.Position.X > 1.2f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_ball_on_a_sleeping_pile_reports_no_stays_while_everything_rests()
    {
        Floor();
        var ball = Ball("ball", new Vector3(0, 0.5f, 0));
        var rb = Body(ball);
        var log = ball.AddComponent<HookLog>();
        // Three seconds at rest, enough for the body to fall asleep, which the next assertion
        // confirms before the stays are compared.
        host.RunFrames(150);
        Assert.True(rb.IsSleeping);
        int stays = log.stays;
        host.RunFrames(10);
        Assert.Equal(stays, log.stays);
        // Stays that come back after waking show that they had only paused.
        rb.WakeUp();
        host.RunFrames(2);
        Assert.True(log.stays > stays);
    }
}
