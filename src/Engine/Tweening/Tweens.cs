using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Tweens of any value through a getter and setter, plus the engine-wide controls, for the
/// current world. Each accessor form has a state form (<c>To(target, static t =&gt; ..., static
/// (t, v) =&gt; ..., ...)</c>) that needs no closure; its state is also the tween's target.
/// Transform tweens are extension methods in <see cref="TransformTweens"/>.
/// </summary>
public static class Tweens
{
    public static TweenEngine Current => TweenEngine.For(World.Current);

    // ---- floats, vectors, colours -------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Accessor(TweenKind.Float, getter, setter, null, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration) where T : class =>
        Accessor(TweenKind.Float, getter, setter, Required(target), new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Accessor(TweenKind.Vector2, getter, setter, null, new Vector4(end.X, end.Y, 0f, 0f), duration);

    public static Tween To<T>(T target, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 end, float duration) where T : class =>
        Accessor(TweenKind.Vector2, getter, setter, Required(target), new Vector4(end.X, end.Y, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Accessor(TweenKind.Vector3, getter, setter, null, TweenAccess.Pack(end), duration);

    public static Tween To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 end, float duration) where T : class =>
        Accessor(TweenKind.Vector3, getter, setter, Required(target), TweenAccess.Pack(end), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Accessor(TweenKind.Color, getter, setter, null, end.ToVector4(), duration);

    public static Tween To<T>(T target, Func<T, Color> getter, Action<T, Color> setter, Color end, float duration) where T : class =>
        Accessor(TweenKind.Color, getter, setter, Required(target), end.ToVector4(), duration);

    /// <summary>Changes only the alpha of a colour; the colour is read on every step, so its RGB may change meanwhile.</summary>
    public static Tween AlphaTo(Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        Accessor(TweenKind.Alpha, getter, setter, null, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static Tween AlphaTo<T>(T target, Func<T, Color> getter, Action<T, Color> setter, float alpha, float duration) where T : class =>
        Accessor(TweenKind.Alpha, getter, setter, Required(target), new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>A number running from one value to another, handed to <paramref name="onValue"/> on every step.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = Accessor(TweenKind.FloatValue, onValue, onValue, null, new Vector4(to, 0f, 0f, 0f), duration);
        t.Core!.from = new Vector4(from, 0f, 0f, 0f);
        return t;
    }

    public static Tween Value<T>(T state, float from, float to, float duration, Action<T, float> onValue) where T : class
    {
        var t = Accessor(TweenKind.FloatValue, onValue, onValue, Required(state), new Vector4(to, 0f, 0f, 0f), duration);
        t.Core!.from = new Vector4(from, 0f, 0f, 0f);
        return t;
    }

    // ---- text ------------------------------------------------------------------------------------

    /// <summary>
    /// Writes <paramref name="end"/> over the present text character by character. With
    /// <paramref name="richText"/>, tags are copied whole and not counted; with scrambling, the
    /// part not yet written shows random characters instead of the old text.
    /// </summary>
    public static Tween Text(Func<string> getter, Action<string> setter, string end, float duration,
        bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleCharacters = null) =>
        TextTween(getter, setter, null, end, duration, richText, scramble, scrambleCharacters);

    public static Tween Text<T>(T target, Func<T, string> getter, Action<T, string> setter, string end, float duration,
        bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleCharacters = null) where T : class =>
        TextTween(getter, setter, Required(target), end, duration, richText, scramble, scrambleCharacters);

    // ---- timing only -------------------------------------------------------------------------------

    /// <summary>A tween that only takes time: a delayed call with OnComplete, or a gap.</summary>
    public static Tween Wait(float seconds) => new(Current.Create(TweenKind.Interval, seconds));

    public static Tween After(float seconds, Action callback) => Wait(seconds).OnComplete(callback);

    public static Tween After<T>(float seconds, Action<T> callback, T state) where T : class => Wait(seconds).OnComplete(callback, state);

    public static Sequence Sequence() => new(Current.Create(TweenKind.Sequence, 0f));

    // ---- engine-wide control -------------------------------------------------------------------------

    public static int KillAll(bool complete = false) => Current.KillAll(complete);
    public static int KillTarget(object target, bool complete = false) => Current.KillTarget(Required(target), complete);
    public static int KillId(object id, bool complete = false) => Current.KillId(Required(id), complete);
    public static int PauseAll() => Current.PauseAll();
    public static int PlayAll() => Current.PlayAll();
    public static int PauseTarget(object target) => Current.PauseTarget(Required(target));
    public static int PlayTarget(object target) => Current.PlayTarget(Required(target));
    public static bool IsTweening(object target) => Current.IsTweening(Required(target));

    /// <summary>Room for this many tweens and sequences; more are made when needed.</summary>
    public static void SetCapacity(int tweens, int sequences) => Current.SetCapacity(tweens, sequences);

    public static Ease DefaultEase
    {
        get => Current.DefaultEase;
        set => Current.DefaultEase = value;
    }

    public static bool DefaultAutoKill
    {
        get => Current.DefaultAutoKill;
        set => Current.DefaultAutoKill = value;
    }

    // ---- building ------------------------------------------------------------------------------------

    static T Required<T>(T? value) where T : class =>
        value ?? throw new ArgumentNullException(nameof(value), "a tween target must not be null");

    static Tween Accessor(TweenKind kind, Delegate getter, Delegate setter, object? state, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Current.Create(kind, duration);
        c.x.getter = getter;
        c.setter = setter;
        c.state = state;
        c.hasState = state is not null;
        c.x.to = end;
        var handle = new Tween(c);
        if (state is not null) handle.SetTarget(state);
        return handle;
    }

    static Tween TextTween(Delegate getter, Delegate setter, object? state, string end, float duration,
        bool richText, ScrambleMode scramble, string? scrambleCharacters)
    {
        ArgumentNullException.ThrowIfNull(end);
        var t = Accessor(TweenKind.Text, getter, setter, state, default, duration);
        var c = t.Core!;
        c.x.text ??= new TextData();
        c.x.text.Set(end, richText, scramble, scrambleCharacters);
        return t;
    }
}
