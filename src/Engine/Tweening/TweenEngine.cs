using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of one world: advances them once per frame after the routines, keeps them
/// in creation order (so of two tweens on one value the later one writes last), recycles
/// finished ones into a pool, and answers kill / pause queries by target or id.
/// A tween created during a frame, before the tween phase, starts moving on the next frame,
/// so it ends exactly its duration after the frame it was made in, like a timed wait.
/// </summary>
public sealed class TweenEngine
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 20;

    static readonly LastService<TweenEngine> engines = new(static w => new TweenEngine(w));

    readonly World world;
    readonly TweenPool pool;
    TweenCore[] active = new TweenCore[256];
    int count;
    int lastUpdatedFrame;
    float timeScale = 1f;

    /// <summary>Source of scrambled characters; separate from the game's random numbers.</summary>
    internal readonly Engine.Math.RngStream Random = Engine.Math.Rng.Stream("text-scramble");

    public TweenEngine(World world)
    {
        this.world = world;
        pool = new TweenPool(this);
        pool.Reserve(DefaultTweenCapacity, DefaultSequenceCapacity);
    }

    /// <summary>Hangs the engine on the host's world and advances it in the tween phase of every frame.</summary>
    public static TweenEngine Install(GameHost host)
    {
        var engine = For(host.World);
        host.AddSystem(FramePhase.Tweens, engine.Tick);
        return engine;
    }

    public static TweenEngine For(World world) => engines.For(world);

    public World World => world;

    /// <summary>Ease of new tweens (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed and recycled when they complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Multiplies the time of every tween, scaled and unscaled.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "tween time scale must be 0 or more");
    }

    public int TweenCapacity => pool.TweenCapacity;
    public int SequenceCapacity => pool.SequenceCapacity;

    /// <summary>Tweens and sequences alive at the top level (nested ones count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (!active[i].killed && active[i].parent is null && !active[i].pendingRelease) n++;
            return n;
        }
    }

    /// <summary>Makes room for this many tweens and sequences in all; more are still made on demand.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0) throw new ArgumentOutOfRangeException(nameof(tweens), "capacity must be 0 or more");
        if (sequences < 0) throw new ArgumentOutOfRangeException(nameof(sequences), "capacity must be 0 or more");
        pool.Reserve(tweens, sequences);
        if (active.Length < tweens + sequences) Array.Resize(ref active, tweens + sequences);
    }

    void Tick() => Update(world.Clock.DeltaTime, world.Clock.UnscaledDeltaTime);

    /// <summary>Advances every tween by a frame: scaled time, or real time for tweens that ask for it.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        int frame = world.Clock.FrameCount;
        lastUpdatedFrame = frame;
        float scaled = deltaTime * timeScale, real = unscaledDeltaTime * timeScale;
        int n = count;
        passIndex = 0;
        passKept = 0;
        // the guard sits outside the loop (inside it, it would slow every step); a tween that
        // throws is dropped and the pass resumes after it
        while (true)
        {
            try
            {
                Pass(n, frame, scaled, real);
                break;
            }
            catch (Exception ex)
            {
                var t = active[passIndex];
                Fail(t, ex);
                Drop(t);
                passIndex++;
            }
        }
        int kept = passKept;
        // tweens made by callbacks during this pass go after the survivors, in order
        for (int i = n; i < count; i++) active[kept++] = active[i];
        Array.Clear(active, kept, count - kept);
        count = kept;
    }

    int passIndex, passKept;

    void Pass(int n, int frame, float scaled, float real)
    {
        var list = active;
        int kept = passKept;
        for (int i = passIndex; i < n; i++)
        {
            // where to resume if this tween throws
            passIndex = i;
            passKept = kept;
            if (i + PrefetchAhead < n) Prefetch(list[i + PrefetchAhead]);
            var t = list[i];
            if (t.parent is null && !t.killed && t.skipFrame != frame) t.Step(t.unscaled ? real : scaled);
            if (t.killed | t.pendingRelease | t.parent is not null) Drop(t);
            else
            {
                // callbacks may have grown the list
                if (list != active) list = active;
                // unchanged slots are not written back: a reference store costs a GC barrier
                if (kept != i) list[kept] = t;
                kept++;
            }
        }
        passIndex = n;
        passKept = kept;
    }

    // takes a finished or nested tween out of the list; a finished one goes back to the pool
    void Drop(TweenCore t)
    {
        t.listed = false;
        if (t.pendingRelease) pool.Return(t);
        else if (t.parent is null && t.killed) Release(t);
    }

    // Tweens are scattered over the heap once the pool has been churned; fetching the next
    // ones early hides most of the memory latency of a long list.
    const int PrefetchAhead = 8;

    static unsafe void Prefetch(TweenCore c)
    {
        if (!Sse.IsSupported) return;
        nint at = Unsafe.As<TweenCore, nint>(ref c);
        Sse.Prefetch0((void*)at);
        Sse.Prefetch0((void*)(at + 64));
        Sse.Prefetch0((void*)(at + 128));
    }

    // a getter, setter or ease function threw: the tween cannot go on
    void Fail(TweenCore t, Exception ex)
    {
        Log.Exception(ex, t.LogContext, "tween");
        Kill(t, false);
    }

    // ---- creation -------------------------------------------------------------------------

    internal TweenCore Create(TweenKind kind, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "tween duration (or speed) must be a finite number, 0 or more");
        var c = pool.Rent(kind == TweenKind.Sequence);
        c.kind = kind;
        c.duration = duration;
        c.ease = kind == TweenKind.Sequence ? Ease.Linear : DefaultEase;
        c.autoKill = DefaultAutoKill;
        c.playing = true;
        int frame = world.Clock.FrameCount;
        c.skipFrame = frame != lastUpdatedFrame ? frame : -1;
        if (count == active.Length) Array.Resize(ref active, count * 2);
        active[count++] = c;
        c.listed = true;
        return c;
    }

    internal TweenCore CreateFor(Transform transform, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Create(kind, duration);
        c.transform = transform;
        c.x.target = transform;
        c.liveObject = transform.SceneObject;
        return c;
    }

    // ---- kill and release -------------------------------------------------------------------

    internal void Kill(TweenCore core, bool complete)
    {
        if (core.killed) return;
        if (complete && !core.complete)
        {
            core.CompleteNow();
            if (core.killed) return;
        }
        core.killed = true;
        core.playing = false;
        core.generation++;
        if (core.seq is not null) KillNested(core.seq);
        if (core.x.onKill.IsSet) core.x.onKill.Invoke(core, "tween OnKill");
    }

    static void KillNested(SequenceData s)
    {
        for (int i = 0; i < s.count; i++)
        {
            var child = s.entries[i].Tween;
            if (child is null || child.killed) continue;
            child.killed = true;
            child.playing = false;
            child.generation++;
            if (child.seq is not null) KillNested(child.seq);
        }
    }

    void Release(TweenCore core)
    {
        if (core.seq is not null) ReleaseNested(core.seq);
        pool.Return(core);
    }

    void ReleaseNested(SequenceData s)
    {
        for (int i = 0; i < s.count; i++)
        {
            var child = s.entries[i].Tween;
            if (child is null) continue;
            if (child.seq is not null) ReleaseNested(child.seq);
            // still in the running list (nested during this frame's pass): the pass returns it
            if (child.listed) child.pendingRelease = true;
            else pool.Return(child);
        }
    }

    // ---- queries ----------------------------------------------------------------------------

    public int KillAll(bool complete = false)
    {
        int n = 0, end = count;
        for (int i = 0; i < end; i++)
        {
            var t = active[i];
            if (t.killed || t.parent is not null || t.pendingRelease) continue;
            Kill(t, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills the tweens of a target (a transform's tweens also answer to its scene object).</summary>
    public int KillTarget(object target, bool complete = false) => Visit(target, null, complete ? Op.KillComplete : Op.Kill);
    public int KillId(object id, bool complete = false) => Visit(null, id, complete ? Op.KillComplete : Op.Kill);
    public int PauseTarget(object target) => Visit(target, null, Op.Pause);
    public int PlayTarget(object target) => Visit(target, null, Op.Play);
    public int PauseId(object id) => Visit(null, id, Op.Pause);
    public int PlayId(object id) => Visit(null, id, Op.Play);
    public int CompleteTarget(object target) => Visit(target, null, Op.Complete);
    public bool IsTweening(object target) => Visit(target, null, Op.Count) > 0;

    public int PauseAll() => Visit(null, null, Op.Pause);
    public int PlayAll() => Visit(null, null, Op.Play);

    enum Op { Count, Kill, KillComplete, Pause, Play, Complete }

    int Visit(object? target, object? id, Op action)
    {
        if (target is null && id is null && action is Op.Kill or Op.KillComplete or Op.Count) return 0;
        int n = 0, end = count;
        for (int i = 0; i < end; i++)
        {
            var t = active[i];
            if (t.killed || t.parent is not null || t.pendingRelease) continue;
            n += Apply(t, target, id, action);
        }
        return n;
    }

    int Apply(TweenCore t, object? target, object? id, Op action)
    {
        if (t.killed) return 0;
        int n = 0;
        if (t.seq is not null && (target is not null || id is not null))
        {
            var s = t.seq;
            for (int i = 0; i < s.count; i++)
                if (s.entries[i].Tween is { } child) n += Apply(child, target, id, action);
            if (t.killed) return n;
        }
        if (!Matches(t, target, id)) return n;
        bool nested = t.parent is not null;
        switch (action)
        {
            case Op.Kill: Kill(t, false); break;
            case Op.KillComplete: Kill(t, true); break;
            case Op.Pause: if (nested) return n; t.playing = false; break;
            case Op.Play: if (nested || t.complete) return n; t.playing = true; break;
            case Op.Complete: if (nested) return n; t.CompleteNow(); break;
        }
        return n + 1;
    }

    static bool Matches(TweenCore t, object? target, object? id)
    {
        if (id is not null) return t.x.id is not null && t.x.id.Equals(id);
        if (target is null) return true;
        if (ReferenceEquals(t.x.target, target)) return true;
        return target is SceneObject so && t.transform is not null && t.transform.SceneObject == so;
    }
}
