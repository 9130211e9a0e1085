namespace Engine.Scenes;

/// <summary>
/// A world service that frame code reaches often: the last world asked for and its service are
/// kept as one pair, so a repeated ask costs a compare instead of a dictionary lookup, and a
/// reader on another thread never sees one world's service paired with another world.
/// </summary>
internal sealed class LastService<T>(Func<World, T> create) where T : class
{
    sealed record Pair(World World, T Service);

    Pair? last;

    public T For(World world)
    {
        var pair = last;
        if (pair is not null && ReferenceEquals(pair.World, world)) return pair.Service;
        var service = world.GetService(create);
        last = new Pair(world, service);
        return service;
    }
}
