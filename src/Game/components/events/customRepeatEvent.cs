using System.Collections;

namespace Game.components.events;

/// <summary>Fires its list a number of times with a pause after each firing.</summary>
public class customRepeatEvent : customEvent
{
    const float EndlessCount = 10000f;

    /// <summary>Scaled seconds after each firing, read after the firing.</summary>
    public float time;
    /// <summary>Gates the start of a run only; a run in progress goes on.</summary>
    public bool repeatOn = true;

    PauseCache pause;

    public void SetRepeat(bool b) => repeatOn = b;

    public override void DoEvent() => StartRoutine(Repeat(EndlessCount));

    public override void DoEvent(float f) => StartRoutine(Repeat(f));

    IEnumerator Repeat(float count)
    {
        if (!repeatOn) yield break;
        for (int i = 0; i < count; i++)
        {
            Event.Invoke();
            yield return pause.For(time);
        }
    }
}
