using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Fires one of its candidate lists, drawn uniformly.</summary>
public class pickRandomEvent : Component
{
    public List<randomEvent> randomEventList = new();

    public class randomEvent
    {
        public EventList rEvent = new();
    }

    public void DoRandomEvent()
    {
        if (randomEventList.Count == 0)
        {
            Log.Error("DoRandomEvent: index out of range, the candidate list is empty", this);
            return;
        }
        // every candidate takes part, the last one included
        randomEventList[Rng.Range(0, randomEventList.Count)]?.rEvent.Invoke();
    }
}
