using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.mechanisms;

namespace Game.components.placement;

/// <summary>
/// After every frame, follows a target on the chosen world axes only, snapping or by a short
/// tween; the other axes keep the object's own position.
/// </summary>
public class lockAxis : Component
{
    const float TweenTime = 0.5f, SnapDistance = 0.5f;

    /// <summary>The target's position last read (the own position before the first frame).</summary>
    [RuntimeOnly] public Vector3 v;
    public Transform? setTo;
    public bool xLock, yLock, zLock;
    /// <summary>Fired by every follow tween that completes.</summary>
    public EventList endEvent = new();
    public bool useTween;

    protected override void OnStart() => v = Transform.Position;

    public void SetPosTo(Transform? T)
    {
        setTo = T;
        // an empty target keeps the last position read
        if (T.Alive() is { } t) v = t.Position;
    }

    public void SetPosTo(tagHitMachine? T)
    {
        if (T.Alive()?.theObjectHit.Alive() is not { } hit)
        {
            Log.Error("SetPosTo(tagHitMachine): the machine has no hit object", this);
            return;
        }
        SetPosTo(hit.Transform);
    }

    public void SetNull()
    {
        setTo = null;
        v = Vector3.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (setTo.Alive() is not { } target) return;
        v = target.Position;
        var own = Transform.Position;
        var p = new Vector3(xLock ? v.X : own.X, yLock ? v.Y : own.Y, zLock ? v.Z : own.Z);
        if (!useTween)
        {
            Transform.Position = p;
            return;
        }
        // a new tween each frame while out of reach: the newest one leads, each fires its end
        if (Vector3.Distance(own, p) > SnapDistance)
            Transform.MoveTo(p, TweenTime).OnComplete(static (lockAxis l) => l.endEvent.Invoke(), this);
    }
}
