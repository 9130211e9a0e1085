namespace Engine.Physics;

internal enum ContactPhase { Begin, Stay, End }

/// <summary>
/// The pairs of one contact kind and the order their hooks run in each step: ends of contacts
/// that were already known, then begins, then stays, then the ends of contacts that began and
/// ended within the same step. Hooks may end contacts; those ends run before the step is over.
/// </summary>
internal abstract class ContactSet
{
    protected readonly PairTable pairs = new();
    protected readonly List<ContactPair> begins = new();
    readonly List<ContactPair> ends = new();
    readonly List<ContactPair> scratch = new();

    public int Count => pairs.Count;
    public IReadOnlyList<ContactPair> Active => pairs.Active;

    protected abstract void Deliver(ContactPair p, ContactPhase phase);
    protected virtual bool WantsStay(ContactPair p) => true;

    /// <summary>The pairs that may get a stay hook this step.</summary>
    protected virtual List<ContactPair> StayCandidates => pairs.Active;

    protected ContactPair Begin(ColliderBinding a, ColliderBinding b, int stamp)
    {
        // pairs are ordered by id, so the hook order does not depend on which thread found them
        var p = a.Id < b.Id ? pairs.Add(a, b, stamp) : pairs.Add(b, a, stamp);
        p.Set = this;
        begins.Add(p);
        return p;
    }

    public void End(ContactPair p)
    {
        if (p.Ended) return;
        pairs.Remove(p);
        OnEnded(p);
        ends.Add(p);
    }

    protected virtual void OnEnded(ContactPair p) { }

    /// <summary>A collider left the simulation or changed kind: its contacts end at the next dispatch.</summary>
    public void EndAll(ColliderBinding b)
    {
        for (int i = b.Pairs.Count - 1; i >= 0; i--)
        {
            var p = b.Pairs[i];
            if (pairs.Find(p.Key) == p) End(p);
        }
    }

    public bool HasPendingEnds => ends.Count > 0;

    public void Dispatch(int stamp)
    {
        FlushEnds(stamp);
        if (begins.Count > 0)
        {
            begins.Sort(static (x, y) => x.Key.CompareTo(y.Key));
            scratch.Clear();
            scratch.AddRange(begins);
            begins.Clear();
            foreach (var p in scratch) Deliver(p, ContactPhase.Begin);
        }
        scratch.Clear();
        foreach (var p in StayCandidates)
            if (p.BeginStamp != stamp && !p.Ended && WantsStay(p)) scratch.Add(p);
        foreach (var p in scratch)
            if (!p.Ended) Deliver(p, ContactPhase.Stay);
        scratch.Clear();
        FlushEnds(-1);
    }

    /// <summary>Runs end hooks, keeping back the contacts that began at <paramref name="keepBegunAt"/>.</summary>
    public void FlushEnds(int keepBegunAt)
    {
        int write = 0;
        // end hooks may end further contacts, which join the list behind the cursor
        for (int i = 0; i < ends.Count; i++)
        {
            var p = ends[i];
            if (p.BeginStamp == keepBegunAt)
            {
                ends[write++] = p;
                continue;
            }
            Deliver(p, ContactPhase.End);
            pairs.Recycle(p);
        }
        ends.RemoveRange(write, ends.Count - write);
    }
}
