using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Game.App.BenchScenes;

/// <summary>
/// 600 boxes jostling on a floor, pushed round in a swirl every step so they keep moving and
/// colliding, each with collision hooks; and 200 kinematic balls sweeping through 200 trigger
/// boxes with trigger hooks. Built twice: as scene objects on our physics layer, and as the
/// same bodies in a bare Jitter2 world (with its own collision events counted). Both step
/// single-threaded with the same solver settings.
/// </summary>
public sealed class PhysicsBenchScene : IDisposable
{
    public const int Boxes = 600, Triggers = 200;
    public const float Dt = 0.02f;
    const int Row = 30;

    readonly GameHost host;
    readonly PhysicsWorld ours;
    readonly List<Transform> movers = new();
    readonly List<Engine.Physics.RigidBody> boxes = new();
    readonly JWorld bare;
    readonly List<JBody> bareMovers = new();
    readonly List<JBody> bareBoxes = new();
    int step;

    public PhysicsBenchScene()
    {
        PhysicsWorld.Defaults.ThreadCount = 1;
        PhysicsWorld.Defaults.Deterministic = false;
        host = new GameHost(new HeadlessPlatform(Dt));
        ours = PhysicsWorld.Of(host.World);
        bare = new JWorld();

        Static(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), false);
        for (int i = 0; i < Boxes; i++) Dynamic(BoxPosition(i));
        for (int i = 0; i < Triggers; i++)
        {
            Static(TriggerPosition(i), new Vector3(2, 2, 2), true);
            Mover(TriggerPosition(i) + new Vector3(0, 0, -3));
        }
        ours.SyncTransforms();
    }

    public static Vector3 BoxPosition(int i) => new((i % Row) * 1.1f - 16f, 0.5f, (i / Row) * 1.1f - 30f);
    public static Vector3 TriggerPosition(int i) => new((i % 20) * 5f - 50f, 1f, (i / 20) * 5f + 40f);

    void Static(Vector3 position, Vector3 size, bool trigger)
    {
        var o = new SceneObject(trigger ? "trigger" : "floor");
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (trigger) o.AddComponent<ContactCounter>();

        var b = bare.CreateRigidBody();
        b.AddShape(new BoxShape(size));
        b.Position = position;
        b.MotionType = MotionType.Static;
    }

    void Dynamic(Vector3 position)
    {
        var o = new SceneObject("box");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        boxes.Add(o.AddComponent<Engine.Physics.RigidBody>());
        o.AddComponent<ContactCounter>();

        var b = bare.CreateRigidBody();
        b.AddShape(new BoxShape(1));
        b.Position = position;
        b.SetMassInertia(1f);
        // our layer maps its default drag (0 linear, 0.05 angular per second) the same way
        b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
        b.BeginCollide += _ => ContactCounter.BareEvents++;
        b.EndCollide += _ => ContactCounter.BareEvents++;
        bareBoxes.Add(b);
    }

    void Mover(Vector3 position)
    {
        var o = new SceneObject("mover");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>();
        o.AddComponent<Engine.Physics.RigidBody>().isKinematic = true;
        movers.Add(o.Transform);

        var b = bare.CreateRigidBody();
        b.AddShape(new SphereShape(0.5f));
        b.Position = position;
        b.MotionType = MotionType.Kinematic;
        bareMovers.Add(b);
    }

    float Sweep(int i) => MathF.Sin(step * 0.05f + i) * 3f;

    // a swirl about the pile's middle that turns every few seconds, so the boxes never settle
    Vector3 Push(int i)
    {
        var p = BoxPosition(i);
        float turn = MathF.Sin(step * 0.01f) * 6f;
        return new Vector3(-(p.Z + 14f), 0, p.X) * (turn / 20f);
    }

    /// <summary>Pushes the boxes and moves the balls for the next step, as game code would (components here, bodies there).</summary>
    public void MoveOurs()
    {
        for (int i = 0; i < boxes.Count; i++) boxes[i].AddForce(Push(i), ForceMode.Acceleration);
        for (int i = 0; i < movers.Count; i++)
            movers[i].Position = TriggerPosition(i) + new Vector3(0, 0, Sweep(i));
    }

    public void MoveBare()
    {
        for (int i = 0; i < bareBoxes.Count; i++)
        {
            var b = bareBoxes[i];
            b.Velocity += Push(i) * Dt;
            b.SetActivationState(true);
        }
        for (int i = 0; i < bareMovers.Count; i++)
            bareMovers[i].Position = TriggerPosition(i) + new Vector3(0, 0, Sweep(i));
    }

    public void StepOurs() => ours.Step(Dt);
    public void StepBare() => bare.Step(Dt, false);
    public void Advance() => step++;

    public PhysicsWorld Ours => ours;
    public int OurContacts => ours.CollisionContactCount + ours.TriggerContactCount;

    public void Dispose()
    {
        host.Dispose();
        bare.Dispose();
    }
}

/// <summary>Listens to every contact hook so the benchmark pays for their dispatch.</summary>
public sealed class ContactCounter : Component
{
    public static int Events, BareEvents;
    protected internal override void OnTriggerBegin(Collider other) => Events++;
    protected internal override void OnTriggerStay(Collider other) => Events++;
    protected internal override void OnTriggerEnd(Collider other) => Events++;
    protected internal override void OnCollisionBegin(Collision c) => Events++;
    protected internal override void OnCollisionStay(Collision c) => Events++;
    protected internal override void OnCollisionEnd(Collision c) => Events++;
}
