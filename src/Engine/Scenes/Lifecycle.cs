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
    readonly List<SceneObject> pendingBuild = new();
    readonly List<object> destroyQueue = new();
    readonly List<(object target, double at)> delayedDestroys = new();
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

    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsBuilding => buildDepth > 0;

    internal void Register(SceneObject obj)
    {
        roots.Add(obj);
        obj.activeInHierarchy = obj.activeSelf;
        if (buildDepth > 0) pendingBuild.Add(obj);
    }

    internal void AddRoot(SceneObject obj) { if (!obj.destroyed) roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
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
        // objects were registered parent first, so this walks each tree top-down
        for (int i = 0; i < pendingBuild.Count; i++)
        {
            var obj = pendingBuild[i];
            if (obj.destroyed || !obj.activeInHierarchy) continue;
            for (int k = 0; k < obj.components.Count && obj.activeInHierarchy; k++)
                Activate(obj.components[k]);
        }
        pendingBuild.Clear();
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
        if (buildDepth > 0 || !c.SceneObject.activeInHierarchy) return;
        Activate(c);
    }

    internal void RefreshComponent(Component c)
    {
        if (buildDepth > 0 || !c.created) return;
        bool shouldLive = c.Enabled && c.SceneObject.activeInHierarchy;
        if (shouldLive && !c.live) GoLive(c);
        else if (!shouldLive && c.live) GoUnlive(c);
    }

    internal void RefreshHierarchy(SceneObject obj)
    {
        bool parentActive = obj.Transform.Parent is null || obj.Transform.Parent.SceneObject.activeInHierarchy;
        bool now = obj.activeSelf && parentActive;
        if (now == obj.activeInHierarchy) return;
        obj.activeInHierarchy = now;
        if (buildDepth > 0)
        {
            foreach (var child in obj.Transform.children) RefreshHierarchy(child.SceneObject);
            return;
        }
        if (now)
        {
            for (int k = 0; k < obj.components.Count && obj.activeInHierarchy; k++) Activate(obj.components[k]);
        }
        else
        {
            for (int k = 0; k < obj.components.Count; k++)
            {
                var c = obj.components[k];
                if (c.live) GoUnlive(c);
                Timing.Routines.StopAll(c);
            }
        }
        var kids = obj.Transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshHierarchy(kids[i].SceneObject);
    }

    void Activate(Component c)
    {
        if (c.destroyed) return;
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
        if (!c.started && (c.hooks & Hooks.Start) != 0) startQueue.Add(c);
        ComponentLive?.Invoke(c);
        if ((c.hooks & Hooks.Enable) != 0) Call(c, Hooks.Enable);
    }

    void GoUnlive(Component c)
    {
        c.live = false;
        updates.Remove(c);
        lateUpdates.Remove(c);
        physicsSteps.Remove(c);
        if ((c.hooks & Hooks.Disable) != 0) Call(c, Hooks.Disable);
        ComponentUnlive?.Invoke(c);
    }

    /// <summary>Runs OnStart of components that became live since the last pass.</summary>
    internal void RunStarts()
    {
        // a start may add components that need their own start next frame
        int n = startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = startQueue[i];
            if (c.started || !c.live) continue;
            c.started = true;
            Call(c, Hooks.Start);
        }
        startQueue.RemoveRange(0, n);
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

    /// <summary>End of frame: due delayed destroys join the queue, then the queue empties.</summary>
    internal void ProcessDestroys()
    {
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
        foreach (var c in obj.components)
            if (c.live) GoUnlive(c);
        foreach (var child in obj.Transform.children.ToArray()) DisableTree(child.SceneObject);
    }

    void DestroyTree(SceneObject obj)
    {
        obj.destroyed = true;
        obj.activeInHierarchy = false;
        foreach (var c in obj.components.ToArray()) FinishComponent(c);
        foreach (var child in obj.Transform.children.ToArray()) DestroyTree(child.SceneObject);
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
        Timing.Routines.StopAll(c);
        world.Invokes.Cancel(c, null);
        bool hadCreate = c.created;
        c.destroyed = true;
        if (hadCreate && (c.hooks & Hooks.Destroy) != 0) Call(c, Hooks.Destroy);
        ComponentDestroyed?.Invoke(c);
    }

    /// <summary>Tears down every object not marked to survive loads.</summary>
    internal void DestroyScene()
    {
        foreach (var root in roots.ToArray())
            if (!root.survivesLoads) DisableTree(root);
        foreach (var root in roots.ToArray())
        {
            if (root.survivesLoads) continue;
            DestroyTree(root);
            roots.Remove(root);
        }
        destroyQueue.Clear();
        delayedDestroys.RemoveAll(d => d.target is SceneObject { destroyed: true } || d.target is Component { destroyed: true });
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

    /// <summary>Calls one hook; an exception is logged with the object path and ends only that call.</summary>
    internal static void Call(Component c, Hooks hook)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Create: c.OnCreate(); break;
                case Hooks.Enable: c.OnEnable(); break;
                case Hooks.Start: c.OnStart(); break;
                case Hooks.Update: c.OnUpdate(); break;
                case Hooks.LateUpdate: c.OnLateUpdate(); break;
                case Hooks.PhysicsStep: c.OnPhysicsStep(); break;
                case Hooks.Disable: c.OnDisable(); break;
                case Hooks.Destroy: c.OnDestroy(); break;
                case Hooks.Quit: c.OnQuit(); break;
                case Hooks.PointerDown: c.OnPointerDown(); break;
                case Hooks.PointerDrag: c.OnPointerDrag(); break;
                case Hooks.PointerUp: c.OnPointerUp(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c, HookName(hook));
        }
    }

    internal static string HookName(Hooks hook) => "On" + hook;

    internal static readonly Action<Component> UpdateCall = c => Call(c, Hooks.Update);
    internal static readonly Action<Component> LateUpdateCall = c => Call(c, Hooks.LateUpdate);
    internal static readonly Action<Component> PhysicsStepCall = c => Call(c, Hooks.PhysicsStep);
}
