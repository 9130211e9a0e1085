using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The broad-phase filter: applies the layer matrix and keeps triggers out of the solver. Pairs
/// with a trigger are only noted as candidates for the trigger pass. Runs on worker threads in
/// a multi-threaded step, so it reads only state written between steps.
/// </summary>
internal sealed class ContactFilter(LayerMatrix layers) : IBroadPhaseFilter
{
    internal readonly record struct Candidate(ColliderBinding A, ColliderBinding B);

    Candidate[] buffer = new Candidate[256];
    int count;
    bool overflow;

    /// <summary>
    /// The tree's own pair filter, asked when two boxes start to overlap (and again each step
    /// while they do): shapes of one body and two pieces of scenery never meet, and an overlap
    /// with a trigger that no component on either side hears about is of no use (a crowd's
    /// members among themselves), so neither is kept as a pair at all. A component that starts
    /// to listen has its colliders filed again (<see cref="PhysicsWorld"/>).
    /// </summary>
    public static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return JWorld.DefaultDynamicTreeFilter(proxyA, proxyB);
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.Body == b.Body || (a.Body.IsStatic && b.Body.IsStatic)) return false;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        return TriggerContacts.Listens(a) || TriggerContacts.Listens(b);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (!layers.Collides(a.Layer, b.Layer)) return false;
        if (JointContacts.Skip(a.Body, b.Body)) return false;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (a.Body == b.Body || (a.Body.IsStatic && b.Body.IsStatic)) return false;
        int i = Interlocked.Increment(ref count) - 1;
        if (i < buffer.Length) buffer[i] = new Candidate(a, b);
        else overflow = true;
        return false;
    }

    /// <summary>Candidates of the last step; false when some were dropped and every trigger must be re-queried.</summary>
    public bool Drain(out ReadOnlySpan<Candidate> candidates)
    {
        int n = System.Math.Min(count, buffer.Length);
        candidates = buffer.AsSpan(0, n);
        bool complete = !overflow;
        if (overflow) buffer = new Candidate[System.Math.Max(buffer.Length * 2, count * 2)];
        return complete;
    }

    public void Reset()
    {
        Array.Clear(buffer, 0, System.Math.Min(count, buffer.Length));
        count = 0;
        overflow = false;
    }
}
