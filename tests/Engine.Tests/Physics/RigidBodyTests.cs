/*
 * Checks how rigid bodies respond to forces, torques, drag, constraints, sleep and changes made by
 * code. Each test builds a body with the fixture's helpers, changes it, runs frames and compares
 * velocity or position with a value worked out by hand. One frame is one physics step of Dt, which
 * the expected values rely on. Gravity is turned off where it would disturb the number under test.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class RigidBodyTests : PhysicsFixture
{
    /// <summary>
    /// Must equal the fixture's default frame time, or the expected velocities would be wrong.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// For a push of 10 on mass 2: Force gives 10 * 0.02 / 2 = 0.1, Acceleration 0.2 without the
    /// mass, Impulse 10 / 2 = 5 without the time, and VelocityChange 10 with neither.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * Dt)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_their_formula_in_one_step(ForceMode mode, float expected)
    {
        var o = Ball("b", Vector3.Zero);
        var rb = Body(o, gravity: false, mass: 2f);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        host.Frame();
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A second step without a new force must leave the velocity alone, which shows that a
        // force is used up by one step.
        host.Frame();
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Torque_modes_follow_the_inertia_of_a_solid_sphere(ForceMode mode)
    {
        var o = Ball("b", Vector3.Zero, radius: 0.5f);
        var rb = Body(o, gravity: false, mass: 2f);
        // Angular drag would take a share of the spin within the step and spoil the comparison.
        rb.angularDrag = 0f;
        rb.AddTorque(new Vector3(0, 1, 0), mode);
        host.Frame();
        // A solid sphere has 2/5 * m * r², here 0.4 * 2 * 0.25 = 0.2. Force then gives 0.02 / 0.2
        // = 0.1 and Impulse 1 / 0.2 = 5, while VelocityChange ignores inertia.
        float inertia = 0.4f * 2f * 0.25f;
        float expected = mode switch { ForceMode.Force => Dt / inertia, ForceMode.Impulse => 1f / inertia, _ => 1f };
        Assert.Equal(expected, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void A_body_created_in_this_call_takes_a_force_at_once()
    {
        var o = Ball("b", Vector3.Zero);
        var rb = o.AddComponent<RigidBody>();
        rb.useGravity = false;
        // No frame has run since the body was added, yet the force must count in the next step: 50
        // * 0.02 = 1 at the default mass.
        rb.AddForce(new Vector3(0, 0, 50));
        host.Frame();
        Assert.Equal(50f * Dt, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_body_activated_in_this_call_takes_a_force_at_once()
    {
        var o = Ball("b", Vector3.Zero);
        var rb = Body(o, gravity: false);
        host.Frame();
        o.SetActive(false);
        host.Frame();
        // Applied while the object is inactive, so it must be dropped. Had it been kept, x and y
        // would end at 0.02 instead of 0.
        rb.AddForce(Vector3.One);
        o.SetActive(true);
        rb.AddForce(new Vector3(0, 0, 50));
        host.Frame();
        Assert.Equal(new Vector3(0, 0, 50f * Dt), rb.Velocity);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity_until_made_dynamic()
    {
        var o = Ball("b", Vector3.Zero);
        var rb = Body(o, kinematic: true);
        // Must be discarded, not stored: otherwise the x velocity after the switch to dynamic
        // would be 101 instead of 1.
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        rb.isKinematic = false;
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        host.RunFrames(3);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.True(rb.Velocity.Y < 0f, "gravity pulls it again");
    }

    [Fact]
    public void Drag_slows_a_body_by_one_over_one_plus_drag_times_step()
    {
        var o = Ball("b", Vector3.Zero);
        var rb = Body(o, gravity: false);
        rb.drag = 5f;
        rb.Velocity = new Vector3(10, 0, 0);
        host.Frame();
        // 10 / (1 + 5 * 0.02) = 10 / 1.1, about 9.09.
        Assert.Equal(10f / (1f + 5f * Dt), rb.Velocity.X, 3);
    }

    [Fact]
    public void A_transform_moved_by_code_moves_the_body_before_the_next_step_and_keeps_its_velocity()
    {
        var o = Ball("b", Vector3.Zero);
        var rb = Body(o, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        host.Frame();
        // The step starts from the place set here and adds 1 * 0.02 of motion, giving 10.02 on
        // both body and transform.
        o.Transform.Position = new Vector3(10, 0, 0);
        host.Frame();
        Assert.Equal(10f + Dt, rb.Position.X, 4);
        Assert.Equal(10f + Dt, o.Transform.Position.X, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Frozen_axes_stop_falling_and_turning()
    {
        var o = Ball("b", new Vector3(0, 5, 0));
        var rb = Body(o);
        // Gravity and the torque below act on the frozen axes only; x stays free and covers about
        // 10 * 0.02 = 0.2.
        rb.constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        host.RunFrames(10);
        Assert.Equal(5f, o.Transform.Position.Y, 4);
        Assert.True(o.Transform.Position.X > 0.1f);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_wakes_when_pushed()
    {
        Floor();
        // The half-height is 0.5, so the crate starts at rest on the floor's top at y 0.
        var o = Box("crate", new Vector3(0, 0.5f, 0));
        var rb = Body(o);
        // Three seconds of simulated time, enough for the crate to fall asleep.
        host.RunFrames(150);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.Frame();
        Assert.False(rb.IsSleeping);
        // One step at nearly 5 units per second lifts it by almost 0.1 from 0.5, so the push acted
        // in the same step that woke it.
        Assert.True(o.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void A_body_without_a_collider_of_its_own_carries_its_childrens_colliders()
    {
        Floor();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        Body(crate);
        // The child positions are world positions, level with the crate, so the crate comes to
        // rest at the boxes' half-height of 0.5.
        Box("left", new Vector3(-1, 3, 0), parent: crate);
        Box("right", new Vector3(1, 3, 0), parent: crate);
        host.RunFrames(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // Subtracts the floor's collider; the two child colliders share one body.
        Assert.Equal(2, World.ColliderCount - 1);
        Assert.Equal(1, World.BodyCount);
    }

    [Fact]
    public void Removing_the_rigid_body_turns_its_colliders_into_static_scenery()
    {
        var o = Box("crate", new Vector3(0, 3, 0));
        var rb = Body(o);
        host.RunFrames(5);
        // Removes only the component, at once; the object and its collider stay in the scene.
        SceneObject.DestroyImmediate(rb);
        var y = o.Transform.Position.Y;
        host.RunFrames(5);
        Assert.Equal(y, o.Transform.Position.Y);
        Assert.Equal(0, World.BodyCount);
        Assert.True(Engine.Physics.Physics.Raycast(new Engine.Math.Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Same(o.GetComponent<Collider>(), hit.Collider);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void A_bad_mass_is_reported_and_the_body_still_simulates()
    {
        var logs = new List<string>();
        Action<Engine.Diagnostics.LogEntry> sink = e => logs.Add(e.Message);
        // The log is shared, so the finally block takes the sink out again even when an assertion
        // throws.
        Engine.Diagnostics.Log.AddSink(sink);
        try
        {
            var o = Ball("b", Vector3.Zero);
            var rb = Body(o, mass: 0f);
            host.RunFrames(3);
            Assert.Contains(logs, m => m.Contains("mass"));
            // Falling shows that the zero mass did not stop the body from simulating.
            Assert.True(o.Transform.Position.Y < 0f);
        }
        finally { Engine.Diagnostics.Log.RemoveSink(sink); }
    }
}
