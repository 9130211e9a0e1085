/*
 * Answers ray casts and sphere overlaps from the physics world's dynamic tree, turning accepted
 * shapes into the colliders that own them. A query that passes its argument checks calls Begin
 * first, which syncs the world and stores the mask and trigger choice that Accepts reads. Raycast
 * takes a single hit from the tree, while RaycastAll gathers hits through its filter and sorts
 * them. OverlapSphere takes box candidates from the tree, then tests them exactly. Settings and
 * lists are reused, so one query must finish before the next begins.
 */
using System.Numerics;
using Engine.Math;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Ray casts and sphere overlaps on the simulation's tree. Main thread only: the filters keep
/// the current query's settings in fields so no delegate is made per call.
/// </summary>
internal sealed class PhysicsQueries
{
    readonly PhysicsWorld physics;
    readonly DynamicTree.RayCastFilterPre pre;
    readonly DynamicTree.RayCastFilterPost firstHit, everyHit;
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<RaycastHit> hits = new();
    int mask;
    bool withTriggers;
    float maxDistance;
    JVector rayOrigin, rayDirection;

    public PhysicsQueries(PhysicsWorld physics)
    {
        this.physics = physics;
        pre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // a ray that starts inside a shape does not hit it
        firstHit = r => r.Normal != JVector.Zero;
        everyHit = r =>
        {
            if (r.Normal != JVector.Zero && r.Lambda <= maxDistance && r.Entity is IColliderShape s)
                hits.Add(new RaycastHit(s.Owner.Collider, rayOrigin + r.Lambda * rayDirection, r.Normal, r.Lambda));
            // Refusing the hit after recording it keeps the tree from settling on a nearest one,
            // so shapes further along are still tested.
            return false;
        };
    }

    /// <summary>
    /// A mask of 0b101 accepts layers 0 and 2; -1 has every bit set and accepts all 32.
    /// </summary>
    bool Accepts(ColliderBinding b) =>
        b.Attached && (mask & (1 << b.Layer)) != 0 && (withTriggers || !b.IsTrigger);

    void Begin(int layerMask, QueryTriggerInteraction triggers)
    {
        physics.SyncForQuery();
        mask = layerMask;
        withTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => physics.QueriesHitTriggers,
        };
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDist, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negation so that NaN is refused along with zero and negative distances.
        if (physics.IsDisposed || ray.Direction == Vector3.Zero || !(maxDist > 0f)) return false;
        Begin(layerMask, triggers);
        JVector origin = ray.Origin, dir = ray.Direction;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDist)
            ? physics.Jitter.DynamicTree.RayCast(origin, dir, pre, firstHit, out proxy, out normal, out lambda)
            // the bound is exclusive; a hit exactly at the distance counts
            : physics.Jitter.DynamicTree.RayCast(origin, dir, MathF.BitIncrement(maxDist), pre, firstHit, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit(s.Owner.Collider, ray.GetPoint(lambda), normal, lambda);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into the shared list.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDist, int layerMask, QueryTriggerInteraction triggers)
    {
        // The list is shared between calls: a caller that keeps the results must copy them before
        // the next RaycastAll, even one that returns early.
        hits.Clear();
        if (physics.IsDisposed || ray.Direction == Vector3.Zero || !(maxDist > 0f)) return hits;
        Begin(layerMask, triggers);
        maxDistance = maxDist;
        rayOrigin = ray.Origin;
        rayDirection = ray.Direction;
        // The tree gets no bound here; everyHit compares with maxDistance itself, so the fields
        // above must be set first.
        physics.Jitter.DynamicTree.RayCast(rayOrigin, rayDirection, pre, everyHit, out _, out _, out _);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>Colliders touching or inside the sphere, into <paramref name="into"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be 0 or more");
        if (physics.IsDisposed) return;
        Begin(layerMask, triggers);
        // A radius below MinExtent, 0 included, is raised to it for both the box and the exact
        // test.
        float r = MathF.Max(radius, ShapeSpec.MinExtent);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        candidates.Clear();
        var sink = new ProxySink(candidates);
        physics.Jitter.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Owner)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = s.Owner.Body.Body;
            JQuaternion ori = body.Orientation;
            JVector pos = body.Position;
            // The box reaches past the sphere at its corners: with r = 1, a tiny shape at offset
            // (0.9, 0.9, 0.9) is a candidate but lies about 1.56 away, and this test rejects it.
            if (NarrowPhase.Overlap(sphere, shape, identity, ori, c, pos)) into.Add(s.Owner.Collider);
        }
    }
}
