using System.Collections;
using Engine.Scenes;
using Engine.Timing;

namespace Game.components.events;

/// <summary>Slow motion and time-scale control for event lists.</summary>
public class TimeMachine : Component
{
    /// <summary>Time scale while slowed, e.g. 0.2 for a fifth of normal speed.</summary>
    public float slowTime;

    float temp;
    // slow motions still running: only the first saves the step and only the last restores it,
    // so overlapping ones cannot leave the step shortened for good
    int slowing;

    public void SlowTimeFor(float f) => StartRoutine(Slow(f));

    /// <summary>Sets the global time scale at once; the physics step length stays as it is.</summary>
    public void SetTimeScale(float f) => Time.TimeScale = f;

    // a deactivated object's routines end without restoring; the next slow motion starts afresh
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) slowing = 0;
    }

    // a scene load takes the machine with it: the next scene must not start in slow motion
    protected override void OnDestroy()
    {
        if (slowing == 0) return;
        slowing = 0;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = temp;
    }

    IEnumerator Slow(float f)
    {
        Time.TimeScale = slowTime;
        // shorten the step with the scale so physics keeps its steps per real second
        if (slowing++ == 0) temp = Time.FixedDeltaTime;
        Time.FixedDeltaTime = temp * slowTime;
        yield return Wait.Seconds(f);
        if (--slowing > 0) yield break;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = temp;
    }
}
