using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// The pooled state of one tween or sequence and its clock: delay, loops, ease and callbacks.
/// Handles (<see cref="Tween"/>) point at it with a generation, so a recycled core never
/// answers to an old handle. What the tween writes is done by <see cref="TweenWriter"/>.
/// </summary>
internal sealed class TweenCore
{
    internal const double Tolerance = 1e-6;

    internal readonly TweenExtras x;
    internal int generation = 1;

    // ---- what is written ----------------------------------------------------------------
    internal TweenKind kind;
    internal byte axis;          // single-axis kinds: 0..2; rotations: 1 when the end is already a quaternion
    internal bool hasState;      // accessors take `state` as their first argument
    internal Transform? transform;
    internal Delegate? setter;
    internal object? state;
    internal Vector4 from, change;   // rotations keep their end quaternion in `change`

    // ---- liveness -------------------------------------------------------------------------
    internal SceneObject? liveObject;
    internal Component? liveComponent;
    internal TweenCore? parent;  // the sequence that drives this tween

    // ---- timing ---------------------------------------------------------------------------
    internal Ease ease;
    internal LoopType loopType;
    internal int loops;          // total loops; -1 is endless
    internal int completedLoops;
    internal double position;    // within the current loop
    internal double fastLimit;
    internal float duration, invDuration;
    internal float delayLeft, timeScale;
    internal int skipFrame;

    // ---- state ----------------------------------------------------------------------------
    internal bool playing, started, startFired, complete, killed, unscaled, autoKill, silent, updates;
    internal bool listed, pendingRelease;

    internal TweenCore(TweenExtras extras) => x = extras;

    internal TweenEngine engine => x.engine;
    internal SequenceData? seq => x.seq;
    internal bool IsSequence => x.seq is not null;

    internal object? LogContext => x.target ?? (object?)liveComponent ?? liveObject;

    internal bool TargetAlive() =>
        (liveObject is null || liveObject.IsAlive) && (liveComponent is null || liveComponent.IsAlive);

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    internal double Elapsed => complete ? FullDuration : completedLoops * (double)duration + position;

    internal bool AtStart => position == 0 && completedLoops == 0 && !complete;

    /// <summary>One frame of the engine for a tween that is not inside a sequence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Step(float dt)
    {
        if (!playing) return;
        if (!TargetAlive()) { engine.Kill(this, false); return; }
        dt *= timeScale;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (startFired)
        {
            // the common case: somewhere inside the current loop
            double p = position + dt;
            if (p < fastLimit)
            {
                position = p;
                Apply((float)(p * invDuration), completedLoops);
                if (updates) x.onUpdate.Invoke(this, "tween OnUpdate");
                return;
            }
        }
        SetTime(Elapsed + dt, true);
        if (complete && autoKill && !killed) engine.Kill(this, false);
    }

    internal void Startup()
    {
        float distance = TweenStartup.Run(this);
        if (x.speedBased && seq is null) duration = duration > 0f ? distance / duration : 0f;
        if (!(duration > 0f)) duration = 0f;
        if (loops < 0 && duration <= 0f) loops = 1;
        invDuration = duration > 0f ? 1f / duration : 0f;
        fastLimit = duration - Tolerance * System.Math.Max(1.0, duration);
        started = true;
    }

    /// <summary>
    /// Moves to a time since the start (loops included, delay excluded), writes the value and,
    /// with <paramref name="callbacks"/>, fires start, update, loop-end and completion callbacks.
    /// </summary>
    internal void SetTime(double t, bool callbacks)
    {
        silent = !callbacks;
        if (!started) Startup();
        if (callbacks && !startFired)
        {
            startFired = true;
            if (x.onStart.IsSet)
            {
                x.onStart.Invoke(this, "tween OnStart");
                if (killed) return;
            }
        }

        int prevLoops = completedLoops;
        bool wasComplete = complete;
        if (t < 0) t = 0;
        bool done = loops > 0 && t >= FullDuration - Tolerance * System.Math.Max(1.0, FullDuration);
        int loop;
        double pos;
        if (done) { loop = loops - 1; pos = duration; }
        else if (duration > 0f)
        {
            loop = (int)(t / duration);
            pos = t - loop * (double)duration;
            if (pos >= fastLimit) { loop++; pos = 0; }
        }
        else { loop = 0; pos = 0; }

        int prevIndex = wasComplete ? loops - 1 : prevLoops;
        if (seq is not null && loop != prevIndex) SequenceDriver.CrossLoops(this, prevIndex, loop);
        completedLoops = loop;
        position = pos;
        Apply(duration > 0f ? (float)(pos * invDuration) : 1f, loop);
        if (done)
        {
            completedLoops = loops;
            complete = true;
            playing = false;
        }
        else complete = false;

        if (!callbacks) return;
        if (updates)
        {
            x.onUpdate.Invoke(this, "tween OnUpdate");
            if (killed) return;
        }
        for (int crossed = completedLoops - prevLoops; crossed > 0 && x.onStepComplete.IsSet; crossed--)
        {
            x.onStepComplete.Invoke(this, "tween OnStepComplete");
            if (killed) return;
        }
        if (done && !wasComplete && x.onComplete.IsSet) x.onComplete.Invoke(this, "tween OnComplete");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Apply(float fraction, int loop)
    {
        if (loopType == LoopType.Yoyo && (loop & 1) != 0) fraction = 1f - fraction;
        TweenWriter.Write(this, ease == Ease.Linear ? fraction : EaseAt(fraction), loop);
    }

    internal float EaseAt(float f)
    {
        if (ease != Ease.Custom)
            return ease is >= Ease.InBack and <= Ease.InOutElastic ? Eases.Evaluate(ease, f, x.easeAmount, x.easePeriod) : Eases.Evaluate(ease, f, 0f, 0f);
        if (x.curve is not null) return x.curve.Evaluate(f);
        return x.easeFunction is not null ? x.easeFunction(f) : f;
    }

    // ---- control ----------------------------------------------------------------------------

    internal void Rewind(bool includeDelay)
    {
        if (started) SetTime(0, false);
        if (seq is not null) seq.time = -1;
        complete = false;
        startFired = false;
        playing = false;
        delayLeft = includeDelay ? x.delay : 0f;
    }

    internal void Restart(bool includeDelay)
    {
        Rewind(includeDelay);
        playing = true;
    }

    internal void Goto(double time, bool andPlay)
    {
        delayLeft = 0f;
        if (!started) Startup();
        double full = FullDuration;
        SetTime(time < 0 ? 0 : time > full ? full : time, true);
        if (killed) return;
        playing = andPlay && !complete;
        if (complete && autoKill && parent is null) engine.Kill(this, false);
    }

    /// <summary>Jumps to the end (of the current loop for endless tweens) and fires the completion.</summary>
    internal void CompleteNow()
    {
        if (complete || killed) return;
        delayLeft = 0f;
        if (!started) Startup();
        if (loops < 0) loops = completedLoops + 1;
        SetTime(FullDuration, true);
        if (!killed && complete && autoKill && parent is null) engine.Kill(this, false);
    }

    internal void SetEase(Ease value, float amount, float period)
    {
        ease = value == Ease.Custom && x.curve is null && x.easeFunction is null ? Ease.Linear : value;
        x.easeAmount = amount;
        x.easePeriod = period;
        if (value != Ease.Custom) { x.curve = null; x.easeFunction = null; }
    }

    /// <summary>Back to the blank state of the pool; the generation and reusable buffers stay.</summary>
    internal void Reset()
    {
        kind = TweenKind.Interval;
        axis = 0;
        hasState = false;
        transform = null;
        setter = null;
        state = null;
        from = change = default;
        liveObject = null;
        liveComponent = null;
        parent = null;
        ease = Ease.Linear;
        loopType = LoopType.Restart;
        loops = 1;
        completedLoops = 0;
        position = 0;
        fastLimit = 0;
        duration = invDuration = 0f;
        delayLeft = 0f;
        timeScale = 1f;
        skipFrame = -1;
        playing = started = startFired = complete = killed = unscaled = autoKill = silent = updates = false;
        listed = pendingRelease = false;
        x.Reset();
    }
}
