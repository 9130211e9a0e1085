namespace Engine.Physics;

/// <summary>
/// Lists whose items remember their own place, so removing one moves the last item into its
/// slot instead of shifting the rest: order never matters to the physics lists.
/// </summary>
internal static class PlacedList
{
    public static void Add<T>(List<T> list, T item, Action<T, int> place)
    {
        place(item, list.Count);
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item, int index, Action<T, int> place)
    {
        var last = list[^1];
        list[index] = last;
        place(last, index);
        list.RemoveAt(list.Count - 1);
        place(item, -1);
    }
}
