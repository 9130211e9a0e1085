namespace Engine.Timing;

/// <summary>Base of the values a routine yields to say what it waits for.</summary>
public abstract class RoutineWait { }

public sealed class WaitSeconds : RoutineWait
{
    public float Seconds { get; }
    public WaitSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitRealSeconds : RoutineWait
{
    public float Seconds { get; }
    public WaitRealSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitUntil : RoutineWait
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitEndOfFrame : RoutineWait { internal WaitEndOfFrame() { } }
public sealed class WaitPhysicsStep : RoutineWait { internal WaitPhysicsStep() { } }
public sealed class WaitFrame : RoutineWait { internal WaitFrame() { } }

/// <summary>Wait values; the singletons are shared, the timed ones may be cached by the caller.</summary>
public static class Wait
{
    public static readonly WaitFrame Frame = new();
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitPhysicsStep PhysicsStep = new();

    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
