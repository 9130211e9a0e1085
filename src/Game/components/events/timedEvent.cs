using System.Collections;
using Engine.Timing;

namespace Game.components.events;

/// <summary>DoEvent(f) fires the list after f scaled seconds; calls overlap freely.</summary>
public class timedEvent : customEvent
{
    public override void DoEvent(float f) => StartRoutine(Delay(f));

    IEnumerator Delay(float f)
    {
        yield return Wait.Seconds(f);
        Event.Invoke();
    }
}
