using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Scenes;

/// <summary>
/// Base of every component. Hooks are virtual; the frame loop calls only those a type
/// overrides (<see cref="HookTable"/>). Public operations ignore <see cref="Enabled"/>.
/// <para>
/// Lifecycle: <c>OnCreate</c> once, when the object is first active (after its whole tree is
/// built); <c>OnEnable</c> each time the component becomes enabled on an active object;
/// <c>OnStart</c> once, before its first update; <c>OnDisable</c> when it stops being either;
/// <c>OnDestroy</c> once, after <c>OnDisable</c>, at the end of the frame (or at once for the
/// immediate form); <c>OnQuit</c> on every created component before the world is torn down.
/// </para>
/// <para>
/// Each frame: <c>OnPhysicsStep</c> before each physics step, then the step's trigger and
/// collision hooks; the pointer hooks in the input phase; <c>OnUpdate</c>; <c>OnLateUpdate</c>
/// after routines, tweens and animation; <c>OnEditorDraw</c> while the overlay is shown.
/// Contact and pointer hooks reach disabled components too. A hook that throws is logged with
/// the object's path and ends only that call.
/// </para>
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;

    // Engine bookkeeping; reset when a component is copied.
    internal Hooks hooks;
    internal bool created;
    internal bool started;
    internal bool live;          // enabled and active in hierarchy: OnEnable ran, OnDisable not yet
    internal bool destroyed;
    internal bool destroyQueued;
    internal int updateIndex = -1, lateIndex = -1, physicsIndex = -1;
    internal Routine? firstRoutine;
    internal HashSet<(string, string)>? missingReported;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object this component sits on, or null once destroyed.</summary>
    public SceneObject? Owner => owner;

    public string Name => owner?.Name ?? "";
    public string Tag => owner?.Tag ?? "Untagged";
    public bool CompareTag(string tag) => owner is not null && owner.Tag == tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || destroyed) return;
            owner.World.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>
    /// Enabled on a live object active in the hierarchy, read from the flags themselves: true
    /// already inside the creation hook, before <see cref="IsActiveAndEnabled"/> turns true.
    /// </summary>
    protected bool CanPlay => enabled && !destroyed && owner is { IsAlive: true, ActiveInHierarchy: true };

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        hooks = HookTable.Of(GetType());
    }

    internal void Detach() => owner = null;

    // Copying: a fresh instance must not share engine state with its original.
    internal void ResetEngineState()
    {
        owner = null;
        created = started = live = destroyed = destroyQueued = false;
        updateIndex = lateIndex = physicsIndex = -1;
        firstRoutine = null;
        missingReported = null;
    }

    // ---- hooks -------------------------------------------------------------------------

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionEnd(Collision collision) { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerUp() { }
    protected internal virtual void OnEditorDraw(EditorDrawing draw) { }

    // ---- routines and delayed calls ----------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => SceneObject.World.Routines.Start(this, body);

    /// <summary>
    /// Starts a routine without a handle (it stops only with its object or StopAllRoutines);
    /// the engine reuses its record, so a body of your own that is reused too makes no garbage.
    /// </summary>
    public void RunRoutine(IEnumerator body) => SceneObject.World.Routines.Run(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => Timing.Routines.StopAll(this);

    /// <summary>Calls an own public or private operation without arguments after a scaled delay.</summary>
    public void Invoke(string operation, float delay) => SceneObject.World.Invokes.Schedule(this, operation, delay, -1f);

    public void InvokeRepeating(string operation, float delay, float interval) =>
        SceneObject.World.Invokes.Schedule(this, operation, delay, interval);

    public void CancelInvoke() => SceneObject.World.Invokes.Cancel(this, null);
    public void CancelInvoke(string operation) => SceneObject.World.Invokes.Cancel(this, operation);
    public bool IsInvoking(string operation) => owner is not null && owner.World.Invokes.IsPending(this, operation);

    // ---- missing references ------------------------------------------------------------

    /// <summary>
    /// The reference when it is set and alive; otherwise null, and the first time for this
    /// operation and field an error "operation: field is missing" with the object's path.
    /// </summary>
    protected T? Require<T>(T? reference, string operation, [CallerArgumentExpression(nameof(reference))] string field = "") where T : class =>
        MissingReferences.Check(this, reference, operation, field);

    /// <summary>Reports something needed that is not a field (no main camera, a list entry) the same way.</summary>
    protected void ReportMissing(string operation, string what) => MissingReferences.Report(this, operation, what);

    // ---- component access shortcuts ----------------------------------------------------

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner?.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => owner?.GetComponents<T>() ?? Array.Empty<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentsInChildren<T>(includeInactive) ?? Array.Empty<T>();

    public override string ToString() => owner is null ? $"{GetType().Name} (detached)" : $"{owner.Path} ({GetType().Name})";
}

public static class AliveExtensions
{
    /// <summary>Null-safe liveness: null for destroyed components, so `x.Alive()?.Foo()` reads naturally.</summary>
    public static T? Alive<T>(this T? c) where T : Component => c is not null && c.IsAlive ? c : null;

    public static SceneObject? Alive(this SceneObject? o) => o is not null && o.IsAlive ? o : null;

    public static Transform? Alive(this Transform? t) => t is not null && t.SceneObject.IsAlive ? t : null;
}
