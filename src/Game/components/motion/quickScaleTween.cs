using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.events;

namespace Game.components.motion;

/// <summary>
/// Pops <see cref="ToScale"/> in (from zero to its x size) on DoEvent, and tweens single scale
/// axes to a value, firing the event list when they complete.
/// </summary>
public class quickScaleTween : customEvent
{
    /// <summary>The target's size on the axis of the last operation, read when it starts.</summary>
    public float scale = 1f;
    /// <summary>Seconds of every scale tween.</summary>
    public float showtime = 1f;
    public SceneObject? ToScale;
    readonly Ease showEase = Ease.Linear;
    Tween scaleTween;

    public override void DoEvent() => Scale();

    /// <summary>Snaps the target to zero and grows it uniformly back to its x size.</summary>
    public void Scale()
    {
        if (Target("Scale") is not { } t) return;
        scale = t.LocalScale.X;
        t.LocalScale = System.Numerics.Vector3.Zero;
        scaleTween = t.ScaleTo(scale, showtime).SetEase(showEase);
    }

    /// <summary>Tweens the x and z scale to <paramref name="f"/>; each of the two fires the event list.</summary>
    public void ScaleX(float f)
    {
        if (Target("ScaleX(float)") is not { } t) return;
        scale = t.LocalScale.X;
        Fires(t.ScaleXTo(f, showtime));
        scaleTween = Fires(t.ScaleZTo(f, showtime));
    }

    public void ScaleY(float f)
    {
        if (Target("ScaleY(float)") is not { } t) return;
        scale = t.LocalScale.Y;
        scaleTween = t.ScaleYTo(f, showtime).SetEase(showEase);
    }

    public void ScaleZ(float f)
    {
        if (Target("ScaleZ(float)") is not { } t) return;
        scale = t.LocalScale.Z;
        scaleTween = Fires(t.ScaleZTo(f, showtime));
    }

    public void DisableScaledObj() => Target("DisableScaledObj")?.SceneObject.SetActive(false);

    public void EnableScaledObj() => Target("EnableScaledObj")?.SceneObject.SetActive(true);

    /// <summary>Kills the last scale tween where it is; the event list does not fire.</summary>
    public void StopScale() => scaleTween.Kill(false);

    public void checkIfLess(float startSize, float tosize) { }

    Tween Fires(Tween t) =>
        t.SetEase(showEase).OnComplete(static (quickScaleTween q) => q.Event.Invoke(), this);

    Transform? Target(string operation)
    {
        return Require(ToScale, operation)?.Transform;
    }
}
