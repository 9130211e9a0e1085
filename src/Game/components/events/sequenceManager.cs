using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Game.components.mechanisms;

namespace Game.components.events;

/// <summary>Checks hit values against an expected order, consumed from the front.</summary>
public class sequenceManager : Component
{
    public List<int> sequence = new();
    public EventList RightSequence = new();
    public EventList WrongSequence = new();
    public EventList Passedsequence = new();
    public EventList FailedSequence = new();
    public int wrongLimit;

    int count;
    // the wrong-hit count that last fired FailedSequence: reaching the limit fails once, and the
    // right hits that follow do not fail the player again
    int failedAt = -1;

    public void checkSequence(tagHitMachine T)
    {
        if (Require(T, nameof(checkSequence)) is null) return;
        // a hit without a counter is worth 0; a counter counts by its whole part
        var hitCounter = T.theObjectHit.Alive()?.GetComponent<countObj>();
        int value = hitCounter is null ? 0 : (int)hitCounter.counter;

        if (sequence.Count == 0)
        {
            Log.Error("checkSequence: index out of range, the sequence is already done", this);
            return;
        }
        if (value == sequence[0])
        {
            sequence.RemoveAt(0);
            RightSequence.Invoke();
        }
        else
        {
            WrongSequence.Invoke();
            count++;
        }
        checkIFpassed();
    }

    public void checkIFpassed()
    {
        Log.Info("count " + sequence.Count, this);
        if (sequence.Count == 0)
        {
            Log.Info("passssssssss", this);
            Passedsequence.Invoke();
        }
        if (count == wrongLimit && failedAt != count)
        {
            failedAt = count;
            FailedSequence.Invoke();
        }
    }

    public void Test(string s) => Log.Info(s, this);
}
