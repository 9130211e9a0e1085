using System.Numerics;

namespace Engine.Scenes;

/// <summary>An object of the running scene: name, tag, layer, active flag, transform, components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new(2);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool survivesLoads;
    internal int worldIndex = -1;
    internal ObjectPool? pool;
    internal bool parked;
    internal bool releaseQueued;
    internal int poolLife;
    /// <summary>Set while this inactive object's components and children are still only a plan; made on first need.</summary>
    internal Action? unbuilt;
    string tag = "Untagged";
    int layer;

    public World World { get; }
    public Transform Transform { get; }
    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    /// <summary>Creates an empty active object at the root of the current world.</summary>
    public SceneObject(string name = "Object") : this(World.Current, name) { }

    public SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Lifecycle.Register(this);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsAlive => !destroyed;
    public bool SurvivesLoads => survivesLoads;
    /// <summary>The pool this object is a copy from, if any.</summary>
    public ObjectPool? Pool => pool;
    /// <summary>Switched off in its pool, waiting to be taken again.</summary>
    public bool IsParked => parked;
    public bool CompareTag(string t) => tag == t;

    /// <summary>"Root/Child/Leaf", for log lines and references.</summary>
    public string Path
    {
        get
        {
            // made again only when the name or the parent's path is another string than last time
            string? above = Transform.Parent?.SceneObject.Path;
            string name = Name;
            if (path is null || !ReferenceEquals(above, pathAbove) || !ReferenceEquals(name, pathName))
            {
                path = above is null ? name : above + "/" + name;
                pathAbove = above;
                pathName = name;
            }
            return path;
        }
    }

    string? path, pathAbove, pathName;

    /// <summary>Makes what a content build left unmade inside this object (see TreeBuilder).</summary>
    internal void EnsureBuilt()
    {
        var build = unbuilt;
        if (build is null) return;
        unbuilt = null;
        build();
        // the components made here are as new as a spawn's
        World.Lifecycle.CountBuilt();
    }

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        if (value) EnsureBuilt();
        activeSelf = value;
        World.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void SurviveLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        survivesLoads = true;
    }

    // ---- components ---------------------------------------------------------------------

    public IReadOnlyList<Component> Components
    {
        get
        {
            if (unbuilt is not null) EnsureBuilt();
            return components;
        }
    }

    /// <summary>Adds a component; creation and enable hooks run inside this call when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (unbuilt is not null) EnsureBuilt();
        if (destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.Attach(this);
        components.Add(c);
        World.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        if (unbuilt is not null) EnsureBuilt();
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (unbuilt is not null) EnsureBuilt();
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        if (unbuilt is not null) EnsureBuilt();
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The components of this object and its descendants into <paramref name="into"/> (cleared first), making no garbage.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component c) => c.Owner?.World.Lifecycle.QueueDestroy(c, 0f);

    // ---- lifetime -----------------------------------------------------------------------

    /// <summary>Destroys at the end of the frame, or after a scaled delay.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) => obj?.World.Lifecycle.QueueDestroy(obj, delay);

    /// <summary>
    /// Done with: a copy from an <see cref="ObjectPool"/> goes back to it at the end of the
    /// frame (or after a scaled delay), anything else is destroyed.
    /// </summary>
    public static void Release(SceneObject? obj, float delay = 0f) => obj?.World.Lifecycle.QueueRelease(obj, delay);

    public static void Destroy(Component? c, float delay) => c?.Owner?.World.Lifecycle.QueueDestroy(c, delay);

    /// <summary>Destroys now: disable and destroy hooks run inside this call.</summary>
    public static void DestroyImmediate(SceneObject? obj) => obj?.World.Lifecycle.DestroyNow(obj);

    public static void DestroyImmediate(Component? c) => c?.Owner?.World.Lifecycle.DestroyNow(c);

    /// <summary>The first active object with this name, or null.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Copies an object tree; hooks of the copy run inside this call.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.World.Cloner.Clone(original, parent, null, null, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        original.World.Cloner.Clone(original, parent, position, rotation, false);

    public override string ToString() => Path;
}
