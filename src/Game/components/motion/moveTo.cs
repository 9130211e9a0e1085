using System.Collections;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Timing;

namespace Game.components.motion;

/// <summary>Steps towards a target object by a fixed fraction per pause, following it if it moves.</summary>
public class moveTo : Component
{
    public Transform? moveToObject;
    /// <summary>Fraction of the way added per step.</summary>
    public float LerpSpeed = 0.1f;
    /// <summary>Scaled seconds between steps.</summary>
    public float LoopSpeed = 0.01f;
    public EventList StartMoveEvent = new();
    public EventList EndMoveEvent = new();

    /// <summary>Detaches the target (so its local position is its world position) and starts stepping.</summary>
    public void StartMove()
    {
        if (Require(moveToObject, nameof(StartMove)) is not { } target) return;
        if (!(LerpSpeed > 0f))
        {
            Log.Error($"StartMove: LerpSpeed must be above 0, not {LerpSpeed}", this);
            return;
        }
        target.SetParent(null, true);
        StartRoutine(Move(target));
    }

    IEnumerator Move(Transform target)
    {
        StartMoveEvent.Invoke();
        var start = Transform.LocalPosition;
        float f = 0f;
        while (f < 1f)
        {
            if (target.Alive() is null) yield break;
            Transform.LocalPosition = start + (target.LocalPosition - start) * f;
            f += LerpSpeed;
            yield return Wait.Seconds(LoopSpeed);
        }
        if (target.Alive() is null) yield break;
        // the last step lands on the target and the end is always reported, however the steps add up
        Transform.LocalPosition = target.LocalPosition;
        EndMoveEvent.Invoke();
    }
}
