using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Two colliders in contact. The hook targets are fixed when the contact begins, so the end
/// reaches the same objects even after a collider lost its body.
/// </summary>
internal sealed class ContactPair
{
    public long Key;
    public ColliderBinding A = null!, B = null!;
    public Collider ColliderA = null!, ColliderB = null!;
    public RigidBody? BodyA, BodyB;
    public ContactSet? Set;
    public int SeenStamp, BeginStamp, CheckedStamp;
    public bool Ended;
    public int Index = -1;
    // collision contacts: the simulation's key of the shape pair
    public ulong ShapeKey1, ShapeKey2;
    public readonly Collision RecordA = new(), RecordB = new();

    public static long KeyOf(ColliderBinding a, ColliderBinding b)
    {
        int lo = System.Math.Min(a.Id, b.Id), hi = System.Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    public void Init(ColliderBinding a, ColliderBinding b, int stamp)
    {
        Key = KeyOf(a, b);
        A = a;
        B = b;
        ColliderA = a.Collider;
        ColliderB = b.Collider;
        BodyA = a.Body.Component;
        BodyB = b.Body.Component;
        SeenStamp = BeginStamp = stamp;
        Ended = false;
        ShapeKey1 = ShapeKey2 = 0;
        Fill(RecordA, ColliderB, BodyB);
        Fill(RecordB, ColliderA, BodyA);
    }

    static void Fill(Collision record, Collider other, RigidBody? otherBody)
    {
        record.Collider = other;
        record.RigidBody = otherBody;
        record.SceneObject = otherBody?.Owner ?? other.Owner ?? record.SceneObject;
        record.ContactCount = 0;
    }

    public void Release()
    {
        A = B = null!;
        ColliderA = ColliderB = null!;
        BodyA = BodyB = null;
        Set = null;
        Index = -1;
    }
}

/// <summary>The live pairs of one contact kind: lookup by key, ordered list, pooled records.</summary>
internal sealed class PairTable
{
    readonly Dictionary<long, ContactPair> map = new();
    readonly List<ContactPair> active = new();
    readonly Stack<ContactPair> pool = new();

    public List<ContactPair> Active => active;
    public int Count => active.Count;

    public ContactPair? Find(long key) => map.TryGetValue(key, out var p) ? p : null;

    public ContactPair Add(ColliderBinding a, ColliderBinding b, int stamp)
    {
        var p = pool.Count > 0 ? pool.Pop() : new ContactPair();
        p.Init(a, b, stamp);
        p.Index = active.Count;
        active.Add(p);
        map[p.Key] = p;
        a.Pairs.Add(p);
        b.Pairs.Add(p);
        return p;
    }

    /// <summary>Takes a pair out of the table; it stays valid until <see cref="Recycle"/>.</summary>
    public void Remove(ContactPair p)
    {
        if (p.Ended) return;
        p.Ended = true;
        map.Remove(p.Key);
        int last = active.Count - 1;
        if (p.Index != last)
        {
            var moved = active[last];
            active[p.Index] = moved;
            moved.Index = p.Index;
        }
        active.RemoveAt(last);
        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
    }

    public void Recycle(ContactPair p)
    {
        p.Release();
        pool.Push(p);
    }
}
