using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Handle of a tween (or sequence). Settings return the handle so they chain:
/// <c>transform.MoveTo(p, 1f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// A handle whose tween was killed (and perhaps recycled) goes inactive: every call on it
/// is then ignored and every query reads as empty, so keeping an old handle is safe.
/// <c>default</c> is the empty handle.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? core;
    readonly int generation;

    internal Tween(TweenCore core)
    {
        this.core = core;
        generation = core.generation;
    }

    internal TweenCore? Core => core is not null && core.generation == generation ? core : null;

    public static Tween None => default;

    // ---- state --------------------------------------------------------------------------------

    /// <summary>Not killed yet (a completed tween kept with auto-kill off is still active).</summary>
    public bool IsActive => Core is not null;
    public bool IsPlaying => Core is { } c && c.playing && !c.complete;
    public bool IsComplete => Core is { complete: true };
    public bool IsSequence => Core is { IsSequence: true };
    public bool IsNested => Core is { parent: not null };

    /// <summary>Length of one loop in seconds (known once started for speed-based tweens).</summary>
    public float Duration => Core?.duration ?? 0f;

    /// <summary>Length of all loops, without the delay; infinity for endless loops.</summary>
    public float TotalDuration => Core is { } c ? (float)c.FullDuration : 0f;

    /// <summary>Seconds played since the start (loops included, delay excluded).</summary>
    public float Elapsed => Core is { } c ? (float)c.Elapsed : 0f;

    /// <summary>Played fraction of the whole tween, 0..1; of the current loop when loops are endless.</summary>
    public float Fraction
    {
        get
        {
            if (Core is not { } c) return 0f;
            if (c.complete) return 1f;
            if (c.loops < 0 || c.duration <= 0f) return LoopFraction;
            return (float)(c.Elapsed / c.FullDuration);
        }
    }

    /// <summary>Played fraction of the current loop, 0..1, by time (not eased).</summary>
    public float LoopFraction => Core is { } c ? c.complete || c.duration <= 0f && c.started ? 1f : (float)(c.position * c.invDuration) : 0f;

    /// <summary>Like <see cref="LoopFraction"/>, but running back from 1 to 0 on the return leg of a yoyo.</summary>
    public float LegFraction
    {
        get
        {
            if (Core is not { } c) return 0f;
            float f = LoopFraction;
            int loop = c.complete ? c.loops - 1 : c.completedLoops;
            return c.loopType == LoopType.Yoyo && (loop & 1) != 0 ? 1f - f : f;
        }
    }

    public int CompletedLoops => Core?.completedLoops ?? 0;
    public int Loops => Core?.loops ?? 0;
    public LoopType LoopType => Core?.loopType ?? LoopType.Restart;
    public float Delay => Core?.x.delay ?? 0f;
    public Ease Ease => Core?.ease ?? Ease.Linear;
    public object? Id => Core?.x.id;
    public object? Target => Core?.x.target;

    // ---- settings -----------------------------------------------------------------------------

    public Tween SetEase(Ease ease) => SetEase(ease, 0f, 0f);

    /// <summary>An ease with its strength: overshoot for Back, amplitude for Elastic (0 = default), and Elastic's period.</summary>
    public Tween SetEase(Ease ease, float amount, float period = 0f)
    {
        Core?.SetEase(ease, amount, period);
        return this;
    }

    public Tween SetEase(EaseCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return SetCustomEase(curve, null);
    }

    public Tween SetEase(Func<float, float> ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        return SetCustomEase(null, ease);
    }

    // a custom ease is a curve or a function, never both
    Tween SetCustomEase(EaseCurve? curve, Func<float, float>? function)
    {
        if (Core is { } c)
        {
            c.x.curve = curve;
            c.x.easeFunction = function;
            c.ease = Ease.Custom;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Core is { } c)
        {
            if (c.parent is not null && loops < 0) loops = 1;
            c.loops = loops < 0 ? -1 : System.Math.Max(1, loops);
            c.loopType = type;
            if (c.loops < 0 && c.started && c.duration <= 0f) c.loops = 1;
        }
        return this;
    }

    /// <summary>Seconds to wait before the first loop; start values are read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be a finite number, 0 or more");
        if (Core is { } c && c.parent is null)
        {
            c.x.delay = seconds;
            if (!c.startFired) c.delayLeft = seconds;
        }
        return this;
    }

    /// <summary>Reads the duration as a speed: units (degrees, characters) per second.</summary>
    public Tween SetSpeedBased(bool on = true)
    {
        if (Core is { started: false, IsSequence: false } c) c.x.speedBased = on;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool on = true)
    {
        if (Core is { started: false } c) c.x.relative = on;
        return this;
    }

    public Tween SetTimeScale(float scale)
    {
        if (!(scale >= 0f) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "time scale must be a finite number, 0 or more");
        if (Core is { } c) c.timeScale = scale;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the game's time scale.</summary>
    public Tween SetUnscaledTime(bool on = true)
    {
        if (Core is { } c) c.unscaled = on;
        return this;
    }

    /// <summary>Off: the tween stays when it completes and can be restarted or rewound until killed.</summary>
    public Tween SetAutoKill(bool on)
    {
        if (Core is { } c) c.autoKill = on;
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Core is { } c) c.x.id = id;
        return this;
    }

    /// <summary>
    /// The object to kill by; a scene object, transform or component target also ends the
    /// tween quietly once it is destroyed.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (Core is not { } c) return this;
        c.x.target = target ?? (object?)c.transform;
        c.liveObject = target switch
        {
            SceneObject so => so,
            Transform t => t.SceneObject,
            _ => c.transform?.SceneObject,
        };
        c.liveComponent = target as Component;
        return this;
    }

    // ---- path and text settings -------------------------------------------------------------------

    /// <summary>Path tweens: turn the mover to look ahead by a fraction of the path's length.</summary>
    public Tween SetLookAhead(PathOrientation orientation, float fraction = PathData.DefaultLookAhead, Vector3? up = null)
    {
        if (Core?.x.path is { } p)
        {
            p.orientation = orientation;
            p.lookAhead = MathF.Max(0.0001f, fraction);
            p.up = up ?? Vector3.UnitY;
        }
        return this;
    }

    /// <summary>Path tweens: join the last waypoint back to the start.</summary>
    public Tween SetClosed(bool closed = true)
    {
        if (Core is { started: false, x.path: { } p }) p.closed = closed;
        return this;
    }

    /// <summary>Text tweens: show random characters where the new text is not written yet.</summary>
    public Tween SetScramble(ScrambleMode mode, string? characters = null)
    {
        if (Core?.x.text is { } t)
        {
            t.scramble = mode;
            t.scrambleChars = string.IsNullOrEmpty(characters) ? null : characters;
            t.lastCount = -1;
        }
        return this;
    }

    // ---- callbacks ------------------------------------------------------------------------------

    /// <summary>When the tween first moves, after its delay (again after a restart).</summary>
    public Tween OnStart(Action callback) { if (Core is { } c) c.x.onStart.Set(callback); return this; }
    public Tween OnStart<T>(Action<T> callback, T state) where T : class { if (Core is { } c) c.x.onStart.Set(callback, Required(state)); return this; }

    /// <summary>After every step that wrote a value, the completing step included.</summary>
    public Tween OnUpdate(Action callback) { if (Core is { } c) { c.x.onUpdate.Set(callback); c.updates = callback is not null; } return this; }
    public Tween OnUpdate<T>(Action<T> callback, T state) where T : class { if (Core is { } c) { c.x.onUpdate.Set(callback, Required(state)); c.updates = callback is not null; } return this; }

    /// <summary>At the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action callback) { if (Core is { } c) c.x.onStepComplete.Set(callback); return this; }
    public Tween OnStepComplete<T>(Action<T> callback, T state) where T : class { if (Core is { } c) c.x.onStepComplete.Set(callback, Required(state)); return this; }

    /// <summary>When the last loop ends (never for endless loops unless completed by hand).</summary>
    public Tween OnComplete(Action callback) { if (Core is { } c) c.x.onComplete.Set(callback); return this; }
    public Tween OnComplete<T>(Action<T> callback, T state) where T : class { if (Core is { } c) c.x.onComplete.Set(callback, Required(state)); return this; }

    /// <summary>When the tween is killed for any reason, auto-kill after completion included.</summary>
    public Tween OnKill(Action callback) { if (Core is { } c) c.x.onKill.Set(callback); return this; }
    public Tween OnKill<T>(Action<T> callback, T state) where T : class { if (Core is { } c) c.x.onKill.Set(callback, Required(state)); return this; }

    static object Required(object? state) => state ?? throw new ArgumentNullException(nameof(state), "a callback state must not be null");

    // ---- control --------------------------------------------------------------------------------

    public Tween Play()
    {
        if (Core is { parent: null, complete: false } c) c.playing = true;
        return this;
    }

    public Tween Pause()
    {
        if (Core is { parent: null } c) c.playing = false;
        return this;
    }

    public Tween TogglePause()
    {
        if (Core is { parent: null } c) c.playing = !c.playing && !c.complete;
        return this;
    }

    /// <summary>Back to the start values and playing again.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (Core is { parent: null } c) c.Restart(includeDelay);
        return this;
    }

    /// <summary>Back to the start values, paused.</summary>
    public Tween Rewind(bool includeDelay = true)
    {
        if (Core is { parent: null } c) c.Rewind(includeDelay);
        return this;
    }

    /// <summary>Jumps to a time (loops included, delay skipped); reaching the end completes the tween.</summary>
    public Tween Goto(float seconds, bool andPlay = false)
    {
        if (Core is { parent: null } c) c.Goto(seconds, andPlay);
        return this;
    }

    /// <summary>Jumps to the end value and fires the completion (the end of the current loop for endless loops).</summary>
    public void Complete()
    {
        if (Core is { parent: null } c) c.CompleteNow();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and fires the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is { } c) c.engine.Kill(c, complete);
    }

    // ---- path queries ---------------------------------------------------------------------------

    /// <summary>Path tweens: the point at a fraction of the path's length (the path is built when the tween starts).</summary>
    public bool TryGetPathPoint(float fraction, out Vector3 point)
    {
        if (Core is { started: true, x.path: { } p })
        {
            point = p.curve.PointAt(fraction);
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>Path tweens: the built path, or null before the tween started.</summary>
    public TweenPath? Path => Core is { started: true, x.path: { } p } ? p.curve : null;

    public bool Equals(Tween other) => core == other.core && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
