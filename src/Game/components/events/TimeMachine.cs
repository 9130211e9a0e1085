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

    public void SlowTimeFor(float f) => StartRoutine(Slow(f));

    /// <summary>Sets the global time scale at once; the physics step length stays as it is.</summary>
    public void SetTimeScale(float f) => Time.TimeScale = f;

    IEnumerator Slow(float f)
    {
        Time.TimeScale = slowTime;
        // shorten the step with the scale so physics keeps its steps per real second
        temp = Time.FixedDeltaTime;
        Time.FixedDeltaTime = temp * slowTime;
        yield return Wait.Seconds(f);
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = temp;
    }
}
