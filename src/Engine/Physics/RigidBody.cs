using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and on children without a body of their own) under
/// the simulation. A kinematic body follows its transform (MovePosition sweeps it there, pushing
/// what it meets); a dynamic one is moved by gravity, forces and contacts and writes its pose back
/// to the transform after each step.
/// Forces, moves and sleep requests act in the next step; field changes too, except on a resting
/// body, whose fields are read every second step.
/// </summary>
public sealed class RigidBody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidBodyConstraints constraints;

    internal BodyBinding? binding;
    // its simulation body while it is switched off (BodyBinding.Park)
    internal BodyBinding? parked;
    // settings as last applied to the simulation, beside the fields they mirror
    internal float syncedMass = float.NaN, syncedDrag = float.NaN, syncedAngularDrag = float.NaN, syncedStep = float.NaN;
    internal bool syncedKinematic, syncedGravity = true, massDirty = true, movePending;
    internal RigidBodyConstraints syncedConstraints;
    // made with the body, so a first push in play (a face shown and kicked before it joined the
    // simulation, a ragdoll's kick) makes nothing; motionAsked: whether anything was ever asked of it
    internal readonly PendingMotion pending = new();
    internal bool motionAsked;
    internal bool hasPendingForces;
    internal bool wakeRequested, sleepRequested;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => binding is { } b ? b.Velocity : pending.InitialVelocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException("velocity must be finite", nameof(value));
            if (binding is { } b) b.Velocity = value; else Pending.InitialVelocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => binding is { } b ? b.AngularVelocity : pending.InitialAngularVelocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException("angular velocity must be finite", nameof(value));
            if (binding is { } b) b.AngularVelocity = value; else Pending.InitialAngularVelocity = value;
        }
    }

    /// <summary>World position of the body as the simulation sees it.</summary>
    public Vector3 Position => binding?.Position ?? Transform.Position;
    public Quaternion Rotation => binding?.Rotation ?? Transform.Rotation;

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => binding is { } b && b.IsSleeping;

    public void Sleep() { sleepRequested = true; wakeRequested = false; Request(); }
    public void WakeUp() { wakeRequested = true; sleepRequested = false; Request(); }

    // resting bodies are not looked at every step: what code asks of one is queued for the next
    void Request() => binding?.Request();

    /// <summary>
    /// Adds a force in world axes. Continuous modes act over the next physics step, instant ones
    /// land before it; kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, nameof(force))) return;
        Pending.Linear.Add(mode, force);
        hasPendingForces = true;
        Request();
    }

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque in world axes (radians, same modes as forces).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque, nameof(torque))) return;
        Pending.Angular.Add(mode, torque);
        hasPendingForces = true;
        Request();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force applied at a world point: the force plus the torque it makes about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Moves a kinematic body to a position over the next step, pushing what it meets; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) throw new ArgumentException("position must be finite", nameof(position));
        if (binding is { } b && isKinematic) b.MoveTo(position, null);
        else Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (binding is { } b && isKinematic) b.MoveTo(null, Quaternion.Normalize(rotation));
        else Transform.Rotation = rotation;
    }

    /// <summary>No setting changed since the last sync: the common case, tested without branches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool SettingsInSync(float dt) =>
        (isKinematic == syncedKinematic) & (mass == syncedMass) & !massDirty & (useGravity == syncedGravity)
        & (drag == syncedDrag) & (angularDrag == syncedAngularDrag) & (dt == syncedStep) & (constraints == syncedConstraints)
        & !wakeRequested & !sleepRequested;

    PendingMotion Pending
    {
        get
        {
            motionAsked = true;
            return pending;
        }
    }

    internal void ClearPendingForces()
    {
        pending.ClearForces();
        hasPendingForces = false;
    }

    // a body that is not simulated (inactive object) takes no forces, so none pile up for later
    bool Accepts(Vector3 v, string name)
    {
        if (!IsFinite(v)) throw new ArgumentException($"{name} must be finite", name);
        return IsAlive && IsActiveAndEnabled;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
