using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;

namespace Game.components.events;

/// <summary>Half a second after its start and after each DoEvent(), fires its list times.counter times in one frame.</summary>
public class quickLoopEvent : customEvent
{
    const float BurstDelay = 0.5f;

    public countObj? times;

    protected override void OnStart() => StartRoutine(Burst());

    public override void DoEvent() => StartRoutine(Burst());

    IEnumerator Burst()
    {
        yield return Wait.Seconds(BurstDelay);
        if (Require(times, nameof(DoEvent)) is not { } count) yield break;
        // re-read every pass, so a listener that lowers the count cuts the burst short; the count
        // at the start bounds it, so one that raises it cannot keep the burst going forever
        float bound = count.counter;
        for (int i = 0; i < bound && i < count.counter; i++) Event.Invoke();
    }
}
