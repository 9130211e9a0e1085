using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Timing;

/// <summary>Resumes routines at the frame-loop phase their wait asks for.</summary>
public sealed class Routines
{
    readonly World world;
    List<Routine> frameWaits = new(), frameSpare = new();
    List<Routine> endWaits = new(), endSpare = new();
    List<Routine> physicsWaits = new(), physicsSpare = new();
    bool inEndOfFrame;
    // sized up front: a first reuse mid-level must not grow it
    readonly Stack<Routine> spareRoutines = new(32);

    internal Routines(World world) => this.world = world;

    /// <summary>Routines waiting in any list; for tests and diagnostics.</summary>
    public int WaitingCount => frameWaits.Count + endWaits.Count + physicsWaits.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        Begin(r);
        return r;
    }

    /// <summary>
    /// Starts a routine nobody will stop or wait for by handle; its record is reused once the
    /// body has run out, so a routine started again and again allocates nothing here.
    /// </summary>
    internal void Run(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine r;
        if (spareRoutines.Count > 0)
        {
            r = spareRoutines.Pop();
            r.spare = false;
            r.Reuse(owner, body);
        }
        else r = new Routine(owner, body) { recycled = true };
        Begin(r);
    }

    void Begin(Routine r)
    {
        var owner = r.Owner;
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.Name}' is inactive or destroyed", owner);
            End(r);
            return;
        }
        var first = owner.firstRoutine;
        r.nextOfOwner = first;
        if (first is not null) first.prevOfOwner = r;
        owner.firstRoutine = r;
        Step(r);
    }

    // a stopped record stays where it is filed: the next pass over that wait list recycles it
    internal static void StopAll(Component c)
    {
        var r = c.firstRoutine;
        c.firstRoutine = null;
        while (r is not null)
        {
            var next = r.nextOfOwner;
            r.Finish();
            r.prevOfOwner = r.nextOfOwner = null;
            r = next;
        }
    }

    internal static void Unlink(Routine r)
    {
        var (prev, next) = (r.prevOfOwner, r.nextOfOwner);
        if (prev is not null) prev.nextOfOwner = next;
        else if (r.Owner.firstRoutine == r) r.Owner.firstRoutine = next;
        if (next is not null) next.prevOfOwner = prev;
        r.prevOfOwner = r.nextOfOwner = null;
    }

    /// <summary>Keeps a handleless record for reuse once it is in no wait list and not stepping.</summary>
    void Recycle(Routine r)
    {
        if (!r.recycled || r.spare) return;
        r.spare = true;
        spareRoutines.Push(r);
    }

    /// <summary>Runs a routine until its next wait and files it under that wait.</summary>
    void Step(Routine r)
    {
        var outer = Log.Context;
        Log.Context = r.Owner;
        try { Advance(r); }
        finally { Log.Context = outer; }
    }

    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var it = r.top!;
            bool more;
            try
            {
                more = it.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, r.Owner, "routine");
                End(r);
                return;
            }
            if (!r.IsRunning) { Recycle(r); return; } // stopped from inside its own step
            if (!more)
            {
                if (r.nested is { Count: > 0 }) { r.top = r.nested.Pop(); continue; }
                End(r);
                return;
            }
            if (File(r, it.Current)) return;
        }
    }

    // the routine ran out or failed: it sits in no wait list
    void End(Routine r)
    {
        r.Finish();
        Unlink(r);
        Recycle(r);
    }

    /// <summary>Returns false when the yielded value is a nested routine that must run now.</summary>
    bool File(Routine r, object? value)
    {
        var clock = world.Clock;
        r.condition = null; r.custom = null; r.awaited = null;
        switch (value)
        {
            case null:
            case WaitFrame:
                r.kind = WaitKind.Frame;
                r.mark = clock.FrameCount;
                break;
            case WaitSeconds s:
                r.kind = WaitKind.Seconds;
                r.until = clock.Time + s.Seconds;
                r.mark = clock.FrameCount;
                break;
            case WaitRealSeconds s:
                r.kind = WaitKind.RealSeconds;
                r.until = clock.RealTime + s.Seconds;
                r.mark = clock.FrameCount;
                break;
            case WaitEndOfFrame:
                r.kind = WaitKind.EndOfFrame;
                r.mark = inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                endWaits.Add(r);
                return true;
            case WaitPhysicsStep:
                r.kind = WaitKind.PhysicsStep;
                r.mark = clock.PhysicsStepCount;
                physicsWaits.Add(r);
                return true;
            case WaitUntil u:
                r.kind = WaitKind.Until;
                r.condition = u.Condition;
                r.mark = clock.FrameCount;
                break;
            case IRoutineWait w:
                r.kind = WaitKind.Custom;
                r.custom = w;
                r.mark = clock.FrameCount;
                break;
            case Routine other:
                r.kind = WaitKind.Routine;
                r.awaited = other;
                r.mark = clock.FrameCount;
                break;
            case IEnumerator inner:
                (r.nested ??= new Stack<IEnumerator>()).Push(r.top!);
                r.top = inner;
                return false;
            default:
                r.kind = WaitKind.Frame;
                r.mark = clock.FrameCount;
                break;
        }
        frameWaits.Add(r);
        return true;
    }

    /// <summary>After the update hooks: frame, timed, condition and custom waits.</summary>
    internal void ResumeFrameWaits()
    {
        var clock = world.Clock;
        var src = frameWaits;
        frameWaits = frameSpare;
        frameSpare = src;
        for (int i = 0; i < src.Count; i++)
        {
            var r = src[i];
            if (!r.IsRunning) { Recycle(r); continue; }
            if (IsDue(r, clock)) Step(r);
            else if (r.IsRunning) frameWaits.Add(r);
        }
        src.Clear();
    }

    bool IsDue(Routine r, Clock clock)
    {
        if (clock.FrameCount <= r.mark) return false; // a wait always lasts into a later frame
        switch (r.kind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Seconds: return Clock.Reached(clock.Time, r.until);
            case WaitKind.RealSeconds: return Clock.Reached(clock.RealTime, r.until);
            case WaitKind.Routine: return !r.awaited!.IsRunning;
            case WaitKind.Custom:
                try { return !r.custom!.KeepWaiting; }
                catch (Exception ex) { Log.Exception(ex, r.Owner, "routine wait"); End(r); return false; }
            case WaitKind.Until:
                try { return r.condition!(); }
                catch (Exception ex) { Log.Exception(ex, r.Owner, "routine condition"); End(r); return false; }
            default: return true;
        }
    }

    internal void ResumeEndOfFrame()
    {
        inEndOfFrame = true;
        ResumeDue(ref endWaits, ref endSpare, world.Clock.FrameCount);
        inEndOfFrame = false;
    }

    // a physics wait lasts into a later step than the one it started in
    internal void ResumePhysicsWaits() => ResumeDue(ref physicsWaits, ref physicsSpare, world.Clock.PhysicsStepCount - 1);

    /// <summary>
    /// Steps the running routines of <paramref name="waits"/> whose mark is at most
    /// <paramref name="upTo"/>; the others, and any that wait again meanwhile, land in the swapped-in list.
    /// </summary>
    void ResumeDue(ref List<Routine> waits, ref List<Routine> spare, long upTo)
    {
        var src = waits;
        waits = spare;
        spare = src;
        for (int i = 0; i < src.Count; i++)
        {
            var r = src[i];
            if (!r.IsRunning) { Recycle(r); continue; }
            if (r.mark <= upTo) Step(r);
            else waits.Add(r);
        }
        src.Clear();
    }

    /// <summary>Scene teardown: every routine owned by a destroyed component is dropped.</summary>
    internal void DropDead()
    {
        DropStopped(frameWaits);
        DropStopped(endWaits);
        DropStopped(physicsWaits);
    }

    void DropStopped(List<Routine> waits)
    {
        int kept = 0;
        for (int i = 0; i < waits.Count; i++)
        {
            var r = waits[i];
            if (r.IsRunning) waits[kept++] = r;
            else Recycle(r);
        }
        waits.RemoveRange(kept, waits.Count - kept);
    }
}
