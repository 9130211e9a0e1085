namespace Engine.Physics;

/// <summary>
/// Contact lists for colliders. A list left behind by a collider that went is handed to a later
/// one. A collider also remembers, by its object's path, the room its list reached: a reload makes
/// new colliders, and the finish a whole crowd runs into starts the next play with room for all
/// of it instead of growing again in the middle of play.
/// </summary>
internal sealed class PairRoom
{
    // room for a box in a pile: its neighbours on every side and the triggers it sits in
    public const int Least = 8;

    readonly Stack<List<ContactPair>> spare = new();
    readonly Dictionary<string, int> reached = new(StringComparer.Ordinal);

    /// <summary>A list for a collider attaching for the first time, with the room the same object's collider once needed.</summary>
    public List<ContactPair> TakeFor(Collider c)
    {
        var list = Take();
        if (reached.TryGetValue(c.SceneObject.Path, out int room) && list.Capacity < room) list.Capacity = room;
        return list;
    }

    /// <summary>A list for a collider switched on again: its object was seen when it first attached.</summary>
    public List<ContactPair> Take() => spare.Count > 0 ? spare.Pop() : new List<ContactPair>(Least);

    /// <summary>Takes back the empty list of a collider that left, and notes the room it reached.</summary>
    public void Return(ColliderBinding b)
    {
        var list = b.Pairs;
        if (list.Capacity > Least)
        {
            string path = b.Object.Path;
            if (!reached.TryGetValue(path, out int room) || room < list.Capacity) reached[path] = list.Capacity;
        }
        spare.Push(list);
    }

    /// <summary>The room remembered for the object at <paramref name="path"/>, or 0.</summary>
    public int Reached(string path) => reached.GetValueOrDefault(path);
}
