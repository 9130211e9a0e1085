using System.Diagnostics;
using System.Numerics;
using Engine.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using JThreadPool = Jitter2.Parallelization.ThreadPool;
using JWorld = Jitter2.World;
using SceneWorld = Engine.Scenes.World;

namespace Engine.Physics;

/// <summary>
/// The simulation behind one scene world: tracks live colliders and rigid bodies through the
/// lifecycle events, mirrors them into a Jitter2 world, steps it and reports contacts.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly SceneWorld world;
    internal readonly JWorld Jitter;
    internal readonly LayerMatrix Layers = new();
    readonly ContactFilter filter;
    readonly TriggerContacts triggers;
    readonly CollisionContacts collisions;
    readonly BindingSync sync;
    internal readonly PhysicsQueries Queries;
    internal readonly JointSet Joints;

    // attached bodies and colliders; each knows its index for swap removal
    internal readonly List<BodyBinding> Bodies = new();
    /// <summary>Bodies that cannot touch anything (<see cref="BodyBinding.Dormant"/>); the steps pass them by.</summary>
    internal readonly List<BodyBinding> DormantBodies = new();
    internal readonly List<ColliderBinding> BodyColliders = new();
    /// <summary>The colliders of bodies that sit on another object than their body (they move on their own).</summary>
    internal readonly List<ColliderBinding> ChildColliders = new();
    internal readonly List<ColliderBinding> StaticColliders = new();
    /// <summary>Bodies with forces, moves or sleep changes waiting for the next step.</summary>
    internal readonly List<BodyBinding> Requests = new();
    readonly List<Collider> pendingColliders = new();
    readonly List<RigidBody> pendingBodies = new();
    internal readonly List<ColliderBinding> ChangedStatics = new();
    internal readonly List<BodyBinding> MotionChanged = new();
    int nextBindingId = 1;
    readonly PairRoom pairRoom = new();
    internal PairRoom PairRoom => pairRoom;
    /// <summary>Bumped whenever a component with trigger hooks comes or goes, so colliders ask again whether they are heard.</summary>
    internal int ListenerVersion;
    int threadCount = 1;
    bool disposed;
    int lastSyncFrame = -1;

    /// <summary>Number of the physics step that runs next; colliders changed before it carry it.</summary>
    internal int StepStamp { get; private set; } = 1;

    public PhysicsWorld(SceneWorld world)
    {
        PhysicsWarmup.Start();
        this.world = world;
        Jitter = new JWorld();
        SimulationRoom.Make(Jitter);
        filter = new ContactFilter(Layers);
        Jitter.BroadPhaseFilter = filter;
        Jitter.DynamicTree.Filter = ContactFilter.KeepPair;
        triggers = new TriggerContacts(this);
        collisions = new CollisionContacts(this);
        sync = new BindingSync(this);
        Queries = new PhysicsQueries(this);
        Joints = new JointSet(this);
        Deterministic = Defaults.Deterministic;
        ThreadCount = Defaults.ThreadCount;

        world.Lifecycle.ComponentDestroyed += OnUnlive;
        world.Lifecycle.Follow(OnLive, OnUnlive);
    }

    /// <summary>The physics of a world, made on first use.</summary>
    public static PhysicsWorld Of(SceneWorld world) => world.GetService(static w => new PhysicsWorld(w));

    /// <summary>Bodies and shapes made for the simulation so far (a switched-on copy that was parked makes none).</summary>
    public long BindingsMade { get; private set; }

    /// <summary>Settings new physics worlds start with (the command line or tests set them).</summary>
    public static class Defaults
    {
        /// <summary>Threads a step may use, the calling one included. 1 steps on the main thread only.</summary>
        public static int ThreadCount { get; set; } = 1;
        /// <summary>Solve in a repeatable order (tests, replays); slower.</summary>
        public static bool Deterministic { get; set; }
    }

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    /// <summary>Whether ray casts, overlaps and pointer hooks report triggers when a query does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Threads a step may use, the calling one included. The simulation's thread pool is shared
    /// by every world, so a value above 1 resizes it for all of them.
    /// </summary>
    public int ThreadCount
    {
        get => threadCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one thread");
            threadCount = value;
            if (value > 1 && JThreadPool.Instance.ThreadCount != value) JThreadPool.Instance.ChangeThreadCount(value);
        }
    }

    public bool Deterministic
    {
        get => Jitter.SolveMode == SolveMode.Deterministic;
        set => Jitter.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Sub-steps per physics step; more is steadier for stacks and fast bodies.</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        set => Jitter.SubstepCount = value;
    }

    public bool AllowSleep
    {
        get => Jitter.AllowDeactivation;
        set => Jitter.AllowDeactivation = value;
    }

    internal bool MultiThreaded => threadCount > 1;
    internal bool IsDisposed => disposed;
    public int TriggerContactCount => triggers.Count;
    public int CollisionContactCount => collisions.Count;
    public int BodyCount => Bodies.Count + DormantBodies.Count;
    /// <summary>Bodies the steps pass by: kinematic ones without a collider.</summary>
    public int DormantBodyCount => DormantBodies.Count;
    public int ColliderCount => BodyColliders.Count + StaticColliders.Count;
    public int JointCount => Joints.ConnectedCount;
    /// <summary>Pairs of overlapping boxes the broad phase keeps.</summary>
    public int BroadPhasePairCount => Jitter.DynamicTree.HashSetInfo.Count;

    /// <summary>Time the steps spent in the simulation and in our layer, for the benches.</summary>
    public PhysicsCosts Costs { get; } = new();

    public void SetLayerCollision(int a, int b, bool collide) => Layers.Set(a, b, collide);
    public bool GetLayerCollision(int a, int b) => Layers.Get(a, b);

    // ---- lifecycle --------------------------------------------------------------------------

    void OnLive(Component c)
    {
        if (disposed) return;
        switch (c)
        {
            case Collider col when col.binding is null && !pendingColliders.Contains(col):
                pendingColliders.Add(col);
                break;
            case RigidBody rb when rb.binding is null && !pendingBodies.Contains(rb):
                pendingBodies.Add(rb);
                break;
            case { hooks: var h } when (h & TriggerContacts.AnyTriggerHook) != 0:
                ListenerVersion++;
                RefileHeardColliders(c.SceneObject);
                break;
        }
    }

    // a new trigger listener: overlaps the broad phase left out, since nobody heard them, count now
    void RefileHeardColliders(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { binding: { Attached: true } cb }) Refile(cb);
            else if (list[i] is RigidBody { binding: { } body } && body.Transform == obj.Transform)
                foreach (var bc in body.Colliders) Refile(bc);
        }
    }

    void Refile(ColliderBinding b)
    {
        Jitter.DynamicTree.Update(b.Shape);
        MarkChanged(b);
    }

    void OnUnlive(Component c)
    {
        if (disposed) return;
        if ((c.hooks & TriggerContacts.AnyTriggerHook) != 0) ListenerVersion++;
        switch (c)
        {
            case Collider col:
                pendingColliders.Remove(col);
                if (col.binding is not null) DetachCollider(col.binding);
                if (!col.IsAlive) col.parked = null;
                break;
            case RigidBody rb:
                pendingBodies.Remove(rb);
                if (rb.binding is not null) DetachBody(rb.binding);
                if (!rb.IsAlive && rb.parked is { } parkedBody)
                {
                    rb.parked = null;
                    Forget(parkedBody);
                }
                rb.ClearPendingForces();
                rb.pending.InitialVelocity = rb.pending.InitialAngularVelocity = Vector3.Zero;
                break;
        }
    }

    internal void QueueCollider(Collider c)
    {
        if (c.IsAlive && c.IsActiveAndEnabled && c.binding is null && !pendingColliders.Contains(c)) pendingColliders.Add(c);
    }

    void AttachPending()
    {
        if (pendingBodies.Count > 0)
        {
            // bodies first: they claim the colliders below them
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                if (rb.IsAlive && rb.IsActiveAndEnabled && rb.binding is null) AttachBody(rb);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                if (c.IsAlive && c.IsActiveAndEnabled && c.binding is null) AttachCollider(c);
            }
            pendingColliders.Clear();
        }
    }

    void AttachBody(RigidBody rb)
    {
        BodyBinding b;
        if (rb.parked is { } old)
        {
            // switched on again: its own simulation body, so a pooled crowd member makes nothing
            rb.parked = null;
            b = old;
            b.Revive();
        }
        else
        {
            var t = rb.Transform;
            var created = Jitter.CreateRigidBody();
            SimulationRoom.Make(created);
            created.Position = t.Position;
            created.Orientation = t.Rotation;
            b = new BodyBinding(this, created, rb);
            BindingsMade++;
            created.BeginCollide += collisions.OnBegin;
            created.EndCollide += collisions.OnEnd;
        }
        var body = b.Body;
        AddBody(Bodies, b);
        rb.binding = b;
        // what was asked before the body existed
        if (rb.hasPendingForces || rb.movePending || rb.wakeRequested || rb.sleepRequested) b.Request();
        b.ApplySettings(world.Clock.FixedDeltaTime);
        if (rb.motionAsked)
        {
            var p = rb.pending;
            if (!rb.isKinematic)
            {
                b.Velocity = p.InitialVelocity;
                b.AngularVelocity = p.InitialAngularVelocity;
            }
            p.InitialVelocity = p.InitialAngularVelocity = Vector3.Zero;
        }
        ClaimColliders(rb.SceneObject, b, true);
    }

    // colliders below a new body that belonged to static bodies or to a body further up move over
    void ClaimColliders(SceneObject obj, BodyBinding body, bool isBodyObject)
    {
        if (!isBodyObject)
        {
            var own = obj.GetComponent<RigidBody>();
            if (own is not null && own.IsActiveAndEnabled) return;
        }
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { binding: { } cb } col && cb.Body != body)
            {
                DetachCollider(cb);
                QueueCollider(col);
            }
        }
        var kids = obj.Transform.children;
        for (int i = 0; i < kids.Count; i++) ClaimColliders(kids[i].SceneObject, body, false);
    }

    void AttachCollider(Collider c)
    {
        var pairs = c.parked is null ? pairRoom.TakeFor(c) : pairRoom.Take();
        var rb = BindingSync.FindBody(c);
        ColliderBinding b;
        if (rb?.binding is { } body)
        {
            // the shape goes where the body is: where its transform stands now
            Rouse(body);
            if (c.parked is { } old)
            {
                c.parked = null;
                old.Revive(pairs);
                b = old;
            }
            else
            {
                b = new ColliderBinding(c, nextBindingId++, pairs);
                BindingsMade++;
            }
            b.Body = body;
            sync.PlaceOnBody(b);
            body.Body.AddShape(b.Shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Add(b);
            body.RefreshMass();
            body.Body.SetActivationState(true);
            Add(BodyColliders, b);
            if (b.Transform != body.Transform) AddChild(b);
        }
        else
        {
            c.parked = null;
            b = new ColliderBinding(c, nextBindingId++, pairs);
            BindingsMade++;
            var jb = Jitter.CreateRigidBody();
            b.Body = new BodyBinding(this, jb, null);
            sync.PlaceStatic(b);
            jb.AddShape(b.Shape, MassInertiaUpdateMode.Preserve);
            jb.MotionType = MotionType.Static;
            Add(StaticColliders, b);
        }
        b.IsTrigger = c.isTrigger;
        b.Layer = c.SceneObject.Layer;
        b.Attached = true;
        c.binding = b;
        MarkChanged(b);
    }

    internal void DetachCollider(ColliderBinding b)
    {
        if (!b.Attached) return;
        b.Attached = false;
        b.Collider.binding = null;
        triggers.EndAll(b);
        collisions.EndAll(b);
        if (b.Pairs.Count == 0 && b.Pairs != ColliderBinding.NoPairs)
        {
            pairRoom.Return(b);
            b.Pairs = ColliderBinding.NoPairs;
        }
        var body = b.Body;
        if (body.IsStatic)
        {
            Jitter.Remove(body.Body);
            Remove(StaticColliders, b);
        }
        else
        {
            body.Body.RemoveShape(b.Shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(b);
            body.RefreshMass();
            body.Body.SetActivationState(true);
            Remove(BodyColliders, b);
            if (b.ChildIndex >= 0) RemoveChild(b);
            if (b.Collider.IsAlive) b.Collider.parked = b;
        }
    }

    void DetachBody(BodyBinding b)
    {
        var rb = b.Component!;
        rb.binding = null;
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var cb = b.Colliders[i];
            DetachCollider(cb);
            // still live: falls back to a body further up or becomes static scenery
            QueueCollider(cb.Collider);
        }
        if (rb.IsAlive)
        {
            // what would go with the body if it left the simulation goes now: joints let go
            DropConstraints(b.Body);
            b.Park();
            rb.parked = b;
        }
        else Forget(b);
        RemoveBody(b.Dormant ? DormantBodies : Bodies, b);
        b.Dormant = false;
        Requests.Remove(b);
    }

    static void RemoveBody(List<BodyBinding> list, BodyBinding b) =>
        PlacedList.Remove(list, b, b.Index, static (x, i) => x.Index = i);

    static void AddBody(List<BodyBinding> list, BodyBinding b) =>
        PlacedList.Add(list, b, static (x, i) => x.Index = i);

    /// <summary>Out of the steps until it can touch something (see <see cref="BodyBinding.Dormant"/>).</summary>
    internal void MakeDormant(BodyBinding b)
    {
        RemoveBody(Bodies, b);
        AddBody(DormantBodies, b);
        b.Dormant = true;
        b.Body.SetActivationState(false);
    }

    /// <summary>
    /// Back into the steps, its simulation body placed where its transform stands (a ragdoll
    /// switched on starts from the pose it was shown in); nothing when it is not dormant.
    /// </summary>
    internal void Rouse(BodyBinding b)
    {
        if (!b.Dormant) return;
        RemoveBody(DormantBodies, b);
        AddBody(Bodies, b);
        b.Dormant = false;
        var t = b.Transform!;
        b.SyncedVersion = t.Version;
        b.Body.Position = t.Position;
        b.Body.Orientation = t.Rotation;
        b.Body.SetActivationState(true);
        // looked at in this step's sync even if the simulation does not list it awake yet
        b.AwakeStamp = StepStamp;
    }

    void DropConstraints(Jitter2.Dynamics.RigidBody body)
    {
        while (true)
        {
            Jitter2.Dynamics.Constraints.Constraint? first = null;
            foreach (var c in body.Constraints) { first = c; break; }
            if (first is null) break;
            Jitter.Remove(first);
        }
        while (true)
        {
            Jitter2.Dynamics.Arbiter? first = null;
            foreach (var a in body.Contacts) { first = a; break; }
            if (first is null) break;
            Jitter.Remove(first);
        }
    }

    void Forget(BodyBinding b)
    {
        b.Body.BeginCollide -= collisions.OnBegin;
        b.Body.EndCollide -= collisions.OnEnd;
        Jitter.Remove(b.Body);
    }

    void AddChild(ColliderBinding b) =>
        PlacedList.Add(ChildColliders, b, static (x, i) => x.ChildIndex = i);

    void RemoveChild(ColliderBinding b) =>
        PlacedList.Remove(ChildColliders, b, b.ChildIndex, static (x, i) => x.ChildIndex = i);

    static void Add(List<ColliderBinding> list, ColliderBinding b) =>
        PlacedList.Add(list, b, static (x, i) => x.Index = i);

    static void Remove(List<ColliderBinding> list, ColliderBinding b) =>
        PlacedList.Remove(list, b, b.Index, static (x, i) => x.Index = i);

    /// <summary>Notes that a collider's pose, shape or flags changed before the next step.</summary>
    internal void MarkChanged(ColliderBinding b)
    {
        if (b.ChangedStamp == StepStamp) return;
        b.ChangedStamp = StepStamp;
        // resting bodies are skipped by the broad phase: static ones get a query, others wake up
        if (b.Body.IsStatic) ChangedStatics.Add(b);
        else b.Body.Body.SetActivationState(true);
    }

    /// <summary>A collider turned trigger or solid: its contacts of the old kind end.</summary>
    internal void ChangeKind(ColliderBinding b)
    {
        b.IsTrigger = b.Collider.isTrigger;
        triggers.EndAll(b);
        collisions.EndAll(b);
        // the solver's contacts of this shape go; the next step finds the new kind
        ulong id = b.Shape.ShapeId;
        foreach (var arbiter in b.Body.Body.Contacts.ToArray())
        {
            ref var key = ref arbiter.Handle.Data.Key;
            if (key.Key1 == id || key.Key2 == id) Jitter.Remove(arbiter);
        }
        MarkChanged(b);
    }

    // ---- stepping ------------------------------------------------------------------------------

    /// <summary>Brings the simulation up to date with transforms moved and fields changed since the last sync.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        long start = Stopwatch.GetTimestamp();
        AttachPending();
        sync.Run(world.Clock.FixedDeltaTime, false);
        AttachPending();
        lastSyncFrame = world.Clock.FrameCount;
        Costs.SyncTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Queries sync at most once per frame, unless objects came or went since.</summary>
    internal void SyncForQuery()
    {
        if (lastSyncFrame != world.Clock.FrameCount || pendingColliders.Count > 0 || pendingBodies.Count > 0) SyncTransforms();
    }

    /// <summary>One physics step: sync, simulate, write poses back, then contact hooks.</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        int stamp = StepStamp;
        long t0 = Stopwatch.GetTimestamp();
        AttachPending();
        sync.Run(dt, true);
        AttachPending();
        Joints.Refresh();

        filter.Reset();
        long t1 = Stopwatch.GetTimestamp();
        Jitter.Step(dt, MultiThreaded);
        long t2 = Stopwatch.GetTimestamp();
        sync.WriteBack();
        lastSyncFrame = world.Clock.FrameCount;
        long t3 = Stopwatch.GetTimestamp();

        bool complete = filter.Drain(out var candidates);
        triggers.Update(stamp, candidates, complete, ChangedStatics);
        ChangedStatics.Clear();
        collisions.Update(stamp);
        StepStamp = stamp + 1;
        long t4 = Stopwatch.GetTimestamp();
        long hooksBefore = ContactHooks.HookTicks;

        triggers.Dispatch(stamp);
        collisions.Dispatch(stamp);
        // hooks of one kind may end contacts of the other
        for (int guard = 0; guard < 16 && (triggers.HasPendingEnds || collisions.HasPendingEnds); guard++)
        {
            triggers.FlushEnds(-1);
            collisions.FlushEnds(-1);
        }
        long t5 = Stopwatch.GetTimestamp();

        Costs.Steps++;
        Costs.SyncTicks += (t1 - t0) + (t3 - t2);
        Costs.SimulationTicks += t2 - t1;
        Costs.ContactTicks += t4 - t3;
        Costs.DispatchTicks += t5 - t4;
        Costs.HookTicks += ContactHooks.HookTicks - hooksBefore;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Lifecycle.ComponentLive -= OnLive;
        world.Lifecycle.ComponentUnlive -= OnUnlive;
        world.Lifecycle.ComponentDestroyed -= OnUnlive;
        foreach (var b in BodyColliders) { b.Attached = false; b.Collider.binding = null; }
        foreach (var b in StaticColliders) { b.Attached = false; b.Collider.binding = null; }
        foreach (var b in Bodies) b.Component!.binding = null;
        foreach (var b in DormantBodies) b.Component!.binding = null;
        DormantBodies.Clear();
        BodyColliders.Clear();
        ChildColliders.Clear();
        StaticColliders.Clear();
        Bodies.Clear();
        Requests.Clear();
        Joints.Clear();
        Jitter.Dispose();
    }
}
