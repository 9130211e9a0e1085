using System.Numerics;
using Engine.Scenes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Solid contacts from the simulation's arbiters, one pair per collider pair. The simulation
/// reports each arbiter's start and end once per body, so twice; stays are read each step from
/// the live arbiter while one of the bodies is awake (a resting pile reports no stays).
/// </summary>
internal sealed class CollisionContacts : ContactSet
{
    // Velocity1 - Velocity2 of the arbiter's bodies when it began, before the solver answered the impact
    readonly record struct ArbiterEvent(bool Begin, ColliderBinding A, ColliderBinding B, ulong Key1, ulong Key2, Vector3 Closing);

    readonly PhysicsWorld physics;
    readonly List<ArbiterEvent> events = new();
    readonly List<ContactPair> awake = new();
    public readonly Action<Arbiter> OnBegin, OnEnd;

    public CollisionContacts(PhysicsWorld physics)
    {
        this.physics = physics;
        OnBegin = a => Record(a, true);
        OnEnd = a => Record(a, false);
    }

    // called on the stepping thread while the arbiter is valid
    void Record(Arbiter arbiter, bool begin)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = Find(arbiter.Body1, data.Key.Key1) ?? Find(arbiter.Body1, data.Key.Key2);
        var b = Find(arbiter.Body2, data.Key.Key2) ?? Find(arbiter.Body2, data.Key.Key1);
        if (a is null || b is null) return;
        Vector3 closing = begin ? (Vector3)arbiter.Body1.Velocity - (Vector3)arbiter.Body2.Velocity : Vector3.Zero;
        events.Add(new ArbiterEvent(begin, a, b, data.Key.Key1, data.Key.Key2, closing));
    }

    static ColliderBinding? Find(JBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId && shapes[i] is IColliderShape s) return s.Owner;
        return null;
    }

    public void Update(int stamp)
    {
        foreach (var e in events)
        {
            var p = pairs.Find(ContactPair.KeyOf(e.A, e.B));
            if (e.Begin)
            {
                if (p is not null || !e.A.Attached || !e.B.Attached) continue;
                p = Begin(e.A, e.B, stamp);
                p.ShapeKey1 = e.Key1;
                p.ShapeKey2 = e.Key2;
                Refresh(p);
                // a begin reports the speed of the impact, not what is left after it
                var rel = p.A == e.A ? e.Closing : -e.Closing;
                p.RecordA.RelativeVelocity = rel;
                p.RecordB.RelativeVelocity = -rel;
            }
            else if (p is not null && p.ShapeKey1 == e.Key1 && p.ShapeKey2 == e.Key2)
            {
                End(p);
            }
        }
        events.Clear();

        // stays go to pairs with an awake body: reach them through the awake bodies
        awake.Clear();
        foreach (var body in physics.Jitter.RigidBodies.Active)
        {
            if (body.Tag is not BodyBinding b) continue;
            foreach (var cb in b.Colliders)
            {
                foreach (var p in cb.Pairs)
                {
                    if (p.Set != this || p.CheckedStamp == stamp || p.Ended) continue;
                    p.CheckedStamp = stamp;
                    awake.Add(p);
                }
            }
        }
        // a motion type change may drop arbiters without an end event
        foreach (var b in physics.MotionChanged)
        {
            b.MotionChanged = false;
            foreach (var cb in b.Colliders)
                for (int i = cb.Pairs.Count - 1; i >= 0; i--)
                {
                    var p = cb.Pairs[i];
                    if (p.Set == this && !p.Ended && !physics.Jitter.GetArbiter(p.ShapeKey1, p.ShapeKey2, out _)) End(p);
                }
        }
        physics.MotionChanged.Clear();
    }

    protected override List<ContactPair> StayCandidates => awake;

    protected override void OnEnded(ContactPair p)
    {
        p.RecordA.ContactCount = 0;
        p.RecordB.ContactCount = 0;
    }

    protected override bool WantsStay(ContactPair p) =>
        ContactHooks.Wants(p.ColliderA, p.BodyA, Hooks.CollisionStay) || ContactHooks.Wants(p.ColliderB, p.BodyB, Hooks.CollisionStay);

    protected override void Deliver(ContactPair p, ContactPhase phase)
    {
        var hook = phase switch { ContactPhase.Begin => Hooks.CollisionBegin, ContactPhase.Stay => Hooks.CollisionStay, _ => Hooks.CollisionEnd };
        if (phase == ContactPhase.Stay) Refresh(p);
        ContactHooks.Collision(hook, p.ColliderA, p.BodyA, p.RecordA);
        if (phase == ContactPhase.Stay && p.Ended) return;
        ContactHooks.Collision(hook, p.ColliderB, p.BodyB, p.RecordB);
    }

    /// <summary>Copies the arbiter's points into both sides' records, normals pointing at the receiving side.</summary>
    void Refresh(ContactPair p)
    {
        if (!physics.Jitter.GetArbiter(p.ShapeKey1, p.ShapeKey2, out var arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        // the arbiter's normal pushes its body 2 along it and its body 1 against it
        float sign = p.A.Body.Body == body1 ? -1f : 1f;
        Vector3 p1 = body1.Position, p2 = body2.Position;
        int n = 0;
        for (int k = 0; k < Collision.MaxContacts; k++)
        {
            if ((data.UsageMask & (1u << k)) == 0) continue;
            ref var c = ref Slot(ref data, k);
            Vector3 normal = c.Normal;
            Vector3 onBody1 = p1 + (Vector3)c.RelativePosition1, onBody2 = p2 + (Vector3)c.RelativePosition2;
            var point = (onBody1 + onBody2) * 0.5f;
            float separation = Vector3.Dot(onBody2 - onBody1, normal);
            p.RecordA.SetContact(n, new ContactPoint(point, normal * sign, separation));
            p.RecordB.SetContact(n, new ContactPoint(point, -normal * sign, separation));
            if (n == 0)
            {
                p.RecordA.Point = p.RecordB.Point = point;
                p.RecordA.Normal = normal * sign;
                p.RecordB.Normal = -normal * sign;
            }
            n++;
        }
        p.RecordA.ContactCount = p.RecordB.ContactCount = n;
        Vector3 velocityA = p.A.Body.Velocity, velocityB = p.B.Body.Velocity;
        p.RecordA.RelativeVelocity = velocityA - velocityB;
        p.RecordB.RelativeVelocity = velocityB - velocityA;
    }

    static ref ContactData.Contact Slot(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
