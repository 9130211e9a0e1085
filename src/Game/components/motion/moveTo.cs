using System.Collections;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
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
        if (moveToObject.Alive() is not { } target)
        {
            Log.Error("StartMove: moveToObject is missing", this);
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
        while (true)
        {
            if (target.Alive() is null) yield break;
            Transform.LocalPosition = start + (target.LocalPosition - start) * MathX.Clamp01(f);
            f += LerpSpeed;
            yield return Wait.Seconds(LoopSpeed);
            if (f < 1f) continue;
            // the sum of the steps can land on 1 exactly, and then the end never fires
            if (f > 1f) EndMoveEvent.Invoke();
            yield break;
        }
    }
}
