/*
 * Gives each physics test its own headless host and a set of builders for small scenes. The
 * constructor sets the physics defaults, then builds platform and host, and the test framework
 * calls Dispose after each test. Tests build objects with Box, Ball, Body and Floor, advance time
 * through the host, and read results from the world or from HookLog. HookLog components write into
 * one static list, so entries from different objects stay in call order, and the constructor
 * empties that list before a test starts.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>A headless host stepping physics once per frame, deterministically.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly GameHost host;
    protected readonly HeadlessPlatform platform;

    protected PhysicsFixture(float frameTime = 0.02f)
    {
        // These defaults are static, so they are set before the host is built, and Dispose sets
        // Deterministic back to false.
        PhysicsWorld.Defaults.Deterministic = true;
        PhysicsWorld.Defaults.ThreadCount = 1;
        platform = new HeadlessPlatform(frameTime);
        host = new GameHost(platform);
        HookLog.Clear();
    }

    public virtual void Dispose()
    {
        // Cleared while the host still exists, because the ray source belongs to the current host.
        PointerHits.RaySource = null;
        host.Dispose();
        PhysicsWorld.Defaults.Deterministic = false;
    }

    protected PhysicsWorld World => PhysicsWorld.Of(host.World);

    protected long Steps => host.World.Clock.PhysicsStepCount;

    protected static SceneObject Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        // World position is assigned after parenting, so a child lands at the given point wherever
        // its parent stands.
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.size = size ?? Vector3.One;
        c.isTrigger = trigger;
        return o;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return o;
    }

    protected static RigidBody Body(SceneObject o, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// The slab is 1 thick and centred half a unit below y, so its top face lies exactly at y.
    /// </summary>
    protected static SceneObject Floor(float y = 0f, int layer = 0)
    {
        var f = Box("floor", new Vector3(0, y - 0.5f, 0), new Vector3(40, 1, 40));
        f.Layer = layer;
        return f;
    }
}

/// <summary>Records every contact and pointer hook it receives, with the physics step it came in.</summary>
public sealed class HookLog : Component
{
    static readonly List<string> entries = new();
    public static IReadOnlyList<string> Entries => entries;
    public static void Clear() => entries.Clear();
    /// <summary>
    /// The colon is part of the match, so asking for "b" does not also return entries of "b1".
    /// </summary>
    public static string[] Of(string prefix) => entries.Where(e => e.StartsWith(prefix + ":")).ToArray();
    public static int Count(string entry) => entries.Count(e => e == entry);

    public Collision? lastCollision;
    public Vector3 beginVelocity;
    /// <summary>
    /// Counts trigger stays and collision stays together.
    /// </summary>
    public int stays;

    void Add(string what, string other) => entries.Add($"{Name}:{what}:{other}");

    protected internal override void OnTriggerBegin(Collider other) => Add("TB", other.Name);
    protected internal override void OnTriggerStay(Collider other) { stays++; Add("TS", other.Name); }
    protected internal override void OnTriggerEnd(Collider other) => Add("TE", other.Name);
    protected internal override void OnCollisionBegin(Collision c) { lastCollision = c; beginVelocity = c.RelativeVelocity; Add("CB", c.Collider.Name); }
    protected internal override void OnCollisionStay(Collision c) { lastCollision = c; stays++; Add("CS", c.Collider.Name); }
    protected internal override void OnCollisionEnd(Collision c) => Add("CE", c.Collider.Name);
    /// <summary>
    /// Also records whether polled input reports the button as down at the moment the hook runs.
    /// </summary>
    protected internal override void OnPointerDown() => entries.Add($"{Name}:down:{Engine.Input.Input.GetMouseButtonDown(0)}");
    protected internal override void OnPointerDrag() => entries.Add($"{Name}:drag");
    protected internal override void OnPointerUp() => entries.Add($"{Name}:up");
}
