namespace Engine.Tweening;

/// <summary>
/// Handle of a sequence: a timeline of tweens, intervals and callbacks that plays as one
/// tween. Build it before it starts (the frame after it was made); nested tweens are driven
/// by the sequence and take their start values when the sequence reaches them. Converts to
/// <see cref="Tween"/> for everything the two share.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    readonly Tween handle;

    internal Sequence(TweenCore core) => handle = new Tween(core);

    public static implicit operator Tween(Sequence s) => s.handle;

    public Tween AsTween => handle;
    public bool IsActive => handle.IsActive;
    public bool IsPlaying => handle.IsPlaying;
    public bool IsComplete => handle.IsComplete;
    public float Duration => handle.Duration;
    public float Fraction => handle.Fraction;

    /// <summary>Places the tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(tween, null, false);

    /// <summary>Places the tween at the start of the item added last, so both play together.</summary>
    public Sequence Join(Tween tween) => Add(tween, null, true);

    /// <summary>Places the tween at a time of the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => Add(tween, at, false);

    public Sequence AppendInterval(float seconds)
    {
        if (handle.Core is { } c) SequenceBuilder.AddInterval(c, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Callback(null, callback, null);
    public Sequence AppendCallback<T>(Action<T> callback, T state) where T : class => Callback(null, callback, state ?? throw new ArgumentNullException(nameof(state)));
    public Sequence InsertCallback(float at, Action callback) => Callback(at, callback, null);
    public Sequence InsertCallback<T>(float at, Action<T> callback, T state) where T : class => Callback(at, callback, state ?? throw new ArgumentNullException(nameof(state)));

    Sequence Add(Tween tween, double? at, bool join)
    {
        if (handle.Core is { } c) SequenceBuilder.AddTween(c, tween.Core, at, join);
        return this;
    }

    Sequence Callback(double? at, Delegate callback, object? state)
    {
        if (handle.Core is { } c) SequenceBuilder.AddCallback(c, at, callback, state);
        return this;
    }

    // the settings used most on sequences, so a chain can stay a Sequence
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { handle.SetLoops(loops, type); return this; }
    public Sequence SetDelay(float seconds) { handle.SetDelay(seconds); return this; }
    public Sequence SetEase(Ease ease) { handle.SetEase(ease); return this; }
    public Sequence SetAutoKill(bool on) { handle.SetAutoKill(on); return this; }
    public Sequence SetId(object? id) { handle.SetId(id); return this; }
    public Sequence SetTarget(object? target) { handle.SetTarget(target); return this; }
    public Sequence SetUnscaledTime(bool on = true) { handle.SetUnscaledTime(on); return this; }
    public Sequence SetTimeScale(float scale) { handle.SetTimeScale(scale); return this; }
    public Sequence OnStart(Action callback) { handle.OnStart(callback); return this; }
    public Sequence OnUpdate(Action callback) { handle.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action callback) { handle.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action callback) { handle.OnComplete(callback); return this; }
    public Sequence OnComplete<T>(Action<T> callback, T state) where T : class { handle.OnComplete(callback, state); return this; }
    public Sequence OnKill(Action callback) { handle.OnKill(callback); return this; }
    public Sequence Play() { handle.Play(); return this; }
    public Sequence Pause() { handle.Pause(); return this; }
    public Sequence Restart(bool includeDelay = true) { handle.Restart(includeDelay); return this; }
    public Sequence Rewind(bool includeDelay = true) { handle.Rewind(includeDelay); return this; }
    public Sequence Goto(float seconds, bool andPlay = false) { handle.Goto(seconds, andPlay); return this; }
    public void Complete() => handle.Complete();
    public void Kill(bool complete = false) => handle.Kill(complete);

    public bool Equals(Sequence other) => handle.Equals(other.handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
