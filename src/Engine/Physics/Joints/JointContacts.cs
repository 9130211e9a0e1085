namespace Engine.Physics;

/// <summary>
/// Bodies tied together by joints that leave collision off, directly or through other such
/// joints (the parts of a ragdoll), form a group whose members never collide with each other:
/// their shapes overlap at the pivots by design, and a limb brushing the torso only costs.
/// </summary>
internal sealed class JointGroup
{
    public readonly List<BodyBinding> Members = new(10);
}

internal static class JointContacts
{
    /// <summary>Read by the broad-phase filter, on worker threads too; written between steps.</summary>
    public static bool Skip(BodyBinding a, BodyBinding b) => a.Group is { } g && g == b.Group;

    public static void Join(PhysicsWorld physics, BodyBinding a, BodyBinding b)
    {
        Merge(a, b);
        DropContacts(physics, a, a.Group!);
    }

    /// <summary>A joint let go: the group is made again from the joints that still hold.</summary>
    public static void Split(BodyBinding a, IReadOnlyList<JointLink> holding)
    {
        if (a.Group is not { } g) return;
        var members = g.Members.ToArray();
        foreach (var m in members) m.Group = null;
        g.Members.Clear();
        foreach (var l in holding)
            if (l.Other is { } other && !l.Joint.enableCollision && Array.IndexOf(members, l.Own) >= 0)
                Merge(l.Own, other);
    }

    static void Merge(BodyBinding a, BodyBinding b)
    {
        var ga = a.Group;
        var gb = b.Group;
        if (ga is not null && ga == gb) return;
        if (ga is null && gb is null)
        {
            ga = new JointGroup();
            Add(ga, a);
            Add(ga, b);
        }
        else if (ga is null) Add(gb!, a);
        else if (gb is null) Add(ga, b);
        else
        {
            // the smaller group moves into the larger one
            var (into, from) = ga.Members.Count >= gb.Members.Count ? (ga, gb) : (gb, ga);
            foreach (var m in from.Members) Add(into, m);
            from.Members.Clear();
        }
    }

    static void Add(JointGroup g, BodyBinding b)
    {
        b.Group = g;
        g.Members.Add(b);
    }

    // contacts found before the joint took hold go
    static void DropContacts(PhysicsWorld physics, BodyBinding a, JointGroup g)
    {
        foreach (var arbiter in a.Body.Contacts.ToArray())
        {
            var other = (arbiter.Body1 == a.Body ? arbiter.Body2 : arbiter.Body1).Tag as BodyBinding;
            if (other?.Group == g) physics.Jitter.Remove(arbiter);
        }
    }
}
