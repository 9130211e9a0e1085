using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;
using Game.components.mechanisms;

namespace Game.components.events;

/// <summary>
/// Walks its collected events one every Timer seconds and fires those whose objects are
/// hidden at their turn.
/// </summary>
public class multipleCustomEvents : Component
{
    public float Timer;
    public List<customEvent?> allEvents = new();

    bool doing;
    Routine? run;
    PauseCache pause;

    public void DoAll()
    {
        // a run cut short by deactivation never cleared the flag; its dead handle tells
        if (doing && run is { IsRunning: true }) return;
        doing = true;
        run = StartRoutine(Run());
    }

    public void AddEvent(tagHitMachine TM)
    {
        if (Require(TM, nameof(AddEvent)) is null) return;
        AddEvent(TM.theObjectHit);
    }

    public void AddEvent(SceneObject? G)
    {
        var ev = G.Alive()?.GetComponent<customEvent>();
        if (ev is not null && !allEvents.Contains(ev)) allEvents.Add(ev);
    }

    IEnumerator Run()
    {
        // the count is re-read every pass, so entries added during the run are reached
        for (int i = 0; i < allEvents.Count; i++)
        {
            var ev = allEvents[i].Alive();
            if (ev is not null && !ev.SceneObject.ActiveSelf) ev.DoEvent();
            yield return pause.For(Timer);
        }
        doing = false;
    }
}
