using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Once per process, on a worker thread, flings a small jointed figure of boxes, spheres and
/// capsules at a floor in a simulation of its own, in both solve modes. The first ragdoll
/// of a run otherwise compiles the solver's joint, contact and narrow-phase code on the main
/// thread in the middle of play: a frame of tens of milliseconds at the first knock-down.
/// Then it compiles the rest of the physics layer's code. The figure shares nothing with the
/// game's worlds, so it may run beside them.
/// </summary>
internal static class PhysicsWarmup
{
    const int Steps = 60;
    static int started;

    /// <summary>The warm-up's work, once it has been started.</summary>
    internal static Task? Running { get; private set; }

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Running = Task.Run(() =>
        {
            Drop(SolveMode.Regular);
            Drop(SolveMode.Deterministic);
            CompileLayer();
        });
    }

    // our side of a first contact or knock-down (contact records, hooks, pose write-back) is
    // only ever run by the game's worlds, on the main thread: compile it here beforehand
    static void CompileLayer()
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(PhysicsWarmup).Assembly.GetTypes())
        {
            if (type.Namespace != typeof(PhysicsWarmup).Namespace || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(All))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            foreach (var ctor in type.GetConstructors(All))
                if (ctor.GetMethodBody() is not null) RuntimeHelpers.PrepareMethod(ctor.MethodHandle);
        }
    }

    static void Drop(SolveMode mode)
    {
        // as the joints set up a world with ragdolls (JointSet)
        using var world = new JWorld { SolveMode = mode, CcdVelocityThreshold = 3f, CcdIterations = 1 };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;

        var torso = Body(world, new BoxShape(0.5f, 0.8f, 0.4f), new Vector3(0f, 1.6f, 0f));
        var head = Body(world, new SphereShape(0.2f), new Vector3(0f, 2.2f, 0f));
        var arm = Body(world, new TransformedShape(new CapsuleShape(0.08f, 0.3f), new JVector(0f, -0.15f, 0f)), new Vector3(0.4f, 1.9f, 0f));
        var leg = Body(world, new CapsuleShape(0.1f, 0.4f), new Vector3(0.15f, 0.9f, 0f));
        var shin = Body(world, new CapsuleShape(0.09f, 0.4f), new Vector3(0.15f, 0.4f, 0f));
        var kinematic = Body(world, new CapsuleShape(0.3f, 1.2f), new Vector3(0.9f, 0.9f, 0f));
        kinematic.MotionType = MotionType.Kinematic;
        kinematic.Velocity = new JVector(-1f, 0f, 0f);

        Cone(world, torso, head, new Vector3(0f, 2f, 0f));
        Cone(world, torso, arm, new Vector3(0.4f, 1.9f, 0f));
        Cone(world, torso, leg, new Vector3(0.15f, 1.15f, 0f));
        world.CreateConstraint<BallSocket>(leg, shin).Initialize(new JVector(0.15f, 0.65f, 0f));
        world.CreateConstraint<HingeAngle>(leg, shin).Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 130f));

        // as a ragdoll goes: its parts follow their bones, then fall with a push
        var parts = new[] { torso, head, arm, leg, shin };
        foreach (var p in parts)
        {
            p.EnableCcd = true;
            p.MotionType = MotionType.Kinematic;
            p.Velocity = new JVector(0f, 0f, 1f);
        }
        for (int i = 0; i < Steps; i++)
        {
            if (i == Steps / 6)
            {
                foreach (var p in parts)
                {
                    p.MotionType = MotionType.Dynamic;
                    // fast enough for the swept (continuous) contact tests too
                    p.Velocity = new JVector(0f, 25f, -25f);
                }
            }
            world.Step(0.02f, false);
        }
    }

    static JBody Body(JWorld world, RigidBodyShape shape, Vector3 at)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        return body;
    }

    static void Cone(JWorld world, JBody from, JBody to, Vector3 anchor)
    {
        world.CreateConstraint<BallSocket>(from, to).Initialize(anchor);
        world.CreateConstraint<ConeLimit>(from, to).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
        world.CreateConstraint<TwistAngle>(from, to).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30f, 30f));
    }
}
