using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>Lines written by <see cref="Recorder"/>s; tests run serially, so one shared journal will do.</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static void Add(string line) => Lines.Add(line);
}

/// <summary>Writes "id.hook" for each hook it receives and runs an optional action there.</summary>
public sealed class Recorder : Component
{
    public string id = "";
    public int counter;
    public Recorder? buddy;
    public SceneObject? target;

    /// <summary>Also journal the per-frame hooks: update and late update, and physics steps.</summary>
    [RuntimeOnly] public bool frameHooks, physicsHooks;
    [RuntimeOnly] public Action<Recorder>? onCreate, onEnable, onStart, onUpdate, onLateUpdate, onPhysicsStep, onDisable, onDestroy;

    // the object's name until a test gives an id, so hooks that run inside AddComponent read well
    string Key => id.Length > 0 ? id : Name;

    void Note(string hook, Action<Recorder>? extra, bool journal = true)
    {
        if (journal) Journal.Add(Key + "." + hook);
        extra?.Invoke(this);
    }

    protected internal override void OnCreate() => Note("create", onCreate);
    protected internal override void OnEnable() => Note("enable", onEnable);
    protected internal override void OnStart() => Note("start", onStart);
    protected internal override void OnUpdate() => Note("update", onUpdate, frameHooks);
    protected internal override void OnLateUpdate() => Note("late", onLateUpdate, frameHooks);
    protected internal override void OnPhysicsStep() => Note("physics", onPhysicsStep, physicsHooks);
    protected internal override void OnDisable() => Note("disable", onDisable);
    protected internal override void OnDestroy() => Note("destroy", onDestroy);
    protected internal override void OnQuit() => Note("quit", null);

    public void Ping() => Journal.Add(Key + ".ping");
    public void PingWith(int value) => Journal.Add(Key + ".ping " + value);
    public void CodePing() => Journal.Add("code");
    public void Throw() => throw new InvalidOperationException(Key + " listener failed");
}

public static class Objects
{
    /// <summary>An object with a recorder; inside a build scope its hooks wait for the scope's end.</summary>
    public static Recorder Make(string id, SceneObject? parent = null, bool frameHooks = false, bool physicsHooks = false)
    {
        var o = new SceneObject(id);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<Recorder>();
        r.id = id;
        r.frameHooks = frameHooks;
        r.physicsHooks = physicsHooks;
        return r;
    }
}
