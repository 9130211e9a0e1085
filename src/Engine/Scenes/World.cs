using Engine.Timing;

namespace Engine.Scenes;

/// <summary>
/// Everything that lives in one running game: objects, clock, routines and delayed calls.
/// One world is current at a time (the host's); statics such as <see cref="Time"/> read it.
/// </summary>
public sealed class World
{
    // one per process, not per thread: Time and the other statics read it on every call, and a
    // thread-static one made the bare frame loop about a tenth slower (--bench frame)
    static World? current;

    /// <summary>The world of the running host; an error when none is current, rather than a stray world made on the side.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no world is current: start a game host (or make a world current) first");

    /// <summary>The current world, or null between hosts.</summary>
    public static World? CurrentOrNull => current;

    /// <summary>Makes this world the one that statics and `new SceneObject()` use.</summary>
    public void MakeCurrent() => current = this;

    internal static void ClearCurrent(World w)
    {
        if (current == w) current = null;
    }

    public World()
    {
        Lifecycle = new Lifecycle(this);
        Clock = new Clock();
        Routines = new Routines(this);
        Invokes = new DelayedInvokes(this);
        Cloner = new Cloner(this);
    }

    /// <summary>The host that runs this world, or null for a world of its own (tools, tests).</summary>
    public Engine.Hosting.GameHost? Host { get; internal set; }

    public Lifecycle Lifecycle { get; }
    public Clock Clock { get; }
    public Routines Routines { get; }
    public DelayedInvokes Invokes { get; }
    public Cloner Cloner { get; }

    /// <summary>Services (physics world, tween runner...) that subsystems hang on the world.</summary>
    readonly Dictionary<Type, object> services = new();

    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public SceneObject? Find(string name)
    {
        foreach (var root in Lifecycle.roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.activeInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.children)
        {
            var f = FindIn(child.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) return o;
        return null;
    }

    /// <summary>Every object in hierarchy order, optionally including inactive ones.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        for (int i = Lifecycle.roots.Count - 1; i >= 0; i--) stack.Push(Lifecycle.roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!includeInactive && !o.activeInHierarchy) continue;
            yield return o;
            // an inactive object's unmade inside is made when it is walked
            var kids = o.Transform.Children;
            for (int i = kids.Count - 1; i >= 0; i--) stack.Push(kids[i].SceneObject);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive)) o.GetComponents(list);
        return list;
    }
}
