using System.Numerics;
using Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Trigger overlaps, diffed once per physics step into begin, stay and end. Pairs come from the
/// broad phase (moving bodies) and from explicit queries for static colliders that changed; a
/// pair whose two bodies rest untouched keeps overlapping without a test, since the broad phase
/// skips pairs of resting bodies.
/// </summary>
internal sealed class TriggerContacts(PhysicsWorld physics) : ContactSet
{
    readonly List<IDynamicTreeProxy> queryHits = new();

    public void Update(int stamp, ReadOnlySpan<ContactFilter.Candidate> candidates, bool candidatesComplete, List<ColliderBinding> changedStatics)
    {
        physics.Costs.TriggerCandidates += candidates.Length;
        physics.Costs.PairTests += candidates.Length;
        foreach (ref readonly var c in candidates) Consider(c.A, c.B, stamp);
        if (!candidatesComplete)
        {
            // the filter dropped some pairs: look around every body this once (each dropped
            // pair has one, since scenery never meets scenery)
            foreach (var b in physics.BodyColliders)
                QueryAround(b, stamp, false);
        }
        QueryChangedStatics(changedStatics, stamp);

        var list = pairs.Active;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (p.SeenStamp == stamp) continue;
            if (StillResting(p, stamp) && physics.Layers.Collides(p.A.Layer, p.B.Layer)) p.SeenStamp = stamp;
            else End(p);
        }
    }

    /// <summary>
    /// Changed scenery may now overlap resting bodies, which the broad phase does not look at.
    /// Scenery never meets scenery, so the queries start from whichever side is smaller: a
    /// pile of changed scenery is not queried piece by piece against itself.
    /// </summary>
    void QueryChangedStatics(List<ColliderBinding> changedStatics, int stamp)
    {
        if (changedStatics.Count == 0) return;
        if (changedStatics.Count <= physics.BodyColliders.Count)
        {
            foreach (var b in changedStatics)
                if (b.Attached) QueryAround(b, stamp, false);
            return;
        }
        foreach (var b in physics.BodyColliders)
            QueryAround(b, stamp, true);
    }
    static bool StillResting(ContactPair p, int stamp) =>
        p.A.ChangedStamp != stamp && p.B.ChangedStamp != stamp && !p.A.Body.Body.IsActive && !p.B.Body.Body.IsActive;

    void QueryAround(ColliderBinding b, int stamp, bool changedStaticsOnly)
    {
        queryHits.Clear();
        var sink = new ProxySink(queryHits);
        var box = b.Shape.WorldBoundingBox;
        physics.Jitter.DynamicTree.Query(ref sink, box);
        foreach (var proxy in queryHits)
        {
            if (proxy is not IColliderShape s || s.Owner == b) continue;
            var o = s.Owner;
            if (changedStaticsOnly && !(o.Body.IsStatic && o.ChangedStamp == stamp)) continue;
            physics.Costs.PairTests++;
            if (!b.IsTrigger && !o.IsTrigger) continue;
            if (o.Body == b.Body || (o.Body.IsStatic && b.Body.IsStatic)) continue;
            if (!physics.Layers.Collides(b.Layer, o.Layer)) continue;
            Consider(b, o, stamp);
        }
    }

    internal const Hooks AnyTriggerHook = Hooks.TriggerBegin | Hooks.TriggerStay | Hooks.TriggerEnd;

    void Consider(ColliderBinding a, ColliderBinding b, int stamp)
    {
        if (!a.Attached || !b.Attached) return;
        // an overlap nobody hears about is not tracked (a crowd's members among themselves)
        if ((a.Pairs.Count == 0 || b.Pairs.Count == 0) && !Listens(a) && !Listens(b)) return;
        var p = pairs.Find(ContactPair.KeyOf(a, b));
        if (p is not null && p.SeenStamp == stamp) return;
        if (!ShapeOverlap.Test(a, b)) return;
        if (p is not null) p.SeenStamp = stamp;
        else Begin(a, b, stamp);
    }

    /// <summary>Whether a trigger hook on the collider's object or its body's object hears about its overlaps.</summary>
    public static bool Listens(ColliderBinding b)
    {
        // kept until a trigger listener comes or goes anywhere, which is rare next to the asking
        int version = b.Body.World.ListenerVersion;
        if (b.HeardVersion != version)
        {
            b.Heard = ContactHooks.Wants(b.Collider, b.Body.Component, AnyTriggerHook);
            b.HeardVersion = version;
        }
        return b.Heard;
    }

    protected override bool WantsStay(ContactPair p) =>
        ContactHooks.Wants(p.ColliderA, p.BodyA, Hooks.TriggerStay) || ContactHooks.Wants(p.ColliderB, p.BodyB, Hooks.TriggerStay);

    protected override void Deliver(ContactPair p, ContactPhase phase)
    {
        var hook = phase switch { ContactPhase.Begin => Hooks.TriggerBegin, ContactPhase.Stay => Hooks.TriggerStay, _ => Hooks.TriggerEnd };
        ContactHooks.Trigger(hook, p.ColliderA, p.BodyA, p.ColliderB);
        if (phase == ContactPhase.Stay && p.Ended) return;
        ContactHooks.Trigger(hook, p.ColliderB, p.BodyB, p.ColliderA);
    }
}

/// <summary>Collects tree query results into a list without boxing.</summary>
internal struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => items.Add(item);
}

/// <summary>Exact overlap of two posed collider shapes; the common sphere cases in closed form.</summary>
internal static class ShapeOverlap
{
    static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb) => Vector3.DistanceSquared(a, b) <= (ra + rb) * (ra + rb);

    static bool SphereBox(Vector3 center, float radius, Vector3 boxPosition, Quaternion boxRotation, Vector3 size)
    {
        var local = Vector3.Transform(center - boxPosition, Quaternion.Conjugate(boxRotation));
        var half = size * 0.5f;
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    public static bool Test(ColliderBinding a, ColliderBinding b)
    {
        // callers found the pair through its bounding boxes, so go straight to the shapes
        var sa = a.Shape;
        var sb = b.Shape;
        var ba = a.Body.Body;
        var bb = b.Body.Body;
        JVector pa = ba.Position, pb = bb.Position;
        if (sa is SphereProxy s1)
        {
            if (sb is SphereProxy s2) return SphereSphere(pa, s1.Radius, pb, s2.Radius);
            if (sb is BoxProxy box2) return SphereBox(pa, s1.Radius, pb, bb.Orientation, box2.Size);
        }
        else if (sb is SphereProxy s2 && sa is BoxProxy box1)
        {
            return SphereBox(pb, s2.Radius, pa, ba.Orientation, box1.Size);
        }
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        return NarrowPhase.Overlap<RigidBodyShape, RigidBodyShape>(sa, sb, oa, ob, pa, pb);
    }
}
