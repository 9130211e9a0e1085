using System.Numerics;
using Engine.Diagnostics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One simulation body: a rigid body component's, or the static body of one scenery collider.
/// Keeps the component's settings as last applied so a sync only writes what changed.
/// </summary>
internal sealed class BodyBinding
{
    public readonly JBody Body;
    public readonly RigidBody? Component;
    /// <summary>The component's transform; null for the static body of a scenery collider.</summary>
    public readonly Engine.Scenes.Transform? Transform;
    public readonly List<ColliderBinding> Colliders = new(1);
    public bool IsStatic => Component is null;
    public readonly PhysicsWorld World;
    public int Index = -1;
    /// <summary>Transform version last handed to the simulation.</summary>
    public int SyncedVersion;
    /// <summary>Step stamp at which the simulation last had this body awake.</summary>
    public int AwakeStamp;
    public bool Requested;
    /// <summary>Set when the motion type changed; the next contact update checks this body's arbiters.</summary>
    public bool MotionChanged;
    /// <summary>Bodies above this one in the hierarchy; they write their poses back first.</summary>
    public int Depth;
    /// <summary>The bodies joined to this one, directly or not, that it does not collide with.</summary>
    public JointGroup? Group;
    /// <summary>The joints holding this body, made when the first one takes hold.</summary>
    public List<JointLink>? Links;
    /// <summary>
    /// Kinematic without a collider (a ragdoll's part until it is switched on): it cannot touch
    /// anything, so no step looks at it and its simulation body sleeps where it was last posed.
    /// Its pose is read from the transform until <see cref="PhysicsWorld.Rouse"/> hands it over.
    /// </summary>
    public bool Dormant;

    /// <summary>Farthest a kinematic body's transform may jump in one step and still travel there rather than teleport.</summary>
    const float MaxTransformMove = 1f;

    // a kinematic MovePosition / MoveRotation for the next step
    Vector3? moveTarget;
    Quaternion? rotateTarget;
    MoveKind moving;
    // where a transform move ends, to the bit
    Vector3 transformTarget;
    Quaternion transformRotation;

    public BodyBinding(PhysicsWorld world, JBody body, RigidBody? component)
    {
        World = world;
        Body = body;
        Component = component;
        Transform = component?.Transform;
        body.Tag = this;
        if (component is not null) Synced(component);
    }

    void Synced(RigidBody component)
    {
        SyncedVersion = Transform!.Version;
        Depth = NestedBodies.DepthOf(Transform);
        component.syncedMass = component.syncedDrag = component.syncedAngularDrag = component.syncedStep = float.NaN;
        component.syncedKinematic = false;
        component.syncedGravity = true;
        component.syncedConstraints = RigidBodyConstraints.None;
        component.massDirty = true;
        component.movePending = false;
    }

    /// <summary>
    /// Out of the world with its component switched off: the simulation body stays, static,
    /// shapeless and still, so switching the component on again makes nothing new.
    /// </summary>
    public void Park()
    {
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.MotionType = MotionType.Static;
        Group = null;
    }

    /// <summary>Back from <see cref="Park"/> at the component's pose, as if new: every setting is applied afresh.</summary>
    public void Revive()
    {
        Index = -1;
        AwakeStamp = 0;
        Requested = false;
        Dormant = false;
        MotionChanged = false;
        Group = null;
        moveTarget = null;
        rotateTarget = null;
        moving = default;
        Body.MotionType = MotionType.Dynamic;
        Body.Position = Transform!.Position;
        Body.Orientation = Transform.Rotation;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Synced(Component!);
    }

    public Vector3 Position => Dormant ? Transform!.Position : Body.Position;
    public Quaternion Rotation => Dormant ? Transform!.Rotation : Body.Orientation;
    public bool IsSleeping => !IsStatic && !Body.IsActive;

    public Vector3 Velocity
    {
        get => IsStatic ? Vector3.Zero : Body.Velocity;
        set
        {
            if (IsStatic) return;
            // a kinematic body given a speed moves its transform: it stands where the transform does first
            if (Dormant && value != Vector3.Zero) World.Rouse(this);
            Body.Velocity = Mask(value, Component!.syncedConstraints, true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => IsStatic ? Vector3.Zero : Body.AngularVelocity;
        set
        {
            if (IsStatic) return;
            if (Dormant && value != Vector3.Zero) World.Rouse(this);
            Body.AngularVelocity = Mask(value, Component!.syncedConstraints, false);
        }
    }

    /// <summary>Nothing can touch it nor would it move anything: see <see cref="Dormant"/>.</summary>
    public bool CanGoDormant =>
        Component is { syncedKinematic: true } && Colliders.Count == 0 && !Requested && moving == MoveKind.None
        && moveTarget is null && rotateTarget is null && !HasVelocity && !JoinedToMover();

    // a part hanging on a moving body is read by the solver, so it must stand where its transform is
    bool JoinedToMover()
    {
        if (Links is not { } links) return false;
        foreach (var l in links)
        {
            var other = l.Own == this ? l.Other : l.Own;
            if (other is not null && !other.IsKinematic) return true;
        }
        return false;
    }

    /// <summary>This body moves now: the parts joined to it must stand where their transforms are.</summary>
    void RouseJoined()
    {
        if (Links is not { } links) return;
        foreach (var l in links)
        {
            var other = l.Own == this ? l.Other : l.Own;
            if (other is { Dormant: true }) World.Rouse(other);
        }
    }

    /// <summary>Writes the component's settings that changed since the last sync.</summary>
    public void ApplySettings(float dt)
    {
        var c = Component!;
        if (c.isKinematic != c.syncedKinematic)
        {
            c.syncedKinematic = c.isKinematic;
            Body.MotionType = c.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // a kinematic body keeps its velocity in the simulation and would drift
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            c.massDirty = true;
            // the simulation may drop this body's arbiters without telling
            MotionChanged = true;
            if (!c.isKinematic) RouseJoined();
        }
        if (c.mass != c.syncedMass || c.massDirty)
        {
            c.syncedMass = c.mass;
            c.massDirty = false;
            float m = c.mass;
            if (!(m > 0f) || !float.IsFinite(m))
            {
                Log.Error($"rigid body mass must be above 0 (was {c.mass}); using 0.0001", c);
                m = 1e-4f;
            }
            Body.SetMassInertia(m);
        }
        if (c.useGravity != c.syncedGravity)
        {
            c.syncedGravity = c.useGravity;
            Body.AffectedByGravity = c.useGravity;
        }
        if (c.drag != c.syncedDrag || c.angularDrag != c.syncedAngularDrag || dt != c.syncedStep)
        {
            c.syncedDrag = c.drag;
            c.syncedAngularDrag = c.angularDrag;
            c.syncedStep = dt;
            Body.Damping = (DampingOf(c.drag, dt), DampingOf(c.angularDrag, dt));
        }
        if (c.constraints != c.syncedConstraints)
        {
            c.syncedConstraints = c.constraints;
            Body.AllowedMotion = MotionOf(c.constraints);
        }
        if (c.wakeRequested) { c.wakeRequested = false; Body.SetActivationState(true); }
        if (c.sleepRequested) { c.sleepRequested = false; Body.SetActivationState(false); }
    }

    /// <summary>Turns the forces gathered since the last step into velocity, so they act in this step.</summary>
    public void ApplyForces(float dt)
    {
        var c = Component!;
        if (!c.hasPendingForces) return;
        if (c.syncedKinematic)
        {
            c.ClearPendingForces();
            return;
        }
        float invMass = Body.Mass > 0f ? 1f / Body.Mass : 0f;
        var p = c.pending;
        var (f, w) = (p.Linear, p.Angular);
        var dv = (f.Force * invMass + f.Acceleration) * dt + f.Impulse * invMass + f.VelocityChange;
        var angularMomentum = w.Force * dt + w.Impulse;
        var dw = w.Acceleration * dt + w.VelocityChange;
        if (angularMomentum != Vector3.Zero) dw += WorldInverseInertia(angularMomentum);
        c.ClearPendingForces();
        if (dv != Vector3.Zero) Body.Velocity = (Vector3)Body.Velocity + Mask(dv, c.syncedConstraints, true);
        if (dw != Vector3.Zero) Body.AngularVelocity = (Vector3)Body.AngularVelocity + Mask(dw, c.syncedConstraints, false);
        Body.SetActivationState(true);
    }

    Vector3 WorldInverseInertia(Vector3 v)
    {
        var rot = JMatrix.CreateFromQuaternion(Body.Orientation);
        var local = Body.InverseInertia;
        JSymmetricMatrix.Transform(local, rot, out var world);
        JVector jv = v;
        return JVector.Transform(jv, world);
    }

    /// <summary>Shapes came or went: spread the mass over them again.</summary>
    public void RefreshMass() { if (Component is not null) Component.massDirty = true; }

    /// <summary>Queues the body for the next step's forces, moves and sleep changes.</summary>
    public void Request()
    {
        if (Requested) return;
        Requested = true;
        World.Requests.Add(this);
    }

    public void MoveTo(Vector3? position, Quaternion? rotation)
    {
        if (position is { } p) moveTarget = p;
        if (rotation is { } r) rotateTarget = r;
        Component!.movePending = true;
        Request();
    }

    /// <summary>Gives a kinematic body the velocity that carries it to its move target in one step.</summary>
    public void BeginMove(float dt)
    {
        Component!.movePending = false;
        if (moveTarget is null && rotateTarget is null) return;
        if (moveTarget is { } p) Body.Velocity = (p - (Vector3)Body.Position) / dt;
        if (rotateTarget is { } r) Body.AngularVelocity = AngularVelocityTo(r, dt);
        moveTarget = null;
        rotateTarget = null;
        moving = MoveKind.Move;
    }

    /// <summary>
    /// Places a kinematic body at the pose its transform was given for the next step, with the
    /// velocity of that move: the broad phase then sees it where it stands, widens its box along
    /// its way (so a steady mover is rarely re-filed) and updates it in its own pass rather than
    /// on the spot. The step's integration carries it on, so <see cref="EndMove"/> puts it back.
    /// False when the jump is too far for a velocity to stand for (it is simply placed there).
    /// </summary>
    public bool BeginTransformMove(Vector3 position, Quaternion rotation, float dt)
    {
        var delta = position - (Vector3)Body.Position;
        if (!(delta.LengthSquared() <= MaxTransformMove * MaxTransformMove)) return false;
        var spin = AngularVelocityTo(rotation, dt);
        ref var data = ref Body.Data;
        data.Position = position;
        data.Orientation = rotation;
        Body.Velocity = delta / dt;
        Body.AngularVelocity = spin;
        if (!Body.IsActive) Body.SetActivationState(true);
        transformTarget = position;
        transformRotation = rotation;
        moving = MoveKind.Transform;
        return true;
    }

    /// <summary>
    /// Places a kinematic body for the coming step with its shapes refiled once: the pose
    /// setters would refile them for the position and again for the rotation, and drop the
    /// contacts the step is about to look at again.
    /// </summary>
    public void PlaceForStep(Vector3 position, Quaternion rotation)
    {
        ref var data = ref Body.Data;
        if ((Vector3)data.Position == position && (Quaternion)data.Orientation == rotation) return;
        data.Position = position;
        data.Orientation = rotation;
        if (!Body.IsActive) Body.SetActivationState(true);
        // refiled before the step, so it meets what it now overlaps in this step
        var tree = World.Jitter.DynamicTree;
        for (int i = 0; i < Colliders.Count; i++) tree.Update(Colliders[i].Shape);
    }

    Vector3 AngularVelocityTo(Quaternion target, float dt)
    {
        var delta = target * Quaternion.Conjugate(Body.Orientation);
        if (delta.W < 0f) delta = -delta;
        float angle = 2f * MathF.Acos(System.Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
    }

    /// <summary>After the step: a kinematic move is done, so the body stops where it arrived.</summary>
    public MoveKind EndMove()
    {
        var kind = moving;
        if (kind == MoveKind.None) return kind;
        moving = MoveKind.None;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        if (kind == MoveKind.Transform)
        {
            // back onto the transform (the broad phase's boxes lag one move behind until the next
            // step; exact tests read the body's pose)
            ref var data = ref Body.Data;
            data.Position = transformTarget;
            data.Orientation = transformRotation;
        }
        return kind;
    }

    public bool IsKinematic => Component is { syncedKinematic: true };

    /// <summary>Every collider of the body is a trigger: it never pushes anything.</summary>
    public bool OnlyTriggers
    {
        get
        {
            for (int i = 0; i < Colliders.Count; i++)
                if (!Colliders[i].IsTrigger) return false;
            return Colliders.Count > 0;
        }
    }
    public bool HasVelocity => Body.Velocity != JVector.Zero || Body.AngularVelocity != JVector.Zero;

    // drag per second as the per-step velocity loss the simulation applies
    static float DampingOf(float perSecond, float dt)
    {
        if (!(perSecond > 0f) || !float.IsFinite(perSecond)) return 0f;
        float k = perSecond * dt;
        return System.Math.Clamp(k / (1f + k), 0f, 1f);
    }

    static MotionAxes MotionOf(RigidBodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static Vector3 Mask(Vector3 v, RigidBodyConstraints c, bool linear)
    {
        int shift = linear ? 1 : 4;
        if (((int)c >> shift & 1) != 0) v.X = 0f;
        if (((int)c >> (shift + 1) & 1) != 0) v.Y = 0f;
        if (((int)c >> (shift + 2) & 1) != 0) v.Z = 0f;
        return v;
    }
}

/// <summary>How a kinematic body travelled in the last step: not at all, by MovePosition, or after its transform.</summary>
internal enum MoveKind { None, Move, Transform }
