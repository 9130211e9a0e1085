using System.Buffers;
using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// Owns the object lists of a world and runs creation, enable, disable and destroy hooks
/// in the right order when objects and components come and go.
/// </summary>
public sealed class Lifecycle
{
    readonly World world;
    internal readonly List<SceneObject> roots = new();
    List<SceneObject> pendingBuild = new();
    readonly Stack<List<SceneObject>> spareBuildLists = new();
    readonly List<object> destroyQueue = new();
    readonly List<(object target, double at)> delayedDestroys = new();
    readonly List<SceneObject> releaseQueue = new();
    readonly List<(SceneObject target, int life, double at)> delayedReleases = new();
    int buildDepth;

    internal readonly HookList updates = new(c => c.updateIndex, (c, i) => c.updateIndex = i);
    internal readonly HookList lateUpdates = new(c => c.lateIndex, (c, i) => c.lateIndex = i);
    internal readonly HookList physicsSteps = new(c => c.physicsIndex, (c, i) => c.physicsIndex = i);
    internal readonly List<Component> startQueue = new();

    /// <summary>Raised when a component becomes live (enabled and active), before its OnEnable.</summary>
    public event Action<Component>? ComponentLive;
    /// <summary>Raised when a component stops being live, after its OnDisable.</summary>
    public event Action<Component>? ComponentUnlive;
    /// <summary>Raised once when a component is destroyed, after its OnDestroy.</summary>
    public event Action<Component>? ComponentDestroyed;

    internal Lifecycle(World world) => this.world = world;

    /// <summary>
    /// Subscribes a subsystem to the live and unlive events and hands it, once, every component
    /// that is live already, for a subsystem made after the world started running.
    /// </summary>
    internal void Follow(Action<Component> live, Action<Component> unlive)
    {
        ComponentLive += live;
        ComponentUnlive += unlive;
        foreach (var o in world.AllObjects(false))
            foreach (var c in o.components)
                if (c.IsActiveAndEnabled) live(c);
    }

    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsBuilding => buildDepth > 0;

    /// <summary>Objects made in this world so far (loads, copies and code alike): tells frames that spawned from steady ones.</summary>
    public long ObjectsMade { get; private set; }

    /// <summary>Objects loaded hollow whose components were made on their first activation: a late spawn.</summary>
    public long PartsBuilt { get; private set; }

    internal void CountBuilt() => PartsBuilt++;

    internal void Register(SceneObject obj)
    {
        ObjectsMade++;
        roots.Add(obj);
        obj.activeInHierarchy = obj.activeSelf;
        if (buildDepth > 0) pendingBuild.Add(obj);
    }

    internal void AddRoot(SceneObject obj) { if (!obj.destroyed) roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj)
    {
        // new objects are parented right after they are made, so look from the end
        int i = roots.LastIndexOf(obj);
        if (i >= 0) roots.RemoveAt(i);
    }
    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), obj);
    }

    // ---- building -----------------------------------------------------------------------

    /// <summary>
    /// Suspends hooks while a tree is built, so every object exists (and every field is set)
    /// before the first creation hook runs. Scopes nest; hooks run when the outermost ends.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // A hook may open a scope of its own (a copy made in OnCreate); that one must run its
        // own objects only, inside its call, so this pass works on a list of its own.
        var batch = pendingBuild;
        pendingBuild = spareBuildLists.Count > 0 ? spareBuildLists.Pop() : new List<SceneObject>();
        // objects were registered parent first, so this walks each tree top-down
        for (int i = 0; i < batch.Count; i++)
        {
            var obj = batch[i];
            if (!obj.destroyed && obj.activeInHierarchy) ActivateComponents(obj);
        }
        batch.Clear();
        spareBuildLists.Push(batch);
    }

    public readonly struct BuildScope : IDisposable
    {
        readonly Lifecycle owner;
        internal BuildScope(Lifecycle owner) => this.owner = owner;
        public void Dispose() => owner.EndBuild();
    }

    // ---- activation ---------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        if (!c.SceneObject.activeInHierarchy) return;
        if (buildDepth > 0) pendingBuild.Add(c.SceneObject);
        else Activate(c);
    }

    internal void RefreshComponent(Component c)
    {
        if (!c.created) return;
        bool shouldLive = c.Enabled && c.SceneObject.activeInHierarchy;
        if (shouldLive && !c.live)
        {
            if (buildDepth > 0) pendingBuild.Add(c.SceneObject);
            else GoLive(c);
        }
        else if (!shouldLive && c.live) GoUnlive(c);
    }

    internal void RefreshHierarchy(SceneObject obj)
    {
        if (obj.destroyed) return;
        bool parentActive = obj.Transform.Parent is null || obj.Transform.Parent.SceneObject.activeInHierarchy;
        bool now = obj.activeSelf && parentActive;
        if (now == obj.activeInHierarchy) return;
        obj.activeInHierarchy = now;
        if (now)
        {
            // while a tree is being built, creation and enable hooks wait for the scope's end
            if (buildDepth > 0) pendingBuild.Add(obj);
            else ActivateComponents(obj);
        }
        else DeactivateComponents(obj);

        var kids = obj.Transform.children;
        int n = kids.Count;
        if (n == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(n);
        kids.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var child = snapshot[i];
                // a hook may have moved the child elsewhere meanwhile
                if (child.Parent == obj.Transform) RefreshHierarchy(child.SceneObject);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true); }
    }

    // Hooks may add or destroy components of the object; every pass works on a snapshot.
    internal static Component[] Snapshot(SceneObject obj, out int n)
    {
        n = obj.components.Count;
        var a = ArrayPool<Component>.Shared.Rent(n);
        obj.components.CopyTo(a);
        return a;
    }

    internal static void Release(Component[] snapshot) => ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);

    // hooks may reparent children while a tree goes down; walk a pooled copy, so a despawn makes no garbage
    static Transform[] ChildSnapshot(SceneObject obj, out int n)
    {
        var children = obj.Transform.children;
        n = children.Count;
        if (n == 0) return Array.Empty<Transform>();
        var a = ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(a);
        return a;
    }

    static void Release(Transform[] snapshot)
    {
        if (snapshot.Length > 0) ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true);
    }

    void DisableChildren(SceneObject obj)
    {
        var children = ChildSnapshot(obj, out int n);
        try
        {
            for (int k = 0; k < n; k++) DisableTree(children[k].SceneObject);
        }
        finally { Release(children); }
    }

    void DestroyChildren(SceneObject obj)
    {
        var children = ChildSnapshot(obj, out int n);
        try
        {
            for (int k = 0; k < n; k++) DestroyTree(children[k].SceneObject);
        }
        finally { Release(children); }
    }

    void ActivateComponents(SceneObject obj)
    {
        var cs = Snapshot(obj, out int n);
        try
        {
            for (int k = 0; k < n && obj.activeInHierarchy; k++) Activate(cs[k]);
        }
        finally { Release(cs); }
    }

    void DeactivateComponents(SceneObject obj)
    {
        var cs = Snapshot(obj, out int n);
        try
        {
            for (int k = 0; k < n; k++)
            {
                var c = cs[k];
                if (c.live) GoUnlive(c);
                Timing.Routines.StopAll(c);
            }
        }
        finally { Release(cs); }
    }

    void Activate(Component c)
    {
        if (c.destroyed || c.Owner is not { activeInHierarchy: true }) return;
        if (!c.created)
        {
            c.created = true;
            if ((c.hooks & Hooks.Create) != 0) Call(c, Hooks.Create);
            if (c.destroyed || !c.SceneObject.activeInHierarchy) return;
        }
        if (c.Enabled && !c.live) GoLive(c);
    }

    void GoLive(Component c)
    {
        c.live = true;
        if ((c.hooks & Hooks.Update) != 0) updates.Add(c);
        if ((c.hooks & Hooks.LateUpdate) != 0) lateUpdates.Add(c);
        if ((c.hooks & Hooks.PhysicsStep) != 0) physicsSteps.Add(c);
        if (!c.started)
        {
            if ((c.hooks & Hooks.Start) != 0) startQueue.Add(c);
            else c.started = true;
        }
        Notify(ComponentLive, c, nameof(ComponentLive));
        if ((c.hooks & Hooks.Enable) != 0) Call(c, Hooks.Enable);
    }

    void GoUnlive(Component c)
    {
        c.live = false;
        updates.Remove(c);
        lateUpdates.Remove(c);
        physicsSteps.Remove(c);
        if ((c.hooks & Hooks.Disable) != 0) Call(c, Hooks.Disable);
        Notify(ComponentUnlive, c, nameof(ComponentUnlive));
    }

    /// <summary>Runs OnStart of components that became live since the last pass.</summary>
    internal void RunStarts()
    {
        // a start may make components of its own; they start in this pass too, before any update
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (!c.started && c.live) StartNow(c);
        }
        startQueue.Clear();
    }

    static void StartNow(Component c)
    {
        c.started = true;
        Call(c, Hooks.Start);
    }

    /// <summary>
    /// A component that went live after this frame's start pass (during a physics step, a
    /// routine, a delayed call) still gets OnStart before its first per-frame hook.
    /// </summary>
    static bool EnsureStarted(Component c)
    {
        if (c.started) return true;
        StartNow(c);
        return c.live;
    }

    // ---- destroy ------------------------------------------------------------------------

    internal void QueueDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, world.Clock.Time + delay));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.destroyed && !o.destroyQueued:
                o.destroyQueued = true;
                destroyQueue.Add(o);
                break;
            case Component c when !c.destroyed && !c.destroyQueued:
                c.destroyQueued = true;
                destroyQueue.Add(c);
                break;
        }
    }

    internal void QueueRelease(SceneObject obj, float delay)
    {
        if (obj.pool is null)
        {
            QueueDestroy(obj, delay);
            return;
        }
        if (delay > 0f)
        {
            // a copy taken out again meanwhile is another life, which this release is not about
            delayedReleases.Add((obj, obj.poolLife, world.Clock.Time + delay));
            return;
        }
        if (obj.destroyed || obj.parked || obj.releaseQueued) return;
        obj.releaseQueued = true;
        releaseQueue.Add(obj);
    }

    // pooled copies park before the destroys, so one both released and destroyed is destroyed
    void ProcessReleases()
    {
        if (delayedReleases.Count > 0)
        {
            double now = world.Clock.Time;
            for (int i = delayedReleases.Count - 1; i >= 0; i--)
            {
                if (delayedReleases[i].at > now) continue;
                var (t, life, _) = delayedReleases[i];
                delayedReleases.RemoveAt(i);
                if (t.poolLife == life) QueueRelease(t, 0f);
            }
        }
        for (int i = 0; i < releaseQueue.Count; i++)
        {
            var o = releaseQueue[i];
            o.releaseQueued = false;
            if (!o.destroyed && !o.destroyQueued && !o.parked) o.pool!.Park(o);
        }
        releaseQueue.Clear();
    }

    /// <summary>End of frame: pooled copies released go back to their pools; due delayed destroys join the queue, then the queue empties.</summary>
    internal void ProcessDestroys()
    {
        if (releaseQueue.Count > 0 || delayedReleases.Count > 0) ProcessReleases();
        if (delayedDestroys.Count > 0)
        {
            double now = world.Clock.Time;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].at > now) continue;
                var t = delayedDestroys[i].target;
                delayedDestroys.RemoveAt(i);
                QueueDestroy(t, 0f);
            }
        }
        // destroy hooks may queue more; keep going until the queue is dry
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        DisableTree(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent is null) roots.Remove(obj);
        obj.Transform.DetachFromParentForDestroy();
    }

    void DisableTree(SceneObject obj)
    {
        var cs = Snapshot(obj, out int n);
        try
        {
            for (int k = 0; k < n; k++)
                if (cs[k].live) GoUnlive(cs[k]);
        }
        finally { Release(cs); }
        DisableChildren(obj);
    }

    void DestroyTree(SceneObject obj)
    {
        obj.destroyed = true;
        obj.activeInHierarchy = false;
        // an inside never made is never needed: let go of the build it would have come from
        obj.unbuilt = null;
        var cs = Snapshot(obj, out int n);
        try
        {
            for (int k = 0; k < n; k++) FinishComponent(cs[k]);
        }
        finally { Release(cs); }
        // components added by the hooks above go too
        while (obj.components.Exists(static c => !c.destroyed))
            FinishComponent(obj.components.Find(static c => !c.destroyed)!);
        DestroyChildren(obj);
    }

    internal void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        if (c.live) GoUnlive(c);
        FinishComponent(c);
        c.Owner?.components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        // one added to a dying object by a disable hook is still live: take it off the hook lists
        if (c.live) GoUnlive(c);
        Timing.Routines.StopAll(c);
        world.Invokes.Cancel(c, null);
        bool hadCreate = c.created;
        c.destroyed = true;
        if (hadCreate && (c.hooks & Hooks.Destroy) != 0) Call(c, Hooks.Destroy);
        Notify(ComponentDestroyed, c, nameof(ComponentDestroyed));
    }

    /// <summary>Tears down every object not marked to survive loads.</summary>
    internal void DestroyScene()
    {
        // teardown hooks may make objects; those belong to the old scene too
        for (int pass = 0; pass < 8; pass++)
        {
            var doomed = roots.FindAll(static r => !r.survivesLoads);
            if (doomed.Count == 0) break;
            foreach (var root in doomed) DisableTree(root);
            foreach (var root in doomed)
            {
                DestroyTree(root);
                roots.Remove(root);
            }
        }
        // destroys queued for surviving objects still happen at the end of this frame
        destroyQueue.RemoveAll(static t => t is SceneObject { destroyed: true } || t is Component { destroyed: true });
        delayedDestroys.RemoveAll(static d => d.target is SceneObject { destroyed: true } || d.target is Component { destroyed: true });
        releaseQueue.RemoveAll(static o => o.destroyed);
        delayedReleases.RemoveAll(static d => d.target.destroyed);
    }

    /// <summary>Quit: quit hooks on every live component, then the whole world is torn down.</summary>
    internal void Shutdown()
    {
        foreach (var root in roots.ToArray()) CallQuit(root);
        foreach (var root in roots.ToArray()) DisableTree(root);
        foreach (var root in roots.ToArray()) DestroyTree(root);
        roots.Clear();
    }

    void CallQuit(SceneObject obj)
    {
        foreach (var c in obj.components.ToArray())
            if (c.created && !c.destroyed && (c.hooks & Hooks.Quit) != 0) Call(c, Hooks.Quit);
        foreach (var child in obj.Transform.children.ToArray()) CallQuit(child.SceneObject);
    }

    // ---- hook calls -------------------------------------------------------------------------

    /// <summary>
    /// Calls one hook with its argument (the other collider, the collision record, the editor
    /// drawing; none for the rest). Log lines inside carry the object's path; an exception is
    /// logged with it and ends only that call.
    /// </summary>
    internal static void Call(Component c, Hooks hook, object? arg = null)
    {
        var entry = HookTable.Of(hook);
        var outer = Log.Context;
        Log.Context = c;
        try
        {
            entry.Dispatch(c, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c, entry.Method);
        }
        finally
        {
            Log.Context = outer;
        }
    }

    // a subsystem that fails to track a component must not break the hooks around it, nor the other subsystems
    static void Notify(Action<Component>? subscribers, Component c, string what) => Subscribers.Notify(subscribers, c, c, what);

    internal static readonly Action<Component> UpdateCall = static c =>
    {
        if (EnsureStarted(c)) Call(c, Hooks.Update);
    };

    internal static readonly Action<Component> LateUpdateCall = static c =>
    {
        if (EnsureStarted(c)) Call(c, Hooks.LateUpdate);
    };

    internal static readonly Action<Component> PhysicsStepCall = static c =>
    {
        if (EnsureStarted(c)) Call(c, Hooks.PhysicsStep);
    };
}
