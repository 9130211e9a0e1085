using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.motion;

/// <summary>
/// Base of the one-tween movers: holds the running tween and the ease, and keeps a second
/// tween from starting while the first one is alive.
/// </summary>
public class myTween : Component
{
    /// <summary>The tween this component started; cleared when it completes.</summary>
    [RuntimeOnly] public Tween thisTween;

    /// <summary>Ease of every tween of this component; none keeps the tween engine's default.</summary>
    public Ease? easeType;

    EventList? endList;

    /// <summary>Pauses the running tween. It never completes then, so this component starts nothing more.</summary>
    public void StopTween()
    {
        if (IsBusy) thisTween.Pause();
    }

    // A handle whose tween was killed from outside (its object destroyed, say) reads as idle,
    // so the component is not left refusing every start for good.
    protected bool IsBusy => thisTween.IsActive;

    protected Tween Eased(Tween t)
    {
        if (easeType is { } e) t.SetEase(e);
        return t;
    }

    /// <summary>Applies the ease and keeps <paramref name="t"/> as the running tween; its completion fires <paramref name="end"/>.</summary>
    protected void Track(Tween t, EventList end)
    {
        Eased(t);
        endList = end;
        t.OnComplete(static (myTween m) => m.Finish(), this);
        thisTween = t;
    }

    /// <summary>The completion: the end list, then idle again.</summary>
    protected void Finish()
    {
        endList?.Invoke();
        thisTween = default;
    }

    /// <summary>Reports a missing reference of a start operation; true when it is missing.</summary>
    protected bool Missing(object? reference, string what, string operation)
    {
        if (!MissingReferences.IsMissing(reference)) return false;
        ReportMissing(operation, what);
        return true;
    }
}
