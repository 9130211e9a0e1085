using System.Collections;
using Engine.Scenes;

namespace Engine.Timing;

internal enum WaitKind { None, Frame, Seconds, RealSeconds, EndOfFrame, PhysicsStep, Until, Custom, Routine }

/// <summary>
/// Handle of a running routine. It keeps running while its owner is merely disabled, and
/// stops when the owner is destroyed or its object deactivated.
/// </summary>
public sealed class Routine
{
    internal IEnumerator? top;
    internal Stack<IEnumerator>? nested;
    internal WaitKind kind;
    internal double until;
    internal long mark;
    internal Func<bool>? condition;
    internal IRoutineWait? custom;
    internal Routine? awaited;
    // started without a handle: nobody outside holds it, so it is reused once it has run out
    // or, stopped, has left the wait lists
    internal bool recycled, spare;
    // the owner's running routines, chained through the records so no list is made for them
    internal Routine? prevOfOwner, nextOfOwner;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
        IsRunning = true;
    }

    public Component Owner { get; private set; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
        Routines.Unlink(this);
    }

    internal void Finish()
    {
        IsRunning = false;
        top = null;
        nested?.Clear();
        condition = null;
        custom = null;
        awaited = null;
    }

    public override string ToString() => $"routine of {Owner}";
}
