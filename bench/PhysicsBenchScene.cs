/*
 * Builds one arrangement of bodies in two physics worlds so that the cost of stepping them can be
 * compared like for like. Static, Dynamic and Mover each add an object to the host's world and its
 * twin to the bare one. A caller then moves and steps one side or both and calls Advance once,
 * because both move methods read the same step counter. Dispose ends both worlds.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// 1,000 boxes resting on a floor and 200 kinematic balls sweeping through 200 trigger boxes,
/// built twice: as scene objects on our physics layer, and as the same bodies in a bare Jitter2
/// world. Both step single-threaded with the same solver settings.
/// </summary>
public sealed class PhysicsBenchScene : IDisposable
{
    public const int Boxes = 1000, Triggers = 200;
    public const float Dt = 0.02f;

    readonly GameHost host;
    readonly PhysicsWorld ours;
    readonly List<Transform> movers = new();
    readonly JWorld bare;
    readonly List<JBody> bareMovers = new();
    int step;

    public PhysicsBenchScene(bool allowSleep)
    {
        // These defaults are static, so they are set before the host is built, and Dispose does
        // not put them back. One thread here matches the false passed to the bare world's Step.
        PhysicsWorld.Defaults.ThreadCount = 1;
        PhysicsWorld.Defaults.Deterministic = false;
        host = new GameHost(new HeadlessPlatform(Dt));
        ours = PhysicsWorld.Of(host.World);
        ours.AllowSleep = allowSleep;
        bare = new JWorld { AllowDeactivation = allowSleep };

        Static(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), false);
        for (int i = 0; i < Boxes; i++) Dynamic(BoxPosition(i));
        for (int i = 0; i < Triggers; i++)
        {
            Static(TriggerPosition(i), new Vector3(2, 2, 2), true);
            Mover(TriggerPosition(i) + new Vector3(0, 0, -3));
        }
        ours.SyncTransforms();
    }

    /// <summary>
    /// Forty boxes to a row, 2.5 apart, their centres half a unit above the floor's top at y 0. Box
    /// 999 has 999 % 40 = 39 and 999 / 40 = 24, so it stands at (47.5, 0.5, 25), short of the
    /// triggers, which start at z 40.
    /// </summary>
    public static Vector3 BoxPosition(int i) => new((i % 40) * 2.5f - 50f, 0.5f, (i / 40) * 2.5f - 35f);
    public static Vector3 TriggerPosition(int i) => new((i % 20) * 5f - 50f, 1f, (i / 20) * 5f + 40f);

    void Static(Vector3 position, Vector3 size, bool trigger)
    {
        var o = new SceneObject(trigger ? "trigger" : "floor");
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (trigger) o.AddComponent<TriggerCounter>();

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
        o.AddComponent<Engine.Physics.RigidBody>();

        var b = bare.CreateRigidBody();
        b.AddShape(new BoxShape(1));
        b.Position = position;
        b.SetMassInertia(1f);
        // our layer maps its default drag (0 linear, 0.05 angular per second) the same way
        b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
    }

    /// <summary>
    /// Ball i joins both lists right after trigger i is made, so an index in the move loops also
    /// picks the ball's trigger.
    /// </summary>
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

    /// <summary>
    /// A radian of phase per ball spreads the crossings over the steps; a full swing takes about
    /// 126 steps. The bare ball, radius 0.5, overlaps its box of half depth 1 while the offset is
    /// under 1.5, so a reach of 3 carries it right through and out.
    /// </summary>
    float Sweep(int i) => MathF.Sin(step * 0.05f + i) * 3f;

    /// <summary>Moves the balls for the next step, as game code would (transforms here, bodies there).</summary>
    public void MoveOurs()
    {
        for (int i = 0; i < movers.Count; i++)
            movers[i].Position = TriggerPosition(i) + new Vector3(0, 0, Sweep(i));
    }

    public void MoveBare()
    {
        for (int i = 0; i < bareMovers.Count; i++)
            bareMovers[i].Position = TriggerPosition(i) + new Vector3(0, 0, Sweep(i));
    }

    public void StepOurs() => ours.Step(Dt);
    public void StepBare() => bare.Step(Dt, false);
    public void Advance() => step++;

    public int TriggerEvents => TriggerCounter.Events;
    public int OurActiveBodies => ours.Jitter.RigidBodies.ActiveCount;
    public int BareActiveBodies => bare.RigidBodies.ActiveCount;

    public void Dispose()
    {
        host.Dispose();
        bare.Dispose();
    }
}

/// <summary>Listens to trigger hooks so the benchmark pays for their dispatch.</summary>
public sealed class TriggerCounter : Component
{
    /// <summary>
    /// Static, so it sums over every counter and carries over into a later scene; compare two
    /// readings to get the events of one stretch.
    /// </summary>
    public static int Events;
    protected internal override void OnTriggerBegin(Collider other) => Events++;
    protected internal override void OnTriggerStay(Collider other) => Events++;
    protected internal override void OnTriggerEnd(Collider other) => Events++;
}
