namespace Engine.Physics;

/// <summary>Pairs of joined bodies that do not collide: their shapes overlap at the pivot by design.</summary>
internal static class JointContacts
{
    /// <summary>Read by the broad-phase filter, on worker threads too; written between steps.</summary>
    public static bool Skip(BodyBinding a, BodyBinding b) => a.NoContact is { } list && list.Contains(b);

    public static void Ignore(PhysicsWorld physics, BodyBinding a, BodyBinding b)
    {
        (a.NoContact ??= new List<BodyBinding>(2)).Add(b);
        (b.NoContact ??= new List<BodyBinding>(2)).Add(a);
        // contacts found before the joint took hold go
        foreach (var arbiter in a.Body.Contacts.ToArray())
            if (arbiter.Body1 == b.Body || arbiter.Body2 == b.Body) physics.Jitter.Remove(arbiter);
    }

    public static void Unignore(BodyBinding a, BodyBinding b)
    {
        a.NoContact?.Remove(b);
        b.NoContact?.Remove(a);
    }
}
