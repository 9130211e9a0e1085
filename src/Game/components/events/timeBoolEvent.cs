using System.Collections;
using Engine.Events;
using Engine.Timing;

namespace Game.components.events;

/// <summary>After a delay fires YesEvent or NoEvent, by the flag as it stands at the end of the delay.</summary>
public class timeBoolEvent : customEvent
{
    public bool yes;
    public EventList YesEvent = new();
    public EventList NoEvent = new();

    public void SetYesNo(bool b) => yes = b;

    public override void DoEvent(float f) => StartRoutine(Choice(f));

    IEnumerator Choice(float f)
    {
        yield return Wait.Seconds(f);
        if (yes) YesEvent.Invoke();
        else NoEvent.Invoke();
    }
}
