using System.Collections;
using Engine.Timing;

namespace Game.components.events;

/// <summary>DoEvent(f) fires the list after f scaled seconds; calls overlap freely.</summary>
public class timedEvent : customEvent
{
    // delays that ran out, kept for the next calls: a level re-arms the same delay all game long
    readonly Stack<Delay> spare = new(4);

    // one made with the level, so the first call in play makes nothing
    public timedEvent() => spare.Push(new Delay(this));

    public override void DoEvent(float f)
    {
        var delay = spare.Count > 0 ? spare.Pop() : new Delay(this);
        delay.seconds = f;
        delay.step = 0;
        RunRoutine(delay);
    }

    sealed class Delay(timedEvent owner) : IEnumerator
    {
        public float seconds;
        public int step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = Wait.Seconds(seconds);
                return true;
            }
            Current = null;
            if (step != 1) return false;
            step = 2;
            try { owner.Event.Invoke(); }
            // back only after the list ran, so a call it makes again takes another delay
            finally { owner.spare.Push(this); }
            return false;
        }

        public void Reset() => step = 0;
    }
}
